using System.Diagnostics;

namespace Pemberloo.Desktop.Tests;

/// <summary>Runs the executable in a window and acts on it through the X server with xdotool.</summary>
internal static class XdotoolRun
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>Starts the executable, waits for its first frame and its window, acts on the window, and waits for the end.</summary>
    public static ProcessResult Run(string display, string xdotool, string[] args, string data, Action<string> act, string? workingDirectory = null)
    {
        using var p = DesktopProcess.Start(args, display, data, workingDirectory: workingDirectory);
        var stdout = new System.Text.StringBuilder();
        var stderr = new System.Text.StringBuilder();
        var shown = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (stdout) stdout.AppendLine(e.Data);
            if (e.Data.StartsWith("Window: first frame drawn", StringComparison.Ordinal)) shown.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Assert.True(shown.Wait(TimeSpan.FromSeconds(30)), "the window never drew its first frame");
        // By process as well as by name: window tests of other classes may have their own window open at the same time.
        var window = Key(xdotool, display, "search", "--sync", "--all", "--pid", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Pemberloo$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        Assert.False(string.IsNullOrEmpty(window), "xdotool found no Pemberloo window");
        act(window!);
        if (!p.WaitForExit((int)Timeout.TotalMilliseconds))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the window run did not end");
        }
        p.WaitForExit();
        lock (stdout) lock (stderr) return new ProcessResult(p.ExitCode, stdout.ToString(), stderr.ToString(), false);
    }

    public static string Key(string xdotool, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(xdotool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(20000), $"xdotool {string.Join(' ', args)} hung");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {err}");
        return text;
    }
}
