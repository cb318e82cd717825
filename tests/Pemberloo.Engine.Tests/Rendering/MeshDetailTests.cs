/*
 * Checks the simplified versions of the round meshes: how far each strays from the true shape, how
 * the versions are linked, and which one is picked for a given size on screen. Meshes are linked
 * from fine to coarse through lowerDetail, and each states its error per axis in detailError. The
 * tests first hold that figure against measured geometry, then walk the chains of the shared and
 * the grounded primitives, and finally compare DetailFor with the choice worked out by Expected.
 * Separate tests cover closed geospheres, cylinder caps and the distance from a point to a box.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Rendering;

public class MeshDetailTests
{
    /// <summary>How far a point lies from the true shape: the sphere of radius 0.5, or the round side of the cylinder (caps are flat and exact).</summary>
    private static float Stray(bool sphere, Vector3 p) =>
        sphere ? MathF.Abs(p.Length() - 0.5f) : MathF.Abs(MathF.Abs(p.Y) > 0.4999f ? 0f : new Vector2(p.X, p.Z).Length() - 0.5f);

    /// <summary>
    /// The stated error is held from both sides: too small would let visible flattening through,
    /// too large would keep needlessly fine meshes in use.
    /// </summary>
    [Theory]
    [InlineData(true, 4)]
    [InlineData(true, 6)]
    [InlineData(true, 8)]
    [InlineData(true, 13)]
    [InlineData(true, 24)]
    [InlineData(false, 4)]
    [InlineData(false, 6)]
    [InlineData(false, 12)]
    [InlineData(false, 24)]
    // Geospheres, by frequency (as negative numbers), and the octahedron (as zero)
    [InlineData(true, 0)]
    [InlineData(true, -1)]
    [InlineData(true, -2)]
    [InlineData(true, -4)]
    public void The_stated_error_bounds_how_far_the_surface_strays_from_the_shape_and_is_close_to_it(bool sphere, int segments)
    {
        // The sign of segments selects the builder before the sphere flag is looked at, so the
        // flag matters here only for positive counts; it still has to be true for the geospheres,
        // because Stray uses it to choose the shape to measure against.
        var m = segments == 0 ? Mesh.Octasphere() : segments < 0 ? Mesh.Geosphere(-segments) : sphere ? Mesh.Sphere(segments) : Mesh.Cylinder(segments);
        var v = m.vertices;
        var t = m.triangles;
        var worst = 0f;
        for (var i = 0; i < t.Length; i += 3)
        {
            // The two loops below visit 45 points per triangle, corners and edge midpoints
            // included. With 4 segments a cylinder's side has its edge midpoint at 0.5 cos 45° =
            // 0.354 from the axis, so it strays by about 0.146.
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            // Points spread over the triangle: the flat face strays most inside it, not at its corners.
            for (var u = 0; u <= 8; u++)
            for (var w = 0; u + w <= 8; w++)
                worst = MathF.Max(worst, Stray(sphere, a + (b - a) * (u / 8f) + (c - a) * (w / 8f)));
        }
        var e = m.detailError;
        Assert.True(worst <= e.X + 1e-5f, $"surface strays {worst}, stated {e.X}");
        // Sampling can miss the very worst point and so measure a little low, which the allowance
        // of a quarter covers.
        Assert.True(e.X <= worst * 1.25f + 1e-5f, $"stated {e.X} is far above the {worst} measured");
        Assert.Equal(e.X, e.Z);
        // A cylinder has no error along its axis, because its caps lie exactly where the true ones
        // do. The tests of stretched cylinders below depend on this zero.
        Assert.Equal(sphere ? e.X : 0f, e.Y);
    }

    [Fact]
    public void Round_primitives_share_one_chain_of_ever_coarser_versions_kept_between_scenes()
    {
        using var host = new EngineHost();
        foreach (var type in new[] { PrimitiveType.Sphere, PrimitiveType.Cylinder })
        {
            var full = Primitives.GetMesh(type);
            Assert.Same(full, Primitives.GetMesh(type));
            var levels = 0;
            // Counts links, not meshes: the finest mesh is the start and is not counted, so the
            // total can be compared directly with the length of the list of coarser versions.
            for (Mesh? m = full; m!.lowerDetail is { } next; m = next, levels++)
            {
                Assert.True(next.triangles.Length < m.triangles.Length, $"{next.name} is not coarser than {m.name}");
                Assert.True(next.detailError.X > m.detailError.X, $"{next.name} strays no more than {m.name}");
                Assert.True(next.keepBetweenScenes, next.name);
            }
            Assert.Equal(type == PrimitiveType.Sphere ? Primitives.CoarserSpheres.Length : Primitives.CoarserSegments.Length, levels);
        }
        foreach (var flat in new[] { PrimitiveType.Cube, PrimitiveType.Quad, PrimitiveType.Gem, PrimitiveType.Plane })
            Assert.Null(Primitives.GetMesh(flat).lowerDetail);
        // A private copy may be edited: it must not draw as the shared shape's coarser versions.
        Assert.Null(new Mesh(Primitives.GetMesh(PrimitiveType.Sphere)).lowerDetail);
    }

    [Theory]
    [InlineData(0)] // the octahedron
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_geosphere_is_closed_round_and_faces_outward(int frequency)
    {
        var m = frequency == 0 ? Mesh.Octasphere() : Mesh.Geosphere(frequency);
        var v = m.vertices;
        var t = m.triangles;
        // Each of the icosahedron's 20 faces is split into frequency squared triangles, so
        // frequency 3 gives 180.
        Assert.Equal(frequency == 0 ? 8 : 20 * frequency * frequency, t.Length / 3);
        // Closed: every edge is used once in each direction (no crack where the icosahedron's faces meet).
        var edges = new HashSet<(int, int)>();
        // Edges are compared by vertex index, not by position, so neighbouring faces must really
        // share their vertices; two copies of a vertex at the same place would leave an edge
        // without its opposite.
        for (var i = 0; i < t.Length; i += 3)
        for (var k = 0; k < 3; k++)
            Assert.True(edges.Add((t[i + k], t[i + (k + 1) % 3])), "an edge used twice in one direction");
        foreach (var (a, b) in edges) Assert.Contains((b, a), edges);
        for (var i = 0; i < t.Length; i += 3)
        {
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(m.GetFaceNormal(i / 3), centre) > 0f, $"triangle {i / 3} faces inward");
        }
        for (var i = 0; i < v.Length; i++)
        {
            // With every vertex at radius 0.5, twice its position is already a unit vector, which
            // is the radial normal expected on the next line.
            Assert.Equal(0.5f, v[i].Length(), 4);
            Assert.True(Vector3.Distance(m.normals[i], v[i] * 2f) < 1e-4f, $"normal {i} is not radial");
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(24)]
    public void A_cylinders_caps_cover_its_polygon_once_each_with_the_fewest_triangles(int segments)
    {
        var m = Mesh.Cylinder(segments);
        // Area of a regular polygon with corners at radius 0.5: half the count times the squared
        // radius times the sine of one segment's angle. Six segments give about 0.65.
        var polygon = 0.5f * segments * MathF.Sin(2f * MathF.PI / segments) * 0.25f;
        foreach (var up in new[] { 1f, -1f })
        {
            var area = 0f;
            var count = 0;
            for (var i = 0; i < m.triangles.Length / 3; i++)
            {
                var n = m.GetFaceNormal(i);
                // Side faces have level normals and the other cap's point the opposite way, so
                // only the triangles of the cap in question are summed.
                if (MathF.Abs(n.Y - up) > 1e-4f) continue;
                var a = m.vertices[m.triangles[3 * i]];
                area += 0.5f * Vector3.Cross(m.vertices[m.triangles[3 * i + 1]] - a, m.vertices[m.triangles[3 * i + 2]] - a).Length();
                count++;
            }
            // A polygon of n corners needs n - 2 triangles, 22 for 24 segments, where a fan around
            // a centre point would take n. The area check beside it catches overlaps, which raise
            // the sum, and gaps, which lower it.
            Assert.Equal(segments - 2, count);
            Assert.Equal(polygon, area, 4);
        }
    }

    /// <summary>
    /// The expected losses are the 2 triangles of a cube's bottom and the 22 of a 24-sided cap. The
    /// sphere loses none, since none of its triangles looks straight down.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 2)]
    [InlineData(PrimitiveType.Cylinder, 22)]
    [InlineData(PrimitiveType.Sphere, 0)]
    public void A_grounded_primitive_loses_only_its_downward_faces_along_its_whole_chain(PrimitiveType type, int bottomTriangles)
    {
        using var host = new EngineHost();
        var whole = Primitives.GetMesh(type);
        var grounded = Primitives.GetGroundedMesh(type);
        Assert.Same(grounded, Primitives.GetGroundedMesh(type));
        Assert.Equal(whole.triangles.Length / 3 - bottomTriangles, grounded.triangles.Length / 3);
        // The bounds must stay those of the whole shape even though the bottom is gone.
        Assert.Equal(whole.bounds, grounded.bounds);
        Mesh? w = whole, g = grounded;
        // Both chains are walked in step, and the two null checks after the loop fail if one is
        // longer than the other.
        for (; w is not null && g is not null; w = w.lowerDetail, g = g.lowerDetail)
        {
            Assert.Same(w, g.wholeShape);
            Assert.Equal(w.detailError, g.detailError);
            Assert.True(g.keepBetweenScenes, g.name);
            // Every face kept is one of the whole mesh's, none of them looks down, and no vertex is left unused.
            var faces = new HashSet<(Vector3, Vector3, Vector3)>();
            // Faces are compared by position because dropping vertices renumbers the indices. The
            // corners are kept in order, so a face that came back with reversed winding would not
            // be found.
            for (var i = 0; i < w.triangles.Length; i += 3)
                faces.Add((w.vertices[w.triangles[i]], w.vertices[w.triangles[i + 1]], w.vertices[w.triangles[i + 2]]));
            for (var i = 0; i < g.triangles.Length; i += 3)
            {
                Assert.Contains((g.vertices[g.triangles[i]], g.vertices[g.triangles[i + 1]], g.vertices[g.triangles[i + 2]]), faces);
                // Only normals within a hair of straight down count as downward, so the sloping
                // faces on the lower half of a sphere are kept.
                Assert.True(g.GetFaceNormal(i / 3).Y > -0.999f, $"{g.name}: triangle {i / 3} looks down");
            }
            Assert.Equal(g.vertexCount, g.triangles.Distinct().Count());
            Assert.Equal(g.vertexCount, g.normals.Length);
            Assert.Equal(g.vertexCount, g.uv.Length);
        }
        Assert.Null(w);
        Assert.Null(g);
    }

    /// <summary>The link of the chain a test expects: the coarsest whose error, scaled, stays within the tolerance.</summary>
    private static Mesh Expected(Mesh full, Vector3 scale, float pixelsPerUnit, float tolerance)
    {
        var chosen = full;
        for (var m = full.lowerDetail; m is not null; m = m.lowerDetail)
        {
            // The error is scaled axis by axis before the largest is taken, so stretching an axis
            // whose error is zero changes nothing.
            var e = m.detailError * scale;
            // Errors grow along the chain, so the first link that fails ends the search and no
            // later one could pass.
            if (MathF.Max(e.X, MathF.Max(e.Y, e.Z)) * pixelsPerUnit > tolerance) break;
            chosen = m;
        }
        return chosen;
    }

    /// <summary>
    /// Zero and NaN pixels per unit must fall back to the full mesh, which Expected would not tell:
    /// neither product exceeds the tolerance, so it would run on to the coarsest. That is why the
    /// ends of the chain are named outright and only the cases between are computed.
    /// </summary>
    [Theory]
    // pixels per unit, scale x, y, z, what the choice must be: "full", "coarsest" or "between"
    [InlineData(1e6f, 1f, 1f, 1f, "full")]
    [InlineData(0f, 1f, 1f, 1f, "full")]
    [InlineData(float.NaN, 1f, 1f, 1f, "full")]
    [InlineData(0.01f, 1f, 1f, 1f, "coarsest")]
    [InlineData(10f, 1f, 1f, 1f, "between")]
    [InlineData(1f, 10f, 10f, 10f, "between")]
    [InlineData(1f, 10f, 1f, 1f, "between")]
    public void A_sphere_is_drawn_with_the_coarsest_version_that_strays_no_more_than_the_tolerance(float pixelsPerUnit, float sx, float sy, float sz, string expect)
    {
        using var host = new EngineHost();
        var full = Primitives.GetMesh(PrimitiveType.Sphere);
        // The rotation and translation spread the scale over the matrix, so it cannot simply be
        // read off the diagonal.
        var world = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f) * Matrix4x4.CreateTranslation(5, -2, 40);
        var chosen = full.DetailFor(world, pixelsPerUnit, 0.5f);
        var coarsest = full;
        while (coarsest.lowerDetail is { } next) coarsest = next;
        switch (expect)
        {
            case "full": Assert.Same(full, chosen); break;
            case "coarsest": Assert.Same(coarsest, chosen); break;
            default:
                // Rules out both ends first, so that the comparison with Expected is known to test
                // a real choice in the middle of the chain.
                Assert.NotSame(full, chosen);
                Assert.NotSame(coarsest, chosen);
                Assert.Same(Expected(full, new Vector3(sx, sy, sz), pixelsPerUnit, 0.5f), chosen);
                break;
        }
    }

    [Fact]
    public void A_cylinder_stretched_along_its_axis_keeps_its_level_and_one_widened_gets_a_finer_one()
    {
        using var host = new EngineHost();
        var full = Primitives.GetMesh(PrimitiveType.Cylinder);
        const float ppu = 20f;
        var plain = full.DetailFor(Matrix4x4.Identity, ppu, 0.5f);
        // The error along the axis is zero and stays zero when multiplied by 50, so the same mesh
        // object must come back. Widening z by 4 multiplies a real error and calls for more
        // triangles.
        Assert.Same(plain, full.DetailFor(Matrix4x4.CreateScale(1f, 50f, 1f), ppu, 0.5f));
        var wide = full.DetailFor(Matrix4x4.CreateScale(1f, 1f, 4f), ppu, 0.5f);
        Assert.True(wide.triangles.Length > plain.triangles.Length, $"{wide.name} for a wide cylinder, {plain.name} for a plain one");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]      // the centre
    [InlineData(0.9f, -1.9f, 2.9f, 0f)] // inside, near a corner
    [InlineData(4f, 0f, 0f, 9f)]      // 3 beyond the x face
    [InlineData(0f, -5f, 0f, 9f)]     // 3 below the bottom
    [InlineData(4f, 5f, 7f, 9f + 9f + 16f)] // beyond a corner: 3, 3, 4 on each axis
    public void The_distance_from_a_point_to_a_box_is_to_its_nearest_point(float x, float y, float z, float squared)
    {
        // The size is the full extent, so this box reaches 1, 2 and 3 from its centre. A point at
        // x = 4 is thus 3 outside, and 9 when squared.
        var box = new Bounds(Vector3.Zero, new Vector3(2f, 4f, 6f));
        Assert.Equal(squared, box.SqrDistance(new Vector3(x, y, z)), 4);
        // The same box and point shifted together must give the same distance; the check is one
        // decimal looser because larger coordinates leave fewer digits for the fraction.
        var moved = new Bounds(new Vector3(10f, 20f, 30f), new Vector3(2f, 4f, 6f));
        Assert.Equal(squared, moved.SqrDistance(new Vector3(x + 10f, y + 20f, z + 30f)), 3);
    }
}
