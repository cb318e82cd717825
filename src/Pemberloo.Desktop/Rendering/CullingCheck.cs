using System.Globalization;
using Pemberloo.Engine;
using Raylib_cs;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Draws chosen frames twice, everything and then only what the cameras see, reads both pictures
/// back, saves them and logs how many pixels differ ("Culling check: ..."): what culling leaves
/// out must never have been visible.
/// </summary>
internal sealed unsafe class CullingCheck
{
    private readonly string _folder;
    private readonly int _every;
    private int _frame;

    public CullingCheck(string folder, int everyFrames = 90)
    {
        _folder = folder;
        _every = Math.Max(2, everyFrames);
        Directory.CreateDirectory(folder);
    }

    /// <summary>Counts a frame; true on the frames to check.</summary>
    public bool Due() => ++_frame % _every == 0;

    /// <summary>Draws the frame both ways through <paramref name="draw"/> (argument: culling on) and compares the back buffers.</summary>
    public void Run(Func<bool, int> draw)
    {
        var drawnAll = draw(false);
        var full = Raylib.LoadImageFromScreen();
        var drawnSeen = draw(true);
        var culled = Raylib.LoadImageFromScreen();
        try
        {
            var n = full.Width * full.Height;
            var a = (byte*)full.Data;
            var b = (byte*)culled.Data;
            var differ = 0;
            var worst = 0;
            for (var i = 0; i < n; i++)
            {
                var d = 0;
                for (var k = 0; k < 3; k++) d = Math.Max(d, Math.Abs(a[i * 4 + k] - b[i * 4 + k]));
                if (d > 0) differ++;
                worst = Math.Max(worst, d);
            }
            var name = _frame.ToString(CultureInfo.InvariantCulture);
            Raylib.ExportImage(full, Path.Combine(_folder, $"all-{name}.png"));
            Raylib.ExportImage(culled, Path.Combine(_folder, $"culled-{name}.png"));
            Debug.Log(string.Create(CultureInfo.InvariantCulture,
                $"Culling check: frame {_frame}, {differ} of {n} pixels differ (largest difference {worst}), drawn {drawnSeen} of {drawnAll}."));
        }
        finally
        {
            Raylib.UnloadImage(full);
            Raylib.UnloadImage(culled);
        }
    }
}
