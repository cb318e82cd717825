using static Pemberloo.Game.Trading.TradeManager;

namespace Pemberloo.Game.Trading;

/// <summary>The opponent's portrait and speech bubble: what it says follows both sides' last decisions.</summary>
public sealed class TradeOpponentView : Behaviour
{
    public RawImage? portrait;
    public TextLabel? speech;
    /// <summary>Her answer's lamps: NO, MORE, DEAL. The one matching her last decision is lit.</summary>
    public Image[] answerLamps = [];
    public static readonly Color LampOff = new(0.28f, 0.26f, 0.32f, 1f);
    public static readonly Color LampOn = Color.white;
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
        var lit = LitLamp(tm.enemyState);
        for (var i = 0; i < answerLamps.Length; i++)
            if (answerLamps[i] is not null) answerLamps[i].color = i == lit ? LampOn : LampOff;
    }

    /// <summary>The lamp her decision lights: 0 NO, 1 MORE, 2 DEAL; none before she has answered.</summary>
    public static int LitLamp(TradeState enemy) => enemy switch
    {
        TradeState.Deny => 0,
        TradeState.Negotiate => 1,
        TradeState.Deal => 2,
        _ => -1,
    };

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
