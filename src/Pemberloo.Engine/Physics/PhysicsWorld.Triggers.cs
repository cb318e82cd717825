/*
 * Turns trigger overlaps and simulated contacts into calls on behaviours, with finding kept apart
 * from reporting. DetectTriggers compares the overlapping pairs with those of the previous run and
 * fills Exited and Entered, which DispatchTriggers then reports and empties. OnBeginCollide only
 * records contacts in Collisions while the simulation steps, and DispatchCollisions reports them
 * later. Both routes go through Notify, once for each side of a pair.
 */
using Arbiter = Jitter2.Dynamics.Arbiter;
using JBody = Jitter2.Dynamics.RigidBody;
using JMotion = Jitter2.Dynamics.MotionType;

namespace Pemberloo.Engine;

/// <summary>Trigger overlaps found after each step, and the contacts the simulation began, reported to the behaviours.</summary>
internal static partial class PhysicsWorld
{
    private static void DetectTriggers()
    {
        _current.Clear();
        for (var i = 0; i < Movers.Count; i++)
        {
            var m = Movers[i];
            var body = m.attachedRigidbody;
            Candidates.Clear();
            Grid.Query(m.world.Min, m.world.Max, Candidates);
            for (var j = 0; j < Candidates.Count; j++)
            {
                var c = Candidates[j];
                if (ReferenceEquals(c, m)) continue;
                if (!m.isTrigger && !c.isTrigger) continue;
                // Colliders of the same body do not trigger one another.
                if (ReferenceEquals(c.attachedRigidbody, body)) continue;
                if (!Geometry.Overlap(in m.world, in c.world)) continue;
                _current.Add(new TriggerPair(m, c));
            }
        }
        Candidates.Clear();

        Exited.Clear();
        Entered.Clear();
        // Pairs present in both sets stay silent. If the previous set is {P, Q} and the current
        // one {Q, R}, then P exits and R enters.
        foreach (var p in _previous)
            if (!_current.Contains(p)) Exited.Add(p);
        foreach (var p in _current)
            if (!_previous.Contains(p)) Entered.Add(p);
        (_previous, _current) = (_current, _previous);
        // After the swap _previous holds the pairs just found, and the older set is emptied for
        // reuse by the next detection.
        _current.Clear();
    }

    private static void DispatchTriggers()
    {
        // Exits go out before enters and are not skipped for destroyed colliders, so the remaining
        // side still learns that the overlap ended.
        for (var i = 0; i < Exited.Count; i++)
        {
            var p = Exited[i];
            Notify(p.A, p.B, Kind.Exit);
            Notify(p.B, p.A, Kind.Exit);
        }
        Exited.Clear();
        for (var i = 0; i < Entered.Count; i++)
        {
            var p = Entered[i];
            if (p.A.destroyed || p.B.destroyed)
            {
                // Destroyed by an earlier callback of this step: forget the pair, report nothing.
                _previous.Remove(p);
                continue;
            }
            Notify(p.A, p.B, Kind.Enter);
            Notify(p.B, p.A, Kind.Enter);
        }
        Entered.Clear();
    }

    private enum Kind { Enter, Exit, Collision }

    /// <summary>Tells every behaviour of the collider's object, and of its body's object when that is another, about <paramref name="other"/>.</summary>
    private static void Notify(Collider self, Collider other, Kind kind)
    {
        // A collider without an owner has nobody to tell.
        var go = self.owner;
        if (go is null) return;
        SendTo(go, other, kind);
        var rb = self.attachedBody;
        var bodyObject = rb?.owner;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, go)) SendTo(bodyObject, other, kind);
    }

    private static void SendTo(GameObject go, Collider other, Kind kind)
    {
        var list = go.ComponentList;
        // Count is read again on each turn because a callback may change the component list.
        for (var i = 0; i < list.Count; i++)
        {
            // The hooks.Triggers flag gates collision calls as well as trigger calls.
            if (list[i] is not Behaviour { destroyed: false, awakened: true } b || !b.hooks.Triggers) continue;
            if (kind == Kind.Collision) b.CallCollision(other);
            else b.CallTrigger(other, kind == Kind.Enter);
        }
    }

    private static void OnBeginCollide(Arbiter arbiter)
    {
        // Raised inside the step, where both bodies are valid: note who met, report after the step.
        if (!ArbitersSeen.Add(arbiter)) return;
        var a = arbiter.Body1;
        var b = arbiter.Body2;
        // At least one body must be dynamic; a kinematic body meeting a static one is not
        // reported.
        if (a.MotionType != JMotion.Dynamic && b.MotionType != JMotion.Dynamic) return;
        var ca = ColliderOf(a);
        var cb = ColliderOf(b);
        if (ca is not null && cb is not null) Collisions.Add((ca, cb));
    }

    /// <summary>
    /// Maps a simulation body back to a collider through its Tag. A null result, from another tag
    /// or a Rigidbody without a shapeCollider, makes the caller drop the contact.
    /// </summary>
    private static Collider? ColliderOf(JBody body) => body.Tag switch
    {
        Rigidbody rb => rb.shapeCollider,
        Collider c => c,
        _ => null,
    };

    private static void DispatchCollisions()
    {
        // Cleared before the early return, because arbiters are noted even when their contact is
        // then dropped; left in the set, they would suppress a later contact.
        ArbitersSeen.Clear();
        if (Collisions.Count == 0) return;
        for (var i = 0; i < Collisions.Count; i++)
        {
            var (ca, cb) = Collisions[i];
            // An earlier callback may have removed either one.
            if (!TakesPart(ca) || !TakesPart(cb)) continue;
            Notify(ca, cb, Kind.Collision);
            Notify(cb, ca, Kind.Collision);
        }
        Collisions.Clear();
    }
}
