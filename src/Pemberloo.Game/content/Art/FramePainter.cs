/*
 * Draws the frame round a card with Skia, one look per level. Paint checks the level and hands the
 * canvas to one of four painters. Each builds a ring with Band, fills it and strokes its two
 * borders with Edges; all but the plain one then lay ornaments on top, so the order of calls
 * decides what covers what. The width from BandWidth feeds the ring, the borders and the ornament
 * positions, which keeps them aligned. Nothing is stored between calls, and the random stream is
 * read by the holographic painter alone, so the seed affects that frame only.
 */
using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>
/// Card frames by card level (384 x 512, same corners as the illustrations, transparent inside):
/// 0 plain and thin, 1 silver, 2 gold with ornaments, 3 holographic rainbow with gems.
/// </summary>
public static class FramePainter
{
    /// <summary>
    /// Taken from the illustration so that both images have the same pixel size; the corner radius
    /// below is shared in the same way.
    /// </summary>
    public const int Width = IllustrationPainter.Width, Height = IllustrationPainter.Height;

    /// <summary>Band width by level; everything further inside than this (plus ornaments, under 56 px) is transparent.</summary>
    public static int BandWidth(int level) => level switch { 0 => 7, 1 => 16, 2 => 20, _ => 24 };

    /// <summary>
    /// Throws ArgumentOutOfRangeException for a level outside 0 to Catalogue.IllustrationLevels -
    /// 1. The switch sends every level from 3 up to the holographic frame, so raising that constant
    /// alone gives the new levels the same look.
    /// </summary>
    public static RgbaImage Paint(string name, int level, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, Catalogue.IllustrationLevels - 1);
        var rng = ArtRandom.For(seed, name);
        return ArtCanvas.Render(name, Width, Height, c =>
        {
            switch (level)
            {
                case 0: Plain(c); break;
                case 1: Silver(c); break;
                case 2: Gold(c); break;
                default: Holographic(c, rng); break;
            }
        });
    }

    /// <summary>
    /// Builds a new rectangle on each read. SKRect is a struct, so callers can Inflate their own
    /// copy without moving the frame for anyone else.
    /// </summary>
    static SKRect Outer => new(0, 0, Width, Height);

    /// <summary>
    /// Cuts a smaller rounded rectangle out of the card outline. The hole's radius shrinks by 0.6
    /// of the width, so a width of 20 turns 28 into 16, and it stops at 6 so that a wide band can't
    /// reach zero or below. The caller owns the returned path and must dispose it; if the path
    /// operation fails the result is an empty path, not null.
    /// </summary>
    static SKPath Band(float width)
    {
        using var outer = Sk.RoundRect(Outer, IllustrationPainter.CornerRadius);
        var inner = Outer;
        inner.Inflate(-width, -width);
        using var hole = Sk.RoundRect(inner, Math.Max(6, IllustrationPainter.CornerRadius - width * 0.6f));
        return outer.Op(hole, SKPathOp.Difference) ?? new SKPath();
    }

    static void Edges(SKCanvas c, float width, SKColor outerColor, SKColor innerColor)
    {
        var o = Outer;
        // The stroke is 2 px wide and centred on its path, so moving it in by 1 px keeps the whole
        // line on the canvas.
        o.Inflate(-1, -1);
        using var outer = Sk.RoundRect(o, IllustrationPainter.CornerRadius - 1);
        Sk.StrokePath(c, outer, outerColor, 2);
        var i = Outer;
        i.Inflate(-width, -width);
        // Must use the same inset and radius formula as the hole in Band, or the line would drift
        // off the band's inner edge. Half of its 2 px falls inside the opening.
        using var inner = Sk.RoundRect(i, Math.Max(6, IllustrationPainter.CornerRadius - width * 0.6f));
        Sk.StrokePath(c, inner, innerColor, 2);
    }

    static void Metal(SKCanvas c, SKPath band, SKColor[] stops)
    {
        // The gradient runs about 184 px along a diagonal and Mirror then plays it backwards and
        // forwards, so the light and dark stops repeat round the frame without a hard jump. Null
        // positions space the stops evenly.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(140, 120), stops, null, SKShaderTileMode.Mirror);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(band, p);
    }

    static void Plain(SKCanvas c)
    {
        float w = BandWidth(0);
        using var band = Band(w);
        Sk.FillPath(c, band, Sk.Rgb(0xFBFAFF));
        Edges(c, w, Sk.Alpha(Sk.Rgb(0x8C86A8), 0.8f), Sk.Alpha(Sk.Rgb(0xB9B4CC), 0.9f));
    }

    static void Silver(SKCanvas c)
    {
        float w = BandWidth(1);
        using var band = Band(w);
        Metal(c, band, new[] { Sk.Rgb(0xF4F6FA), Sk.Rgb(0x9EA7B4), Sk.Rgb(0xFFFFFF), Sk.Rgb(0x8791A0), Sk.Rgb(0xDCE1E8) });
        Edges(c, w, Sk.Rgb(0x5E6675), Sk.Rgb(0x6E7685));
        // a thin engraved line along the middle of the band
        var mid = Outer;
        mid.Inflate(-w / 2, -w / 2);
        using var line = Sk.RoundRect(mid, IllustrationPainter.CornerRadius - w / 3);
        Sk.StrokePath(c, line, Sk.Alpha(SKColors.White, 0.7f), 1.2f);
        // With a width of 16 the rivets sit 12 px from both sides; at radius 6 they cover 6 to 18
        // px, just past the band's inner edge.
        foreach (var (x, y) in Corners(w / 2 + 4))
        {
            using var rivet = Sk.Circle(x, y, 6);
            Sk.FillRadial(c, rivet, new SKPoint(x - 2, y - 2), 8, new[] { SKColors.White, Sk.Rgb(0xA9B1BD), Sk.Rgb(0x6E7685) });
        }
    }

    static void Gold(SKCanvas c)
    {
        float w = BandWidth(2);
        using var band = Band(w);
        var gold = new[] { Sk.Rgb(0xFFF4B8), Sk.Rgb(0xD9A425), Sk.Rgb(0xFFE27A), Sk.Rgb(0xA8700C), Sk.Rgb(0xF8D568) };
        Metal(c, band, gold);
        Edges(c, w, Sk.Rgb(0x7A4E08), Sk.Rgb(0x8A5A0A));
        var mid = Outer;
        mid.Inflate(-w / 2, -w / 2);
        // The dash effect is declared before the paint that uses it, so it is disposed after that
        // paint. Each dash is 10 px long with a 6 px gap.
        using (var line = Sk.RoundRect(mid, IllustrationPainter.CornerRadius - w / 3))
        using (var dashes = SKPathEffect.CreateDash(new[] { 10f, 6f }, 0))
        using (var dash = Sk.Stroke(Sk.Alpha(Sk.Rgb(0xFFF8D0), 0.9f), 2))
        {
            dash.PathEffect = dashes;
            c.DrawPath(line, dash);
        }
        foreach (var (x, y, sx, sy) in CornerFrames())
            CornerFlourish(c, x, y, sx, sy, gold);
        Crest(c, Width / 2f, w / 2, gold, Sk.Rgb(0xE0314B));
        Crest(c, Width / 2f, Height - w / 2, gold, Sk.Rgb(0x2F7FE0));
    }

    static void Holographic(SKCanvas c, ArtRandom rng)
    {
        float w = BandWidth(3);
        using var band = Band(w);
        var centre = new SKPoint(Width / 2f, Height / 2f);
        // The first and last colours are equal because the sweep ends where it began; different
        // ones would show a seam.
        var rainbow = new[]
        {
            Sk.Rgb(0xFF9AD5), Sk.Rgb(0xFFD38A), Sk.Rgb(0xFFF59A), Sk.Rgb(0x9AFFC8), Sk.Rgb(0x8AD8FF), Sk.Rgb(0xB59AFF), Sk.Rgb(0xFF9AD5),
        };
        using (var sweep = SKShader.CreateSweepGradient(centre, rainbow))
        using (var p = new SKPaint { IsAntialias = true, Shader = sweep })
            c.DrawPath(band, p);
        // holographic sheen: diagonal white streaks over the band
        c.Save();
        c.ClipPath(band, SKClipOperation.Intersect, true);
        // Each streak is 14 px wide at a step of 46 and moves right by Height as it climbs, a 45
        // degree slant. Starting at -Height matters: that first streak meets the top edge at x =
        // 0, so the upper left is covered too.
        using (var streak = Sk.Fill(Sk.Alpha(SKColors.White, 0.45f)))
            for (float x = -Height; x < Width; x += 46)
            {
                using var s = Sk.Polygon(new(x, Height), new(x + 14, Height), new(x + 14 + Height, 0), new(x + Height, 0));
                c.DrawPath(s, streak);
            }
        c.Restore();
        Edges(c, w, Sk.Rgb(0x8A5CC8), Sk.Alpha(SKColors.White, 0.95f));
        // a soft inner glow
        var glowRect = Outer;
        glowRect.Inflate(-w, -w);
        // The Outer blur paints just the halo beside the stroke, and the clip keeps the half that
        // falls in the opening. Without the clip the glow would also wash over the band and its
        // border.
        using (var inner = Sk.RoundRect(glowRect, IllustrationPainter.CornerRadius - w * 0.6f))
        using (var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Outer, 5))
        using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Sk.Alpha(SKColors.White, 0.8f), MaskFilter = blur })
        {
            c.Save();
            c.ClipPath(inner, SKClipOperation.Intersect, true);
            c.DrawPath(inner, glow);
            c.Restore();
        }
        var gems = new[] { Sk.Rgb(0xFF4F8B), Sk.Rgb(0x4FC3FF), Sk.Rgb(0x7CFF8A), Sk.Rgb(0xB56BFF) };
        int g = 0;
        // Corner order fixes the gem colours: pink top left, then blue, green and violet
        // clockwise. The modulo keeps the index valid if the two lists differ in length.
        foreach (var (x, y) in Corners(w / 2 + 2)) Gem(c, x, y, 15, gems[g++ % gems.Length]);
        Gem(c, Width / 2f, w / 2, 13, Sk.Rgb(0xFFD54A));
        Gem(c, Width / 2f, Height - w / 2, 13, Sk.Rgb(0xFFD54A));
        Gem(c, w / 2, Height / 2f, 10, Sk.Rgb(0x4FC3FF));
        Gem(c, Width - w / 2, Height / 2f, 10, Sk.Rgb(0x4FC3FF));
        for (int i = 0; i < 8; i++)
        {
            float t = rng.Next();
            var (x, y) = PointOnBand(t, w / 2);
            Sk.Sparkle(c, x, y, rng.Range(5, 10), SKColors.White);
        }
    }

    static IEnumerable<(float X, float Y)> Corners(float inset)
    {
        yield return (inset, inset);
        yield return (Width - inset, inset);
        yield return (Width - inset, Height - inset);
        yield return (inset, Height - inset);
    }

    /// <summary>
    /// Gives each corner with the signs that turn a top-left drawing inwards. At the top right,
    /// (384, 0, -1, 1), the local point (10, 60) lands on (374, 60).
    /// </summary>
    static IEnumerable<(float X, float Y, float Sx, float Sy)> CornerFrames()
    {
        yield return (0, 0, 1, 1);
        yield return (Width, 0, -1, 1);
        yield return (Width, Height, -1, -1);
        yield return (0, Height, 1, -1);
    }

    /// <summary>A point at fraction <paramref name="t"/> round the band's middle line.</summary>
    static (float X, float Y) PointOnBand(float t, float inset)
    {
        // Walks clockwise from the top left along a rectangle with square corners. With inset 12
        // the sides are 360 and 488, so t = 0.25 gives d = 424: the top uses 360 and the other 64
        // run down the right side, to (372, 76). t is expected within 0 to 1.
        float w = Width - 2 * inset, h = Height - 2 * inset, d = t * 2 * (w + h);
        if (d < w) return (inset + d, inset);
        d -= w;
        if (d < h) return (Width - inset, inset + d);
        d -= h;
        if (d < w) return (Width - inset - d, Height - inset);
        return (inset, Height - inset - (d - w));
    }

    /// <summary>A curled ornament in a corner; (sx, sy) mirror it into the corner's direction.</summary>
    static void CornerFlourish(SKCanvas c, float x, float y, float sx, float sy, SKColor[] gold)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(sx, sy);
        using var curl = Sk.Path(b =>
        {
            // One arc hugs the corner; the two curls after it have x and y swapped, which makes
            // the ornament symmetrical about the diagonal.
            b.MoveTo(10, 60); b.CubicTo(14, 30, 30, 14, 60, 10);
            b.MoveTo(20, 76); b.CubicTo(30, 60, 44, 56, 46, 44); b.CubicTo(48, 34, 38, 30, 34, 38);
            b.MoveTo(76, 20); b.CubicTo(60, 30, 56, 44, 44, 46); b.CubicTo(34, 48, 30, 38, 38, 34);
        });
        // The 7 px dark stroke goes first, leaving a 1.25 px rim on each side of the 4.5 px gold
        // one.
        Sk.StrokePath(c, curl, Sk.Rgb(0x7A4E08), 7);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(60, 60), gold, null, SKShaderTileMode.Mirror))
        using (var p = Sk.Stroke(SKColors.White, 4.5f))
        {
            p.Shader = shader;
            c.DrawPath(curl, p);
        }
        using var leaf = Sk.Path(b => { b.MoveTo(18, 18); b.LineTo(40, 26); b.LineTo(26, 40); b.Close(); });
        Sk.FillLinear(c, leaf, new SKPoint(18, 18), new SKPoint(40, 40), new[] { gold[0], gold[3] });
        c.Restore();
        // Drawn after Restore, in canvas coordinates, so the gem's highlight stays at the upper
        // left in all four corners instead of being mirrored.
        Gem(c, x + sx * 16, y + sy * 16, 9, Sk.Rgb(0xE0314B));
    }

    /// <summary>A small winged crest with a gem, centred on the band.</summary>
    static void Crest(SKCanvas c, float x, float y, SKColor[] gold, SKColor gem)
    {
        using var wings = Sk.Path(b =>
        {
            b.MoveTo(x, y - 12); b.CubicTo(x + 22, y - 16, x + 36, y - 6, x + 44, y);
            b.CubicTo(x + 36, y + 6, x + 22, y + 16, x, y + 12);
            b.CubicTo(x - 22, y + 16, x - 36, y + 6, x - 44, y);
            b.CubicTo(x - 36, y - 6, x - 22, y - 16, x, y - 12);
            b.Close();
        });
        Sk.FillLinear(c, wings, new SKPoint(x, y - 14), new SKPoint(x, y + 14), new[] { gold[0], gold[1], gold[3] });
        Sk.StrokePath(c, wings, Sk.Rgb(0x7A4E08), 1.6f);
        Gem(c, x, y, 10, gem);
    }

    /// <summary>A faceted round-cut gem with a gold setting and a glint.</summary>
    internal static void Gem(SKCanvas c, float x, float y, float r, SKColor color)
    {
        // The setting adds 3 px to the radius, so a gem of r = 15 covers a circle of 18; allow for
        // that when placing one.
        Sk.FillCircle(c, x, y, r + 3, Sk.Rgb(0xB8860B));
        Sk.FillCircle(c, x, y, r + 1.5f, Sk.Rgb(0xFFE27A));
        using var body = Sk.Circle(x, y, r);
        Sk.FillRadial(c, body, new SKPoint(x - r * 0.3f, y - r * 0.3f), r * 1.4f, new[] { Sk.Lighten(color, 0.6f), color, Sk.Shade(color, 0.45f) });
        // facets: an octagonal table and lines to the rim
        var table = new SKPoint[8];
        for (int i = 0; i < 8; i++)
        {
            // The 22.5 degree offset gives the octagon a flat top. The facet loop below repeats
            // this formula and must keep the same angles, or its lines would no longer run
            // straight out from the table's corners.
            float a = (i * 45 + 22.5f) * MathF.PI / 180;
            table[i] = new SKPoint(x + r * 0.5f * MathF.Cos(a), y + r * 0.5f * MathF.Sin(a));
        }
        using (var t = Sk.Polygon(table))
            Sk.FillPath(c, t, Sk.Alpha(Sk.Lighten(color, 0.35f), 0.7f));
        using (var facet = Sk.Stroke(Sk.Alpha(SKColors.White, 0.5f), 1))
            for (int i = 0; i < 8; i++)
            {
                float a = (i * 45 + 22.5f) * MathF.PI / 180;
                c.DrawLine(table[i].X, table[i].Y, x + r * MathF.Cos(a), y + r * MathF.Sin(a), facet);
            }
        Sk.Sparkle(c, x - r * 0.35f, y - r * 0.35f, r * 0.5f, SKColors.White);
    }
}
