/*
 * Opens the stage-end panel on the real course scene and follows its ways out: Continue, the
 * rewarded epic card and the rewarded restart. Progress prepares the save, Open sets the level
 * reached and activates the matching panel, and each test then calls the panel's methods. Results
 * are checked twice, in StageDataManager's lists and in the save, because the exits differ in what
 * they write. Ads run on a simulated service configured by a string, so frames must pass before an
 * ad is loaded, shown or closed.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Common;
using Pemberloo.Game.Content;
using Pemberloo.Game.Rewards;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Services;
using Pemberloo.Game.Tests.Runner;
using Pemberloo.Game.Ui;
using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.Rewards;

/// <summary>The stage-end panel on the real course scene: its dressing, continue, the rewarded epic card and restart.</summary>
public class EndingPanelTests
{
    /// <summary>
    /// Index of the played stage in the seeded lists. It has a neighbour on both sides, so a write
    /// to the wrong entry can be noticed.
    /// </summary>
    private const int Stage = 1;

    /// <summary>Every stage at progress 0 with four zero flags, except the played stage's given values.</summary>
    private static Action<SaveStore> Progress(int progress, int[] flags, Action<SaveStore>? more = null) => s =>
    {
        // The lists get one entry per catalogue stage, so that each stage index is valid in them.
        var n = Catalogue.Stages.Count;
        s.Save("StageImageProcess", Enumerable.Range(0, n).Select(i => i == Stage ? progress : 0).ToList());
        // ToList gives the save its own copy of the flags, so the theory's array is not shared
        // with the stored object.
        s.Save("StageImageGained", Enumerable.Range(0, n).Select(i => new ImageGained { imageGainedList = i == Stage ? flags.ToList() : [0, 0, 0, 0] }).ToList());
        // Starts as true so that the tests can tell the exits apart: Continue must clear it and
        // the epic card must leave it.
        s.Save("isCardPackOpened", true);
        // Runs last, so a caller can add keys or overwrite those seeded above.
        more?.Invoke(s);
    };

    /// <summary>The course with the card held still, and the ending panel of <paramref name="level"/> opened.</summary>
    private static (CourseFixture f, EndingUI panel) Open(int level, string ads = "latency=0.05", Action<SaveStore>? seed = null)
    {
        var f = new CourseFixture(stage: Stage, ads: ads, seed: seed);
        var gm = GameManager.Instance!;
        gm.player!.Move_End();
        gm.isActualImage = true;
        // Must be set before the panel is activated: the panel dresses itself for this level as it
        // opens, and the tests read its pictures without stepping a frame.
        gm.currentLevel = level;
        var hub = UIManager.Instance!;
        // Two panel objects carry the same EndingUI component: levels 2 and 3 open EngindUI,
        // levels 0 and 1 open EndingUITwo.
        var panel = level >= 2 ? hub.EngindUI! : hub.EndingUITwo!;
        panel.SetActive(true);
        return (f, panel.GetComponent<EndingUI>()!);
    }

    /// <summary>
    /// Reads the save and not StageDataManager, so a change made only in memory does not show here.
    /// </summary>
    private static List<int> StoredFlags(SaveStore s) => s.Load<List<ImageGained>>("StageImageGained")[Stage].imageGainedList;

    /// <summary>
    /// The frame index is the level but at least 2: levels 0 and 1 give frame 2, level 3 gives
    /// frame 3. The illustration stays at index 2 in each row, even for level 3.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void ThePanelShowsTheLevelTwoIllustrationInTheFrameOfTheLevelReached(int level, int frame)
    {
        var (f, panel) = Open(level);
        // The fixture arrives inside a tuple, which a using declaration cannot own, so this second
        // variable is what disposes it.
        using var _ = f;
        var gm = GameManager.Instance!;
        var picture = panel.rewardImg!.GetComponent<RawImage>()!;
        Assert.Same(picture, panel.img);
        Assert.Same(StageDataManager.instance!.stageDataList[Stage].girlIllust[2].texture, picture.texture);
        var frameImage = panel.frameImg!.GetComponent<RawImage>()!;
        Assert.True(frameImage.enabled);
        Assert.Same(gm.cardManager!.frameTexture[frame], frameImage.texture);
    }

    [Fact]
    public void TheNoThanksButtonIsHiddenForTwoRealSecondsEvenWithTheGameStopped()
    {
        var (f, panel) = Open(2);
        using var _ = f;
        Assert.False(panel.noThanksBtn!.activeSelf);
        // With scaled time stopped, only a delay counted in real time can end. The button must
        // still be hidden at 1.9 seconds and be visible at 2.1.
        Time.timeScale = 0f;
        f.Host.StepSeconds(1.9f);
        Assert.False(panel.noThanksBtn.activeSelf);
        f.Host.StepSeconds(0.2f);
        Assert.True(panel.noThanksBtn.activeSelf);
    }

    [Fact]
    public void ACompletePanelLeavesItsNoThanksButtonAlone()
    {
        // Builds the fixture without Open, because isComplete has to be set before the panel is
        // activated.
        using var f = new CourseFixture(stage: Stage);
        var hub = UIManager.Instance!;
        var panel = hub.EngindUI!.GetComponent<EndingUI>()!;
        panel.isComplete = true;
        foreach (var shown in new[] { true, false })
        {
            // Switching the panel off and on makes a fresh opening, with the button's state set in
            // between. After 2.5 seconds, beyond the usual delay, a shown button must still be
            // shown and a hidden one still hidden.
            hub.EngindUI.SetActive(false);
            panel.noThanksBtn!.SetActive(shown);
            hub.EngindUI.SetActive(true);
            f.Host.StepSeconds(2.5f);
            Assert.Equal(shown, panel.noThanksBtn.activeSelf);
        }
    }

    /// <summary>
    /// Continue keeps the higher of old progress and level, and sets the flags from 0 up to the
    /// level while leaving the others. Level 1 on progress 2 with flags 0,0,1,0 gives progress 2
    /// and flags 1,1,1,0. A flag 3 that is already set lifts the recorded level to 3 first, so
    /// level 0 then ends with progress 3 and all four flags.
    /// </summary>
    [Theory]
    // level reached, progress before, flags before → progress after, flags after, level recorded
    [InlineData(2, 0, new[] { 0, 0, 0, 0 }, 2, new[] { 1, 1, 1, 0 }, 2)]
    [InlineData(1, 2, new[] { 0, 0, 1, 0 }, 2, new[] { 1, 1, 1, 0 }, 1)] // progress never falls
    [InlineData(1, 2, new[] { 0, 0, 0, 0 }, 2, new[] { 1, 1, 0, 0 }, 1)]
    [InlineData(0, 0, new[] { 0, 0, 0, 1 }, 3, new[] { 1, 1, 1, 1 }, 3)] // the special illustration was unlocked in the book
    [InlineData(3, 0, new[] { 0, 0, 0, 0 }, 3, new[] { 1, 1, 1, 1 }, 3)]
    [InlineData(0, 1, new[] { 0, 0, 0, 0 }, 1, new[] { 1, 0, 0, 0 }, 0)]
    public void ContinueRecordsTheLevelSavesFourKeysAndReturnsToTheWorldMapAskingForAnInterstitial(
        int level, int progress, int[] flags, int progressAfter, int[] flagsAfter, int levelAfter)
    {
        var (f, panel) = Open(level, seed: Progress(progress, flags, s => s.Save("StageNum", 0)));
        using var _ = f;
        var gm = GameManager.Instance!;
        // This value and the card amounts below are changed in memory only, so finding them in the
        // save afterwards proves that Continue wrote them.
        gm.TmpStageNum = 6;
        gm.cardManager!.cardDBs[0].currentCardAmount = [4, 3, 2, 1];
        var data = StageDataManager.instance!;

        panel.Continue();

        Assert.Equal(levelAfter, gm.currentLevel);
        Assert.Equal(progressAfter, data.stageImageProcess[Stage]);
        Assert.Equal(flagsAfter, data.stageImageGained[Stage].imageGainedList);
        var s = f.Save;
        Assert.Equal(progressAfter, s.Load<List<int>>("StageImageProcess")[Stage]);
        Assert.Equal(flagsAfter, StoredFlags(s));
        Assert.Equal(6, s.Load<int>("TmpStageNum"));
        Assert.Equal([4, 3, 2, 1], s.Load<List<CardDB>>("CardDB")[0].currentCardAmount);
        Assert.False(s.Load<bool>("isCardPackOpened"));
        // The next stage must stay at 0: finishing a stage records nothing for its neighbour.
        Assert.Equal(0, s.Load<List<int>>("StageImageProcess")[Stage + 1]);
        // Checked before any frame is stepped: the request for an interstitial is made within
        // Continue itself, and the scene changes on the following step. The panel must leave even
        // though no ad is ready.
        Assert.True(f.Host.Log.Contains("Interstitial ad is not ready yet."));

        f.Host.Step();
        Assert.Equal("StageSelectScene", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void ContinueAfterTwentySecondsOfPlayShowsTheInterstitialOverTheWorldMap()
    {
        var (f, panel) = Open(2);
        using var _ = f;
        var ads = ADMob.Instance!;
        // Puts the play clock just short of twenty seconds, so the wait of up to two seconds
        // crosses the limit without playing it out. The ad must also have loaded, hence both
        // conditions.
        ads.elapsedTime = 19.9f;
        Assert.True(f.RunUntil(() => ads.FlagInterstitial && ads.HasLoaded(ADMob.AdType.Interstitial), 2f));
        panel.Continue();
        Assert.True(f.Host.Log.Contains("Showing interstitial ad."));
        f.Run(0.1f);
        Assert.Equal("StageSelectScene", SceneManager.GetActiveScene().name);
        // The ad was requested on the course but must outlive the scene change and lie over the
        // map.
        Assert.NotNull(SystemScreens.Find("ad"));
        Assert.True(ads.isADShowing);
    }

    /// <summary>
    /// Unlike Continue, a set flag 3 does not raise the progress to 3: progress 1 with flags
    /// 0,0,0,1 becomes 2 with all flags set. The card level makes no difference to the result.
    /// </summary>
    [Theory]
    // card level, stage progress and flags before → progress and flags after: raised to at least 2 and
    // flags 0..2, never lowered; a progress of 3 and its flag are kept
    [InlineData(0, 0, new[] { 0, 0, 0, 0 }, 2, new[] { 1, 1, 1, 0 })]
    [InlineData(1, 1, new[] { 0, 0, 0, 1 }, 2, new[] { 1, 1, 1, 1 })]
    [InlineData(2, 3, new[] { 1, 1, 1, 1 }, 3, new[] { 1, 1, 1, 1 })]
    [InlineData(2, 2, new[] { 1, 0, 1, 0 }, 2, new[] { 1, 1, 1, 0 })]
    [InlineData(3, 3, new[] { 1, 1, 1, 1 }, 3, new[] { 1, 1, 1, 1 })]
    public void TheRewardedEpicCardRaisesProgressAndFlagsWithoutLoweringAnyAndReturnsToTheWorldMap(int level, int progress, int[] flags, int progressAfter, int[] flagsAfter)
    {
        var (f, panel) = Open(level, ads: "latency=0.05,autoclose=watch", seed: Progress(progress, flags));
        using var _ = f;
        // The reward can come only from a loaded ad, so the request waits until one is there.
        Assert.True(f.RunUntil(() => ADMob.Instance!.HasLoaded(ADMob.AdType.Rewarded), 2f));

        panel.RequestEpicCard();
        f.Run(0.2f);
        Assert.NotNull(SystemScreens.Find("ad"));
        Assert.True(f.RunUntil(() => SceneManager.GetActiveScene().name == "StageSelectScene", 25f), "the reward never came");

        var s = f.Save;
        Assert.Equal(progressAfter, s.Load<List<int>>("StageImageProcess")[Stage]);
        Assert.Equal(flagsAfter, StoredFlags(s));
        Assert.False(s.KeyExists("TmpStageNum")); // nothing else is saved
        // Still true as seeded, where Continue would have cleared it. Together with the missing
        // TmpStageNum this shows that the reward does not pass through Continue's saving.
        Assert.True(s.Load<bool>("isCardPackOpened"));
        // Neither message may appear: a player who has just watched a rewarded ad is not asked to
        // sit through an interstitial as well.
        Assert.False(f.Host.Log.Contains("Interstitial ad is not ready yet."));
        Assert.False(f.Host.Log.Contains("Showing interstitial ad."));
    }

    [Theory]
    // card level and the stage's flag 3 → whether the level-2 panel offers the epic card
    [InlineData(2, 0, true)]
    [InlineData(3, 0, false)] // the special illustration won on the course: continue records level 3
    [InlineData(2, 1, false)] // already unlocked in the book: continue records level 3 too
    public void TheEpicCardIsOfferedOnlyWhereItAddsSomething(int level, int flag3, bool offered)
    {
        var (f, panel) = Open(level, seed: Progress(flag3 == 1 ? 1 : 0, [0, 0, 0, flag3]));
        using var _ = f;
        Assert.NotNull(panel.epicCardBtn);
        Assert.Equal(offered, panel.epicCardBtn!.activeSelf);
        // The search includes inactive objects, since the button is hidden in two of the three
        // rows and its label is checked in all of them.
        Assert.Equal("Epic Card  ▶ AD", panel.epicCardBtn.GetComponentInChildren<TextLabel>(true)!.text);
    }

    [Theory]
    [InlineData("fail=nofill,latency=0.05")] // no ad loaded: the load-failed notice
    [InlineData("latency=0.05,autoclose=off")] // an ad closed before its reward
    public void WithoutARewardTheEpicCardChangesNothingAndThePanelStays(string ads)
    {
        var (f, panel) = Open(2, ads: ads, seed: Progress(1, [1, 0, 0, 0]));
        using var _ = f;
        f.Run(0.5f);
        // Read before the request, because it tells the two rows apart: with no fill it is false
        // and the notice is expected, otherwise an ad opens and has to be closed by hand.
        var loaded = ADMob.Instance!.HasLoaded(ADMob.AdType.Rewarded);

        panel.RequestEpicCard();
        f.Run(0.1f);
        if (loaded)
        {
            var screen = SystemScreens.Find("ad")!;
            // One second of watching is too short for the reward, so Close ends the ad unrewarded.
            f.Run(1f);
            Assert.True(screen.Press("Close"));
        }
        else Assert.True(CourseRig.LoadFailedNotice() is { activeSelf: true });
        // Leaves time for a late reward or scene change to show itself, and for the load-failed
        // notice to disappear, which is checked at the end.
        f.Run(3f);

        Assert.Equal("GameScene", SceneManager.GetActiveScene().name);
        Assert.True(panel.gameObject.activeInHierarchy);
        var data = StageDataManager.instance!;
        Assert.Equal(1, data.stageImageProcess[Stage]);
        Assert.Equal([1, 0, 0, 0], data.stageImageGained[Stage].imageGainedList);
        Assert.Equal(1, f.Save.Load<List<int>>("StageImageProcess")[Stage]);
        Assert.Equal([1, 0, 0, 0], StoredFlags(f.Save));
        if (!loaded) Assert.False(CourseRig.LoadFailedNotice()!.activeSelf);
    }

    [Fact]
    public void TheRewardedRestartClearsTheFlagsInMemoryOnlyAndPlaysTheStageAgainFromLevelZero()
    {
        var (f, panel) = Open(1, ads: "latency=0.05,autoclose=watch", seed: Progress(2, [1, 1, 0, 0]));
        using var _ = f;
        // Kept because the restart loads the scene again and replaces both singletons. The old
        // objects are where the clearing can still be seen.
        var oldCourse = GameManager.Instance!;
        var oldData = StageDataManager.instance!;
        Assert.True(f.RunUntil(() => ADMob.Instance!.HasLoaded(ADMob.AdType.Rewarded), 2f));

        panel.restart();
        // Compares by reference, since the new manager is another object of the same type. The
        // null pattern skips frames in which no manager exists.
        Assert.True(f.RunUntil(() => GameManager.Instance is { } gm && !ReferenceEquals(gm, oldCourse), 25f), "the course was not restarted");

        Assert.True(f.Host.Log.Contains("isrestart"));
        Assert.True(f.Host.Log.Contains("Stage : " + oldCourse.StageNum));
        Assert.Equal(0, oldCourse.currentLevel);
        Assert.Equal([0, 0, 0, 0], oldData.stageImageGained[Stage].imageGainedList);
        Assert.Equal([1, 1, 0, 0], StoredFlags(f.Save)); // not saved
        f.Host.Step(2);
        Assert.Equal("GameScene", SceneManager.GetActiveScene().name);
        Assert.Equal(0, GameManager.Instance!.currentLevel);
        // The new scene reads the flags from the save, so the clearing in memory is gone and the
        // player keeps the illustrations already gained, along with progress 2.
        Assert.Equal([1, 1, 0, 0], StageDataManager.instance!.stageImageGained[Stage].imageGainedList);
        Assert.Equal(2, StageDataManager.instance.stageImageProcess[Stage]);
        Assert.Equal(Stage, StageStartManager.instance!.stageIdx);
    }
}
