/*
 * Enabling the panel adds one copy of RewardImg under Content for each of the opponent's cards
 * held by the shared TradeManager; GoRun is the way out of the trade.
 */
using static Pemberloo.Game.Trading.TradeManager;
using Pemberloo.Game.Services;

namespace Pemberloo.Game.Trading;

/// <summary>An ending panel: lists the opponent's cards from the table and leaves for the course.</summary>
public sealed class TradingEndingUI : Behaviour
{
    public GameObject? RewardImg;
    public GameObject? Content;

    protected override void OnEnable()
    {
        var tm = TradeManager.Instance;
        var cards = tm?.cardManager;
        if (tm is null || cards is null || RewardImg is null || Content is null) return;
        foreach (var record in tm.OpponentTradingCard)
        {
            var img = Instantiate(RewardImg, Content.transform);
            img.SetActive(true);
            var raw = img.GetComponentInChildren<RawImage>(true);
            // isSpecial chooses the list that id indexes, and star the level picture: a special
            // card with id 2 and star 3 shows specialGirlTextures[2].levelCardTexs[3], so both
            // must be in range.
            if (raw is not null)
                raw.texture = record.isSpecial
                    ? cards.specialGirlTextures[record.id].levelCardTexs[record.star]
                    : cards.girlTextures[record.id].levelCardTexs[record.star];
        }
    }

    public void GoRun()
    {
        // Leaving comes before the ad request, and either step is skipped if its instance is
        // missing.
        TradeManager.Instance?.GoRun();
        ADMob.Instance?.ShowInterstitialAd();
    }
}
