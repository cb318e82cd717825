using System.Runtime.InteropServices;

namespace Pemberloo.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. raylib does not survive a failed start of its window
/// system (the process crashes), so the display is checked first: on Linux a DISPLAY or
/// WAYLAND_DISPLAY must be set, and an X display must accept a connection.
/// </summary>
internal static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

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
}
