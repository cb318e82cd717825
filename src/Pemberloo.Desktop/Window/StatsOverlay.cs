using System.Globalization;
using Pemberloo.Desktop.Rendering;
using Pemberloo.Engine;
using RColor = Raylib_cs.Color;

namespace Pemberloo.Desktop.Window;

/// <summary>
/// The statistics overlay (--stats, F1): frames per second, frame time, the scene, the number of
/// objects, draws, live GPU textures and font atlases. Its text is rebuilt twice a second so the
/// frames in between allocate nothing.
/// </summary>
internal sealed class StatsOverlay
{
    private readonly RaylibRenderer _renderer;
    private readonly FrameTimes _times;
    private string _text = "";
    private double _nextRefresh;

    public StatsOverlay(RaylibRenderer renderer, FrameTimes times)
    {
        _renderer = renderer;
        _times = times;
    }

    public bool Visible { get; set; }

    public string Text => _text;

    public void Draw()
    {
        if (!Visible) return;
        if (Time.RealtimeSinceStartupAsDouble >= _nextRefresh || _times.Count < 30)
        {
            _nextRefresh = Time.RealtimeSinceStartupAsDouble + 0.5;
            _text = Compose();
        }
        var a = _renderer.Area;
        var size = MathF.Max(12f, MathF.Round(30f * a.CanvasScale));
        var pad = size * 0.4f;
        var lines = 1;
        foreach (var ch in _text) if (ch == '\n') lines++;
        var w = 0f;
        var start = 0;
        for (var i = 0; i <= _text.Length; i++)
        {
            if (i < _text.Length && _text[i] != '\n') continue;
            w = MathF.Max(w, _renderer.Text.MeasureWidth(_text, start, i - start, size, false));
            start = i + 1;
        }
        Quads.Fill(a.X, a.Y, w + 2 * pad, lines * size * 1.15f + 2 * pad, new RColor(0, 0, 0, 170));
        _renderer.Text.DrawLines(_text, a.X + pad, a.Y + pad, size, false, new RColor(120, 255, 140, 255));
    }

    private string Compose()
    {
        var inv = CultureInfo.InvariantCulture;
        var fps = _times.RecentFps;
        var scene = SceneManager.GetActiveScene().name;
        return string.Create(inv,
            $"{fps:F0} fps  frame {_times.RecentFrameMs:F2} ms (work {_times.RecentWorkMs:F2} ms)\n" +
            $"scene {(scene.Length == 0 ? "(none)" : scene)}\n" +
            $"objects {CountObjects()}  draws {_renderer.DrawCount}\n" +
            $"gpu textures {_renderer.Textures.LiveCount}  meshes {_renderer.Meshes.LiveCount}  fonts {_renderer.Fonts.LoadedFaces}");
    }

    /// <summary>Live objects in the world (persistent ones included).</summary>
    public static int CountObjects()
    {
        var n = 0;
        foreach (var root in World.Roots) n += Count(root.transform);
        return n;
    }

    private static int Count(Transform t)
    {
        if (t.destroyed) return 0;
        var n = 1;
        for (var i = 0; i < t.Children.Count; i++) n += Count(t.Children[i]);
        return n;
    }
}

/// <summary>Frame and work times of the window loop: recent averages for the overlay, all of them for the benchmark.</summary>
internal sealed class FrameTimes
{
    private readonly double[] _recentFrame = new double[30];
    private readonly double[] _recentWork = new double[30];
    private readonly List<double> _all;
    private readonly List<double> _allWork;
    private readonly bool _keepAll;
    private int _count;

    public FrameTimes(bool keepAll)
    {
        _keepAll = keepAll;
        _all = new List<double>(keepAll ? 1 << 14 : 0);
        _allWork = new List<double>(keepAll ? 1 << 14 : 0);
    }

    public void Add(double frameSeconds, double workSeconds)
    {
        _recentFrame[_count % _recentFrame.Length] = frameSeconds;
        _recentWork[_count % _recentWork.Length] = workSeconds;
        _count++;
        if (!_keepAll) return;
        _all.Add(frameSeconds);
        _allWork.Add(workSeconds);
    }

    public double RecentFrameMs => Average(_recentFrame) * 1000.0;
    public double RecentWorkMs => Average(_recentWork) * 1000.0;
    public double RecentFps => RecentFrameMs > 0 ? 1000.0 / RecentFrameMs : 0;

    private double Average(double[] values)
    {
        var n = Math.Min(_count, values.Length);
        if (n == 0) return 0;
        var sum = 0.0;
        for (var i = 0; i < n; i++) sum += values[i];
        return sum / n;
    }

    /// <summary>Median frame time in milliseconds, skipping the first <paramref name="warmup"/> frames.</summary>
    public double MedianMs(int warmup) => Median(_all, warmup);

    /// <summary>Median work time (the frame before the buffer swap) in milliseconds.</summary>
    public double MedianWorkMs(int warmup) => Median(_allWork, warmup);

    /// <summary>The frame time at fraction <paramref name="q"/> of the sorted frames (1 = the worst), in milliseconds.</summary>
    public double PercentileMs(int warmup, double q)
    {
        var list = _all.Skip(Math.Min(warmup, Math.Max(0, _all.Count - 1))).OrderBy(v => v).ToList();
        if (list.Count == 0) return 0;
        var i = Math.Clamp((int)Math.Ceiling(q * list.Count) - 1, 0, list.Count - 1);
        return list[i] * 1000.0;
    }

    private static double Median(List<double> values, int warmup)
    {
        var list = values.Skip(Math.Min(warmup, Math.Max(0, values.Count - 1))).OrderBy(v => v).ToList();
        if (list.Count == 0) return 0;
        var mid = list.Count / 2;
        var median = list.Count % 2 == 1 ? list[mid] : (list[mid - 1] + list[mid]) / 2;
        return median * 1000.0;
    }

    public int Count => _count;
}
