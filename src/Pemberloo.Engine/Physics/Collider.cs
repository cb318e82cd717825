using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// A shape that takes part in contacts, triggers and queries. Its world shape follows its transform's
/// world position, rotation and scale. A collider without a <see cref="Rigidbody"/> on its object or an
/// ancestor is static; with one, it belongs to that body.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Smallest edge length or radius a shape is given; smaller or invalid sizes are raised to it.</summary>
    internal const float MinimumSize = 1e-3f;

    public bool isTrigger;
    public bool enabled = true;

    // Runtime state kept by PhysicsWorld; never copied by Instantiate.
    [NotCopied] internal int registryIndex = -1;
    [NotCopied] internal bool live;
    [NotCopied] internal WorldShape world;
    [NotCopied] internal Transform? shapeTransform;
    [NotCopied] internal int shapeTransformVersion;
    [NotCopied] internal int shapeParamsVersion = -1;
    [NotCopied] internal int paramsVersion;
    [NotCopied] internal int shapeRevision;
    [NotCopied] internal Rigidbody? attachedBody;
    [NotCopied] internal int attachedBodyWorldVersion = -1;
    [NotCopied] internal GridSpan gridSpan;
    [NotCopied] internal int queryStamp;
    [NotCopied] internal StaticBodyState staticBody;
    [NotCopied] private bool _sizeWarned;

    /// <summary>The rigid body on this collider's object or its nearest ancestor that has one.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (attachedBodyWorldVersion != World.Version)
            {
                attachedBodyWorldVersion = World.Version;
                attachedBody = FindBody();
            }
            return attachedBody;
        }
    }

    /// <summary>The world-space box around the shape, as of the last physics update or query.</summary>
    public (Vector3 min, Vector3 max) worldBounds
    {
        get
        {
            PhysicsWorld.RefreshShape(this);
            return (world.Min, world.Max);
        }
    }

    /// <summary>The nearest point of the shape to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        PhysicsWorld.RefreshShape(this);
        return Geometry.ClosestPoint(in world, point);
    }

    private Rigidbody? FindBody()
    {
        if (owner is null) return null;
        for (var t = owner.transform; t is not null; t = t.parentRef)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    /// <summary>Computes the world shape from the transform's world pose and scale.</summary>
    internal abstract void ComputeWorldShape(Transform t, ref WorldShape shape);

    /// <summary>The shape's centre in the collider's local frame.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Raises a zero, negative or invalid size to the minimum and says so once for this collider.</summary>
    private protected float CheckedSize(float value, string what)
    {
        if (value > 0f && float.IsFinite(value)) return value;
        if (!_sizeWarned)
        {
            _sizeWarned = true;
            Debug.LogWarning($"{GetType().Name} on '{owner?.name ?? name}' has {what} {value}; using {MinimumSize} instead.");
        }
        return MinimumSize;
    }

    private protected static Vector3 AbsScale(Transform t)
    {
        var s = t.lossyScale;
        return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }

    internal override void OnAttached() => PhysicsWorld.Register(this);

    internal override void OnDetached() => PhysicsWorld.Unregister(this);
}

/// <summary>A box collider: <see cref="size"/> is the full edge lengths in local units, around <see cref="center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { _center = value; paramsVersion++; }
    }

    public Vector3 size
    {
        get => _size;
        set { _size = value; paramsVersion++; }
    }

    internal override void ComputeWorldShape(Transform t, ref WorldShape shape)
    {
        var local = new Vector3(CheckedSize(_size.X, "size x"), CheckedSize(_size.Y, "size y"), CheckedSize(_size.Z, "size z"));
        var scaled = local * AbsScale(t);
        var half = Vector3.Max(scaled, new Vector3(MinimumSize)) * 0.5f;
        shape.SetBox(Vector3.Transform(_center, t.localToWorldMatrix), t.rotation, half);
    }

    internal override Vector3 LocalCenter => _center;
}

/// <summary>A sphere collider: <see cref="radius"/> in local units, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set { _center = value; paramsVersion++; }
    }

    public float radius
    {
        get => _radius;
        set { _radius = value; paramsVersion++; }
    }

    internal override void ComputeWorldShape(Transform t, ref WorldShape shape)
    {
        var s = AbsScale(t);
        var r = CheckedSize(_radius, "radius") * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        shape.SetSphere(Vector3.Transform(_center, t.localToWorldMatrix), t.rotation, MathF.Max(r, MinimumSize));
    }

    internal override Vector3 LocalCenter => _center;
}
