using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>What a curve of an <see cref="AnimationClip"/> drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    /// <summary>Local Euler angles in degrees (applied z, x, y); values may pass 360 for spins.</summary>
    LocalEulerX, LocalEulerY, LocalEulerZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    /// <summary>The object is active where the curve is at least 0.5 (activation keys).</summary>
    Active,
}

/// <summary>One curve of a clip: the target's path below the animator's object, the property, the curve.</summary>
public sealed class ClipCurve
{
    internal ClipCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        this.path = path;
        this.property = property;
        this.curve = curve;
    }

    /// <summary>Names of children separated by '/', from the animator's object; "" is that object itself.</summary>
    public string path { get; }
    public AnimatedProperty property { get; }
    public AnimationCurve curve { get; internal set; }
}

/// <summary>
/// A timeline of curves that move, turn and scale objects below an animator and switch them on and off.
/// Paths are relative to the animator's object ("" = itself, "Body/Arm" = a grandchild).
/// </summary>
public sealed class AnimationClip : Object
{
    private readonly List<ClipCurve> _curves = new();
    private float _length = -1f;

    public AnimationClip() => name = "Clip";

    public AnimationClip(string name) => this.name = name;

    /// <summary>Duration in seconds: as set, or else the time of the clip's last key.</summary>
    public float length
    {
        get
        {
            if (_length >= 0f) return _length;
            var l = 0f;
            foreach (var c in _curves) l = MathF.Max(l, c.curve.duration);
            return l;
        }
        set => _length = float.IsFinite(value) && value >= 0f ? value : -1f;
    }

    public IReadOnlyList<ClipCurve> curves => _curves;

    /// <summary>Grows when curves are added or removed, so that animators rebuild their bindings.</summary>
    internal int Version { get; private set; }

    /// <summary>Sets the curve of one property of one target (replacing an earlier one).</summary>
    public void SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        path ??= "";
        foreach (var c in _curves)
        {
            if (c.path == path && c.property == property)
            {
                c.curve = curve;
                Version++;
                return;
            }
        }
        _curves.Add(new ClipCurve(path, property, curve));
        Version++;
    }

    /// <summary>
    /// Sets a curve by property name: "localPosition.x|y|z", "localEulerAngles.x|y|z" (also
    /// "localRotation.x|y|z" and "localEulerAnglesRaw.*"), "localScale.x|y|z", or "active"
    /// ("m_IsActive"). An unknown name is logged and ignored.
    /// </summary>
    public void SetCurve(string path, string propertyName, AnimationCurve curve)
    {
        if (TryParseProperty(propertyName, out var p)) SetCurve(path, p, curve);
        else Debug.LogError($"AnimationClip '{name}': unknown property '{propertyName}'.");
    }

    public void ClearCurves()
    {
        _curves.Clear();
        Version++;
    }

    /// <summary>Keys of local position, linearly interpolated (or smooth), one curve per axis.</summary>
    public void SetLocalPosition(string path, bool smooth, params (float time, Vector3 value)[] keys) =>
        SetVector(path, AnimatedProperty.LocalPositionX, smooth, keys);

    public void SetLocalPosition(string path, params (float time, Vector3 value)[] keys) => SetLocalPosition(path, false, keys);

    /// <summary>Keys of local Euler angles in degrees, one curve per axis.</summary>
    public void SetLocalEulerAngles(string path, bool smooth, params (float time, Vector3 value)[] keys) =>
        SetVector(path, AnimatedProperty.LocalEulerX, smooth, keys);

    public void SetLocalEulerAngles(string path, params (float time, Vector3 value)[] keys) => SetLocalEulerAngles(path, false, keys);

    /// <summary>Keys of local scale, one curve per axis.</summary>
    public void SetLocalScale(string path, bool smooth, params (float time, Vector3 value)[] keys) =>
        SetVector(path, AnimatedProperty.LocalScaleX, smooth, keys);

    public void SetLocalScale(string path, params (float time, Vector3 value)[] keys) => SetLocalScale(path, false, keys);

    /// <summary>Activation keys: from each key's time on, the target is on or off.</summary>
    public void SetActive(string path, params (float time, bool active)[] keys)
    {
        var curve = new AnimationCurve { interpolation = CurveInterpolation.Constant };
        foreach (var (t, on) in keys) curve.AddKey(t, on ? 1f : 0f);
        SetCurve(path, AnimatedProperty.Active, curve);
    }

    private void SetVector(string path, AnimatedProperty first, bool smooth, (float time, Vector3 value)[] keys)
    {
        var x = new Keyframe[keys.Length];
        var y = new Keyframe[keys.Length];
        var z = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            x[i] = new Keyframe(keys[i].time, keys[i].value.X);
            y[i] = new Keyframe(keys[i].time, keys[i].value.Y);
            z[i] = new Keyframe(keys[i].time, keys[i].value.Z);
        }
        SetCurve(path, first, smooth ? AnimationCurve.Smooth(x) : new AnimationCurve(x));
        SetCurve(path, first + 1, smooth ? AnimationCurve.Smooth(y) : new AnimationCurve(y));
        SetCurve(path, first + 2, smooth ? AnimationCurve.Smooth(z) : new AnimationCurve(z));
    }

    internal static bool TryParseProperty(string name, out AnimatedProperty property)
    {
        property = default;
        if (string.IsNullOrEmpty(name)) return false;
        if (name is "active" or "m_IsActive" or "isActive") { property = AnimatedProperty.Active; return true; }
        var dot = name.LastIndexOf('.');
        if (dot <= 0 || dot != name.Length - 2) return false;
        var axis = char.ToLowerInvariant(name[^1]) switch { 'x' => 0, 'y' => 1, 'z' => 2, _ => -1 };
        if (axis < 0) return false;
        AnimatedProperty baseProp;
        switch (name[..dot])
        {
            case "localPosition" or "m_LocalPosition": baseProp = AnimatedProperty.LocalPositionX; break;
            case "localEulerAngles" or "localEulerAnglesRaw" or "localRotation" or "m_LocalEulerAngles": baseProp = AnimatedProperty.LocalEulerX; break;
            case "localScale" or "m_LocalScale": baseProp = AnimatedProperty.LocalScaleX; break;
            default: return false;
        }
        property = baseProp + axis;
        return true;
    }
}
