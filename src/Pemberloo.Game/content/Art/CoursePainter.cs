/*
 * Paints the pictures used for objects on the course. Each Paint method hands ArtCanvas.Render a
 * name, a size and a callback that draws the layers from back to front. Shapes that overrun their
 * frame, such as gloss, stripes and wedges, are trimmed by a clip held between Save and Restore,
 * and outlines are stroked afterwards to cover the cut edges. The floor differs in two ways: it
 * takes its variation from a generator set up with the seed and name, and its seams, inlays and
 * noise are laid out so that opposite edges join.
 */
using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>Textures of the course objects: gem, gate panels, trap, jump pad, floor and confetti pieces.</summary>
public static class CoursePainter
{
    /// <summary>
    /// Much of the drawing uses fixed coordinates for these sizes, such as the gem's centre at
    /// (128, 138), so changing a size here does not scale the pictures with it.
    /// </summary>
    public const int TextureSize = 256, FloorSize = 512, ConfettiSize = 64;

    /// <summary>
    /// Used for the facets and, lightened by 0.4, for the glow behind them.
    /// </summary>
    internal static readonly SKColor GemColor = Sk.Rgb(0xE84BD0);

    /// <summary>A faceted gem seen from the side, with a soft glow (256 x 256, transparent).</summary>
    public static RgbaImage PaintGem(string name) => ArtCanvas.Render(name, TextureSize, TextureSize, c =>
    {
        Sk.Glow(c, 128, 138, 124, Sk.Alpha(Sk.Lighten(GemColor, 0.4f), 0.55f));
        DrawGem(c, 128, 138, 100, GemColor);
        Sk.Sparkle(c, 84, 82, 22, SKColors.White);
        Sk.Sparkle(c, 178, 176, 12, Sk.Alpha(SKColors.White, 0.9f));
    });

    /// <summary>A brilliant-cut gem: a crown of facets over a pavilion narrowing to a point; r is its half width.</summary>
    internal static void DrawGem(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        // Heights are fractions of the half width. With cy 138 and r 100 the top is at 76, the
        // girdle at 120 and the tip at 228.
        float top = cy - r * 0.62f, girdle = cy - r * 0.18f, tip = cy + r * 0.9f;
        float tableHalf = r * 0.5f;
        var tl = new SKPoint(cx - tableHalf, top);
        var tr = new SKPoint(cx + tableHalf, top);
        var gl = new SKPoint(cx - r, girdle);
        var gr = new SKPoint(cx + r, girdle);
        var tipP = new SKPoint(cx, tip);
        // These two points split the girdle for both crown and pavilion. The facets meet at shared
        // points, so moving one reshapes its neighbours without opening a gap.
        var gm1 = new SKPoint(cx - r * 0.45f, girdle);
        var gm2 = new SKPoint(cx + r * 0.45f, girdle);
        var tm = new SKPoint(cx, top);

        // The blurred dark outline goes down first, so that just its soft rim shows round the
        // facets.
        using (var outline = Sk.Polygon(tl, tr, gr, tipP, gl))
            Sk.SoftFill(c, outline, Sk.Alpha(Sk.Shade(color, 0.6f), 0.5f), 6);

        // Fills one flat facet and disposes its path; the polygon closes itself, so the corners
        // are given once, in order round the edge.
        void Facet(SKColor col, params SKPoint[] pts)
        {
            using var f = Sk.Polygon(pts);
            Sk.FillPath(c, f, col);
        }
        // crown
        Facet(Sk.Lighten(color, 0.55f), tl, tm, gm1);
        // The crown is brightest here at the upper right of the table, and its side facets are
        // duller. The spread of tones makes flat triangles read as cut faces.
        Facet(Sk.Lighten(color, 0.75f), tm, tr, gm2);
        Facet(Sk.Lighten(color, 0.35f), tm, gm2, gm1);
        Facet(Sk.Lighten(color, 0.2f), tl, gm1, gl);
        Facet(Sk.Shade(color, 0.05f), tr, gr, gm2);
        // pavilion
        Facet(Sk.Shade(color, 0.1f), gl, gm1, tipP);
        // The pavilion is lightest just left of the middle and darkens towards the right, ending
        // at a shade of 0.45.
        Facet(Sk.Lighten(color, 0.15f), gm1, new SKPoint(cx, girdle), tipP);
        Facet(Sk.Shade(color, 0.25f), new SKPoint(cx, girdle), gm2, tipP);
        Facet(Sk.Shade(color, 0.45f), gm2, gr, tipP);
        // The line width follows the gem's size, 2.5 at r 100, but does not drop below 1, a limit
        // reached at r 40.
        using (var edges = Sk.Stroke(Sk.Alpha(SKColors.White, 0.6f), Math.Max(1, r * 0.025f)))
        {
            using var lines = Sk.Path(b =>
            {
                b.MoveTo(tl); b.LineTo(tr); b.LineTo(gr); b.LineTo(tipP); b.LineTo(gl); b.Close();
                b.MoveTo(gl); b.LineTo(gr);
                // This zigzag passes through the table's middle, so it draws the four slanting
                // crown edges in one run; the pavilion edges follow as a separate V.
                b.MoveTo(tl); b.LineTo(gm1); b.LineTo(tm); b.LineTo(gm2); b.LineTo(tr);
                b.MoveTo(gm1); b.LineTo(tipP); b.LineTo(gm2);
            });
            c.DrawPath(lines, edges);
        }
        // glints on the table
        using var glint = Sk.Polygon(new(cx - tableHalf * 0.7f, top + r * 0.06f), new(cx - tableHalf * 0.2f, top + r * 0.06f), new(cx - tableHalf * 0.55f, girdle - r * 0.08f));
        // For the 100-unit gem the glint has corners (93, 82), (118, 82) and about (100, 112),
        // which stops it 8 units short of the girdle.
        Sk.FillPath(c, glint, Sk.Alpha(SKColors.White, 0.75f));
    }

    /// <summary>A blank glassy gate panel with a bright border; its value is drawn in 3D over it.</summary>
    public static RgbaImage PaintGatePanel(string name, UiColor tint) => ArtCanvas.Render(name, TextureSize, TextureSize, c =>
    {
        var color = UiPainter.ButtonColor(tint);
        // The 8-unit margin leaves room for the border: the 12-wide stroke reaches 6 outside this
        // rectangle, 2 short of the picture's edge.
        var rect = new SKRect(8, 8, TextureSize - 8, TextureSize - 8);
        using var panel = Sk.RoundRect(rect, 34);
        // All three stops are partly transparent, and the middle one is the thinnest, which gives
        // the look of glass.
        Sk.FillLinear(c, panel, new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
            new[] { Sk.Alpha(Sk.Lighten(color, 0.45f), 0.78f), Sk.Alpha(color, 0.62f), Sk.Alpha(Sk.Shade(color, 0.25f), 0.72f) });
        c.Save();
        // The gloss oval starts far above the picture and the streaks run off its right and bottom
        // edges; this clip keeps both inside the rounded panel.
        c.ClipPath(panel, SKClipOperation.Intersect, true);
        using (var gloss = Sk.Oval(new SKRect(-40, -150, TextureSize + 40, 110)))
            Sk.FillLinear(c, gloss, new SKPoint(0, 0), new SKPoint(0, 110), new[] { Sk.Alpha(SKColors.White, 0.5f), Sk.Alpha(SKColors.White, 0.08f) });
        using (var streak = Sk.Fill(Sk.Alpha(SKColors.White, 0.22f)))
        {
            using var s1 = Sk.Polygon(new(150, 256), new(190, 256), new(256, 150), new(256, 100));
            using var s2 = Sk.Polygon(new(206, 256), new(222, 256), new(256, 206), new(256, 180));
            c.DrawPath(s1, streak);
            c.DrawPath(s2, streak);
        }
        c.Restore();
        // Two strokes follow the same path. The 7-wide light one leaves 2.5 of the 12-wide dark
        // one showing on each side, so their order matters.
        Sk.StrokePath(c, panel, Sk.Shade(color, 0.2f), 12);
        Sk.StrokePath(c, panel, Sk.Lighten(color, 0.35f), 7);
        // SKRect is a value type, so this is a copy and shrinking it leaves rect as it was. The
        // negative amounts move each side in by 12, to 20 and 236.
        var inner = rect;
        inner.Inflate(-12, -12);
        using var innerLine = Sk.RoundRect(inner, 24);
        Sk.StrokePath(c, innerLine, Sk.Alpha(SKColors.White, 0.75f), 2.5f);
    });

    /// <summary>A spiked hazard disc: dark steel spikes round a warning-striped ring and a red core.</summary>
    public static RgbaImage PaintTrap(string name) => ArtCanvas.Render(name, TextureSize, TextureSize, c =>
    {
        const float cx = 128, cy = 128;
        // The valleys between the spikes lie at radius 78, just inside the ring of radius 80
        // painted next, so the ring hides where the spikes join.
        using (var spikes = Sk.Star(cx, cy, 122, 78, 14))
        {
            Sk.SoftFill(c, spikes, Sk.Alpha(SKColors.Black, 0.4f), 4);
            Sk.FillRadial(c, spikes, new SKPoint(cx - 30, cy - 30), 170, new[] { Sk.Rgb(0xE8ECF2), Sk.Rgb(0x8A94A6), Sk.Rgb(0x3E4656) });
            Sk.StrokePath(c, spikes, Sk.Rgb(0x2A303C), 3);
        }
        // warning ring: yellow and black segments
        using var ring = Sk.Circle(cx, cy, 80);
        Sk.FillPath(c, ring, Sk.Rgb(0xFFC928));
        c.Save();
        c.ClipPath(ring, SKClipOperation.Intersect, true);
        using (var black = Sk.Fill(Sk.Rgb(0x222222)))
            for (int i = 0; i < 16; i += 2)
            {
                // Stepping i by two gives eight black wedges of 22.5 degrees with yellow gaps of
                // the same width. Their corners lie at radius 120, well past the ring, so the clip
                // at 80 gives them a round outer edge.
                float a0 = i * MathF.PI / 8, a1 = (i + 1) * MathF.PI / 8;
                using var seg = Sk.Polygon(new(cx, cy), new(cx + 120 * MathF.Cos(a0), cy + 120 * MathF.Sin(a0)), new(cx + 120 * MathF.Cos(a1), cy + 120 * MathF.Sin(a1)));
                c.DrawPath(seg, black);
            }
        c.Restore();
        Sk.StrokePath(c, ring, Sk.Rgb(0x222222), 4);
        // The core covers the point where the wedges meet and leaves a striped band 24 wide, from
        // radius 56 to 80.
        using (var core = Sk.Circle(cx, cy, 56))
        {
            Sk.FillRadial(c, core, new SKPoint(cx - 18, cy - 20), 80, new[] { Sk.Rgb(0xFF8A80), Sk.Rgb(0xE53935), Sk.Rgb(0x8E1B1B) });
            Sk.StrokePath(c, core, Sk.Rgb(0x5A1010), 4);
        }
        // an exclamation mark
        using (var bar = Sk.RoundRect(new SKRect(cx - 9, cy - 36, cx + 9, cy + 10), 8)) Sk.FillPath(c, bar, SKColors.White);
        Sk.FillCircle(c, cx, cy + 26, 9, SKColors.White);
        using (var shine = Sk.Oval(new SKRect(cx - 40, cy - 50, cx + 10, cy - 24))) Sk.FillPath(c, shine, Sk.Alpha(SKColors.White, 0.3f));
    });

    /// <summary>A jump pad: a yellow plate in a warning-striped border with three up-pointing chevrons.</summary>
    public static RgbaImage PaintJumpPad(string name) => ArtCanvas.Render(name, TextureSize, TextureSize, c =>
    {
        var outer = new SKRect(6, 6, 250, 250);
        using var plate = Sk.RoundRect(outer, 30);
        Sk.FillPath(c, plate, Sk.Rgb(0x222222));
        c.Save();
        c.ClipPath(plate, SKClipOperation.Intersect, true);
        using (var stripe = Sk.Fill(Sk.Rgb(0xFFC928)))
            for (float x = -256; x < 256; x += 40)
            {
                // Each stripe is 20 wide in a step of 40 and leans 256 to the right over the full
                // height. Starting at x -256 is what fills the upper left corner, since that first
                // stripe meets the top edge at x 0 to 20.
                using var s = Sk.Polygon(new(x, 256), new(x + 20, 256), new(x + 276, 0), new(x + 256, 0));
                c.DrawPath(s, stripe);
            }
        c.Restore();
        var inner = new SKRect(30, 30, 226, 226);
        // The face covers the middle of the stripes and leaves a border 24 wide.
        using var face = Sk.RoundRect(inner, 18);
        Sk.FillLinear(c, face, new SKPoint(0, inner.Top), new SKPoint(0, inner.Bottom), new[] { Sk.Rgb(0xFFB13B), Sk.Rgb(0xFF7A1A) });
        Sk.StrokePath(c, face, Sk.Rgb(0xB85400), 3);
        for (int i = 0; i < 3; i++)
        {
            // The peaks lie at y 70, 116 and 162, with the arms ending 36 lower.
            float y = 70 + i * 46;
            using var chevron = Sk.Path(b => { b.MoveTo(72, y + 36); b.LineTo(128, y); b.LineTo(184, y + 36); });
            // Three strokes of falling width are stacked on one path: the white one of 14 leaves 3
            // of the orange on each side, and the orange one leaves 5 of the glow.
            using (var glow = Sk.Stroke(Sk.Alpha(SKColors.White, 0.45f), 30)) c.DrawPath(chevron, glow);
            Sk.StrokePath(c, chevron, Sk.Alpha(Sk.Rgb(0xB85400), 0.8f), 20);
            Sk.StrokePath(c, chevron, SKColors.White, 14);
        }
        c.Save();
        // The gloss is drawn after the chevrons, so it lightens them as well as the plate.
        c.ClipPath(face, SKClipOperation.Intersect, true);
        using (var gloss = Sk.Oval(new SKRect(20, -60, 236, 96))) Sk.FillPath(c, gloss, Sk.Alpha(SKColors.White, 0.18f));
        c.Restore();
        Sk.StrokePath(c, plate, Sk.Rgb(0x111111), 4);
    });

    /// <summary>
    /// The course road (512 x 512, tileable both ways): soft near-white tiles with light grout, each
    /// tile a little different, and a fine stitched noise. The tiles are neutral so that each course
    /// tints its road with its stage's colour.
    /// </summary>
    public static RgbaImage PaintFloor(string name, int seed) => ArtCanvas.Render(name, FloorSize, FloorSize, c =>
    {
        // The tiles draw their numbers in loop order and the noise draws last, so an extra draw in
        // between changes everything after it for the same seed.
        var rng = ArtRandom.For(seed, name);
        const int tiles = 4;
        const float size = FloorSize / (float)tiles;
        var baseColor = Sk.Rgb(0xF7F7F7);
        for (int ty = 0; ty < tiles; ty++)
            for (int tx = 0; tx < tiles; tx++)
            {
                // Alternate tiles lean towards grey or white by a random amount. The even tile
                // count keeps the checkerboard going across the wrap: tile 3 and tile 0 have
                // opposite parity, which an odd count would break.
                var tint = Sk.Mix(baseColor, (tx + ty) % 2 == 0 ? Sk.Rgb(0xDCDCDC) : Sk.Rgb(0xFFFFFF), rng.Range(0.3f, 0.55f));
                var r = new SKRect(tx * size, ty * size, (tx + 1) * size, (ty + 1) * size);
                using var tile = Sk.Path(b => b.AddRect(r, SKPathDirection.Clockwise));
                Sk.FillLinear(c, tile, new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom), new[] { Sk.Lighten(tint, 0.25f), tint });
                // bevel: light top-left edge, shaded bottom-right edge
                using var light = Sk.Stroke(Sk.Alpha(SKColors.White, 0.7f), 3, round: false);
                // The bevel lines lie 4 in from the tile's edge and are 3 wide, so they begin 2.5
                // from the seam, clear of the grout, which covers 2 on each side.
                c.DrawLine(r.Left + 4, r.Top + 4, r.Right - 4, r.Top + 4, light);
                c.DrawLine(r.Left + 4, r.Top + 4, r.Left + 4, r.Bottom - 4, light);
                using var dark = Sk.Stroke(Sk.Alpha(Sk.Rgb(0x707070), 0.25f), 3, round: false);
                c.DrawLine(r.Left + 4, r.Bottom - 4, r.Right - 4, r.Bottom - 4, dark);
                c.DrawLine(r.Right - 4, r.Top + 4, r.Right - 4, r.Bottom - 4, dark);
            }
        // grout on the tile seams; lines on the picture's edges are split across both sides so the texture wraps
        using (var grout = Sk.Stroke(Sk.Rgb(0xC4C4C4), 4, round: false))
            for (int i = 0; i <= tiles; i++)
            {
                float p = i * size;
                // Five lines are drawn for four tiles. Those at 0 and 512 each keep 2 of their 4
                // units inside the picture, and the halves join when the texture repeats.
                c.DrawLine(p, 0, p, FloorSize, grout);
                c.DrawLine(0, p, FloorSize, p, grout);
            }
        // small inlays where the seams cross; those on the edges are cut in parts that meet when tiled
        for (int iy = 0; iy <= tiles; iy++)
            for (int ix = 0; ix <= tiles; ix++)
            {
                float x = ix * size, y = iy * size;
                // The diamond at a picture corner shows a quarter of itself and one on an edge
                // shows half, so both end columns and rows must be drawn for the parts to match.
                using var inlay = Sk.Polygon(new(x, y - 13), new(x + 13, y), new(x, y + 13), new(x - 13, y));
                Sk.FillPath(c, inlay, Sk.Rgb(0xA8A8A8));
                Sk.StrokePath(c, inlay, Sk.Rgb(0xFFFFFF), 2);
            }
        // Passing the texture's own size as the tile size makes Skia stitch the noise, so that it
        // repeats without a seam. The last random draw picks the noise seed.
        using (var noise = SKShader.CreatePerlinNoiseFractalNoise(8f / FloorSize, 8f / FloorSize, 3, rng.Int(1000), new SKSizeI(FloorSize, FloorSize)))
        using (var p = new SKPaint { Shader = noise, BlendMode = SKBlendMode.SoftLight, Color = SKColors.White.WithAlpha(150) })
            c.DrawRect(0, 0, FloorSize, FloorSize, p);
    });

    internal static readonly SKColor[] ConfettiColors =
    {
        Sk.Rgb(0xFF4F6D), Sk.Rgb(0xFFC928), Sk.Rgb(0x3FA9FF), Sk.Rgb(0x4CD964),
        Sk.Rgb(0xFF7AD9), Sk.Rgb(0x9B6BFF), Sk.Rgb(0xFF9A3C), Sk.Rgb(0x3FE0D0),
    };

    /// <summary>One confetti piece (64 x 64): strips, discs, curls and stars in turn, each in its own colour.</summary>
    public static RgbaImage PaintConfetti(string name, int index) => ArtCanvas.Render(name, ConfettiSize, ConfettiSize, c =>
    {
        // With eight colours and four shapes, index 8 has the colour and shape of index 0 again.
        // The index must not be negative, since the remainder would be negative too and the array
        // access would throw.
        var color = ConfettiColors[index % ConfettiColors.Length];
        var light = Sk.Lighten(color, 0.4f);
        switch (index % 4)
        {
            case 0:
                // The turn depends on the whole index, so strips differ in angle as well as
                // colour: 20 degrees for index 0 and 48 for index 4.
                c.RotateDegrees(20 + index * 7, 32, 32);
                using (var strip = Sk.RoundRect(new SKRect(14, 22, 50, 42), 3))
                    Sk.FillLinear(c, strip, new SKPoint(14, 0), new SKPoint(50, 0), new[] { light, color, Sk.Shade(color, 0.2f) });
                break;
            case 1:
                using (var disc = Sk.Oval(new SKRect(12, 18, 52, 46)))
                    Sk.FillLinear(c, disc, new SKPoint(0, 18), new SKPoint(0, 46), new[] { light, color });
                break;
            case 2:
                // The curl is an open path drawn as a thick stroke, so it takes one flat colour
                // where the other shapes take a gradient.
                using (var curl = Sk.Path(b => { b.MoveTo(8, 40); b.CubicTo(18, 10, 28, 54, 38, 24); b.CubicTo(44, 10, 52, 20, 56, 30); }))
                    Sk.StrokePath(c, curl, color, 8);
                break;
            default:
                using (var star = Sk.Star(32, 33, 26, 11))
                    Sk.FillLinear(c, star, new SKPoint(0, 8), new SKPoint(0, 58), new[] { light, color });
                break;
        }
    });
}
