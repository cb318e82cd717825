namespace Pemberloo.Engine;

/// <summary>Buttons of a standard gamepad, by position: South is A on an Xbox pad, East is B.</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    /// <summary>Back / Select / View.</summary>
    Back,
    Start,
    LeftShoulder,
    RightShoulder,
}
