using System.Diagnostics;
using System.Globalization;

namespace Pemberloo.Bench;

/// <summary>
/// Wall time from starting the executable to the world map's first frame, in a real window (under
/// Xvfb when there is no display), with ads answering at once. Three launches; the best counts.
/// Usage: <c>Pemberloo.Bench launch</c>.
/// </summary>
public sealed class LaunchBench : IBench
{
    public string Name => "launch";

    public int Run(string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Pemberloo.Desktop.dll");
        var times = new List<double>();
        for (var round = 0; round < 3; round++)
        {
            var folder = Directory.CreateTempSubdirectory("pemberloo-launch-");
            try
            {
                var ms = TimeToMap(dll, Path.Combine(folder.FullName, "save.db"));
                if (ms is null) return 1;
                times.Add(ms.Value);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1}: {ms:F0} ms"));
            }
            finally
            {
                folder.Delete(recursive: true);
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"launch to map: {times.Min():F0} ms"));
        return 0;
    }

    /// <summary>Starts the game on a fresh save and waits for the map's first frame to be reported.</summary>
    private static double? TimeToMap(string dll, string save)
    {
        // Without a display the game runs under xvfb-run (its own server start is then part of the time).
        var headlessMachine = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var info = new ProcessStartInfo(headlessMachine ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (headlessMachine) foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) info.ArgumentList.Add(a);
        foreach (var a in new[] { dll, "--save", save, "--ads", "latency=0,autoclose=skip", "--seconds", "20" }) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        double? at = null;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line;
        // The map is built at the end of the frame that logs its load; its first frame is the next one.
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (!line.StartsWith("Scene 'StageSelectScene' loaded", StringComparison.Ordinal)) continue;
            at = clock.Elapsed.TotalMilliseconds;
            break;
        }
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        if (at is null) Console.Error.WriteLine("The game ended before the world map loaded.");
        return at;
    }
}
