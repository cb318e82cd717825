/*
 * Checks how the autoplayer reads its mode from text and how the launch seed shapes its random
 * steering. Each steering trace comes from its own headless course on the first stage, sampled at
 * fixed intervals. The traces are then compared with each other and with the player's lateral
 * bounds.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Runner;

namespace Pemberloo.Game.Tests.Runner;

public class AutoPlayerModeTests
{
    /// <summary>
    /// Case and outer spaces are ignored, while null, empty or unknown text falls back to Best.
    /// </summary>
    [Theory]
    [InlineData(null, AutoPlayMode.Best)]
    [InlineData("", AutoPlayMode.Best)]
    [InlineData("best", AutoPlayMode.Best)]
    [InlineData("WORST", AutoPlayMode.Worst)]
    [InlineData(" random ", AutoPlayMode.Random)]
    [InlineData("sideways", AutoPlayMode.Best)]
    public void TheEnvironmentValueNamesTheMode(string? value, AutoPlayMode expected) =>
        Assert.Equal(expected, AutoPlayer.ParseMode(value));

    /// <summary>The card's lateral offset every half second of the first twelve seconds of stage 1, steered at random.</summary>
    private static List<float> RandomTrace(int launchSeed)
    {
        using var f = new CourseFixture(stage: 0, autoplay: true, launchSeed: launchSeed);
        AutoPlayer.Instance!.mode = AutoPlayMode.Random;
        var follower = GameManager.Instance!.player!.follower!;
        var trace = new List<float>();
        for (var i = 0; i < 24; i++)
        {
            f.Run(0.5f);
            trace.Add(MathF.Round(follower.motionOffset.X, 3));
        }
        return trace;
    }

    [Fact]
    public void TheRandomLineFollowsTheLaunchSeedAcrossTheWholeRoad()
    {
        // Seed 7 is played twice and must agree in all 24 rounded samples; seed 8 has to differ in
        // at least one.
        var a = RandomTrace(7);
        Assert.Equal(a, RandomTrace(7));
        Assert.NotEqual(a, RandomTrace(8));
        Assert.True(a.Min() < -6f && a.Max() > 6f, $"the random line stays near the middle: {string.Join(", ", a)}");
        Assert.All(a, x => Assert.InRange(x, Player.leftBound, Player.rightBound));
    }
}
