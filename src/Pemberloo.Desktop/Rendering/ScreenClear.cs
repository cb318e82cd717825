using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Clears of the window's buffers that take depth and stencil together. The depth buffer shares its
/// words with the stencil bits (24 + 8); clearing depth alone makes a software rasteriser keep the
/// stencil bits of every pixel (a read and a masked write), while both at once are a plain fill:
/// about 0.4 ms a frame at 1080 × 1920 under llvmpipe. raylib's own clears leave the stencil out,
/// so this calls glClear from the system's GL library (libGL.so.1, the one raylib's GLFW opens for its GLX
/// context; its entry points dispatch to the current context), and falls back on raylib's where there is
/// none. Callers flush raylib's batch first.
/// </summary>
internal static unsafe class ScreenClear
{
    private const uint DepthBit = 0x0100, StencilBit = 0x0400, ColorBit = 0x4000;

    private static readonly delegate* unmanaged<uint, void> GlClear = (delegate* unmanaged<uint, void>)SystemGl.Get("glClear");

    /// <summary>Whether clears go through the GL library's glClear with the stencil (false: raylib's clears).</summary>
    public static bool Direct => GlClear != null;

    /// <summary>Colour (to raylib's clear colour), depth and stencil, within the scissor when it is on.</summary>
    public static void ColorAndDepth()
    {
        if (GlClear != null) GlClear(ColorBit | DepthBit | StencilBit);
        else Rlgl.ClearScreenBuffers();
    }

    /// <summary>Depth and stencil only; the colour stays.</summary>
    public static void Depth()
    {
        if (GlClear != null)
        {
            GlClear(DepthBit | StencilBit);
            return;
        }
        // glClear honours the colour mask: with it off only depth is cleared.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }
}
