/*
 * Paints two textures in code, one pixel at a time, and keeps each in a static field, so the first
 * call to Face or Backdrop pays for the painting and later calls return the same object. Each
 * hands Paint a colour function of the pixel's position and the picture's size, and Paint packs
 * the results into bytes.
 */
namespace Pemberloo.Game.Scenes;

/// <summary>Small painted textures of the pack: its printed face and the stage's backdrop.</summary>
internal static class PackArt
{
    private static Texture2D? _face, _backdrop;

    /// <summary>The pack's printed face: a violet-to-pink gradient, diagonal foil stripes and a gold emblem.</summary>
    public static Texture2D Face() => _face ??= Paint("pack.face", 256, 320, (x, y, w, h) =>
    {
        var t = (float)y / h;
        var r = Mathf.Lerp(236f, 120f, t);
        var g = Mathf.Lerp(90f, 50f, t);
        var b = Mathf.Lerp(170f, 210f, t);
        // Integer division cuts x + y into diagonal bands 22 wide and lightens the even ones: a
        // sum of 50 gives 2 and is lightened, 30 gives 1 and is not.
        if (((x + y) / 22) % 2 == 0) { r += 14f; g += 10f; b += 14f; }
        var dx = x - w / 2f;
        var dy = y - h * 0.42f;
        var d = MathF.Sqrt(dx * dx + dy * dy);
        if (d < 78f)
        {
            var rim = d > 68f;
            r = 255f;
            g = rim ? 230f : 196f;
            b = rim ? 140f : 60f;
            if (Star(dx, dy, 56f)) { r = 255f; g = 255f; b = 240f; }
        }
        if (y > h - 70 && y < h - 30) { r = 255f; g = 214f; b = 90f; }
        // Distance to the nearest border, 0 on the outermost pixels, so the frame is 6 pixels
        // wide. It comes last so that it also darkens the ends of the gold band.
        var edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
        if (edge < 6) { r *= 0.6f; g *= 0.6f; b *= 0.6f; }
        return (r, g, b);
    });

    /// <summary>A deep violet radial backdrop, light in the middle.</summary>
    public static Texture2D Backdrop() => _backdrop ??= Paint("pack.backdrop", 128, 170, (x, y, w, h) =>
    {
        var dx = (x - w / 2f) / w;
        var dy = (y - h * 0.55f) / h;
        // The factor 1.6 reaches full darkness at a scaled distance of 0.625; the clamp keeps the
        // corners beyond it at the darkest colour.
        var d = Mathf.Clamp01(MathF.Sqrt(dx * dx + dy * dy) * 1.6f);
        return (Mathf.Lerp(120f, 28f, d), Mathf.Lerp(70f, 14f, d), Mathf.Lerp(200f, 60f, d));
    });

    /// <summary>Inside a five-pointed star of outer radius <paramref name="radius"/>, point up.</summary>
    private static bool Star(float x, float y, float radius)
    {
        Span<Vector2> v = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Corners lie 36 degrees apart, starting at (0, -radius) and alternating between the
            // outer and inner radius.
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? radius : radius * 0.42f;
            v[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        var inside = false;
        // Even-odd test: each edge crossed to the right of the point flips the result. The first
        // comparison rejects horizontal edges, so the division never meets a zero height. Starting
        // j at 9 closes the outline.
        for (int i = 0, j = 9; i < 10; j = i++)
            if ((v[i].Y > y) != (v[j].Y > y) && x < (v[j].X - v[i].X) * (y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        return inside;
    }

    private static Texture2D Paint(string name, int w, int h, Func<int, int, int, int, (float r, float g, float b)> pixel)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var (r, g, b) = pixel(x, y, w, h);
                var i = (y * w + x) * 4;
                // Clamping comes before the cast so that a colour function may overshoot 255
                // without spoiling the byte; fractions are cut off.
                px[i] = (byte)Math.Clamp(r, 0f, 255f);
                px[i + 1] = (byte)Math.Clamp(g, 0f, 255f);
                px[i + 2] = (byte)Math.Clamp(b, 0f, 255f);
                px[i + 3] = 255;
            }
        return new Texture2D(name, w, h, px);
    }
}
