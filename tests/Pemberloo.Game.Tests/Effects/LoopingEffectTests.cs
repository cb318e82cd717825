/*
 * Runs the looping effects on a stepped host clock and compares position, scale or angle with the
 * value due at that moment. Make prepares an object while it is off and then switches it on, which
 * is when an effect notes its starting state and begins. Switching it off must restore that state
 * at once, so those checks follow without another step. Tolerances on moving values allow for time
 * advancing in whole frames.
 */
using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Game.Common;

namespace Pemberloo.Game.Tests.Effects;

/// <summary>The looping decorations: each starts when its object is switched on and puts the object back when switched off.</summary>
public sealed class LoopingEffectTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>An inactive object with the effect added and authored, then switched on.</summary>
    private static (GameObject go, T effect) Make<T>(Vector3 position, Action<T>? author = null) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.position = position;
        // Switched off before the effect is added, so that the effect does not start until its
        // settings and the object's transform are in place. Starting earlier would record the
        // wrong state to return to.
        go.SetActive(false);
        var effect = go.AddComponent<T>();
        author?.Invoke(effect);
        go.SetActive(true);
        return (go, effect);
    }

    /// <summary>
    /// Gives the shortest distance between two angles, from 0 to 180. For 350 and 10: 340 + 540 =
    /// 880, which leaves 160, and 160 - 180 = -20 gives 20. Adding 540 keeps the sum positive,
    /// since the remainder of a negative number is negative in C#.
    /// </summary>
    private static float AngleDelta(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    [Theory]
    [InlineData(1f, 2.25f)]   // half way up, in-out sine is at half height
    [InlineData(2f, 2.5f)]    // the top
    [InlineData(3f, 2.25f)]   // on the way back
    [InlineData(4f, 2f)]      // back at the start, then again
    [InlineData(6f, 2.5f)]
    public void FloatingRisesByItsPowerInTwoSecondsAndSinksBack(float seconds, float y)
    {
        // The effect runs with its default settings, which the rows show to be a rise of 0.5 in
        // two seconds. X and z must stay where they were.
        var (go, _) = Make<FloatingTweener>(new Vector3(1f, 2f, 3f));
        _host.StepSeconds(seconds);
        Assert.Equal(y, go.transform.position.Y, 0.03f);
        Assert.Equal(1f, go.transform.position.X, 1e-4f);
        Assert.Equal(3f, go.transform.position.Z, 1e-4f);
    }

    [Fact]
    public void SwitchingFloatingOffHalfWayPutsItBackAtOnceAndOnAgainFloatsFromThere()
    {
        var (go, _) = Make<FloatingTweener>(new Vector3(1f, 2f, 3f));
        _host.StepSeconds(1f);
        Assert.True(go.transform.position.Y > 2.1f);
        go.SetActive(false);
        // Checked without a step in between: the return happens during SetActive itself.
        Assert.Equal(new Vector3(1f, 2f, 3f), go.transform.position);
        Assert.False(DOTween.IsTweening(go.transform));

        // Moved while off, so the next start must take its height from here: 10 + 0.5 = 10.5 at
        // the top. A start remembered from the first run would fail.
        go.transform.position = new Vector3(0f, 10f, 0f);
        go.SetActive(true);
        _host.StepSeconds(2f);
        Assert.Equal(10.5f, go.transform.position.Y, 0.03f);
        go.SetActive(false);
        Assert.Equal(new Vector3(0f, 10f, 0f), go.transform.position);
    }

    [Fact]
    public void DisablingKillsOtherTweensOfTheObjectWithoutCompletingThem()
    {
        var (go, _) = Make<FloatingTweener>(Vector3.Zero);
        // A second tween on the same transform that the effect did not create. After one of its
        // ten seconds it is still well short of 5.
        go.transform.DOScale(5f, 10f);
        _host.StepSeconds(1f);
        var scale = go.transform.localScale.X;
        Assert.InRange(scale, 1.01f, 4.9f);
        // Switches off the component and leaves the object active, so the clean-up must hang on
        // the effect being disabled.
        go.GetComponent<FloatingTweener>()!.enabled = false;
        Assert.False(DOTween.IsTweening(go.transform));
        _host.StepSeconds(1f);
        // Unchanged after another second, so the tween was stopped where it stood: completing it
        // would have given 5. The position, by contrast, is put back.
        Assert.Equal(scale, go.transform.localScale.X);
        Assert.Equal(Vector3.Zero, go.transform.position);
    }

    [Theory]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 3f)]    // 1.5 × the size of 2
    [InlineData(1f, 2f)]      // normal size again
    [InlineData(1.5f, 3f)]
    public void PulsingGrowsToItsPowerInDurationAndBack(float seconds, float size)
    {
        // The default power of 1.5 multiplies the starting scale: 2 grows to 3 in half a second,
        // is 2.5 half way, and is back at 2 after one second.
        var (go, _) = Make<PulsingTweener>(Vector3.Zero, p => p.transform.localScale = new Vector3(2f));
        _host.StepSeconds(seconds);
        Assert.Equal(size, go.transform.localScale.X, 0.05f);
        Assert.Equal(go.transform.localScale.X, go.transform.localScale.Y, 1e-4f);
    }

    [Fact]
    public void PulsingSwitchedOffRestoresItsScale()
    {
        // Uneven axes show that the whole scale is restored, not one number copied to all three.
        var (go, _) = Make<PulsingTweener>(Vector3.Zero, p => p.transform.localScale = new Vector3(2f, 1f, 1f));
        _host.StepSeconds(0.3f);
        go.SetActive(false);
        Assert.Equal(new Vector3(2f, 1f, 1f), go.transform.localScale);
    }

    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(2.5f, 225f)]
    [InlineData(4f, 0f)]       // a whole turn
    [InlineData(4.5f, 45f)]    // the next turn goes on at once
    [InlineData(9f, 90f)]
    public void RotationTurnsAtItsSpeedWithoutPauseBetweenTurns(float seconds, float z)
    {
        // At 90 degrees a second a turn takes four seconds, so 9 s is 810 degrees, two turns and
        // 90. The allowed 1.5 degrees is what one frame of 1/60 s adds.
        var (go, _) = Make<RotationTweener>(Vector3.Zero, r => r.speed = 90f);
        _host.StepSeconds(seconds);
        Assert.True(AngleDelta(go.transform.eulerAngles.Z, z) < 1.5f, $"z was {go.transform.eulerAngles.Z}");
    }

    [Fact]
    public void RotationSwitchedOffReturnsToTheRotationItStartedFrom()
    {
        var (go, rot) = Make<RotationTweener>(Vector3.Zero, r =>
        {
            r.speed = 90f;
            r.transform.eulerAngles = new Vector3(0f, 0f, 30f);
        });
        // The starting rotation is recorded on switching on, before any step.
        Assert.Equal(30f, rot.originalRotation.Z, 0.01f);
        _host.StepSeconds(1.3f);
        // 1.3 s at 90 degrees a second is 117 degrees away, so the return below is a real change.
        Assert.True(AngleDelta(go.transform.eulerAngles.Z, 30f) > 60f);
        go.SetActive(false);
        Assert.True(AngleDelta(go.transform.eulerAngles.Z, 30f) < 0.01f);
    }

    [Fact]
    public void RotationWithoutASpeedStandsStill()
    {
        // The speed is left at its default, and the object must keep the 20 degrees it was given.
        var (go, _) = Make<RotationTweener>(Vector3.Zero, r => r.transform.eulerAngles = new Vector3(0f, 0f, 20f));
        _host.StepSeconds(1f);
        Assert.True(AngleDelta(go.transform.eulerAngles.Z, 20f) < 0.01f, $"z was {go.transform.eulerAngles.Z}");
    }

    [Fact]
    public void FloatingAndRotationTurnsOnceEveryFourSecondsWhileItFloatsAndRestoresBoth()
    {
        // The tilt on x makes the restored rotation differ from zero, so resetting to no rotation
        // at all would fail.
        var (go, _) = Make<FloatingAndRotationTweener>(new Vector3(0f, 1f, 0f), f => f.transform.localEulerAngles = new Vector3(10f, 0f, 0f));
        _host.StepSeconds(1f);
        Assert.True(AngleDelta(go.transform.localEulerAngles.Y, 90f) < 1.5f, $"y was {go.transform.localEulerAngles.Y}");
        Assert.Equal(1.25f, go.transform.position.Y, 0.03f);
        // Five seconds in all make 450 degrees, one turn and 90, so the angle matches the first
        // reading. A stop after the first turn would show 0.
        _host.StepSeconds(4f);
        Assert.True(AngleDelta(go.transform.localEulerAngles.Y, 90f) < 1.5f);
        go.SetActive(false);
        Assert.Equal(1f, go.transform.position.Y, 1e-4f);
        Assert.True(AngleDelta(go.transform.localEulerAngles.X, 10f) < 0.01f);
        Assert.True(AngleDelta(go.transform.localEulerAngles.Y, 0f) < 0.01f);
    }

    [Fact]
    public void BackgroundScrollShiftsOneWidthEveryTenSecondsAndKeepsItsSize()
    {
        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var image = new GameObject("Pattern", rect: true);
        image.transform.SetParent(canvas.transform, false);
        var raw = image.AddComponent<RawImage>();
        raw.uvRect = new Rect(0f, 0f, 2f, 3f);
        // The scroller sits on the canvas and reaches the image through its pattern field.
        var scroll = canvas.AddComponent<BackgroundScroll>();
        scroll.pattern = raw;
        scroll.offsetX = 0.1f;
        scroll.offsetY = -0.05f;
        _host.StepSeconds(10f);
        // Offsets are per second: 0.1 * 10 = 1 and -0.05 * 10 = -0.5. The origin is not wrapped
        // back into the range 0 to 1.
        Assert.Equal(1f, raw.uvRect.x, 0.02f);
        Assert.Equal(-0.5f, raw.uvRect.y, 0.02f);
        Assert.Equal(2f, raw.uvRect.width);
        Assert.Equal(3f, raw.uvRect.height);
    }
}
