/*
 * Enabling the tab rebuilds its button list from CardManager's records, leaving out cards with no
 * copies at this level. A press runs SpawnCard, which takes the table's lock, creates the card
 * object, adds its record and cost to TradeManager, lowers the amount in memory and starts the
 * opponent's turn. The scam button goes through a rewarded advertisement instead, and
 * TradeManager.ThrowScam does the throw as its completion handler.
 */
using static Pemberloo.Game.Trading.TradeManager;
using Pemberloo.Game.Services;

namespace Pemberloo.Game.Trading;

/// <summary>One tab of the hand: a button per owned card of its level; a press throws that card onto the table.</summary>
public sealed class TradePlayerScroll : Behaviour
{
    public int cardStar;
    public GameObject? Contents;
    public GameObject? Card;
    public GameObject? Button;
    public GameObject? ThrowPoint;
    public GameObject? GroundPoint;
    public TradeManager? tradeManager;

    /// <summary>
    /// Shared by all tabs and kept across rebuilds, so a texture's sprite is reused; a destroyed
    /// sprite is caught by the bool test in CardSprite and created anew.
    /// </summary>
    private static readonly Dictionary<Texture2D, Sprite> CardSprites = new();

    protected override void OnEnable() => Rebuild();

    /// <summary>Rebuilds the buttons from the in-memory records, so amounts lowered by earlier throws show.</summary>
    public void Rebuild()
    {
        tradeManager = TradeManager.Instance;
        if (Contents is null || Button is null) return;
        var contents = Contents.transform;
        for (var i = contents.childCount - 1; i >= 0; i--) Destroy(contents.GetChild(i).gameObject);
        var cards = tradeManager?.cardManager;
        // Levels 4 and up list nothing: the old buttons have already been cleared, and the tab
        // stays empty.
        if (cards is null || cardStar >= 4) return;

        for (var i = 0; i < cards.cardDBs.Count; i++)
        {
            var amount = cards.cardDBs[i].currentCardAmount[cardStar];
            // The same index addresses the record and its textures, so both lists must keep one
            // order. Level 0 and special cards get no frame.
            if (amount > 0) AddButton(false, i, amount, cards.girlTextures[i].levelCardTexs[cardStar], cardStar <= 0 ? null : cards.frameTexture[cardStar]);
        }
        for (var i = 0; i < cards.opponentCardDBs.Count; i++)
        {
            var amount = cards.opponentCardDBs[i].currentCardAmount[cardStar];
            if (amount > 0) AddButton(true, i, amount, cards.specialGirlTextures[i].levelCardTexs[cardStar], null);
        }
    }

    private void AddButton(bool isSpecial, int i, int amount, Texture2D texture, Texture2D? frame)
    {
        var button = Instantiate(Button!, Contents!.transform);
        button.SetActive(true);
        button.name = (isSpecial ? "Special" : "Card") + i;
        var image = button.GetComponent<Image>();
        if (image is not null) image.sprite = CardSprite(texture);

        var frameImage = button.transform.GetChild(1);
        if (frame is null) frameImage.gameObject.SetActive(false);
        else
        {
            frameImage.gameObject.SetActive(true);
            var raw = frameImage.GetComponent<RawImage>();
            if (raw is not null) raw.texture = frame;
        }

        var badge = button.transform.GetChild(0);
        var label = badge.GetChild(0).GetComponent<TextLabel>()!;
        if (amount > 1)
        {
            badge.gameObject.SetActive(true);
            label.text = amount.ToString();
        }
        // Copied so the listener keeps the level the button was built for, even if the field
        // changes later.
        var star = cardStar;
        button.GetComponent<Button>()?.onClick.AddListener(() => SpawnCard(isSpecial, i, star, label));
    }

    private static Sprite CardSprite(Texture2D texture)
    {
        if (!CardSprites.TryGetValue(texture, out var sprite) || !sprite)
        {
            sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
            CardSprites[texture] = sprite;
        }
        return sprite;
    }

    /// <summary>Throws card <paramref name="i"/> of level <paramref name="cardStar"/> and hands the turn to the opponent.</summary>
    public void SpawnCard(bool isSpecial, int i, int cardStar, TextLabel label)
    {
        var tm = tradeManager ?? TradeManager.Instance;
        if (tm is null || tm.isPlayingAnim || tm.cardManager is null || Card is null) return;
        // A throw withdraws the player's earlier Negotiate or Deal, so the opponent's turn judges
        // the new offer from Default.
        tm.playerState = TradeState.Default;
        tm.isPlayingAnim = true;
        var cards = tm.cardManager;

        var card = Instantiate(Card);
        card.SetActive(true);
        if (cardStar <= 0) TradeCardLook.HideFrame(card);
        else TradeCardLook.SetFrame(card, cards.frameTexture[cardStar]);
        var texture = isSpecial ? cards.specialGirlTextures[i].levelCardTexs[cardStar] : cards.girlTextures[i].levelCardTexs[cardStar];
        TradeCardLook.SetIllustration(card, texture);

        var amounts = isSpecial ? cards.opponentCardDBs[i].currentCardAmount : cards.cardDBs[i].currentCardAmount;
        var cost = isSpecial ? cards.opponentCardDBs[i].currentCardPower[cardStar] : cards.cardDBs[i].currentCardPower[cardStar];
        tm.PlayerTradingCard.Add(new TradingCard(isSpecial, i, cardStar, cost));
        tm.playerCost += cost;

        if (ThrowPoint is not null && GroundPoint is not null)
        {
            card.transform.position = ThrowPoint.transform.position;
            var spread = isSpecial ? 5f : 4f;
            var push = GroundPoint.transform.position - ThrowPoint.transform.position + new Vector3(Random.Range(-spread, spread), 0f, Random.Range(-1f, 1f));
            card.GetComponent<Rigidbody>()?.AddForce(push, ForceMode.VelocityChange);
        }

        // n is the amount before this throw: 3 changes the label to 2, 2 hides the badge since one
        // card is left, and 1 destroys the button. The label's parent is the badge, whose parent
        // is the button.
        var n = amounts[cardStar];
        var badge = label.transform.parent;
        if (n >= 3) label.text = (n - 1).ToString();
        else if (n == 2) badge?.gameObject.SetActive(false);
        else if (badge?.parent is { } button) Destroy(button.gameObject);
        // Saved only when a trade is concluded; a refusal leaves the stored amount as it was.
        amounts[cardStar] = n - 1;

        // The card joins the table, keeping its world position, so that it turns along when
        // EndOfTrade rotates the table.
        if (tm.Table is not null) card.transform.SetParent(tm.Table.transform, true);
        tm.StartEnemyTurn();
    }

    /// <summary>Spends the trade's one scam card on a rewarded advertisement; the card is thrown only if the reward is granted.</summary>
    public void SpawnScamCard(GameObject btn)
    {
        var tm = tradeManager ?? TradeManager.Instance;
        if (tm is null || tm.isPlayingAnim || tm.isPlayerScam) return;
        if (tm.playerState == TradeState.Deal && tm.enemyState == TradeState.Deal) return;
        // Marked before the advertisement opens, so a second press is turned away and the chance
        // is used up even without a reward.
        tm.isPlayerScam = true;
        tm.playerState = TradeState.Default;
        btn.SetActive(false);
        var ads = ADMob.Instance;
        if (ads is null)
        {
            Debug.LogError("No advertisement manager: the scam card is spent without effect.");
            return;
        }
        // Registered before the advertisement is shown so that its completion finds the handler;
        // ThrowScam then takes the lock and starts the opponent's turn.
        ads.AddMethodOnRewardAdComplete(tm.ThrowScam);
        ads.ShowRewardedAd();
    }
}
