using System.Diagnostics;

namespace Pemberloo.Desktop.Tests;

/// <summary>
/// An X display for the window tests: an Xvfb of our own (1280 × 1024 × 24) on a free display
/// number, started once for the test run and stopped when it ends; without Xvfb, the DISPLAY the
/// tests were started with. <see cref="Unavailable"/> says why there is none.
/// </summary>
public static class VirtualDisplay
{
    private static readonly Lazy<(string? Display, string? Why)> Instance = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Process? _xvfb;

    /// <summary>The display to run windows on, or none.</summary>
    public static string? Display => Instance.Value.Display;

    /// <summary>Why no display could be made (null when there is one).</summary>
    public static string? Unavailable => Instance.Value.Why;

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
        for (var n = 91; n < 160; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p is null) continue;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
                p.Dispose();
                continue;
            }
            _xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return ($":{n}", null);
        }
        return (null, "no display: Xvfb could not be started on any display number from :91 to :159");
    }

    private static void Stop()
    {
        var p = _xvfb;
        _xvfb = null;
        if (p is null) return;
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
