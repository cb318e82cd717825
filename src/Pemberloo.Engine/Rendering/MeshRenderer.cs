namespace Pemberloo.Engine;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with one material per submesh slot (this
/// engine's meshes have one submesh: the backend uses material 0; further slots are kept for game code).
/// <para>Backend reads, for each renderer of <see cref="All"/> that <see cref="Renderer.isActiveAndEnabled"/>:
/// <see cref="mesh"/> (none = nothing to draw), <see cref="GetSharedMaterial"/>(0) (none or destroyed =
/// white lit), and <see cref="Renderer.localToWorldMatrix"/>. Reading materials this way never copies.</para>
/// <para>As in Unity, <see cref="material"/> and <see cref="materials"/> give the renderer its own copy
/// of a shared material on first access (named "… (Instance)"), so that changing it changes only this
/// renderer; <see cref="sharedMaterial"/> and <see cref="sharedMaterials"/> read and write the
/// materials as they are. A copy made by Instantiate makes its own copy again on first access.</para>
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private static readonly LiveList<MeshRenderer> Live = new(256);
    /// <summary>The attached renderers a backend has not taken into its static batches (see <see cref="batchOwner"/>).</summary>
    private static readonly LiveList<MeshRenderer> Single = new(256);

    private Material?[] _materials = [];
    /// <summary>Bit i set: slot i holds this renderer's own copy.</summary>
    [NotCopied] private ulong _owned;
    [NotCopied] private MeshFilter? _filter;

    /// <summary>Set by the backend: the static groups that have looked at this renderer (whether or not one took it in).</summary>
    [NotCopied] internal object? batchOwner;

    /// <summary>Every attached mesh renderer (test <see cref="Renderer.isActiveAndEnabled"/> before drawing).</summary>
    public static ReadOnlySpan<MeshRenderer> All => Live.Span;

    /// <summary><see cref="All"/> but the renderers a backend draws from its static batches, in the order they were attached or given back.</summary>
    internal static ReadOnlySpan<MeshRenderer> Unbatched => Single.Span;

    /// <summary>The backend takes this renderer into its static batches (true) or gives it back; an unattached renderer is left out.</summary>
    internal void SetBatched(bool batched)
    {
        if (batched) Single.Remove(this);
        else if (attached) Single.Add(this);
    }

    internal override void OnAttached()
    {
        Live.Add(this);
        Single.Add(this);
        NoteStaticEdit();
    }

    internal override void OnDetached()
    {
        Live.Remove(this);
        Single.Remove(this);
        NoteStaticEdit();
    }

    internal override void OnActiveChanged(bool active) => NoteStaticEdit();

    private void NoteStaticEdit()
    {
        if (owner is { isStatic: true }) GameObject.staticEdits++;
    }
    static MeshRenderer() => EngineRuntime.Register(ResetAll);

    internal static void ResetAll()
    {
        Live.Clear();
        Single.Clear();
    }

    /// <summary>The shared mesh of the object's <see cref="MeshFilter"/>, or none.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_filter is null || _filter.destroyed || !ReferenceEquals(_filter.owner, owner))
                _filter = owner?.GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }

    /// <summary>The world-space box around the mesh (zero size at the object's position without one), kept until the transform or the mesh's box changes.</summary>
    public Bounds bounds
    {
        get
        {
            var m = mesh;
            return WorldBoundsOf(m is null ? default : m.bounds);
        }
    }

    public int materialCount => _materials.Length;

    /// <summary>Slot <paramref name="index"/> as it is, without copying; none when out of range.</summary>
    public Material? GetSharedMaterial(int index) =>
        (uint)index < (uint)_materials.Length ? _materials[index] : null;

    public Material? sharedMaterial
    {
        get => GetSharedMaterial(0);
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            _owned &= ~1UL;
            NoteStaticEdit();
        }
    }

    /// <summary>A copy of the slots as they are; setting replaces every slot.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value is null ? [] : (Material?[])value.Clone();
            _owned = 0;
            NoteStaticEdit();
        }
    }

    /// <summary>This renderer's own material in slot 0, copied from the shared one on first access (a fresh white lit material when there is none).</summary>
    public Material material
    {
        get => Own(0);
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own materials, each copied on first access; the array is a copy.</summary>
    public Material[] materials
    {
        get
        {
            var result = new Material[_materials.Length];
            for (var i = 0; i < result.Length; i++) result[i] = Own(i);
            return result;
        }
        set => sharedMaterials = value;
    }

    private Material Own(int index)
    {
        if (index >= _materials.Length) Array.Resize(ref _materials, index + 1);
        var bit = index < 64 ? 1UL << index : 0UL;
        var current = _materials[index];
        if (current is not null && current && (_owned & bit) != 0) return current;
        var copy = current is not null && current
            ? new Material(current) { name = current.name + " (Instance)" }
            : new Material { name = "Default (Instance)" };
        _materials[index] = copy;
        _owned |= bit;
        NoteStaticEdit();
        return copy;
    }
}
