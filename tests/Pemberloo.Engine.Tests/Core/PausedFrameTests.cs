/*
 * Plays 1.2 s, pauses for 3 s, resumes for 0.55 s, and compares callback counts, clocks, a moving
 * body and two tweens across the pause. SetPaused takes effect only at the end of the next frame,
 * so each call is followed by one step before anything is measured. Probe acts as ordinary game
 * code, while Service asks to keep its updates during a pause.
 */
using System.Collections;
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Core;

/// <summary>While the application is paused the game stands still and resumes where it stood.</summary>
public class PausedFrameTests
{
    /// <summary>
    /// Both coroutines begin in Start, so a Probe created during the pause counts nothing until the
    /// game resumes.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public int updates, fixedUpdates, lateUpdates, realSteps, scaledSteps;

        protected override void Start()
        {
            StartCoroutine(Real());
            StartCoroutine(Scaled());
        }

        protected override void Update() => updates++;
        protected override void FixedUpdate() => fixedUpdates++;
        protected override void LateUpdate() => lateUpdates++;

        private IEnumerator Real()
        {
            while (true)
            {
                yield return new WaitForSecondsRealtime(0.5f);
                realSteps++;
            }
        }

        private IEnumerator Scaled()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.5f);
                scaledSteps++;
            }
        }
    }

    private sealed class Service : Behaviour
    {
        public int updates;
        /// <summary>
        /// Set in Awake, which runs inside AddComponent, so the choice holds from the first frame.
        /// </summary>
        protected override void Awake() => updatesWhilePaused = true;
        protected override void Update() => updates++;
    }

    [Fact]
    public void NothingOfTheGameRunsWhilePausedAndEverythingContinuesAfterTheResume()
    {
        using var host = new EngineHost();
        var probe = new GameObject("probe").AddComponent<Probe>();
        var service = new GameObject("service").AddComponent<Service>();
        var body = new GameObject("body").AddComponent<Rigidbody>();
        // Without gravity and at a constant velocity, X depends only on how much time was
        // simulated.
        body.useGravity = false;
        body.velocity = new Vector3(1f, 0f, 0f);
        var tweened = 0f;
        DOTween.To(() => tweened, v => tweened = v, 10f, 10f).SetEase(Ease.Linear);
        var realTween = 0f;
        // SetUpdate(true) frees this tween from the time scale, yet the pause must stop it like
        // the other one.
        DOTween.To(() => realTween, v => realTween = v, 10f, 10f).SetEase(Ease.Linear).SetUpdate(true);
        host.StepSeconds(1.2f);

        Application.SetPaused(true);
        host.Step(); // the pause is delivered at the end of this frame
        // Taken after the frame that delivers the pause, since game code still runs in that frame
        // and moves these numbers.
        var before = (probe.updates, probe.fixedUpdates, probe.lateUpdates, probe.realSteps, probe.scaledSteps);
        var (time, unscaled, fixedTime, x, t1, t2) = (Time.time, Time.unscaledTime, Time.fixedTime, body.position.X, tweened, realTween);
        var serviceBefore = service.updates;
        var real = Time.realtimeSinceStartup;
        var late = new GameObject("late").AddComponent<Probe>(); // created behind the pause: no start yet

        host.StepSeconds(3f);
        Assert.Equal(before, (probe.updates, probe.fixedUpdates, probe.lateUpdates, probe.realSteps, probe.scaledSteps));
        Assert.Equal((time, unscaled, fixedTime), (Time.time, Time.unscaledTime, Time.fixedTime));
        Assert.Equal((x, t1, t2), (body.position.X, tweened, realTween));
        Assert.Equal(0, late.updates);
        // 3 s at 60 frames per second make 180 updates, so not one frame was left out.
        Assert.Equal(180, service.updates - serviceBefore); // the platform's own ticking goes on
        Assert.True(Time.realtimeSinceStartup - real > 2.9f); // the wall clock goes on
        Assert.Equal(0f, Time.deltaTime);

        Application.SetPaused(false);
        host.Step(); // the resume is delivered at the end of this frame
        host.StepSeconds(0.55f);
        // After about 1.2 s of play two waits of 0.5 s are over and the third is part done.
        // Another 0.55 s or so takes the total to about 1.8 s, past the third at 1.5 s but short
        // of the fourth at 2 s. Counting the 3 s of pause would have ended the third wait too
        // early.
        Assert.Equal(before.realSteps + 1, probe.realSteps); // the real-time wait counts only game time
        Assert.Equal(before.scaledSteps + 1, probe.scaledSteps);
        Assert.True(probe.updates > before.updates && probe.fixedUpdates > before.fixedUpdates);
        Assert.True(late.updates > 0);
        // The upper bound lies far below the 3 s of pause, so the clock doesn't catch up on
        // resuming.
        Assert.InRange(Time.time - time, 0.54f, 0.6f);
        Assert.True(body.position.X > x && tweened > t1 && realTween > t2);
    }
}
