using Pemberloo.Engine;
using GpuMesh = Raylib_cs.Mesh;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// A static group's members merged on the GPU: one merged mesh per detail level (members of a round
/// shape share its chain of coarser versions; other groups have one level), each in chunks that 16-bit
/// indices reach, with every member's range of indices, so that a view draws any run of neighbouring
/// members at one level in one call. Keeps the parts it was made of, so that a later group with the very
/// same parts (the same course loaded again) takes it as it is instead of merging anew.
/// </summary>
internal sealed class MergedBatch
{
    private static int _nextId;

    /// <summary>One detail level: chunks on the GPU, and per member its chunk, first index and index count.</summary>
    public sealed class Level
    {
        public required GpuMesh[] Gpu;
        /// <summary>Per chunk: a negative id (never a mesh's instance id), so that the opaque sort keeps a chunk's runs together.</summary>
        public required int[] ChunkIds;
        public required int[] ChunkOf;
        public required int[] Start;
        public required int[] Count;
    }

    public MergedBatch(MergedGeometry.Part[] parts, int[] revisions, int hash)
    {
        Parts = parts;
        Revisions = revisions;
        Hash = hash;
    }

    public static int NextChunkId() => -Interlocked.Increment(ref _nextId);

    /// <summary>The members at full detail, in the group's order.</summary>
    public MergedGeometry.Part[] Parts { get; }
    public int[] Revisions { get; }
    public int Hash { get; }

    /// <summary>Level 0 in full; level k the k-th coarser version of each member's mesh.</summary>
    public Level[] Levels { get; set; } = [];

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
