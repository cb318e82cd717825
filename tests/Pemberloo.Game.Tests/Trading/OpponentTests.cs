/*
 * Runs the opponent's coroutines directly and checks her decisions, scam card, emojis and button
 * animation. Turn is the common path: it writes costs and states into the trade manager, runs Idle
 * through Watch to learn when it ends, and works out the result from the growth of the records and
 * the log. Draws come from the engine's shared random generator, so the scam test seeds it right
 * before each draw, while tests with an open outcome accept either result.
 */
using Pemberloo.Engine;
using static Pemberloo.Game.Trading.TradeManager;
using Pemberloo.Game.Trading;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Tests.Trading;

/// <summary>The opponent's cost rule, its scam card, its emojis and the button reset.</summary>
public sealed class OpponentTests
{
    /// <summary>Sets both costs and the player's state, then plays one opponent turn; answers what it did.</summary>
    private static (string? press, int thrown, bool smiled, bool angry) Turn(TradeFixture f, int player, int enemy, TradeState playerState)
    {
        f.Tm.isEnemyScam = true; // scam draws would not leave a record
        f.Tm.PlayerCost = player;
        f.Tm.EnemyCost = enemy;
        f.Tm.playerState = playerState;
        f.Tm.enemyState = TradeState.Default;
        // Records and log lines are counted from here, so cards and presses from earlier turns on
        // the same fixture are left out.
        var cards = f.Tm.OpponentTradingCard.Count;
        var log = f.Host.Log.Entries.Count;
        bool smiled = false, angry = false;
        var done = false;
        f.Enemy.StartCoroutine(Watch(f.Enemy.Idle(), () => done = true));
        // Emojis are lit for only part of the turn, so they are sampled while it runs and
        // remembered; a look at the end could miss them.
        f.RunUntil(() =>
        {
            smiled |= f.Enemy.SmileEmoji.Any(e => e.activeSelf);
            angry |= f.Enemy.AngryEmoji.Any(e => e.activeSelf);
            return done;
        }, 10f);
        Assert.True(done);
        // A press is known only by its log line; the result is null when she threw a card instead.
        var press = f.Lines.Skip(log).LastOrDefault(l => l is "Deny" or "Nego" or "Deal");
        return (press, f.Tm.OpponentTradingCard.Count - cards, smiled, angry);
    }

    /// <summary>
    /// Yielding the inner routine runs it to its end first, so the callback marks the end of the
    /// whole turn.
    /// </summary>
    private static System.Collections.IEnumerator Watch(System.Collections.IEnumerator inner, Action done)
    {
        yield return inner;
        done();
    }

    /// <summary>
    /// The rule works on her cost minus the player's. 10 against 14 gives -4, the smallest player
    /// lead that makes her smile; 14 against 10 gives 4 and still counts as close; 15 against 10
    /// gives 5 and makes her angry.
    /// </summary>
    [Theory]
    // both costs 0: throw
    [InlineData(0, 0, TradeState.Default, null, 1, false, false)]
    [InlineData(0, 0, TradeState.Negotiate, null, 1, false, false)]
    // the player leads: deal, or throw while the player negotiates; smiles from a lead of 4
    [InlineData(14, 10, TradeState.Default, "Deal", 0, true, false)]
    [InlineData(13, 10, TradeState.Default, "Deal", 0, false, false)]
    [InlineData(14, 10, TradeState.Negotiate, null, 1, true, false)]
    [InlineData(11, 10, TradeState.Negotiate, null, 1, false, false)]
    // close offers: a negotiating player gets a card, a refusing or dealing one a deal
    [InlineData(10, 14, TradeState.Negotiate, null, 1, false, false)]
    [InlineData(10, 10, TradeState.Deal, "Deal", 0, false, false)]
    [InlineData(10, 14, TradeState.Deny, "Deal", 0, false, false)]
    // the opponent leads by 5 or more: angry, then patient
    [InlineData(10, 15, TradeState.Default, "Nego", 0, false, true)]
    [InlineData(0, 40, TradeState.Deal, "Nego", 0, false, true)]
    public void TheCostRuleAnswers(int player, int enemy, TradeState playerState, string? press, int thrown, bool smiled, bool angry)
    {
        using var f = new TradeFixture();
        var result = Turn(f, player, enemy, playerState);
        Assert.Equal((press, thrown, smiled, angry), result);
        Assert.Equal(enemy - player, f.Enemy.costPercent);
        Assert.Equal(press switch { "Deal" => TradeState.Deal, "Nego" => TradeState.Negotiate, _ => TradeState.Default }, f.Tm.enemyState);
        // The table stays locked after her turn only when both sides stand at deal; in the other
        // cases the player may act again.
        Assert.Equal(playerState == TradeState.Deal && press == "Deal", f.Tm.isPlayingAnim);
    }

    [Fact]
    public void AtAtCloseOfferTheDefaultPlayerIsDealtMostlyAndSometimesGetsACard()
    {
        using var f = new TradeFixture();
        int deals = 0, throws = 0;
        for (var i = 0; i < 20; i++)
        {
            var (press, thrown, _, _) = Turn(f, 10, 12, TradeState.Default);
            if (press == "Deal") deals++;
            if (thrown == 1) throws++;
            // The comparisons bind tighter than the exclusive or, so exactly one of the two must
            // have happened: a deal or a thrown card.
            Assert.True(press == "Deal" ^ thrown == 1);
        }
        Assert.Equal(20, deals + throws);
        // The choice is random, so the test asks only for a majority: at least 11 deals in 20
        // turns.
        Assert.InRange(deals, 11, 20);
    }

    [Fact]
    public void AgainstALeadOfFiveItNegotiatesFourTimesThenRefusesOrDeals()
    {
        using var f = new TradeFixture();
        // The same fixture is kept for all turns, because endureCount carries her patience from
        // one to the next.
        for (var i = 1; i <= 4; i++)
        {
            Assert.Equal("Nego", Turn(f, 0, 30, TradeState.Default).press);
            Assert.Equal(i, f.Enemy.endureCount);
        }
        var fifth = Turn(f, 0, 30, TradeState.Default).press;
        Assert.Contains(fifth, new[] { "Deny", "Deal" });
        // A deal sets the count back to zero, while a refusal leaves it at four and opens the
        // ending panel.
        Assert.Equal(fifth == "Deal" ? 0 : 4, f.Enemy.endureCount);
        if (fifth == "Deny") Assert.True(UIManager.Instance!.tradeEndingUI!.activeSelf);
    }

    /// <summary>
    /// The limit counts both sides' records together, so the loop tops up the player's list only by
    /// what is missing to fifteen.
    /// </summary>
    [Fact]
    public void FifteenRecordsOnTheTableForceARefusalAndNothingElse()
    {
        using var f = new TradeFixture();
        while (f.Tm.PlayerTradingCard.Count + f.Tm.OpponentTradingCard.Count < 15) f.Tm.PlayerTradingCard.Add(new TradingCard(false, 0, 0, 1));
        var log = f.Host.Log.Entries.Count;
        f.Tm.PlayerCost = 0;
        f.Tm.EnemyCost = 0; // would otherwise throw a card
        f.Enemy.StartCoroutine(f.Enemy.Idle());
        f.Run(1.1f);
        Assert.Equal(new[] { "Deny" }, f.Lines.Skip(log).ToArray());
        Assert.Equal(TradeState.Deny, f.Tm.enemyState);
        Assert.False(UIManager.Instance!.tradeEndingUI!.activeSelf);
        // The press is logged first and the ending panel follows within about a second, hence one
        // check on each side of this wait.
        f.Run(1f);
        Assert.True(UIManager.Instance!.tradeEndingUI!.activeSelf);
        // The single card was on the table before this turn; a second would mean that she threw
        // despite the limit.
        Assert.Single(f.Tm.EnemyCards);
        f.Run(0.5f);
        Assert.False(f.Tm.isPlayingAnim); // its own refusal leaves the table unlocked
    }

    /// <summary>A random seed whose card draw lands on the 10 % row with the scam coin face up.</summary>
    private static int ScamSeed(int specials) => Enumerable.Range(1, 5000).First(s =>
    {
        // Repeats the draws SpawnCard makes, in the same order: the card, a row from 0 to 19 of
        // which 18 and 19 are the 10 %, then the coin. A draw added, removed or moved there makes
        // the seeds found here useless.
        Pemberloo.Engine.Random.InitState(s);
        Pemberloo.Engine.Random.Range(0, specials);
        return Pemberloo.Engine.Random.Range(0, 20) >= 18 && Pemberloo.Engine.Random.Range(0, 2) == 1;
    });

    [Fact]
    public void TheScamCardRaisesTheOfferButAddsNoRecordAndASecondScamDrawIsAnEpicFramedCard()
    {
        using var f = new TradeFixture();
        // Her first turn in the fixture may already have used the scam card, so it is made
        // available again.
        f.Tm.isEnemyScam = false;
        var seed = ScamSeed(f.Cards.opponentCardDBs.Count);
        int records = f.Tm.OpponentTradingCard.Count, objects = f.Tm.EnemyCards.Count, cost = f.Tm.EnemyCost;

        Pemberloo.Engine.Random.InitState(seed);
        f.Enemy.StartCoroutine(f.Enemy.SpawnCard());
        f.Run(2.2f);
        Assert.True(f.Tm.isEnemyScam);
        var scam = f.Tm.EnemyScamCard;
        Assert.NotNull(scam);
        Assert.Equal((records, objects), (f.Tm.OpponentTradingCard.Count, f.Tm.EnemyCards.Count));
        Assert.True(f.Tm.EnemyCost > cost);
        // The slider shows her cost minus the player's, cut to the range -10 to 10: a lead of 14
        // stands at 10.
        Assert.Equal(Math.Clamp(f.Tm.EnemyCost - f.Tm.PlayerCost, -10, 10), f.Tm.valueSlider!.slider!.value);
        Assert.Same(f.Cards.frameTexture[3], scam!.transform.GetChild(1).GetComponent<SpriteRenderer>()!.sprite!.texture);

        Pemberloo.Engine.Random.InitState(seed);
        // The same seed repeats the same draw, but the scam card is spent now, so the draw must
        // end as an ordinary record.
        f.Enemy.StartCoroutine(f.Enemy.SpawnCard());
        f.Run(2.2f);
        Assert.Same(scam, f.Tm.EnemyScamCard);
        var epic = f.Tm.OpponentTradingCard[^1];
        Assert.Equal(records + 1, f.Tm.OpponentTradingCard.Count);
        Assert.Equal(2, epic.star);
        Assert.Equal(f.Cards.opponentCardDBs[epic.id].currentCardPower[2], epic.cost);
        // The frame index and the star differ here: the record and its cost use star 2, while the
        // frame is number 3, as on the scam card.
        Assert.Same(f.Cards.frameTexture[3], f.Tm.EnemyCards[^1].transform.GetChild(1).GetComponent<SpriteRenderer>()!.sprite!.texture);
    }

    [Fact]
    public void EmojisPileUpOneByOneAndVanishTogether()
    {
        using var f = new TradeFixture();
        var emojis = f.Enemy.AngryEmoji;
        Assert.Equal(3, emojis.Length);
        f.Enemy.StartCoroutine(f.Enemy.ShowEmojis(emojis, 0.2f));
        var seen = new List<(float t, int on)>();
        var start = Time.unscaledTime;
        for (var i = 0; i < 45; i++)
        {
            seen.Add((Time.unscaledTime - start, emojis.Count(e => e.activeSelf)));
            f.Host.Step();
        }
        // Takes the last sample no later than t; the added millisecond absorbs rounding in the
        // summed frame times. With a 0.2 second interval, emojis light at 0, 0.2 and 0.4 and
        // vanish at 0.6, so the checks fall between those moments.
        int At(float t) => seen.Last(s => s.t <= t + 1e-3f).on;
        Assert.Equal(1, At(0.1f));
        Assert.Equal(2, At(0.3f));
        Assert.Equal(3, At(0.5f));
        Assert.Equal(0, At(0.65f));
    }

    [Fact]
    public void AButtonOfAnotherNameSetsNothingButIsStillResetAfterASecond()
    {
        using var f = new TradeFixture();
        var other = new GameObject("Other").AddComponent<Animator>();
        // The borrowed controller supplies the Push parameter, which is set by hand below so that
        // the reset has something to clear.
        other.runtimeAnimatorController = f.FindButton("Deal").GetComponent<Animator>()!.runtimeAnimatorController;
        var arm = f.Tm.animationManager!.EnemyArm!;
        other.SetBool("Push", true);
        f.Tm.animationManager.EnemyButtonPush(other);
        Assert.False(arm.GetBool("isDeny") || arm.GetBool("isNego") || arm.GetBool("isDeal"));
        // The waits of 0.9 and 0.2 seconds lie on either side of the one-second reset.
        f.Run(0.9f);
        Assert.True(other.GetBool("Push"));
        f.Run(0.2f);
        Assert.False(other.GetBool("Push"));

        var deal = f.Enemy.EnemyButtons[2];
        f.Tm.animationManager.EnemyButtonPush(deal);
        Assert.True(arm.GetBool("isDeal") && deal.GetBool("Push"));
        f.Run(1.1f);
        Assert.False(arm.GetBool("isDeal") || deal.GetBool("Push"));
    }
}
