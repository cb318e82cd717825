using System.Runtime.InteropServices;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Entry points of the system's GL library (libGL.so.1, the one raylib's GLFW opens for its GLX context;
/// its entry points dispatch to the current context) for the few calls raylib does not make the way the
/// renderer needs. opengl32.dll exports only GL 1.1: newer calls are not found there, and their users
/// fall back on what raylib does.
/// </summary>
internal static class SystemGl
{
    private static readonly nint Library = Load();

    private static nint Load()
    {
        foreach (var name in (ReadOnlySpan<string>)["libGL.so.1", "libGL.so", "opengl32.dll"])
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return 0;
    }

    /// <summary>The address of <paramref name="name"/>, or 0 when the library or the call is not there.</summary>
    public static nint Get(string name) => Library != 0 && NativeLibrary.TryGetExport(Library, name, out var f) ? f : 0;
}
