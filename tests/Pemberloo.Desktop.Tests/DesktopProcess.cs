/*
 * Runs the desktop executable as a child process for the tests and collects its output. Start
 * builds the command line and environment and hands back the live process, which the caller must
 * then read and dispose; Run calls Start, gathers both output streams, enforces the timeout and
 * returns a ProcessResult.
 */
using System.Diagnostics;
using System.Text;

namespace Pemberloo.Desktop.Tests;

/// <summary>The finished run of the real executable.</summary>
public sealed record ProcessResult(int ExitCode, string Stdout, string Stderr, bool TimedOut)
{
    public string All => Stdout + Stderr;
}

/// <summary>
/// Starts the real executable (<c>dotnet Pemberloo.Desktop.dll</c>, built next to this test assembly
/// through the project reference) as a separate process, with its data folder in a temporary
/// directory so that runs never touch the user's save.
/// </summary>
public static class DesktopProcess
{
    public static string Dll
    {
        // Checks the runtime configuration too, because dotnet needs it beside the DLL to launch
        // the program.
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Pemberloo.Desktop.dll");
            if (!File.Exists(path) || !File.Exists(Path.ChangeExtension(path, ".runtimeconfig.json")))
                throw new InvalidOperationException($"The desktop executable was not built next to the tests ({path}).");
            return path;
        }
    }

    /// <summary>
    /// The random name gives each call a folder of its own, so runs share saved data only when a
    /// test passes the same folder again.
    /// </summary>
    public static string NewDataFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pemberloo-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Runs to the end (or kills it after <paramref name="timeout"/>).</summary>
    public static ProcessResult Run(IEnumerable<string> args, string? display, TimeSpan timeout, string? dataFolder = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        using var p = Start(args, display, dataFolder ?? NewDataFolder(), environment);
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        // Output arrives on other threads, so each builder is locked while it is written and again
        // when it is read.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // A timed wait can return before the last output has been delivered; the wait without a
        // limit that follows on both paths also drains the redirected streams.
        var done = p.WaitForExit((int)timeout.TotalMilliseconds);
        if (!done)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        else p.WaitForExit();
        // A killed run reports exit code -1 with TimedOut set, and keeps the output gathered so
        // far.
        lock (stdout) lock (stderr) return new ProcessResult(done ? p.ExitCode : -1, stdout.ToString(), stderr.ToString(), !done);
    }

    /// <summary>Starts the executable; <paramref name="workingDirectory"/> none: this process's.</summary>
    public static Process Start(IEnumerable<string> args, string? display, string dataFolder, IReadOnlyDictionary<string, string>? environment = null,
        string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = dataFolder;
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // Without a display the variable is removed, as the child would otherwise inherit the one
        // of the test process.
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // Applied last, so a caller's values win over those set above.
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet could not be started.");
        // The child sees the end of its input at once instead of waiting for some.
        p.StandardInput.Close();
        return p;
    }
}
