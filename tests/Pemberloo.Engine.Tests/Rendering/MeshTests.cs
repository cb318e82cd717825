/*
 * Verifies the geometry of the built-in meshes and the way a Mesh guards and recomputes its own
 * data. The shape tests feed the names in AllPrimitives through Make, then check sizes, normals
 * and winding, using Front as the shared definition of which side of a triangle is its front.
 * Later tests build meshes by hand to examine normal smoothing, rejected input and the private
 * copy that a MeshFilter hands out. An EngineHost is opened only where its log or game objects are
 * needed.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Names ending in a digit ask for fewer segments than allowed, so the clamped minimum goes
    /// through the same checks as the ordinary shapes.
    /// </summary>
    public static TheoryData<string> AllPrimitives => new() { "Cube", "Quad", "Plane", "Plane1", "Sphere", "Sphere3", "Cylinder", "Cylinder3", "Gem" };

    private static Mesh Make(string which) => which switch
    {
        "Cube" => Mesh.Cube(),
        "Quad" => Mesh.Quad(),
        "Plane" => Mesh.Plane(4),
        "Plane1" => Mesh.Plane(0),       // clamped to one cell
        "Sphere" => Mesh.Sphere(16),
        "Sphere3" => Mesh.Sphere(1),     // clamped to three segments
        "Cylinder" => Mesh.Cylinder(12),
        "Cylinder3" => Mesh.Cylinder(-5),
        "Gem" => Mesh.Gem(),
        _ => throw new ArgumentException(which),
    };

    /// <summary>
    /// The flat shapes have no inside, so the outward test is skipped for them.
    /// </summary>
    private static bool IsSolid(string which) => which is not ("Quad" or "Plane" or "Plane1");

    /// <summary>The front normal under the engine's rule: cross(b − a, c − a).</summary>
    private static Vector3 Front(Mesh m, int t)
    {
        // The argument t is the position of the triangle's first index, so callers advance by 3.
        // The result is not normalised: its length is twice the triangle's area, and zero for a
        // degenerate one.
        var v = m.vertices;
        var i = m.triangles;
        return Vector3.Cross(v[i[t + 1]] - v[i[t]], v[i[t + 2]] - v[i[t]]);
    }

    [Theory]
    [MemberData(nameof(AllPrimitives))]
    public void PrimitivesAreWellFormedUnitSizedAndCentred(string which)
    {
        var m = Make(which);
        Assert.NotEmpty(m.vertices);
        Assert.True(m.hasNormals && m.hasUv);
        Assert.Equal(0, m.triangles.Length % 3);
        Assert.NotEmpty(m.triangles);
        Assert.All(m.triangles, i => Assert.InRange(i, 0, m.vertexCount - 1));
        Assert.All(m.normals, n => Assert.Equal(1f, n.Length(), 4));
        // The small margin either side of 0 to 1 allows for rounding in computed coordinates.
        Assert.All(m.uv, uv => { Assert.InRange(uv.X, -1e-5f, 1.00001f); Assert.InRange(uv.Y, -1e-5f, 1.00001f); });

        var b = m.bounds;
        // Unit size applies to the largest dimension only, since flat shapes and the gem are
        // smaller along other axes.
        Assert.Equal(1f, MathF.Max(b.size.X, MathF.Max(b.size.Y, b.size.Z)), 3);
        switch (which)
        {
            // Below three segments the count is clamped; a three-sided cross-section is centred on its axis, not its box.
            case "Sphere3":
                Assert.Equal(3 * 4, m.vertexCount);
                break;
            case "Cylinder3":
                Assert.Equal(4 * 2 + 2 * 3, m.vertexCount);
                break;
            case "Plane1":
                Assert.Equal(4, m.vertexCount);
                // A plane clamped to one cell is still symmetrical, so it goes on to the centre
                // check that the two three-sided shapes skip.
                goto default;
            default:
                Assert.True(b.center.Length() < 1e-4f, $"centre {b.center}");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(AllPrimitives))]
    public void WindingAgreesWithTheNormalsAndFacesOutward(string which)
    {
        var m = Make(which);
        for (var t = 0; t < m.triangles.Length; t += 3)
        {
            var front = Front(m, t);
            // Checked before the dot products, because a triangle without area has a zero cross
            // product and would otherwise be reported as wound the wrong way.
            Assert.True(front.LengthSquared() > 1e-12f, $"{which}: triangle {t / 3} is degenerate");
            // Front side and vertex normals agree…
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(front, m.normals[m.triangles[t + k]]) > 0f, $"{which}: triangle {t / 3} is wound against its normals");
            // …and, for the closed shapes (all convex about the origin), point away from the centre.
            if (IsSolid(which))
            {
                var centroid = (m.vertices[m.triangles[t]] + m.vertices[m.triangles[t + 1]] + m.vertices[m.triangles[t + 2]]) / 3f;
                Assert.True(Vector3.Dot(front, centroid) > 0f, $"{which}: triangle {t / 3} faces inward");
            }
        }
    }

    [Theory]
    [InlineData("Cube")]
    [InlineData("Sphere")]
    [InlineData("Sphere3")]
    [InlineData("Cylinder")]
    [InlineData("Gem")]
    public void ClosedShapesAreWatertightWithEveryEdgeRunBothWays(string which)
    {
        // Consistent winding means each edge a→b of one triangle is met as b→a by its neighbour.
        var m = Make(which);
        // Edges are matched by position, since vertices at one place may be repeated to carry
        // different normals or texture coordinates. Rounding to a ten-thousandth makes such copies
        // equal: 0.5 becomes 5000.
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        for (var t = 0; t < m.triangles.Length; t += 3)
        for (var k = 0; k < 3; k++)
        {
            var a = Key(m.vertices[m.triangles[t + k]]);
            var b = Key(m.vertices[m.triangles[t + (k + 1) % 3]]);
            edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
        }
        foreach (var ((a, b), count) in edges)
        {
            // A second run in the same direction would mean a neighbour wound the other way or a
            // face laid twice; a missing opposite, checked next, would mean a hole.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((b, a)), $"{which}: edge {a}→{b} has no opposite");
        }
    }

    [Fact]
    public void QuadFacesMinusZAndPlaneFacesUp()
    {
        var q = Mesh.Quad();
        Assert.All(q.normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // The stored normals alone could disagree with the winding, so the first triangle's own
        // front is checked as well.
        Assert.True(Vector3.Dot(Front(q, 0), -Vector3.UnitZ) > 0);
        var p = Mesh.Plane(3);
        // Three cells a side need 4 by 4 vertices, and 9 cells of two triangles need 54 indices.
        Assert.Equal(16, p.vertexCount);
        Assert.Equal(3 * 3 * 2 * 3, p.triangles.Length);
        Assert.All(p.normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void GemIsFlatShadedWithManyFacets()
    {
        var g = Mesh.Gem();
        // Every triangle has its own three vertices, all carrying the face normal.
        Assert.Equal(g.triangles.Length, g.vertexCount);
        // Collects face normals rounded to hundredths, so triangles lying in one plane count as a
        // single facet however many of them there are.
        var facets = new HashSet<(int, int, int)>();
        for (var t = 0; t < g.triangles.Length; t += 3)
        {
            var face = Vector3.Normalize(Front(g, t));
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Distance(face, g.normals[g.triangles[t + k]]) < 1e-4f);
            facets.Add(((int)MathF.Round(face.X * 100), (int)MathF.Round(face.Y * 100), (int)MathF.Round(face.Z * 100)));
        }
        // Table, 8 stars, 16 upper girdles, 16 pavilion facets (table triangles share one plane).
        Assert.Equal(1 + 8 + 16 + 16, facets.Count);
        Assert.True(g.bounds.size.Y < g.bounds.size.X, "a brilliant is wider than it is tall");
    }

    [Fact]
    public void RecalculateNormalsFollowsTheWindingAndSmoothsSharedVertices()
    {
        var m = new Mesh
        {
            // Two triangles folded along the shared edge 0–1.
            vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, -1)],
        };
        // Set after the vertices, because the setter clears indices that point past the vertex
        // array, as the test of bad input below shows.
        m.triangles = [0, 2, 1, 0, 1, 3];
        m.RecalculateNormals();
        Assert.Equal(-Vector3.UnitZ, m.normals[2]);          // only the first triangle: cross(y, x) = −z
        Assert.Equal(Vector3.UnitY, m.normals[3]);           // only the second: cross(x, −z) = +y
        var shared = m.normals[0];
        Assert.Equal(1f, shared.Length(), 4);
        // Vertex 0 belongs to both triangles, one facing -z and the other +y. As they are of equal
        // size, its normal leans evenly between them, near (0, 0.71, -0.71); only the signs are
        // required here.
        Assert.True(shared.Y > 0 && shared.Z < 0, $"shared vertex averages both faces: {shared}");
        m.RecalculateBounds();
        Assert.Equal(new Vector3(0, 0, -1), m.bounds.min);
        Assert.Equal(new Vector3(1, 1, 0), m.bounds.max);
    }

    [Fact]
    public void BadMeshInputIsRefusedSafely()
    {
        using var host = new EngineHost();
        // Recalculating on a mesh without data must be harmless: the bounds stay at their default
        // and no normals appear.
        var empty = new Mesh();
        empty.RecalculateNormals();
        empty.RecalculateBounds();
        Assert.Equal(default, empty.bounds);
        Assert.False(empty.hasNormals);

        var m = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        var revision = m.Revision;
        m.triangles = [0, 1];                 // not a multiple of three
        Assert.Empty(m.triangles);
        m.triangles = [0, 1, 7];              // out of range
        Assert.Empty(m.triangles);
        m.triangles = [0, 2, 1];
        // The triangles were valid when they were set, so this shows that shrinking the vertex
        // array checks them again.
        m.vertices = [Vector3.Zero];          // now the triangle refers to missing vertices
        Assert.Empty(m.triangles);
        Assert.True(m.Revision > revision);
        // One message for each of the three refusals, and none for the valid assignment between
        // them.
        Assert.Equal(3, host.Log.Count("triangles cleared"));
    }

    [Fact]
    public void MeshFilterMeshIsAPrivateCopyOfTheSharedMesh()
    {
        using var host = new EngineHost();
        var shared = Mesh.Cube();
        var a = new GameObject("a").AddComponent<MeshFilter>();
        var b = new GameObject("b").AddComponent<MeshFilter>();
        a.sharedMesh = shared;
        b.sharedMesh = shared;

        // The first read of mesh makes the copy and puts it in the filter, so later reads of mesh
        // and of sharedMesh both return that same copy, while the other filter keeps the original.
        var own = a.mesh!;
        own.vertices[0] = new Vector3(9, 9, 9);
        // Writing to an element goes round the vertices setter, so the change has to be announced
        // by hand.
        own.MarkModified();

        Assert.NotSame(shared, own);
        Assert.Same(own, a.mesh);
        Assert.Same(own, a.sharedMesh);
        Assert.NotEqual(new Vector3(9, 9, 9), shared.vertices[0]);
        Assert.Same(shared, b.sharedMesh);
        // With nothing assigned there is nothing to copy, so the result is null, not an empty
        // mesh.
        Assert.Null(new GameObject("c").AddComponent<MeshFilter>().mesh);
    }
}
