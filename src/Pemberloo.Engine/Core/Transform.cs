/*
 * Keeps local position, rotation and scale as the stored truth and derives the world matrix and
 * world rotation from them on demand. Each change to a local value goes through MarkDirty, which
 * flags the transform and its descendants; the next world read calls EnsureWorld, which climbs the
 * parents and caches the result. World setters work backwards, converting the value into the
 * parent's space and storing it as a local one. Parent links and child lists form the tree, while
 * root objects have their order kept by World.
 */
using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// Position, rotation and scale in a hierarchy. Axes: x right, y up, z forward (left-handed);
/// Euler angles in degrees applied z, then x, then y, read back in 0..360.
/// </summary>
public class Transform : Component
{
    [NotCopied] internal Transform? parentRef;
    [NotCopied] internal readonly List<Transform> Children = new();
    /// <summary>
    /// Starts true so that the first world read builds the two cached values below, which are valid
    /// only while this is false.
    /// </summary>
    [NotCopied] private bool _worldDirty = true;
    [NotCopied] private Matrix4x4 _localToWorld;
    [NotCopied] private Quaternion _worldRotation;
    /// <summary>
    /// Grows with each change to this transform or an ancestor, so comparing it with a remembered
    /// value reveals that the world placement may have moved.
    /// </summary>
    [NotCopied] internal int version;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? parent
    {
        get => parentRef;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentRef is not null) t = t.parentRef;
            return t;
        }
    }

    public int childCount => Children.Count;

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends
        // of the range.
        if ((uint)index >= (uint)Children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{name}' has {Children.Count} children; child {index} does not exist.");
        return Children[index];
    }

    public int GetSiblingIndex() => parentRef?.Children.IndexOf(this) ?? World.RootIndex(gameObject);

    /// <summary>
    /// The index counts positions after this transform has been taken out: in A, B, C, moving A to
    /// 1 gives B, A, C. Out-of-range values are clamped, which lets SetAsLastSibling pass
    /// int.MaxValue.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (parentRef is null) { World.SetRootIndex(gameObject, index); return; }
        var list = parentRef.Children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        World.HierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string childName)
    {
        var t = this;
        foreach (var part in childName.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.Children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Counts a transform as a child of itself; SetParent relies on that to refuse a transform as
    /// its own parent as well as a descendant.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentRef)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentRef)) return;
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogError($"Cannot make '{newParent.name}' the parent of its own ancestor '{name}'.");
            return;
        }
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // World values must be read before the reparenting, while the old parent chain still
        // defines them.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        World.Reparent(this, newParent);
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            var ps = parentRef?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale per axis: a world scale of 6 under a parent scale
            // of 2 becomes a local 3. The field is written directly, so the MarkDirty below has to
            // follow.
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
    }

    /// <summary>
    /// A parent axis scaled to zero cannot be divided out, so the world value is kept as the local
    /// one.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    // --- local values ----------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set => localRotation = Mathf.FromEuler(value);
    }

    // --- world values ----------------------------------------------------------------------------

    public Matrix4x4 localToWorldMatrix
    {
        get { EnsureWorld(); return _localToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 position
    {
        get { EnsureWorld(); return _localToWorld.Translation; }
        set
        {
            if (parentRef is null) localPosition = value;
            else
            {
                // Undoes the parent's matrix: under an unrotated parent at x = 10 with scale 2,
                // world x = 14 is stored as local x = 2.
                Matrix4x4.Invert(parentRef.localToWorldMatrix, out var inv);
                localPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set
        {
            // Solves parent * local = world for local, the reverse of the product in EnsureWorld.
            localRotation = parentRef is null ? value : Quaternion.Inverse(parentRef.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => Mathf.ToEuler(rotation);
        set => rotation = Mathf.FromEuler(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis up the chain and ignores rotations, so under a rotated,
    /// unevenly scaled parent it only approximates the matrix's real stretch.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = parentRef; p is not null; p = p.parentRef) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Mathf.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    /// <summary>
    /// Uses rotation only, so length is kept; TransformPoint also applies scale and translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Mathf.FromEuler(eulerDegrees);
        // The right-hand factor acts first: q on the left turns about world axes, q on the right
        // about the object's own.
        rotation = worldSpace ? q * rotation : rotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Mathf.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    internal void MarkDirty()
    {
        version++;
        if (owner is { isStatic: true }) GameObject.staticEdits++;
        // Only a leaf may stop here. A dirty transform with children still walks down, because
        // each descendant's version must advance too.
        if (_worldDirty && Children.Count == 0) return;
        _worldDirty = true;
        for (var i = 0; i < Children.Count; i++) Children[i].MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        // Vectors multiply from the left, so scale applies first, then rotation, then translation;
        // the parent's matrix follows on the right for the same reason.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (parentRef is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * parentRef.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(parentRef.rotation * _localRotation);
        }
        _worldDirty = false;
    }

    /// <summary>Copies the local values of another transform (used when a copy is made).</summary>
    internal virtual void CopyLocalFrom(Transform other)
    {
        // Writing the fields directly marks the subtree once instead of three times.
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>
    /// Lets foreach run over the direct children. Changing the list during the loop, as
    /// SetSiblingIndex does, makes the next step throw.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => Children.GetEnumerator();
}
