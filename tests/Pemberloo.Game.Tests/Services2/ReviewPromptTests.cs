/*
 * Runs the real map scene through MapRig and checks when the review prompt opens, how an answer is
 * remembered, and which map buttons request an interstitial. The rig is built from the stage
 * levels, and by the time it is ready the map has already decided about the prompt. Later visits
 * are made by loading the scene again on the same host, so the log and the save span all visits of
 * a test. The ad tests set FlagInterstitial directly instead of waiting for the timer.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.Services;
using Pemberloo.Game.Tests.WorldMap;
using Pemberloo.Game.Ui;
using Pemberloo.Platform.Ads;
using Pemberloo.Platform.Review;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.Services2;

/// <summary>The world map's review prompt and the interstitial hook on its buttons, in the real map scene.</summary>
public sealed class ReviewPromptTests
{
    /// <summary>
    /// Looked up at each use and not stored, because loading the map again replaces the scene's
    /// objects.
    /// </summary>
    private static GameObject Prompt => UIManager.Instance!.ReviewPanel!;

    private static void VisitMapAgain(MapRig rig)
    {
        SceneManager.LoadScene(StageSelectScene.SceneName);
        rig.Host.Step(3);
    }

    /// <summary>
    /// The rule counts the stages at level 2 or higher and needs three of them. The last row has 3,
    /// 2 and 3 in separate places, which makes three; the first has only two, and six stages at
    /// level 1 count for nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2, 1, 0, 0, 0, 0, 0, 0, 0 }, false)] // two stages at level 2
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 0, 0, 0, 0 }, false)] // many stages, none at level 2
    [InlineData(new[] { 2, 3, 2, 0, 0, 0, 0, 0, 0, 0 }, true)]
    [InlineData(new[] { 3, 0, 0, 1, 2, 0, 3, 0, 0, 0 }, true)]  // the third need not follow the others
    public void ThePromptOpensOnTheMapOnceAThirdStageIsClearedAtLevelTwoOrMore(int[] progress, bool shown)
    {
        using var rig = new MapRig(progress);
        Assert.Equal(shown, Prompt.activeSelf);
        Assert.Equal(shown ? 1 : 0, rig.Host.Log.Count("Review prompt shown."));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EitherAnswerHidesThePromptIsKeptInTheSaveAndThePromptNeverOpensAgain(bool yes)
    {
        using var rig = new MapRig([2, 2, 2, 0, 0, 0, 0, 0, 0, 0]);
        var panel = Prompt.GetComponent<ReviewPanel>()!;
        Assert.True(Prompt.activeSelf);
        (yes ? panel.yesBtn! : panel.noBtn!).onClick.Invoke();
        Assert.False(Prompt.activeSelf);
        // Both answers set the same key, so the save records that the player answered and not
        // which answer was given.
        Assert.True(rig.Save.Load<bool>(ReviewPrompt.AnsweredKey));

        if (yes)
        {
            // The store's dialog comes up; its outcome is recorded in review.json.
            var reviewed = false;
            // The dialog takes some frames to appear. The loop tries for up to 60 steps and stops
            // at the first successful press, so the dialog is answered once.
            for (var i = 0; i < 60 && !reviewed; i++)
            {
                rig.Host.Step();
                reviewed = SystemScreens.Find(ReviewManager.ScreenKind) is { } dialog && dialog.Press(ReviewManager.NotNowLabel);
            }
            Assert.True(reviewed);
            rig.Host.Step(2);
            Assert.Equal(1, ReviewService.Stored().Launches);
            Assert.Contains("\"launches\": 1", File.ReadAllText(Path.Combine(SaveStore.DataFolder, ReviewService.FileName)), StringComparison.OrdinalIgnoreCase);
        }
        else
        {
            // Thirty steps leave time for a dialog that should not come, so its absence means
            // something.
            rig.Host.Step(30);
            Assert.Null(SystemScreens.Find(ReviewManager.ScreenKind));
        }

        VisitMapAgain(rig);
        Assert.False(Prompt.activeSelf);
        // Still the single line from the first visit, as the log runs on across the scene change.
        Assert.Equal(1, rig.Host.Log.Count("Review prompt shown."));
    }

    [Fact]
    public void AnUnansweredPromptOpensAgainOnTheNextVisit()
    {
        using var rig = new MapRig([2, 2, 2, 0, 0, 0, 0, 0, 0, 0]);
        VisitMapAgain(rig);
        Assert.True(Prompt.activeSelf);
        // Showing the prompt stores nothing. Only an answer ends it, so each visit without one
        // adds another line.
        Assert.Equal(2, rig.Host.Log.Count("Review prompt shown."));
    }

    [Fact]
    public void OrdinaryMapButtonsRequestInterstitialsWithinTheTimerWhileClosingAndAdButtonsNeverDo()
    {
        // A single stage at level 1 keeps the review prompt closed, so it cannot get in the way of
        // the buttons.
        using var rig = new MapRig([1, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        var ads = ADMob.Instance!;
        Assert.True(rig.RunUntil(() => ads.HasLoaded(ADMob.AdType.Interstitial), 5f));
        int Shown() => rig.Host.Log.Count("Showing interstitial ad.");
        int Refused() => rig.Host.Log.Count("Interstitial ad is not ready yet.");

        var buttons = Pemberloo.Engine.Object.FindObjectsOfType<Button>(includeInactive: true);
        var close = buttons.First(b => b.gameObject.name == "CloseButton");
        var reward = buttons.First(b => b.gameObject.CompareTag(AddAdToAllButtons.ExemptTag));
        var arrow = rig.Set.moveNextBtn!;

        // Inside the play-time timer the request is made and refused.
        arrow.onClick.Invoke();
        // The pairs hold ads shown first and requests refused second, so (0, 1) is one request
        // turned down by the timer.
        Assert.Equal((0, 1), (Shown(), Refused()));

        ads.FlagInterstitial = true; // the timer has run out
        close.onClick.Invoke();
        reward.onClick.Invoke();
        // With the flag up and an ad loaded, any request would have shown an ad. Unchanged counts
        // therefore mean that these two buttons made no request at all.
        Assert.Equal((0, 1), (Shown(), Refused()));
        Assert.Null(SystemScreens.Find("ad"));

        arrow.onClick.Invoke();
        Assert.Equal((1, 1), (Shown(), Refused()));
        rig.Host.Step();
        var screen = Assert.IsType<AdScreen>(SystemScreens.Find("ad"));
        screen.Close();
        // The next ad must be loaded before the last press; otherwise the refusal could come from
        // a missing ad and not from the restarted timer.
        Assert.True(rig.RunUntil(() => ads.HasLoaded(ADMob.AdType.Interstitial), 3f));

        // A shown ad restarts the timer: the next ordinary press comes too early.
        arrow.onClick.Invoke();
        Assert.Equal((1, 2), (Shown(), Refused()));
        Assert.False(ads.FlagInterstitial);
    }
    [Fact]
    public void PageTurnsAndOtherButtonsInsideTheBooksNeverRequestInterstitialsButOpeningABookDoes()
    {
        using var rig = new MapRig([1, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        var ads = ADMob.Instance!;
        Assert.True(rig.RunUntil(() => ads.HasLoaded(ADMob.AdType.Interstitial), 5f));
        // A request leaves one of these two lines whether it is granted or refused, so a sum of
        // zero means that none was made.
        int Requests() => rig.Host.Log.Count("Showing interstitial ad.") + rig.Host.Log.Count("Interstitial ad is not ready yet.");
        ads.FlagInterstitial = true;

        var buttons = Pemberloo.Engine.Object.FindObjectsOfType<Button>(includeInactive: true);
        var inBooks = buttons.Where(b => b.gameObject.name is "PrevButton" or "NextButton" && b.transform.root.gameObject.name == "BookCanvas").ToList();
        Assert.Equal(4, inBooks.Count); // both arrows of both books
        var hub = UIManager.Instance!;
        var thumbnail = hub.collection!.GetComponent<Pemberloo.Game.Rewards.CollectionTest>()!.buttons[0].GetComponent<Button>()!;
        foreach (var b in inBooks.Append(thumbnail)) b.onClick.Invoke();
        Assert.Equal(0, Requests());

        // The contrast to the presses above: under the same flag and with the same loaded ad,
        // opening the book does show one, so the earlier zero was not due to an ad that could not
        // be shown.
        hub.CollectionButton!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(1, rig.Host.Log.Count("Showing interstitial ad."));
    }
}
