using System.Numerics;
using Pemberloo.Engine;
using EMesh = Pemberloo.Engine.Mesh;
using RColor = Raylib_cs.Color;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Many meshes merged into one in world space, ready for the GPU: positions and normals carried
/// through each part's local-to-world matrix into raylib's space, each part's material colour
/// multiplied into its vertex colours, indices in GL's winding. Drawn with an identity model and a
/// white instance colour, a merged mesh gives the surface shader the very inputs the parts gave it one
/// instance at a time. Split into chunks that 16-bit indices reach.
/// </summary>
internal static class MergedGeometry
{
    /// <summary>One part: a mesh, where it stands, and its material's colour.</summary>
    public readonly record struct Part(EMesh Mesh, Matrix4x4 World, Pemberloo.Engine.Color Color);

    /// <summary>One drawable piece of a merged mesh, with its world-space box (engine space).</summary>
    public sealed class Chunk
    {
        public required Vector3[] Positions;
        public required Vector3[] Normals;
        public required Vector2[] Uvs;
        public required RColor[] Colors;
        public required ushort[] Indices;
        public Bounds Bounds;
        /// <summary>The first part in this chunk, and where each of its parts' indices begin (one entry more: the end).</summary>
        public int FirstPart;
        public required int[] PartStarts;
        public int VertexCount => Positions.Length;
        public int TriangleCount => Indices.Length / 3;
    }

    /// <summary>Merges <paramref name="parts"/> in their order, starting a new chunk where the next part would pass <paramref name="maxVertices"/>.</summary>
    public static List<Chunk> Build(ReadOnlySpan<Part> parts, int maxVertices = MeshCache.MaxGpuVertices)
    {
        var chunks = new List<Chunk>(1);
        var start = 0;
        while (start < parts.Length)
        {
            var vertices = 0;
            var indices = 0;
            var end = start;
            while (end < parts.Length && (end == start || vertices + parts[end].Mesh.vertexCount <= maxVertices))
            {
                vertices += parts[end].Mesh.vertexCount;
                indices += parts[end].Mesh.triangles.Length / 3 * 3;
                end++;
            }
            var chunk = Fill(parts[start..end], vertices, indices);
            chunk.FirstPart = start;
            chunks.Add(chunk);
            start = end;
        }
        return chunks;
    }

    private static Chunk Fill(ReadOnlySpan<Part> parts, int vertexCount, int indexCount)
    {
        var chunk = new Chunk
        {
            Positions = new Vector3[vertexCount],
            Normals = new Vector3[vertexCount],
            Uvs = new Vector2[vertexCount],
            Colors = new RColor[vertexCount],
            Indices = new ushort[indexCount],
            PartStarts = new int[parts.Length + 1],
        };
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        var v0 = 0;
        var i0 = 0;
        for (var pi = 0; pi < parts.Length; pi++)
        {
            var part = parts[pi];
            chunk.PartStarts[pi] = i0;
            var mesh = part.Mesh;
            var w = part.World;
            var vs = mesh.vertices;
            var ns = mesh.hasNormals ? mesh.normals : null;
            var uvs = mesh.hasUv ? mesh.uv : null;
            var cs = mesh.hasColors ? mesh.colors : null;
            // The shader's normal: the cofactor of the model's linear part (the images of the local axes are its
            // rows here), normalised, turned by the sign of its determinant so mirrored parts stay lit outside.
            var r0 = new Vector3(w.M11, w.M12, w.M13);
            var r1 = new Vector3(w.M21, w.M22, w.M23);
            var r2 = new Vector3(w.M31, w.M32, w.M33);
            var c0 = Vector3.Cross(r1, r2);
            var c1 = Vector3.Cross(r2, r0);
            var c2 = Vector3.Cross(r0, r1);
            var sign = MathF.Sign(Vector3.Dot(r0, c0));
            var plain = Quads.ToRaylib(part.Color);
            for (var i = 0; i < vs.Length; i++)
            {
                var p = Vector3.Transform(vs[i], w);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
                chunk.Positions[v0 + i] = Handedness.ToRaylib(p);
                var n = ns is null ? Vector3.UnitY : ns[i];
                var wn = c0 * n.X + c1 * n.Y + c2 * n.Z;
                var len = wn.Length();
                chunk.Normals[v0 + i] = Handedness.ToRaylib(len > 0f ? wn / len * sign : Vector3.Zero);
                chunk.Uvs[v0 + i] = uvs is null ? Vector2.Zero : uvs[i];
                chunk.Colors[v0 + i] = cs is null ? plain : Quads.ToRaylib(cs[i] * part.Color);
            }
            var tris = mesh.triangles;
            // OpenGL's front faces run anticlockwise, the engine's clockwise (see Handedness): swap two corners.
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                chunk.Indices[i0++] = (ushort)(v0 + tris[t]);
                chunk.Indices[i0++] = (ushort)(v0 + tris[t + 2]);
                chunk.Indices[i0++] = (ushort)(v0 + tris[t + 1]);
            }
            v0 += vs.Length;
        }
        chunk.PartStarts[parts.Length] = i0;
        if (vertexCount > 0) chunk.Bounds.SetMinMax(lo, hi);
        return chunk;
    }
}
