using Pemberloo.Engine;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Tests.Runner;

/// <summary>
/// Each stage's course played headless through the real input by the autoplayer: the best line wins
/// the special illustration, the worst line ends low, and no course runs longer than 40 seconds.
/// </summary>
public class CourseLineTests
{
    private sealed record Run(float Seconds, int Level, bool SpecialTaken, int LevelBeforeSpecial, string? Panel, List<string> PanelTexts, string Log);

    /// <param name="mode">The autoplayer's line; none: nobody steers at all.</param>
    private static Run Play(int stage, AutoPlayMode? mode, int launchSeed = 1)
    {
        using var f = new CourseFixture(stage: stage, autoplay: mode is not null, launchSeed: launchSeed);
        if (mode is { } line) AutoPlayer.Instance!.mode = line;
        var gm = GameManager.Instance!;
        var hub = UIManager.Instance!;
        var player = gm.player!;
        var start = Time.time;
        var levelBeforeSpecial = 0;
        var finished = f.RunUntil(() =>
        {
            if (!gm.isActualImage) levelBeforeSpecial = Math.Max(levelBeforeSpecial, gm.currentLevel);
            // An idle card that takes the special gate has failed already; its ad would wait for a close.
            return !player.IsStart || (mode is null && gm.isActualImage);
        }, 45f + 20f); // the game stands still while the special gate's rewarded ad is watched to its end
        Assert.True(finished, $"stage {stage + 1} ({mode}): the card never reached the finish; distance {player.follower!.distance:0}");
        var seconds = Time.time - start;
        f.RunUntil(() => hub.EngindUI!.activeSelf || hub.EndingUITwo!.activeSelf, 4f);
        var panel = hub.EngindUI!.activeSelf ? hub.EngindUI : hub.EndingUITwo!.activeSelf ? hub.EndingUITwo : null;
        var errors = string.Join(" | ", f.Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Take(3));
        var texts = panel is null ? [] : panel.GetComponentsInChildren<TextLabel>().Select(t => t.text).ToList();
        return new Run(seconds, gm.currentLevel, gm.isActualImage, levelBeforeSpecial, panel?.name, texts, errors);
    }

    public static TheoryData<int> Stages() => new(Enumerable.Range(0, 10));

    [Theory]
    [MemberData(nameof(Stages))]
    public void TheBestLineWinsTheSpecialIllustrationAndTheWorstEndsLowWithinFortySeconds(int stage)
    {
        var best = Play(stage, AutoPlayMode.Best);
        Assert.True(best.SpecialTaken, $"stage {stage + 1}: the best line missed the special gate");
        Assert.Equal(3, best.Level);
        Assert.Equal(2, best.LevelBeforeSpecial); // the gems alone already give the top level
        Assert.Equal("EngindUI", best.Panel);
        Assert.InRange(best.Seconds, 25f, 40f);
        Assert.Equal("", best.Log);

        var worst = Play(stage, AutoPlayMode.Worst);
        Assert.False(worst.SpecialTaken, $"stage {stage + 1}: the worst line took the special gate");
        Assert.InRange(worst.Level, 0, 1);
        Assert.Equal("EndingUITwo", worst.Panel);
        Assert.Contains("NICE TRY!", worst.PanelTexts);
        Assert.InRange(worst.Seconds, 25f, 40f);
        Assert.Equal("", worst.Log);
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void ACardNobodySteersMissesTheSpecialGateAndEndsBelowLevelThree(int stage)
    {
        var idle = Play(stage, null);
        Assert.False(idle.SpecialTaken, $"stage {stage + 1}: the card ran into the special gate by itself");
        Assert.InRange(idle.Level, 0, 2);
        Assert.Equal("", idle.Log);
    }
}
