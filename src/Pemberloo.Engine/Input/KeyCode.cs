namespace Pemberloo.Engine;

/// <summary>The keys the engine's input frame carries (the desktop's hot keys and the back key).</summary>
public enum KeyCode
{
    None,
    Escape,
    F1,
    F9,
    F12,
}
