/*
 * Checks what tweens do to real engine objects beyond plain timing: how angles are interpolated,
 * how start and end values are chosen, what killing or destroying leaves behind, and how a
 * sequence orders its parts. Each test opens an EngineHost with a fixed frame length, builds
 * tweens on fresh objects and steps a known number of frames, so the expected values can be worked
 * out as steps times frame length. Tweens live in shared engine state that outlasts the call
 * creating them, which is why the host must exist first and why some tests count the active
 * tweens. AssertClose comes from TweenTimingTests through the static using.
 */
using System.Numerics;
using Pemberloo.Engine;
using static Pemberloo.Engine.Tests.Tweening.TweenTimingTests;

namespace Pemberloo.Engine.Tests.Tweening;

/// <summary>Rotations, relative ends, killing, destroyed targets, sequences and the allocation of a steady frame.</summary>
public class TweenBehaviourTests
{
    [Theory]
    // mode, Euler y read after 0.5 / 1 / 1.5 / 2 s of a linear turn from 0 to (0, 360, 0) over 2 s
    [InlineData(RotateMode.FastBeyond360, 90f, 180f, 270f, 0f)]
    [InlineData(RotateMode.Fast, 0f, 0f, 0f, 0f)]
    public void AFullTurnBeyond360PassesEveryAngleWhileTheShortestWayStaysPut(RotateMode mode, float y05, float y1, float y15, float y2)
    {
        using var host = new EngineHost(frameSeconds: 0.05f);
        var t = new GameObject("spinner").transform;
        var ys = new List<float>();
        // 360° in 2 s is 180° per second, or 90° per half second. Fast takes the shortest way to
        // the same orientation, and from 0° to 360° that is no turn at all.
        t.DORotate(new Vector3(0f, 360f, 0f), 2f, mode).SetEase(Ease.Linear);
        for (var i = 0; i < 4; i++)
        {
            // Ten frames of 0.05 s make half a second between readings.
            host.Step(10);
            ys.Add(t.eulerAngles.Y);
        }
        // Rounding comes before the remainder, so that a reading such as 359.999 becomes 360 and
        // then 0 instead of failing against 0.
        Assert.Equal([y05, y1, y15, y2], ys.Select(y => MathF.Round(y, 2) % 360f).ToArray());
    }

    [Theory]
    // z read in 0..360 after the given seconds of an endless incremental turn to (0, 0, 360) at 90°/s, starting at z = 30
    [InlineData(1f, 120f)]
    [InlineData(3.5f, 345f)]
    [InlineData(4f, 30f)]
    [InlineData(4.5f, 75f)]
    [InlineData(10f, 210f)]
    public void ASpeedBasedEndlessTurnKeepsItsSpeedAcrossLoopEnds(float seconds, float z)
    {
        using var host = new EngineHost(frameSeconds: 0.05f);
        var t = new GameObject("rotor").transform;
        t.eulerAngles = new Vector3(0f, 0f, 30f);
        // SetSpeedBased turns the second argument into a speed, 90° per second, instead of a
        // duration. Incremental loops go on from where the last one ended, so the angle is 30 + 90
        // · seconds, wrapped at 360: after 10 s it is 930, which reads as 210.
        var tween = t.DORotate(new Vector3(0f, 0f, 360f), 90f, RotateMode.FastBeyond360)
            .SetSpeedBased().SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear);
        // The loop ends after about 3.67 s, between two frames. The cases at 3.5 s and 4 s lie on
        // either side of it and would reveal a pause or a jump there.
        host.StepSeconds(seconds);
        Assert.Equal(z, t.eulerAngles.Z, 1);
        // The first loop covers 330° at 90°/s.
        Assert.Equal(330f / 90f, tween.Duration(false), 4);
    }

    [Fact]
    public void RelativeEndsAddToTheStartAndYoyoFloatsUpAndBack()
    {
        using var host = new EngineHost(frameSeconds: 0.05f);
        var t = new GameObject("floater").transform;
        t.position = new Vector3(1f, 2f, 3f);
        // Relative makes 0.5 an offset, so y runs from 2 to 2.5. InOutSine is at exactly one half
        // midway, which gives 2.25 after 1 s.
        t.DOMoveY(0.5f, 2f).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        host.StepSeconds(1f);
        AssertClose(new Vector3(1f, 2.25f, 3f), t.position);
        host.StepSeconds(1f);
        AssertClose(new Vector3(1f, 2.5f, 3f), t.position);
        // Another mover may change x meanwhile: a one-axis tween leaves it alone.
        t.position = new Vector3(7f, t.position.Y, 3f);
        // The two seconds of the return leg bring y back to 2, while x keeps the 7 written from
        // outside.
        host.StepSeconds(2f);
        AssertClose(new Vector3(7f, 2f, 3f), t.position);
    }

    [Fact]
    public void FromTweensStartAtTheGivenValueAndPunchesSwingOutAndBack()
    {
        using var host = new EngineHost(frameSeconds: 0.01f);
        var popup = new GameObject("popup").transform;
        popup.localScale = new Vector3(2f);
        // From exchanges the roles: the given 0 is the start and the current scale of 2 becomes
        // the end. The first frame covers 0.01 / 0.5 of the way, and 2 · 0.02 = 0.04.
        popup.DOScale(0f, 0.5f).From().SetEase(Ease.Linear);
        host.Step();
        AssertClose(new Vector3(0.04f), popup.localScale);
        host.Step(49);
        AssertClose(new Vector3(2f), popup.localScale);

        var button = new GameObject("button").transform;
        var peak = 0f;
        // A punch is added to the current scale and dies out, so x may rise to at most 1 + 0.5 and
        // has to return to 1. The peak is collected frame by frame because the final value shows
        // nothing of the swing.
        button.DOPunchScale(new Vector3(0.5f), 1f);
        for (var i = 0; i < 100; i++)
        {
            host.Step();
            peak = MathF.Max(peak, button.localScale.X);
        }
        Assert.InRange(peak, 1.4f, 1.5f);
        AssertClose(Vector3.One, button.localScale);
    }

    [Theory]
    // complete?, value left, complete callback ran?
    [InlineData(false, 5f, false)]
    [InlineData(true, 10f, true)]
    public void KillLeavesTheValueWhereItIsUnlessToldToComplete(bool complete, float value, bool completed)
    {
        using var host = new EngineHost(frameSeconds: 0.1f);
        var t = new GameObject("m").transform;
        var killed = 0;
        var done = false;
        var tween = t.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnKill(() => killed++).OnComplete(() => done = true);
        // Half of the 1 s tween, so x stands at 5 when it is killed.
        host.Step(5);
        tween.Kill(complete);
        // These frames would carry a tween that was still running to 10, so an unchanged 5 shows
        // that the kill took hold.
        host.Step(10);
        Assert.Equal(value, t.localPosition.X, 4);
        Assert.Equal(1, killed);
        Assert.Equal(completed, done);
        Assert.False(tween.IsActive());
        // Killing a dead tween has no effect; the kill callback runs once in a tween's life,
        // whether it was completed or cut short.
        tween.Kill();
        Assert.Equal(1, killed);
    }

    [Fact]
    public void KillingByTargetStopsEveryTweenOfThatObjectOnly()
    {
        using var host = new EngineHost(frameSeconds: 0.1f);
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var kills = new List<string>();
        a.DOMoveY(1f, 1f).OnKill(() => kills.Add("a.move"));
        a.DOScale(2f, 1f).OnKill(() => kills.Add("a.scale"));
        var other = b.DOMoveY(1f, 1f).OnKill(() => kills.Add("b.move"));
        // A tween on a bare getter and setter has no object of its own. SetTarget ties it to a,
        // and DOKill then finds it along with the shortcut tweens.
        var custom = Tween.To(() => 0f, _ => { }, 1f, 1f).SetTarget(a).OnKill(() => kills.Add("a.custom"));
        host.Step(2);

        Assert.Equal(3, a.DOKill());
        // The kill callbacks run in the order in which the tweens were created.
        Assert.Equal(["a.move", "a.scale", "a.custom"], kills);
        Assert.True(other.IsActive());
        Assert.False(custom.IsActive());

        // A game object stands for the tweens of all its components.
        var r = b.gameObject.AddComponent<SpriteRenderer>();
        r.DOFade(0f, 1f);
        // The move belongs to b's transform and the fade to its sprite renderer; asking by game
        // object reaches both, hence 2.
        Assert.Equal(2, DOTween.Kill(b.gameObject));
        Assert.Equal(0, DOTween.TotalActiveTweens());
    }

    /// <summary>An effect that floats its object while enabled and, killed on disable, puts it back.</summary>
    private sealed class Floater : Behaviour
    {
        protected override void OnEnable()
        {
            // The start is read anew on every enable, and the kill handler captures that value. An
            // object moved while switched off therefore floats from its new place and returns
            // there.
            var start = transform.position;
            transform.DOMoveY(0.5f, 2f).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)
                .OnKill(() => transform.position = start);
        }

        /// <summary>
        /// Restoring depends on this kill: it runs the OnKill handler, which writes the start
        /// position back.
        /// </summary>
        protected override void OnDisable() => transform.DOKill();
    }

    [Fact]
    public void KillHandlersRunAtOnceSoAnEffectSwitchedOffRestoresItsObject()
    {
        using var host = new EngineHost(frameSeconds: 0.05f);
        var go = new GameObject("gem");
        go.transform.position = new Vector3(0f, 1f, 0f);
        go.AddComponent<Floater>();
        host.StepSeconds(1f);
        // Half of the upward leg has passed, so y is about 1.25.
        Assert.True(go.transform.position.Y > 1.2f);
        go.SetActive(false);
        // No frame is stepped between switching off and this check, so the handler must have run
        // inside SetActive.
        AssertClose(new Vector3(0f, 1f, 0f), go.transform.position);
        go.transform.position = new Vector3(0f, 3f, 0f);
        go.SetActive(true);
        host.StepSeconds(2f);
        // The second float starts from 3 and reaches 3.5 after its full 2 s leg; the earlier start
        // of 1 plays no part.
        AssertClose(new Vector3(0f, 3.5f, 0f), go.transform.position);
    }

    [Fact]
    public void TweensOfADestroyedObjectEndQuietly()
    {
        using var host = new EngineHost(frameSeconds: 0.1f);
        var go = new GameObject("doomed");
        var calls = new List<string>();
        var move = go.transform.DOMoveX(5f, 1f).OnUpdate(() => calls.Add("update")).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        // The sequence itself has no destroyed target, only its child does. Its timeline therefore
        // runs on to 1 s and the closing callback still comes.
        var seq = DOTween.Sequence().Append(go.transform.DOScale(3f, 1f)).AppendCallback(() => calls.Add("sequence end"));
        host.Step(2);
        Object.Destroy(go);
        host.Step();
        // Calls made up to and including the frame of the destruction are dropped; from here on
        // the list shows what a tween still does after its target has gone.
        calls.Clear();
        host.Step(20);
        // Commands to a tween whose target was destroyed are accepted and ignored: they run no
        // callback and log nothing above the information level.
        move.Complete();
        move.Goto(0.5f);
        Assert.False(move.IsActive());
        Assert.Equal(["sequence end"], calls);
        Assert.False(seq.IsActive());
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheTweenGoesOn()
    {
        using var host = new EngineHost(frameSeconds: 0.1f);
        var t = new GameObject("m").transform;
        // The handler throws on each update. The exception is caught and logged with the target's
        // name, and the value still reaches its end after ten frames.
        t.DOMoveX(1f, 1f).SetEase(Ease.Linear).OnUpdate(() => throw new InvalidOperationException("boom"));
        host.Step(10);
        Assert.Equal(1f, t.position.X, 4);
        Assert.True(host.Log.Contains("InvalidOperationException in a tween callback of 'm': boom"));
    }

    [Fact]
    public void ASequenceRunsItsTweensAndCallbacksInTimelineOrder()
    {
        using var host = new EngineHost(frameSeconds: 0.1f);
        var t = new GameObject("panel").transform;
        var log = new List<string>();
        var seq = DOTween.Sequence()
            .Append(t.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("moved")))
            .Join(t.DOScale(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("interval over"))
            .Append(t.DOLocalMoveX(0f, 1f).SetEase(Ease.Linear))
            .SetLoops(2)
            .OnStepComplete(() => log.Add("loop"))
            .OnComplete(() => log.Add("done"));
        // One loop only: the move takes 1 s with the joined scale running beside it, then 0.5 s of
        // interval and 1 s for the way back.
        Assert.Equal(2.5f, seq.Duration(false), 4);

        // At 0.5 s the move is half done, and the shorter joined scale has already finished.
        host.Step(5);
        Assert.Equal(5f, t.localPosition.X, 3);
        Assert.Equal(2f, t.localScale.X, 3);
        // At 1.5 s the interval has just ended and its callback has run, while the move back still
        // stands at its start of 10.
        host.Step(10);
        Assert.Equal(["moved", "interval over"], log);
        Assert.Equal(10f, t.localPosition.X, 3);
        host.Step(12);
        // Second loop: back at the start values, and half way through the first move again.
        Assert.Equal(2f, t.localPosition.X, 3);
        // 27 frames are 2.7 s, so the second loop is 0.2 s old: x = 10 · 0.2 = 2 and the scale is
        // 1 + 0.2 / 0.5 = 1.4. The scale had stayed at 2 since the first loop, so the restart must
        // have put it back to 1.
        Assert.Equal(1.4f, t.localScale.X, 3);
        host.Step(23);
        // Callbacks of the children run again in each loop, and the last loop reports its own end
        // before the whole sequence does.
        Assert.Equal(["moved", "interval over", "loop", "moved", "interval over", "loop", "done"], log);
        Assert.Equal(0f, t.localPosition.X, 3);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void UserInterfaceTweensMoveRectanglesAndFadeGroupsAndGraphics()
    {
        using var host = new EngineHost(frameSeconds: 0.1f);
        var panel = new GameObject("panel", rect: true);
        var rt = (RectTransform)panel.transform;
        rt.anchoredPosition = new Vector2(100f, 50f);
        var group = panel.AddComponent<CanvasGroup>();
        var image = new GameObject("icon", rect: true).AddComponent<Image>();
        image.color = new Color(1f, 0.5f, 0f, 1f);
        // The relative -50 starts from y = 50 and so ends at 0, passing 25 half way; x stays at
        // 100 because the tween drives one axis.
        rt.DOAnchorPosY(-50f, 1f).SetRelative().SetEase(Ease.Linear);
        rt.DOSizeDelta(new Vector2(300f, 200f), 1f).SetEase(Ease.Linear);
        group.DOFade(0f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        image.DOFade(0.5f, 1f).SetEase(Ease.Linear);
        host.Step(5);
        Assert.Equal(new Vector2(100f, 25f), rt.anchoredPosition);
        Assert.Equal(0.5f, group.alpha, 4);
        // Fading touches alpha alone: from 1 to 0.5 it stands at 0.75 half way, and the other
        // channels keep their values.
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.75f), image.color);
        host.Step(5);
        Assert.Equal(new Vector2(100f, 0f), rt.anchoredPosition);
        Assert.Equal(new Vector2(300f, 200f), rt.sizeDelta);
        Assert.Equal(0f, group.alpha, 4);
        // The second yoyo loop takes the group's alpha back to 1. The other tweens have ended by
        // now, so they do not add to the count of kills below.
        host.Step(10);
        Assert.Equal(1f, group.alpha, 4);
        // Killing by the object stops the tweens of all its components.
        group.DOFade(0f, 1f);
        rt.DOAnchorPosX(0f, 1f);
        Assert.Equal(2, DOTween.Kill(panel));
    }

    [Fact]
    public void ASteadyFrameOfRunningTweensAllocatesNothing()
    {
        using var host = new EngineHost(frameSeconds: 1f / 60f);
        for (var i = 0; i < 40; i++)
        {
            var t = new GameObject("t" + i).transform;
            // The durations differ from object to object, so loop ends are spread over many frames
            // instead of falling together.
            t.DOMoveY(1f, 0.5f + i * 0.01f).SetRelative().SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            t.DORotate(new Vector3(0f, 360f, 0f), 2f, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Incremental);
        }
        DOTween.Sequence().Append(new GameObject("s").transform.DOScale(2f, 0.3f)).AppendInterval(0.2f).SetLoops(-1, LoopType.Yoyo);
        // Two seconds of warm-up take the tweens through their start, where allocation is allowed,
        // before measuring begins.
        host.Step(120);
        // The loop below calls the tween step directly, without a host frame, so the frame times
        // it reads are set by hand.
        Time.deltaTime = Time.unscaledDeltaTime = 1f / 60f;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 600 updates are 10 s of play, so the measurement includes many loop ends as well as
        // plain frames.
        for (var i = 0; i < 600; i++) TweenRunner.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 40 moves, 40 turns and the sequence make 81; the scale inside the sequence is not
        // counted by itself. The check also shows that the zero was not measured on tweens that
        // had stopped.
        Assert.Equal(81, DOTween.TotalPlayingTweens());
    }
}
