using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    public readonly Transform? transform => collider ? collider.transform : null;

    public readonly Rigidbody? rigidbody => collider ? collider.attachedRigidbody : null;
}

/// <summary>
/// Queries against the live colliders (enabled, on active objects) and the gravity of the simulation.
/// Queries see every transform as it is now. Triggers are included unless told otherwise. A ray that
/// starts inside a collider does not hit that collider.
/// </summary>
public static class Physics
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Layer mask that selects every layer.</summary>
    public const int AllLayers = ~0;

    public static Vector3 gravity { get; set; } = DefaultGravity;

    /// <summary>Whether queries report triggers when they are given <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    static Physics() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        gravity = DefaultGravity;
        queriesHitTriggers = true;
    }

    // --- rays ------------------------------------------------------------------------------------

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.RaycastNearest(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.RaycastNearest(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the ray hits, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var hits = new List<RaycastHit>();
        PhysicsWorld.RaycastEach(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, hits);
        hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with the nearest hits, nearest first; returns how many were stored.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return PhysicsWorld.RaycastNearestInto(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, results);
    }

    // --- overlaps --------------------------------------------------------------------------------

    /// <summary>Every collider touching or inside the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var found = new List<Collider>();
        PhysicsWorld.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, found);
        return found.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere; returns how many were stored (at most its length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return PhysicsWorld.OverlapSphereInto(position, radius, layerMask, queryTriggerInteraction, results);
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.OverlapSphereInto(position, radius, layerMask, queryTriggerInteraction, null) > 0;

    /// <summary>Every collider touching the box given by its centre, half edge lengths and rotation.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var found = new List<Collider>();
        PhysicsWorld.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, found);
        return found.ToArray();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);
}
