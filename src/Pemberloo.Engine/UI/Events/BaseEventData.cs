namespace Pemberloo.Engine;

/// <summary>An event of the event system that is not a pointer's: selection and submission.</summary>
public class BaseEventData
{
    /// <summary>A handler took the event; the event system does nothing more with it.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reuse() => used = false;
}
