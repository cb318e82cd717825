/*
 * Checks Geometry.Overlap for boxes against a slower, independent answer. Corners lists a box's
 * eight world corners, Reference projects them on the separating axes, and the test compares both
 * answers over thousands of random pairs drawn from a fixed seed.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Physics;

public class GeometryTests
{
    private static Vector3[] Corners(in WorldShape s)
    {
        var corners = new Vector3[8];
        // Bits 0, 1 and 2 of i choose the sign along x, y and z; i = 5 gives (+x, -y, +z).
        for (var i = 0; i < 8; i++)
            corners[i] = s.FromLocal(new Vector3((i & 1) == 0 ? -s.Half.X : s.Half.X, (i & 2) == 0 ? -s.Half.Y : s.Half.Y, (i & 4) == 0 ? -s.Half.Z : s.Half.Z));
        return corners;
    }

    /// <summary>Reference test: two boxes are apart when the corners of each project apart on one of the 15 candidate axes.</summary>
    private static bool Reference(in WorldShape a, in WorldShape b)
    {
        var ca = Corners(in a);
        var cb = Corners(in b);
        var axes = new List<Vector3> { a.AxisX, a.AxisY, a.AxisZ, b.AxisX, b.AxisY, b.AxisZ };
        foreach (var u in new[] { a.AxisX, a.AxisY, a.AxisZ })
            foreach (var v in new[] { b.AxisX, b.AxisY, b.AxisZ })
            {
                var n = Vector3.Cross(u, v);
                // Parallel edges have a cross product near zero, which cannot be normalised
                // reliably. Their separating directions are already covered by the face axes.
                if (n.LengthSquared() > 1e-6f) axes.Add(Vector3.Normalize(n));
            }
        foreach (var axis in axes)
        {
            var (minA, maxA) = (ca.Min(p => Vector3.Dot(p, axis)), ca.Max(p => Vector3.Dot(p, axis)));
            var (minB, maxB) = (cb.Min(p => Vector3.Dot(p, axis)), cb.Max(p => Vector3.Dot(p, axis)));
            // The strict comparison counts boxes that just touch as overlapping.
            if (maxA < minB || maxB < minA) return false;
        }
        return true;
    }

    [Fact]
    public void BoxOverlapAgreesWithCornerProjectionOnRandomPairs()
    {
        // The fixed seed makes a failing pair number repeatable. Adding or reordering R calls
        // changes the pairs that follow.
        var random = new System.Random(7);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Quaternion Turn() => Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
        int overlapping = 0, apart = 0;
        for (var i = 0; i < 4000; i++)
        {
            var a = default(WorldShape);
            var b = default(WorldShape);
            a.SetBox(Vector3.Zero, Turn(), new Vector3(R(0.05f, 1.5f), R(0.05f, 1.5f), R(0.05f, 1.5f)));
            b.SetBox(new Vector3(R(-2.5f, 2.5f), R(-2.5f, 2.5f), R(-2.5f, 2.5f)), Turn(), new Vector3(R(0.05f, 1.5f), R(0.05f, 1.5f), R(0.05f, 1.5f)));
            var expected = Reference(in a, in b);
            Assert.True(expected == Geometry.Overlap(in a, in b), $"pair {i}");
            if (expected) overlapping++;
            else apart++;
        }
        // Both outcomes are well represented, so the agreement means something.
        Assert.True(overlapping > 500 && apart > 500, $"{overlapping} overlapping, {apart} apart");
    }
}
