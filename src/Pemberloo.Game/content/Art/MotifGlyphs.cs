/*
 * Paints one small vector symbol on a canvas, picked by motif, centred on (x, y) and sized by r.
 * Control enters through Draw, which hands the same canvas, centre, size and colour to one private
 * method per shape, or fills a path supplied by Sk. The shapes are built as fractions of r with y
 * growing downwards, so a glyph scales as a whole. No state is kept between calls, and a method
 * that rotates the canvas saves and restores it, so callers can stamp glyphs in a loop.
 */
using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>One small symbol per motif, for patterns on backgrounds and cloth.</summary>
internal static class MotifGlyphs
{
    /// <summary>
    /// r is a nominal radius, not a hard bound: the lantern tassel reaches 1.2 r below the centre.
    /// Callers that need a strict edge must clip, as OutfitPainter.PatternOn does. A motif without
    /// a case draws nothing and raises no error.
    /// </summary>
    public static void Draw(SKCanvas c, Motif motif, float x, float y, float r, SKColor color)
    {
        switch (motif)
        {
            case Motif.Mugunghwa: Petals(c, x, y, r, color, 5, notched: false); break;
            case Motif.Sakura: Petals(c, x, y, r, color, 5, notched: true); break;
            case Motif.Lantern: Lantern(c, x, y, r, color); break;
            case Motif.Lotus: Lotus(c, x, y, r, color); break;
            case Motif.Mandala: Rosette(c, x, y, r, color); break;
            case Motif.Pyramid: Pyramid(c, x, y, r, color); break;
            // The motif and the shape need not share a name: Column is drawn as a leafy sprig, and
            // Eiffel as a fleur.
            case Motif.Column: Sprig(c, x, y, r, color); break;
            case Motif.Eiffel: Fleur(c, x, y, r, color); break;
            case Motif.Palm: TropicalLeaf(c, x, y, r, color); break;
            case Motif.Liberty: using (var s = Sk.Star(x, y, r, r * 0.45f)) Sk.FillPath(c, s, color); break;
            case Motif.Aurora: Snowflake(c, x, y, r, color); break;
            case Motif.Nebula: using (var s = Sk.SparklePath(x, y, r)) Sk.FillPath(c, s, color); break;
            case Motif.Solstice: Sun(c, x, y, r, color); break;
        }
    }

    /// <summary>
    /// Builds the petals as closed loops from the centre, then fills them together. Because it is
    /// one fill, a translucent colour is blended at most once per pixel, even where neighbouring
    /// petals overlap.
    /// </summary>
    static void Petals(SKCanvas c, float x, float y, float r, SKColor color, int count, bool notched)
    {
        using var path = Sk.Path(b =>
        {
            for (int i = 0; i < count; i++)
            {
                // Subtracting 90 degrees points the first petal up. With count 5 the petals sit at
                // -90, -18, 54, 126 and 198 degrees, and w is about 0.53 radians, 85% of half a
                // petal's share of the circle.
                float a = (i * 360f / count - 90) * MathF.PI / 180, w = MathF.PI / count * 0.85f;
                SKPoint P(float ang, float rad) => new(x + rad * MathF.Cos(ang), y + rad * MathF.Sin(ang));
                b.MoveTo(x, y);
                b.QuadTo(P(a - w * 1.4f, r * 0.9f), P(a - w * 0.4f, r));
                // A notched petal dips to 0.78 r between two corners at r. A plain one bulges past
                // r instead, to about 1.06 r, since a quadratic curve gets just halfway to its
                // control point.
                if (notched) b.LineTo(P(a, r * 0.78f));
                else b.QuadTo(P(a, r * 1.15f), P(a + w * 0.4f, r));
                if (notched) b.LineTo(P(a + w * 0.4f, r));
                b.QuadTo(P(a + w * 1.4f, r * 0.9f), new SKPoint(x, y));
                b.Close();
            }
        });
        Sk.FillPath(c, path, color);
        // The centre dot takes a shade of the petal colour so that it stands out. The incoming
        // alpha is passed on as a fraction, for example 191 / 255 = 0.75, to keep the dot in step
        // with translucent petals.
        Sk.FillCircle(c, x, y, r * 0.18f, Sk.Alpha(Sk.Shade(color, 0.4f), color.Alpha / 255f));
    }

    static void Lantern(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var body = Sk.Oval(new SKRect(x - r * 0.8f, y - r * 0.62f, x + r * 0.8f, y + r * 0.62f));
        Sk.FillPath(c, body, color);
        // The caps start at 0.55 r, inside the body's 0.62 r half height, so no gap shows between
        // them. They are filled after the body and therefore cover its ends.
        using var caps = Sk.Path(b =>
        {
            b.AddRect(new SKRect(x - r * 0.35f, y - r * 0.78f, x + r * 0.35f, y - r * 0.55f), SKPathDirection.Clockwise);
            b.AddRect(new SKRect(x - r * 0.35f, y + r * 0.55f, x + r * 0.35f, y + r * 0.78f), SKPathDirection.Clockwise);
            b.MoveTo(x, y + r * 0.78f); b.LineTo(x + r * 0.12f, y + r * 1.2f); b.LineTo(x - r * 0.12f, y + r * 1.2f); b.Close();
        });
        Sk.FillPath(c, caps, Sk.Shade(color, 0.3f));
        // The floor of 1 keeps the ribs visible on small glyphs: at r = 8 the scaled width would
        // be 0.64. It takes effect below r = 12.5.
        using var rib = Sk.Stroke(Sk.Alpha(Sk.Shade(color, 0.35f), color.Alpha / 255f), Math.Max(1, r * 0.08f));
        c.DrawLine(x, y - r * 0.6f, x, y + r * 0.6f, rib);
        using var ribs = Sk.Path(b =>
        {
            b.AddOval(new SKRect(x - r * 0.4f, y - r * 0.6f, x + r * 0.4f, y + r * 0.6f), SKPathDirection.Clockwise);
        });
        c.DrawPath(ribs, rib);
    }

    static void Lotus(SKCanvas c, float x, float y, float r, SKColor color)
    {
        // Each tuple holds the sideways offset, height and width of a petal as fractions of r. The
        // middle petal comes last so that it lies over the two side ones.
        foreach (var (dx, h, w) in new[] { (-0.55f, 0.7f, 0.35f), (0.55f, 0.7f, 0.35f), (0f, 1f, 0.38f) })
        {
            using var petal = Sk.Path(b =>
            {
                float px = x + dx * r;
                b.MoveTo(px, y + r * 0.4f);
                // The tip leans outwards by a further 0.3 of the offset: a side petal rooted at
                // -0.55 r ends at about -0.72 r, while the middle one stays upright.
                b.QuadTo(px - w * r * 1.4f, y - h * r * 0.2f, px + dx * r * 0.3f, y - h * r);
                b.QuadTo(px + w * r * 1.4f, y - h * r * 0.2f, px, y + r * 0.4f);
                b.Close();
            });
            Sk.FillPath(c, petal, color);
        }
        // The path is left open because it is stroked as a shallow arc, whose lowest point is 0.6
        // r below the centre.
        using var bowl = Sk.Path(b => { b.MoveTo(x - r, y + r * 0.3f); b.QuadTo(x, y + r * 0.9f, x + r, y + r * 0.3f); });
        Sk.StrokePath(c, bowl, color, Math.Max(1, r * 0.14f));
    }

    /// <summary>
    /// Eight discs of radius 0.22 r sit on a circle of 0.7 r, so the glyph ends at 0.92 r. Their
    /// centres are about 0.54 r apart, which leaves a small gap between neighbours.
    /// </summary>
    static void Rosette(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var ring = Sk.Circle(x, y, r * 0.45f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            using var petal = Sk.Oval(new SKRect(x + r * 0.7f * MathF.Cos(a) - r * 0.22f, y + r * 0.7f * MathF.Sin(a) - r * 0.22f,
                                                 x + r * 0.7f * MathF.Cos(a) + r * 0.22f, y + r * 0.7f * MathF.Sin(a) + r * 0.22f));
            Sk.FillPath(c, petal, color);
        }
        // The ring is stroked after the discs. At larger sizes its outer edge is at 0.51 r, just
        // past the discs' inner edge at 0.48 r, which ties the parts together.
        Sk.StrokePath(c, ring, color, Math.Max(1, r * 0.12f));
        Sk.FillCircle(c, x, y, r * 0.2f, color);
    }

    static void Pyramid(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var left = Sk.Polygon(new(x, y - r), new(x - r, y + r * 0.7f), new(x + r * 0.15f, y + r * 0.7f));
        // Both faces share the edge from the apex to x + 0.15 r. That off-centre edge and the
        // darker right face give the solid look, so move the shared points together.
        using var right = Sk.Polygon(new(x, y - r), new(x + r * 0.15f, y + r * 0.7f), new(x + r, y + r * 0.7f));
        Sk.FillPath(c, left, color);
        Sk.FillPath(c, right, Sk.Shade(color, 0.25f));
    }

    static void Sprig(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var stem = Sk.Path(b => { b.MoveTo(x - r, y + r * 0.6f); b.QuadTo(x, y, x + r, y - r * 0.6f); });
        Sk.StrokePath(c, stem, color, Math.Max(1, r * 0.1f));
        for (int i = 0; i < 3; i++)
        {
            // The stem's control point is the midpoint of its ends, so the stem is really straight
            // and this linear formula lands on it. For t = 0.25 the leaf pair sits at (x - 0.5 r,
            // y + 0.3 r).
            float t = 0.25f + i * 0.28f, px = x - r + 2 * r * t, py = y + r * 0.6f - 1.2f * r * t;
            foreach (int side in new[] { -1, 1 })
            {
                c.Save();
                // Turning about the leaf's base keeps it attached to the stem. The stem rises at
                // roughly 30 degrees, so the two sides come out at -85 and 25 degrees. Without the
                // restore below, the turns would add up from leaf to leaf.
                c.RotateDegrees(-30 + side * 55, px, py);
                using var leaf = Sk.Oval(new SKRect(px, py - r * 0.14f, px + r * 0.6f, py + r * 0.14f));
                Sk.FillPath(c, leaf, color);
                c.Restore();
            }
        }
    }

    /// <summary>
    /// Joins a centre petal, two mirrored side curls, a cross band and a pointed foot in one path,
    /// so overlaps do not blend twice with a translucent colour. Change a left curl point and its
    /// right twin together.
    /// </summary>
    static void Fleur(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var path = Sk.Path(b =>
        {
            b.MoveTo(x, y - r);
            b.CubicTo(x + r * 0.45f, y - r * 0.5f, x + r * 0.3f, y, x, y + r * 0.2f);
            b.CubicTo(x - r * 0.3f, y, x - r * 0.45f, y - r * 0.5f, x, y - r);
            b.Close();
            b.MoveTo(x - r * 0.1f, y);
            b.CubicTo(x - r * 0.5f, y - r * 0.6f, x - r * 1.1f, y - r * 0.2f, x - r * 0.7f, y + r * 0.3f);
            b.CubicTo(x - r * 0.9f, y - r * 0.05f, x - r * 0.5f, y - r * 0.1f, x - r * 0.1f, y + r * 0.3f);
            b.Close();
            b.MoveTo(x + r * 0.1f, y);
            b.CubicTo(x + r * 0.5f, y - r * 0.6f, x + r * 1.1f, y - r * 0.2f, x + r * 0.7f, y + r * 0.3f);
            b.CubicTo(x + r * 0.9f, y - r * 0.05f, x + r * 0.5f, y - r * 0.1f, x + r * 0.1f, y + r * 0.3f);
            b.Close();
            b.AddRect(new SKRect(x - r * 0.45f, y + r * 0.25f, x + r * 0.45f, y + r * 0.42f), SKPathDirection.Clockwise);
            b.MoveTo(x - r * 0.12f, y + r * 0.4f); b.LineTo(x, y + r); b.LineTo(x + r * 0.12f, y + r * 0.4f); b.Close();
        });
        Sk.FillPath(c, path, color);
    }

    static void TropicalLeaf(SKCanvas c, float x, float y, float r, SKColor color)
    {
        c.Save();
        // Tilts leaf and veins together about the glyph centre, so the points below can describe
        // an upright leaf.
        c.RotateDegrees(-35, x, y);
        using var leaf = Sk.Path(b =>
        {
            b.MoveTo(x, y + r);
            b.CubicTo(x - r * 1.1f, y + r * 0.2f, x - r * 0.6f, y - r * 0.9f, x, y - r);
            b.CubicTo(x + r * 0.6f, y - r * 0.9f, x + r * 1.1f, y + r * 0.2f, x, y + r);
            b.Close();
        });
        Sk.FillPath(c, leaf, color);
        using var vein = Sk.Stroke(Sk.Alpha(Sk.Shade(color, 0.4f), color.Alpha / 255f), Math.Max(1, r * 0.08f));
        c.DrawLine(x, y + r, x, y - r * 0.8f, vein);
        // Five pairs of side veins leave the midrib between 0.6 r above and 0.6 r below the
        // centre, each rising by 0.25 r towards the edge.
        for (int i = -2; i <= 2; i++)
        {
            c.DrawLine(x, y + i * r * 0.3f, x - r * 0.55f, y + i * r * 0.3f - r * 0.25f, vein);
            c.DrawLine(x, y + i * r * 0.3f, x + r * 0.55f, y + i * r * 0.3f - r * 0.25f, vein);
        }
        c.Restore();
    }

    static void Snowflake(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var p = Sk.Stroke(color, Math.Max(1.2f, r * 0.13f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3, ca = MathF.Cos(a), sa = MathF.Sin(a);
            c.DrawLine(x, y, x + r * ca, y + r * sa, p);
            float bx = x + r * 0.55f * ca, by = y + r * 0.55f * sa;
            // The two twigs leave the arm at 0.55 r, turned by 0.6 radians, about 34 degrees, to
            // either side.
            foreach (float side in new[] { -0.6f, 0.6f })
                c.DrawLine(bx, by, bx + r * 0.3f * MathF.Cos(a + side), by + r * 0.3f * MathF.Sin(a + side), p);
        }
    }

    static void Sun(SKCanvas c, float x, float y, float r, SKColor color)
    {
        Sk.FillCircle(c, x, y, r * 0.5f, color);
        using var p = Sk.Stroke(color, Math.Max(1.2f, r * 0.14f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // Rays start at 0.68 r, clear of the disc's edge at 0.5 r, so the gap keeps the sun
            // from reading as a spiked ball.
            c.DrawLine(x + r * 0.68f * MathF.Cos(a), y + r * 0.68f * MathF.Sin(a), x + r * MathF.Cos(a), y + r * MathF.Sin(a), p);
        }
    }
}
