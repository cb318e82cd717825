using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>The optical settings a virtual camera hands to the real one.</summary>
public struct LensSettings : IEquatable<LensSettings>
{
    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float fieldOfView;
    /// <summary>Half the vertical view size in world units (orthographic cameras).</summary>
    public float orthographicSize;
    public float nearClipPlane;
    public float farClipPlane;

    public LensSettings(float fieldOfView, float orthographicSize, float nearClipPlane, float farClipPlane)
    {
        this.fieldOfView = fieldOfView;
        this.orthographicSize = orthographicSize;
        this.nearClipPlane = nearClipPlane;
        this.farClipPlane = farClipPlane;
    }

    /// <summary>The engine camera's defaults: 60°, size 5, clip 0.3..1000.</summary>
    public static LensSettings Default => new(60f, 5f, 0.3f, 1000f);

    public static LensSettings Lerp(LensSettings a, LensSettings b, float t) => new(
        Mathf.LerpUnclamped(a.fieldOfView, b.fieldOfView, t),
        Mathf.LerpUnclamped(a.orthographicSize, b.orthographicSize, t),
        Mathf.LerpUnclamped(a.nearClipPlane, b.nearClipPlane, t),
        Mathf.LerpUnclamped(a.farClipPlane, b.farClipPlane, t));

    public static LensSettings FromCamera(Camera c) => new(c.fieldOfView, c.orthographicSize, c.nearClipPlane, c.farClipPlane);

    public readonly void ApplyTo(Camera c)
    {
        c.fieldOfView = fieldOfView;
        c.orthographicSize = orthographicSize;
        c.nearClipPlane = nearClipPlane;
        c.farClipPlane = farClipPlane;
    }

    public readonly bool Equals(LensSettings o) =>
        fieldOfView == o.fieldOfView && orthographicSize == o.orthographicSize && nearClipPlane == o.nearClipPlane && farClipPlane == o.farClipPlane;
    public override readonly bool Equals(object? obj) => obj is LensSettings l && Equals(l);
    public override readonly int GetHashCode() => HashCode.Combine(fieldOfView, orthographicSize, nearClipPlane, farClipPlane);
    public static bool operator ==(LensSettings a, LensSettings b) => a.Equals(b);
    public static bool operator !=(LensSettings a, LensSettings b) => !a.Equals(b);
}

/// <summary>In which frame a virtual camera's <see cref="VirtualCamera.followOffset"/> is given.</summary>
public enum FollowOffsetSpace
{
    /// <summary>World axes: the camera keeps its direction from the target however the target turns.</summary>
    World,
    /// <summary>The follow target's own axes: the camera swings round with the target.</summary>
    Target,
}

/// <summary>
/// A camera pose and lens that a <see cref="CameraBrain"/> can take over. Each frame, after late update, a
/// live virtual camera (enabled, on an active object) places its own transform: with a <see cref="Follow"/>
/// target at the target's position plus <see cref="followOffset"/> (world axes by default; see
/// <see cref="offsetSpace"/>), approached with <see cref="followDamping"/>; with a <see cref="LookAt"/>
/// target it turns to face it. Without targets it stays where it is placed. The brain shows the live virtual
/// camera of highest <see cref="Priority"/>; among equals, the one enabled last.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private int _priority = 10;

    /// <summary>The transform to follow, or none.</summary>
    public Transform? Follow;

    /// <summary>The transform to face, or none.</summary>
    public Transform? LookAt;

    /// <summary>Where the camera sits relative to <see cref="Follow"/>.</summary>
    public Vector3 followOffset = new(0f, 0f, -10f);

    public FollowOffsetSpace offsetSpace = FollowOffsetSpace.World;

    /// <summary>Seconds for the camera to close about two thirds of the gap to its follow position (0: none).</summary>
    public float followDamping;

    /// <summary>Seconds for the camera to turn about two thirds of the way to its look-at direction (0: none).</summary>
    public float lookAtDamping;

    /// <summary>The world up used to keep the camera level when it looks at a target.</summary>
    public Vector3 worldUp = Vector3.UnitY;

    public LensSettings Lens = LensSettings.Default;

    [NotCopied] internal long activationStamp;
    [NotCopied] private bool _hasState;

    /// <summary>Higher wins the brain's view (10 unless set).</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = value;
    }

    internal override void OnAttached() => CameraRunner.Register(this);
    internal override void OnDetached() => CameraRunner.Unregister(this);

    protected override void OnEnable()
    {
        activationStamp = CameraRunner.NextStamp();
        _hasState = false;
    }

    /// <summary>Snaps to the follow and look-at pose at once, skipping damping (after a teleport of the target).</summary>
    public void OnTargetObjectWarped() => _hasState = false;

    /// <summary>Places the camera's transform for this frame.</summary>
    internal void UpdateState(float dt)
    {
        var t = transform;
        var position = t.position;
        if (Follow is { } follow && follow)
        {
            var offset = offsetSpace == FollowOffsetSpace.Target ? Vector3.Transform(followOffset, follow.rotation) : followOffset;
            var wanted = follow.position + offset;
            position = _hasState && followDamping > 0f ? Vector3.Lerp(position, wanted, Approach(dt, followDamping)) : wanted;
            t.position = position;
        }
        if (LookAt is { } look && look)
        {
            var dir = look.position - position;
            if (dir.LengthSquared() > 1e-10f)
            {
                var wanted = Mathf.LookRotation(dir, worldUp);
                t.rotation = _hasState && lookAtDamping > 0f ? Quaternion.Slerp(t.rotation, wanted, Approach(dt, lookAtDamping)) : wanted;
            }
        }
        _hasState = true;
    }

    /// <summary>The fraction of a gap closed in <paramref name="dt"/> by exponential damping of time constant <paramref name="damping"/>.</summary>
    private static float Approach(float dt, float damping) => dt <= 0f ? 0f : 1f - MathF.Exp(-dt / damping);
}
