using static Pemberloo.Game.Trading.TradeManager;

namespace Pemberloo.Game.Trading;

/// <summary>While the table is busy (her turn, a throw in flight) the hand is shaded with "Her turn…" and the throw hint hides.</summary>
public sealed class TradeHandWait : Behaviour
{
    public GameObject? shade;
    public TextLabel? hint;
    private int _shown = -1;

    public bool Waiting => _shown == 1;

    protected override void Update()
    {
        var tm = TradeManager.Instance;
        var busy = tm is not null && tm.isPlayingAnim;
        if ((busy ? 1 : 0) == _shown) return;
        _shown = busy ? 1 : 0;
        if (shade is not null) shade.SetActive(busy);
        if (hint is not null) hint.gameObject.SetActive(!busy);
    }
}
