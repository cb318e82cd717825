/*
 * Draws national flags and frames them either as a rounded, lit cloth or as a round badge.
 * DrawDesign is the shared core: it picks a flag's routine, which paints from (0, 0) in
 * proportions of the width and height it is given, so one design serves both sizes. The two Paint
 * methods set the clip, and for the badge also the position, before calling it. Rect and Stripes
 * supply the flat areas, and emblems are then layered on top, so the order within each routine
 * matters.
 */
using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>The ten countries' flags (256 x 170, softly rounded and lit) and their round badges (128 x 128).</summary>
public static class FlagPainter
{
    public const int Width = 256, Height = 170, BadgeSize = 128;

    public static RgbaImage PaintFlag(string name, FlagDesign design) => ArtCanvas.Render(name, Width, Height, c =>
    {
        using var shape = Sk.RoundRect(new SKRect(0, 0, Width, Height), 12);
        c.Save();
        // The clip rounds the corners of the design and of the light laid over it, as both are
        // drawn as full rectangles.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        DrawDesign(c, design, Width, Height);
        // a soft light as if the cloth were waving
        Sk.FillRectLinear(c, new SKRect(0, 0, Width, Height), new SKPoint(0, 0), new SKPoint(Width, 0),
            new[] { Sk.Alpha(SKColors.White, 0.12f), Sk.Alpha(SKColors.Black, 0.06f), Sk.Alpha(SKColors.White, 0.14f), Sk.Alpha(SKColors.Black, 0.08f) });
        c.Restore();
        // The outline follows the picture's own border, so along the straight sides just the inner
        // half of its width is visible.
        Sk.StrokePath(c, shape, Sk.Alpha(SKColors.Black, 0.18f), 2);
    });

    /// <summary>A circular badge: the flag filling a disc inside a white ring, with a gloss.</summary>
    public static RgbaImage PaintBadge(string name, FlagDesign design) => ArtCanvas.Render(name, BadgeSize, BadgeSize, c =>
    {
        // The badge is square, so cx serves as both the x and the y of the centre.
        const float cx = BadgeSize / 2f, r = 56;
        // The shadow's disc has radius 60 and sits 3 lower than the white one, ending at y 127
        // before the blur, so it shows mainly along the bottom.
        using (var shadow = Sk.Circle(cx, cx + 3, r + 4)) Sk.SoftFill(c, shadow, Sk.Alpha(SKColors.Black, 0.35f), 3);
        Sk.FillCircle(c, cx, cx, r + 4, SKColors.White);
        using var disc = Sk.Circle(cx, cx, r);
        c.Save();
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        // the flag scaled to cover the disc, centred on its emblem
        float h = 2 * r, w = h * Width / Height;
        // At height 112 the flag is about 169 wide, so its sides fall outside the disc. A positive
        // offset moves it right, bringing an emblem at the upper left towards the centre: the
        // middle of China's big star goes from x 8 to about 45.
        c.Translate(cx - w / 2 + BadgeOffset(design) * w, cx - r);
        DrawDesign(c, design, w, h);
        c.Restore();
        // A 180-degree sweep from the left takes the upper half of the oval, and closing it adds a
        // flat lower edge.
        using (var gloss = Sk.Path(b => { b.AddArc(new SKRect(cx - r + 6, cx - r + 4, cx + r - 6, cx + r * 0.4f), 180, 180); b.Close(); }))
            Sk.FillLinear(c, gloss, new SKPoint(0, cx - r), new SKPoint(0, cx), new[] { Sk.Alpha(SKColors.White, 0.55f), Sk.Alpha(SKColors.White, 0.05f) });
        Sk.StrokePath(c, disc, Sk.Alpha(SKColors.Black, 0.2f), 1.5f);
        using var ring = Sk.Circle(cx, cx, r + 4);
        Sk.StrokePath(c, ring, Sk.Rgb(0xD8D4E8), 1.5f);
    });

    /// <summary>Sideways shift (fraction of the flag width) that keeps a flag's emblem inside the badge.</summary>
    static float BadgeOffset(FlagDesign design) => design switch
    {
        FlagDesign.China => 0.22f,
        FlagDesign.Usa or FlagDesign.Greece => 0.18f,
        _ => 0,
    };

    /// <summary>
    /// Expects the flag's top left corner at the canvas origin, and a clip set by the caller, since
    /// some shapes run slightly past the given size. A design without a case paints nothing.
    /// </summary>
    public static void DrawDesign(SKCanvas c, FlagDesign design, float w, float h)
    {
        switch (design)
        {
            case FlagDesign.Korea: Korea(c, w, h); break;
            case FlagDesign.Japan:
                Rect(c, 0, 0, w, h, 0xFFFFFF);
                Sk.FillCircle(c, w / 2, h / 2, h * 0.3f, Sk.Rgb(0xBC002D));
                break;
            case FlagDesign.China: China(c, w, h); break;
            case FlagDesign.Thailand:
                // The middle colour is listed twice, so six equal stripes give a centre band of
                // double height.
                Stripes(c, w, h, new[] { 0xA51931u, 0xF4F5F8u, 0x2D2A4Au, 0x2D2A4Au, 0xF4F5F8u, 0xA51931u });
                break;
            case FlagDesign.India: India(c, w, h); break;
            case FlagDesign.Egypt: Egypt(c, w, h); break;
            case FlagDesign.Greece: Greece(c, w, h); break;
            case FlagDesign.France:
                Rect(c, 0, 0, w / 3, h, 0x0055A4);
                Rect(c, w / 3, 0, w / 3, h, 0xFFFFFF);
                // The last band takes whatever width is left, so it ends at w whatever the
                // rounding of the thirds.
                Rect(c, 2 * w / 3, 0, w - 2 * w / 3, h, 0xEF4135);
                break;
            case FlagDesign.Brazil: Brazil(c, w, h); break;
            case FlagDesign.Usa: Usa(c, w, h); break;
        }
    }

    static void Rect(SKCanvas c, float x, float y, float w, float h, uint rgb)
    {
        using var p = Sk.Fill(Sk.Rgb(rgb));
        c.DrawRect(x, y, w, h, p);
    }

    /// <summary>
    /// Divides the height evenly. Each stripe runs half a unit too far, which hides hairline gaps
    /// where heights are fractional, such as 56.67 for three stripes in 170; the next stripe paints
    /// over the excess, and the last one relies on the caller's clip.
    /// </summary>
    static void Stripes(SKCanvas c, float w, float h, uint[] colors)
    {
        float sh = h / colors.Length;
        for (int i = 0; i < colors.Length; i++) Rect(c, 0, i * sh, w, sh + 0.5f, colors[i]);
    }

    static void Korea(SKCanvas c, float w, float h)
    {
        Rect(c, 0, 0, w, h, 0xFFFFFF);
        float cx = w / 2, cy = h / 2, r = h / 4;
        // The angle of the diagonal, about 33.6 degrees for 256 x 170. Turning the canvas by it
        // lays the emblem's dividing line from upper left to lower right.
        float angle = MathF.Atan2(h, w) * 180 / MathF.PI;
        c.Save();
        c.RotateDegrees(angle, cx, cy);
        // The emblem is built up in the turned frame: a full blue disc, a red upper half, then two
        // half-size discs that bend the straight division into an S. The small discs must come
        // last to cover that line.
        Sk.FillCircle(c, cx, cy, r, Sk.Rgb(0x0047A0));
        using (var top = Sk.Path(b => { b.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), 180, 180); b.Close(); }))
            Sk.FillPath(c, top, Sk.Rgb(0xCD2E3A));
        Sk.FillCircle(c, cx - r / 2, cy, r / 2, Sk.Rgb(0xCD2E3A));
        Sk.FillCircle(c, cx + r / 2, cy, r / 2, Sk.Rgb(0x0047A0));
        c.Restore();
        // the four trigrams on the diagonals, bars across the diagonal (true = solid bar)
        var trigrams = new (float Dir, int Quadrant, bool[] Bars)[]
        {
            (-1, 0, new[] { true, true, true }),     // upper left
            (1, 1, new[] { false, true, false }),    // upper right
            (-1, 2, new[] { true, false, true }),    // lower left
            (1, 3, new[] { false, false, false }),   // lower right
        };
        float diag = MathF.Sqrt(w * w + h * h);
        foreach (var (_, q, bars) in trigrams)
        {
            // Turns the quadrant number into signs: even numbers lie on the left and numbers below
            // 2 at the top, so 1 gives (1, -1), the upper right.
            float sx = q % 2 == 0 ? -1 : 1, sy = q < 2 ? -1 : 1;
            float dist = r * 1.85f;
            // Dividing by the diagonal makes (w, h) a unit direction, so each group sits the same
            // distance from the centre. On the 256 x 170 flag that distance is about 78.6, which
            // puts the upper left group near (62.5, 41.5).
            float tx = cx + sx * dist * w / diag, ty = cy + sy * dist * h / diag;
            // The direction from the centre plus 90 degrees, so that the bars cross the diagonal
            // instead of lying along it.
            float rot = MathF.Atan2(sy * h, sx * w) * 180 / MathF.PI + 90;
            c.Save();
            c.RotateDegrees(rot, tx, ty);
            float len = r, thick = r / 6, gap = r / 12;
            for (int i = 0; i < 3; i++)
            {
                // Three bars and two gaps are centred on ty: their total height is 3 * thick + 2 *
                // gap, and the first bar starts half of that above it.
                float y = ty - (1.5f * thick + gap) + i * (thick + gap);
                if (bars[i]) Rect(c, tx - len / 2, y, len, thick, 0x000000);
                else
                {
                    // A broken bar is two pieces, each shortened by half a gap, so its outer ends
                    // line up with those of a solid bar.
                    Rect(c, tx - len / 2, y, len / 2 - gap / 2, thick, 0x000000);
                    Rect(c, tx + gap / 2, y, len / 2 - gap / 2, thick, 0x000000);
                }
            }
            c.Restore();
        }
    }

    static void China(SKCanvas c, float w, float h)
    {
        Rect(c, 0, 0, w, h, 0xEE1C25);
        // Stars are placed on a grid of 30 units across the width. The same unit is used for both
        // directions, so they keep their shape whatever the height.
        float u = w / 30;
        var yellow = Sk.Rgb(0xFFDE00);
        // An inner radius of 0.382 of the outer one gives a five-pointed star with straight edges
        // running from tip to tip.
        using (var big = Sk.Star(5 * u, 5 * u, 3 * u, 3 * u * 0.382f)) Sk.FillPath(c, big, yellow);
        foreach (var (x, y) in new[] { (10f, 2f), (12f, 4f), (12f, 7f), (10f, 9f) })
        {
            // each small star points one tip at the big star
            float rot = MathF.Atan2(5 - y, 5 - x) * 180 / MathF.PI + 90;
            // For the star at (10, 2) the direction to (5, 5) is (-5, 3), about 149 degrees, and
            // the added 90 makes the rotation 239.
            using var s = Sk.Star(x * u, y * u, u, u * 0.382f, 5, rot);
            Sk.FillPath(c, s, yellow);
        }
    }

    static void India(SKCanvas c, float w, float h)
    {
        Stripes(c, w, h, new[] { 0xFF9933u, 0xFFFFFFu, 0x138808u });
        // The wheel's radius is 0.42 of a stripe's height, so its diameter of 0.84 fits inside the
        // white band.
        float cx = w / 2, cy = h / 2, r = h / 3 * 0.42f;
        var navy = Sk.Rgb(0x000080);
        using var rim = Sk.Circle(cx, cy, r);
        Sk.StrokePath(c, rim, navy, Math.Max(1.2f, r * 0.1f));
        // The lower limits keep the lines visible at small sizes. In the badge r is about 15.7, so
        // a spoke would be 0.78 wide and is raised to 0.8, while the rim's 1.57 is above its own
        // limit.
        using var spoke = Sk.Stroke(navy, Math.Max(0.8f, r * 0.05f));
        for (int i = 0; i < 24; i++)
        {
            // Twenty-four steps of 15 degrees make one full turn.
            float a = i * MathF.PI / 12;
            c.DrawLine(cx, cy, cx + r * MathF.Cos(a), cy + r * MathF.Sin(a), spoke);
        }
        Sk.FillCircle(c, cx, cy, r * 0.2f, navy);
    }

    static void Egypt(SKCanvas c, float w, float h)
    {
        Stripes(c, w, h, new[] { 0xCE1126u, 0xFFFFFFu, 0x000000u });
        // the golden eagle, simplified: spread wings, a shield on the breast, the head turned
        float cx = w / 2, cy = h / 2, s = h / 170f;
        var gold = Sk.Rgb(0xC09300);
        using var eagle = Sk.Path(b =>
        {
            // The outline goes down the left side and back up the right with mirrored offsets, so
            // a change to one wing needs the same change to the other.
            b.MoveTo(cx, cy - 22 * s);
            b.CubicTo(cx - 14 * s, cy - 20 * s, cx - 30 * s, cy - 16 * s, cx - 34 * s, cy + 4 * s);
            b.LineTo(cx - 20 * s, cy - 2 * s);
            b.LineTo(cx - 14 * s, cy + 20 * s);
            b.LineTo(cx - 6 * s, cy + 24 * s);
            b.LineTo(cx + 6 * s, cy + 24 * s);
            b.LineTo(cx + 14 * s, cy + 20 * s);
            b.LineTo(cx + 20 * s, cy - 2 * s);
            b.LineTo(cx + 34 * s, cy + 4 * s);
            b.CubicTo(cx + 30 * s, cy - 16 * s, cx + 14 * s, cy - 20 * s, cx, cy - 22 * s);
            b.Close();
        });
        Sk.FillPath(c, eagle, gold);
        // The head is a separate disc that overlaps the top of the body; its shift of 2 to the
        // right is what makes the figure look aside.
        Sk.FillCircle(c, cx + 2 * s, cy - 24 * s, 6 * s, gold);
        using var shield = Sk.Path(b => { b.MoveTo(cx - 7 * s, cy - 8 * s); b.LineTo(cx + 7 * s, cy - 8 * s); b.LineTo(cx + 7 * s, cy + 6 * s); b.QuadTo(cx, cy + 14 * s, cx - 7 * s, cy + 6 * s); b.Close(); });
        Sk.FillPath(c, shield, SKColors.White);
        Sk.StrokePath(c, shield, gold, 1.5f * s);
        // The bar covers the shield from its top edge at cy - 8 * s to cy + 10 * s, the lowest
        // point of its curved bottom.
        Rect(c, cx - 1.5f * s, cy - 8 * s, 3 * s, 18 * s, 0xCE1126);
    }

    static void Greece(SKCanvas c, float w, float h)
    {
        var stripes = new uint[9];
        // Nine stripes starting with blue also end with blue.
        for (int i = 0; i < 9; i++) stripes[i] = i % 2 == 0 ? 0x0D5EAFu : 0xFFFFFFu;
        Stripes(c, w, h, stripes);
        // The blue square is five stripes high, and the cross arms are one stripe wide starting at
        // the third, which leaves two stripes of blue on either side.
        float sh = h / 9, side = sh * 5;
        Rect(c, 0, 0, side, side, 0x0D5EAF);
        Rect(c, 0, sh * 2, side, sh, 0xFFFFFF);
        Rect(c, sh * 2, 0, sh, side, 0xFFFFFF);
    }

    static void Brazil(SKCanvas c, float w, float h)
    {
        Rect(c, 0, 0, w, h, 0x009C3B);
        // The rhombus keeps separate margins from the sides and from the top, nearly equal at 256
        // x 170: about 21.8 and 21.3.
        float mx = w * 0.085f, my = h * 0.125f;
        using (var rhombus = Sk.Polygon(new(w / 2, my), new(w - mx, h / 2), new(w / 2, h - my), new(mx, h / 2)))
            Sk.FillPath(c, rhombus, Sk.Rgb(0xFFDF00));
        float r = h * 0.25f, cx = w / 2, cy = h / 2;
        using var globe = Sk.Circle(cx, cy, r);
        Sk.FillPath(c, globe, Sk.Rgb(0x002776));
        c.Save();
        c.ClipPath(globe, SKClipOperation.Intersect, true);
        using (var band = Sk.Path(b =>
        {
            // The band starts and ends at 1.1 radii, outside the globe, so the clip cuts its ends
            // to the curve. Its upper edge runs left to right and its lower edge returns, 0.18
            // radii apart at both ends.
            b.MoveTo(cx - r * 1.1f, cy - r * 0.05f);
            b.QuadTo(cx, cy - r * 0.55f, cx + r * 1.1f, cy + r * 0.3f);
            b.LineTo(cx + r * 1.1f, cy + r * 0.48f);
            b.QuadTo(cx, cy - r * 0.35f, cx - r * 1.1f, cy + r * 0.13f);
            b.Close();
        }))
            Sk.FillPath(c, band, SKColors.White);
        foreach (var (dx, dy, sr) in new[] { (-0.4f, 0.35f, 0.07f), (-0.1f, 0.55f, 0.06f), (0.25f, 0.4f, 0.07f), (0.45f, 0.65f, 0.05f), (0.05f, 0.25f, 0.05f), (-0.3f, 0.7f, 0.05f), (0.5f, 0.1f, 0.05f) })
        {
            // Positions and sizes are fractions of the globe's radius. With r 42.5 the first star
            // lies 17 left of the centre and about 15 below it, with an outer radius near 4.8.
            using var s = Sk.Star(cx + dx * r, cy + dy * r, sr * r * 1.6f, sr * r * 0.7f);
            Sk.FillPath(c, s, SKColors.White);
        }
        c.Restore();
    }

    static void Usa(SKCanvas c, float w, float h)
    {
        var stripes = new uint[13];
        // Thirteen stripes starting with red also end with red.
        for (int i = 0; i < 13; i++) stripes[i] = i % 2 == 0 ? 0xB22234u : 0xFFFFFFu;
        Stripes(c, w, h, stripes);
        // The blue field is seven stripes high, so its lower edge falls on a stripe boundary,
        // above a white stripe.
        float cw = w * 0.4f, ch = h * 7 / 13f;
        Rect(c, 0, 0, cw, ch, 0x3C3B6E);
        // A star's diameter is 0.84 of a ninth of the field's height, less than the tenth between
        // rows, so stars in neighbouring rows stay apart.
        float r = ch / 9 * 0.42f;
        for (int row = 0; row < 9; row++)
        {
            // Five rows of six and four rows of five make fifty stars.
            int count = row % 2 == 0 ? 6 : 5;
            for (int col = 0; col < count; col++)
            {
                // Columns are counted in twelfths of the field: 1, 3 up to 11 in the longer rows
                // and 2, 4 up to 10 in the shorter ones, which places each short row's stars
                // between those above. Rows lie at tenths, 1 to 9, so the margins at top and
                // bottom match.
                float x = cw / 12 * (row % 2 == 0 ? 1 + col * 2 : 2 + col * 2);
                float y = ch / 10 * (row + 1);
                using var s = Sk.Star(x, y, r, r * 0.4f);
                Sk.FillPath(c, s, SKColors.White);
            }
        }
    }
}
