/*
 * Plays the player's side of the trading table: a card is thrown by invoking its button's click
 * listeners, then frames are stepped and the trade manager, card counts and UI objects are
 * compared. The manager's isPlayingAnim is the lock for the whole table; a press counts only while
 * it is false, and a throw sets it again, so a test waits for it to clear before acting. The scam
 * card also hangs on a rewarded ad, which has to be loaded before the button is called. Buttons
 * reads a tab's children afresh, since an older list goes stale after a throw.
 */
using Pemberloo.Engine;
using Pemberloo.Platform.Ads;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform.Storage;
using static Pemberloo.Game.Trading.TradeManager;
using Pemberloo.Game.Common;
using Pemberloo.Game.Services;
using Pemberloo.Game.Trading;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Tests.Trading;

/// <summary>The player's hand, the scam card after a rewarded advertisement and the ending panels.</summary>
public sealed class HandTests
{
    private static List<GameObject> Buttons(TradePlayerScroll tab)
    {
        var t = tab.Contents!.transform;
        // The cast to bool drops children that are already destroyed: their references are not
        // null, but they convert to false.
        return Enumerable.Range(0, t.childCount).Select(i => t.GetChild(i).gameObject).Where(g => (bool)g).ToList();
    }

    /// <summary>
    /// These three helpers rely on child order in the card button: child 0 is the badge, whose own
    /// first child is the count label, and child 1 is the frame. Reordering those children breaks
    /// them.
    /// </summary>
    private static GameObject Badge(GameObject button) => button.transform.GetChild(0).gameObject;
    private static TextLabel Count(GameObject button) => button.transform.GetChild(0).GetChild(0).GetComponent<TextLabel>()!;
    private static GameObject Frame(GameObject button) => button.transform.GetChild(1).gameObject;

    [Fact]
    public void ATabListsOwnedCardsWithBadgesOnlyForSeveralCopiesAndFramesAboveLevelZero()
    {
        using var f = new TradeFixture();
        // Starter hand: one-star 3, 2, 1, 1 of stage cards 0..3; two-star: cards 0 and 2.
        var one = Buttons(f.Tab(0));
        Assert.Equal(4, one.Count);
        Assert.Equal(new[] { true, true, false, false }, one.Select(b => Badge(b).activeSelf).ToArray());
        Assert.Equal(new[] { "3", "2" }, one.Take(2).Select(b => Count(b).text).ToArray());
        Assert.All(one, b => Assert.False(Frame(b).activeSelf));
        // The first index is the card and the second its star level counted from zero, so a
        // one-star card uses texture 0.
        Assert.Same(f.Cards.girlTextures[1].levelCardTexs[0], one[1].GetComponent<Image>()!.sprite!.texture);

        f.Tm.tradeUIManager!.Rare();
        f.Host.Step();
        Assert.False(f.Tab(0).gameObject.activeSelf);
        var two = Buttons(f.Tab(1));
        Assert.Equal(2, two.Count);
        Assert.All(two, b => Assert.True(Frame(b).activeSelf));
        Assert.Same(f.Cards.frameTexture[1], Frame(two[0]).GetComponent<RawImage>()!.texture);
        // The scam control keeps a reference to the open tab, which must move along when the tabs
        // change.
        Assert.Same(f.Tab(1), f.Tm.tradeUIManager.scam!.scroll);
    }

    [Fact]
    public void SpecialCardsFollowTheStageCardsWithoutFrames()
    {
        using var f = new TradeFixture(seed: s =>
        {
            // Amount index 1 means two-star copies. Only special 2 and stage card 4 own any, so
            // the tab must show just these two, the stage card first.
            var specials = Enumerable.Range(0, 3).Select(i => new OpponentCardDB { currentCardPower = [5, 6, 7, 8], currentCardAmount = [0, i == 2 ? 1 : 0, 0, 0] }).ToList();
            var cards = Enumerable.Range(0, 12).Select(i => new CardDB { currentCardPower = [1, 2, 3, 4], currentCardAmount = [0, i == 4 ? 2 : 0, 0, 0] }).ToList();
            s.Save("CardDB", cards);
            s.Save("OpponentCardDB", specials);
        });
        f.Tm.tradeUIManager!.Rare();
        f.Host.Step();
        var two = Buttons(f.Tab(1));
        Assert.Equal(new[] { "Card4", "Special2" }, two.Select(b => b.name).ToArray());
        Assert.False(Frame(two[1]).activeSelf);
        Assert.Same(f.Cards.specialGirlTextures[2].levelCardTexs[1], two[1].GetComponent<Image>()!.sprite!.texture);
    }

    [Fact]
    public void ThrowingLowersTheCountHidesTheBadgeAndRemovesTheLastCopy()
    {
        using var f = new TradeFixture();
        // With her scam card marked as spent, whatever she draws in her turns between the throws
        // is an ordinary card.
        f.Tm.isEnemyScam = true;
        var tab = f.Tab(0);
        // Throws one card and waits out the opponent's answer. The lock must be set by the click
        // itself, before any frame is stepped, and the button is looked up on each call because
        // earlier throws may have removed some.
        void Throw(int buttonIndex)
        {
            Assert.False(f.Tm.isPlayingAnim);
            Buttons(tab)[buttonIndex].GetComponent<Button>()!.onClick.Invoke();
            Assert.True(f.Tm.isPlayingAnim);
            f.Host.Step();
            f.RunUntil(() => !f.Tm.isPlayingAnim, 10f);
            // Her answer is wiped and the lock released by hand, so the next throw starts from an
            // open table whatever she decided.
            f.Tm.enemyState = TradeState.Default;
            f.Tm.isPlayingAnim = false;
        }

        Throw(0); // card 0: 3 → 2
        Assert.Equal("2", Count(Buttons(tab)[0]).text);
        Throw(0); // 2 → 1: badge off
        Assert.False(Badge(Buttons(tab)[0]).activeSelf);
        Throw(0); // 1 → 0: button gone
        Assert.Equal(3, Buttons(tab).Count);
        Assert.Equal(0, f.Cards.cardDBs[0].currentCardAmount[0]);
        Assert.Equal(3, f.Save.Load<List<CardDB>>("CardDB")[0].currentCardAmount[0]); // saved only by a concluded trade

        var records = f.Tm.PlayerTradingCard;
        Assert.Equal(3, records.Count);
        Assert.All(records, r => Assert.Equal((false, 0, 0, f.Cards.cardDBs[0].currentCardPower[0]), (r.isSpecial, r.id, r.star, r.cost)));
        // The offer is the plain sum of the thrown cards' power, here three times that of card 0.
        Assert.Equal(3 * f.Cards.cardDBs[0].currentCardPower[0], f.Tm.PlayerCost);

        // Going to the other tab and back makes sure that a card spent to zero does not return
        // when its tab is shown again.
        f.Tm.tradeUIManager!.Rare();
        f.Tm.tradeUIManager.Normal();
        f.Host.Step();
        Assert.Equal(new[] { "Card1", "Card2", "Card3" }, Buttons(tab).Select(b => b.name).ToArray());
    }

    [Fact]
    public void PressesDuringTheOpponentsTurnDoNothing()
    {
        // Without waiting for the first turn, the test starts while the opponent holds the table.
        // It then tries a card, a tab change and the scam button, and each must leave things as
        // they were.
        using var f = new TradeFixture(waitFirstTurn: false);
        Assert.True(f.Tm.isPlayingAnim);
        var tab = f.Tab(0);
        Buttons(tab)[0].GetComponent<Button>()!.onClick.Invoke();
        f.Tm.tradeUIManager!.Epic();
        var scam = f.Tm.tradeUIManager.scam!;
        scam.CallGenerateScam();
        Assert.Empty(f.Tm.PlayerTradingCard);
        Assert.Equal(3, f.Cards.cardDBs[0].currentCardAmount[0]);
        Assert.True(tab.gameObject.activeSelf);
        Assert.False(f.Tm.isPlayerScam);
        Assert.True(scam.gameObject.activeSelf);
    }

    [Fact]
    public void TheHandIsShadedWithHerTurnWhileTheTableIsBusyAndClearsWhenItIsFree()
    {
        using var f = new TradeFixture(waitFirstTurn: false);
        var wait = Pemberloo.Engine.Object.FindObjectOfType<TradeHandWait>()!;
        var hint = wait.hint!.gameObject;
        // The shade follows the lock frame by frame, so a step comes after each change before it
        // is checked.
        f.Host.Step();
        Assert.True(f.Tm.isPlayingAnim);
        Assert.True(wait.shade!.activeSelf);
        Assert.Equal("Her turn…", wait.shade.GetComponentInChildren<TextLabel>()!.text);
        Assert.False(hint.activeSelf);

        Assert.True(f.RunUntil(() => !f.Tm.isPlayingAnim, 5f));
        f.Host.Step();
        Assert.False(wait.shade.activeSelf);
        Assert.True(hint.activeSelf);

        // The player's own throw locks the table: the shade comes back at once, and the throw is not queued.
        Buttons(f.Tab(0))[0].GetComponent<Button>()!.onClick.Invoke();
        f.Host.Step();
        Assert.True(wait.shade.activeSelf);
        Buttons(f.Tab(0))[1].GetComponent<Button>()!.onClick.Invoke();
        Assert.Single(f.Tm.PlayerTradingCard);
    }

    /// <summary>
    /// The number is the index of the lit lamp, in the order deny, negotiate, deal; -1 matches no
    /// lamp, so all three must be off.
    /// </summary>
    [Theory]
    [InlineData(TradeState.Default, -1)]
    [InlineData(TradeState.Deny, 0)]
    [InlineData(TradeState.Negotiate, 1)]
    [InlineData(TradeState.Deal, 2)]
    public void HerAnswerLightsTheLampOfHerLastDecision(TradeState enemy, int lit)
    {
        using var f = new TradeFixture();
        var view = Pemberloo.Engine.Object.FindObjectOfType<TradeOpponentView>()!;
        f.Tm.enemyState = enemy;
        f.Host.Step();
        Assert.Equal(3, view.answerLamps.Length);
        for (var i = 0; i < 3; i++)
            Assert.Equal(i == lit ? TradeOpponentView.LampOn : TradeOpponentView.LampOff, view.answerLamps[i].color);
        // Her answers are for show only: no animator with one of these names under her view,
        // active or not, may also carry a button the player could press.
        Assert.All(new[] { "Deny", "Nego", "Deal" }, name =>
            Assert.DoesNotContain(Pemberloo.Engine.Object.FindObjectsOfType<Animator>(true), a => a.gameObject.name == name && a.GetComponentInParent<TradeOpponentView>() is not null && a.GetComponent<Button>() is not null));
    }

    [Fact]
    public void TheScamButtonDoesNothingWhileBothSidesStandAtDeal()
    {
        using var f = new TradeFixture();
        f.Tm.playerState = TradeState.Deal;
        f.Tm.enemyState = TradeState.Deal;
        var scam = f.Tm.tradeUIManager!.scam!;
        scam.CallGenerateScam();
        Assert.True(scam.gameObject.activeSelf);
        Assert.False(f.Tm.isPlayerScam);
        // An unset reward callback shows that the call was refused before an ad was requested.
        Assert.Null(ADMob.OnRewardAdComplete);
    }

    [Fact]
    public void TheScamCardIsThrownOnlyAfterTheRewardedAdWasWatchedToTheEnd()
    {
        using var f = new TradeFixture();
        Assert.True(f.RunUntil(() => ADMob.Instance!.HasLoaded(ADMob.AdType.Rewarded), 3f));
        // Set to something other than Default first, so that the fall back to Default below can
        // only come from the scam call.
        f.Tm.playerState = TradeState.Negotiate;
        var scam = f.Tm.tradeUIManager!.scam!;
        scam.CallGenerateScam();
        Assert.True(f.Tm.isPlayerScam);
        Assert.Equal(TradeState.Default, f.Tm.playerState);
        Assert.False(scam.gameObject.activeSelf);
        f.Host.Step();
        var screen = Assert.IsType<AdScreen>(SystemScreens.Find("ad"));
        Assert.Empty(f.Tm.PlayerTradingCard); // nothing before the reward

        Assert.True(f.RunUntil(() => screen.RewardGranted, 40f));
        f.Run(0.5f);
        Assert.Empty(f.Tm.PlayerTradingCard); // the table stands still behind the ad
        // The reward is granted while the ad is still on screen, but the card waits for the close;
        // the half second before this line would reveal a throw that came too early.
        screen.Close();
        Assert.True(f.RunUntil(() => f.Tm.PlayerTradingCard.Count == 1, 2f));
        var record = f.Tm.PlayerTradingCard[0];
        // Levels count from zero, so star 3 is the highest of the four: the scam card is special
        // card 1 at its top level.
        Assert.Equal((true, 1, 3), (record.isSpecial, record.id, record.star));
        Assert.Equal(record.cost, f.Tm.PlayerCost);
        Assert.NotNull(f.Tm.ScamCard!.transform.parent);

        // Once per trade: a second request is refused.
        f.RunUntil(() => !f.Tm.isPlayingAnim, 10f);
        // Calls the tab directly because the scam button is already hidden; the refusal has to
        // come from the tab itself, and no new ad screen may open.
        f.Tm.tradeUIManager.scam!.scroll!.SpawnScamCard(scam.gameObject);
        f.Run(1f);
        Assert.Null(SystemScreens.Find("ad"));
    }

    [Fact]
    public void AnAdClosedEarlySpendsTheScamCardWithoutThrowingIt()
    {
        using var f = new TradeFixture();
        Assert.True(f.RunUntil(() => ADMob.Instance!.HasLoaded(ADMob.AdType.Rewarded), 3f));
        f.Tm.tradeUIManager!.scam!.CallGenerateScam();
        f.Run(1f);
        Assert.True(SystemScreens.Find("ad")!.Press("Close"));
        // Three seconds is longer than the two allowed for the throw after a fully watched ad, so
        // a missing record here is not merely a late one.
        f.Run(3f);
        Assert.Empty(f.Tm.PlayerTradingCard);
        Assert.True(f.Tm.isPlayerScam);
        Assert.Equal(0, f.Tm.PlayerCost);
    }

    [Fact]
    public void TheDealPanelListsTheOpponentsCardsInThrowOrderWithoutItsScamCard()
    {
        using var f = new TradeFixture();
        f.Tm.isEnemyScam = false;
        f.Tm.OpponentTradingCard.Clear();
        // The arguments are special or not, card id, star and cost. The first record must
        // therefore show level 1 of special card 2, and mixing in a stage card checks that each
        // texture comes from the right set.
        f.Tm.OpponentTradingCard.Add(new TradingCard(true, 2, 1, 10));
        f.Tm.OpponentTradingCard.Add(new TradingCard(false, 3, 0, 10));
        f.Tm.OpponentTradingCard.Add(new TradingCard(true, 0, 2, 10));
        // The scam card exists only as an object without a record, so three textures in the panel
        // prove that it lists the records.
        f.Tm.EnemyScamCard = Pemberloo.Engine.Object.Instantiate(f.Enemy.ScamCard!);
        // Switching the panel on fills its list at once; no frame is stepped before the textures
        // are read.
        f.Tm.EndingUI!.SetActive(true);
        var ending = f.Tm.EndingUI.GetComponent<TradingEndingUI>()!;
        var content = ending.Content!.transform;
        var shown = Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).GetComponent<RawImage>()!.texture).ToArray();
        Assert.Equal(new[]
        {
            f.Cards.specialGirlTextures[2].levelCardTexs[1],
            f.Cards.girlTextures[3].levelCardTexs[0],
            f.Cards.specialGirlTextures[0].levelCardTexs[2],
        }, shown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheEndingButtonLoadsTheCourseAndRequestsAnInterstitial(bool dealPanel)
    {
        using var f = new TradeFixture();
        var ads = ADMob.Instance!;
        Assert.True(f.RunUntil(() => ads.HasLoaded(ADMob.AdType.Interstitial), 3f));
        ads.FlagInterstitial = true; // past the play-time gate
        var panel = dealPanel ? f.Tm.EndingUI! : UIManager.Instance!.tradeEndingUI!;
        panel.SetActive(true);
        // Inactive buttons are searched too, and Single fails if the panel has none or several of
        // that name.
        var button = panel.GetComponentsInChildren<Button>(true).Single(b => b.gameObject.name == "GoRunButton");
        button.onClick.Invoke();
        // Checked before the step, so the ad request must be made by the click itself and not by
        // the scene change.
        Assert.True(f.Host.Log.Contains("Showing interstitial ad."));
        f.Host.Step();
        Assert.Equal("GameScene", SceneManager.GetActiveScene().name);
        // The static instance must not outlast the trading scene.
        Assert.Null(TradeManager.Instance);
    }
}
