using Pemberloo.Engine;
using GpuMesh = Raylib_cs.Mesh;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// A merged mesh on the GPU (one or more chunks) and the parts it was made of, so that a later group
/// with the very same parts (the same course loaded again) takes it as it is instead of merging anew.
/// </summary>
internal sealed class MergedBatch
{
    private static int _nextId;

    public MergedBatch(MergedGeometry.Part[] parts, int[] revisions, int hash)
    {
        Parts = parts;
        Revisions = revisions;
        Hash = hash;
        // Negative: never the instance id of a mesh, so an opaque group of a batch is its own.
        Id = -Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public MergedGeometry.Part[] Parts { get; }
    public int[] Revisions { get; }
    public int Hash { get; }

    public GpuMesh[] Gpu { get; set; } = [];
    public int[] ChunkTriangles { get; set; } = [];
    public long Triangles { get; set; }
    public Bounds Bounds { get; set; }

    /// <summary>Groups drawing it now; none: it waits in the cache until swept.</summary>
    public int Users { get; set; }

    /// <summary>The sync count at which it was last given up.</summary>
    public long IdleSince { get; set; }

    /// <summary>Whether this batch is made of exactly these parts, each mesh at its revision.</summary>
    public bool SameParts(ReadOnlySpan<MergedGeometry.Part> parts)
    {
        if (parts.Length != Parts.Length) return false;
        for (var i = 0; i < parts.Length; i++)
        {
            ref readonly var a = ref parts[i];
            ref readonly var b = ref Parts[i];
            if (!ReferenceEquals(a.Mesh, b.Mesh) || a.Mesh.Revision != Revisions[i] || a.World != b.World || a.Color != b.Color) return false;
        }
        return true;
    }

    public static int HashOf(ReadOnlySpan<MergedGeometry.Part> parts)
    {
        var h = new HashCode();
        foreach (ref readonly var p in parts)
        {
            h.Add(p.Mesh.GetInstanceID());
            h.Add(p.Mesh.Revision);
            h.Add(p.World);
            h.Add(p.Color);
        }
        return h.ToHashCode();
    }
}
