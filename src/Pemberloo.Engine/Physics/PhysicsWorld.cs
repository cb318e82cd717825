namespace Pemberloo.Engine;

/// <summary>Steps dynamics and reports trigger contacts.</summary>
internal static class PhysicsWorld
{
    internal static void Reset() { }

    internal static void Step(float dt) { }
}
