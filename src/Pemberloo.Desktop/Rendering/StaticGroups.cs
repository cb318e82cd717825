using System.Numerics;
using System.Runtime.InteropServices;
using Pemberloo.Engine;
using EMaterial = Pemberloo.Engine.Material;
using EMesh = Pemberloo.Engine.Mesh;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Static opaque meshes (<see cref="GameObject.isStatic"/>) kept by cell of a world grid and by look
/// (<see cref="StaticGroup"/>), with what a view needs of each worked out once: a view passes over a
/// cell out of sight at once, and lists the members of the others from packed arrays, without reading
/// their renderers, transforms or materials. They are drawn instanced like any mesh. Once a frame
/// <see cref="Sync"/> checks every member against what it was when it joined: a member that moved, was
/// disabled or destroyed, changed its mesh, material or layer, or stopped being static leaves for good
/// and is collected like any other renderer (its group's arrays are made again without it). New static
/// renderers join; every other active renderer is listed in <see cref="Loose"/>, the renderers a view
/// still collects one by one. The arrays are made when members join or leave, never in a steady frame.
/// </summary>
internal sealed class StaticGroups
{
    /// <summary>Side of a grid cell, in world units.</summary>
    public const float DefaultCellSize = 64f;

    /// <summary>What a member was when it joined, compared again after an edit to a static object (the references save the lookups).</summary>
    private struct Member
    {
        public MeshRenderer Renderer;
        public GameObject Object;
        public Transform Transform;
        public MeshFilter Filter;
        public int Version;
        public EMesh Mesh;
        public int Revision;
        public Material? RawMaterial;
        public MaterialState Material;
        public int Layer;
        public StaticGroup Group;
        public bool Live;
        public long Sequence;
    }

    /// <summary>A material as its members joined with it; checked once a frame for all of them.</summary>
    private sealed class MaterialState(EMaterial? material)
    {
        public readonly EMaterial? Material = material;
        public readonly Pemberloo.Engine.Color Color = material?.color ?? Pemberloo.Engine.Color.white;
        public readonly OpaqueOrder.Look Look = OpaqueOrder.Look.Of(material);
        public readonly int Queue = material?.renderQueue ?? EMaterial.GeometryQueue;
        public int Users;
        public bool Changed;

        public bool Check()
        {
            var m = Material;
            if (m is null) return true;
            return m && m.color == Color && m.blend == MaterialBlend.Opaque && m.renderQueue == Queue && OpaqueOrder.Look.Of(m) == Look;
        }
    }

    private readonly Dictionary<EMaterial, MaterialState> _materials = new(ReferenceEqualityComparer.Instance);
    private readonly List<MaterialState> _materialList = new();
    private readonly MaterialState _noMaterial = new(null);

    /// <summary>Members that left their group so far.</summary>
    public int Leaves { get; private set; }

    private readonly float _cellSize;
    private Member[] _members = new Member[256];
    private int _memberCount;
    private readonly Stack<int> _freeSlots = new();
    private readonly Dictionary<StaticGroup.Key, StaticGroup> _groupsByKey = new();
    private readonly List<StaticGroup> _groups = new();
    private readonly List<StaticGroup> _dirty = new();
    private readonly List<MeshRenderer> _loose = new(1024);
    private readonly List<MeshRenderer> _joining = new();
    private long _joins;
    private readonly Comparison<int> _byJoin;

    public StaticGroups(float cellSize = DefaultCellSize)
    {
        _cellSize = cellSize;
        _byJoin = (a, b) => _members[a].Sequence.CompareTo(_members[b].Sequence);
    }

    /// <summary>Renderers of <see cref="MeshRenderer.All"/> that are active and not in a batch, in that order.</summary>
    public ReadOnlySpan<MeshRenderer> Loose => CollectionsMarshal.AsSpan(_loose);

    /// <summary>Groups with members (the merged meshes a view may draw).</summary>
    public ReadOnlySpan<StaticGroup> Groups => CollectionsMarshal.AsSpan(_groups);

    /// <summary>Times a group's arrays were made.</summary>
    public int Merges { get; private set; }

    /// <summary>Static meshes in groups now.</summary>
    public int Members => _memberCount - _freeSlots.Count;

    /// <summary>Brings the groups up to date with the world; once per frame, before any view collects.</summary>
    public void Sync()
    {
        // The members are read again only after an edit that may concern one (see GameObject.staticEdits),
        // or when a material or mesh of theirs has changed: in a steady frame none is.
        var edits = GameObject.staticEdits;
        if (edits != _seenEdits | MaterialsChanged() | MeshesChanged())
        {
            _seenEdits = edits;
            CheckMembers();
        }
        _loose.Clear();
        foreach (var r in MeshRenderer.Unbatched)
        {
            if (!ReferenceEquals(r.batchOwner, this) && r.gameObject is { isStatic: true } && r.isActiveAndEnabled)
            {
                if (Batchable(r))
                {
                    _joining.Add(r);
                    continue;
                }
                // Static but not for a group (transparent, larger than a cell): collected one by one from now on.
                r.batchOwner = this;
            }
            if (r.isActiveAndEnabled) _loose.Add(r);
        }
        foreach (var r in _joining) Join(r);
        _joining.Clear();
        foreach (var g in _dirty) Merge(g);
        _dirty.Clear();
    }

    private int _seenEdits = -1;

    private bool MaterialsChanged()
    {
        var changed = false;
        foreach (var state in _materialList)
        {
            if (state.Changed || state.Check()) continue;
            state.Changed = true;
            changed = true;
        }
        return changed;
    }

    // The members' meshes, each once, with the revision they were read at.
    private readonly List<EMesh> _meshList = new();
    private readonly List<int> _meshRevisions = new();
    private readonly HashSet<EMesh> _meshSet = new(ReferenceEqualityComparer.Instance);

    private bool MeshesChanged()
    {
        var changed = false;
        for (var i = 0; i < _meshList.Count; i++)
        {
            if (_meshList[i].Revision == _meshRevisions[i]) continue;
            _meshRevisions[i] = _meshList[i].Revision;
            changed = true;
        }
        return changed;
    }

    private void NoteMesh(EMesh mesh)
    {
        if (!_meshSet.Add(mesh)) return;
        _meshList.Add(mesh);
        _meshRevisions.Add(mesh.Revision);
    }

    /// <summary>Whether a static renderer can join a group: opaque, on the GPU path, within a cell.</summary>
    private bool Batchable(MeshRenderer r)
    {
        var mesh = r.mesh;
        // Meshes the GPU path cannot take are drawn by the renderer itself, one by one.
        if (mesh is null || mesh.vertexCount == 0 || mesh.triangles.Length == 0 || mesh.vertexCount > MeshCache.MaxGpuVertices) return false;
        var material = MaterialOf(r);
        if (material is { blend: MaterialBlend.Transparent }) return false;
        // A member larger than a cell (a whole road) would make its cell's box as large, so that the cell is always in view: it stays single.
        var size = r.bounds.size;
        return size.X <= _cellSize && size.Z <= _cellSize && float.IsFinite(size.Y);
    }

    private static EMaterial? MaterialOf(MeshRenderer r)
    {
        var m = r.GetSharedMaterial(0);
        return m is not null && m ? m : null;
    }

    private void CheckMembers()
    {
        for (var i = 0; i < _memberCount; i++)
        {
            ref var m = ref _members[i];
            if (!m.Live || Unchanged(ref m)) continue;
            Leave(i);
        }
        for (var i = _materialList.Count - 1; i >= 0; i--)
        {
            if (!_materialList[i].Changed) continue;
            _materials.Remove(_materialList[i].Material!);
            _materialList.RemoveAt(i);
        }
    }

    private static bool Unchanged(ref Member m)
    {
        var r = m.Renderer;
        var go = m.Object;
        return m.Transform.version == m.Version && r.enabled && !r.destroyed && go.activeInHierarchyCached && !go.destroyed && go.isStatic && go.layer == m.Layer
               && ReferenceEquals(go.transform, m.Transform) && !m.Filter.destroyed && ReferenceEquals(m.Filter.sharedMesh, m.Mesh) && m.Mesh.Revision == m.Revision
               && ReferenceEquals(r.GetSharedMaterial(0), m.RawMaterial) && !m.Material.Changed;
    }

    private MaterialState StateOf(EMaterial? material)
    {
        if (material is null) return _noMaterial;
        if (_materials.TryGetValue(material, out var state)) return state;
        state = new MaterialState(material);
        _materials.Add(material, state);
        _materialList.Add(state);
        return state;
    }

    private void Join(MeshRenderer r)
    {
        var material = StateOf(MaterialOf(r));
        var look = material.Look;
        var queue = material.Queue;
        var layer = r.gameObject.layer;
        var center = r.bounds.center;
        var mesh = r.mesh!;
        var key = new StaticGroup.Key((int)MathF.Floor(center.X / _cellSize), (int)MathF.Floor(center.Z / _cellSize), queue, look, layer,
            mesh.lowerDetail is null ? 0 : mesh.GetInstanceID());
        if (!_groupsByKey.TryGetValue(key, out var group))
        {
            group = new StaticGroup(key);
            _groupsByKey.Add(key, group);
            _groups.Add(group);
        }
        var slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _memberCount++;
        if (slot == _members.Length) Array.Resize(ref _members, _members.Length * 2);
        var t = r.transform;
        _members[slot] = new Member
        {
            Renderer = r, Object = r.gameObject, Transform = t, Filter = r.gameObject.GetComponent<MeshFilter>()!, Version = t.version, Mesh = mesh, Revision = mesh.Revision,
            RawMaterial = r.GetSharedMaterial(0), Material = material, Layer = layer, Group = group, Live = true, Sequence = _joins++,
        };
        material.Users++;
        r.batchOwner = this;
        r.SetBatched(true);
        NoteMesh(mesh);
        group.Members.Add(slot);
        MarkDirty(group);
    }

    private void Leave(int slot)
    {
        ref var m = ref _members[slot];
        Leaves++;
        if (--m.Material.Users == 0 && !m.Material.Changed && m.Material.Material is { } gone)
        {
            _materials.Remove(gone);
            _materialList.Remove(m.Material);
        }
        m.Renderer.SetBatched(false);
        m.Group.Members.Remove(slot);
        MarkDirty(m.Group);
        m = default;
        _freeSlots.Push(slot);
        if (Members == 0)
        {
            // A scene unloaded: forget its meshes.
            _meshList.Clear();
            _meshRevisions.Clear();
            _meshSet.Clear();
        }
    }

    private void MarkDirty(StaticGroup g)
    {
        if (g.Dirty) return;
        g.Dirty = true;
        _dirty.Add(g);
    }

    /// <summary>Works out a dirty group's packed arrays again from its members (or drops the group when none is left).</summary>
    private void Merge(StaticGroup g)
    {
        g.Dirty = false;
        if (g.Members.Count == 0)
        {
            _groupsByKey.Remove(g.Id);
            _groups.Remove(g);
            return;
        }
        // In the order they joined (the order the scene made them), so that a view lists them as it did renderers.
        g.Members.Sort(_byJoin);
        var first = _members[g.Members[0]];
        g.Material = first.Material.Material;
        var levels = 1;
        if (g.Id.Chain != 0)
            for (var m = first.Mesh.lowerDetail; m is not null; m = m.lowerDetail) levels++;
        g.LevelCount = levels;
        var n = g.Members.Count;
        var renderers = new MeshRenderer[n];
        var boxes = new Bounds[n];
        var radii = new float[n];
        var instances = new InstanceData[n];
        var links = new EMesh[n * levels];
        var bounds = new float[n * (levels - 1)];
        for (var i = 0; i < n; i++)
        {
            ref var m = ref _members[g.Members[i]];
            renderers[i] = m.Renderer;
            boxes[i] = m.Renderer.bounds;
            radii[i] = boxes[i].extents.Length();
            var world = m.Transform.localToWorldMatrix;
            instances[i] = WorldPass.Instance(world, m.Material.Material);
            var link = m.Mesh;
            for (var k = 0; k < levels; k++)
            {
                links[i * levels + k] = link;
                link = link.lowerDetail ?? link;
            }
            if (levels > 1) StaticGroup.WriteLevelBounds(m.Mesh, world, FrameContext.DetailTolerancePixels, bounds.AsSpan(i * (levels - 1), levels - 1));
        }
        var box = boxes[0];
        foreach (var b in boxes) box.Encapsulate(b);
        g.Renderers = renderers;
        g.Boxes = boxes;
        g.Radii = radii;
        g.Instances = instances;
        g.Links = links;
        g.LevelBounds = bounds;
        g.Bounds = box;
        Merges++;
    }

}
