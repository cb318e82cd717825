using System.Numerics;
using Raylib_cs;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// One GPU vertex buffer for the model matrices of instanced draws, made once and reused: each draw
/// of a frame writes its matrices after the previous draw's, so that no draw overwrites what an
/// earlier one still reads; the buffer is made anew, twice as large, only when a frame needs more.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int MatrixBytes = 64;
    private uint _id;
    private int _capacity;
    private int _cursor;

    public InstanceBuffer(int initialMatrices = 1024) => _capacity = Math.Max(1, initialMatrices) * MatrixBytes;

    /// <summary>The GL buffer the last <see cref="Write"/> went to.</summary>
    public uint Id => _id;

    /// <summary>Buffers made so far (one, unless a frame needed more room).</summary>
    public int Creations { get; private set; }

    public int CapacityMatrices => _capacity / MatrixBytes;

    /// <summary>Draws whose matrices went through the buffer.</summary>
    public long Writes { get; private set; }

    /// <summary>A new frame: its draws start at the beginning of the buffer again.</summary>
    public void BeginFrame() => _cursor = 0;

    /// <summary>Copies the matrices into the buffer and answers their byte offset in <see cref="Id"/>.</summary>
    public int Write(ReadOnlySpan<Matrix4x4> matrices)
    {
        var bytes = matrices.Length * MatrixBytes;
        if (_id == 0 || _cursor + bytes > _capacity)
        {
            // Draws already sent keep the old buffer alive in the driver until they are done.
            if (_id != 0) Rlgl.UnloadVertexBuffer(_id);
            while (_capacity < bytes) _capacity *= 2;
            if (Creations > 0 && _cursor > 0) _capacity *= 2;
            _id = Rlgl.LoadVertexBuffer(null, _capacity, true);
            _cursor = 0;
            Creations++;
        }
        fixed (Matrix4x4* m = matrices) Rlgl.UpdateVertexBuffer(_id, m, bytes, _cursor);
        var offset = _cursor;
        _cursor += bytes;
        Writes++;
        return offset;
    }

    public void Dispose()
    {
        if (_id != 0) Rlgl.UnloadVertexBuffer(_id);
        _id = 0;
    }
}
