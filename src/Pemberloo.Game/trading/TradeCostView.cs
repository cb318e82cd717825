/*
 * Update polls TradeManager and compares the two costs with the last values drawn, so the label
 * strings are built only on a change.
 */
using static Pemberloo.Game.Trading.TradeManager;

namespace Pemberloo.Game.Trading;

/// <summary>Both sides' trade power over the gauge, redrawn only when a cost changes.</summary>
public sealed class TradeCostView : Behaviour
{
    public TextLabel? playerLabel;
    public TextLabel? enemyLabel;
    /// <summary>
    /// Starts at -1, which differs from an opening cost of 0, so an untouched table still gets both
    /// labels drawn.
    /// </summary>
    private int _player = -1, _enemy = -1;

    protected override void Update()
    {
        var tm = TradeManager.Instance;
        if (tm is null) return;
        if (tm.PlayerCost != _player && playerLabel is not null)
        {
            _player = tm.PlayerCost;
            playerLabel.text = "YOU " + _player;
        }
        if (tm.EnemyCost != _enemy && enemyLabel is not null)
        {
            _enemy = tm.EnemyCost;
            enemyLabel.text = _enemy + " THEM";
        }
    }
}
