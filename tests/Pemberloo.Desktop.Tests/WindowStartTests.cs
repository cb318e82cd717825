using System.Diagnostics;

namespace Pemberloo.Desktop.Tests;

/// <summary>A window system that fails to start ends the run with a message, not a crash inside raylib.</summary>
public class WindowStartTests
{
    /// <summary>
    /// An X server without GLX: GLFW cannot make a window there and raylib 5.5 would go on into a crash
    /// (exit 139). The run restarts itself once, fails the same way, and exits 1 saying why.
    /// </summary>
    [XvfbFact]
    public void A_display_without_OpenGL_is_tried_twice_and_reported_with_exit_code_1()
    {
        using var server = StartXvfbWithoutGlx();
        Assert.True(server.Display is not null, "no Xvfb without GLX could be started");
        var r = DesktopProcess.Run(["--frames", "3"], server.Display, TimeSpan.FromSeconds(60));

        Assert.False(r.TimedOut, r.All);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("GLX extension not found; starting again.", r.Stderr);
        Assert.Contains("Cannot open a window: GLFW: Error: 65542", r.Stderr);
        // One restart, then the verdict; the window comes before the scenes, so neither start made any.
        Assert.Single(r.Stderr.Split('\n'), l => l.EndsWith("; starting again.", StringComparison.Ordinal));
        Assert.DoesNotContain("Platform services:", r.Stdout);
    }

    private sealed class Server(Process? process, string? display) : IDisposable
    {
        public string? Display { get; } = display;

        // SIGTERM first: Xvfb then removes its lock file and socket, which a SIGKILL leaves behind.
        public void Dispose()
        {
            if (process is null) return;
            try
            {
                if (!process.HasExited && Kill(process.Id, 15) == 0) process.WaitForExit(5000);
                if (!process.HasExited) { process.Kill(); process.WaitForExit(5000); }
            }
            catch (InvalidOperationException) { }
            process.Dispose();
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
        private static extern int Kill(int pid, int signal);
    }

    private static Server StartXvfbWithoutGlx()
    {
        var xvfb = VirtualDisplay.FindOnPath("Xvfb");
        if (xvfb is null) return new Server(null, null);
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // The server picks a free display number itself and writes it to standard output once it accepts connections;
        // -noreset: the game's display check closes the server's only connection, and a server that reset then
        // would refuse the window's connection that follows at once.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp", "-noreset", "-extension", "GLX" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        if (p is null) return new Server(null, null);
        p.BeginErrorReadLine();
        var number = p.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(number.Result, out var n) && !p.HasExited) return new Server(p, $":{n}");
        new Server(p, null).Dispose();
        return new Server(null, null);
    }
}
