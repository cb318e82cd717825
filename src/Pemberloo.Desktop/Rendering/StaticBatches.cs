using System.Numerics;
using System.Runtime.InteropServices;
using Pemberloo.Engine;
using EMaterial = Pemberloo.Engine.Material;
using EMesh = Pemberloo.Engine.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Static opaque meshes (<see cref="GameObject.isStatic"/>) merged by cell of a world grid and by look
/// (<see cref="StaticGroup"/>), so that a view draws a few merged meshes where it drew hundreds of
/// instances. Once a frame <see cref="Sync"/> checks every member against what it was when merged: a
/// member that moved, was disabled or destroyed, changed its mesh, material or layer, or stopped being
/// static leaves batching for good and is drawn like any other renderer (its group is merged again
/// without it). New static renderers join; everything else is listed in <see cref="Loose"/>, the
/// renderers a view still collects one by one. Merged meshes are made when members join or leave,
/// never in a steady frame, and a group whose parts match an earlier one (a course loaded again)
/// takes its GPU copy from the cache.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Side of a grid cell, in world units.</summary>
    public static readonly float DefaultCellSize = float.Parse(Environment.GetEnvironmentVariable("PB_CELL") ?? "64", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Meshes larger than this many vertices stay single (merging them saves nothing).</summary>
    public const int MaxMemberVertices = 4096;

    /// <summary>Merged meshes no group uses are kept this many syncs (frames) for a scene built again.</summary>
    public const int KeepIdle = 600;

    internal static readonly int ChunkVertices = int.Parse(Environment.GetEnvironmentVariable("PB_CHUNK") ?? "65535", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What a member was when it joined, read again each frame (the references save the lookups).</summary>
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

    /// <summary>A material as its members were merged with it; checked once a frame for all of them.</summary>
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
    public int Leaves { get; private set; }
    public long TCheck;

    private readonly Func<MergedGeometry.Chunk, GpuMesh> _upload;
    private readonly Action<GpuMesh> _unload;
    private readonly float _cellSize;
    private Member[] _members = new Member[256];
    private int _memberCount;
    private readonly Stack<int> _freeSlots = new();
    private readonly Dictionary<StaticGroup.Key, StaticGroup> _groupsByKey = new();
    private readonly List<StaticGroup> _groups = new();
    private readonly List<StaticGroup> _dirty = new();
    private readonly List<MeshRenderer> _loose = new(1024);
    private readonly List<MeshRenderer> _joining = new();
    private readonly Dictionary<int, List<MergedBatch>> _cache = new();
    private readonly List<MergedBatch> _idle = new();
    private readonly List<MergedGeometry.Part> _parts = new();
    private long _syncs;
    private long _joins;
    private readonly Comparison<int> _byJoin;

    public StaticBatches(Func<MergedGeometry.Chunk, GpuMesh> upload, Action<GpuMesh> unload, float cellSize = 0f)
    {
        _upload = upload;
        _unload = unload;
        _cellSize = cellSize > 0f ? cellSize : DefaultCellSize;
        _byJoin = (a, b) => _members[a].Sequence.CompareTo(_members[b].Sequence);
    }

    /// <summary>Renderers of <see cref="MeshRenderer.All"/> that are active and not in a batch, in that order.</summary>
    public ReadOnlySpan<MeshRenderer> Loose => CollectionsMarshal.AsSpan(_loose);

    /// <summary>Groups with members (the merged meshes a view may draw).</summary>
    public ReadOnlySpan<StaticGroup> Groups => CollectionsMarshal.AsSpan(_groups);

    /// <summary>Merged meshes made (uploaded) so far, and taken again from the cache.</summary>
    public int Merges { get; private set; }
    public int Reuses { get; private set; }

    /// <summary>Merged meshes on the GPU now (in use or idle).</summary>
    public int Resident { get; private set; }

    /// <summary>Brings the batches up to date with the world; once per frame, before any view collects.</summary>
    public void Sync()
    {
        _syncs++;
#pragma warning disable RS0030
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        CheckMembers();
        TCheck += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
#pragma warning restore RS0030
        _loose.Clear();
        foreach (var r in MeshRenderer.All)
        {
            if (ReferenceEquals(r.batchOwner, this))
            {
                if (r.batchSlot >= 0) continue;
            }
            else if (r.gameObject is { isStatic: true } && r.isActiveAndEnabled)
            {
                if (Batchable(r))
                {
                    _joining.Add(r);
                    continue;
                }
                // Static but not for merging (transparent, too large): drawn one by one from now on.
                r.batchOwner = this;
                r.batchSlot = -1;
            }
            if (r.isActiveAndEnabled) _loose.Add(r);
        }
        foreach (var r in _joining) Join(r);
        _joining.Clear();
        foreach (var g in _dirty) Merge(g);
        _dirty.Clear();
        SweepIdle(KeepIdle);
    }

    /// <summary>Whether a static renderer can go in a merged mesh: opaque, on the GPU path, small enough to gain.</summary>
    private bool Batchable(MeshRenderer r)
    {
        var mesh = r.mesh;
        if (mesh is null || mesh.vertexCount == 0 || mesh.triangles.Length == 0 || mesh.vertexCount > MaxMemberVertices) return false;
        for (var m = mesh.lowerDetail; m is not null; m = m.lowerDetail)
            if (m.vertexCount > MaxMemberVertices) return false;
        var material = MaterialOf(r);
        if (material is { blend: MaterialBlend.Transparent }) return false;
        // A member larger than a cell (a whole road) would make its cell's box as large: it stays single.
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
        var changed = false;
        foreach (var state in _materialList)
        {
            if (state.Check()) continue;
            state.Changed = true;
            changed = true;
        }
        for (var i = 0; i < _memberCount; i++)
        {
            ref var m = ref _members[i];
            if (!m.Live || Unchanged(ref m)) continue;
            Leave(i);
        }
        if (!changed) return;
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
        r.batchSlot = slot;
        group.Members.Add(slot);
        MarkDirty(group);
    }

    private void Leave(int slot)
    {
        ref var m = ref _members[slot];
        m.Live = false;
        Leaves++;
        if (--m.Material.Users == 0 && !m.Material.Changed && m.Material.Material is { } gone)
        {
            _materials.Remove(gone);
            _materialList.Remove(m.Material);
        }
        if (!m.Renderer.destroyed) m.Renderer.batchSlot = -1;
        m.Group.Members.Remove(slot);
        MarkDirty(m.Group);
        m = default;
        _freeSlots.Push(slot);
    }

    private void MarkDirty(StaticGroup g)
    {
        if (g.Dirty) return;
        g.Dirty = true;
        _dirty.Add(g);
    }

    /// <summary>Makes a dirty group's merged meshes again from its members (or drops the group when none is left).</summary>
    private void Merge(StaticGroup g)
    {
        g.Dirty = false;
        Release(g.Batch);
        g.Batch = null;
        if (g.Members.Count == 0)
        {
            _groupsByKey.Remove(g.Id);
            _groups.Remove(g);
            return;
        }
        // In the order they joined (the order the scene made them): the same scene built again merges the same parts in the same order.
        g.Members.Sort(_byJoin);
        var first = _members[g.Members[0]];
        g.Material = first.Material.Material;
        var levels = 1;
        if (g.Id.Chain != 0)
            for (var m = first.Mesh.lowerDetail; m is not null; m = m.lowerDetail) levels++;
        g.LevelCount = levels;
        var n = g.Members.Count;
        var boxes = new Bounds[n];
        var radii = new float[n];
        var bounds = new float[n * (levels - 1)];
        for (var i = 0; i < n; i++)
        {
            ref var m = ref _members[g.Members[i]];
            boxes[i] = m.Renderer.bounds;
            radii[i] = boxes[i].extents.Length();
            if (levels > 1) StaticGroup.WriteLevelBounds(m.Mesh, m.Transform.localToWorldMatrix, FrameContext.DetailTolerancePixels, bounds.AsSpan(i * (levels - 1), levels - 1));
        }
        var box = boxes[0];
        foreach (var b in boxes) box.Encapsulate(b);
        g.Boxes = boxes;
        g.Radii = radii;
        g.LevelBounds = bounds;
        g.Bounds = box;
        g.Batch = Batch(g, levels);
    }

    /// <summary>The group's members merged at each level (or found in the cache); the group holds it.</summary>
    private MergedBatch Batch(StaticGroup g, int levels)
    {
        _parts.Clear();
        foreach (var slot in g.Members)
        {
            ref var m = ref _members[slot];
            _parts.Add(new MergedGeometry.Part(m.Mesh, m.Transform.localToWorldMatrix, m.Material.Color));
        }
        var parts = CollectionsMarshal.AsSpan(_parts);
        var hash = MergedBatch.HashOf(parts);
        if (_cache.TryGetValue(hash, out var same))
        {
            foreach (var cached in same)
            {
                if (!cached.SameParts(parts) || cached.Levels.Length != levels) continue;
                if (cached.Users++ == 0) _idle.Remove(cached);
                Reuses++;
                return cached;
            }
        }
        var revisions = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++) revisions[i] = parts[i].Mesh.Revision;
        var batch = new MergedBatch(parts.ToArray(), revisions, hash);
        var built = new MergedBatch.Level[levels];
        var atLevel = new MergedGeometry.Part[parts.Length];
        for (var k = 0; k < levels; k++)
        {
            for (var i = 0; i < parts.Length; i++)
            {
                var mesh = parts[i].Mesh;
                for (var step = 0; step < k && mesh.lowerDetail is not null; step++) mesh = mesh.lowerDetail;
                atLevel[i] = parts[i] with { Mesh = mesh };
            }
            var chunks = MergedGeometry.Build(atLevel, ChunkVertices);
            var level = new MergedBatch.Level
            {
                Gpu = new GpuMesh[chunks.Count], ChunkIds = new int[chunks.Count],
                ChunkOf = new int[parts.Length], Start = new int[parts.Length], Count = new int[parts.Length],
            };
            for (var c = 0; c < chunks.Count; c++)
            {
                var chunk = chunks[c];
                level.Gpu[c] = _upload(chunk);
                level.ChunkIds[c] = MergedBatch.NextChunkId();
                for (var j = 0; j + 1 < chunk.PartStarts.Length; j++)
                {
                    var part = chunk.FirstPart + j;
                    level.ChunkOf[part] = c;
                    level.Start[part] = chunk.PartStarts[j];
                    level.Count[part] = chunk.PartStarts[j + 1] - chunk.PartStarts[j];
                }
            }
            built[k] = level;
        }
        batch.Levels = built;
        batch.Users = 1;
        if (!_cache.TryGetValue(hash, out same)) _cache.Add(hash, same = new List<MergedBatch>(1));
        same.Add(batch);
        Merges++;
        Resident++;
        return batch;
    }

    private void Release(MergedBatch? b)
    {
        if (b is null || --b.Users > 0) return;
        b.IdleSince = _syncs;
        _idle.Add(b);
    }

    /// <summary>Unloads merged meshes unused for more than <paramref name="syncs"/> syncs.</summary>
    internal void SweepIdle(long syncs)
    {
        for (var i = _idle.Count - 1; i >= 0; i--)
        {
            var b = _idle[i];
            if (_syncs - b.IdleSince <= syncs) continue;
            _idle.RemoveAt(i);
            Unload(b);
        }
    }

    private void Unload(MergedBatch b)
    {
        foreach (var level in b.Levels)
            foreach (var gpu in level.Gpu) _unload(gpu);
        b.Levels = [];
        Resident--;
        if (_cache.TryGetValue(b.Hash, out var same))
        {
            same.Remove(b);
            if (same.Count == 0) _cache.Remove(b.Hash);
        }
    }

    public void Dispose()
    {
        foreach (var same in _cache.Values)
            foreach (var b in same)
                foreach (var level in b.Levels)
                    foreach (var gpu in level.Gpu) _unload(gpu);
        _cache.Clear();
        _idle.Clear();
        Resident = 0;
    }
}
