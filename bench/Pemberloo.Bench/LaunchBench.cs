using System.Diagnostics;
using System.Globalization;

namespace Pemberloo.Bench;

/// <summary>
/// Wall time from starting the executable to an interactive world map (the loading overlay faded out
/// and a first press taken by the map's input), in a real window (an Xvfb of its own when there is no
/// display), on a fresh save with ads answering at once and no consent form to answer (a region that
/// asks for none: the form waits for the player, not for the rules); beside it the time to the first frame and the
/// floor the loading rules allow: the first frame, three fades of a third of a second (boot screen in,
/// overlay in, overlay out), two one-second tails of the bar, and the frames the rules wait (one per
/// fade, one per activation). The first frame is the window's plain one (the boot's backdrop, shown as
/// soon as the window is open); the floor counts from the engine's first frame (the painted boot screen,
/// where the rules' fades begin). Each launch prints the game's phases (Main, window open, ...) timed from
/// its process start. Three launches; medians.
/// Usage: <c>Pemberloo.Bench launch [launches]</c>.
/// </summary>
public sealed class LaunchBench : IBench
{
    public string Name => "launch";

    private const double FadeMs = 1000.0 / 3.0, TailMs = 1000.0, FrameMs = 1000.0 / 60.0;

    public int Run(string[] args)
    {
        var launches = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var l) && l >= 1 ? l : 3;
        using var display = XDisplay.Ensure();
        if (display.Error is not null)
        {
            Console.Error.WriteLine(display.Error);
            return 1;
        }
        var interactive = new List<double>();
        var first = new List<double>();
        var floors = new List<double>();
        for (var round = 0; round < launches; round++)
        {
            var folder = Directory.CreateTempSubdirectory("pemberloo-launch-");
            try
            {
                var times = Launch(Path.Combine(folder.FullName, "save.db"), folder.FullName);
                if (times is null) return 1;
                var (firstMs, paintedMs, readyMs, phases) = times.Value;
                var floor = paintedMs + 3 * FadeMs + 2 * TailMs + 5 * FrameMs;
                first.Add(firstMs);
                interactive.Add(readyMs);
                floors.Add(floor);
                Console.WriteLine($"round {round + 1}: first frame {GameRun.F(firstMs, "F0")} ms (plain), painted {GameRun.F(paintedMs, "F0")} ms, interactive map {GameRun.F(readyMs, "F0")} ms, floor {GameRun.F(floor, "F0")} ms; in the process: {phases}");
            }
            finally
            {
                folder.Delete(recursive: true);
            }
        }
        Console.WriteLine($"launch: {GameRun.F(GameRun.Median(interactive), "F0")} ms to an interactive map, floor {GameRun.F(GameRun.Median(floors), "F0")} ms, first frame {GameRun.F(GameRun.Median(first), "F0")} ms");
        return 0;
    }

    /// <summary>Starts the game and reads the time of its first frame and of the map taking its first press.</summary>
    private static (double FirstFrame, double Painted, double Interactive, string Phases)? Launch(string save, string dataFolder)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameRun.GameDll, "--save", save, "--ads", "latency=0,autoclose=skip", "--consent-region", "other", "--bench-script", "launch", "--seconds", "30" })
            info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = dataFolder;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double? firstFrame = null, painted = null, ready = null;
        var phases = new List<string>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (firstFrame is null && line.StartsWith("Window: plain first frame shown", StringComparison.Ordinal)) firstFrame = clock.Elapsed.TotalMilliseconds;
            if (painted is null && line.StartsWith("Window: first frame drawn", StringComparison.Ordinal)) painted = clock.Elapsed.TotalMilliseconds;
            if (line.StartsWith("bench-launch phase=", StringComparison.Ordinal))
                phases.Add(line["bench-launch phase=".Length..].Replace(" ms=", " ", StringComparison.Ordinal));
            if (line.StartsWith("bench-launch interactive", StringComparison.Ordinal))
            {
                ready = clock.Elapsed.TotalMilliseconds;
                break;
            }
        }
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        if (painted is null || ready is null)
        {
            Console.Error.WriteLine("The game ended before its map took a press.");
            return null;
        }
        return (firstFrame ?? painted.Value, painted.Value, ready.Value, string.Join(", ", phases));
    }
}
