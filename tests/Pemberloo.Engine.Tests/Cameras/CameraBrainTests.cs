/*
 * Checks how a CameraBrain picks among virtual cameras and blends the real camera's pose and lens
 * towards the chosen one. Each test builds a main camera and some virtual cameras, steps the host
 * once so the first choice settles without a blend, then changes a priority, a target or an active
 * flag and steps again. Expected positions are worked out from the frame length, the blend time
 * and the blend curve, so changing one of these means recalculating the numbers.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Cameras;

public class CameraBrainTests
{
    /// <summary>
    /// The brain sits on the same object as the camera, and the tests read that object's transform
    /// and field of view to see what it did.
    /// </summary>
    private static (Camera camera, CameraBrain brain) MakeMainCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        var brain = go.AddComponent<CameraBrain>();
        return (camera, brain);
    }

    /// <summary>
    /// Adding the component enables the camera at once, so the order of calls is the order of
    /// enabling, which decides between equal priorities.
    /// </summary>
    private static VirtualCamera MakeVcam(string name, Vector3 position, float yaw, float fov, int priority)
    {
        var v = new GameObject(name).AddComponent<VirtualCamera>();
        v.transform.position = position;
        v.transform.rotation = Mathf.FromEuler(0f, yaw, 0f);
        // Copies the default lens and changes the field of view only, so the other lens values are
        // equal between cameras.
        v.Lens = LensSettings.Default with { fieldOfView = fov };
        v.Priority = priority;
        return v;
    }

    /// <summary>
    /// Compares by distance, because blended and rotated positions carry small rounding errors.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The weight is 3t² - 2t³ with t = frames / 30. Frame 24 has t = 0.8, so 1.92 - 1.024 = 0.896.
    /// </summary>
    [Theory]
    // frames after raising the second camera's priority (1/60 s each, blend 0.5 s ease-in-out), blend weight, still blending?
    [InlineData(1, 0.0032593f, true)]
    [InlineData(15, 0.5f, true)]
    [InlineData(24, 0.896f, true)]
    [InlineData(30, 1f, false)]
    [InlineData(45, 1f, false)]
    public void RaisingAPriorityBlendsThePoseAndLensToThatCamera(int frames, float weight, bool blending)
    {
        using var host = new EngineHost(frameSeconds: 1f / 60f);
        var (camera, brain) = MakeMainCamera();
        var a = MakeVcam("A", Vector3.Zero, 0f, 60f, 10);
        var b = MakeVcam("B", new Vector3(10f, 0f, 0f), 90f, 40f, 5);
        host.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
        // The first camera is taken without a blend, as there is nothing to blend from.
        Assert.False(brain.IsBlending);
        AssertClose(Vector3.Zero, camera.transform.position);

        b.Priority = 20;
        host.Step(frames);
        // The new camera counts as active from the first frame of the blend, long before the real
        // camera gets there.
        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.Equal(blending, brain.IsBlending);
        AssertClose(new Vector3(10f * weight, 0f, 0f), camera.transform.position);
        Assert.Equal(90f * weight, camera.transform.eulerAngles.Y, 1);
        // At weight 0.5 this gives a field of view of 50, halfway from 60 to 40.
        Assert.Equal(60f - 20f * weight, camera.fieldOfView, 2);
    }

    [Fact]
    public void AmongEqualPrioritiesTheCameraEnabledLastWinsAndLosingItBlendsBack()
    {
        using var host = new EngineHost(frameSeconds: 0.05f);
        var (camera, brain) = MakeMainCamera();
        // Four frames of 0.05 s make one blend.
        brain.defaultBlend = 0.2f;
        var a = MakeVcam("A", Vector3.Zero, 0f, 60f, 10);
        var b = MakeVcam("B", new Vector3(4f, 0f, 0f), 0f, 60f, 10);
        host.Step();
        Assert.Same(b, brain.ActiveVirtualCamera);

        // Enabling A again makes it the latest one, so it beats B at the same priority of 10.
        a.enabled = false;
        a.enabled = true;
        host.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
        host.Step(5);
        AssertClose(Vector3.Zero, camera.transform.position);

        // The live camera goes away: the other one takes over with a blend.
        a.gameObject.SetActive(false);
        // Two of the four frames give weight 0.5, so x is halfway to 4.
        host.Step(2);
        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        AssertClose(new Vector3(2f, 0f, 0f), camera.transform.position);
        Object.Destroy(b.gameObject);
        // Destruction takes effect after one more blended frame: t = 0.75 gives 3 × 0.5625 - 2 ×
        // 0.421875 = 0.84375. From then on no camera is left and the pose is not touched.
        host.Step(3);
        Assert.Null(brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
        // Left where it was when the last camera went.
        AssertClose(new Vector3(4f * 0.84375f, 0f, 0f), camera.transform.position);
    }

    [Fact]
    public void SwitchingBackMidBlendStartsFromWhereTheCameraIs()
    {
        using var host = new EngineHost(frameSeconds: 0.05f);
        var (camera, brain) = MakeMainCamera();
        brain.blendStyle = CameraBlendStyle.Linear;
        brain.defaultBlend = 1f;
        var a = MakeVcam("A", Vector3.Zero, 0f, 60f, 10);
        var b = MakeVcam("B", new Vector3(10f, 0f, 0f), 0f, 60f, 5);
        host.Step();
        b.Priority = 20;
        // Ten frames of 0.05 s in a linear 1 s blend bring x to 5.
        host.Step(10);
        AssertClose(new Vector3(5f, 0f, 0f), camera.transform.position);
        b.Priority = 0;
        // The way back is a new full-length blend from the current x of 5, so one frame gives 5 ×
        // 0.95 = 4.75. Starting from B's own position would give 9.5.
        host.Step();
        AssertClose(new Vector3(4.75f, 0f, 0f), camera.transform.position);
        host.Step(19);
        AssertClose(Vector3.Zero, camera.transform.position);
        Assert.False(brain.IsBlending);
    }

    [Theory]
    // time scale, ignore time scale?, weight after 10 frames of 0.05 s (linear 1 s blend)
    [InlineData(0f, false, 0f)]
    [InlineData(0.5f, false, 0.25f)]
    [InlineData(0f, true, 0.5f)]
    public void BlendsRunOnGameTimeUnlessTheyIgnoreTheTimeScale(float scale, bool ignore, float weight)
    {
        using var host = new EngineHost(frameSeconds: 0.05f);
        var (camera, brain) = MakeMainCamera();
        brain.blendStyle = CameraBlendStyle.Linear;
        brain.defaultBlend = 1f;
        brain.ignoreTimeScale = ignore;
        MakeVcam("A", Vector3.Zero, 0f, 60f, 10);
        var b = MakeVcam("B", new Vector3(10f, 0f, 0f), 0f, 60f, 5);
        host.Step();
        // Changed after the first step, so that A is already settled and only the blend runs under
        // the new scale.
        Time.timeScale = scale;
        b.Priority = 20;
        host.Step(10);
        AssertClose(new Vector3(10f * weight, 0f, 0f), camera.transform.position);
    }

    [Fact]
    public void WithoutVirtualCamerasTheCameraIsLeftAsItIs()
    {
        using var host = new EngineHost();
        var (camera, brain) = MakeMainCamera();
        // Pose and lens are set by hand to values that no virtual camera has, so interference
        // would be visible.
        camera.transform.position = new Vector3(1f, 2f, 3f);
        camera.fieldOfView = 35f;
        var off = MakeVcam("off", new Vector3(9f, 9f, 9f), 0f, 80f, 50);
        // Even the high priority of 50 must not count while the camera is disabled.
        off.enabled = false;
        host.Step(10);
        AssertClose(new Vector3(1f, 2f, 3f), camera.transform.position);
        Assert.Equal(35f, camera.fieldOfView);
        Assert.Null(brain.ActiveVirtualCamera);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// With the target turned 90 degrees, its backward direction points along -x, so (0, 2, -4)
    /// becomes (-4, 2, 0) and the camera sits at (1, 2, 5). World space ignores the turn and gives
    /// (5, 2, 1).
    /// </summary>
    [Theory]
    // offset space, the target's yaw, camera position expected for a target at (5, 0, 5) and offset (0, 2, -4)
    [InlineData(FollowOffsetSpace.World, 90f, 5f, 2f, 1f)]
    [InlineData(FollowOffsetSpace.Target, 90f, 1f, 2f, 5f)]
    [InlineData(FollowOffsetSpace.Target, 0f, 5f, 2f, 1f)]
    public void AFollowingCameraSitsAtItsOffsetAndFacesItsLookAtTarget(FollowOffsetSpace space, float yaw, float x, float y, float z)
    {
        using var host = new EngineHost(frameSeconds: 0.05f);
        var (camera, _) = MakeMainCamera();
        var target = new GameObject("card").transform;
        var v = MakeVcam("focus", Vector3.Zero, 0f, 60f, 10);
        v.Follow = target;
        v.LookAt = target;
        v.followOffset = new Vector3(0f, 2f, -4f);
        v.offsetSpace = space;
        target.position = new Vector3(5f, 0f, 5f);
        target.rotation = Mathf.FromEuler(0f, yaw, 0f);
        host.Step();
        AssertClose(new Vector3(x, y, z), camera.transform.position);
        AssertClose(Vector3.Normalize(target.position - camera.transform.position), camera.transform.forward);

        // A target that is destroyed leaves the camera where it last was.
        var last = camera.transform.position;
        // Follow and LookAt still refer to the destroyed object, and the steps after this must
        // neither move the camera nor throw.
        Object.Destroy(target.gameObject);
        host.Step(3);
        AssertClose(last, camera.transform.position);
    }

    [Fact]
    public void DampingClosesTheGapGradually()
    {
        using var host = new EngineHost(frameSeconds: 0.1f);
        var (camera, _) = MakeMainCamera();
        var target = new GameObject("card").transform;
        var v = MakeVcam("chase", Vector3.Zero, 0f, 60f, 10);
        v.Follow = target;
        v.followOffset = Vector3.Zero;
        v.followDamping = 0.5f;
        // Puts the camera on the target first, so that the gap to close is exactly 10 afterwards.
        host.Step();
        target.position = new Vector3(0f, 0f, 10f);
        host.Step(5);
        // Five steps of 0.1 s with a 0.5 s time constant close 1 - e^-1 of the gap.
        Assert.Equal(10f * (1f - MathF.Exp(-1f)), camera.transform.position.Z, 2);
    }

    [Fact]
    public void ASteadyFrameOfTheCameraRunnerAllocatesNothing()
    {
        using var host = new EngineHost();
        MakeMainCamera();
        var target = new GameObject("card").transform;
        var v = MakeVcam("focus", Vector3.Zero, 0f, 60f, 10);
        v.Follow = target;
        v.LookAt = target;
        v.followDamping = 0.2f;
        MakeVcam("wide", Vector3.One, 0f, 50f, 5);
        // Warm-up, so that first-use allocations are not counted in the loop.
        host.Step(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
        {
            // Moving the target keeps following, damping and aiming busy in every pass.
            target.position = new Vector3(i * 0.01f, 0f, i * 0.1f);
            CameraRunner.LateUpdate();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
