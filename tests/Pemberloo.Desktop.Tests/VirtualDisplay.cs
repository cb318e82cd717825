using System.Collections.Concurrent;
using System.Diagnostics;

namespace Pemberloo.Desktop.Tests;

/// <summary>
/// X displays for the window tests: each test class gets an Xvfb of its own (1280 × 1024 × 24), started
/// on first use and stopped when the test run ends, so that the windows, screenshots and xdotool input
/// of classes running at the same time never meet. The server picks a free display number itself
/// (<c>-displayfd</c>), so runs started side by side cannot take the same one. Without Xvfb every class
/// gets the DISPLAY the tests were started with.
/// </summary>
public static class VirtualDisplay
{
    private static readonly ConcurrentDictionary<Type, Lazy<(string? Display, string? Why)>> Displays = new();
    private static readonly List<Process> Servers = [];
    private static int _stopHooked;

    /// <summary>The display of the test class <paramref name="owner"/>, or none and why.</summary>
    public static (string? Display, string? Unavailable) For(Type owner) =>
        Displays.GetOrAdd(owner, static _ => new Lazy<(string?, string?)>(Create, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>True when the CI variable is set: a missing display is then a failure, not a skip.</summary>
    public static bool OnCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>Cheap check at test discovery: can a display be had at all?</summary>
    public static bool CanMake => FindOnPath("Xvfb") is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static (string?, string?) Create()
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            return string.IsNullOrEmpty(existing)
                ? (null, "no display: Xvfb is not installed (apt-get install xvfb) and DISPLAY is not set")
                : (existing, null);
        }
        string? why = null;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var psi = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // The server writes its display number to standard output once it accepts connections.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p is null) continue;
            p.BeginErrorReadLine();
            var number = p.StandardOutput.ReadLineAsync();
            if (number.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(number.Result, out var n) && !p.HasExited)
            {
                lock (Servers) Servers.Add(p);
                if (Interlocked.Exchange(ref _stopHooked, 1) == 0) AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();
                return ($":{n}", null);
            }
            why = p.HasExited ? $"Xvfb exited with code {p.ExitCode}" : "Xvfb named no display within 10 s";
            Stop(p);
        }
        return (null, $"no display: Xvfb could not be started ({why})");
    }

    private static void StopAll()
    {
        Process[] servers;
        lock (Servers)
        {
            servers = [.. Servers];
            Servers.Clear();
        }
        foreach (var p in servers) Stop(p);
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                // Terminated, the server removes its lock file; killed, it leaves it and the display number stays taken.
                using (var term = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term?.WaitForExit(2000);
                if (!p.WaitForExit(5000)) { p.Kill(); p.WaitForExit(5000); }
            }
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }
}

/// <summary>
/// A test that needs a display. With no way to make one it is reported as skipped, saying why;
/// when the CI variable is set it runs anyway and fails, since CI must run the window tests.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.CanMake && !VirtualDisplay.OnCi)
            Skip = "Window test skipped: no display (Xvfb is not installed and DISPLAY is not set).";
    }

    /// <summary>The test sends keys through xdotool: skipped (off CI) when it is not installed.</summary>
    public bool NeedsXdotool
    {
        get => _needsXdotool;
        set
        {
            _needsXdotool = value;
            if (value && Skip is null && VirtualDisplay.FindOnPath("xdotool") is null && !VirtualDisplay.OnCi)
                Skip = "Window test skipped: xdotool is not installed (apt-get install xdotool).";
        }
    }

    private bool _needsXdotool;
}
