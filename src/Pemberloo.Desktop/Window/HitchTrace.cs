#pragma warning disable RS0030 // the hitch bench times the phases of a frame in real time; nothing of the game is timed by it
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pemberloo.Engine;

namespace Pemberloo.Desktop.Window;

/// <summary>
/// The phases of the frames around a scene change (the engine's steps, the scene change's own, the
/// drawing before the buffer swap), timed in real time and printed by the hitch bench as
/// "bench-hitch-phases change=N frame=K ms=T PHASE=MS ..." lines, so that its worst frames can be
/// taken apart. Off unless the bench turns it on; a frame's marks go into fixed arrays.
/// </summary>
internal static class HitchTrace
{
    private const int MaxMarks = 32;
    private static string[] _names = new string[MaxMarks], _lastNames = new string[MaxMarks];
    private static long[] _ticks = new long[MaxMarks], _lastTicks = new long[MaxMarks];
    private static int _count, _lastCount;
    private static long _frameStart, _lastStart;

    public static bool Enabled { get; private set; }

    public static void Enable()
    {
        Enabled = true;
        EngineLoop.PhaseEnded = Mark;
    }

    /// <summary>The start of a window frame: the marks made since the last start become the last frame's.</summary>
    public static void BeginFrame()
    {
        if (!Enabled) return;
        (_names, _lastNames) = (_lastNames, _names);
        (_ticks, _lastTicks) = (_lastTicks, _ticks);
        _lastCount = _count;
        _lastStart = _frameStart;
        _count = 0;
        _frameStart = Stopwatch.GetTimestamp();
    }

    public static void Mark(string phase)
    {
        if (!Enabled || _count >= MaxMarks) return;
        _names[_count] = phase;
        _ticks[_count] = Stopwatch.GetTimestamp();
        _count++;
    }

    /// <summary>
    /// The line of the last whole frame (the one whose time the window loop measured at this frame's
    /// start): each phase's milliseconds in order ("pre" is the window's own work before the engine's
    /// frame, "render" after "draw" the buffer swap with the frame cap's wait, "rest" what followed).
    /// </summary>
    public static string Line(int change, int frame, double frameMs)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"bench-hitch-phases change={change} frame={frame} ms={frameMs:F1}");
        var last = _lastStart;
        for (var i = 0; i < _lastCount; i++)
        {
            var ms = Stopwatch.GetElapsedTime(last, _lastTicks[i]).TotalMilliseconds;
            last = _lastTicks[i];
            if (ms >= 0.05) sb.Append(CultureInfo.InvariantCulture, $" {_lastNames[i]}={ms:F2}");
        }
        sb.Append(CultureInfo.InvariantCulture, $" rest={Stopwatch.GetElapsedTime(last, _frameStart).TotalMilliseconds:F2}");
        return sb.ToString();
    }
}
