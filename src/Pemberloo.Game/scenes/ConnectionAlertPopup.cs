/*
 * Builds the full-screen connection alert and paints its signal symbol pixel by pixel. Build lays
 * the pieces out on a canvas of its own and returns that object still active. It wires no button,
 * so taking the alert down is left to whoever holds the returned object. The symbol comes from
 * Signal, which runs PaintSignal while the static field is null and hands the kept sprite to later
 * alerts.
 */
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Scenes;

/// <summary>The connection alert: a dimmed screen that swallows input and a panel with a crossed-out signal.</summary>
internal static class ConnectionAlertPopup
{
    public const string Title = "No Connection";
    public const string Message = "Pemberloo needs the internet.\nPlease check your connection —\nthe game resumes by itself once you are back online.";

    private static Sprite? _signal;

    public static GameObject Build()
    {
        SceneArt.Ensure(ArtGroup.Ui);
        // Order 90 ranks the alert above the course canvas (10) and the failed-ad notice (50).
        var canvas = Kit.ScreenCanvas(InternetConnectionChecker.AlertResource, sortingOrder: 90);
        var root = canvas.transform;
        var dim = Kit.Image(Kit.Fill("Dim", root), null, new Color(0.06f, 0.04f, 0.14f, 0.72f), raycast: true);
        dim.raycastTarget = true;

        var panel = Kit.At("Panel", root, Kit.Center, new Vector2(0f, 40f), new Vector2(880f, 820f));
        MapUi.Panel(panel);

        var ribbon = Kit.At("Ribbon", panel, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(720f, 150f));
        Kit.Image(ribbon, SceneArt.Sprite(ArtNames.Ribbon));
        Kit.Text(Kit.Fill("Title", ribbon, 10f), Title, 60f, Color.white);

        var disc = Kit.At("IconDisc", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 90f), new Vector2(260f, 260f));
        Kit.Image(disc, MapUi.Disc(), Kit.Rgb(238, 226, 255));
        // With 34 taken off each side, the 260-unit disc leaves 192 units, the size the symbol is
        // painted at.
        var icon = Kit.Image(Kit.Fill("Signal", disc, 34f), Signal());
        icon.preserveAspect = true;

        Kit.Text(Kit.At("Message", panel, new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(780f, 240f)), Message, 40f, MapUi.Ink);

        var waiting = Kit.At("Waiting", panel, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(600f, 90f));
        MapUi.SlicedImage(waiting, ArtNames.ProgressBack);
        Kit.Text(Kit.Fill("Label", waiting, 8f), "Waiting for the network…", 36f, Color.white, bold: false);
        return canvas.gameObject;
    }

    /// <summary>A signal symbol (three arcs and a dot) struck through with a red bar, 192 px, painted once.</summary>
    public static Sprite Signal() => _signal ??= Sprite.Create(PaintSignal(192));

    private static Texture2D PaintSignal(int size)
    {
        var px = new byte[size * size * 4];
        var cx = (size - 1) / 2f;
        // Height of the dot above the bottom edge. At 192 px it is 42.24, and the widest arc ends
        // 126.72 + 8.64 px higher, at 177.6, still inside the texture.
        var cy = size * 0.22f;
        var ink = Kit.Rgb(92, 64, 150);
        var red = Kit.Rgb(226, 48, 64);
        float[] radii = [size * 0.26f, size * 0.46f, size * 0.66f];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Texture rows run from the top: the dot sits low and the arcs open upwards.
                float dx = x - cx, dy = size - 1 - y - cy;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Coverage from 0 to 1. The added 0.5 fades each edge over one pixel: 9 px off an
                // arc's radius gives 8.64 − 9 + 0.5 = 0.14.
                var arcs = 0f;
                if (dy >= 0f && MathF.Atan2(dy, MathF.Abs(dx) + 1e-4f) > MathF.PI / 4f)
                    foreach (var r in radii)
                        arcs = MathF.Max(arcs, Mathf.Clamp01(size * 0.045f - MathF.Abs(d - r) + 0.5f));
                arcs = MathF.Max(arcs, Mathf.Clamp01(size * 0.07f - d + 0.5f));

                // The bar runs from the top left to the bottom right; a clear margin keeps the arcs off it.
                float bx = x / (float)size, by = y / (float)size;
                // Distance in pixels to the line bx + by = 1. Pixel (96, 106) gives 0.052 / √2 ×
                // 192, about 7.1, within the bar's half-width of 10.56.
                var fromBar = MathF.Abs(bx + by - 1f) / MathF.Sqrt(2f) * size;
                var inSpan = bx is > 0.1f and < 0.9f;
                var bar = inSpan ? Mathf.Clamp01(size * 0.055f - fromBar + 0.5f) : 0f;
                var margin = inSpan ? Mathf.Clamp01(size * 0.1f - fromBar + 0.5f) : 0f;
                arcs *= 1f - margin;

                var alpha = bar + arcs * (1f - bar);
                var i = (y * size + x) * 4;
                // Skipped pixels keep their zero bytes, and the division below never sees a zero
                // alpha.
                if (alpha <= 0f) continue;
                // The ink's share of the colour. The margin clears the arcs wherever the bar has
                // coverage, so at 192 px this is 0 or 1.
                var w = arcs * (1f - bar) / alpha;
                px[i] = (byte)(255f * (red.r * (1f - w) + ink.r * w));
                px[i + 1] = (byte)(255f * (red.g * (1f - w) + ink.g * w));
                px[i + 2] = (byte)(255f * (red.b * (1f - w) + ink.b * w));
                px[i + 3] = (byte)(255f * Mathf.Clamp01(alpha));
            }
        return new Texture2D("ui.signal.off", size, size, px);
    }
}
