using System.Numerics;
using Raylib_cs;
using EngineMesh = Pemberloo.Engine.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes (vertex buffers), uploaded on first draw and again when the
/// mesh's <see cref="EngineMesh.Revision"/> changes. Vertices stay in the engine's local space; the
/// model matrix given to raylib carries the change of handedness. Released like textures: when the
/// mesh is destroyed, unused for a while, or at a scene load. Meshes with more vertices than 16-bit
/// indices reach are not uploaded (<see cref="Get"/> answers false; the caller draws them itself). A mesh's
/// chain of coarser versions (<see cref="EngineMesh.lowerDetail"/>) is uploaded together with it.
/// </summary>
internal sealed unsafe class MeshCache() : GpuCache<EngineMesh, MeshCache.Entry>(sweepPhase: 30)
{
    public const int MaxGpuVertices = 65535;

    internal sealed class Entry : GpuCacheEntry<EngineMesh>
    {
        public GpuMesh Gpu;
        public int Revision;
        public int Uploads;
    }

    /// <summary>The GPU mesh of <paramref name="mesh"/>; false when it has nothing to draw or is too large.</summary>
    public bool Get(EngineMesh mesh, out GpuMesh gpu)
    {
        gpu = default;
        if (mesh.vertexCount == 0 || mesh.triangles.Length == 0 || mesh.vertexCount > MaxGpuVertices) return false;
        if (Find(mesh) is { } e)
        {
            if (e.Revision != mesh.Revision)
            {
                Raylib.UnloadMesh(e.Gpu);
                e.Gpu = Upload(mesh, dynamic: ++e.Uploads > 2);
                e.Revision = mesh.Revision;
            }
            gpu = e.Gpu;
            return gpu.VaoId != 0;
        }
        e = new Entry { Owner = mesh, Revision = mesh.Revision, Uploads = 1 };
        e.Gpu = Upload(mesh, dynamic: false);
        Add(e);
        gpu = e.Gpu;
        // Its coarser versions go up with it (they are small): none is uploaded, nor allocates, in the middle of a run.
        if (mesh.lowerDetail is { } coarser) Get(coarser, out _);
        return gpu.VaoId != 0;
    }

    private static GpuMesh Upload(EngineMesh mesh, bool dynamic)
    {
        var n = mesh.vertexCount;
        var tris = mesh.triangles;
        var g = new GpuMesh(n, tris.Length / 3);
        g.AllocVertices();
        g.AllocNormals();
        g.AllocTexCoords();
        g.AllocIndices();
        var vs = mesh.vertices;
        var ns = mesh.hasNormals ? mesh.normals : null;
        var uvs = mesh.hasUv ? mesh.uv : null;
        var pos = g.VerticesAs<Vector3>();
        var nor = g.NormalsAs<Vector3>();
        var tex = g.TexCoordsAs<Vector2>();
        for (var i = 0; i < n; i++)
        {
            // Vertices go up in raylib's space: the model matrix is the engine's between two mirrors.
            pos[i] = Handedness.ToRaylib(vs[i]);
            nor[i] = Handedness.ToRaylib(ns is null ? Vector3.UnitY : ns[i]);
            tex[i] = uvs is null ? Vector2.Zero : uvs[i];
        }
        if (mesh.hasColors)
        {
            g.AllocColors();
            var col = g.ColorsAs<Color>();
            var cs = mesh.colors;
            for (var i = 0; i < n; i++) col[i] = Quads.ToRaylib(cs[i]);
        }
        var idx = g.IndicesAs<ushort>();
        // OpenGL's front faces run anticlockwise, the engine's clockwise (see Handedness): swap two corners.
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            idx[i] = (ushort)tris[i];
            idx[i + 1] = (ushort)tris[i + 2];
            idx[i + 2] = (ushort)tris[i + 1];
        }
        Raylib.UploadMesh(ref g, dynamic);
        return g;
    }

    protected override object? HandleOf(EngineMesh owner) => owner.BackendHandle;

    protected override void SetHandle(EngineMesh owner, object? handle) => owner.BackendHandle = handle;

    protected override bool KeepsBetweenScenes(EngineMesh owner) => owner.keepBetweenScenes;

    protected override void ReleaseGpu(Entry entry)
    {
        if (entry.Gpu.VaoId != 0 || entry.Gpu.Vertices != null) Raylib.UnloadMesh(entry.Gpu);
        entry.Gpu = default;
    }
}
