using System.Globalization;
using Pemberloo.Engine;
using Raylib_cs;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Draws chosen frames four times and compares the pictures in the log ("Canvas check: ..."): every canvas
/// graphic whole and every quad with its texture's own filter; then with the nearest sampler where a quad maps
/// texel for pixel (not one pixel may change); then also with what later opaque graphics hide left out (the
/// pieces around a hole interpolate their texture coordinates from corners of their own, which can round a
/// bilinear weight one step apart: a level in a few pixels); then with the nearest sampler on every canvas
/// quad (which does change the pictures of stretched or shrunk ones: the check can see a sampling change).
/// </summary>
internal sealed unsafe class CanvasCheck(string folder, int everyFrames = 60) : FrameCheck(folder, everyFrames)
{
    /// <summary>
    /// Draws the frame through <paramref name="draw"/> (answer: screen areas sampled nearest and left out as hidden)
    /// the four ways and compares them.
    /// </summary>
    public void Run(Func<(double Nearest, double Hidden)> draw)
    {
        var enabled = NearestSampler.Enabled;
        var cut = CanvasPass.CutHidden;
        Raylib_cs.Image own = default, sampled = default, chosen = default, everywhere = default;
        try
        {
            NearestSampler.Enabled = false;
            CanvasPass.CutHidden = false;
            draw();
            own = Raylib.LoadImageFromScreen();
            NearestSampler.Enabled = true;
            var (nearest, _) = draw();
            sampled = Raylib.LoadImageFromScreen();
            CanvasPass.CutHidden = true;
            var (_, hidden) = draw();
            chosen = Raylib.LoadImageFromScreen();
            NearestSampler.Everywhere = true;
            draw();
            everywhere = Raylib.LoadImageFromScreen();
            NearestSampler.Everywhere = false;

            var (differ, worst, _, n) = Compare(own, sampled);
            var (cutDiffer, cutWorst, _, _) = Compare(own, chosen);
            var (forced, _, _, _) = Compare(own, everywhere);
            Debug.Log(string.Create(CultureInfo.InvariantCulture,
                $"Canvas check: frame {Frame}, nearest sampling: {differ} of {n} pixels differ (largest difference {worst}), {nearest:F2} screen areas sampled nearest; hidden parts left out too: {cutDiffer} differ (largest difference {cutWorst}), {hidden:F2} screen areas left out; with every quad nearest {forced} pixels differ."));
            var name = Frame.ToString(CultureInfo.InvariantCulture);
            Raylib.ExportImage(own, Path.Combine(Folder, $"whole-{name}.png"));
            Raylib.ExportImage(chosen, Path.Combine(Folder, $"cut-{name}.png"));
        }
        finally
        {
            NearestSampler.Enabled = enabled;
            CanvasPass.CutHidden = cut;
            NearestSampler.Everywhere = false;
            if (own.Data != null) Raylib.UnloadImage(own);
            if (sampled.Data != null) Raylib.UnloadImage(sampled);
            if (chosen.Data != null) Raylib.UnloadImage(chosen);
            if (everywhere.Data != null) Raylib.UnloadImage(everywhere);
        }
    }
}
