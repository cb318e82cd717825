/*
 * Plays stage 0 to its end on autoplay in a simulated host, then checks that an ending panel
 * opened and the card finished at level 2 or 3.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Tests.Runner;

public class CourseRunTests
{
    [Fact]
    public void AutoplayFinishesTheCourseAndOpensTheEndingPanel()
    {
        using var f = new CourseFixture(stage: 0, autoplay: true);
        var gm = GameManager.Instance!;
        Assert.NotNull(gm.CurrentMap);
        var opened = f.Host.RunUntil(() => UIManager.Instance?.EngindUI is { activeInHierarchy: true } || UIManager.Instance?.EndingUITwo is { activeInHierarchy: true }, 60f);
        var errors = f.Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Take(5).ToList();
        // The message is built even when the assertion holds, so player, follower and spline must
        // exist here in either case.
        Assert.True(opened, $"no ending panel; level {gm.currentLevel}, gems {gm.gemCount}, distance {gm.player!.follower!.distance}/{gm.spline!.Length}; errors: {string.Join(" | ", errors)}");
        Assert.InRange(gm.currentLevel, 2, 3);
    }
}
