using static Pemberloo.Game.Trading.TradeManager;

namespace Pemberloo.Game.Trading;

/// <summary>The scam button: passes its request to the tab shown.</summary>
public sealed class TradingScam : Behaviour
{
    public TradePlayerScroll? scroll;

    public void SetScroll(TradePlayerScroll selectedScroll) => scroll = selectedScroll;

    public void CallGenerateScam() => scroll?.SpawnScamCard(gameObject);
}
