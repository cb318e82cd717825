/*
 * Drives the runner on a complete course rig and checks its steering, speed and fires from the
 * outside. Steering tests build a CourseRig with a path, send touches through Drag, and read the
 * follower's offsets, speed and distance after a known number of frames. Fire tests need no path:
 * they call ActiveFire and count the lit children of Fires. Every test builds and disposes its own
 * rig, so no card state carries over.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Game.Tests.Runner;

/// <summary>The runner: follow speed, sideways steering within −17.5..18 with the camera's counter-shift and roll, and the fires.</summary>
public class PlayerTests
{
    private static readonly Vector2 Finger = new(540f, 600f);

    /// <summary>One moved touch of <paramref name="dx"/> pixels: the card's step is −dx × 0.02 s × 3.</summary>
    private static void Drag(CourseRig rig, float dx)
    {
        // The finger goes down in a frame of its own, so that the next frame is the one carrying
        // movement. With one 0.02 s physics step per frame, 10 pixels change the offset by 10 ×
        // 0.02 × 3 = 0.6.
        rig.Host.Touches.Down(0, Finger);
        rig.Host.Step();
        rig.Host.Touches.Move(0, Finger + new Vector2(dx, 0f));
        rig.Host.Step();
        rig.Host.Touches.Up(0);
        rig.Host.Step();
    }

    private static void SetOffset(CourseRig rig, float x) => rig.Player.follower!.motionOffset = new Vector2(x, 1.5f);

    /// <summary>
    /// An unclamped step moves the camera by −0.15 times the card's step, so 0.6 gives −0.09. When
    /// a bound cuts the step short the camera stays put, although the card still moves, by 0.1 from
    /// 17.9 and by 0.5 from −17.
    /// </summary>
    [Theory]
    // start offset, drag in pixels, offset after, camera shift (0: the camera does not move)
    [InlineData(17.9f, 10f, 18f, 0f)] // would reach 18.5: clamped to the right bound exactly
    [InlineData(18f, -10f, 17.4f, 0.09f)] // on the bound, steering still acts
    [InlineData(0f, 10f, 0.6f, -0.09f)]
    [InlineData(0f, -10f, -0.6f, 0.09f)]
    [InlineData(-17f, -10f, -17.5f, 0f)] // clamped to the left bound
    [InlineData(-17.5f, 10f, -16.9f, -0.09f)]
    [InlineData(20f, -10f, 20f, 0f)] // outside the bounds nothing steers
    [InlineData(20f, 10f, 20f, 0f)]
    [InlineData(-18f, 10f, -18f, 0f)]
    public void SteeringStaysWithinTheBoundsAndTheCameraCounterShifts(float start, float dx, float expected, float cameraShift)
    {
        using var rig = new CourseRig(withPath: true);
        SetOffset(rig, start);
        var camera = rig.Camera.transform;
        var cameraX = camera.localPosition.X;

        Drag(rig, dx);

        var f = rig.Player.follower!;
        Assert.Equal(expected, f.motionOffset.X, 4);
        Assert.Equal(1.5f, f.motionOffset.Y);
        Assert.Equal(cameraShift, camera.localPosition.X - cameraX, 4);
        if (start is >= -17.5f and <= 18f)
        {
            // The card rolls by minus its offset; the camera keeps pitch and yaw and rolls the other way.
            Assert.Equal(0f, f.rotationOffset.X);
            Assert.Equal(0f, f.rotationOffset.Y);
            Assert.Equal(-expected, f.rotationOffset.Z, 4);
            var e = camera.localEulerAngles;
            Assert.Equal(16f, e.X, 3);
            Assert.Equal(0f, e.Y, 3);
            // Euler angles read back within 0..360, so an offset of −0.6 is expected as a camera
            // roll of 359.4.
            Assert.Equal(Mathf.Repeat(expected, 360f), e.Z, 3);
        }
        else Assert.Equal(Vector3.Zero, f.rotationOffset);
    }

    [Fact]
    public void EachPhysicsStepOfAFrameAppliesTheFramesTouchAgain()
    {
        using var rig = new CourseRig(withPath: true);
        // Both 0.02 s steps use the same touch movement, which gives 2 × 0.6 = 1.2.
        rig.Host.FrameSeconds = 0.04f; // two physics steps per frame
        Drag(rig, 10f);
        Assert.Equal(1.2f, rig.Player.follower!.motionOffset.X, 4);
    }

    [Fact]
    public void TheRunnerBindsToTheCoursePathAndRunsAt48()
    {
        using var rig = new CourseRig(withPath: true);
        var f = rig.Player.follower!;
        Assert.Same(rig.Path, f.spline);
        rig.Host.Step();
        Assert.Equal(48f, f.followSpeed);
        var d = f.distance;
        rig.Host.StepSeconds(1f);
        // Precision 0 compares after rounding to whole units, which leaves room for the distance
        // covered in a partial step.
        Assert.Equal(48f, f.distance - d, 0);
    }

    [Fact]
    public void AStuckCardStandsStillButCanBeSteered()
    {
        using var rig = new CourseRig(withPath: true);
        rig.Player.IsStuck = true;
        // This frame lets the stuck flag take the speed to 0 before the distance is recorded.
        rig.Host.Step();
        var f = rig.Player.follower!;
        var d = f.distance;
        Drag(rig, 10f);
        Assert.Equal(0f, f.followSpeed);
        Assert.Equal(d, f.distance);
        Assert.Equal(0.6f, f.motionOffset.X, 4);
    }

    [Fact]
    public void StoppedInputKeepsTheCardRunningButUnsteerable()
    {
        using var rig = new CourseRig(withPath: true);
        rig.Player.StopInput();
        var f = rig.Player.follower!;
        var d = f.distance;
        Drag(rig, -10f);
        Assert.Equal(48f, f.followSpeed);
        Assert.True(f.distance > d);
        Assert.Equal(0f, f.motionOffset.X);
    }

    [Fact]
    public void AStoppedCardNeitherRunsNorSteersUntilStartedAgain()
    {
        using var rig = new CourseRig(withPath: true);
        var f = rig.Player.follower!;
        rig.Player.Move_End();
        Assert.True(rig.Host.Log.Contains("멈춰"));
        Drag(rig, -10f);
        Assert.Equal(0f, f.followSpeed);
        Assert.Equal(0f, f.motionOffset.X);

        rig.Player.Move_Start();
        Assert.True(rig.Host.Log.Contains("시작"));
        // This drag goes the opposite way to the one made while stopped. Had that one steered, the
        // two would cancel to 0 instead of ending at 0.6.
        Drag(rig, 10f);
        Assert.Equal(48f, f.followSpeed);
        Assert.Equal(0.6f, f.motionOffset.X, 4);
    }

    [Fact]
    public void AStillFingerDoesNotSteer()
    {
        using var rig = new CourseRig(withPath: true);
        rig.Host.Touches.Down(0, Finger);
        rig.Host.Step(5);
        Assert.Equal(0f, rig.Player.follower!.motionOffset.X);
    }

    [Fact]
    public void TheFirstFrameClearsInputStopAndTakesTheStaticBounds()
    {
        using var rig = new CourseRig(authorPlayer: p =>
        {
            p.InputStop = true;
            p.left = -3f;
            p.right = 3f;
        });
        // No frame is stepped here: the authored values are already replaced by the time the rig's
        // constructor returns.
        Assert.False(rig.Player.InputStop);
        Assert.Equal(-17.5f, rig.Player.left);
        Assert.Equal(18f, rig.Player.right);
    }

    private static int Lit(CourseRig rig) => Enumerable.Range(0, 5).Count(i => rig.Fires.GetChild(i).gameObject.activeSelf);

    [Fact]
    public void ActiveFireLightsLevelTimesTwoPlusOneAndPutsOutOnlyAmongTheFirstFour()
    {
        // The fires are picked at random: run several seeds so that fire 4 is sometimes among the lit ones.
        var fourStayedLit = 0;
        for (var seed = 1; seed <= 12; seed++)
        {
            using var rig = new CourseRig();
            Pemberloo.Engine.Random.InitState(seed);
            rig.Player.ActiveFire(1, true);
            Assert.Equal(3, Lit(rig));
            Assert.Equal(3, rig.Player.activeCount);
            var fourLit = rig.Fires.GetChild(4).gameObject.activeSelf;

            rig.Player.ActiveFire(1, true); // already met: nothing changes
            Assert.Equal(3, Lit(rig));

            // Going from 3 lit to 0 × 2 + 1 = 1 puts two out. If fire 4 is lit, the other two go
            // and it remains; if it is not, three of the first four are lit and one of them
            // remains. Either way fire 4 keeps its state.
            rig.Player.ActiveFire(0, false);
            Assert.Equal(1, Lit(rig));
            Assert.Equal(1, rig.Player.activeCount);
            Assert.Equal(fourLit, rig.Fires.GetChild(4).gameObject.activeSelf);
            if (fourLit) fourStayedLit++;

            rig.Player.ActiveFire(2, true);
            Assert.Equal(5, Lit(rig));
        }
        Assert.True(fourStayedLit > 0, "no seed lit fire 4; the put-out rule was not exercised");
    }

    [Fact]
    public void ActiveFireWhenBigGoesToFiveOrOneWhateverTheLevel()
    {
        using var rig = new CourseRig();
        rig.Gm.isBig = true;
        // By the normal rule level 0 would light 1 fire and level 2 would light 5, so the levels
        // passed here show isBig overriding them in both directions.
        rig.Player.ActiveFire(0, true);
        Assert.Equal(5, Lit(rig));
        rig.Player.ActiveFire(2, false);
        Assert.Equal(1, Lit(rig));
        Assert.True(rig.Fires.GetChild(4).gameObject.activeSelf);
        rig.Player.ActiveFire(1, false);
        Assert.Equal(1, Lit(rig));
    }
}
