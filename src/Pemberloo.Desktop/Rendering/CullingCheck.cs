using System.Globalization;
using Pemberloo.Engine;
using Raylib_cs;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Draws chosen frames three times, reads the pictures back, saves them and compares them in the log:
/// everything at full detail, with whole meshes in place of those cut down to their seen faces, against
/// only what the cameras see at full detail ("Culling check: ...": what culling and the cut faces leave
/// out must never have been visible, not one pixel), and that against what the
/// cameras see with the coarser versions of small meshes and without the ones smaller than a pixel
/// ("Detail check: ...": a few pixels at the edges of far round things may differ).
/// </summary>
internal sealed class CullingCheck(string folder, int everyFrames = 90) : FrameCheck(folder, everyFrames)
{
    /// <summary>
    /// Draws the frame through <paramref name="draw"/> (arguments: culling on, detail levels on; answer:
    /// things and triangles drawn) everything at full detail, culled at full detail, and culled with
    /// detail levels, and compares the back buffers.
    /// </summary>
    public void Run(Func<bool, bool, (int Draws, long Triangles)> draw)
    {
        var all = draw(false, false);
        var full = Raylib.LoadImageFromScreen();
        var seen = draw(true, false);
        var culled = Raylib.LoadImageFromScreen();
        var detailed = draw(true, true);
        var levels = Raylib.LoadImageFromScreen();
        try
        {
            var name = Frame.ToString(CultureInfo.InvariantCulture);
            var (differ, worst, _, n) = Compare(full, culled);
            Debug.Log(string.Create(CultureInfo.InvariantCulture,
                $"Culling check: frame {Frame}, {differ} of {n} pixels differ (largest difference {worst}), drawn {seen.Draws} of {all.Draws}."));
            (differ, worst, var far, n) = Compare(culled, levels);
            Debug.Log(string.Create(CultureInfo.InvariantCulture,
                $"Detail check: frame {Frame}, {differ} of {n} pixels differ (largest difference {worst}, {far} by more than {Clear}), triangles {detailed.Triangles} of {seen.Triangles}."));
            Raylib.ExportImage(full, Path.Combine(Folder, $"all-{name}.png"));
            Raylib.ExportImage(culled, Path.Combine(Folder, $"culled-{name}.png"));
            Raylib.ExportImage(levels, Path.Combine(Folder, $"detail-{name}.png"));
        }
        finally
        {
            Raylib.UnloadImage(full);
            Raylib.UnloadImage(culled);
            Raylib.UnloadImage(levels);
        }
    }

    /// <summary>
    /// Draws the frame through <paramref name="draw"/> (argument: world labels in the sorted order, each in
    /// draws of its own; answer: text draws and labels drawn) that way and batched, and compares the back
    /// buffers ("Label check: ...": not one pixel may differ).
    /// </summary>
    public void RunLabels(Func<bool, (long TextDraws, long Labels)> draw)
    {
        var alone = draw(true);
        var apart = Raylib.LoadImageFromScreen();
        var batched = draw(false);
        var together = Raylib.LoadImageFromScreen();
        try
        {
            var name = Frame.ToString(CultureInfo.InvariantCulture);
            var (differ, worst, _, n) = Compare(apart, together);
            Debug.Log(string.Create(CultureInfo.InvariantCulture,
                $"Label check: frame {Frame}, {differ} of {n} pixels differ (largest difference {worst}), {batched.Labels} labels in {batched.TextDraws} text draws, {alone.TextDraws} one at a time."));
            Raylib.ExportImage(apart, Path.Combine(Folder, $"labels-apart-{name}.png"));
            Raylib.ExportImage(together, Path.Combine(Folder, $"labels-batched-{name}.png"));
        }
        finally
        {
            Raylib.UnloadImage(apart);
            Raylib.UnloadImage(together);
        }
    }
}
