namespace Pemberloo.Engine;

/// <summary>The keys (and extra mouse buttons) the engine reports; a backend maps its own codes onto these.</summary>
public enum KeyCode
{
    None,
    Escape,
    Return,
    Space,
    Tab,
    Backspace,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    A,
    D,
    W,
    S,
    LeftShift,
    RightShift,
    /// <summary>The mouse's back (thumb) button.</summary>
    MouseBack,
    /// <summary>The mouse's forward (thumb) button.</summary>
    MouseForward,
    /// <summary>The desktop's hot keys (the statistics overlay, the network), as a scripted source sends them.</summary>
    F1,
    F9,
}
