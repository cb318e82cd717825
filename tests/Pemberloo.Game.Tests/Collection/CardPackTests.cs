/*
 * Follows a card pack from the moment it is earned or bought to its last claim, in the course
 * scene. On one route the stage-end bar gains a third per showing, and once full it waits for the
 * panel's continue to open the pack; after that pack a second is offered for a rewarded ad, and
 * its last claim leads to the world map. On the other route the course's own button opens a pack
 * and then restarts the stage. Cards are drawn and saved when a pack opens, and the claims only
 * reveal them. The static shortcuts look up the current objects on each read, so tests keep a
 * local wherever they need the one from before a restart.
 */
using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Game.Common;
using Pemberloo.Game.Rewards;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Services;
using Pemberloo.Game.Tests.Runner;
using Pemberloo.Game.Ui;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.Collection;

/// <summary>The stage-end card-pack bar, the pack's draw and its staged reveal, on the real course scene.</summary>
public class CardPackTests
{
    /// <summary>The course with the card held still at its start.</summary>
    private static CourseFixture Course(Action<SaveStore>? seed = null, string ads = "latency=0.05", float frameSeconds = 1f / 60f)
    {
        var f = new CourseFixture(stage: 1, ads: ads, seed: seed, frameSeconds: frameSeconds);
        var gm = GameManager.Instance!;
        // Ends the card's movement first, so that the run does not go on while a test lets seconds
        // pass.
        gm.player!.Move_End();
        gm.isActualImage = true;
        gm.currentLevel = 2;
        return f;
    }

    /// <summary>
    /// Null gives no seed at all, so the key is missing from the save, which is a different case
    /// from a saved 0.
    /// </summary>
    private static Action<SaveStore>? Percentage(float? saved) => saved is { } p ? s => s.Save("Percentage", p) : null;

    private static UIManager Hub => UIManager.Instance!;
    private static GachaScript Gacha => Hub.GachaCanvas!.GetComponent<GachaScript>()!;
    private static CardPackPanel Bar => Hub.EngindUI!.GetComponentInChildren<CardPackPanel>(includeInactive: true)!;
    /// <summary>
    /// Sums each level of each character, so a pack adds exactly three even when it holds the same
    /// card twice.
    /// </summary>
    private static int OwnedTotal() => CardManager.Instance!.cardDBs.Sum(c => c.currentCardAmount.Sum());

    /// <summary>Open, then the three claims, each as soon as the claim button shows.</summary>
    private static void RevealAll(CourseFixture f)
    {
        var g = Gacha;
        g.ClickOpenCardPack();
        // The claim button comes 5 s after opening and 2 s after each of the first two claims; the
        // extra 0.05 s puts the check just past that point. There is no wait after the third
        // claim, which ends the pack.
        f.Run(5.05f);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(g.claimBtn!.activeSelf, $"claim {i} not offered");
            g.ClickClaim();
            if (i < 2) f.Run(2.05f);
        }
    }

    [Theory]
    // saved progress (none = no key), frame length → saved afterwards, last label, pack opened.
    // The loop's float timer takes a 76th step of 0.02 s before it reaches 1.5, so the last label of a
    // bar from 0 reads 34 % (0.3375) while 0.333 is saved: the label is not redrawn after the snap.
    [InlineData(null, 1f / 60f, 0.333f, "34%", false)]
    [InlineData(0.333f, 1f / 60f, 0.666f, "67%", false)]
    [InlineData(0.666f, 1f / 60f, 0f, "100%", true)]
    [InlineData(0.666f, 1f / 20f, 0f, "100%", true)]
    [InlineData(0.333f, 1f / 144f, 0.666f, "67%", false)]
    public void TheBarFillsAThirdInOneAndAHalfSecondsOfPhysicsStepsAndEveryThirdShowingOpensAPack(float? saved, float frame, float after, string label, bool opens)
    {
        // Each showing adds 0.333: nothing saved becomes 0.333, 0.333 becomes 0.666, and 0.666
        // reaches 0.999, which counts as full. The frame lengths vary because the fill runs in
        // physics steps and must not depend on the frame rate.
        using var f = Course(Percentage(saved), frameSeconds: frame);
        Hub.EngindUI!.SetActive(true);
        var bar = Bar;
        var next = bar.NextBtn!;
        Assert.Equal(saved ?? 0f, f.Save.Load<float>("Percentage")); // a missing key is seeded at once
        Assert.False(next.activeSelf);

        // 1.4 s is just short of the 1.5 s fill, so the way on must still be hidden; the further
        // 0.25 s takes the bar past its end.
        f.Run(1.4f);
        Assert.False(next.activeSelf);
        Assert.False(Hub.GachaCanvas!.activeSelf);
        f.Run(0.25f);

        Assert.Equal(label, bar.percentagetxt!.text);
        var fill = bar.ProgressImage!.GetComponent<Image>()!.fillAmount;
        // The fill amount runs downwards, as one minus the progress: from 0.333 saved the target
        // is 1 - 0.666 = 0.334.
        var target = 1f - ((saved ?? 0f) + CardPackPanel.Step);
        // One physics step is 0.02 of 1.5 s, which moves the fill by about 0.0044, so a margin of
        // 0.006 allows one step too many but not two.
        Assert.InRange(fill, target - 0.006f, target + 0.001f); // at most one step past the target
        // The result panel stays, with its way on, whether or not a pack is ready.
        Assert.False(Hub.GachaCanvas!.activeSelf);
        Assert.True(Hub.EngindUI.activeInHierarchy);
        Assert.True(next.activeSelf);
        Assert.Equal(opens, bar.packReady);
        // While a pack is ready the save still holds the old 0.666. It drops to 0 only when the
        // pack opens, so a player who leaves by another way loses nothing.
        Assert.Equal(opens ? saved!.Value : after, f.Save.Load<float>("Percentage"), 3); // a full bar is emptied when its pack opens
        var continueLabel = Hub.EngindUI.GetComponent<EndingUI>()!.noThanksBtn!.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        Assert.Equal(opens ? CardPackPanel.OpenPackText : "Continue", continueLabel.text);
        if (!opens) return;

        f.Run(0.5f); // the continue button's own 2 s delay
        // A real tap is used here, so the button must be visible, in place and wired to open the
        // pack.
        f.Host.Tap(ScreenCentre(Hub.EngindUI.GetComponent<EndingUI>()!.noThanksBtn!));
        Assert.True(Hub.GachaCanvas.activeSelf);
        Assert.False(Hub.canvas!.activeSelf);
        Assert.Equal(after, f.Save.Load<float>("Percentage"), 3);
        Assert.Equal("GameScene", SceneManager.GetActiveScene().name); // the pack, not the world map
    }

    /// <summary>The stage-end panel with a bar about to fill: the bar runs, then the panel's way on opens the pack.</summary>
    private static void FillAndOpen(CourseFixture f)
    {
        Hub.EngindUI!.SetActive(true);
        // Covers both the 1.5 s fill and the 2 s delay of the continue button.
        f.Run(2.1f);
        Assert.True(Hub.EngindUI.activeInHierarchy, "the result panel left before its way on was pressed");
        Assert.False(Hub.GachaCanvas!.activeSelf);
        // Calls the panel's method directly; the tap that leads to the pack is checked in the bar
        // test above.
        Hub.EngindUI.GetComponent<EndingUI>()!.Continue();
    }

    /// <summary>
    /// Leaving for the epic card must not empty the bar. The save stays at 0.666, so the next stage
    /// end adds its third again and reaches a full bar once more.
    /// </summary>
    [Fact]
    public void AFullBarLeftByTheEpicCardKeepsItsPackForTheNextStageEnd()
    {
        using var f = Course(Percentage(0.666f), ads: "latency=0.05,autoclose=watch");
        Hub.EngindUI!.SetActive(true);
        f.Run(2.1f);
        Assert.True(Bar.packReady);
        Assert.True(f.RunUntil(() => ADMob.Instance!.HasLoaded(ADMob.AdType.Rewarded), 2f));
        Hub.EngindUI.GetComponent<EndingUI>()!.RequestEpicCard();
        Assert.True(f.RunUntil(() => SceneManager.GetActiveScene().name == "StageSelectScene", 25f));
        Assert.Equal(0.666f, f.Save.Load<float>("Percentage"), 3);
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they give true halves: 12.5 goes down to 12 and 37.5
    /// up to 38. A bar at 0.999 already reads 100%.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")] // halves go to the even neighbour
    [InlineData(0.375f, "38%")]
    [InlineData(0.999f, "100%")]
    [InlineData(0f, "0%")]
    public void TheLabelIsTheWholePercentage(float progress, string label) => Assert.Equal(label, CardPackPanel.Label(progress));

    /// <summary>
    /// Tests both ends of each band: 0 to 39 is level 0, 40 to 69 level 1 and 70 to 99 level 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(39, 0)]
    [InlineData(40, 1)]
    [InlineData(69, 1)]
    [InlineData(70, 2)]
    [InlineData(99, 2)]
    public void DrawsSplitFortyThirtyThirtyIntoTheThreeLevels(int r, int level) => Assert.Equal(level, GachaScript.LevelOf(r));

    [Fact]
    public void ThePackDrawsLevelThenCharacterPerCardDressesEachCardAndSavesTheRecordsAtOnce()
    {
        using var f = Course();
        var cm = CardManager.Instance!;
        var n = cm.girlTextures.Count;
        // A seed whose pack holds a level-0 card and a framed one, so both dressings are checked.
        var seed = 1;
        List<(int c, int level)> expected;
        while (true)
        {
            // Plays the pack's draw in advance with the same generator. The order matters, since
            // each call moves the generator on: the level roll comes first, then the character,
            // for one card after another.
            Pemberloo.Engine.Random.InitState(seed);
            expected = Enumerable.Range(0, 3).Select(_ =>
            {
                var r = Pemberloo.Engine.Random.Range(0, 100);
                // ToList makes the draws happen once, here. Left lazy, the query would draw new
                // numbers each time it was read, and the expected cards would change between
                // checks.
                return (c: Pemberloo.Engine.Random.Range(0, n), level: GachaScript.LevelOf(r));
            }).ToList();
            if (expected.Any(e => e.level == 0) && expected.Any(e => e.level > 0)) break;
            seed++;
        }
        // Copies each amount list, because the pack changes the originals in place of the ones
        // compared here.
        var before = cm.cardDBs.Select(c => c.currentCardAmount.ToList()).ToList();

        // The search used up numbers, so the generator is set back to the chosen seed. Any other
        // draw between this line and the opening of the canvas would shift the result.
        Pemberloo.Engine.Random.InitState(seed);
        Hub.GachaCanvas!.SetActive(true);

        var g = Gacha;
        Assert.Equal(3, g.Cards.Count);
        for (var i = 0; i < 3; i++)
        {
            var (c, level) = expected[i];
            var card = g.Cards[i];
            Assert.Same(cm.girlTextures[c].levelCardTexs[level], card.GetComponent<MeshRenderer>()!.material.GetTexture("_MainTex"));
            // The frame is a sibling of the card under the same parent. Level 0 cards go without
            // one; the others take the frame texture with the index of their level.
            var frame = card.transform.parent!.GetChild(GachaScript.FrameChild).GetComponent<SpriteRenderer>()!;
            Assert.Equal(level > 0, frame.enabled);
            if (level > 0) Assert.Same(cm.frameTexture[level], frame.sprite!.texture);
            before[c][level] += 1; // the same character and level may come twice
        }
        Assert.Equal(before, cm.cardDBs.Select(c => c.currentCardAmount).ToList());
        // No claim has been made yet, so this shows that the cards are saved as soon as they are
        // drawn.
        Assert.Equal(before, f.Save.Load<List<CardDB>>("CardDB").Select(c => c.currentCardAmount).ToList());
        Assert.Equal(g.CardPackSpawnPos!.transform.position, g.cardPack!.transform.position);
        Assert.True(g.openBtn!.activeSelf);
    }

    [Fact]
    public void TheBarsPackRevealsInStepsThenOffersASecondPackWhoseLastClaimContinuesToTheWorldMap()
    {
        using var f = Course(Percentage(0.666f), ads: "latency=0.05,autoclose=watch");
        var owned = OwnedTotal();
        var gm = GameManager.Instance!;
        // Held in a local so that the same map object can be checked once the pack has opened.
        var map = gm.CurrentMap!;
        FillAndOpen(f);

        var g = Gacha;
        Assert.True(Hub.GachaCanvas!.activeSelf);
        // The bar's pack clears the stage: map and player are switched off and the camera moves to
        // the pack's own position.
        Assert.False(map.activeSelf);
        Assert.False(gm.player!.gameObject.activeSelf);
        Assert.Equal(g.CamPos!.transform.position, gm.player.mainCamera!.transform.position);
        // All three cards are owned from the moment of opening. The claims that follow add
        // nothing.
        Assert.Equal(owned + 3, OwnedTotal());
        // Kept here because the script sets its own reference to null on the last claim, while the
        // object itself is still checked after that.
        var pack = g.cardPack!;
        var anim = g.cardPackAnim!;

        g.ClickOpenCardPack();
        Assert.False(g.openBtn!.activeSelf);
        Assert.True(anim.GetBool("Open"));
        // The two runs bracket the delay: nothing at 4.9 s, the claim button by 5.05 s. The 1.9
        // and 0.15 s below do the same for the 2 s delay between claims.
        f.Run(4.9f);
        Assert.False(g.claimBtn!.activeSelf);
        f.Run(0.15f);
        Assert.True(g.claimBtn.activeSelf);

        g.ClickClaim();
        Assert.True(anim.GetBool("Appear2"));
        Assert.False(g.claimBtn.activeSelf);
        f.Run(1.9f);
        Assert.False(g.claimBtn.activeSelf);
        f.Run(0.15f);
        g.ClickClaim();
        Assert.True(anim.GetBool("Appear3"));
        f.Run(2.05f);
        g.ClickClaim();

        Assert.False(pack.activeSelf); // left in the scene, switched off
        Assert.True(pack);
        Assert.Null(g.cardPack);
        Assert.Equal(0, g.claimCount);
        Assert.Empty(g.Cards);
        Assert.True(Hub.RewardPanel!.activeSelf);
        // One pack has been finished, so its last claim opens the offer instead of leaving the
        // scene. After the second pack the last claim goes to the map.
        Assert.Equal(1, g.appearCount);
        Assert.Equal("GameScene", SceneManager.GetActiveScene().name);

        Assert.True(f.RunUntil(() => ADMob.Instance!.HasLoaded(ADMob.AdType.Rewarded), 2f));
        g.GetReward();
        // The reference is null between packs, so it serves as the sign that the reward has
        // arrived and the second pack was drawn.
        Assert.True(f.RunUntil(() => g.cardPack is not null, 25f), "the second pack never came");
        Assert.False(Hub.RewardPanel.activeSelf);
        Assert.False(Hub.RewardPanel.GetComponent<Nothanks>()!.NothanksBtn!.activeSelf);
        // Three more cards than after the first pack, so a reward draws exactly one pack.
        Assert.Equal(owned + 6, OwnedTotal());

        RevealAll(f);
        f.Run(0.1f);
        Assert.Equal("StageSelectScene", SceneManager.GetActiveScene().name);
        Assert.Equal(owned + 6, f.Save.Load<List<CardDB>>("CardDB").Sum(c => c.currentCardAmount.Sum()));
        Assert.False(f.Save.Load<bool>("isCardPackOpened")); // the stage-end continue ran
    }

    [Fact]
    public void WithoutARewardedAdTheOfferStaysAndNoPackIsDrawn()
    {
        using var f = Course(Percentage(0.666f), ads: "fail=nofill,latency=0.05");
        FillAndOpen(f);
        RevealAll(f);
        // Counted after the first pack has been revealed, so an equal total at the end means that
        // no second pack was drawn.
        var owned = OwnedTotal();
        Assert.True(Hub.RewardPanel!.activeSelf);

        Gacha.GetReward();
        f.Run(0.2f);
        // The pattern fails on null as well as on a hidden notice, so the notice must both exist
        // and show.
        Assert.True(CourseRig.LoadFailedNotice() is { activeSelf: true });
        f.Run(3f);
        Assert.True(Hub.RewardPanel.activeSelf);
        Assert.Null(Gacha.cardPack);
        Assert.Equal(owned, OwnedTotal());
        Assert.True(Hub.RewardPanel.GetComponent<Nothanks>()!.NothanksBtn!.activeSelf); // the way out
    }

    [Fact]
    public void TheCardPackPathOpensAtOnceAndItsLastClaimRestartsTheStageWithoutTouchingTheBarOrTheResult()
    {
        // Progress is saved as all zeros so that any result written by this route would show up at
        // the end.
        using var f = Course(s => s.Save("StageImageProcess", Enumerable.Repeat(0, 10).ToList()));
        var gm = GameManager.Instance!;
        // Switching this panel on is all it takes: the pack opens in the same call, and the player
        // stays active, unlike on the bar's route.
        Hub.CardPackButtonPannel!.SetActive(true);

        var g = Gacha;
        Assert.True(g._isCardPackButton);
        Assert.True(Hub.GachaCanvas!.activeSelf);
        Assert.False(Hub.canvas!.activeSelf);
        Assert.False(Hub.RewardPanel!.activeSelf);
        Assert.True(gm.player!.gameObject.activeSelf);

        RevealAll(f);
        f.Run(0.1f);
        Assert.Contains(f.Host.Log.Messages, l => l.StartsWith("Stage : ", StringComparison.Ordinal));
        Assert.Equal("GameScene", SceneManager.GetActiveScene().name);
        // The scene name is the same before and after a restart, so a new GameManager is what
        // proves it.
        Assert.NotSame(gm, GameManager.Instance); // the course was built again
        // The bar seeds this key as soon as it shows, so a missing key means that the bar never
        // ran.
        Assert.False(f.Save.KeyExists("Percentage"));
        Assert.Equal(Enumerable.Repeat(0, 10).ToList(), f.Save.Load<List<int>>("StageImageProcess"));
    }

    private static Vector2 ScreenCentre(GameObject widget)
    {
        var r = ((RectTransform)widget.transform).GetScreenRect();
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }

    [Fact]
    public void TheCoursesCardPackOfferShowsAtTheStartAndATapGoesThroughARewardedAdToThePackAndARestart()
    {
        // Built without the Course helper, so the run is not ended and the offer appears as it
        // does in play.
        using var f = new CourseFixture(stage: 1, ads: "latency=0.05,autoclose=watch");
        var gm = GameManager.Instance!;
        var button = Hub.CardPackButton!;
        Assert.True(f.RunUntil(() => button.activeInHierarchy, 1f), "not offered after the hub's first-frame hiding");
        Assert.True(f.RunUntil(() => ADMob.Instance!.HasLoaded(ADMob.AdType.Rewarded), 2f));

        f.Host.Tap(ScreenCentre(button));
        // The reward's handler and the ad's close notice arrive in either order.
        Assert.True(f.RunUntil(() => Hub.GachaCanvas!.activeSelf && f.Host.Log.Contains("Rewarded ad full screen content closed."), 25f),
            "the pack never opened behind a closed rewarded ad");
        Assert.False(button.activeSelf);
        Assert.True(gm.isCardPackOpened);
        // The purchase is in the save as well as in memory, which is how the course built after
        // the restart knows not to offer again.
        Assert.True(f.Save.Load<bool>("isCardPackOpened"));
        Assert.True(Gacha._isCardPackButton);
        Assert.False(gm.player!.IsStart); // the run waits behind the pack

        RevealAll(f);
        f.Run(0.2f);
        Assert.NotSame(gm, GameManager.Instance);
        // The restarted course does not offer it again while the purchase stands.
        Assert.False(UIManager.Instance!.CardPackButton!.activeSelf);
        Assert.True(GameManager.Instance!.isCardPackOpened);
    }

    [Fact]
    public void TheOfferLeavesAfterTheStartOfTheRunAndIsNotMadeWhileAPackIsOpened()
    {
        using (var f = new CourseFixture(stage: 1, ads: "latency=0.05"))
        {
            var offer = Hub.canvas!.GetComponent<CardPackOffer>()!;
            // Looks half a second before the offer's end and again half a second after it, using
            // the component's own duration so that the test follows a change to it.
            f.Run(offer.offerSeconds - 0.5f);
            Assert.True(Hub.CardPackButton!.activeSelf);
            f.Run(1f);
            Assert.False(Hub.CardPackButton.activeSelf);
            Assert.False(Hub.CardPackButtonPannel!.activeSelf);
        }
        // Each course has its own block, so the first is disposed before the second starts.
        using (var f = new CourseFixture(stage: 1, ads: "latency=0.05", seed: s => s.Save("isCardPackOpened", true)))
        {
            f.Run(0.5f);
            Assert.False(Hub.CardPackButton!.activeSelf);
        }
    }

    /// <summary>
    /// The offer leaves by itself after a while, so presses are tried early and late, short and
    /// long, and with a sliding finger. Each has to end in the ad and the pack, even if the finger
    /// is still down when the offer's time comes.
    /// </summary>
    [Theory]
    // game seconds into the run at the press, seconds held, pixels the finger slides while down
    [InlineData(1f, 0.1f, 0f)]
    [InlineData(3f, 0.1f, 30f)]
    [InlineData(3f, 0.4f, 60f)]
    [InlineData(4.9f, 0.3f, 0f)]
    [InlineData(4.95f, 0.6f, 20f)]
    public void APressOnTheVisibleCardPackButtonAlwaysGoesThroughTheRewardedAd(float at, float held, float slide)
    {
        using var f = new CourseFixture(stage: 1, ads: "latency=0.05,autoclose=watch");
        var button = Hub.CardPackButton!;
        Assert.True(f.RunUntil(() => button.activeInHierarchy, 1f));
        var offer = Hub.canvas!.GetComponent<CardPackOffer>()!;
        // Stops two frames short of the wanted time and first makes sure that the button is still
        // there and an ad is loaded, so that a failure further down concerns the press itself.
        f.Run(at - 2f / 60f);
        Assert.True(button.activeInHierarchy, "the offer left before the press");
        Assert.True(ADMob.Instance!.HasLoaded(ADMob.AdType.Rewarded));

        var where = ScreenCentre(button);
        f.Host.Touches.Down(0, where);
        f.Run(held / 2f);
        // The slide happens halfway through the hold, and the finger is lifted where it ends up,
        // not where it went down.
        f.Host.Touches.Move(0, where + new Vector2(slide, 0f));
        f.Run(held / 2f);
        f.Host.Touches.Up(0);
        f.Run(2f / 60f);
        // The pack alone would not show how it was reached, so the log is checked below for an ad
        // that really opened.
        Assert.True(f.RunUntil(() => Hub.GachaCanvas!.activeSelf, 25f), $"pressed at {at} s for {held} s: no ad and no pack; button shown {button.activeSelf}");
        Assert.True(f.Host.Log.Contains("Rewarded ad full screen content opened."));
    }
}
