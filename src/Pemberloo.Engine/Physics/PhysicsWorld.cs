using System.Numerics;
using Jitter2.Collision.Shapes;
using Arbiter = Jitter2.Dynamics.Arbiter;
using JBody = Jitter2.Dynamics.RigidBody;
using JMotion = Jitter2.Dynamics.MotionType;
using JMotionAxes = Jitter2.Dynamics.MotionAxes;
using JVector = Jitter2.LinearMath.JVector;
using JWorld = Jitter2.World;

namespace Pemberloo.Engine;

/// <summary>
/// The physics step, in three parts: body sync (this file: registration, the step, and bodies taking
/// their poses from their transforms and writing them back), triggers and collisions
/// (<c>PhysicsWorld.Triggers.cs</c>) and queries (<c>PhysicsWorld.Queries.cs</c>). Before each step the
/// static and kinematic bodies take their poses from their transforms; Jitter2 then steps the dynamics
/// (single-threaded, two substeps per 0.02 s) and the dynamic bodies write their poses back to their
/// transforms. Triggers stay out of Jitter: after the step, each collider that belongs to a rigid body
/// looks up its neighbours in a grid, and the overlaps that began or ended since the last step are
/// reported to the behaviours of both objects.
/// <para>
/// The grid is a broad phase of its own because Jitter's holds only what is in the simulation, and the
/// simulation holds nothing while no dynamic body is active (a scene whose bodies are all kinematic, as a
/// course with its runner is, never steps it), and triggers never enter it, so that they make no
/// contacts. Trigger detection and the overlap queries must answer all the same, over every live collider.
/// </para>
/// </summary>
internal static partial class PhysicsWorld
{
    /// <summary>A kinematic body that jumps farther than this in one step is teleported rather than swept.</summary>
    private const float TeleportDistance = 2f;
    private const float MaxSubstepSeconds = 0.01f;
    private const float MinLinearDamping = 0.002f;
    private const float MinAngularDamping = 0.005f;

    private static JWorld? _world;
    private static readonly List<Collider> Colliders = new(1024);
    private static readonly List<Rigidbody> Bodies = new(64);
    private static readonly List<Collider> Live = new(1024);
    private static readonly List<Collider> Movers = new(64);
    private static readonly SpatialGrid Grid = new();
    private static readonly List<Collider> Candidates = new(64);
    private static readonly List<Collider> QueryResults = new(64);
    private static readonly List<RaycastHit> RayHits = new(16);
    private static HashSet<TriggerPair> _current = new(256);
    private static HashSet<TriggerPair> _previous = new(256);
    private static readonly List<TriggerPair> Entered = new(64);
    private static readonly List<TriggerPair> Exited = new(64);
    private static readonly HashSet<Arbiter> ArbitersSeen = new(64);
    private static readonly List<(Collider a, Collider b)> Collisions = new(64);
    private static readonly Action<Arbiter> BeginCollideHandler = OnBeginCollide;
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.distance.CompareTo(b.distance);
    /// <summary>Active dynamic bodies this step. Without any, the simulation is not stepped and kinematic bodies are placed directly.</summary>
    private static int _dynamicCount;

    /// <summary>Physics steps run since the last reset (for tests and diagnostics).</summary>
    internal static int StepCount { get; private set; }

    /// <summary>Live colliders after the last refresh.</summary>
    internal static int LiveColliderCount => Live.Count;

    /// <summary>Colliders registered (on world objects), taking part or not.</summary>
    internal static int RegisteredColliderCount => Colliders.Count;

    static PhysicsWorld() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        foreach (var c in Colliders)
        {
            c.registryIndex = -1;
            c.live = false;
            c.gridSpan = default;
            c.staticBody = default;
        }
        foreach (var rb in Bodies)
        {
            rb.registryIndex = -1;
            rb.body = null;
            rb.shapeCollider = null;
            rb.shapeKey = default;
        }
        Colliders.Clear();
        Bodies.Clear();
        Live.Clear();
        Movers.Clear();
        Grid.Clear();
        Candidates.Clear();
        QueryResults.Clear();
        RayHits.Clear();
        _current.Clear();
        _previous.Clear();
        Entered.Clear();
        Exited.Clear();
        ArbitersSeen.Clear();
        Collisions.Clear();
        _dynamicCount = 0;
        StepCount = 0;
        if (_world is not null)
        {
            _world.Dispose();
            _world = null;
        }
    }

    private static JWorld Sim
    {
        get
        {
            if (_world is null)
            {
                _world = new JWorld { SubstepCount = 2 };
                _world.Gravity = Physics.gravity;
            }
            return _world;
        }
    }

    // --- registration ------------------------------------------------------------------------------

    internal static void Register(Collider c)
    {
        if (c.registryIndex >= 0) return;
        c.registryIndex = Colliders.Count;
        Colliders.Add(c);
    }

    internal static void Unregister(Collider c)
    {
        var i = c.registryIndex;
        if (i < 0 || i >= Colliders.Count || !ReferenceEquals(Colliders[i], c)) return;
        var last = Colliders[^1];
        Colliders[i] = last;
        last.registryIndex = i;
        Colliders.RemoveAt(Colliders.Count - 1);
        c.registryIndex = -1;
        c.live = false;
        Grid.Remove(c);
        RemoveStaticBody(c);
        // Its pairs stay in the last step's set: the next step reports their end to the surviving side.
    }

    internal static void Register(Rigidbody rb)
    {
        if (rb.registryIndex >= 0) return;
        rb.registryIndex = Bodies.Count;
        Bodies.Add(rb);
    }

    internal static void Unregister(Rigidbody rb)
    {
        var i = rb.registryIndex;
        if (i < 0 || i >= Bodies.Count || !ReferenceEquals(Bodies[i], rb)) return;
        var last = Bodies[^1];
        Bodies[i] = last;
        last.registryIndex = i;
        Bodies.RemoveAt(Bodies.Count - 1);
        rb.registryIndex = -1;
        RemoveBody(rb);
    }

    // --- the step ------------------------------------------------------------------------------------

    internal static void Step(float dt)
    {
        if (Colliders.Count == 0 && Bodies.Count == 0 && _previous.Count == 0) return;
        StepCount++;

        RefreshColliders();
        CountDynamicBodies();
        // Static solids matter only to dynamic bodies: without any, the simulation is left empty.
        if (_dynamicCount > 0) SyncStaticBodies();
        SyncBodies(dt);

        if (_dynamicCount > 0)
        {
            var sim = Sim;
            sim.Gravity = Physics.gravity;
            sim.SubstepCount = Math.Clamp((int)MathF.Ceiling(dt / MaxSubstepSeconds - 1e-3f), 2, 8);
            try
            {
                sim.Step(dt, multiThread: false);
            }
            catch (Exception e)
            {
                Debug.LogError($"Physics step failed: {e.GetType().Name}: {e.Message}");
            }
        }

        WriteBack();
        RefreshMovers();
        DetectTriggers();
        DispatchTriggers();
        DispatchCollisions();
    }

    /// <summary>Works out which colliders take part, brings their world shapes up to date and keeps the grid in step.</summary>
    private static void RefreshColliders()
    {
        Live.Clear();
        Movers.Clear();
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            var go = c.owner;
            var live = TakesPart(c);
            c.live = live;
            if (!live)
            {
                if (c.gridSpan.InGrid) Grid.Remove(c);
                continue;
            }
            if (UpdateShape(c, go!.transform) || !c.gridSpan.InGrid) Grid.Place(c);
            Live.Add(c);
            if (c.attachedRigidbody is not null) Movers.Add(c);
        }
    }

    /// <summary>After the write-back only the colliders of rigid bodies (and their children) can have moved.</summary>
    private static void RefreshMovers()
    {
        for (var i = 0; i < Movers.Count; i++)
        {
            var c = Movers[i];
            if (UpdateShape(c, c.owner!.transform)) Grid.Place(c);
        }
    }

    private static bool UpdateShape(Collider c, Transform t)
    {
        if (ReferenceEquals(t, c.shapeTransform) && t.version == c.shapeTransformVersion && c.paramsVersion == c.shapeParamsVersion)
            return false;
        c.ComputeWorldShape(t, ref c.world);
        c.shapeTransform = t;
        c.shapeTransformVersion = t.version;
        c.shapeParamsVersion = c.paramsVersion;
        c.shapeRevision++;
        return true;
    }

    /// <summary>Brings one collider's world shape up to date (for its own queries).</summary>
    internal static void RefreshShape(Collider c)
    {
        if (c.owner is { } go) UpdateShape(c, go.transform);
    }

    private static Vector3 SimSize(in WorldShape s) => s.Kind == ShapeKind.Box ? s.Half * 2f : new Vector3(s.Radius);

    private static RigidBodyShape MakeShape(ShapeKind kind, Vector3 size) =>
        kind == ShapeKind.Box ? new BoxShape(size.X, size.Y, size.Z) : new SphereShape(size.X);

    private static void SyncStaticBodies()
    {
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            ref var sb = ref c.staticBody;
            var wanted = c.live && !c.isTrigger && c.attachedRigidbody is null;
            if (!wanted)
            {
                if (sb.Body is not null) RemoveStaticBody(c);
                continue;
            }
            var size = SimSize(in c.world);
            if (sb.Body is not null && (sb.Kind != c.world.Kind || sb.Size != size)) RemoveStaticBody(c);
            if (sb.Body is null)
            {
                var body = Sim.CreateRigidBody();
                body.Position = c.world.Center;
                body.Orientation = c.world.Rotation;
                body.AddShape(MakeShape(c.world.Kind, size));
                body.MotionType = JMotion.Static;
                body.Tag = c;
                sb.Body = body;
                sb.Kind = c.world.Kind;
                sb.Size = size;
                sb.Revision = c.shapeRevision;
                continue;
            }
            if (sb.Revision != c.shapeRevision)
            {
                sb.Revision = c.shapeRevision;
                sb.Body.Position = c.world.Center;
                sb.Body.Orientation = c.world.Rotation;
            }
        }
    }

    private static void RemoveStaticBody(Collider c)
    {
        ref var sb = ref c.staticBody;
        if (sb.Body is null) return;
        if (_world is not null && !_world.IsDisposed) _world.Remove(sb.Body);
        sb = default;
    }

    /// <summary>The body's shape: its object's first live solid collider, else the first one below it that belongs to it.</summary>
    private static Collider? FindShapeCollider(Rigidbody rb) => FirstSolid(rb.owner!, rb) ?? FirstSolidBelow(rb.owner!.transform, rb);

    private static Collider? FirstSolid(GameObject go, Rigidbody rb)
    {
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is Collider { live: true, isTrigger: false } c && ReferenceEquals(c.attachedRigidbody, rb)) return c;
        return null;
    }

    private static Collider? FirstSolidBelow(Transform t, Rigidbody rb)
    {
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.gameObject.activeInHierarchyCached) continue;
            var found = FirstSolid(child.gameObject, rb) ?? FirstSolidBelow(child, rb);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Where the shape's centre and axes sit in the body's transform frame (scaled to world units), composed
    /// from the local values between the collider and the body so that it is exact and changes only when they do.
    /// </summary>
    private static void RelativePose(Rigidbody rb, Collider c, out Vector3 position, out Quaternion rotation)
    {
        var bodyTransform = rb.owner!.transform;
        var p = c.LocalCenter;
        var r = Quaternion.Identity;
        for (var t = c.owner!.transform; t is not null && !ReferenceEquals(t, bodyTransform); t = t.parentRef)
        {
            p = t.localPosition + Vector3.Transform(t.localScale * p, t.localRotation);
            r = t.localRotation * r;
        }
        position = p * bodyTransform.lossyScale;
        rotation = r;
    }

    /// <summary>The simulation pose of a body whose transform is at <paramref name="origin"/>, turned by <paramref name="rotation"/>.</summary>
    private static void ToBody(Rigidbody rb, Vector3 origin, Quaternion rotation, out Vector3 position, out Quaternion orientation)
    {
        position = origin + Vector3.Transform(rb.shapeOffset, rotation);
        orientation = Quaternion.Normalize(rotation * rb.shapeRotation);
    }

    /// <summary>The transform pose of a body whose simulation pose is given.</summary>
    private static void FromBody(Rigidbody rb, Vector3 position, Quaternion orientation, out Vector3 origin, out Quaternion rotation)
    {
        rotation = Quaternion.Normalize(orientation * Quaternion.Inverse(rb.shapeRotation));
        origin = position - Vector3.Transform(rb.shapeOffset, rotation);
    }

    private static void PlaceBody(Rigidbody rb, JBody body, Vector3 origin, Quaternion rotation)
    {
        ToBody(rb, origin, rotation, out var position, out var orientation);
        body.Position = position;
        body.Orientation = orientation;
    }

    private static void CountDynamicBodies()
    {
        _dynamicCount = 0;
        for (var i = 0; i < Bodies.Count; i++)
            if (Bodies[i] is { destroyed: false, isKinematic: false, owner.activeInHierarchyCached: true })
                _dynamicCount++;
    }

    private static void SyncBodies(float dt)
    {
        for (var i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            if (rb.destroyed || rb.owner is not { activeInHierarchyCached: true })
            {
                RemoveBody(rb);
                continue;
            }
            var t = rb.owner.transform;
            if (rb.body is null && rb.isKinematic && _dynamicCount == 0)
            {
                // Nothing to push: a kinematic body needs no simulation body, only its pending move.
                MoveWithoutSimulation(rb, t);
                continue;
            }
            var shapeCollider = FindShapeCollider(rb);
            var key = shapeCollider is null
                ? default
                : new ShapeKey(shapeCollider, shapeCollider.world.Kind, SimSize(in shapeCollider.world));
            var offset = Vector3.Zero;
            var turn = Quaternion.Identity;
            if (shapeCollider is not null) RelativePose(rb, shapeCollider, out offset, out turn);
            var body = rb.body ?? CreateBody(rb, t);
            if (key != rb.shapeKey || offset != rb.shapeOffset || turn != rb.shapeRotation)
                Reshape(rb, body, shapeCollider, key, offset, turn, t);

            if (rb.isKinematic) SyncKinematic(rb, body, t, dt);
            else SyncDynamic(rb, body, t, dt);
        }
    }

    private static void MoveWithoutSimulation(Rigidbody rb, Transform t)
    {
        if (!rb.hasMovePosition && !rb.hasMoveRotation) return;
        t.SetPositionAndRotation(rb.hasMovePosition ? rb.movePosition : t.position, rb.hasMoveRotation ? rb.moveRotation : t.rotation);
        rb.hasMovePosition = rb.hasMoveRotation = false;
    }

    private static JBody CreateBody(Rigidbody rb, Transform t)
    {
        var body = Sim.CreateRigidBody();
        body.Position = t.position;
        body.Orientation = t.rotation;
        body.Tag = rb;
        body.MotionType = rb.isKinematic ? JMotion.Kinematic : JMotion.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.AllowedMotion = AllowedMotion(rb.constraints);
        body.SetMassInertia(rb.mass);
        if (!rb.isKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
        body.BeginCollide += BeginCollideHandler;
        rb.body = body;
        rb.shapeKey = default;
        rb.shapeOffset = Vector3.Zero;
        rb.shapeRotation = Quaternion.Identity;
        rb.appliedLinearDamping = rb.appliedAngularDamping = -1f;
        rb.syncedTransform = t;
        rb.syncedVersion = t.version;
        rb.kinematicMoved = false;
        return body;
    }

    private static void Reshape(Rigidbody rb, JBody body, Collider? shapeCollider, ShapeKey key, Vector3 offset, Quaternion turn, Transform t)
    {
        if (body.Shapes.Count > 0) body.ClearShapes();
        if (shapeCollider is not null) body.AddShape(MakeShape(key.Kind, key.Size));
        body.SetMassInertia(rb.mass);
        rb.shapeCollider = shapeCollider;
        rb.shapeKey = key;
        rb.shapeOffset = offset;
        rb.shapeRotation = turn;
        // The body sits at the shape's centre, along its axes: place it again for the new shape.
        PlaceBody(rb, body, t.position, t.rotation);
        body.SetActivationState(true);
        rb.syncedTransform = t;
        rb.syncedVersion = t.version;
    }

    private static void RemoveBody(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        if (!rb.isKinematic) rb.StoreMotion(body.Velocity, body.AngularVelocity);
        body.BeginCollide -= BeginCollideHandler;
        if (_world is not null && !_world.IsDisposed) _world.Remove(body);
        rb.body = null;
        rb.shapeCollider = null;
        rb.shapeKey = default;
        rb.kinematicMoved = false;
    }

    private static void SyncKinematic(Rigidbody rb, JBody body, Transform t, float dt)
    {
        rb.kinematicMoved = false;
        Vector3 origin;
        Quaternion rotation;
        if (rb.hasMovePosition || rb.hasMoveRotation)
        {
            origin = rb.hasMovePosition ? rb.movePosition : t.position;
            rotation = rb.hasMoveRotation ? rb.moveRotation : t.rotation;
        }
        else if (!ReferenceEquals(t, rb.syncedTransform) || t.version != rb.syncedVersion)
        {
            origin = t.position;
            rotation = t.rotation;
        }
        else
        {
            // At rest: exactly zero velocity lets its island sleep.
            if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
            if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
            return;
        }
        ToBody(rb, origin, rotation, out var target, out var targetOrientation);
        var from = (Vector3)body.Position;
        if (Vector3.DistanceSquared(target, from) > TeleportDistance * TeleportDistance || _dynamicCount == 0)
        {
            body.Position = target;
            body.Orientation = targetOrientation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.Velocity = (target - from) / dt;
            body.AngularVelocity = AngularVelocityBetween(body.Orientation, targetOrientation, dt);
        }
        rb.kinematicMoved = true;
        rb.kinematicTargetPosition = target;
        rb.kinematicTargetRotation = targetOrientation;
        rb.syncedTransform = t;
        rb.syncedVersion = t.version;
    }

    private static void SyncDynamic(Rigidbody rb, JBody body, Transform t, float dt)
    {
        if (rb.hasMovePosition || rb.hasMoveRotation)
        {
            var rotation = rb.hasMoveRotation ? rb.moveRotation : t.rotation;
            var origin = rb.hasMovePosition ? rb.movePosition : t.position;
            PlaceBody(rb, body, origin, rotation);
            body.SetActivationState(true);
            rb.hasMovePosition = rb.hasMoveRotation = false;
        }
        else if (!ReferenceEquals(t, rb.syncedTransform) || t.version != rb.syncedVersion)
        {
            // Code moved the transform: the body follows (a teleport that keeps its velocity).
            PlaceBody(rb, body, t.position, t.rotation);
            body.SetActivationState(true);
            rb.syncedTransform = t;
            rb.syncedVersion = t.version;
        }

        if (rb.hasPendingForces)
        {
            var invMass = 1f / rb.mass;
            var dv = rb.pendingVelocityChange + rb.pendingImpulse * invMass + (rb.pendingAcceleration + rb.pendingForce * invMass) * dt;
            var torque = rb.pendingTorque * dt + rb.pendingAngularImpulse;
            var dw = rb.pendingAngularVelocityChange + rb.pendingAngularAcceleration * dt + ApplyInverseInertia(body, torque);
            var frozen = rb.constraints;
            dv = Mask(dv, frozen, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
            dw = Mask(dw, frozen, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);
            body.Velocity = (Vector3)body.Velocity + dv;
            body.AngularVelocity = (Vector3)body.AngularVelocity + dw;
            rb.ClearPendingForces();
            body.SetActivationState(true);
            rb.sleepRequested = false;
        }

        // Drag goes through the simulation's damping (a fraction lost per step): setting velocities every
        // step would keep resting bodies from falling asleep. Jitter's own small damping is the floor.
        var linear = MathF.Max(MinLinearDamping, 1f - 1f / (1f + rb.drag * dt));
        var angular = MathF.Max(MinAngularDamping, 1f - 1f / (1f + rb.angularDrag * dt));
        if (linear != rb.appliedLinearDamping || angular != rb.appliedAngularDamping)
        {
            body.Damping = (linear, angular);
            rb.appliedLinearDamping = linear;
            rb.appliedAngularDamping = angular;
        }
    }

    private static Vector3 ApplyInverseInertia(JBody body, Vector3 torque)
    {
        if (torque == Vector3.Zero) return Vector3.Zero;
        JVector tw = torque;
        var q = body.Orientation;
        var local = JVector.ConjugatedTransform(tw, q);
        var inv = body.InverseInertia;
        local = JVector.Transform(local, inv);
        return JVector.Transform(local, q);
    }

    private static Vector3 Mask(Vector3 v, RigidbodyConstraints c, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z) =>
        new((c & x) != 0 ? 0f : v.X, (c & y) != 0 ? 0f : v.Y, (c & z) != 0 ? 0f : v.Z);

    internal static JMotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = JMotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~JMotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~JMotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~JMotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~JMotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~JMotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~JMotionAxes.AngularZ;
        return axes;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var dq = to * Quaternion.Inverse(from);
        if (dq.W < 0f) dq = Quaternion.Negate(dq);
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        var sinHalf = axis.Length();
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, dq.W);
        return axis * (angle / (sinHalf * dt));
    }

    /// <summary>Dynamic bodies move their transforms; kinematic ones land exactly on their targets.</summary>
    private static void WriteBack()
    {
        for (var i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            var body = rb.body;
            if (body is null) continue;
            var t = rb.owner!.transform;
            if (rb.isKinematic)
            {
                if (!rb.kinematicMoved) continue;
                body.Position = rb.kinematicTargetPosition;
                body.Orientation = rb.kinematicTargetRotation;
                if (rb.hasMovePosition || rb.hasMoveRotation)
                {
                    FromBody(rb, rb.kinematicTargetPosition, rb.kinematicTargetRotation, out var origin, out var turn);
                    t.SetPositionAndRotation(origin, turn);
                    rb.hasMovePosition = rb.hasMoveRotation = false;
                    rb.syncedVersion = t.version;
                }
                continue;
            }
            rb.sleepRequested = false;
            if (!body.IsActive) continue;
            FromBody(rb, body.Position, body.Orientation, out var position, out var rotation);
            t.SetPositionAndRotation(position, rotation);
            rb.syncedTransform = t;
            rb.syncedVersion = t.version;
        }
    }

    private static bool TakesPart(Collider c) =>
        c.enabled && !c.destroyed && c.owner is { activeInHierarchyCached: true, destroyed: false };
}
