/*
 * TradeManager starts Idle as a coroutine for an opponent turn; it measures the cost gap, then
 * hands control to a branch that ends in SpawnCard, PlayNego, PlayDeny or PlayDeal. These write
 * the decision, the card records and the cost into TradeManager, while AnimManager plays the
 * button press. The turn holds isPlayingAnim so the player's input stays blocked, and releases it
 * at the end unless both sides stand at Deal.
 */
using static Pemberloo.Game.Trading.TradeManager;
using Pemberloo.Game.Common;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Trading;

/// <summary>
/// The trading opponent. Each turn waits a second, compares the two sides' costs and throws a card,
/// negotiates, deals or refuses; once per trade it may slip in a scam card that inflates its offer.
/// </summary>
public sealed class EnemyAI : Behaviour
{
    public TradeManager? tradeManager;
    public AnimManager? animationManager;
    /// <summary>The opponent's buttons: [0] Deny, [1] Negotiate, [2] Deal.</summary>
    public Animator[] EnemyButtons = new Animator[3];
    /// <summary>EnemyCost − PlayerCost at the start of the turn, in cost points.</summary>
    public int costPercent;
    public GameObject? ThrowPoint;
    public GameObject? GroundPoint;
    public GameObject? Card;
    public int endureCount;
    public GameObject[] AngryEmoji = [];
    public GameObject[] SmileEmoji = [];
    public GameObject? ScamCard;
    public Animator? EnemyArm;
    public bool isScamUsed;

    private TradeManager Tm => tradeManager ??= TradeManager.Instance!;

    private static WaitForSecondsRealtime Second => YieldInstructionCache.WaitForSecondsRealtime(1f);

    /// <summary>One opponent turn.</summary>
    public IEnumerator Idle()
    {
        var tm = Tm;
        tm.isPlayingAnim = true;
        yield return Second;
        // Taken once per turn, after the wait: with EnemyCost 8 and PlayerCost 12 it is -4, which
        // leads to the player-advantage branch; a gap of 0 to 4 goes to the random choice, 5 or
        // more to BePatient.
        costPercent = tm.EnemyCost - tm.PlayerCost;

        // The order of the tests matters: 15 cards on the table bring a refusal whatever the
        // costs, and two empty offers must be caught before their gap of 0 reaches
        // RandomActionChoose, which could deal over nothing.
        if (tm.PlayerTradingCard.Count + tm.OpponentTradingCard.Count >= 15)
            yield return PlayDeny();
        else if (tm.PlayerCost == 0 && tm.EnemyCost == 0)
            yield return SpawnCard();
        else if (costPercent < 0)
            yield return DecideActionForPlayerAdvantage();
        else if (costPercent < 5)
            yield return RandomActionChoose();
        else
            yield return BePatient();

        // With both sides at Deal the lock stays on, so no card or decision can come in while
        // EndOfTrade runs.
        if (!(tm.playerState == TradeState.Deal && tm.enemyState == TradeState.Deal)) tm.isPlayingAnim = false;
        yield return null;
    }

    public IEnumerator DecideActionForPlayerAdvantage()
    {
        var tm = Tm;
        if (costPercent < -3) yield return ShowEmojis(SmileEmoji, 0.2f);
        if (tm.playerState == TradeState.Negotiate)
        {
            yield return SpawnCard();
            tm.enemyState = TradeState.Default;
            tm.isPlayingAnim = false;
        }
        else
        {
            yield return PlayDeal();
        }
    }

    public IEnumerator RandomActionChoose()
    {
        var tm = Tm;
        switch (tm.playerState)
        {
            case TradeState.Default:
                // Range excludes its upper bound, so 0 to 7 of the ten values deal (80%) and 8 or
                // 9 throw another card.
                if (Random.Range(0, 10) < 8) yield return PlayDeal();
                else yield return SpawnCard();
                break;
            case TradeState.Negotiate:
                yield return SpawnCard();
                tm.isPlayingAnim = false;
                break;
            default:
                yield return PlayDeal();
                break;
        }
    }

    public IEnumerator BePatient()
    {
        yield return ShowEmojis(AngryEmoji, 0.2f);
        // Counter values 0 to 3 give four negotiations; after that such a turn refuses in nine
        // cases of ten and deals in the tenth. PlayDeal sets the counter back to 0.
        if (endureCount <= 3)
        {
            endureCount++;
            yield return PlayNego();
        }
        else if (Random.Range(0, 10) < 9)
        {
            yield return PlayDeny();
        }
        else
        {
            yield return PlayDeal();
        }
    }

    public IEnumerator PlayNego()
    {
        Debug.Log("Nego");
        Tm.enemyState = TradeState.Negotiate;
        animationManager?.EnemyButtonPush(EnemyButtons[1]);
        yield return Second;
    }

    public IEnumerator PlayDeny()
    {
        Debug.Log("Deny");
        Tm.enemyState = TradeState.Deny;
        animationManager?.EnemyButtonPush(EnemyButtons[0]);
        yield return Second;
        UIManager.Instance?.tradeEndingUI?.SetActive(true);
    }

    public IEnumerator PlayDeal()
    {
        var tm = Tm;
        Debug.Log("Deal");
        animationManager?.EnemyButtonPush(EnemyButtons[2]);
        // The state changes only after the wait, about when AnimInit's own one-second reset checks
        // it. If the reset looks first it still sees the old state, so the check below starts the
        // ending; if both start it, EndOfTrade drops the second.
        yield return Second;
        tm.enemyState = TradeState.Deal;
        if (tm.playerState == TradeState.Deal)
        {
            tm.StartCoroutine(tm.EndOfTrade());
            Debug.Log("End");
        }
        endureCount = 0;
    }

    /// <summary>Throws one card from the opponent's side; one draw in twenty may be the scam card.</summary>
    public IEnumerator SpawnCard()
    {
        var tm = Tm;
        yield return Second;
        tm.enemyState = TradeState.Default;
        var cards = tm.cardManager!;

        var card = Instantiate(Card!);
        card.SetActive(true);
        var k = Random.Range(0, cards.opponentCardDBs.Count);
        // Of twenty values, 0-9 give level 0 (50%), 10-14 level 1 (25%), 15-17 level 2 (15%), and
        // 18-19 (10%) reach the last branch, where half the draws are scam cards as long as
        // isEnemyScam is false.
        var a = Random.Range(0, 20);
        int level;
        Texture2D texture;
        Texture2D? frame = null;
        if (a < 10)
        {
            level = 0;
            texture = cards.specialGirlTextures[k].levelCardTexs[0];
        }
        else if (a < 15)
        {
            level = 1;
            texture = cards.specialGirlTextures[k].levelCardTexs[1];
            frame = cards.frameTexture[1];
        }
        else if (a < 18)
        {
            level = 2;
            texture = cards.specialGirlTextures[k].levelCardTexs[2];
            frame = cards.frameTexture[2];
        }
        else
        {
            var b = Random.Range(0, 2);
            // Redrawn from the first three special cards, so the special records and textures need
            // at least three entries here.
            k = Random.Range(0, 3);
            if (b == 1 && !tm.isEnemyScam)
            {
                Destroy(card);
                yield return ThrowScamCard(k);
                yield break;
            }
            level = 2;
            texture = cards.specialGirlTextures[k].levelCardTexs[2];
            frame = cards.frameTexture[3];
        }

        if (tm.Table is not null) card.transform.SetParent(tm.Table.transform, true);
        TradeCardLook.SetIllustration(card, texture);
        var cost = cards.opponentCardDBs[k].currentCardPower[level];
        // The record and the object are added in the same step because EndOfTrade pairs
        // OpponentTradingCard and EnemyCards by index; adding to one alone would shift the pairs.
        tm.OpponentTradingCard.Add(new TradingCard(true, k, level, cost));
        tm.enemyCost += cost;
        tm.EnemyCards.Add(card);
        card.transform.position = ThrowPoint!.transform.position;
        if (frame is not null) TradeCardLook.SetFrame(card, frame);
        Throw(card);
        yield return null;
        yield return Second;
    }

    private IEnumerator ThrowScamCard(int k)
    {
        var tm = Tm;
        var cards = tm.cardManager!;
        // Makes later draws in this trade yield ordinary cards; EndOfTrade also reads it before
        // exposing the scam card.
        tm.isEnemyScam = true;
        var scam = Instantiate(ScamCard!);
        scam.SetActive(true);
        if (tm.Table is not null) scam.transform.SetParent(tm.Table.transform, true);
        TradeCardLook.SetIllustration(scam, cards.specialGirlTextures[0].levelCardTexs[2]);
        TradeCardLook.SetFrame(scam, cards.frameTexture[3]);
        // Priced into the offer but kept out of both lists: the player never receives it.
        tm.enemyCost += cards.opponentCardDBs[k].currentCardPower[3];
        tm.EnemyScamCard = scam;
        scam.transform.position = ThrowPoint!.transform.position;
        Throw(scam);
        yield return Second;
    }

    private void Throw(GameObject card)
    {
        // Runs from the throw point to the ground point, shifted by up to 5 in x and 1 in z so
        // that cards spread out; VelocityChange ignores the body's mass.
        var push = GroundPoint!.transform.position - ThrowPoint!.transform.position + new Vector3(Random.Range(-5f, 5f), 0f, Random.Range(-1f, 1f));
        card.GetComponent<Rigidbody>()?.AddForce(push, ForceMode.VelocityChange);
    }

    /// <summary>Switches the emojis on one after another, <paramref name="displayTime"/> apart, then all off together.</summary>
    public IEnumerator ShowEmojis(GameObject[] emojis, float displayTime)
    {
        foreach (var emoji in emojis)
        {
            emoji.SetActive(true);
            yield return YieldInstructionCache.WaitForSecondsRealtime(displayTime);
        }
        foreach (var emoji in emojis) emoji.SetActive(false);
    }
}
