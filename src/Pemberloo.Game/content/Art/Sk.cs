/*
 * Turns shapes and colours into SkiaSharp drawing calls for the painters. The path helpers funnel
 * through Path, which builds the shape and returns it, so the caller owns each returned path,
 * paint or font and must dispose it. The fill, stroke and glow helpers draw on the given canvas,
 * create their paints and shaders per call and dispose them before returning. Colour helpers
 * return new values and leave their input alone. The one piece of shared state is the lazily
 * loaded typeface.
 */
using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>Small drawing helpers shared by the painters: colours, paths, fills, glows, sparkles, text.</summary>
internal static class Sk
{
    public const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>
    /// Loaded on first use and then kept. A missing file, or one that FromFile answers with null,
    /// falls back to the default typeface, so text still draws but its widths may differ.
    /// </summary>
    static readonly Lazy<SKTypeface> BoldFace = new(() =>
        (File.Exists(FontPath) ? SKTypeface.FromFile(FontPath) : null) ?? SKTypeface.Default);

    /// <summary>The bold typeface of the pictures' texts (shared, immutable, kept for the process).</summary>
    public static SKTypeface Bold => BoldFace.Value;

    // ---- colours ----

    public static SKColor ToSk(this ArtColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Each cast keeps the low eight bits, so 0x2EDB1C gives 46, 219, 28. Anything in the top byte
    /// is dropped and the colour is opaque.
    /// </summary>
    public static SKColor Rgb(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>
    /// Blends each channel separately, alpha included. Adding 0.5 before the truncating cast rounds
    /// to nearest: 0 to 255 at t 0.35 gives 89.25, then 89.75, stored as 89.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t + 0.5f),
            (byte)(a.Green + (b.Green - a.Green) * t + 0.5f),
            (byte)(a.Blue + (b.Blue - a.Blue) * t + 0.5f),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t + 0.5f));
    }

    /// <summary>
    /// The white target carries the alpha of c, so blending changes the tone and leaves the
    /// transparency as it was.
    /// </summary>
    public static SKColor Lighten(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    /// <summary>Darkens towards a cool violet rather than black, the usual cel-shading shadow tone.</summary>
    public static SKColor Shade(SKColor c, float t) => Mix(c, new SKColor(0x2A, 0x1C, 0x4A, c.Alpha), t);

    public static SKColor Darken(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);

    /// <summary>
    /// Replaces the alpha instead of scaling it, so a caller wanting to fade an already translucent
    /// colour must multiply in its current alpha first, as Sparkle does. The clamp is needed
    /// because 1 gives 255.5.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255 + 0.5f, 0, 255));

    /// <summary>
    /// The double modulo wraps negative hues too: -30 becomes 330. Saturation and value are given
    /// as 0 to 1 and scaled to percent; alpha is truncated without clamping, so keep it within 0 to
    /// 1.
    /// </summary>
    public static SKColor Hsv(float h, float s, float v, float a = 1) =>
        SKColor.FromHsv(((h % 360) + 360) % 360, s * 100, v * 100, (byte)(a * 255));

    // ---- paints ----

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    /// <summary>
    /// A stroke is centred on its path, so half the width falls on each side. Shapes near a
    /// picture's edge need that half as margin.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float width, bool round = true) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = round ? SKStrokeCap.Round : SKStrokeCap.Butt,
        StrokeJoin = round ? SKStrokeJoin.Round : SKStrokeJoin.Miter,
    };

    // ---- paths ----

    public static SKPath Path(Action<SKPathBuilder> build)
    {
        using var b = new SKPathBuilder();
        build(b);
        // Detach hands the finished path to the caller, so disposing the builder afterwards does
        // not affect it.
        return b.Detach();
    }

    public static SKPath Circle(float x, float y, float r) => Path(b => b.AddCircle(x, y, r, SKPathDirection.Clockwise));

    public static SKPath Oval(SKRect r) => Path(b => b.AddOval(r, SKPathDirection.Clockwise));

    public static SKPath RoundRect(SKRect r, float radius) =>
        Path(b => b.AddRoundRect(r, radius, radius, SKPathDirection.Clockwise));

    public static SKPath Polygon(params SKPoint[] points) => Path(b => b.AddPoly(points, true));

    /// <summary>A star of <paramref name="points"/> tips; rotation 0 puts a tip straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = 0)
    {
        var pts = new SKPoint[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Tips and notches alternate every 180 / points degrees. With five points and no
            // rotation, i = 0 is a tip at -90 degrees, which is up because y grows downwards, and
            // i = 1 is a notch at -54.
            double a = (rotationDeg - 90 + i * 180.0 / points) * Math.PI / 180;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>A four-pointed sparkle with concave sides.</summary>
    public static SKPath SparklePath(float x, float y, float size) => Path(b =>
    {
        b.MoveTo(x, y - size);
        // The control points sit only 12% of the size from the centre, which pulls each side
        // inwards between two tips.
        b.QuadTo(x + size * 0.12f, y - size * 0.12f, x + size, y);
        b.QuadTo(x + size * 0.12f, y + size * 0.12f, x, y + size);
        b.QuadTo(x - size * 0.12f, y + size * 0.12f, x - size, y);
        b.QuadTo(x - size * 0.12f, y - size * 0.12f, x, y - size);
        b.Close();
    });

    /// <summary>A closed smooth curve through the points (Catmull-Rom turned into cubic segments).</summary>
    public static SKPath SmoothClosed(IReadOnlyList<SKPoint> p, float tension = 1f) => Path(b =>
    {
        int n = p.Count;
        // Needs at least one point; an empty list fails here.
        b.MoveTo(p[0]);
        for (int i = 0; i < n; i++)
        {
            // Indices wrap so the curve closes without a seam. With four points, i = 0 uses points
            // 3, 0, 1 and 2, and adding n keeps the first index from going negative.
            SKPoint p0 = p[(i - 1 + n) % n], p1 = p[i], p2 = p[(i + 1) % n], p3 = p[(i + 2) % n];
            // At tension 1 this is the usual one sixth of Catmull-Rom. At 0 the control points
            // fall on the end points and the sides become straight.
            float k = tension / 6f;
            b.CubicTo(p1.X + (p2.X - p0.X) * k, p1.Y + (p2.Y - p0.Y) * k,
                      p2.X - (p3.X - p1.X) * k, p2.Y - (p3.Y - p1.Y) * k, p2.X, p2.Y);
        }
        b.Close();
    });

    // ---- fills ----

    public static void FillPath(SKCanvas c, SKPath path, SKColor color)
    {
        using var p = Fill(color);
        c.DrawPath(path, p);
    }

    public static void StrokePath(SKCanvas c, SKPath path, SKColor color, float width)
    {
        using var p = Stroke(color, width);
        c.DrawPath(path, p);
    }

    public static void FillLinear(SKCanvas c, SKPath path, SKPoint from, SKPoint to, SKColor[] colors, float[]? stops = null)
    {
        // Null stops spread the colours evenly, and Clamp extends the end colours beyond from and
        // to. Given stops must match the colours in number.
        using var shader = SKShader.CreateLinearGradient(from, to, colors, stops, SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(path, p);
    }

    public static void FillRadial(SKCanvas c, SKPath path, SKPoint centre, float radius, SKColor[] colors, float[]? stops = null)
    {
        using var shader = SKShader.CreateRadialGradient(centre, radius, colors, stops, SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(path, p);
    }

    public static void FillRectLinear(SKCanvas c, SKRect r, SKPoint from, SKPoint to, SKColor[] colors, float[]? stops = null)
    {
        using var shader = SKShader.CreateLinearGradient(from, to, colors, stops, SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawRect(r, p);
    }

    public static void FillCircle(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var p = Fill(color);
        c.DrawCircle(x, y, r, p);
    }

    /// <summary>A soft round glow fading from <paramref name="color"/> at the centre to nothing at <paramref name="r"/>.</summary>
    public static void Glow(SKCanvas c, float x, float y, float r, SKColor color, float core = 0f)
    {
        // Full colour holds out to core, drops to 35% of its alpha, then reaches zero at the rim.
        // Core 0.25 gives stops 0, 0.25, 0.5625 and 1. Keep core below about 0.81, or the third
        // stop no longer lies after the second.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r,
            new[] { color, color, Alpha(color, color.Alpha / 255f * 0.35f), color.WithAlpha(0) },
            new[] { 0f, core, (1 + core) * 0.45f, 1f }, SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawCircle(x, y, r, p);
    }

    /// <summary>A four-pointed sparkle with a small glow around its centre.</summary>
    public static void Sparkle(SKCanvas c, float x, float y, float size, SKColor color)
    {
        // The glow goes first so that the crisp shape and its white centre stay on top. Its alpha
        // is scaled by the colour's own: 128 becomes 70.
        Glow(c, x, y, size * 0.9f, Alpha(color, 0.55f * color.Alpha / 255f));
        using var path = SparklePath(x, y, size);
        FillPath(c, path, color);
        FillCircle(c, x, y, size * 0.12f, new SKColor(255, 255, 255, color.Alpha));
    }

    /// <summary>Draws the path blurred (a soft shadow or glow) with the given colour.</summary>
    public static void SoftFill(SKCanvas c, SKPath path, SKColor color, float sigma)
    {
        // The blur spreads beyond the path, so leave room around it on the canvas, and draw it
        // before the shape it belongs to.
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        using var p = new SKPaint { IsAntialias = true, Color = color, MaskFilter = blur };
        c.DrawPath(path, p);
    }

    // ---- text ----

    public static SKFont Font(float size) => new(Bold, size) { Edging = SKFontEdging.Antialias, Subpixel = true };

    /// <summary>Centred text with an outline of <paramref name="outlineWidth"/> drawn under the fill.</summary>
    public static void OutlinedText(SKCanvas c, string text, float x, float y, float size, SKColor fill, SKColor outline, float outlineWidth)
    {
        using var font = Font(size);
        // The outline straddles the glyph edges and the fill then covers its inner half, so an
        // opaque fill leaves about half of outlineWidth visible. Zero or less skips the outline.
        // The y coordinate is the text's baseline.
        if (outlineWidth > 0)
        {
            using var o = Stroke(outline, outlineWidth);
            c.DrawText(text, x, y, SKTextAlign.Center, font, o);
        }
        using var f = Fill(fill);
        c.DrawText(text, x, y, SKTextAlign.Center, font, f);
    }
}
