using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Tweening;

/// <summary>When tweens start, advance, loop and end, measured in frames of a fixed step.</summary>
public class TweenTimingTests
{
    private sealed class Box
    {
        public float v;
    }

    public enum Where { BeforeFrame, InUpdate, InLateUpdate }

    /// <summary>Creates a tween from its Update or LateUpdate in the first frame it runs.</summary>
    private sealed class Creator : Behaviour
    {
        public Where where;
        public Func<Tween>? make;
        public bool done;

        protected override void Update()
        {
            if (where == Where.InUpdate) Make();
        }

        protected override void LateUpdate()
        {
            if (where == Where.InLateUpdate) Make();
        }

        private void Make()
        {
            if (done) return;
            done = true;
            make!();
        }
    }

    [Theory]
    // The tick on which a tween of duration d completes at step dt: the smallest k with k·dt ≥ d when it is
    // created before the frame's tween step (before a frame, or in an Update); one tick later when it is
    // created after the step (in a LateUpdate). Tick 1 is the first frame stepped after setting it up.
    [InlineData(1f, 0.1f, Where.BeforeFrame, 10)]
    [InlineData(1f, 1f / 60f, Where.BeforeFrame, 60)]
    [InlineData(1f, 0.01f, Where.BeforeFrame, 100)]
    [InlineData(0.5f, 0.2f, Where.BeforeFrame, 3)]
    [InlineData(1f, 0.3f, Where.BeforeFrame, 4)]
    [InlineData(0f, 1f / 60f, Where.BeforeFrame, 1)]
    [InlineData(1f, 0.1f, Where.InUpdate, 10)]
    [InlineData(0.5f, 1f / 60f, Where.InUpdate, 30)]
    [InlineData(1f, 0.1f, Where.InLateUpdate, 11)]
    [InlineData(0f, 0.1f, Where.InLateUpdate, 2)]
    public void ATweenCompletesOnTheTickGivenByItsDurationAndStep(float d, float dt, Where where, int expectedTick)
    {
        using var host = new EngineHost(frameSeconds: dt);
        var box = new Box();
        var completedOn = -1;
        var updates = 0;
        var tick = 0;
        Tween Make() => Tween.To(() => box.v, v => box.v = v, 10f, d).SetEase(Ease.Linear)
            .OnUpdate(() => updates++)
            .OnComplete(() => completedOn = tick);
        if (where == Where.BeforeFrame) Make();
        else
        {
            var creator = new GameObject("creator").AddComponent<Creator>();
            creator.where = where;
            creator.make = Make;
        }

        while (completedOn < 0 && tick < expectedTick + 5)
        {
            tick++;
            host.Step();
            if (tick == expectedTick - 1) Assert.True(box.v < 10f, $"ended early, on tick {tick}");
        }
        Assert.Equal(expectedTick, completedOn);
        Assert.Equal(10f, box.v);
        // It ran on every tick from its first one to its last.
        Assert.Equal(where == Where.InLateUpdate ? expectedTick - 1 : expectedTick, updates);
    }

    [Theory]
    // loops, type, value at 1.25 s, final value, step completions; a linear 0 → 10 tween of 1 s per loop.
    [InlineData(2, LoopType.Yoyo, 7.5f, 0f, 2)]
    [InlineData(3, LoopType.Yoyo, 7.5f, 10f, 3)]
    [InlineData(2, LoopType.Restart, 2.5f, 10f, 2)]
    [InlineData(3, LoopType.Incremental, 12.5f, 30f, 3)]
    public void LoopsEndAtTheStartOrEndAsTheirKindAndCountSay(int loops, LoopType type, float at125, float final, int steps)
    {
        using var host = new EngineHost(frameSeconds: 0.05f);
        var box = new Box();
        var stepCompletes = 0;
        var completed = false;
        Tween.To(() => box.v, v => box.v = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => stepCompletes++)
            .OnComplete(() => completed = true);
        host.Step(25);
        Assert.Equal(at125, box.v, 3);
        host.Step(20 * loops - 25);
        Assert.True(completed);
        Assert.Equal(final, box.v, 3);
        Assert.Equal(steps, stepCompletes);
    }

    [Fact]
    public void TimeLeftPastALoopEndCarriesIntoTheNextLoop()
    {
        // 0.3 s steps over 1 s loops: loop ends fall between frames, yet the value never lags.
        using var host = new EngineHost(frameSeconds: 0.3f);
        var box = new Box();
        Tween.To(() => box.v, v => box.v = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        for (var k = 1; k <= 20; k++)
        {
            host.Step();
            Assert.Equal(0.3f * k, box.v, 3);
        }
    }

    [Theory]
    // time scale, unscaled?, value after 0.5 s of real time (a linear 0 → 1 tween of 1 s)
    [InlineData(1f, false, 0.5f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0.5f, false, 0.25f)]
    [InlineData(0f, true, 0.5f)]
    [InlineData(0.5f, true, 0.5f)]
    public void ScaledTweensFollowTheTimeScaleAndUnscaledOnesRealTime(float scale, bool unscaled, float expected)
    {
        using var host = new EngineHost(frameSeconds: 0.05f);
        Time.timeScale = scale;
        var box = new Box();
        Tween.To(() => box.v, v => box.v = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled);
        host.Step(10);
        Assert.Equal(expected, box.v, 4);
    }

    [Fact]
    public void ADelayIsWaitedOnceAndTheTweenThenRunsItsFullDuration()
    {
        using var host = new EngineHost(frameSeconds: 0.1f);
        var box = new Box { v = 3f };
        var started = -1;
        var tick = 0;
        Tween.To(() => box.v, v => box.v = v, 5f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo)
            .OnStart(() => started = tick);
        box.v = 4f; // the start value is read when the delay is over, not at creation
        for (tick = 1; tick <= 5; tick++) host.Step();
        Assert.Equal(5, started);
        Assert.Equal(4f, box.v, 4);
        for (; tick <= 10; tick++) host.Step();
        Assert.Equal(4.5f, box.v, 4);
        for (; tick <= 25; tick++) host.Step();
        Assert.Equal(4f, box.v, 4);
        Assert.Equal(0, DOTween.TotalActiveTweens());
    }

    [Fact]
    public void SpeedBasedTweensTakeTheirDurationFromTheDistance()
    {
        using var host = new EngineHost(frameSeconds: 0.1f);
        var t = new GameObject("mover").transform;
        t.position = new Vector3(1f, 1f, 0f);
        var done = false;
        // 5 units at 5 units per second: 1 second.
        t.DOMove(new Vector3(4f, 5f, 0f), 5f).SetSpeedBased().SetEase(Ease.Linear).OnComplete(() => done = true);
        host.Step(5);
        AssertClose(new Vector3(2.5f, 3f, 0f), t.position);
        host.Step(4);
        Assert.False(done);
        host.Step();
        Assert.True(done);
        AssertClose(new Vector3(4f, 5f, 0f), t.position);
    }

    [Fact]
    public void GotoPausesAtATimeAndPlayGoesOnFromThere()
    {
        using var host = new EngineHost(frameSeconds: 0.1f);
        var box = new Box();
        var tween = Tween.To(() => box.v, v => box.v = v, 10f, 2f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        tween.Goto(3f);
        Assert.Equal(5f, box.v, 4);
        Assert.False(tween.IsPlaying());
        host.Step(3);
        Assert.Equal(5f, box.v, 4);
        tween.Play();
        host.Step(5);
        Assert.Equal(2.5f, box.v, 3);
        Assert.True(tween.IsPlaying());
    }

    [Fact]
    public void CompleteOfAnEndlessTweenStopsAtTheEndOfTheCurrentLoop()
    {
        using var host = new EngineHost(frameSeconds: 0.1f);
        var box = new Box();
        var completes = 0;
        var tween = Tween.To(() => box.v, v => box.v = v, 2f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental)
            .OnComplete(() => completes++);
        host.Step(15);
        tween.Complete();
        Assert.Equal(4f, box.v, 4);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive());
        host.Step(5);
        Assert.Equal(4f, box.v, 4);
    }

    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
