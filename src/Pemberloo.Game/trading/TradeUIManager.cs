/*
 * Each public tab method hands its scroll to Show, which hides the other tabs and points the scam
 * button at the shown one, so that a scam request goes to the visible hand.
 */
using static Pemberloo.Game.Trading.TradeManager;

namespace Pemberloo.Game.Trading;

/// <summary>The hand's tab switcher: one scroll per card level, one shown at a time.</summary>
public sealed class TradeUIManager : Behaviour
{
    public GameObject? OneStarScroll;
    public GameObject? TwoStarScroll;
    public GameObject? ThreeStarScroll;
    public GameObject? EpicScroll;
    public TradeManager? tradeManager;
    public TradingScam? scam;

    protected override void Awake() => tradeManager = TradeManager.Instance;

    public void Normal() => Show(OneStarScroll);
    public void Rare() => Show(TwoStarScroll);
    public void SuperRare() => Show(ThreeStarScroll);
    public void Epic() => Show(EpicScroll);

    private void Show(GameObject? chosen)
    {
        tradeManager ??= TradeManager.Instance;
        // A request made during the trade animation, or for an unassigned scroll, is dropped whole
        // and the current tab stays.
        if (tradeManager is null || tradeManager.isPlayingAnim || chosen is null) return;
        if (scam is not null) scam.scroll = chosen.GetComponent<TradePlayerScroll>();
        // The chosen tab is skipped, so picking the one already shown doesn't switch it off and
        // on.
        foreach (var tab in new[] { OneStarScroll, TwoStarScroll, ThreeStarScroll, EpicScroll })
            if (tab is not null && !ReferenceEquals(tab, chosen)) tab.SetActive(false);
        chosen.SetActive(true);
    }
}
