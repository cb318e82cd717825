using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// Base of the components a backend draws. A renderer is drawn when <see cref="isActiveAndEnabled"/>:
/// it is enabled, its object is active in the hierarchy and it is not destroyed. The registries of the
/// concrete renderers also hold renderers of templates and inactive objects; skip those.
/// </summary>
public abstract class Renderer : Component
{
    private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value && owner is { isStatic: true }) GameObject.staticEdits++;
            _enabled = value;
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and alive: the backend draws it.</summary>
    public bool isActiveAndEnabled => _enabled && !destroyed && owner is { activeInHierarchy: true };

    /// <summary>Among transparent drawables (sprites, text, particles, transparent meshes) lower orders draw first.</summary>
    public int sortingOrder { get; set; }

    /// <summary>The object's local-to-world matrix (row vectors: world = local × matrix).</summary>
    public Matrix4x4 localToWorldMatrix => transform.localToWorldMatrix;

    [NotCopied] private Transform? _boundsTransform;
    [NotCopied] private int _boundsVersion;
    [NotCopied] private Bounds _boundsLocal;
    [NotCopied] private Bounds _boundsWorld;

    /// <summary>
    /// <paramref name="local"/> carried into world space, worked out again only when the transform
    /// (or one of its parents) has moved or the local box has changed since the last call.
    /// </summary>
    protected Bounds WorldBoundsOf(in Bounds local)
    {
        var t = transform;
        if (ReferenceEquals(t, _boundsTransform) && t.version == _boundsVersion && local == _boundsLocal) return _boundsWorld;
        _boundsTransform = t;
        _boundsVersion = t.version;
        _boundsLocal = local;
        _boundsWorld = local.Transformed(t.localToWorldMatrix);
        return _boundsWorld;
    }
}
