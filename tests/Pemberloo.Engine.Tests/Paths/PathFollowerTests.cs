/*
 * Checks how a PathFollower carries its object along a CoursePath: distance, offsets, stopping,
 * looping, switching off and unusable paths. Each test opens an EngineHost with a fixed frame
 * length, builds a path with MakePath from CoursePathTests, and has MakeFollower put a follower on
 * a new object. Stepping the host drives the motion, so expected distances come from speed × frame
 * length × frames, and the tests compare them with the follower's distance and transform.
 */
using System.Numerics;
using Pemberloo.Engine;
using static Pemberloo.Engine.Tests.Paths.CoursePathTests;

namespace Pemberloo.Engine.Tests.Paths;

public class PathFollowerTests
{
    private static PathFollower MakeFollower(CoursePath? path, float speed, FollowerUpdateMode mode = FollowerUpdateMode.Update)
    {
        var f = new GameObject("card").AddComponent<PathFollower>();
        f.spline = path;
        f.followSpeed = speed;
        f.updateMode = mode;
        return f;
    }

    [Theory]
    // speed, seconds, update mode, distance expected (the quarter circle is 5π ≈ 15.7 long)
    [InlineData(5f, 1f, FollowerUpdateMode.Update, 5f)]
    [InlineData(2.5f, 2f, FollowerUpdateMode.Update, 5f)]
    [InlineData(6f, 2f, FollowerUpdateMode.FixedUpdate, 12f)]
    [InlineData(48f, 1f, FollowerUpdateMode.FixedUpdate, 5f * MathF.PI)]
    [InlineData(0f, 3f, FollowerUpdateMode.Update, 0f)]
    public void TheFollowerTravelsSpeedTimesTimeAlongACurvedPathWithItsOffsetsInThePathFrame(float speed, float seconds, FollowerUpdateMode mode, float expected)
    {
        using var host = new EngineHost(frameSeconds: 0.02f);
        var path = MakePath("arc", QuarterCircle());
        var f = MakeFollower(path, speed, mode);
        f.motionOffset = new Vector2(1.5f, 0.5f);
        f.rotationOffset = new Vector3(0f, 0f, -20f);
        host.StepSeconds(seconds);

        // The 48 units/s row would cover 48 units in its second but must stop at the end. Taking
        // the smaller value also allows for a measured length slightly under 5π.
        Assert.Equal(MathF.Min(expected, path.Length), f.distance, 2);
        path.EvaluateFrame(f.distance, out var p, out var forward, out var up);
        // Up × forward gives right: for up +Y and forward +Z it is +X, the side a positive
        // motionOffset.X moves to.
        var right = Vector3.Cross(up, forward);
        AssertClose(p + right * 1.5f + up * 0.5f, f.transform.position);
        // On this level path right is horizontal and square to the way the card runs.
        Assert.Equal(0f, right.Y, 4);
        Assert.Equal(0f, Vector3.Dot(right, forward), 4);
        // The roll turns the card about the direction of travel: forward unchanged, up tipped by 20°.
        AssertClose(forward, f.transform.forward);
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN, hence the clamp.
        Assert.Equal(20f, MathF.Acos(Math.Clamp(Vector3.Dot(up, f.transform.up), -1f, 1f)) * Mathf.Rad2Deg, 2);
        // Rolling by a negative z angle tips the card's up towards its right.
        Assert.True(Vector3.Dot(f.transform.up, right) > 0f);
    }

    [Fact]
    public void TheFollowerStopsAtTheEndAndReportsItOnce()
    {
        using var host = new EngineHost(frameSeconds: 0.1f);
        var path = MakePath("line", Vector3.Zero, new Vector3(0f, 0f, 10f));
        var f = MakeFollower(path, 4f);
        var ends = 0;
        f.onEndReached += () => ends++;
        // At 4 units/s each 0.1 s frame adds 0.4, so 24 frames reach 9.6 and the 25th reaches 10.
        host.Step(24);
        Assert.False(f.ReachedEnd);
        host.Step(1);
        Assert.True(f.ReachedEnd);
        host.Step(20);
        Assert.Equal(10f, f.distance, 4);
        AssertClose(new Vector3(0f, 0f, 10f), f.transform.position);
        Assert.Equal(1, ends);

        // Sent back, it runs to the end again and reports it again.
        f.distance = 5f;
        // The remaining 5 units take 12.5 frames of 0.4, so the 13th frame is the one that
        // arrives.
        host.Step(13);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void OnAClosedPathTheFollowerGoesRoundWithoutEnding()
    {
        using var host = new EngineHost(frameSeconds: 0.05f);
        var path = MakePath("ring", new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f), new Vector3(0f, 0f, 10f));
        path.closed = true;
        var f = MakeFollower(path, 20f);
        var ends = 0;
        f.onEndReached += () => ends++;
        host.StepSeconds(5f);
        // 20 units/s for 5 s is 100 units; what is left after whole laps is where the follower
        // should be.
        var expected = 100f % path.Length;
        Assert.Equal(expected, f.distance, 2);
        AssertClose(path.EvaluatePosition(expected), f.transform.position, 2e-3f);
        Assert.False(f.ReachedEnd);
        Assert.Equal(0, ends);
    }

    [Fact]
    public void SwitchedOffTheFollowerLeavesItsObjectAlone()
    {
        using var host = new EngineHost(frameSeconds: 0.1f);
        var path = MakePath("line", Vector3.Zero, new Vector3(0f, 0f, 10f));
        var f = MakeFollower(path, 10f);
        host.Step(3);
        f.follow = false;
        var pose = new Vector3(7f, 7f, 7f);
        f.transform.position = pose;
        host.Step(5);
        AssertClose(pose, f.transform.position);
        Assert.Equal(3f, f.distance, 3);
        f.follow = true;
        // The follower resumes from the kept distance of 3, adds 10 × 0.1, and overwrites the pose
        // set by hand.
        host.Step(1);
        AssertClose(new Vector3(0f, 0f, 4f), f.transform.position);
    }

    [Fact]
    public void TimeScaleZeroHoldsTheFollowerWhileOffsetsStillApply()
    {
        using var host = new EngineHost(frameSeconds: 0.1f);
        var path = MakePath("line", Vector3.Zero, new Vector3(0f, 0f, 10f));
        var f = MakeFollower(path, 10f);
        host.Step(2);
        Time.timeScale = 0f;
        // The offset changes while time stands still, so x reaches -3 only if the object is still
        // placed in frames that add no distance.
        f.motionOffset = new Vector2(-3f, 0f);
        host.Step(5);
        Assert.Equal(2f, f.distance, 3);
        AssertClose(new Vector3(-3f, 0f, 2f), f.transform.position);
    }

    [Fact]
    public void APathOfTooFewPointsLeavesTheFollowerWhereItIsAndIsReportedOnce()
    {
        using var host = new EngineHost(frameSeconds: 0.1f);
        var path = MakePath("stub", new Vector3(5f, 0f, 0f));
        var f = MakeFollower(path, 10f);
        f.transform.position = new Vector3(1f, 1f, 1f);
        host.Step(10);
        AssertClose(new Vector3(1f, 1f, 1f), f.transform.position);
        Assert.Equal(0f, f.distance);
        // Ten frames with the same unusable path must give one log entry, not ten.
        Assert.Equal(1, host.Log.Count("has fewer than two points"));

        // With no path at all it waits, and starts as soon as a path is given.
        f.spline = null;
        host.Step(3);
        f.spline = MakePath("line", Vector3.Zero, new Vector3(0f, 0f, 10f));
        // Distance is still 0 here, so two frames of 1 unit give 2; the frames spent waiting are
        // not made up.
        host.Step(2);
        Assert.Equal(2f, f.distance, 3);
    }
}
