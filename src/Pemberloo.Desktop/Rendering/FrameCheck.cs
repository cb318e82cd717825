namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// What the window's picture checks share: every so many frames one is due; the pictures go to a folder of
/// their own and are compared pixel by pixel.
/// </summary>
internal abstract unsafe class FrameCheck
{
    protected readonly string Folder;
    private readonly int _every;

    /// <summary>Frames counted so far; the frame a check names in the log.</summary>
    protected int Frame { get; private set; }

    protected FrameCheck(string folder, int everyFrames)
    {
        Folder = folder;
        _every = Math.Max(2, everyFrames);
        Directory.CreateDirectory(folder);
    }

    /// <summary>Counts a frame; true on the frames to check.</summary>
    public bool Due() => ++Frame % _every == 0;

    /// <summary>A channel difference above this is one the eye picks out (shading that moves by less is not).</summary>
    protected const int Clear = 32;

    /// <summary>Pixels whose colour differs between two pictures of one size, the largest channel difference, the pixels differing by more than <see cref="Clear"/>, and the pixel count.</summary>
    protected static (int Differ, int Worst, int Clearly, int Pixels) Compare(Raylib_cs.Image a, Raylib_cs.Image b)
    {
        var n = a.Width * a.Height;
        var pa = (byte*)a.Data;
        var pb = (byte*)b.Data;
        var differ = 0;
        var worst = 0;
        var clearly = 0;
        for (var i = 0; i < n; i++)
        {
            var d = 0;
            for (var k = 0; k < 3; k++) d = Math.Max(d, Math.Abs(pa[i * 4 + k] - pb[i * 4 + k]));
            if (d > 0) differ++;
            if (d > Clear) clearly++;
            worst = Math.Max(worst, d);
        }
        return (differ, worst, clearly, n);
    }
}
