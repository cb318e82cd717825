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
/// indices reach are not uploaded (<see cref="Get"/> answers false; the caller draws them itself).
/// </summary>
internal sealed unsafe class MeshCache
{
    public const int MaxGpuVertices = 65535;

    private sealed class Entry
    {
        public EngineMesh Owner = null!;
        public GpuMesh Gpu;
        public int Revision;
        public int LastUsedFrame;
        public int Uploads;
    }

    private readonly List<Entry> _entries = new(256);
    private int _frame;

    public int UnusedFrames { get; set; } = 600;
    public int LiveCount => _entries.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 60 == 30) Sweep();
    }

    /// <summary>The GPU mesh of <paramref name="mesh"/>; false when it has nothing to draw or is too large.</summary>
    public bool Get(EngineMesh mesh, out GpuMesh gpu)
    {
        gpu = default;
        if (mesh.vertexCount == 0 || mesh.triangles.Length == 0 || mesh.vertexCount > MaxGpuVertices) return false;
        if (mesh.BackendHandle is Entry e && ReferenceEquals(e.Owner, mesh))
        {
            e.LastUsedFrame = _frame;
            if (e.Revision != mesh.Revision)
            {
                Raylib.UnloadMesh(e.Gpu);
                e.Gpu = Upload(mesh, dynamic: ++e.Uploads > 2);
                e.Revision = mesh.Revision;
            }
            gpu = e.Gpu;
            return gpu.VaoId != 0;
        }
        e = new Entry { Owner = mesh, LastUsedFrame = _frame, Revision = mesh.Revision, Uploads = 1 };
        e.Gpu = Upload(mesh, dynamic: false);
        mesh.BackendHandle = e;
        _entries.Add(e);
        gpu = e.Gpu;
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

    public void Sweep()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            // What every scene shares is kept longer: a scene of a minute or two away from it does not upload it again.
            var unused = e.Owner && e.Owner.keepBetweenScenes ? UnusedFrames * 20 : UnusedFrames;
            if (e.Owner && _frame - e.LastUsedFrame <= unused) continue;
            Release(e);
            _entries.RemoveAt(i);
        }
    }

    /// <summary>
    /// A scene was loaded: releases the GPU copies of everything but what is kept between scenes
    /// (and still alive); answers how many were released.
    /// </summary>
    public int ReleaseSceneOwned()
    {
        var released = 0;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Owner && e.Owner.keepBetweenScenes) continue;
            Release(e);
            _entries.RemoveAt(i);
            released++;
        }
        return released;
    }

    public void ReleaseAll()
    {
        foreach (var e in _entries) Release(e);
        _entries.Clear();
    }

    private static void Release(Entry e)
    {
        if (e.Gpu.VaoId != 0 || e.Gpu.Vertices != null) Raylib.UnloadMesh(e.Gpu);
        e.Gpu = default;
        if (ReferenceEquals(e.Owner.BackendHandle, e)) e.Owner.BackendHandle = null;
    }
}
