namespace Pemberloo.Engine;

/// <summary>Turns the frame's pointer input into UI and world pointer events.</summary>
internal static class UiRunner
{
    /// <summary>Step 5 of the frame: the layout pass, then the pointers, then keyboard and gamepad navigation.</summary>
    internal static void ProcessPointerEvents()
    {
        UiLayout.Run();
        PointerInput.Process();
        UiNavigation.Process();
    }
}
