namespace Pemberloo.Engine;

/// <summary>
/// What the engine holds alive right now, for diagnostics, soak runs and leak tests: objects in the world
/// (templates excluded) and the components registered with the drawing and physics modules.
/// </summary>
public static class LiveCounts
{
    /// <summary>Game objects in the world, active or not, persistent ones included.</summary>
    public static int Objects
    {
        get
        {
            var n = 0;
            foreach (var _ in World.EnumerateAll()) n++;
            return n;
        }
    }

    /// <summary>Registered mesh renderers, sprite renderers and world text labels.</summary>
    public static int Renderers => MeshRenderer.All.Length + SpriteRenderer.All.Length + WorldTextLabel.All.Length;

    /// <summary>Registered colliders.</summary>
    public static int Colliders => PhysicsWorld.RegisteredColliderCount;

    /// <summary>Registered behaviours of every kind, counted through the per-frame call lists.</summary>
    public static int Behaviours
    {
        get
        {
            World.EnsureCallLists();
            return World.AllBehaviours.Count;
        }
    }
}
