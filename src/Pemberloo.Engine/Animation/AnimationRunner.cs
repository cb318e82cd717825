namespace Pemberloo.Engine;

/// <summary>Advances every animator once per frame, after the updates and sequences.</summary>
internal static class AnimationRunner
{
    internal static readonly LiveList<Animator> Animators = new(64);

    static AnimationRunner() => EngineRuntime.Register(Reset);

    internal static void Reset() => Animators.Clear();

    /// <summary>Advances each enabled animator on an active object by the frame's scaled (or, by its choice, real) seconds.</summary>
    internal static void Update(float deltaTime)
    {
        // Indexed: posing may switch objects on or off, and their handlers may add animators.
        for (var i = 0; i < Animators.Count; i++)
        {
            var a = Animators[i];
            if (!a.isActiveAndEnabled) continue;
            a.Advance(a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : deltaTime);
        }
    }
}
