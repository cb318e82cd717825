using Raylib_cs;

namespace Pemberloo.Desktop.InputBackend;

/// <summary>
/// The keys pressed since the last frame, from raylib's queue of presses. raylib's key state misses a
/// key pressed and released between two frames (a quick tap on a slow frame); the queue keeps it.
/// The window loop drains the queue once at the start of each frame; everything else asks here.
/// </summary>
internal static class KeyPresses
{
    private static readonly bool[] Pressed = new bool[400];

    /// <summary>Takes this frame's presses out of raylib's queue.</summary>
    public static void Drain()
    {
        Array.Clear(Pressed);
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if ((uint)code < (uint)Pressed.Length) Pressed[code] = true;
    }

    /// <summary>The key went down this frame (held now, or pressed and already released).</summary>
    public static bool WasPressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || ((uint)key < (uint)Pressed.Length && Pressed[(int)key]);

    /// <summary>The key counts as down this frame: held, or pressed and released since the last one.</summary>
    public static bool IsDownThisFrame(KeyboardKey key) => Raylib.IsKeyDown(key) || ((uint)key < (uint)Pressed.Length && Pressed[(int)key]);
}
