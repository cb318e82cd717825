/*
 * Holds the state the whole table works on: the records of thrown cards, the costs, both decisions
 * and the isPlayingAnim lock. A throw, a Nego or a Deal the opponent has not yet matched takes the
 * lock and starts EnemyAI.Idle, which releases it after the answer unless both sides stand at
 * Deal. A refusal opens the ending UI, while Deal on both sides leads to EndOfTrade, which moves
 * the cards, raises the owned amounts and saves. Awake has to load the card records before
 * anything throws or lists cards.
 */
using Pemberloo.Game.Common;
using Pemberloo.Game.Rewards;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Ui;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Trading;

/// <summary>
/// The trade table: the cards each side has put down, both sides' trade power and last decision, the
/// input lock and the scam cards. Loads the player's card records on creation and saves them when a
/// trade is concluded; a refused trade saves nothing.
/// </summary>
public sealed class TradeManager : Behaviour
{
    public enum TradeState { Default = 0, Deny = 1, Negotiate = 2, Deal = 3 }

    public static TradeManager? instance;
    /// <summary>
    /// The bool test turns a destroyed manager into a real null, so callers can use ?. and "is
    /// null" on it.
    /// </summary>
    public static TradeManager? Instance => instance ? instance : null;

    public CardManager? cardManager;
    public ValueSlider? valueSlider;
    public AnimManager? animationManager;
    public TradeUIManager? tradeUIManager;

    public int PlayerCost;
    public int EnemyCost;
    public List<TradingCard> PlayerTradingCard = new();
    /// <summary>
    /// Kept index for index with EnemyCards: entry i describes the object thrown i-th, and the
    /// opponent's scam card is in neither.
    /// </summary>
    public List<TradingCard> OpponentTradingCard = new();
    public List<GameObject> EnemyCards = new();
    public GameObject? Table;
    public TradeState playerState = TradeState.Default;
    public TradeState enemyState = TradeState.Default;
    public bool isPlayingAnim;
    public EnemyAI? enemy;
    public GameObject? ScamCard;
    public GameObject? EnemyScamCard;
    public GameObject? ThrowPoint;
    public GameObject? GroundPoint;
    public bool isPlayerScam;
    public bool isEnemyScam = true;
    public GameObject? EndingUI;
    public int StageNum;
    public int isTradeUI;

    /// <summary>
    /// Never set back, so one manager instance runs a single ending.
    /// </summary>
    private bool _endStarted;

    /// <summary>
    /// Costs are changed through this property so that the slider follows; setting PlayerCost
    /// directly does not refresh it.
    /// </summary>
    public int playerCost
    {
        get => PlayerCost;
        set
        {
            PlayerCost = value;
            valueSlider?.UpdateSliderValue();
        }
    }

    public int enemyCost
    {
        get => EnemyCost;
        set
        {
            EnemyCost = value;
            valueSlider?.UpdateSliderValue();
        }
    }

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        if (Instance is null) instance = this;
        else if (!ReferenceEquals(Instance, this)) Destroy(gameObject);

        cardManager ??= GetComponent<CardManager>();
        var save = SaveStore.Default;
        if (cardManager is not null)
        {
            var content = cardManager.Content();
            // CardDB decides: only when it loads are the special records tried, and when it fails
            // both sets are written, so the store holds a matching pair. Whatever is written here
            // comes from the lists already in cardManager.
            if (SavedValues.TryLoad("CardDB", content, cardManager.cardDBs, out List<CardDB> cards))
            {
                cardManager.cardDBs = cards;
                if (SavedValues.TryLoad("OpponentCardDB", content, cardManager.opponentCardDBs, out List<OpponentCardDB> specials))
                    cardManager.opponentCardDBs = specials;
                else
                    save.Save("OpponentCardDB", cardManager.opponentCardDBs);
            }
            else
            {
                save.Save("CardDB", cardManager.cardDBs);
                save.Save("OpponentCardDB", cardManager.opponentCardDBs);
            }
        }

        isTradeUI = 1;
        save.Save("IsTradeUI", 1);

        // The course seeds "StageNum" before any trade; a table opened without it keeps stage 0.
        if (SavedValues.TryLoad("StageNum", new SavedContent(), 0, out int stageNum)) StageNum = stageNum;
        else Debug.Log("No \"StageNum\" saved yet; the trade table uses stage 0.");
    }

    protected override void Start()
    {
        // The opponent moves first, so input is blocked from the start until that first Idle
        // releases it.
        isPlayingAnim = true;
        OpponentTradingCard.Clear();
        EnemyCards.Clear();
        if (enemy is not null) enemy.StartCoroutine(enemy.Idle());
    }

    protected override void OnDestroy()
    {
        // Only the registered instance clears the field; a duplicate being destroyed must not
        // unregister the live one.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Deny(Animator deny)
    {
        if (!isPlayingAnim)
        {
            playerState = TradeState.Deny;
            isPlayingAnim = true;
            animationManager?.PlayerButtonPush(deny);
            StartCoroutine(StartDeny());
        }
        isPlayingAnim = true;
        Debug.Log("Deny");
    }

    public void Nego(Animator nego)
    {
        if (!isPlayingAnim)
        {
            playerState = TradeState.Negotiate;
            isPlayingAnim = true;
            animationManager?.PlayerButtonPush(nego);
            StartEnemyTurn();
        }
        isPlayingAnim = true;
        Debug.Log("Nego");
    }

    public void Deal(Animator deal)
    {
        if (!isPlayingAnim)
        {
            playerState = TradeState.Deal;
            isPlayingAnim = true;
            animationManager?.PlayerButtonPush(deal);
            // With the opponent already at Deal the button reset one second later starts the ending.
            if (enemyState == TradeState.Deal) Debug.Log("End");
            else StartEnemyTurn();
        }
        isPlayingAnim = true;
        Debug.Log("Deal");
    }

    internal void StartEnemyTurn()
    {
        if (enemy is not null) enemy.StartCoroutine(enemy.Idle());
    }

    public IEnumerator StartDeny()
    {
        // Half a second longer than the button reset in AnimInit, so the press is over before the
        // ending UI appears.
        yield return YieldInstructionCache.WaitForSecondsRealtime(1.5f);
        UIManager.Instance?.tradeEndingUI?.SetActive(true);
    }

    /// <summary>Throws the player's scam card; the rewarded advertisement's completion handler.</summary>
    public void ThrowScam()
    {
        if (ScamCard is null || cardManager is null) return;
        isPlayingAnim = true;
        // The field is overwritten with the clone, so that EndOfTrade later lifts the card that
        // was thrown and not its template.
        ScamCard = Instantiate(ScamCard);
        ScamCard.SetActive(true);

        var specials = cardManager.specialGirlTextures;
        var k = StageNum < 2 ? 0 : Random.Range(0, specials.Count);
        TradeCardLook.SetIllustration(ScamCard, specials[k].levelCardTexs[2]);
        int cost;
        if (StageNum < 10)
        {
            cost = cardManager.opponentCardDBs[k].currentCardPower[3];
            TradeCardLook.SetFrame(ScamCard, cardManager.frameTexture[2]);
        }
        else
        {
            // From stage 10 the cost comes from record 1 whichever picture was drawn. The drawn k
            // still picks the frame, capped at the last one: k = 5 with four frames gives frame 3,
            // and k = 0 sets none.
            cost = cardManager.opponentCardDBs[1].currentCardPower[3];
            if (k > 0) TradeCardLook.SetFrame(ScamCard, cardManager.frameTexture[Math.Min(k, cardManager.frameTexture.Count - 1)]);
        }

        // The scam card counts in the player's cost and in the 15-card limit of Idle, but lowers
        // no owned amount.
        PlayerTradingCard.Add(new TradingCard(true, 1, 3, cost));
        playerCost += cost;

        if (ThrowPoint is not null && GroundPoint is not null)
        {
            ScamCard.transform.position = ThrowPoint.transform.position;
            var push = GroundPoint.transform.position - ThrowPoint.transform.position + new Vector3(Random.Range(-5f, 5f), 0f, Random.Range(-1f, 1f));
            ScamCard.GetComponent<Rigidbody>()?.AddForce(push, ForceMode.VelocityChange);
        }
        if (Table is not null) ScamCard.transform.SetParent(Table.transform, true);
        StartEnemyTurn();
    }

    /// <summary>The ending of a concluded trade: turn the table, unmask the scam cards, hand over the opponent's cards and save.</summary>
    public IEnumerator EndOfTrade()
    {
        // The opponent's deal step and the button reset can both see the two sides at Deal in one frame:
        // only the first start runs, so the cards on the table change hands and are saved once.
        if (_endStarted) yield break;
        _endStarted = true;
        isPlayingAnim = true;
        if (Table is not null)
        {
            var table = Table.transform;
            // At 180 degrees per second a turn from 0 takes about one second. The step that passes
            // 180 ends the loop, and the assignment after it removes the overshoot.
            while (table.eulerAngles.Y <= 180f)
            {
                table.Rotate(new Vector3(0f, 180f * Time.fixedDeltaTime, 0f));
                yield return YieldInstructionCache.WaitForFixedUpdate;
            }
            table.eulerAngles = new Vector3(0f, 180f, 0f);
        }

        if (isPlayerScam && ScamCard is not null)
        {
            yield return MoveAndRotateCard(ScamCard, new Vector3(0f, -23.55f, 4f), 0.3f, 180f);
            yield return YieldInstructionCache.WaitForSecondsRealtime(1f);
            if (enemy is not null) yield return enemy.ShowEmojis(enemy.AngryEmoji, 0.2f);
            ApplyPhysicsToCard(ScamCard, (ThrowPoint!.transform.position - ScamCard.transform.position) * 0.5f, false);
            yield return YieldInstructionCache.WaitForSecondsRealtime(1f);
        }

        if (isEnemyScam && EnemyScamCard is not null)
        {
            yield return MoveAndRotateCard(EnemyScamCard, new Vector3(0f, -14.21f, -5.83f), 0.3f, 180f);
            yield return YieldInstructionCache.WaitForSecondsRealtime(1f);
            ApplyPhysicsToCard(EnemyScamCard, new Vector3(10f, 10f, 10f), false);
            yield return YieldInstructionCache.WaitForSecondsRealtime(2f);
        }

        // The reverse of the throw direction, so the push below sends the cards from the ground
        // point back toward the throw point.
        var toPlayer = ThrowPoint is not null && GroundPoint is not null
            ? ThrowPoint.transform.position - GroundPoint.transform.position
            : Vector3.Zero;
        for (var i = 0; i < EnemyCards.Count; i++)
        {
            if (EnemyCards[i]) EnemyCards[i].GetComponent<Rigidbody>()?.AddForce(toPlayer, ForceMode.VelocityChange);
            // Object i and record i belong together; an object without a record is still pushed
            // but adds nothing to the owned amounts.
            if (i >= OpponentTradingCard.Count || cardManager is null) continue;
            var record = OpponentTradingCard[i];
            if (record.isSpecial) cardManager.opponentCardDBs[record.id].currentCardAmount[record.star] += 1;
            else cardManager.cardDBs[record.id].currentCardAmount[record.star] += 1;
        }

        // The player's own thrown cards were already subtracted in memory by
        // TradePlayerScroll.SpawnCard, so saving after the loop stores both halves of the exchange
        // at once.
        if (cardManager is not null)
        {
            SaveStore.Default.Save("CardDB", cardManager.cardDBs);
            SaveStore.Default.Save("OpponentCardDB", cardManager.opponentCardDBs);
        }

        yield return YieldInstructionCache.WaitForSecondsRealtime(1f);
        EndingUI?.SetActive(true);
    }

    /// <summary>Lifts a card out of the table to a point, then turns it about the world z axis until it has flipped past 270°.</summary>
    public IEnumerator MoveAndRotateCard(GameObject card, Vector3 targetPosition, float moveSpeed, float rotateSpeed)
    {
        var t = card.transform;
        t.SetParent(null, true);
        var body = card.GetComponent<Rigidbody>();
        // Kinematic so that gravity and collisions don't disturb the movement set by hand;
        // EndOfTrade releases the body afterwards through ApplyPhysicsToCard.
        if (body is not null) body.isKinematic = true;

        var step = Math.Clamp(moveSpeed, 0f, 1f);
        // Each step covers a fixed share of what is left, so the card slows as it nears: at 0.3 a
        // distance of 10 becomes 7, then 4.9, and falls under 0.5 after nine steps. A share of 0
        // would never arrive, so moveSpeed must be positive.
        while (Vector3.Distance(t.position, targetPosition) > 0.5f)
        {
            t.position = Vector3.Lerp(t.position, targetPosition, step);
            yield return YieldInstructionCache.WaitForFixedUpdate;
        }

        // The x angle only crosses 270° for some resting orientations; one whole turn bounds the flip either way.
        var turned = 0f;
        while (true)
        {
            var before = t.eulerAngles.X;
            var delta = rotateSpeed * Time.fixedDeltaTime;
            t.Rotate(new Vector3(0f, 0f, -delta), worldSpace: true);
            turned += MathF.Abs(delta);
            yield return YieldInstructionCache.WaitForFixedUpdate;
            if (before > 270f && t.eulerAngles.X <= 270f) break;
            // A rotateSpeed of 0 adds nothing to turned, so the zero test is what ends the loop
            // then; at 180 degrees per second the full-turn cap is reached after about two
            // seconds.
            if (turned >= 360f || delta == 0f) break;
        }
    }

    public void ApplyPhysicsToCard(GameObject card, Vector3 force, bool isKinematic)
    {
        var body = card.GetComponent<Rigidbody>();
        if (body is null) return;
        // Set before the force, because a kinematic body ignores it. The effect of an impulse
        // depends on the mass, unlike the VelocityChange used for throws.
        body.isKinematic = isKinematic;
        body.AddForce(force, ForceMode.Impulse);
    }

    /// <summary>The scene the trade's way out leads to: where the trade was opened from (the world map or the course); the course when unknown.</summary>
    public static string ExitScene => Flow.SceneLoader.ReturnScene(CourseSceneName, Flow.SceneLoader.StageSelectSceneName, CourseSceneName);

    public const string CourseSceneName = SceneNames.Game;

    public void GoRun() => SceneManager.LoadScene(ExitScene);
}
