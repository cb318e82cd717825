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

    private struct Member
    {
        public MeshRenderer Renderer;
        public Transform Transform;
        public int Version;
        public EMesh Mesh;
        public int Revision;
        public EMaterial? Material;
        public Pemberloo.Engine.Color Color;
        public OpaqueOrder.Look Look;
        public int Queue;
        public int Layer;
        public StaticGroup Group;
        public bool Live;
        public long Sequence;
    }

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
        CheckMembers();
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
        if (Environment.GetEnvironmentVariable("PB_NOROUND") == "1" && mesh.lowerDetail is not null) return false;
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
        for (var i = 0; i < _memberCount; i++)
        {
            ref var m = ref _members[i];
            if (!m.Live || Unchanged(ref m)) continue;
            Leave(i);
        }
    }

    private static bool Unchanged(ref Member m)
    {
        var r = m.Renderer;
        if (!r.isActiveAndEnabled || !r.gameObject.isStatic || !ReferenceEquals(r.transform, m.Transform) || m.Transform.version != m.Version) return false;
        var mesh = r.mesh;
        if (!ReferenceEquals(mesh, m.Mesh) || mesh.Revision != m.Revision || r.gameObject.layer != m.Layer) return false;
        var material = r.GetSharedMaterial(0);
        if (material is not null && !material) material = null;
        if (!ReferenceEquals(material, m.Material)) return false;
        if (material is null) return true;
        return material.color == m.Color && material.blend == MaterialBlend.Opaque && material.renderQueue == m.Queue && OpaqueOrder.Look.Of(material) == m.Look;
    }

    private void Join(MeshRenderer r)
    {
        var material = MaterialOf(r);
        var look = OpaqueOrder.Look.Of(material);
        var queue = material?.renderQueue ?? EMaterial.GeometryQueue;
        var layer = r.gameObject.layer;
        var center = r.bounds.center;
        var key = new StaticGroup.Key((int)MathF.Floor(center.X / _cellSize), (int)MathF.Floor(center.Z / _cellSize), queue, look, layer);
        if (!_groupsByKey.TryGetValue(key, out var group))
        {
            group = new StaticGroup(key);
            _groupsByKey.Add(key, group);
            _groups.Add(group);
        }
        var slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _memberCount++;
        if (slot == _members.Length) Array.Resize(ref _members, _members.Length * 2);
        var t = r.transform;
        var mesh = r.mesh!;
        _members[slot] = new Member
        {
            Renderer = r, Transform = t, Version = t.version, Mesh = mesh, Revision = mesh.Revision, Material = material,
            Color = material?.color ?? Pemberloo.Engine.Color.white, Look = look, Queue = queue, Layer = layer, Group = group, Live = true, Sequence = _joins++,
        };
        r.batchOwner = this;
        r.batchSlot = slot;
        group.Members.Add(slot);
        MarkDirty(group);
    }

    private void Leave(int slot)
    {
        ref var m = ref _members[slot];
        m.Live = false;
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
        Release(g.Full);
        if (g.Bands is { } old)
            foreach (var b in old.Distinct()) if (!ReferenceEquals(b, g.Full)) Release(b);
        g.Full = null;
        g.Bands = null;
        if (g.Members.Count == 0)
        {
            _groupsByKey.Remove(g.Id);
            _groups.Remove(g);
            return;
        }
        // In the order they joined (the order the scene made them): the same scene built again merges the same parts in the same order.
        g.Members.Sort(_byJoin);
        g.Material = _members[g.Members[0]].Material;
        g.Full = Batch(g, float.PositiveInfinity);
        var bounds = g.Full.Bounds;
        var rounded = false;
        foreach (var slot in g.Members) rounded |= _members[slot].Mesh.lowerDetail is not null;
        if (rounded)
        {
            var bands = new MergedBatch[StaticGroup.HighestBand - StaticGroup.LowestBand + 1];
            // From the top band down, neighbouring bands that choose the same versions share one merged mesh.
            var previous = g.Full;
            for (var band = StaticGroup.HighestBand; band >= StaticGroup.LowestBand; band--)
            {
                var ppu = StaticGroup.BandTop(band);
                if (!SameChoice(g, previous, ppu)) previous = Batch(g, ppu);
                bands[band - StaticGroup.LowestBand] = previous;
            }
            g.Bands = bands;
        }
        g.Bounds = bounds;
    }

    private bool SameChoice(StaticGroup g, MergedBatch batch, float pixelsPerUnit)
    {
        var k = 0;
        foreach (var slot in g.Members)
        {
            ref var m = ref _members[slot];
            var chosen = pixelsPerUnit == float.PositiveInfinity ? m.Mesh : m.Mesh.DetailFor(m.Transform.localToWorldMatrix, pixelsPerUnit, FrameContext.DetailTolerancePixels);
            if (!ReferenceEquals(chosen, batch.Parts[k++].Mesh)) return false;
        }
        return true;
    }

    /// <summary>The group's members at the versions chosen for <paramref name="pixelsPerUnit"/>, merged (or found in the cache); the group holds it.</summary>
    private MergedBatch Batch(StaticGroup g, float pixelsPerUnit)
    {
        _parts.Clear();
        foreach (var slot in g.Members)
        {
            ref var m = ref _members[slot];
            var world = m.Transform.localToWorldMatrix;
            var mesh = float.IsPositiveInfinity(pixelsPerUnit) ? m.Mesh : m.Mesh.DetailFor(world, pixelsPerUnit, FrameContext.DetailTolerancePixels);
            _parts.Add(new MergedGeometry.Part(mesh, world, m.Color));
        }
        var parts = CollectionsMarshal.AsSpan(_parts);
        var hash = MergedBatch.HashOf(parts);
        if (_cache.TryGetValue(hash, out var same))
        {
            foreach (var cached in same)
            {
                if (!cached.SameParts(parts)) continue;
                if (cached.Users++ == 0) _idle.Remove(cached);
                Reuses++;
                return cached;
            }
        }
        var revisions = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++) revisions[i] = parts[i].Mesh.Revision;
        var batch = new MergedBatch(parts.ToArray(), revisions, hash);
        var chunks = MergedGeometry.Build(parts);
        var gpu = new GpuMesh[chunks.Count];
        var triangles = new int[chunks.Count];
        var box = chunks[0].Bounds;
        for (var i = 0; i < chunks.Count; i++)
        {
            gpu[i] = _upload(chunks[i]);
            triangles[i] = chunks[i].TriangleCount;
            batch.Triangles += triangles[i];
            box.Encapsulate(chunks[i].Bounds);
        }
        batch.Gpu = gpu;
        batch.ChunkTriangles = triangles;
        batch.Bounds = box;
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
        foreach (var gpu in b.Gpu) _unload(gpu);
        b.Gpu = [];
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
            foreach (var b in same) foreach (var gpu in b.Gpu) _unload(gpu);
        _cache.Clear();
        _idle.Clear();
        Resident = 0;
    }
}
