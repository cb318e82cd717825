using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>The shape of a blend between two virtual cameras.</summary>
public enum CameraBlendStyle
{
    /// <summary>No blend: the new camera takes over at once.</summary>
    Cut,
    /// <summary>Slow at both ends (smoothstep).</summary>
    EaseInOut,
    Linear,
    EaseIn,
    EaseOut,
}

/// <summary>
/// Drives the camera it sits on (and its transform) from the live virtual cameras. Each frame, right after
/// late update, it takes the live virtual camera of highest priority (among equals, the one enabled last)
/// and copies its pose and lens. When that camera changes it blends, over <see cref="defaultBlend"/> seconds
/// shaped by <see cref="blendStyle"/>, from the pose and lens it showed at the moment of the change to the new
/// camera's (live) pose: position and lens linearly, rotation by the shortest arc. The frame in which the
/// change is seen already counts its time step, so the blend is half way after half its time. The first
/// camera it ever shows is taken without a blend. With no live virtual camera the camera is left as it is.
/// Blends run on game time, or on real time with <see cref="ignoreTimeScale"/>.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    /// <summary>Seconds of a blend between two virtual cameras (0: cut).</summary>
    public float defaultBlend = 0.5f;

    public CameraBlendStyle blendStyle = CameraBlendStyle.EaseInOut;

    /// <summary>Blends run on real time, ignoring <see cref="Time.timeScale"/>.</summary>
    public bool ignoreTimeScale;

    /// <summary>Raised when the live camera changes: the new one, then the previous one (none at first).</summary>
    public event Action<VirtualCamera, VirtualCamera?>? onCameraActivated;

    [NotCopied] private Camera? _camera;
    [NotCopied] private Vector3 _fromPosition;
    [NotCopied] private Quaternion _fromRotation;
    [NotCopied] private LensSettings _fromLens;
    [NotCopied] private float _blendElapsed;
    [NotCopied] private float _blendDuration;

    /// <summary>The virtual camera being shown (or blended to), or none.</summary>
    [field: NotCopied]
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public bool IsBlending => _blendDuration > 0f && _blendElapsed < _blendDuration - BlendEpsilon;

    /// <summary>A blend closer than this (seconds) to its end counts as ended, so float steps land where expected.</summary>
    private const float BlendEpsilon = 1e-5f;

    /// <summary>0..1 through the current blend (1 when none is running).</summary>
    public float BlendProgress => IsBlending ? _blendElapsed / _blendDuration : 1f;

    /// <summary>The camera on this object, if any (its lens is set; the transform is moved either way).</summary>
    public Camera? OutputCamera
    {
        get
        {
            if (_camera is null || !_camera) _camera = GetComponent<Camera>();
            return _camera;
        }
    }

    internal override void OnAttached() => CameraRunner.Register(this);
    internal override void OnDetached() => CameraRunner.Unregister(this);

    /// <summary>Shows the live camera, blending when it has changed.</summary>
    internal void Drive(VirtualCamera? live, float scaledDt, float unscaledDt)
    {
        var camera = OutputCamera;
        if (live is null)
        {
            // Nothing to show: leave the camera as it is, and start the next one afresh.
            ActiveVirtualCamera = null;
            _blendDuration = 0f;
            return;
        }
        if (!ReferenceEquals(live, ActiveVirtualCamera))
        {
            var previous = ActiveVirtualCamera;
            var blend = previous is not null && defaultBlend > 0f && blendStyle != CameraBlendStyle.Cut;
            if (blend)
            {
                _fromPosition = transform.position;
                _fromRotation = transform.rotation;
                _fromLens = camera is not null ? LensSettings.FromCamera(camera) : live.Lens;
                _blendElapsed = 0f;
                _blendDuration = defaultBlend;
            }
            else _blendDuration = 0f;
            ActiveVirtualCamera = live;
            if (onCameraActivated is not null)
            {
                try { onCameraActivated(live, previous); }
                catch (Exception e) { Debug.LogError($"{e.GetType().Name} in CameraBrain.onCameraActivated on '{gameObject.name}': {e.Message}\n{e.StackTrace}"); }
            }
        }

        var target = live.transform;
        var position = target.position;
        var rotation = target.rotation;
        var lens = live.Lens;
        if (IsBlending)
        {
            _blendElapsed += ignoreTimeScale ? unscaledDt : scaledDt;
            if (IsBlending)
            {
                var w = Shape(_blendElapsed / _blendDuration);
                position = Vector3.Lerp(_fromPosition, position, w);
                rotation = Quaternion.Slerp(_fromRotation, rotation, w);
                lens = LensSettings.Lerp(_fromLens, lens, w);
            }
        }
        transform.SetPositionAndRotation(position, rotation);
        if (camera is not null) lens.ApplyTo(camera);
    }

    private float Shape(float t) => blendStyle switch
    {
        CameraBlendStyle.Linear => t,
        CameraBlendStyle.EaseIn => t * t,
        CameraBlendStyle.EaseOut => t * (2f - t),
        _ => t * t * (3f - 2f * t),
    };
}
