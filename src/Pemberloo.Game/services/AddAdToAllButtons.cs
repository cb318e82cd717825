namespace Pemberloo.Game.Services;

/// <summary>
/// On its first frame, makes every button under it (inactive ones too) request an interstitial when
/// clicked, except buttons tagged <see cref="ExemptTag"/>. The advertisement manager decides whether one is shown.
/// </summary>
public sealed class AddAdToAllButtons : Behaviour
{
    public const string ExemptTag = "Adbutton";

    public Button[] buttons = [];

    protected override void Start()
    {
        buttons = GetComponentsInChildren<Button>(true);
        var ads = ADMob.Instance;
        foreach (var button in buttons)
        {
            if (button.CompareTag(ExemptTag)) continue;
            button.onClick.AddListener(() =>
            {
                if (ads) ads!.ShowInterstitialAd();
            });
        }
    }
}
