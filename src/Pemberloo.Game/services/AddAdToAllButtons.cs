namespace Pemberloo.Game.Services;

/// <summary>
/// On its first frame, makes every button under it (inactive ones too) request an interstitial when
/// clicked, except buttons tagged <see cref="ExemptTag"/>. The advertisement manager decides whether one
/// is shown (loaded, and past its play-time timer). Buttons that only close a panel are named in
/// <see cref="panelClosingNames"/>; they get the exempt tag first, so closing a panel never brings an ad.
/// </summary>
public sealed class AddAdToAllButtons : Behaviour
{
    public const string ExemptTag = "Adbutton";

    /// <summary>Object names of the buttons that close a panel (a book's close button, a viewer's tap-anywhere dim).</summary>
    public static readonly string[] PanelClosingNames = ["CloseButton", "BackButton", "Dim"];

    public Button[] buttons = [];

    public string[] panelClosingNames = PanelClosingNames;

    /// <summary>Puts the hook on <paramref name="root"/>: its ordinary buttons request interstitials from the first frame on.</summary>
    public static AddAdToAllButtons Place(GameObject root) => root.GetComponent<AddAdToAllButtons>() ?? root.AddComponent<AddAdToAllButtons>();

    protected override void Start()
    {
        buttons = GetComponentsInChildren<Button>(true);
        var ads = ADMob.Instance;
        foreach (var button in buttons)
        {
            if (Array.IndexOf(panelClosingNames, button.gameObject.name) >= 0) button.gameObject.tag = ExemptTag;
            if (button.CompareTag(ExemptTag)) continue;
            button.onClick.AddListener(() =>
            {
                if (ads) ads!.ShowInterstitialAd();
            });
        }
    }
}
