using System.Globalization;
using Pemberloo.Engine;
using Raylib_cs;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Draws chosen frames three times and compares the pictures in the log ("Canvas check: ..."): every canvas
/// graphic whole and every quad with its texture's own filter; then with what later opaque graphics hide left
/// out and the nearest sampler where a quad maps texel for pixel (not one pixel may change); then with the
/// nearest sampler on every canvas quad (which does change the pictures of stretched or shrunk ones: the
/// check can see a sampling change).
/// </summary>
internal sealed unsafe class CanvasCheck
{
    private readonly string _folder;
    private readonly int _every;
    private int _frame;

    public CanvasCheck(string folder, int everyFrames = 60)
    {
        _folder = folder;
        _every = Math.Max(2, everyFrames);
        Directory.CreateDirectory(folder);
    }

    /// <summary>Counts a frame; true on the frames to check.</summary>
    public bool Due() => ++_frame % _every == 0;

    /// <summary>
    /// Draws the frame through <paramref name="draw"/> (answer: screen areas sampled nearest and left out as hidden)
    /// the three ways and compares them.
    /// </summary>
    public void Run(Func<(double Nearest, double Hidden)> draw)
    {
        var enabled = NearestSampler.Enabled;
        var cut = CanvasPass.CutHidden;
        Raylib_cs.Image own = default, chosen = default, everywhere = default;
        try
        {
            NearestSampler.Enabled = false;
            CanvasPass.CutHidden = false;
            draw();
            own = Raylib.LoadImageFromScreen();
            NearestSampler.Enabled = true;
            CanvasPass.CutHidden = true;
            var (nearest, hidden) = draw();
            chosen = Raylib.LoadImageFromScreen();
            NearestSampler.Everywhere = true;
            draw();
            everywhere = Raylib.LoadImageFromScreen();
            NearestSampler.Everywhere = false;

            var (differ, worst, n) = Compare(own, chosen);
            var (forced, _, _) = Compare(own, everywhere);
            Debug.Log(string.Create(CultureInfo.InvariantCulture,
                $"Canvas check: frame {_frame}, {differ} of {n} pixels differ (largest difference {worst}), {nearest:F2} screen areas sampled nearest, {hidden:F2} left out under opaque graphics; with every quad nearest {forced} pixels differ."));
            var name = _frame.ToString(CultureInfo.InvariantCulture);
            Raylib.ExportImage(own, Path.Combine(_folder, $"whole-{name}.png"));
            Raylib.ExportImage(chosen, Path.Combine(_folder, $"cut-{name}.png"));
        }
        finally
        {
            NearestSampler.Enabled = enabled;
            CanvasPass.CutHidden = cut;
            NearestSampler.Everywhere = false;
            if (own.Data != null) Raylib.UnloadImage(own);
            if (chosen.Data != null) Raylib.UnloadImage(chosen);
            if (everywhere.Data != null) Raylib.UnloadImage(everywhere);
        }
    }

    private static (int Differ, int Worst, int Pixels) Compare(Raylib_cs.Image a, Raylib_cs.Image b)
    {
        var n = a.Width * a.Height;
        var pa = (byte*)a.Data;
        var pb = (byte*)b.Data;
        int differ = 0, worst = 0;
        for (var i = 0; i < n; i++)
        {
            var d = 0;
            for (var k = 0; k < 3; k++) d = Math.Max(d, Math.Abs(pa[i * 4 + k] - pb[i * 4 + k]));
            if (d > 0) differ++;
            worst = Math.Max(worst, d);
        }
        return (differ, worst, n);
    }
}
