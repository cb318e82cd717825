namespace Pemberloo.Game.Favorability;

/// <summary>Scene references of a slot's unlock panel; no behaviour.</summary>
public class SlotUI : Behaviour
{
    public TextLabel? costText;
    public Button? unlockButton;
    public int cost;
    public GameObject? adIcon;
    public Button? openButton;
    public GameObject? lockPanelParent;
}
