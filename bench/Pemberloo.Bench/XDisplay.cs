/*
 * Makes sure DISPLAY names a server before the benchmark launches its windows. Ensure returns an
 * object in each of its outcomes, so the caller must check Error before going on. Dispose acts
 * only on a server that Ensure started, and leaves an existing display alone.
 */
using System.Diagnostics;

namespace Pemberloo.Bench;

/// <summary>An X display for the benchmark: the one in DISPLAY, or an Xvfb started here and stopped at the end.</summary>
internal sealed class XDisplay : IDisposable
{
    private Process? _xvfb;

    public string? Error { get; private set; }

    public static XDisplay Ensure(string screen = "1280x1024x24")
    {
        var d = new XDisplay();
        // An existing DISPLAY is accepted without trying to connect.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return d;
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb", "/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb is null)
        {
            d.Error = "no DISPLAY and no Xvfb (apt-get install xvfb): the window benchmark needs a display";
            return d;
        }
        for (var n = 171; n < 230; n++)
        {
            // Either file marks the number as taken: for 171 these are /tmp/.X171-lock and
            // /tmp/.X11-unix/X171.
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p is null) continue;
            // Both pipes are drained, since a full one could block the server.
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // The socket's appearance is the sign of readiness, awaited for up to ten seconds.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
                continue;
            }
            d._xvfb = p;
            // Set for the whole process, so children started later inherit it.
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            return d;
        }
        d.Error = "Xvfb could not be started";
        return d;
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                // A terminated server removes its lock file and socket; a killed one leaves them behind
                // and the display number stays taken.
                using (var term = Process.Start("kill", ["-TERM", _xvfb.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term?.WaitForExit(2000);
                if (!_xvfb.WaitForExit(5000)) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
            }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
        // Makes a second Dispose do nothing.
        _xvfb = null;
        // A server is started only when DISPLAY was unset or empty, so there is no earlier value
        // to restore.
        Environment.SetEnvironmentVariable("DISPLAY", null);
    }
}
