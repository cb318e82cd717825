namespace Pemberloo.Engine;

/// <summary>Turns the frame's pointer input into UI and world pointer events.</summary>
internal static class UiRunner
{
    internal static void Reset() { }

    internal static void ProcessPointerEvents() { }
}
