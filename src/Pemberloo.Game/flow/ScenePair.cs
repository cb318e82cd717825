namespace Pemberloo.Game.Flow;

/// <summary>One tab: its selected look, its clickable look and the panel it shows.</summary>
[Serializable]
public sealed class ScenePair
{
    public Button? activeButton;
    public Button? inactiveButton;
    public GameObject? Panel;
}
