/*
 * Answers ray casts and sphere or box overlaps. Input is checked first, then RefreshColliders
 * runs, and only then are world shapes or the grid read. Rays walk the Live list and reject by
 * bounds, while overlaps take candidates from the grid; both then filter with Accepts and decide
 * with the exact tests in Geometry. RayHits and QueryResults are scratch lists reused between
 * calls, emptied before and after use so that they keep no colliders referenced.
 */
using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>Ray casts and overlap tests over the live colliders, on their shapes brought up to date first.</summary>
internal static partial class PhysicsWorld
{
    private static bool Accepts(Collider c, int layerMask, QueryTriggerInteraction triggers)
    {
        // The collider must have an owner. The layer is wrapped to 0..31 to pick a mask bit, so
        // layer 33 is tested as layer 1.
        if ((layerMask & (1 << (c.owner!.layer & 31))) == 0) return false;
        if (!c.isTrigger) return true;
        return triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => Physics.queriesHitTriggers,
        };
    }

    /// <summary>
    /// Normalizes the direction in place so that hit distances come out in world units: (0, 0, 4)
    /// becomes (0, 0, 1). An infinite or zero maxDistance is accepted.
    /// </summary>
    private static bool ValidRay(ref Vector3 direction, ref float maxDistance)
    {
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        var len = direction.Length();
        // Written as a negated comparison so that a NaN length fails along with zero.
        if (!(len > 0f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    internal static bool RaycastNearest(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!ValidRay(ref direction, ref maxDistance)) return false;
        RefreshColliders();
        // The search range shrinks to the nearest hit so far, letting the bounds test discard
        // farther colliders early.
        var best = maxDistance;
        var found = false;
        for (var i = 0; i < Live.Count; i++)
        {
            var c = Live[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            if (!Geometry.RayBounds(in c.world, origin, direction, best)) continue;
            if (!Geometry.Raycast(in c.world, origin, direction, best, out var d, out var n)) continue;
            // A hit at exactly the current best distance still gets this far; on a tie the
            // collider earlier in Live is kept.
            if (found && d >= hit.distance) continue;
            found = true;
            best = d;
            hit = new RaycastHit { collider = c, distance = d, normal = n, point = origin + direction * d };
        }
        return found;
    }

    /// <summary>
    /// Adds at most one hit per collider, in Live order; callers that need nearest first sort
    /// afterwards.
    /// </summary>
    internal static void RaycastEach(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> into)
    {
        if (!ValidRay(ref direction, ref maxDistance)) return;
        RefreshColliders();
        for (var i = 0; i < Live.Count; i++)
        {
            var c = Live[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            if (!Geometry.RayBounds(in c.world, origin, direction, maxDistance)) continue;
            if (!Geometry.Raycast(in c.world, origin, direction, maxDistance, out var d, out var n)) continue;
            into.Add(new RaycastHit { collider = c, distance = d, normal = n, point = origin + direction * d });
        }
    }

    internal static int RaycastNearestInto(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, RaycastHit[] results)
    {
        RayHits.Clear();
        RaycastEach(origin, direction, maxDistance, layerMask, triggers, RayHits);
        RayHits.Sort(ByDistance);
        // All hits are gathered and sorted before cutting to the array's length, so a short array
        // gets the nearest ones. Slots past the returned count keep their old contents.
        var n = Math.Min(RayHits.Count, results.Length);
        for (var i = 0; i < n; i++) results[i] = RayHits[i];
        RayHits.Clear();
        return n;
    }

    internal static void OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider> into)
    {
        // The negated test also rejects NaN. Radius 0 is allowed and acts as a point query.
        if (!(radius >= 0f) || !float.IsFinite(radius)) return;
        RefreshColliders();
        QueryResults.Clear();
        var r = new Vector3(radius);
        // The grid is asked for the cube around the sphere, whose corners reach beyond it, so each
        // candidate still needs the exact test.
        Grid.Query(center - r, center + r, QueryResults);
        for (var i = 0; i < QueryResults.Count; i++)
        {
            var c = QueryResults[i];
            if (Accepts(c, layerMask, triggers) && Geometry.OverlapSphere(in c.world, center, radius)) into.Add(c);
        }
        QueryResults.Clear();
    }

    internal static int OverlapSphereInto(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, Collider[]? results)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius)) return 0;
        RefreshColliders();
        QueryResults.Clear();
        var r = new Vector3(radius);
        Grid.Query(center - r, center + r, QueryResults);
        var n = 0;
        for (var i = 0; i < QueryResults.Count; i++)
        {
            var c = QueryResults[i];
            if (!Accepts(c, layerMask, triggers) || !Geometry.OverlapSphere(in c.world, center, radius)) continue;
            // A null array asks only whether anything overlaps, so the first match settles it.
            // Leaving by break, not return, still reaches the final Clear.
            if (results is null) { n = 1; break; }
            // A full array ends the search; which colliders were stored depends on the grid's
            // order, not on distance.
            if (n >= results.Length) break;
            results[n++] = c;
        }
        QueryResults.Clear();
        return n;
    }

    internal static void OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction triggers, List<Collider> into)
    {
        // Negative half lengths are read as positive; the sum below turns non-finite if any
        // component is.
        var half = Vector3.Abs(halfExtents);
        if (!float.IsFinite(half.X + half.Y + half.Z)) return;
        RefreshColliders();
        var box = default(WorldShape);
        box.SetBox(center, Quaternion.Normalize(orientation), half);
        QueryResults.Clear();
        Grid.Query(box.Min, box.Max, QueryResults);
        for (var i = 0; i < QueryResults.Count; i++)
        {
            var c = QueryResults[i];
            if (Accepts(c, layerMask, triggers) && Geometry.Overlap(in c.world, in box)) into.Add(c);
        }
        QueryResults.Clear();
    }
}
