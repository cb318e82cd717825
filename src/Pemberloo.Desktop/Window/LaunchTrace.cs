#pragma warning disable RS0030 // the launch bench times the launch's phases in real time from the process start; nothing of the game is timed by it
using System.Diagnostics;
using System.Globalization;

namespace Pemberloo.Desktop.Window;

/// <summary>
/// The launch's phases (Main reached, window open, first frame shown, ...) timed from the process's
/// start, printed as "bench-launch phase=NAME ms=N" lines when the launch bench runs the game.
/// </summary>
internal static class LaunchTrace
{
    private static readonly long MainTicks = Stopwatch.GetTimestamp();
    private static double _mainMs = double.NaN;

    public static bool Enabled { get; set; }

    /// <summary>Called first thing in Main: the process's age then is the .NET start's cost.</summary>
    public static void AtMain()
    {
        _ = MainTicks;
    }

    public static void Mark(string phase)
    {
        if (!Enabled) return;
        if (double.IsNaN(_mainMs))
        {
            _mainMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - Stopwatch.GetElapsedTime(MainTicks).TotalMilliseconds;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench-launch phase=main ms={_mainMs:F0}"));
        }
        var ms = _mainMs + Stopwatch.GetElapsedTime(MainTicks).TotalMilliseconds;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench-launch phase={phase} ms={ms:F0}"));
    }
}
