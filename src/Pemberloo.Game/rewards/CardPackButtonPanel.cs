using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Rewards;

/// <summary>The course's card-pack path: opens a pack whose last claim restarts the stage.</summary>
public sealed class CardPackButtonPanel : Behaviour
{
    public GameObject? GatchaCanvas;

    protected override void OnEnable()
    {
        var gacha = GatchaCanvas?.GetComponent<GachaScript>();
        if (gacha is not null) gacha._isCardPackButton = true;
        GatchaCanvas?.SetActive(true);
        UIManager.Instance?.canvas?.SetActive(false);
    }
}
