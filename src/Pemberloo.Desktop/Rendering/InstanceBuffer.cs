using System.Numerics;
using Raylib_cs;

namespace Pemberloo.Desktop.Rendering;

/// <summary>What each instance of an instanced draw brings: its model matrix (GL column order) and its colour.</summary>
internal struct InstanceData
{
    public const int Stride = 80;
    public Matrix4x4 Model;
    public Vector4 Color;
}

/// <summary>
/// GPU vertex buffers for the per-instance data of instanced draws, made once and reused: a frame's
/// camera uploads all its instances in one go, into the next buffer of a small ring, so that an upload
/// never waits for draws still reading the buffer it writes (a software GL would otherwise finish
/// drawing first); a buffer is made anew, twice as large, only when an upload does not fit.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int Ring = 6;
    private readonly uint[] _ids = new uint[Ring];
    private readonly int[] _capacity = new int[Ring];
    private readonly int _initial;
    private int _current = -1;

    public InstanceBuffer(int initialInstances = 1024) => _initial = Math.Max(1, initialInstances) * InstanceData.Stride;

    /// <summary>The GL buffer the last <see cref="Write"/> went to.</summary>
    public uint Id => _current < 0 ? 0 : _ids[_current];

    /// <summary>Buffers made so far (one per ring slot, more only when an upload needed more room).</summary>
    public int Creations { get; private set; }

    /// <summary>Uploads made (one per camera and frame with meshes).</summary>
    public long Writes { get; private set; }

    /// <summary>Copies the instances into the next buffer of the ring, at its start.</summary>
    public void Write(ReadOnlySpan<InstanceData> instances)
    {
        _current = (_current + 1) % Ring;
        var bytes = Math.Max(1, instances.Length) * InstanceData.Stride;
        if (_ids[_current] == 0 || bytes > _capacity[_current])
        {
            // Draws already sent keep an old buffer alive in the driver until they are done.
            if (_ids[_current] != 0) Rlgl.UnloadVertexBuffer(_ids[_current]);
            var capacity = Math.Max(_initial, _capacity[_current]);
            while (capacity < bytes) capacity *= 2;
            _ids[_current] = Rlgl.LoadVertexBuffer(null, capacity, true);
            _capacity[_current] = capacity;
            Creations++;
        }
        if (instances.Length > 0)
            fixed (InstanceData* m = instances) Rlgl.UpdateVertexBuffer(_ids[_current], m, instances.Length * InstanceData.Stride, 0);
        Writes++;
    }

    public void Dispose()
    {
        for (var i = 0; i < Ring; i++)
        {
            if (_ids[i] != 0) Rlgl.UnloadVertexBuffer(_ids[i]);
            _ids[i] = 0;
        }
    }
}
