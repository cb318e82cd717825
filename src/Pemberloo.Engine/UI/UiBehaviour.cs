namespace Pemberloo.Engine;

/// <summary>
/// Base of the UI components: each lives on a <see cref="RectTransform"/> (added by
/// <see cref="GameObject.AddComponent(Type)"/> when its object has a plain transform) and may take part in
/// the frame's layout pass.
/// </summary>
public abstract class UiBehaviour : Behaviour
{
    /// <summary>The object's rectangle.</summary>
    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>True while enabled on an active object.</summary>
    public bool IsActive() => isActiveAndEnabled;

    /// <summary>
    /// Called once per frame by the layout pass, parents before children, after the object's rectangle is
    /// up to date (layout groups place their children here, widgets refresh their visuals).
    /// </summary>
    internal virtual void OnLayoutPass() { }
}
