/*
 * Drives the trade scene through TradeFixture, which seeds the save, loads the scene, steps two
 * frames and by default waits until the opponent's opening turn unlocks the table. The tests then
 * set TradeManager state or press its buttons, run frames, and compare the live card records with
 * what the save holds. The flag isPlayingAnim is the table's lock: a press made while it is set
 * only logs, so tests wait for it or clear it before acting. Random draws come from one shared
 * generator, so a test that needs a particular draw searches for a seed and sets it just before
 * the throw.
 */
using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Platform.Storage;
using static Pemberloo.Game.Trading.TradeManager;
using Pemberloo.Game.Common;
using Pemberloo.Game.Trading;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Tests.Trading;

/// <summary>The trade table: its save keys, decisions, gauge, scam card and the ending of a concluded trade.</summary>
public sealed class TradeTableTests
{
    /// <summary>
    /// Builds twelve records in which only card 0 at star 0 is owned, so SavedCards(9) gives
    /// amounts [9, 0, 0, 0] and then zeros. The powers 7 to 10 are indexed by star, like the
    /// amounts.
    /// </summary>
    private static List<CardDB> SavedCards(int firstAmount) =>
        Enumerable.Range(0, 12).Select(i => new CardDB { currentCardPower = [7, 8, 9, 10], currentCardAmount = [i == 0 ? firstAmount : 0, 0, 0, 0] }).ToList();

    /// <summary>
    /// Same shape for three specials, with powers low enough for a strong player hand to outweigh
    /// them. An amount of 0 still gives usable records that can be thrown and counted up.
    /// </summary>
    private static List<OpponentCardDB> SavedSpecials(int firstAmount) =>
        Enumerable.Range(0, 3).Select(i => new OpponentCardDB { currentCardPower = [1, 2, 3, 4], currentCardAmount = [i == 0 ? firstAmount : 0, 0, 0, 0] }).ToList();

    /// <summary>
    /// The pairs are (hasCards, hasSpecials), and together they cover each combination of present
    /// and missing keys.
    /// </summary>
    public static TheoryData<bool, bool> StoreStates => new() { { false, false }, { true, false }, { true, true }, { false, true } };

    [Theory]
    [MemberData(nameof(StoreStates))]
    public void CreationLoadsOrSeedsTheCardRecordsAndMarksTheTradeUi(bool hasCards, bool hasSpecials)
    {
        // The opening turn is not awaited, because the checks concern what creation itself loads
        // and writes.
        using var f = new TradeFixture(seed: s =>
        {
            if (hasCards) s.Save("CardDB", SavedCards(9));
            if (hasSpecials) s.Save("OpponentCardDB", SavedSpecials(5));
        }, waitFirstTurn: false);

        var storedCards = f.Save.Load<List<CardDB>>("CardDB");
        var storedSpecials = f.Save.Load<List<OpponentCardDB>>("OpponentCardDB");
        Assert.Equal(1, f.Save.Load<int>("IsTradeUI"));
        Assert.Equal(1, f.Tm.isTradeUI);
        if (hasCards)
        {
            Assert.Equal(9, f.Cards.cardDBs[0].currentCardAmount[0]);
            Assert.Equal(9, storedCards[0].currentCardAmount[0]);
            // With cards saved but no specials, a zeroed special list is expected both in memory
            // and in the save, so the missing key is filled in.
            Assert.Equal(hasSpecials ? 5 : 0, f.Cards.opponentCardDBs[0].currentCardAmount[0]);
            Assert.Equal(hasSpecials ? 5 : 0, storedSpecials[0].currentCardAmount[0]);
        }
        else
        {
            // The scene's starter hand is what gets written on a first entry.
            Assert.Equal(3, storedCards[0].currentCardAmount[0]);
            Assert.Equal(f.Cards.cardDBs.Count, storedCards.Count);
            // Saved specials without saved cards are kept (the card database already holds them), never zeroed.
            Assert.Equal(hasSpecials ? 5 : 0, storedSpecials[0].currentCardAmount[0]);
        }
    }

    [Theory]
    [InlineData(true, 7, 7)]
    [InlineData(false, 0, 0)]
    public void StageNumIsReadFromTheStoreAndAMissingKeyLeavesZero(bool stored, int value, int expected)
    {
        // When stored is false the key is left out altogether, which separates a missing key from
        // a saved zero.
        using var f = new TradeFixture(seed: s => { if (stored) s.Save("StageNum", value); }, waitFirstTurn: false);
        Assert.Equal(expected, f.Tm.StageNum);
        Assert.Equal(stored, f.Save.KeyExists("StageNum")); // the trade table never seeds it
    }

    [Theory]
    [InlineData(12, 0, -10)]
    [InlineData(0, 25, 10)]
    [InlineData(4, 7, 3)]
    [InlineData(9, 9, 0)]
    public void TheGaugeShowsTheOpponentsLeadClampedToTen(int player, int enemy, float expected)
    {
        // The gauge is enemy minus player, held within -10 and 10: 0 - 12 = -12 shows -10, 25 - 0
        // shows 10, and 7 - 4 shows 3. No frame runs between setting the costs and reading the
        // slider, so the gauge must not depend on a later update.
        using var f = new TradeFixture();
        f.Tm.playerCost = player;
        f.Tm.enemyCost = enemy;
        Assert.Equal(expected, f.Tm.valueSlider!.slider!.value);
    }

    [Fact]
    public void TheFirstFrameLocksAndTheOpeningTurnThrowsOneCardOntoTheTable()
    {
        using var f = new TradeFixture(waitFirstTurn: false);
        Assert.True(f.Tm.isPlayingAnim);
        Assert.True(f.RunUntil(() => !f.Tm.isPlayingAnim, 5f));
        var thrown = Assert.Single(f.Tm.EnemyCards);
        Assert.Single(f.Tm.OpponentTradingCard);
        Assert.Same(f.Tm.Table!.transform, thrown.transform.parent);
        // With one card on the table, the running total must equal that card's own cost.
        Assert.Equal(f.Tm.OpponentTradingCard[0].cost, f.Tm.EnemyCost);
        // The card lands and rests on the table top.
        f.Run(3f);
        var y = thrown.transform.position.Y;
        Assert.InRange(y, -25.2f, -24.5f);
    }

    [Fact]
    public void PressesWhileLockedOnlyLog()
    {
        using var f = new TradeFixture();
        // The fixture returns with the table unlocked, so the lock is set again by hand before the
        // presses.
        f.Tm.isPlayingAnim = true;
        var deal = f.FindButton("Deal").GetComponent<Animator>()!;
        f.Tm.Deny(deal);
        f.Tm.Nego(deal);
        f.Tm.Deal(deal);
        Assert.Equal(TradeState.Default, f.Tm.playerState);
        Assert.Equal(new[] { "Deny", "Nego", "Deal" }, f.Lines.Where(l => l is "Deny" or "Nego" or "Deal").ToArray());
        // Two seconds outlast the roughly one and a half that the refusal panel needs after a real
        // refusal, so a delayed ending would show up here.
        f.Run(2f);
        Assert.False(f.Tm.EndingUI!.activeSelf);
        Assert.False(UIManager.Instance!.tradeEndingUI!.activeSelf);
        Assert.Single(f.Tm.EnemyCards);
    }

    [Fact]
    public void ARefusedTradeShowsTheRefusalPanelAndSavesNothing()
    {
        using var f = new TradeFixture();
        // Playing a card lowers the live amount from the starter 3 to 2 at once, while the save
        // keeps 3 until a trade is concluded.
        f.Tab(0).SpawnCard(false, 0, 0, FirstLabel(f));
        Assert.Equal(2, f.Cards.cardDBs[0].currentCardAmount[0]);
        // The opponent may answer with another card or by going to Deal. The wait covers the first
        // case and the state check after it accepts the second; the next line then waits for the
        // lock.
        Assert.True(f.RunUntil(() => !f.Tm.isPlayingAnim && f.Tm.enemyState != TradeState.Deal, 8f) || f.Tm.enemyState == TradeState.Deal);
        f.RunUntil(() => !f.Tm.isPlayingAnim, 8f);
        f.Tm.enemyState = TradeState.Default; // whatever the opponent answered, the player walks away

        f.Tm.Deny(f.FindButton("Deny").GetComponent<Animator>()!);
        Assert.Equal(TradeState.Deny, f.Tm.playerState);
        // Stopping at 1.4 seconds and again at 1.6 pins the panel's delay between those two times.
        f.Run(1.4f);
        Assert.False(UIManager.Instance!.tradeEndingUI!.activeSelf);
        f.Run(0.2f);
        Assert.True(UIManager.Instance!.tradeEndingUI!.activeSelf);
        Assert.True(f.Tm.isPlayingAnim);
        f.Run(2f);
        Assert.True(f.Tm.isPlayingAnim); // never released after the player's refusal
        Assert.Equal(3, f.Save.Load<List<CardDB>>("CardDB")[0].currentCardAmount[0]);
        Assert.False(f.Tm.EndingUI!.activeSelf);
    }

    /// <summary>
    /// Follows the first entry of the star 0 tab down to its text label by child index, so it
    /// depends on the nesting of that entry's objects.
    /// </summary>
    private static TextLabel FirstLabel(TradeFixture f) =>
        f.Tab(0).Contents!.transform.GetChild(0).GetChild(0).GetChild(0).GetComponent<TextLabel>()!;

    [Fact]
    public void DealAgainstAnOpponentAtDealEndsTheTradeAndSavesTheExchangeOnce()
    {
        using var f = new TradeFixture();
        f.Tm.isEnemyScam = true; // no scam draws: every throw is a record
        f.Tab(0).SpawnCard(false, 0, 0, FirstLabel(f));
        f.RunUntil(() => !f.Tm.isPlayingAnim, 8f);
        // The throw is a coroutine that adds its record some frames later, so each pass waits for
        // the count to grow before starting another.
        while (f.Tm.OpponentTradingCard.Count < 3)
        {
            var before = f.Tm.OpponentTradingCard.Count;
            f.Enemy.StartCoroutine(f.Enemy.SpawnCard());
            Assert.True(f.RunUntil(() => f.Tm.OpponentTradingCard.Count > before, 3f));
        }
        f.Run(2f);
        // Deal does nothing but log while the lock is set, and it concludes the trade only if the
        // opponent is already at Deal, so both are forced here.
        f.Tm.isPlayingAnim = false;
        f.Tm.enemyState = TradeState.Deal;
        // ToArray copies the amounts, because the ending raises the live arrays and an uncopied
        // expectation would change with them. Two thrown cards with the same id and star add 2 to
        // one cell.
        var expected = f.Cards.opponentCardDBs.Select(r => r.currentCardAmount.ToArray()).ToList();
        foreach (var r in f.Tm.OpponentTradingCard) expected[r.id][r.star]++;
        var log = f.Host.Log.Entries.Count;

        f.Tm.Deal(f.FindButton("Deal").GetComponent<Animator>()!);
        var after = f.Lines.Skip(log).ToList();
        // End comes before Deal, and no frame has run, so the ending starts inside the press
        // before the press logs its own name.
        Assert.Equal(new[] { "End", "Deal" }, after);
        f.Run(0.9f);
        // The table is still unturned at 0.9 seconds and must start turning within the next 0.3,
        // which fixes the ending's start delay.
        Assert.Equal(0f, f.Tm.Table!.transform.eulerAngles.Y, 3);
        Assert.True(f.RunUntil(() => f.Tm.Table.transform.eulerAngles.Y > 1f, 0.3f), "the ending starts with the button reset");
        Assert.True(f.RunUntil(() => f.Tm.EndingUI!.activeSelf, 10f));
        Assert.Equal(180f, f.Tm.Table.transform.eulerAngles.Y, 2);

        var stored = f.Save.Load<List<OpponentCardDB>>("OpponentCardDB");
        Assert.Equal(expected, stored.Select(r => r.currentCardAmount.ToArray()).ToList());
        Assert.Equal(expected, f.Cards.opponentCardDBs.Select(r => r.currentCardAmount.ToArray()).ToList());
        Assert.Equal(2, f.Save.Load<List<CardDB>>("CardDB")[0].currentCardAmount[0]); // the card given away
        // The extra seconds give a second ending or a stray opponent turn time to appear; the
        // amounts are then compared again to show that nothing was added twice.
        f.Run(3f);
        Assert.Equal(new[] { "End", "Deal" }, f.Lines.Skip(log).Where(l => l is "Deny" or "Nego" or "Deal" or "End").ToArray()); // no opponent turn
        Assert.Equal(expected, f.Save.Load<List<OpponentCardDB>>("OpponentCardDB").Select(r => r.currentCardAmount.ToArray()).ToList());
        Assert.True(f.Tm.isPlayingAnim);
    }

    [Fact]
    public void APlayerWhoLeadsNegotiatesAndDealsFirstGetsTheTableExactlyOnce()
    {
        // Strong cards for the player, weak specials for the opponent: one throw puts the player ahead.
        using var f = new TradeFixture(seed: s =>
        {
            // The weakest player card has power 50 and the strongest special 4, so the lead does
            // not depend on which specials are drawn.
            s.Save("CardDB", Enumerable.Range(0, 10).Select(i => new CardDB { currentCardPower = [50, 60, 70, 80], currentCardAmount = [i == 0 ? 3 : 0, 0, 0, 0] }).ToList());
            s.Save("OpponentCardDB", SavedSpecials(0));
        });
        f.Tm.isEnemyScam = true; // every opponent throw is a record
        var cardsBefore = f.Save.Load<List<CardDB>>("CardDB").Select(r => r.currentCardAmount.ToArray()).ToList();
        var specialsBefore = f.Save.Load<List<OpponentCardDB>>("OpponentCardDB").Select(r => r.currentCardAmount.ToArray()).ToList();

        f.Tab(0).SpawnCard(false, 0, 0, FirstLabel(f)); // lead
        Assert.True(f.RunUntil(() => !f.Tm.isPlayingAnim, 8f));
        Assert.Equal(TradeState.Deal, f.Tm.enemyState);
        // Negotiating takes the opponent from Deal back to Default and brings its second card,
        // hence the two records expected at the end.
        f.Tm.Nego(f.FindButton("Nego").GetComponent<Animator>()!); // the opponent answers a negotiation with another card
        Assert.True(f.RunUntil(() => !f.Tm.isPlayingAnim, 8f));
        Assert.Equal(TradeState.Default, f.Tm.enemyState);
        Assert.True(f.Tm.PlayerCost > f.Tm.EnemyCost);
        f.Tm.Deal(f.FindButton("Deal").GetComponent<Animator>()!); // the player deals first; the opponent follows
        Assert.True(f.RunUntil(() => f.Tm.EndingUI!.activeSelf, 15f));
        f.Run(3f);

        Assert.Equal(1, f.Exactly("End"));
        var given = Assert.Single(f.Tm.PlayerTradingCard);
        var expectedCards = cardsBefore.Select(a => a.ToArray()).ToList();
        expectedCards[given.id][given.star]--;
        var expectedSpecials = specialsBefore.Select(a => a.ToArray()).ToList();
        Assert.Equal(2, f.Tm.OpponentTradingCard.Count);
        foreach (var r in f.Tm.OpponentTradingCard) expectedSpecials[r.id][r.star]++;
        Assert.Equal(expectedCards, f.Save.Load<List<CardDB>>("CardDB").Select(r => r.currentCardAmount.ToArray()).ToList());
        Assert.Equal(expectedSpecials, f.Save.Load<List<OpponentCardDB>>("OpponentCardDB").Select(r => r.currentCardAmount.ToArray()).ToList());
        // The ending panel lists one entry for each card received, not the card given.
        Assert.Equal(2, f.Tm.EndingUI!.GetComponent<TradingEndingUI>()!.Content!.transform.childCount);
    }

    [Fact]
    public void TheEndingUnmasksBothScamCardsAndHandsOverOnlyTheOrdinaryCards()
    {
        using var f = new TradeFixture();
        f.Tm.isEnemyScam = false;
        // Repeats the generator calls of the opponent's throw in the same order: the card index, a
        // draw of 18 or 19 out of 20, then 1 out of 0 and 1. About one seed in twenty passes.
        // Adding or reordering draws in the throw means changing this search too.
        var seed = Enumerable.Range(1, 5000).First(s =>
        {
            Pemberloo.Engine.Random.InitState(s);
            Pemberloo.Engine.Random.Range(0, f.Cards.opponentCardDBs.Count);
            return Pemberloo.Engine.Random.Range(0, 20) >= 18 && Pemberloo.Engine.Random.Range(0, 2) == 1;
        });
        // The search leaves the generator past the draws it tested, so the seed is set again and
        // the throw starts with no frame in between.
        Pemberloo.Engine.Random.InitState(seed);
        f.Enemy.StartCoroutine(f.Enemy.SpawnCard());
        Assert.True(f.RunUntil(() => f.Tm.EnemyScamCard is not null, 3f));
        f.Tm.isPlayerScam = true;
        f.Tm.ThrowScam();
        f.RunUntil(() => !f.Tm.isPlayingAnim, 10f);
        f.Run(2f);
        // The scam card leaves no trading record; the single one belongs to the opening turn, and
        // only its amount may rise by one.
        var record = Assert.Single(f.Tm.OpponentTradingCard);
        var before = f.Cards.opponentCardDBs[record.id].currentCardAmount[record.star];

        // Both sides are put at Deal and the ending is started directly, so no button press or
        // opponent answer is involved.
        f.Tm.playerState = TradeState.Deal;
        f.Tm.enemyState = TradeState.Deal;
        f.Tm.StartCoroutine(f.Tm.EndOfTrade());
        Assert.True(f.RunUntil(() => f.Tm.EndingUI!.activeSelf, 20f), "the ending runs to its panel");
        Assert.Null(f.Tm.ScamCard!.transform.parent); // lifted off the table for the reveal
        Assert.Null(f.Tm.EnemyScamCard!.transform.parent);
        Assert.False(f.Tm.EnemyScamCard.GetComponent<Rigidbody>()!.isKinematic); // thrown away again
        Assert.Equal(before + 1, f.Save.Load<List<OpponentCardDB>>("OpponentCardDB")[record.id].currentCardAmount[record.star]);
        var ending = f.Tm.EndingUI!.GetComponent<TradingEndingUI>()!;
        Assert.Equal(1, ending.Content!.transform.childCount);
    }

    [Fact]
    public void ATableAlreadyPastHalfATurnSnapsToItAtOnce()
    {
        using var f = new TradeFixture();
        f.Tm.Table!.transform.eulerAngles = new Vector3(0f, 200f, 0f);
        f.Tm.isEnemyScam = false;
        // A coroutine runs up to its first yield when started, so the snap from 200 to 180 degrees
        // is visible without stepping a frame.
        f.Tm.StartCoroutine(f.Tm.EndOfTrade());
        Assert.Equal(180f, f.Tm.Table.transform.eulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(12)]
    public void TheScamCardIsDressedAndPricedByTheStage(int stageNum)
    {
        using var f = new TradeFixture(seed: s => s.Save("StageNum", stageNum));
        // Kept before the throw, because ThrowScam replaces ScamCard with the card it puts on the
        // table.
        var template = f.Tm.ScamCard!;
        var templateSprite = template.transform.GetChild(1).GetComponent<SpriteRenderer>()!.sprite;
        // A seed whose first draw is special card 0: that row of the table is the interesting one.
        var seed = Enumerable.Range(1, 500).First(s => { Pemberloo.Engine.Random.InitState(s); return Pemberloo.Engine.Random.Range(0, f.Cards.specialGirlTextures.Count) == 0; });
        Pemberloo.Engine.Random.InitState(seed);
        var before = f.Tm.PlayerCost;

        f.Tm.ThrowScam();

        var scam = f.Tm.ScamCard!;
        Assert.NotSame(template, scam);
        var record = Assert.Single(f.Tm.PlayerTradingCard);
        Assert.Equal((true, 1, 3), (record.isSpecial, record.id, record.star));
        // Draw 0 is recorded as id 1 at each tested stage, but its price moves: stages 0 and 5
        // take special 0 at star 3, and stage 12 takes special 1 at star 3.
        var cost = stageNum >= 10 ? f.Cards.opponentCardDBs[1].currentCardPower[3] : f.Cards.opponentCardDBs[0].currentCardPower[3];
        Assert.Equal(cost, record.cost);
        Assert.Equal(before + cost, f.Tm.PlayerCost);
        var illustration = scam.transform.GetChild(0).GetComponent<MeshRenderer>()!.material.GetTexture("_MainTex");
        Assert.Same(f.Cards.specialGirlTextures[0].levelCardTexs[2], illustration);
        var frame = scam.transform.GetChild(1).GetComponent<SpriteRenderer>()!;
        // From stage 10 the frame keeps the template's sprite; below that it is replaced by one
        // made from frame texture 2. The illustration is the same in both cases.
        if (stageNum >= 10) Assert.Same(templateSprite, frame.sprite);
        else Assert.Same(f.Cards.frameTexture[2], frame.sprite!.texture);
        Assert.Same(f.Tm.Table!.transform, scam.transform.parent);
        Assert.True(f.Tm.isPlayingAnim);
    }
}
