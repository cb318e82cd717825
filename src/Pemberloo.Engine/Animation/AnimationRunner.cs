namespace Pemberloo.Engine;

/// <summary>Advances every animator once per frame.</summary>
internal static class AnimationRunner
{
    internal static void Reset() { }

    internal static void Update(float deltaTime) { }
}
