using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Tests.Runner;

/// <summary>The real course scene: which map a stage gets, the wrapped map's gate switch, and the finish sequence.</summary>
public class FinishTests
{
    private static Transform? FindUnder(Transform root, string name)
    {
        if (root.gameObject.name == name) return root;
        for (var i = 0; i < root.childCount; i++)
            if (FindUnder(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    [Theory]
    // stage index, maps kept in the list (0: all ten), map used, the wrapped map's gate switch
    [InlineData(0, 0, 0, false)]
    [InlineData(1, 0, 1, false)]
    [InlineData(9, 0, 9, false)]
    [InlineData(0, 3, 0, false)]
    [InlineData(3, 3, 0, true)]
    [InlineData(6, 3, 0, true)]
    [InlineData(7, 3, 1, false)]
    [InlineData(5, 5, 0, true)]
    public void TheStageChoosesItsMapModuloTheMapCountAndAWrappedMapSwapsItsSpecialGate(int stage, int keep, int map, bool switched)
    {
        MapSpawner? spawner = null;
        using var f = new CourseFixture(stage: stage, beforeStart: () =>
        {
            spawner = Pemberloo.Engine.Object.FindObjectOfType<MapSpawner>()!;
            Assert.Equal(10, spawner.Maps.Count); // one course per stage
            if (keep > 0) spawner.Maps.RemoveRange(keep, spawner.Maps.Count - keep);
        });
        var gm = GameManager.Instance!;
        Assert.NotNull(gm.CurrentMap);
        Assert.StartsWith(spawner!.Maps[map].name, gm.CurrentMap!.name, StringComparison.Ordinal);
        Assert.Same(gm.CurrentMap.GetComponent<CoursePath>(), gm.spline);
        f.Host.Step(3);
        Assert.Same(gm.spline, gm.player!.follower!.spline); // bound at the next physics step

        var still = FindUnder(gm.CurrentMap.transform, "GateRewardMoving2")!;
        var movingParent = FindUnder(gm.CurrentMap.transform, "GateRewardMovingParent")!;
        Assert.Equal(!switched, still.gameObject.activeSelf);
        Assert.Equal(switched, movingParent.GetChild(0).gameObject.activeSelf);
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    // card level at the finish, the panel that opens
    [InlineData(3, "EngindUI")]
    [InlineData(2, "EngindUI")]
    [InlineData(1, "EndingUITwo")]
    [InlineData(0, "EndingUITwo")]
    public void TheFinishStopsAndPosesTheCardAndOpensThePanelOfItsLevelThreeRealSecondsLater(int level, string panelName)
    {
        using var f = new CourseFixture(stage: 1);
        var gm = GameManager.Instance!;
        var hub = UIManager.Instance!;
        var p = gm.player!;
        var follower = p.follower!;
        var final = gm.CurrentMap!.GetComponentInChildren<Final>()!;

        // Skip to just before the finish with the level fixed (the special illustration stops the level rule).
        gm.isActualImage = true;
        gm.currentLevel = level;
        follower.SetDistance(gm.spline!.GetClosestDistance(final.transform.position) - 30f);
        f.Host.Step();
        Assert.True(f.Host.RunUntil(() => !p.IsStart, 3f), "the card never reached the finish");

        // Contact: applause, stopped, camera detached at the camera pose, card at the player pose, confetti.
        Assert.False(follower.follow);
        Assert.Same(p.ClapSound, p.audio!.clip);
        Assert.True(p.audio.isPlaying);
        Assert.Null(p.mainCamera!.transform.parent);
        Assert.True(Vector3.Distance(final.camerapos!.position, p.mainCamera.transform.position) < 1e-3f);
        Assert.True(Quaternion.Dot(final.camerapos.rotation, p.mainCamera.transform.rotation) > 0.9999f);
        Assert.True(Vector3.Distance(final.playerpos!.position, p.transform.position) < 1e-3f);
        Assert.True(Quaternion.Dot(final.playerpos.rotation, p.transform.rotation) > 0.9999f);
        Assert.True(p.anim!.GetBool("Final"));
        Assert.All(final.confetties, c => Assert.True(c.gameObject.activeSelf));
        Assert.Equal(1, f.Host.Log.Count($"Stage 2 finished at level {level}."));

        // The 3 s are real time: they pass with the game's time stopped.
        Time.timeScale = 0f;
        var standing = p.transform.position;
        f.Host.StepSeconds(2.9f);
        Assert.False(hub.EngindUI!.activeSelf);
        Assert.False(hub.EndingUITwo!.activeSelf);
        f.Host.StepSeconds(0.2f);
        var panel = panelName == "EngindUI" ? hub.EngindUI : hub.EndingUITwo;
        var other = panelName == "EngindUI" ? hub.EndingUITwo : hub.EngindUI;
        Assert.True(panel.activeSelf);
        Assert.False(other.activeSelf);
        Assert.Equal(level, gm.currentLevel);

        Time.timeScale = 1f;
        f.Host.StepSeconds(1f);
        Assert.Equal(standing, p.transform.position); // the card stays stopped
        Assert.Single(f.Host.Log.Messages, m => m.Contains(" finished at level ", StringComparison.Ordinal));
    }

    [Theory]
    // gems the run holds at the finish, gems banked (one per ten, rounded down)
    [InlineData(230, 23)]
    [InlineData(19, 1)]
    [InlineData(9, 0)]
    [InlineData(-20, 0)]
    public void TheFinishBanksTheRunsGemsIntoTheSavedBalanceOnceAndTheEndingPanelSaysHowMany(int runGems, int banked)
    {
        using var f = new CourseFixture(stage: 0, seed: s => s.Save("gems", 7));
        var gm = GameManager.Instance!;
        var hub = UIManager.Instance!;
        var p = gm.player!;
        var final = gm.CurrentMap!.GetComponentInChildren<Final>()!;
        Assert.Equal(7, gm.gems);

        gm.isActualImage = true; // keeps the level rule from turning the gems into levels
        gm.currentLevel = 2;
        gm.gemCount = runGems;
        p.follower!.SetDistance(gm.spline!.GetClosestDistance(final.transform.position) - 30f);
        Assert.True(f.RunUntil(() => !p.IsStart, 3f), "the card never reached the finish");
        Assert.Equal(7 + banked, f.Save.Load<int>("gems"));

        // The card entering the line again banks nothing more.
        final.StartCoroutine(final.Ending(p.transform.GetChild(1).GetComponent<BoxCollider>()!));
        Assert.True(f.RunUntil(() => hub.EngindUI!.activeSelf, 4f));
        Assert.Equal(7 + banked, f.Save.Load<int>("gems"));
        Assert.Equal(7 + banked, gm.gems);

        var label = hub.EngindUI!.GetComponentsInChildren<TextLabel>(includeInactive: true).Single(t => t.gameObject.name == "GemsEarned");
        Assert.Equal(banked > 0, label.gameObject.activeInHierarchy);
        if (banked > 0) Assert.Equal($"+{banked} gems", label.text);
    }
}
