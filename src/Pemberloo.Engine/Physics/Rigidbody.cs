using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pemberloo.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (depends on mass).</summary>
    Force,
    /// <summary>An acceleration, applied over the next physics step (ignores mass).</summary>
    Acceleration,
    /// <summary>An impulse, applied at once at the next physics step (depends on mass).</summary>
    Impulse,
    /// <summary>A change of velocity, applied at once at the next physics step (ignores mass).</summary>
    VelocityChange,
}

/// <summary>Axes along or about which a body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Puts its object under the physics simulation. The first enabled solid collider on the same object (or,
/// failing one, on the objects below it) is the body's shape. A dynamic body moves its transform after each physics step; a kinematic body
/// follows its transform (or <see cref="MovePosition"/>) and pushes dynamic bodies out of its way.
/// Setting the transform of a dynamic body teleports it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private RigidbodyConstraints _constraints;

    // Runtime state kept by PhysicsWorld; never copied by Instantiate.
    [NotCopied] internal int registryIndex = -1;
    [NotCopied] internal JBody? body;
    [NotCopied] internal Collider? shapeCollider;
    [NotCopied] internal ShapeKey shapeKey;
    [NotCopied] internal Vector3 shapeOffset;
    [NotCopied] internal Quaternion shapeRotation = Quaternion.Identity;
    [NotCopied] internal Transform? syncedTransform;
    [NotCopied] internal int syncedVersion;
    [NotCopied] internal Vector3 pendingForce, pendingAcceleration, pendingVelocityChange, pendingImpulse;
    [NotCopied] internal Vector3 pendingTorque, pendingAngularAcceleration, pendingAngularVelocityChange, pendingAngularImpulse;
    [NotCopied] internal bool hasPendingForces;
    [NotCopied] internal bool hasMovePosition, hasMoveRotation;
    [NotCopied] internal Vector3 movePosition;
    [NotCopied] internal Quaternion moveRotation = Quaternion.Identity;
    [NotCopied] internal bool kinematicMoved;
    [NotCopied] internal Vector3 kinematicTargetPosition;
    [NotCopied] internal Quaternion kinematicTargetRotation;
    [NotCopied] internal bool sleepRequested;
    [NotCopied] internal float appliedLinearDamping = -1f, appliedAngularDamping = -1f;

    /// <summary>Mass in kilograms (at least 1e-7).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) ? MathF.Max(value, 1e-7f) : 1f;
            body?.SetMassInertia(_mass);
        }
    }

    /// <summary>Linear drag: velocity loses this fraction per second (0 = none).</summary>
    public float drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
    }

    /// <summary>Angular drag: angular velocity loses this fraction per second.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            // A body changing mode starts at rest: no leftover motion from the kinematic path, no stale forces.
            _velocity = _angularVelocity = Vector3.Zero;
            ClearPendingForces();
            if (body is null) return;
            body.MotionType = value ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
            body.Velocity = default;
            body.AngularVelocity = default;
            body.SetActivationState(true);
            kinematicMoved = false;
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (body is null) return;
            body.AffectedByGravity = value;
            body.SetActivationState(true);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (body is not null) body.AllowedMotion = PhysicsWorld.AllowedMotion(value);
        }
    }

    public Vector3 velocity
    {
        get => body is null ? _velocity : (Vector3)body.Velocity;
        set
        {
            if (!IsFinite(value)) return;
            _velocity = value;
            if (body is null) return;
            body.Velocity = value;
            body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second, about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body is null ? _angularVelocity : (Vector3)body.AngularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            _angularVelocity = value;
            if (body is null) return;
            body.AngularVelocity = value;
            body.SetActivationState(true);
        }
    }

    /// <summary>The body's world position (its transform's).</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            default: pendingVelocityChange += force; break;
        }
        hasPendingForces = true;
        sleepRequested = false;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force applied at a world point: the force plus the torque it makes about the body's centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        AddForce(force, mode);
        var center = transform.position + Vector3.Transform(shapeOffset, transform.rotation);
        AddTorque(Vector3.Cross(worldPoint - center, force), mode);
    }

    /// <summary>Torque about world axes; <see cref="ForceMode.Force"/> and <see cref="ForceMode.Impulse"/> go through the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            default: pendingAngularVelocityChange += torque; break;
        }
        hasPendingForces = true;
        sleepRequested = false;
    }

    /// <summary>Moves the body to <paramref name="position"/> in the next physics step: a kinematic body sweeps there, pushing others; a dynamic one teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        movePosition = position;
        hasMovePosition = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
    }

    /// <summary>Puts the body to sleep until something touches it or a force wakes it.</summary>
    public void Sleep()
    {
        sleepRequested = true;
        body?.SetActivationState(false);
    }

    public void WakeUp()
    {
        sleepRequested = false;
        body?.SetActivationState(true);
    }

    public bool IsSleeping() => sleepRequested || (body is not null && !body.IsActive);

    internal void ClearPendingForces()
    {
        pendingForce = pendingAcceleration = pendingVelocityChange = pendingImpulse = Vector3.Zero;
        pendingTorque = pendingAngularAcceleration = pendingAngularVelocityChange = pendingAngularImpulse = Vector3.Zero;
        hasPendingForces = false;
    }

    /// <summary>Keeps the body's motion when its simulation body goes away (deactivation), for when it returns.</summary>
    internal void StoreMotion(Vector3 v, Vector3 w)
    {
        _velocity = v;
        _angularVelocity = w;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal override void OnAttached() => PhysicsWorld.Register(this);

    internal override void OnDetached() => PhysicsWorld.Unregister(this);
}

/// <summary>What a body's simulation shape was built from, to tell when it must be rebuilt.</summary>
internal readonly record struct ShapeKey(Collider? Collider, ShapeKind Kind, Vector3 Size);
