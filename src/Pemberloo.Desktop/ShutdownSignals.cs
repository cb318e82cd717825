using System.Runtime.InteropServices;
using Pemberloo.Engine;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Desktop;

/// <summary>
/// Ctrl+C, SIGTERM and SIGHUP end the run the way closing the window does: the first one asks the
/// loop to stop after its frame, and the run then closes the save (its WAL emptied into the file).
/// A second signal, or a loop that has not stopped within a few seconds, closes the save from here
/// and exits at once. Any other way out of the process still closes the save on ProcessExit.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    private readonly List<PosixSignalRegistration> _registrations = new(3);
    private int _signals;

    private ShutdownSignals() { }

    public static ShutdownSignals Install()
    {
        var hooks = new ShutdownSignals();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { hooks._registrations.Add(PosixSignalRegistration.Create(signal, hooks.OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        return hooks;
    }

    private static void OnProcessExit(object? sender, EventArgs e) => SaveStore.CloseDefault();

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        var name = context.Signal.ToString();
        var exitCode = 128 + context.Signal switch { PosixSignal.SIGINT => 2, PosixSignal.SIGTERM => 15, PosixSignal.SIGHUP => 1, _ => 0 };
        if (Interlocked.Increment(ref _signals) > 1)
        {
            ExitNow(name, exitCode);
            return;
        }
        Debug.Log($"{name} received: quitting.");
        DesktopApp.RequestStop(name);
        var watchdog = new Thread(() =>
        {
            Thread.Sleep(Grace);
            ExitNow(name, exitCode);
        }) { IsBackground = true, Name = "Shutdown watchdog" };
        watchdog.Start();
    }

    private static void ExitNow(string signal, int exitCode)
    {
        Debug.LogWarning($"{signal}: the game did not stop in time; closing the save and exiting.");
        SaveStore.CloseDefault();
        Environment.Exit(exitCode);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
    }
}
