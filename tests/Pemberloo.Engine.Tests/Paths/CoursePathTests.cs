/*
 * Checks what a CoursePath answers for a distance along it: position, forward, up, right and
 * rotation, together with its length and the closest distance to a point. MakePath puts a path on
 * a new GameObject, and each test opens an EngineHost before building one. Expected values come
 * from shapes with known geometry, such as a line, a quarter circle or a square ring, and
 * AssertClose compares vectors within a tolerance. The remaining tests cover moved and copied
 * paths, climbs that twist, and paths with too few or repeated points.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Paths;

public class CoursePathTests
{
    /// <summary>
    /// Called without points it passes an empty array, which is how the empty path is made.
    /// </summary>
    internal static CoursePath MakePath(string name, params Vector3[] points)
    {
        var path = new GameObject(name).AddComponent<CoursePath>();
        path.SetPoints(points);
        return path;
    }

    /// <summary>Seven points on a quarter circle of radius 10 about the origin, in the ground plane.</summary>
    internal static Vector3[] QuarterCircle() =>
        Enumerable.Range(0, 7).Select(i => i * MathF.PI / 12f).Select(a => new Vector3(10f - 10f * MathF.Cos(a), 0f, 10f * MathF.Sin(a))).ToArray();

    /// <summary>
    /// A result holding NaN fails as well, because a comparison with NaN is false.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // distance, expected point on a straight path from (1, 0, 0) to (1, 0, 10)
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(10f, 10f)]
    [InlineData(-3f, 0f)]
    [InlineData(12f, 10f)]
    public void AStraightPathIsMeasuredExactlyAndClampedAtItsEnds(float distance, float z)
    {
        using var host = new EngineHost();
        var path = MakePath("line", new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 10f));
        Assert.Equal(10f, path.Length, 4);
        // Distances outside 0 to 10 give the nearer end: -3 answers as 0 and 12 as 10. The
        // directions below hold there too.
        AssertClose(new Vector3(1f, 0f, z), path.EvaluatePosition(distance));
        AssertClose(Vector3.UnitZ, path.EvaluateForward(distance));
        AssertClose(Vector3.UnitY, path.EvaluateUp(distance));
        AssertClose(Vector3.UnitX, path.EvaluateRight(distance));
    }

    [Fact]
    public void ACurvedPathPassesThroughItsPointsAndIsEvaluatedAtEvenSpeedByDistance()
    {
        using var host = new EngineHost();
        // The arc starts at the origin and bends about (10, 0, 0): angle 0 gives (0, 0, 0) and 90
        // degrees gives (10, 0, 10).
        var points = QuarterCircle();
        var path = MakePath("arc", points);
        // A quarter of a circle of radius 10.
        Assert.Equal(5f * MathF.PI, path.Length, 0.05f);
        // A round trip: each point is turned into its distance along the path, and that distance
        // must lead back to the point.
        foreach (var p in points) AssertClose(p, path.EvaluatePosition(path.GetClosestDistance(p)));

        var step = 0.1f;
        var previous = path.EvaluatePosition(0f);
        for (var d = step; d <= path.Length; d += step)
        {
            var p = path.EvaluatePosition(d);
            // Equal steps in distance must give equal steps in space, here 0.098 to 0.102 for 0.1,
            // however the curve is parameterised between points.
            Assert.InRange(Vector3.Distance(previous, p), step * 0.98f, step * 1.02f);
            // Forward is the direction of travel, up stays level on a flat path.
            var chord = Vector3.Normalize(p - previous);
            // Forward is taken half a step back because on an arc the chord is parallel to the
            // tangent at its middle. A dot product of 0.9999 allows about 0.8 degrees.
            Assert.True(Vector3.Dot(chord, path.EvaluateForward(d - step / 2f)) > 0.9999f);
            AssertClose(Vector3.UnitY, path.EvaluateUp(d));
            previous = p;
        }
        // The path stays on the circle (within 1% of its radius; the end segments drift most).
        for (var d = 0f; d <= path.Length; d += 0.5f)
            Assert.Equal(10f, Vector3.Distance(path.EvaluatePosition(d), new Vector3(10f, 0f, 0f)), 0.1f);
    }

    [Fact]
    public void ALocalPathMovesWithItsObjectAndACopyEvaluatesTheSame()
    {
        using var host = new EngineHost();
        var path = MakePath("local", new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 4f), new Vector3(2f, 0f, 8f));
        // Taken while the object is still unmoved at the origin, so it is also the answer in the
        // points' own coordinates.
        var before = path.EvaluatePosition(3f);
        path.transform.position = new Vector3(5f, 1f, 0f);
        AssertClose(before + new Vector3(5f, 1f, 0f), path.EvaluatePosition(3f));
        path.transform.rotation = Mathf.FromEuler(0f, 90f, 0f);
        // The path leaves its first point along local +z, which a quarter turn about Y carries to
        // world +x.
        AssertClose(Vector3.UnitX, path.EvaluateForward(0f));

        var copy = Object.Instantiate(path.gameObject).GetComponent<CoursePath>()!;
        Assert.Equal(path.Length, copy.Length, 4);
        AssertClose(path.EvaluatePosition(3f), copy.EvaluatePosition(3f));
        copy.AddPoint(new Vector3(2f, 0f, 12f));
        Assert.Equal(3, path.pointCount);
        // The new point lies 4 further along z, so the copy grows by about that much while the
        // original keeps its three points.
        Assert.True(copy.Length > path.Length + 3.5f);

        // Taken as world points, they no longer follow the object.
        path.space = PathSpace.World;
        // Moving and turning the object no longer count, so the answer is again the one from
        // before the move.
        AssertClose(before, path.EvaluatePosition(3f));
    }

    [Fact]
    public void AClosedPathWrapsDistancesRoundIt()
    {
        using var host = new EngineHost();
        var path = MakePath("ring", new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f), new Vector3(0f, 0f, 10f));
        var open = path.Length;
        path.closed = true;
        // Closing adds a stretch from the last point back to the first, 10 apart in a straight
        // line.
        Assert.True(path.Length > open + 9f);
        AssertClose(path.EvaluatePosition(1f), path.EvaluatePosition(1f + path.Length));
        // Negative distances wrap as well: -1 is the same place as one unit before the end.
        AssertClose(path.EvaluatePosition(path.Length - 1f), path.EvaluatePosition(-1f));
    }

    [Theory]
    // up mode, whether the climb turns vertical, whether up must keep pointing upwards (level up)
    [InlineData(PathUpMode.WorldUp, false, true)]
    [InlineData(PathUpMode.RotationMinimizing, false, false)]
    [InlineData(PathUpMode.RotationMinimizing, true, false)]
    [InlineData(PathUpMode.WorldUp, true, false)]
    public void TheUpStaysSquareToTheDirectionOnPathsThatClimbAndTwist(PathUpMode mode, bool vertical, bool staysUpwards)
    {
        using var host = new EngineHost();
        // A climb, steep or straight up for a while, then a rising helix.
        var points = new List<Vector3> { new(0f, 0f, 0f), new(0f, 0f, 5f), new(0f, 5f, 6f) };
        // The vertical case climbs 10 straight up, where forward runs parallel to world up and a
        // level up has no obvious direction; the other leans forward by 3.
        points.Add(vertical ? new Vector3(0f, 15f, 6f) : new Vector3(0f, 15f, 9f));
        var top = points[^1];
        for (var i = 1; i <= 12; i++)
        {
            var a = i * MathF.PI / 4f;
            // Twelve steps of 45 degrees make one and a half turns of radius 6, rising 1 a step.
            // Subtracting 6 makes the helix start at the top point: angle 0 gives no sideways
            // offset.
            points.Add(top + new Vector3(6f * MathF.Sin(a), i, 6f * MathF.Cos(a) - 6f));
        }
        var path = MakePath("climb", points.ToArray());
        path.upMode = mode;
        var previousUp = path.EvaluateUp(0f);
        var smallestStep = 1f;
        for (var d = 0f; d <= path.Length; d += 0.25f)
        {
            var f = path.EvaluateForward(d);
            var up = path.EvaluateUp(d);
            Assert.Equal(1f, up.Length(), 3);
            Assert.True(MathF.Abs(Vector3.Dot(f, up)) < 1e-3f, $"up not square to forward at {d}");
            if (staysUpwards) Assert.True(up.Y > 0f, $"up turned over at {d}: {up}");
            // The dot product of two unit vectors falls as the angle between them grows, so the
            // smallest one records the sharpest turn between samples.
            smallestStep = MathF.Min(smallestStep, Vector3.Dot(previousUp, up));
            previousUp = up;
            var q = path.EvaluateRotation(d);
            // The rotation must agree with the separate answers: it takes +z to forward and +y to
            // up.
            AssertClose(f, Vector3.Transform(Vector3.UnitZ, q), 2e-3f);
            AssertClose(up, Vector3.Transform(Vector3.UnitY, q), 2e-3f);
        }
        // No sudden flips from one sample to the next (the level up may turn fast near the vertical, not flip).
        Assert.True(smallestStep > (mode == PathUpMode.WorldUp && vertical ? 0f : 0.9f), $"up turned by up to {MathF.Acos(smallestStep) * Mathf.Rad2Deg:F1}° in one sample");
    }

    [Fact]
    public void PathsWithTooFewPointsAnswerWithoutThrowing()
    {
        using var host = new EngineHost();
        var empty = MakePath("empty");
        empty.transform.position = new Vector3(1f, 2f, 3f);
        Assert.False(empty.IsValid);
        Assert.Equal(0f, empty.Length);
        // Without points the path answers with the position of its object, whatever the distance.
        AssertClose(new Vector3(1f, 2f, 3f), empty.EvaluatePosition(4f));
        Assert.Equal(0f, empty.GetClosestDistance(Vector3.One));

        var single = MakePath("single", new Vector3(0f, 0f, 2f));
        AssertClose(new Vector3(0f, 0f, 2f), single.EvaluatePosition(1f));
        // One point gives no direction, so forward falls back to +z.
        AssertClose(Vector3.UnitZ, single.EvaluateForward(1f));

        // Repeated points make segments of zero length at both ends. They add nothing to the
        // length, and the direction there must still come out as +z.
        var duplicates = MakePath("duplicates", Vector3.Zero, Vector3.Zero, new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, 3f));
        Assert.Equal(3f, duplicates.Length, 3);
        AssertClose(Vector3.UnitZ, duplicates.EvaluateForward(0f));
        AssertClose(Vector3.UnitZ, duplicates.EvaluateForward(3f));
    }
}
