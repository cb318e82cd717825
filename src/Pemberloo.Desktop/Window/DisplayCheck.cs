using System.Runtime.InteropServices;

namespace Pemberloo.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. raylib does not survive a failed start of its window
/// system (the process crashes), so the display is checked first: on Linux a DISPLAY or
/// WAYLAND_DISPLAY must be set, and an X display must accept a connection. A windowed run starts the
/// check on a worker as soon as its options are read (<see cref="StartEarly"/>), and the worker then
/// loads the window system's libraries, so that neither waits on the main thread's road to the window.
/// </summary>
internal static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    private static TaskCompletionSource<string?>? _early;

    /// <summary>
    /// Starts <see cref="Problem"/> on a worker; when a window can be opened, the worker goes on to load raylib
    /// and the OpenGL libraries it will open (the dynamic loader's work, done once per process) while the main
    /// thread goes on to the window. <see cref="Verdict"/> takes the answer without waiting for those loads.
    /// </summary>
    public static void StartEarly()
    {
        if (_early is not null) return;
        var verdict = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _early = verdict;
        var worker = new Thread(() =>
        {
            string? problem;
            try
            {
                problem = Problem();
            }
            catch (Exception e)
            {
                verdict.SetException(e);
                return;
            }
            verdict.SetResult(problem);
            if (problem is null) PreloadLibraries();
        })
        { IsBackground = true, Name = "Display check" };
        worker.Start();
    }

    /// <summary>The answer of the early check when one was started (waiting for it), else <see cref="Problem"/> now.</summary>
    public static string? Verdict()
    {
        var early = _early;
        _early = null;
        return early is null ? Problem() : early.Task.GetAwaiter().GetResult();
    }

    /// <summary>Why no window can be opened, or null when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)) return "there is no display (DISPLAY is not set)";
        if (string.IsNullOrEmpty(x) || !string.IsNullOrEmpty(wayland)) return null;
        try
        {
            var d = XOpenDisplay(0);
            if (d == 0) return $"the X display {x} does not answer";
            XCloseDisplay(d);
        }
        catch (DllNotFoundException)
        {
            // No Xlib here: leave the verdict to the window system.
        }
        catch (EntryPointNotFoundException)
        {
        }
        return null;
    }

    // GLVND's front and Mesa's, then Mesa's driver: on Mesa builds that ship one driver file under several
    // names, that file (with LLVM behind it) is the bulk of what opening a GL context loads.
    private static readonly string[] GlLibraries = ["libGL.so.1", "libGLX.so.0", "libGLX_mesa.so.0"];
    private static readonly string[] DriverFolders = ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri"];

    /// <summary>
    /// Loads raylib and the OpenGL libraries ahead of <c>InitWindow</c>; each load that fails is skipped (the
    /// window system then loads what it needs itself, as it always does). The handles stay open: the
    /// libraries are the process's from now on either way.
    /// </summary>
    private static void PreloadLibraries()
    {
        if (!OperatingSystem.IsLinux()) return;
        NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _);
        foreach (var name in GlLibraries) NativeLibrary.TryLoad(name, out _);
        var folders = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } custom ? custom.Split(':') : DriverFolders;
        foreach (var folder in folders)
        {
            var driver = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(driver) && NativeLibrary.TryLoad(driver, out _)) return;
        }
    }
}
