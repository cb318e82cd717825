namespace Pemberloo.Engine;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    [NotCopied] private bool _ownsMesh;

    /// <summary>The mesh as assigned, possibly shared with other objects.</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _ownsMesh = false;
            NoteStaticEdit();
        }
    }

    /// <summary>
    /// This object's own mesh: on first read a copy of the shared mesh is made and used from then on,
    /// so that editing it leaves other users of the shared mesh alone. Setting it is setting
    /// <see cref="sharedMesh"/>. Reads none when there is no mesh.
    /// </summary>
    public Mesh? mesh
    {
        get
        {
            if (_mesh is null || _ownsMesh) return _mesh;
            _mesh = new Mesh(_mesh) { name = _mesh.name + " Instance" };
            _ownsMesh = true;
            NoteStaticEdit();
            return _mesh;
        }
        set => sharedMesh = value;
    }

    internal override void OnDetached() => NoteStaticEdit();

    private void NoteStaticEdit()
    {
        if (owner is { isStatic: true }) GameObject.staticEdits++;
    }
}
