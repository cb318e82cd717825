using static Pemberloo.Game.Trading.TradeManager;

namespace Pemberloo.Game.Trading;

/// <summary>The opponent's portrait and speech bubble: what it says follows both sides' last decisions.</summary>
public sealed class TradeOpponentView : Behaviour
{
    public RawImage? portrait;
    public TextLabel? speech;
    /// <summary>Special card whose illustration is the opponent's face.</summary>
    public int portraitCard;

    private TradeState _shownEnemy = (TradeState)(-1);
    private TradeState _shownPlayer = (TradeState)(-1);
    private bool _shownLock;

    protected override void Start()
    {
        var cards = TradeManager.Instance?.cardManager;
        if (portrait is not null && cards is not null && cards.specialGirlTextures.Count > 0)
            portrait.texture = cards.specialGirlTextures[portraitCard % cards.specialGirlTextures.Count].levelCardTexs[2];
    }

    protected override void Update()
    {
        var tm = TradeManager.Instance;
        if (tm is null || speech is null) return;
        if (tm.enemyState == _shownEnemy && tm.playerState == _shownPlayer && tm.isPlayingAnim == _shownLock) return;
        _shownEnemy = tm.enemyState;
        _shownPlayer = tm.playerState;
        _shownLock = tm.isPlayingAnim;
        speech.text = Line(tm);
    }

    /// <summary>The bubble's line for the current decisions; constant strings, so a redraw allocates nothing.</summary>
    public static string Line(TradeManager tm) => (tm.enemyState, tm.playerState) switch
    {
        (TradeState.Deny, _) => "No deal. I'm out!",
        (_, TradeState.Deny) => "Your loss...",
        (TradeState.Deal, TradeState.Deal) => "Pleasure doing business!",
        (TradeState.Deal, _) => "Deal! Shake on it?",
        (TradeState.Negotiate, _) => "Hmm... sweeten it!",
        _ when tm.isPlayingAnim => "Let me think...",
        _ => "Your move.",
    };
}

/// <summary>Both sides' trade power over the gauge, redrawn only when a cost changes.</summary>
public sealed class TradeCostView : Behaviour
{
    public TextLabel? playerLabel;
    public TextLabel? enemyLabel;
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
