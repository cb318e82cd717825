using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// Triangle geometry in an object's local space.
/// <para><b>Winding.</b> A triangle (a, b, c) faces the side of
/// <c>Vector3.Cross(b - a, c - a)</c>: that is its front (outward) normal. Seen from the front in
/// this left-handed space (x right, y up, z forward) the corners run clockwise. Every primitive
/// here follows this rule. A right-handed renderer that mirrors z (z → −z) mirrors the picture as
/// well, so it must swap two corners of every triangle to keep the same faces in front.</para>
/// <para><b>Backend reads</b>: <see cref="vertices"/>, <see cref="triangles"/> (three indices per
/// triangle, all in range), and <see cref="normals"/>, <see cref="uv"/>, <see cref="colors"/> only
/// when their length equals <see cref="vertexCount"/> (<see cref="hasNormals"/>, <see cref="hasUv"/>,
/// <see cref="hasColors"/>); otherwise it uses normal (0, 1, 0), uv (0, 0), white. Texture
/// coordinates count from the bottom left of the picture. Re-upload when <see cref="Revision"/>
/// changes; keep a GPU handle in <see cref="BackendHandle"/>. A mesh with no vertices or no
/// triangles draws nothing.</para>
/// <para>The arrays are handed out as they are (no copy): after editing one in place, assign it
/// again or call <see cref="MarkModified"/> so that the backend uploads it.</para>
/// </summary>
public sealed partial class Mesh : Object
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];

    public Mesh()
    {
        name = "Mesh";
    }

    /// <summary>A deep copy of <paramref name="source"/> (its own arrays).</summary>
    public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        _vertices = (Vector3[])source._vertices.Clone();
        _normals = (Vector3[])source._normals.Clone();
        _uv = (Vector2[])source._uv.Clone();
        _colors = (Color[])source._colors.Clone();
        _triangles = (int[])source._triangles.Clone();
        bounds = source.bounds;
    }

    /// <summary>Grows on every change so that the backend knows to upload again.</summary>
    public int Revision { get; private set; } = 1;

    /// <summary>Shared by every scene (built once per process): the backend keeps its GPU copy over scene loads.</summary>
    public bool keepBetweenScenes { get; set; }

    /// <summary>Set by the backend: its GPU handle for this mesh.</summary>
    public object? BackendHandle { get; set; }

    public int vertexCount => _vertices.Length;

    /// <summary>Vertex positions. Setting fewer vertices than the triangles use clears the triangles (with an error).</summary>
    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            if (_triangles.Length > 0 && !IndicesInRange(_triangles, _vertices.Length))
            {
                Debug.LogError($"Mesh '{name}': the triangles refer to vertices beyond the new {_vertices.Length}; triangles cleared.");
                _triangles = [];
            }
            Revision++;
        }
    }

    /// <summary>Unit normals, one per vertex (or empty).</summary>
    public Vector3[] normals
    {
        get => _normals;
        set { _normals = value ?? []; Revision++; }
    }

    /// <summary>Texture coordinates, one per vertex (or empty); (0, 0) is the bottom left of the picture.</summary>
    public Vector2[] uv
    {
        get => _uv;
        set { _uv = value ?? []; Revision++; }
    }

    /// <summary>Vertex colours, one per vertex (or empty = white).</summary>
    public Color[] colors
    {
        get => _colors;
        set { _colors = value ?? []; Revision++; }
    }

    /// <summary>
    /// Three vertex indices per triangle, winding as described on <see cref="Mesh"/>. An array whose
    /// length is not a multiple of three or which refers to missing vertices is refused with an error
    /// (the mesh then has no triangles).
    /// </summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0)
            {
                Debug.LogError($"Mesh '{name}': {value.Length} triangle indices is not a multiple of 3; triangles cleared.");
                value = [];
            }
            else if (!IndicesInRange(value, _vertices.Length))
            {
                Debug.LogError($"Mesh '{name}': triangle indices out of range for {_vertices.Length} vertices; triangles cleared.");
                value = [];
            }
            _triangles = value;
            Revision++;
        }
    }

    public bool hasNormals => _normals.Length == _vertices.Length && _vertices.Length > 0;
    public bool hasUv => _uv.Length == _vertices.Length && _vertices.Length > 0;
    public bool hasColors => _colors.Length == _vertices.Length && _vertices.Length > 0;

    /// <summary>The local box around the vertices, as of the last <see cref="RecalculateBounds"/> (or as set).</summary>
    public Bounds bounds { get; set; }

    /// <summary>
    /// A coarser version of the same shape for objects small on the screen (none: this is the coarsest);
    /// a chain from fine to coarse, each link with its own <see cref="detailError"/>. A backend may draw
    /// any link of the chain in this mesh's place.
    /// </summary>
    public Mesh? lowerDetail { get; set; }

    /// <summary>
    /// How far this mesh's surface strays from the shape it stands for, along each local axis (a
    /// tessellated sphere of radius 0.5 with 24 segments strays 0.0085 along every axis; a cylinder
    /// only across its axis). Zero: the mesh is the shape.
    /// </summary>
    public Vector3 detailError { get; set; }

    /// <summary>
    /// The coarsest link of the <see cref="lowerDetail"/> chain (this mesh when it has none) whose
    /// surface strays at most <paramref name="tolerance"/> from the shape once carried through
    /// <paramref name="localToWorld"/> and seen at <paramref name="pixelsPerUnit"/> (world units to
    /// screen pixels): with a tolerance in pixels, the link whose difference no one can see.
    /// </summary>
    public Mesh DetailFor(in Matrix4x4 localToWorld, float pixelsPerUnit, float tolerance)
    {
        var chosen = this;
        if (lowerDetail is null || !(pixelsPerUnit > 0f)) return chosen;
        var scales = AxisScales(localToWorld);
        for (var next = lowerDetail; next is not null; next = next.lowerDetail)
        {
            if (!(Stray(next.detailError, scales) * pixelsPerUnit <= tolerance)) break;
            chosen = next;
        }
        return chosen;
    }

    /// <summary>Lengths of the images of the local axes (rows, in the row-vector convention).</summary>
    internal static Vector3 AxisScales(in Matrix4x4 localToWorld) => new(
        new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(),
        new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(),
        new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length());

    /// <summary>How far, in world units, a link with <paramref name="error"/> strays once carried through axis <paramref name="scales"/>.</summary>
    internal static float Stray(Vector3 error, Vector3 scales) =>
        MathF.Max(error.X * scales.X, MathF.Max(error.Y * scales.Y, error.Z * scales.Z));

    /// <summary>
    /// The whole mesh this one was cut from by <see cref="WithoutFacesToward"/> (none: it is whole). A
    /// backend may draw that one instead, to check that the faces cut away are never seen.
    /// </summary>
    public Mesh? wholeShape { get; private set; }

    /// <summary>
    /// A copy without the triangles that face <paramref name="direction"/> (a unit vector; faces within a
    /// thousandth of it), its vertices compacted and its <see cref="lowerDetail"/> chain cut the same way,
    /// each link keeping its <see cref="detailError"/>. For shapes whose faces on one side no camera can
    /// see, such as the bottoms of things standing on the ground under a camera that stays above it.
    /// </summary>
    public Mesh WithoutFacesToward(Vector3 direction)
    {
        var kept = new List<int>(_triangles.Length);
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
            if (Vector3.Dot(GetFaceNormal(t / 3), direction) < 0.999f)
                kept.AddRange(_triangles.AsSpan(t, 3));
        var map = new int[_vertices.Length];
        Array.Fill(map, -1);
        var used = new List<int>();
        foreach (var i in kept)
            if (map[i] < 0) { map[i] = used.Count; used.Add(i); }
        var m = new Mesh
        {
            name = name,
            vertices = used.Select(i => _vertices[i]).ToArray(),
            normals = hasNormals ? used.Select(i => _normals[i]).ToArray() : [],
            uv = hasUv ? used.Select(i => _uv[i]).ToArray() : [],
            colors = hasColors ? used.Select(i => _colors[i]).ToArray() : [],
            keepBetweenScenes = keepBetweenScenes,
            detailError = detailError,
            wholeShape = this,
        };
        m.triangles = kept.Select(i => map[i]).ToArray();
        // The box of the whole shape: culling and the detail choice see the same object as before.
        m.bounds = bounds;
        m.lowerDetail = lowerDetail?.WithoutFacesToward(direction);
        return m;
    }

    /// <summary>Tells the backend that arrays were edited in place.</summary>
    public void MarkModified() => Revision++;

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _triangles = [];
        bounds = default;
        Revision++;
    }

    private static bool IndicesInRange(int[] indices, int count)
    {
        foreach (var i in indices)
            if ((uint)i >= (uint)count) return false;
        return true;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var lo = _vertices[0];
        var hi = lo;
        for (var i = 1; i < _vertices.Length; i++)
        {
            lo = Vector3.Min(lo, _vertices[i]);
            hi = Vector3.Max(hi, _vertices[i]);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        bounds = b;
    }

    /// <summary>
    /// Normals from the triangles: each vertex gets the area-weighted mean of the front normals of
    /// the triangles that use it. Vertices that are not shared between faces (as in a flat-shaded
    /// mesh) thus get their face's normal. A vertex used by no triangle gets (0, 1, 0).
    /// </summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // The cross product's length is twice the area: weighting by it favours large faces.
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Revision++;
    }

    /// <summary>The front normal of triangle <paramref name="triangle"/> (unit length; zero for a degenerate one).</summary>
    public Vector3 GetFaceNormal(int triangle)
    {
        var t = triangle * 3;
        if (t < 0 || t + 2 >= _triangles.Length) return Vector3.Zero;
        var a = _vertices[_triangles[t]];
        var face = Vector3.Cross(_vertices[_triangles[t + 1]] - a, _vertices[_triangles[t + 2]] - a);
        return face.LengthSquared() > 1e-20f ? Vector3.Normalize(face) : Vector3.Zero;
    }
}
