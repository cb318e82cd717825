/*
 * Paints the pictures of the interface skin in code, one public method per picture, each passing
 * its size and a drawing callback to ArtCanvas.Render. The callbacks work back to front: soft
 * shadow, base edge, gradient body, gloss, then outline, so the order of calls decides what stays
 * visible. Coordinates are fixed pixels within the picture's size, and raised shapes sit a little
 * high to leave room for the edge or shadow below. Slices holds the stretch borders for some of
 * these pictures and has to follow any change to their corners or ends. Glyphs are built as single
 * filled paths, so that one shape serves both as the white icon and as its shadow.
 */
using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>The interface skin: panels, buttons, round icon buttons, bars, stars, badges, ribbon, glows and particles.</summary>
public static class UiPainter
{
    /// <summary>
    /// The borders in Slices are measured against these sizes. The panel's corners end 54 px from
    /// the left, inside its 64 px border; a larger radius or inset must stay within it, or the
    /// curve is stretched too.
    /// </summary>
    public const int PanelSize = 256;
    /// <summary>
    /// The button's face corners end at 46 px from the left and top, within borders of 52 and 48.
    /// The bottom border is larger, 56, because the base edge hangs below the face.
    /// </summary>
    public const int ButtonWidth = 256, ButtonHeight = 128;
    public const int IconButtonSize = 128;
    /// <summary>
    /// Shared by the track and the fill, whose end curves both finish 24 px from the side, exactly
    /// the border in Slices.
    /// </summary>
    public const int BarWidth = 256, BarHeight = 48;

    /// <summary>9-slice borders of the pictures meant to be stretched, by picture name.</summary>
    public static readonly IReadOnlyDictionary<string, SliceBorders> Slices = new Dictionary<string, SliceBorders>
    {
        [ArtNames.Panel] = new(64, 64, 64, 64),
        [ArtNames.Button(UiColor.Green)] = new(52, 48, 52, 56),
        [ArtNames.Button(UiColor.Blue)] = new(52, 48, 52, 56),
        [ArtNames.Button(UiColor.Red)] = new(52, 48, 52, 56),
        [ArtNames.Button(UiColor.Yellow)] = new(52, 48, 52, 56),
        [ArtNames.ProgressBack] = new(24, 20, 24, 20),
        [ArtNames.ProgressFill] = new(24, 20, 24, 20),
        [ArtNames.CounterBadge] = new(80, 36, 40, 36),
        [ArtNames.Ribbon] = new(120, 60, 120, 60),
    };

    /// <summary>
    /// Yellow has no arm of its own: it takes the default, as would an undefined value.
    /// </summary>
    internal static SKColor ButtonColor(UiColor color) => color switch
    {
        UiColor.Green => Sk.Rgb(0x2EDB1C),
        UiColor.Blue => Sk.Rgb(0x2F8CFF),
        UiColor.Red => Sk.Rgb(0xFF3B4E),
        _ => Sk.Rgb(0xFFC928),
    };

    /// <summary>A cream panel with a soft shadow, a lilac border and an inner highlight.</summary>
    public static RgbaImage PaintPanel(string name) => ArtCanvas.Render(name, PanelSize, PanelSize, c =>
    {
        // The bottom inset is larger than the top one to fit the shadow, which is moved 6 px down
        // and ends at 248, leaving 8 px for its blur.
        var rect = new SKRect(10, 8, PanelSize - 10, PanelSize - 14);
        using (var shadow = Sk.RoundRect(new SKRect(rect.Left, rect.Top + 6, rect.Right, rect.Bottom + 6), 44))
            Sk.SoftFill(c, shadow, Sk.Alpha(Sk.Rgb(0x2A1C4A), 0.35f), 4);
        using var panel = Sk.RoundRect(rect, 44);
        Sk.FillLinear(c, panel, new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), new[] { SKColors.White, Sk.Rgb(0xF3EEFF) });
        Sk.StrokePath(c, panel, Sk.Rgb(0xB9A8EE), 6);
        var inner = rect;
        // Moves the highlight 9 px inwards. The border's stroke reaches only 3 px inside the
        // panel's edge, so a gap stays between the two lines, and the radius shrinks from 44 to 36
        // to keep the corners nearly parallel.
        inner.Inflate(-9, -9);
        using var line = Sk.RoundRect(inner, 36);
        Sk.StrokePath(c, line, Sk.Alpha(Sk.Rgb(0xE4DAFF), 0.9f), 2);
    });

    /// <summary>A raised button: darker base edge below, a gradient face and a gloss band.</summary>
    public static RgbaImage PaintButton(string name, UiColor color) => ArtCanvas.Render(name, ButtonWidth, ButtonHeight, c =>
        RaisedShape(c, new SKRect(6, 6, ButtonWidth - 6, ButtonHeight - 10), 40, ButtonColor(color)));

    /// <summary>
    /// Draws the same rounded shape twice, the dark one 8 px lower, so that only a strip along the
    /// bottom remains as the button's thickness. For PaintButton the face ends at 118 and the strip
    /// at 126 of 128, so a deeper offset would need a shorter face.
    /// </summary>
    static void RaisedShape(SKCanvas c, SKRect face, float radius, SKColor color)
    {
        var dark = Sk.Shade(color, 0.4f);
        using (var shadow = Sk.RoundRect(new SKRect(face.Left, face.Top + 8, face.Right, face.Bottom + 8), radius))
        {
            Sk.SoftFill(c, shadow, Sk.Alpha(SKColors.Black, 0.25f), 2);
            // The dark edge covers the middle of its own blurred shadow, leaving just the soft rim
            // outside it.
            Sk.FillPath(c, shadow, dark);
        }
        using var body = Sk.RoundRect(face, radius);
        Sk.FillLinear(c, body, new SKPoint(0, face.Top), new SKPoint(0, face.Bottom), new[] { Sk.Lighten(color, 0.35f), color, Sk.Shade(color, 0.12f) });
        // The gloss covers the upper half of the face, inset at the sides. For PaintButton it runs
        // from y 12 to 62, so half its height, 25, is less than radius - 8 = 32 and makes its ends
        // fully round.
        var glossRect = new SKRect(face.Left + 10, face.Top + 6, face.Right - 10, face.MidY);
        using (var gloss = Sk.RoundRect(glossRect, Math.Min(radius - 8, glossRect.Height / 2)))
            Sk.FillLinear(c, gloss, new SKPoint(0, glossRect.Top), new SKPoint(0, glossRect.Bottom), new[] { Sk.Alpha(SKColors.White, 0.55f), Sk.Alpha(SKColors.White, 0.1f) });
        // Drawn last so that the outline covers the edges where the gradient and the base meet.
        Sk.StrokePath(c, body, Sk.Shade(color, 0.5f), 3);
    }

    /// <summary>
    /// Both arrows fall to the default and share the yellow of the buttons.
    /// </summary>
    static SKColor IconColor(UiIcon icon) => icon switch
    {
        UiIcon.Close => ButtonColor(UiColor.Red),
        UiIcon.Settings => Sk.Rgb(0x7C8CB8),
        UiIcon.Book => Sk.Rgb(0xFF9A3C),
        UiIcon.Cards => Sk.Rgb(0x9B6BFF),
        UiIcon.Trade => ButtonColor(UiColor.Green),
        _ => ButtonColor(UiColor.Yellow),
    };

    /// <summary>A round raised button with a white glyph.</summary>
    public static RgbaImage PaintIconButton(string name, UiIcon icon) => ArtCanvas.Render(name, IconButtonSize, IconButtonSize, c =>
    {
        var color = IconColor(icon);
        // The centre is 4 px above the middle of the picture because the base circle lies 6 px
        // lower: the face starts at 6 and the base ends at 120, leaving 8 px for the blur.
        const float cx = 64, cy = 60, r = 54;
        using (var baseCircle = Sk.Circle(cx, cy + 6, r))
        {
            Sk.SoftFill(c, baseCircle, Sk.Alpha(SKColors.Black, 0.3f), 2);
            Sk.FillPath(c, baseCircle, Sk.Shade(color, 0.4f));
        }
        using var body = Sk.Circle(cx, cy, r);
        Sk.FillLinear(c, body, new SKPoint(0, cy - r), new SKPoint(0, cy + r), new[] { Sk.Lighten(color, 0.4f), color, Sk.Shade(color, 0.1f) });
        // The gloss oval spans y 11 to 58, while its gradient runs from the top of the face to its
        // centre, so it is already slightly faded where it begins.
        using (var gloss = Sk.Oval(new SKRect(cx - r + 12, cy - r + 5, cx + r - 12, cy - 2)))
            Sk.FillLinear(c, gloss, new SKPoint(0, cy - r), new SKPoint(0, cy), new[] { Sk.Alpha(SKColors.White, 0.55f), Sk.Alpha(SKColors.White, 0.05f) });
        Sk.StrokePath(c, body, Sk.Shade(color, 0.5f), 3);
        // One path is filled twice, first as a dark copy and then in white, so the two match for
        // every icon.
        using var glyph = Glyph(icon, cx, cy);
        c.Save();
        // The shift applies to the dark copy alone; Restore must come before the white fill, or
        // both would land on the same spot.
        c.Translate(0, 3);
        Sk.FillPath(c, glyph, Sk.Alpha(Sk.Shade(color, 0.55f), 0.8f));
        c.Restore();
        Sk.FillPath(c, glyph, SKColors.White);
    });

    /// <summary>The icon's glyph as a filled path, about 60 px across, centred on (cx, cy).</summary>
    static SKPath Glyph(UiIcon icon, float cx, float cy)
    {
        // Turns a stroked line into the outline of its area, because the caller fills glyphs and
        // does not stroke them. The source stays with the caller, and the result is a new path to
        // be disposed by whoever receives it.
        SKPath Stroked(SKPath source, float width)
        {
            using var p = Sk.Stroke(SKColors.White, width);
            using var b = new SKPathBuilder();
            p.GetFillPath(source, b);
            return b.Detach();
        }
        switch (icon)
        {
            case UiIcon.ArrowLeft:
            case UiIcon.ArrowRight:
            {
                // The sign mirrors the arrow around cx. With cx 64 the right arrow runs from 40 to
                // a tip at 88, the left one from 88 to a tip at 40.
                float s = icon == UiIcon.ArrowRight ? 1 : -1;
                using var arrow = Sk.Path(b =>
                {
                    b.MoveTo(cx - s * 24, cy); b.LineTo(cx + s * 22, cy);
                    b.MoveTo(cx + s * 2, cy - 22); b.LineTo(cx + s * 24, cy); b.LineTo(cx + s * 2, cy + 22);
                });
                // The open lines become a solid shape with round ends, 6.5 px to each side. The
                // result is computed before the using disposes the source.
                return Stroked(arrow, 13);
            }
            case UiIcon.Close:
            {
                using var x = Sk.Path(b => { b.MoveTo(cx - 20, cy - 20); b.LineTo(cx + 20, cy + 20); b.MoveTo(cx + 20, cy - 20); b.LineTo(cx - 20, cy + 20); });
                return Stroked(x, 14);
            }
            case UiIcon.Settings:
            {
                // An eight-tipped star serves as the gear. Its 4 px stroke, merged in, rounds the
                // teeth and adds 2 px around them, and the circle is then cut out as the axle
                // hole.
                using var teeth = Sk.Star(cx, cy, 31, 21, 8);
                using var rounded = Stroked(teeth, 4);
                // Op can return null when the path operation fails. An empty path then stands in,
                // so the button is still painted but without that part of its glyph.
                using var gear = teeth.Op(rounded, SKPathOp.Union) ?? new SKPath();
                using var hole = Sk.Circle(cx, cy, 9);
                return gear.Op(hole, SKPathOp.Difference) ?? new SKPath();
            }
            case UiIcon.Book:
                return Sk.Path(b =>
                {
                    // The two pages mirror each other around cx. Their inner edges lie at cx - 2
                    // and cx + 2, and this 4 px gap forms the spine.
                    b.MoveTo(cx - 2, cy - 16); b.CubicTo(cx - 12, cy - 24, cx - 24, cy - 24, cx - 32, cy - 20);
                    b.LineTo(cx - 32, cy + 22); b.CubicTo(cx - 24, cy + 18, cx - 12, cy + 18, cx - 2, cy + 26); b.Close();
                    b.MoveTo(cx + 2, cy - 16); b.CubicTo(cx + 12, cy - 24, cx + 24, cy - 24, cx + 32, cy - 20);
                    b.LineTo(cx + 32, cy + 22); b.CubicTo(cx + 24, cy + 18, cx + 12, cy + 18, cx + 2, cy + 26); b.Close();
                });
            case UiIcon.Cards:
            {
                using var back = Sk.Path(b =>
                {
                    b.AddRoundRect(new SKRect(cx - 30, cy - 24, cx + 2, cy + 22), 5, 5, SKPathDirection.Clockwise);
                });
                // Tilts the back card 14 degrees anticlockwise about a point on its own middle
                // line, so it leans without drifting away from the front card.
                var m = SKMatrix.CreateRotationDegrees(-14, cx - 14, cy);
                using var tilted = new SKPath();
                back.Transform(m, tilted);
                using var front = Sk.RoundRect(new SKRect(cx - 8, cy - 26, cx + 28, cy + 26), 6);
                using var star = Sk.Star(cx + 10, cy, 11, 5);
                using var frontCut = front.Op(star, SKPathOp.Difference) ?? new SKPath();
                // A single-colour glyph can't show overlap by shading, so a 5 px gap is cut around
                // the front card instead. The halo grows from the uncut front, which keeps the
                // back card from showing through the star-shaped hole.
                using var halo = Inflated(front, 5);
                using var backCut = tilted.Op(halo, SKPathOp.Difference) ?? new SKPath();
                return backCut.Op(frontCut, SKPathOp.Union) ?? new SKPath();
            }
            default: // trade: two curved arrows chasing each other
            {
                using var arcs = Sk.Path(b =>
                {
                    // Each arc sweeps 130 degrees clockwise, from 200 to 330 and from 20 to 150,
                    // which leaves two gaps of 50 degrees for the arrowheads.
                    b.AddArc(new SKRect(cx - 24, cy - 24, cx + 24, cy + 24), 200, 130);
                    b.AddArc(new SKRect(cx - 24, cy - 24, cx + 24, cy + 24), 20, 130);
                });
                using var stroked = Stroked(arcs, 10);
                using var heads = Sk.Path(b =>
                {
                    // The heads sit where the arcs end. At 330 degrees that is about (cx + 20.8,
                    // cy - 12), and 150 degrees is the opposite point, so the second head uses the
                    // first one's offsets with the signs reversed.
                    float a1 = 330 * MathF.PI / 180, a2 = 150 * MathF.PI / 180;
                    var h1 = new SKPoint(cx + 24 * MathF.Cos(a1), cy + 24 * MathF.Sin(a1));
                    var h2 = new SKPoint(cx + 24 * MathF.Cos(a2), cy + 24 * MathF.Sin(a2));
                    b.MoveTo(h1.X - 14, h1.Y - 6); b.LineTo(h1.X + 12, h1.Y - 10); b.LineTo(h1.X + 4, h1.Y + 16); b.Close();
                    b.MoveTo(h2.X + 14, h2.Y + 6); b.LineTo(h2.X - 12, h2.Y + 10); b.LineTo(h2.X - 4, h2.Y - 16); b.Close();
                });
                return stroked.Op(heads, SKPathOp.Union) ?? new SKPath();
            }
        }
    }

    /// <summary>
    /// Grows a path outwards by the given distance. The stroke is centred on the edge, hence the
    /// doubled width: by = 5 strokes 10 px, 5 of them outside. The union with the path fills the
    /// inside, which the stroke alone would leave as a ring.
    /// </summary>
    static SKPath Inflated(SKPath path, float by)
    {
        using var p = Sk.Stroke(SKColors.White, by * 2);
        using var b = new SKPathBuilder();
        p.GetFillPath(path, b);
        using var ring = b.Detach();
        return path.Op(ring, SKPathOp.Union) ?? new SKPath();
    }

    /// <summary>The empty track of a progress bar: a dark translucent pill with an inner shadow.</summary>
    public static RgbaImage PaintProgressBack(string name) => ArtCanvas.Render(name, BarWidth, BarHeight, c =>
    {
        var rect = new SKRect(2, 2, BarWidth - 2, BarHeight - 2);
        using var pill = Sk.RoundRect(rect, rect.Height / 2);
        Sk.FillPath(c, pill, Sk.Alpha(Sk.Rgb(0x2A1C4A), 0.6f));
        c.Save();
        // Confines the inner shadow to the pill. The clip must end with Restore before the white
        // outline is drawn, or the outer half of that outline would be cut off.
        c.ClipPath(pill, SKClipOperation.Intersect, true);
        // The shadow is a stroke around a pill moved down: its top line covers y 4 to 12, while
        // its bottom line at 58 lies beyond the clip, so the lower edge stays clear.
        using (var inner = Sk.RoundRect(new SKRect(rect.Left, rect.Top + 6, rect.Right, rect.Bottom + 12), rect.Height / 2))
            Sk.StrokePath(c, inner, Sk.Alpha(SKColors.Black, 0.35f), 8);
        c.Restore();
        Sk.StrokePath(c, pill, Sk.Alpha(SKColors.White, 0.85f), 3);
    });

    /// <summary>The filled part of a progress bar: a bright green-to-yellow pill with a gloss.</summary>
    public static RgbaImage PaintProgressFill(string name) => ArtCanvas.Render(name, BarWidth, BarHeight, c =>
    {
        // Inset by 6 px where the track uses 2, so when both pictures are drawn at the same
        // rectangle the track's white outline stays visible around the fill.
        var rect = new SKRect(6, 6, BarWidth - 6, BarHeight - 6);
        using var pill = Sk.RoundRect(rect, rect.Height / 2);
        Sk.FillLinear(c, pill, new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), new[] { Sk.Rgb(0xB8FF6A), Sk.Rgb(0x46D82A), Sk.Rgb(0x2FA81C) });
        // Covers y 9 to 24, the upper half without the rim, and half its height gives it round
        // ends.
        var gloss = new SKRect(rect.Left + 8, rect.Top + 3, rect.Right - 8, rect.MidY);
        using (var g = Sk.RoundRect(gloss, gloss.Height / 2)) Sk.FillPath(c, g, Sk.Alpha(SKColors.White, 0.45f));
        Sk.StrokePath(c, pill, Sk.Rgb(0x1E7A12), 2);
    });

    /// <summary>A plump gold star (or an empty grey one).</summary>
    public static RgbaImage PaintStar(string name, bool filled) => ArtCanvas.Render(name, 128, 128, c =>
    {
        // The star is widened by the 10 px stroke below, 5 px to each side with round joins, which
        // softens the tips. The result spans about y 7 to 118 and leaves room for the shadow.
        using var star = Sk.Star(64, 68, 56, 27);
        using var round = Sk.Stroke(SKColors.White, 10);
        using var b = new SKPathBuilder();
        round.GetFillPath(star, b);
        using var ring = b.Detach();
        using var plump = star.Op(ring, SKPathOp.Union) ?? new SKPath();
        // Only the colours and the sparkle depend on filled. The outline is identical, so swapping
        // the full and the empty star does not shift the picture.
        var top = filled ? Sk.Rgb(0xFFF07A) : Sk.Rgb(0xE2E0EA);
        var mid = filled ? Sk.Rgb(0xFFC928) : Sk.Rgb(0xB8B4C8);
        var edge = filled ? Sk.Rgb(0xC77A00) : Sk.Rgb(0x7C7890);
        // The shadow is moved by the canvas and not by changing the path, and Restore puts the
        // star itself back in place.
        using (var shadow = new SKPath(plump)) { c.Save(); c.Translate(0, 4); Sk.SoftFill(c, shadow, Sk.Alpha(SKColors.Black, 0.3f), 2); c.Restore(); }
        Sk.FillLinear(c, plump, new SKPoint(0, 12), new SKPoint(0, 124), new[] { top, mid, Sk.Shade(mid, 0.15f) });
        Sk.StrokePath(c, plump, edge, 4);
        using (var inner = Sk.Star(64, 70, 34, 16)) Sk.FillPath(c, inner, Sk.Alpha(SKColors.White, filled ? 0.25f : 0.2f));
        if (filled) Sk.Sparkle(c, 46, 46, 12, SKColors.White);
    });

    /// <summary>A gold coin with a rim and an embossed star.</summary>
    public static RgbaImage PaintCoin(string name) => ArtCanvas.Render(name, 96, 96, c =>
    {
        // The darker disc lies 4 px below the face and shows as the coin's thickness. It ends at y
        // 94 of 96, so there is hardly room for a larger radius.
        using (var edge = Sk.Circle(48, 52, 42)) Sk.FillPath(c, edge, Sk.Rgb(0xB87800));
        using (var face = Sk.Circle(48, 48, 42))
            Sk.FillLinear(c, face, new SKPoint(0, 6), new SKPoint(0, 90), new[] { Sk.Rgb(0xFFF08A), Sk.Rgb(0xFFC928), Sk.Rgb(0xE89A10) });
        using (var rim = Sk.Circle(48, 48, 33)) Sk.StrokePath(c, rim, Sk.Rgb(0xD08A00), 4);
        using (var star = Sk.Star(48, 50, 20, 9)) { Sk.FillPath(c, star, Sk.Rgb(0xFFE25A)); Sk.StrokePath(c, star, Sk.Rgb(0xC77A00), 2.5f); }
        Sk.Sparkle(c, 30, 28, 9, SKColors.White);
    });

    /// <summary>The small gem icon of the counters.</summary>
    public static RgbaImage PaintGemIcon(string name) => ArtCanvas.Render(name, 96, 96, c =>
    {
        // Uses the same DrawGem and GemColor as the counter badge, so a change in either alters
        // both pictures.
        CoursePainter.DrawGem(c, 48, 52, 40, CoursePainter.GemColor);
        Sk.Sparkle(c, 30, 26, 9, SKColors.White);
    });

    /// <summary>A counter badge: a dark pill with a gem medallion on its left for the count beside it.</summary>
    public static RgbaImage PaintCounterBadge(string name) => ArtCanvas.Render(name, 256, 80, c =>
    {
        // The pill starts at 24, beneath the medallion, which hides its left end. The medallion
        // reaches x 78 with its outline, within the left border of 80 in Slices, so it stays round
        // when the badge is stretched.
        var rect = new SKRect(24, 12, 252, 72);
        using var pill = Sk.RoundRect(rect, 30);
        Sk.FillPath(c, pill, Sk.Alpha(Sk.Rgb(0x1E1436), 0.62f));
        Sk.StrokePath(c, pill, Sk.Alpha(SKColors.White, 0.7f), 3);
        using (var medal = Sk.Circle(40, 40, 36))
        {
            Sk.FillLinear(c, medal, new SKPoint(0, 4), new SKPoint(0, 76), new[] { Sk.Rgb(0xFFFFFF), Sk.Rgb(0xE8DEFF) });
            Sk.StrokePath(c, medal, Sk.Rgb(0xB9A8EE), 4);
        }
        CoursePainter.DrawGem(c, 40, 43, 24, CoursePainter.GemColor);
    });

    /// <summary>A red title ribbon with folded tails and a gold edge, blank for its title.</summary>
    public static RgbaImage PaintRibbon(string name) => ArtCanvas.Render(name, 512, 160, c =>
    {
        var red = Sk.Rgb(0xE8344E);
        var dark = Sk.Shade(red, 0.35f);
        foreach (int s in new[] { -1, 1 })
        {
            // The sign mirrors the tail: the left one spans x 0 to 100 with its notch at 30, the
            // right one 412 to 512 with its notch at 482. Both stay inside the 120 px side
            // borders.
            float x0 = s < 0 ? 0 : 512;
            using var tail = Sk.Polygon(new(x0, 56), new(x0 - s * 100, 56), new(x0 - s * 100, 140), new(x0, 140), new(x0 - s * 30, 98));
            Sk.FillLinear(c, tail, new SKPoint(0, 56), new SKPoint(0, 140), new[] { Sk.Shade(red, 0.15f), dark });
            using var fold = Sk.Polygon(new(256 - s * 196, 120), new(256 - s * 156, 140), new(256 - s * 156, 120));
            Sk.FillPath(c, fold, Sk.Shade(red, 0.55f));
        }
        using var band = Sk.Path(b =>
        {
            // Top and bottom bend by the same amount, so the band is 90 px high throughout: 30 to
            // 120 at the ends, and 18 to 108 in the middle, since a quadratic curve goes only
            // halfway to its control point. It overlaps each tail by 40 px.
            b.MoveTo(60, 30); b.QuadTo(256, 6, 452, 30);
            b.LineTo(452, 120); b.QuadTo(256, 96, 60, 120); b.Close();
        });
        // Drawn after the tails and before the band, so the band casts its shadow on them.
        using (var shadow = new SKPath(band)) { c.Save(); c.Translate(0, 5); Sk.SoftFill(c, shadow, Sk.Alpha(SKColors.Black, 0.3f), 4); c.Restore(); }
        Sk.FillLinear(c, band, new SKPoint(0, 14), new SKPoint(0, 120), new[] { Sk.Lighten(red, 0.3f), red, Sk.Shade(red, 0.15f) });
        // Follows the band's top edge 10 px further in, with the end points and the control point
        // all moved down equally to keep the lines parallel. The bottom line does the same
        // upwards.
        using (var edgeTop = Sk.Path(b => { b.MoveTo(64, 40); b.QuadTo(256, 16, 448, 40); }))
            Sk.StrokePath(c, edgeTop, Sk.Rgb(0xFFD54A), 4);
        using (var edgeBottom = Sk.Path(b => { b.MoveTo(64, 110); b.QuadTo(256, 86, 448, 110); }))
            Sk.StrokePath(c, edgeBottom, Sk.Rgb(0xFFD54A), 4);
        Sk.StrokePath(c, band, Sk.Shade(red, 0.5f), 2.5f);
    });

    /// <summary>A round soft glow, white, fading to nothing at the edge.</summary>
    public static RgbaImage PaintGlow(string name) => ArtCanvas.Render(name, 256, 256, c =>
    {
        // Falls off in uneven steps to look soft: 60% at 32 px from the centre, 18% at about 77
        // and nothing at 128, so the circle shows no hard rim.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128,
            new[] { SKColors.White, Sk.Alpha(SKColors.White, 0.6f), Sk.Alpha(SKColors.White, 0.18f), Sk.Alpha(SKColors.White, 0) },
            new[] { 0f, 0.25f, 0.6f, 1f }, SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawCircle(128, 128, 128, p);
    });

    /// <summary>A slanted streak of light to sweep across buttons and cards.</summary>
    public static RgbaImage PaintShine(string name) => ArtCanvas.Render(name, 128, 256, c =>
    {
        // A parallelogram 56 px wide whose lower end lies 16 px further left. The gradient runs
        // horizontally across the full x range of 28 to 100, so it is brightest at x 64 on every
        // row.
        using var streak = Sk.Polygon(new(44, 0), new(100, 0), new(84, 256), new(28, 256));
        Sk.FillLinear(c, streak, new SKPoint(28, 0), new SKPoint(100, 0),
            new[] { Sk.Alpha(SKColors.White, 0), Sk.Alpha(SKColors.White, 0.85f), Sk.Alpha(SKColors.White, 0) });
    });

    public static RgbaImage PaintParticleDot(string name) => ArtCanvas.Render(name, 64, 64, c =>
    {
        // The core of 0.25 keeps the inner 8 px solid white; from there it fades to 35% at 18 px
        // and to nothing at the picture's edge.
        Sk.Glow(c, 32, 32, 32, SKColors.White, 0.25f);
    });

    public static RgbaImage PaintParticleSpark(string name) => ArtCanvas.Render(name, 64, 64, c =>
    {
        Sk.Glow(c, 32, 32, 20, Sk.Alpha(SKColors.White, 0.7f));
        // The tips reach from 2 to 62, leaving 2 px of margin, while the glow beneath ends at 20
        // px so that the points stay sharp.
        using var spark = Sk.SparklePath(32, 32, 30);
        Sk.FillPath(c, spark, SKColors.White);
    });
}
