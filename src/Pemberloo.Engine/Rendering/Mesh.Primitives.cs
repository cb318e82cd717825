using System.Numerics;

namespace Pemberloo.Engine;

public sealed partial class Mesh
{
    /// <summary>A cube of side 1 centred on the origin: 24 vertices (flat faces), uv 0..1 on each face.</summary>
    public static Mesh Cube()
    {
        var b = new Builder();
        b.AddQuad(new Vector3(0, 0, -0.5f), -Vector3.UnitZ, Vector3.UnitY);
        b.AddQuad(new Vector3(0, 0, 0.5f), Vector3.UnitZ, Vector3.UnitY);
        b.AddQuad(new Vector3(0.5f, 0, 0), Vector3.UnitX, Vector3.UnitY);
        b.AddQuad(new Vector3(-0.5f, 0, 0), -Vector3.UnitX, Vector3.UnitY);
        b.AddQuad(new Vector3(0, 0.5f, 0), Vector3.UnitY, Vector3.UnitZ);
        b.AddQuad(new Vector3(0, -0.5f, 0), -Vector3.UnitY, -Vector3.UnitZ);
        return b.Build("Cube");
    }

    /// <summary>A 1 × 1 square in the xy plane centred on the origin, facing −z (towards a camera that looks along +z).</summary>
    public static Mesh Quad()
    {
        var b = new Builder();
        b.AddQuad(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY);
        return b.Build("Quad");
    }

    /// <summary>A 1 × 1 square in the xz plane centred on the origin, facing +y, cut into <paramref name="subdivisions"/>² cells (1..256).</summary>
    public static Mesh Plane(int subdivisions = 10)
    {
        var n = Math.Clamp(subdivisions, 1, 256);
        var b = new Builder();
        for (var iz = 0; iz <= n; iz++)
        for (var ix = 0; ix <= n; ix++)
        {
            float u = ix / (float)n, v = iz / (float)n;
            b.Vertex(new Vector3(u - 0.5f, 0, v - 0.5f), Vector3.UnitY, new Vector2(u, v));
        }
        for (var iz = 0; iz < n; iz++)
        for (var ix = 0; ix < n; ix++)
        {
            var p00 = iz * (n + 1) + ix;
            var p10 = p00 + 1;
            var p01 = p00 + n + 1;
            var p11 = p01 + 1;
            b.Triangle(p00, p01, p11);
            b.Triangle(p00, p11, p10);
        }
        return b.Build("Plane");
    }

    /// <summary>A sphere of diameter 1 centred on the origin: <paramref name="segments"/> (3..256) around, half as many rings, smooth normals.</summary>
    public static Mesh Sphere(int segments = 24)
    {
        var s = Math.Clamp(segments, 3, 256);
        var rings = Math.Max(2, s / 2);
        var b = new Builder();
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            for (var j = 0; j <= s; j++)
            {
                var phi = 2f * MathF.PI * j / s;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                n = Vector3.Normalize(n);
                b.Vertex(n * 0.5f, n, new Vector2(j / (float)s, 1f - i / (float)rings));
            }
        }
        for (var i = 0; i < rings; i++)
        for (var j = 0; j < s; j++)
        {
            var a = i * (s + 1) + j;
            var d = a + 1;
            var bb = a + s + 1;
            var c = bb + 1;
            b.OrientedTriangle(a, bb, c);
            b.OrientedTriangle(a, c, d);
        }
        var m = b.Build("Sphere");
        // A flat cell's middle lies furthest inside the sphere: cos of half its width times cos of half its height.
        var stray = 0.5f * (1f - MathF.Cos(MathF.PI / s) * MathF.Cos(MathF.PI / (2 * rings)));
        m.detailError = new Vector3(stray);
        return m;
    }

    /// <summary>
    /// A sphere of diameter 1 centred on the origin, from an icosahedron whose faces are cut into
    /// <paramref name="frequency"/>² triangles (1..32) pushed out onto the sphere: 20 × frequency²
    /// triangles of near even size, smooth normals. For the same surface error it needs about 40 %
    /// fewer triangles than <see cref="Sphere"/>, whose cells crowd at the poles. Its uv runs around
    /// and up as on <see cref="Sphere"/> but it has no seam of its own, so a texture wraps badly at u = 0:
    /// this shape is for plain colours (the coarser versions of the round primitives).
    /// </summary>
    public static Mesh Geosphere(int frequency)
    {
        var n = Math.Clamp(frequency, 1, 32);
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        ReadOnlySpan<Vector3> corners =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        ReadOnlySpan<int> faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var b = new Builder();
        // Points on the faces' shared edges come out of two faces: one vertex each, so the surface has no cracks.
        var shared = new Dictionary<(int, int, int), int>();
        int At(Vector3 flat)
        {
            var d = Vector3.Normalize(flat);
            var key = ((int)MathF.Round(d.X * 1e5f), (int)MathF.Round(d.Y * 1e5f), (int)MathF.Round(d.Z * 1e5f));
            if (shared.TryGetValue(key, out var i)) return i;
            var uv = new Vector2(0.5f + MathF.Atan2(d.Z, d.X) / (2f * MathF.PI), 1f - MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI);
            return shared[key] = b.Vertex(d * 0.5f, d, uv);
        }
        var index = new int[(n + 1) * (n + 1)];
        for (var f = 0; f < faces.Length; f += 3)
        {
            Vector3 a = corners[faces[f]], ab = corners[faces[f + 1]] - a, ac = corners[faces[f + 2]] - a;
            for (var i = 0; i <= n; i++)
            for (var j = 0; i + j <= n; j++)
                index[i * (n + 1) + j] = At(a + ab * (i / (float)n) + ac * (j / (float)n));
            for (var i = 0; i < n; i++)
            for (var j = 0; i + j < n; j++)
            {
                int p00 = index[i * (n + 1) + j], p10 = index[(i + 1) * (n + 1) + j], p01 = index[i * (n + 1) + j + 1];
                b.OrientedTriangle(p00, p10, p01);
                if (i + j < n - 1) b.OrientedTriangle(p10, index[(i + 1) * (n + 1) + j + 1], p01);
            }
        }
        var m = b.Build("Geosphere");
        // Each flat triangle dips furthest inside the sphere at the foot of the perpendicular from the
        // centre to its plane (its circumcentre, inside these near-even triangles).
        var v = m.vertices;
        var tris = m.triangles;
        var nearest = 0.5f;
        for (var k = 0; k < tris.Length; k += 3)
        {
            var p = v[tris[k]];
            var normal = Vector3.Normalize(Vector3.Cross(v[tris[k + 1]] - p, v[tris[k + 2]] - p));
            nearest = MathF.Min(nearest, MathF.Abs(Vector3.Dot(normal, p)));
        }
        m.detailError = new Vector3(0.5f - nearest);
        return m;
    }

    /// <summary>
    /// The coarsest stand-in for a sphere of diameter 1: an octahedron with its six corners on the sphere,
    /// 8 triangles, radial (smooth) normals, uv as on <see cref="Geosphere"/>.
    /// </summary>
    public static Mesh Octasphere()
    {
        var b = new Builder();
        ReadOnlySpan<Vector3> corners = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var d in corners)
            b.Vertex(d * 0.5f, d, new Vector2(0.5f + MathF.Atan2(d.Z, d.X) / (2f * MathF.PI), 1f - MathF.Acos(d.Y) / MathF.PI));
        foreach (var x in stackalloc[] { 0, 1 })
        foreach (var y in stackalloc[] { 2, 3 })
        foreach (var z in stackalloc[] { 4, 5 })
            b.OrientedTriangle(x, y, z);
        var m = b.Build("Octasphere");
        // A face's middle lies 1/√3 of the radius from the centre.
        m.detailError = new Vector3(0.5f * (1f - 1f / MathF.Sqrt(3f)));
        return m;
    }

    /// <summary>A cylinder of diameter 1 and height 1 along y, centred on the origin, with flat caps; <paramref name="segments"/> 3..256 around.</summary>
    public static Mesh Cylinder(int segments = 24)
    {
        var s = Math.Clamp(segments, 3, 256);
        var b = new Builder();
        // Side: smooth normals, a seam of duplicated vertices for the uv wrap.
        for (var j = 0; j <= s; j++)
        {
            var phi = 2f * MathF.PI * j / s;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.Vertex(n * 0.5f - new Vector3(0, 0.5f, 0), n, new Vector2(j / (float)s, 0));
            b.Vertex(n * 0.5f + new Vector3(0, 0.5f, 0), n, new Vector2(j / (float)s, 1));
        }
        for (var j = 0; j < s; j++)
        {
            int lo0 = 2 * j, hi0 = lo0 + 1, lo1 = lo0 + 2, hi1 = lo0 + 3;
            b.OrientedTriangle(lo0, hi0, hi1);
            b.OrientedTriangle(lo0, hi1, lo1);
        }
        // Caps: their own vertices so that their normals are flat; each a fan from its first corner
        // (s − 2 triangles: a fan from a centre vertex would cover the same polygon with s).
        foreach (var side in stackalloc float[] { 1f, -1f })
        {
            var normal = new Vector3(0, side, 0);
            var first = -1;
            for (var j = 0; j < s; j++)
            {
                var phi = 2f * MathF.PI * j / s;
                var p = new Vector3(MathF.Cos(phi) * 0.5f, side * 0.5f, MathF.Sin(phi) * 0.5f);
                var v = b.Vertex(p, normal, new Vector2(p.X + 0.5f, p.Z + 0.5f));
                if (j == 0) first = v;
            }
            for (var j = 1; j + 1 < s; j++)
                b.OrientedTriangle(first, first + j, first + j + 1, normal);
        }
        var m = b.Build("Cylinder");
        // The side's flat strips lie inside the round one by their sagitta; the height is exact.
        var stray = 0.5f * (1f - MathF.Cos(MathF.PI / s));
        m.detailError = new Vector3(stray, 0f, stray);
        return m;
    }

    /// <summary>
    /// A round brilliant-cut gem, 1 across and about 0.59 high, centred on its bounds, table up:
    /// an octagonal table, 8 star and 16 upper-girdle facets on the crown, and 16 pavilion facets
    /// down to the culet. Flat-shaded: every triangle has its own vertices and its face normal.
    /// </summary>
    public static Mesh Gem()
    {
        const int n = 8;
        const float girdleR = 0.5f, tableR = 0.28f;
        const float yTop = 0.295f, yGirdle = 0.135f, yCulet = -0.295f;
        Span<Vector3> table = stackalloc Vector3[n];
        Span<Vector3> girdle = stackalloc Vector3[2 * n];
        for (var i = 0; i < n; i++)
        {
            var a = 2f * MathF.PI * i / n;
            table[i] = new Vector3(MathF.Cos(a) * tableR, yTop, MathF.Sin(a) * tableR);
        }
        for (var k = 0; k < 2 * n; k++)
        {
            var a = MathF.PI * k / n;
            girdle[k] = new Vector3(MathF.Cos(a) * girdleR, yGirdle, MathF.Sin(a) * girdleR);
        }
        var top = new Vector3(0, yTop, 0);
        var culet = new Vector3(0, yCulet, 0);
        var b = new Builder();
        for (var i = 0; i < n; i++)
        {
            var t0 = table[i];
            var t1 = table[(i + 1) % n];
            var gPrev = girdle[(2 * i + 2 * n - 1) % (2 * n)];
            var gAt = girdle[2 * i];
            var gMid = girdle[2 * i + 1];
            b.FlatTriangle(top, t0, t1);        // table
            b.FlatTriangle(t0, t1, gMid);       // star facet
            b.FlatTriangle(t0, gPrev, gAt);     // upper girdle facets either side of the bezel's corner
            b.FlatTriangle(t0, gAt, gMid);
        }
        for (var k = 0; k < 2 * n; k++)
            b.FlatTriangle(girdle[k], girdle[(k + 1) % (2 * n)], culet);  // pavilion
        return b.Build("Gem");
    }

    /// <summary>Accumulates vertices and triangles for the primitives.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _pos = new();
        private readonly List<Vector3> _nrm = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _tri = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _pos.Add(p);
            _nrm.Add(n);
            _uv.Add(uv);
            return _pos.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _tri.Add(a);
            _tri.Add(b);
            _tri.Add(c);
        }

        /// <summary>Adds the triangle wound so that its front faces <paramref name="outward"/> (default: its vertex normals); skips degenerate ones.</summary>
        public void OrientedTriangle(int a, int b, int c, Vector3? outward = null)
        {
            var face = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
            if (face.LengthSquared() < 1e-14f) return;
            var o = outward ?? _nrm[a] + _nrm[b] + _nrm[c];
            if (Vector3.Dot(face, o) < 0) Triangle(a, c, b);
            else Triangle(a, b, c);
        }

        /// <summary>A triangle with its own three vertices and its face normal, wound to face away from the origin.</summary>
        public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c)
        {
            var face = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(face, a + b + c) < 0)
            {
                (b, c) = (c, b);
                face = -face;
            }
            var n = Vector3.Normalize(face);
            var i = Vertex(a, n, new Vector2(a.X + 0.5f, a.Z + 0.5f));
            Vertex(b, n, new Vector2(b.X + 0.5f, b.Z + 0.5f));
            Vertex(c, n, new Vector2(c.X + 0.5f, c.Z + 0.5f));
            Triangle(i, i + 1, i + 2);
        }

        /// <summary>
        /// A square face with centre <paramref name="center"/>, front normal <paramref name="normal"/> and
        /// <paramref name="up"/> as its picture's up; its picture's right is cross(normal, up), as seen from the front.
        /// </summary>
        public void AddQuad(Vector3 center, Vector3 normal, Vector3 up)
        {
            var right = Vector3.Cross(normal, up);
            var h = 0.5f;
            var i = Vertex(center - right * h - up * h, normal, new Vector2(0, 0));
            Vertex(center - right * h + up * h, normal, new Vector2(0, 1));
            Vertex(center + right * h + up * h, normal, new Vector2(1, 1));
            Vertex(center + right * h - up * h, normal, new Vector2(1, 0));
            // cross(up, right + up) = cross(up, right) = normal: these run clockwise seen from the front.
            Triangle(i, i + 1, i + 2);
            Triangle(i, i + 2, i + 3);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh { name = name };
            m.vertices = _pos.ToArray();
            m.normals = _nrm.ToArray();
            m.uv = _uv.ToArray();
            m.triangles = _tri.ToArray();
            m.RecalculateBounds();
            return m;
        }
    }
}
