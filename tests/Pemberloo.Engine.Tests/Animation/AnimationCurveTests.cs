/*
 * Pins how curves evaluate between and beyond their keys in the three interpolation modes, and how
 * smoothed, empty and single-key curves answer.
 */
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// The smooth rows follow 3t² - 2t³ between flat keys: at 0.25 that is 0.15625, times the rise
    /// of 10 gives 1.5625. A constant curve changes value exactly on the key, so 0.99 still gives 0
    /// and 1 gives 10.
    /// </summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, -1f, 0f)]
    [InlineData(CurveInterpolation.Linear, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, 1.5f, 7.5f)]
    [InlineData(CurveInterpolation.Linear, 3f, 5f)]
    [InlineData(CurveInterpolation.Constant, 0.99f, 0f)]
    [InlineData(CurveInterpolation.Constant, 1f, 10f)]
    [InlineData(CurveInterpolation.Constant, 1.5f, 10f)]
    [InlineData(CurveInterpolation.Smooth, 0.5f, 5f)]     // flat tangents: symmetric ease
    [InlineData(CurveInterpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(CurveInterpolation.Smooth, 2f, 5f)]
    public void EvaluatesBetweenKeysAndHoldsBeyondThem(CurveInterpolation mode, float t, float expected)
    {
        // Keys given out of order are sorted.
        var c = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0), new Keyframe(2, 5)) { interpolation = mode };
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void SmoothTangentsFollowTheNeighboursAndEmptyCurvesAnswerZero()
    {
        var c = AnimationCurve.Smooth(new Keyframe(0, 0), new Keyframe(1, 1), new Keyframe(2, 2));
        // A straight run of keys stays straight when smoothed.
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        // The last segment is checked too, since the end keys have a neighbour on one side only.
        Assert.Equal(1.75f, c.Evaluate(1.75f), 4);
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        var single = new AnimationCurve(new Keyframe(4, 7));
        // A single key answers with its value at times far before it.
        Assert.Equal(7f, single.Evaluate(-100f));
        Assert.Equal(2f, c.duration);
    }
}
