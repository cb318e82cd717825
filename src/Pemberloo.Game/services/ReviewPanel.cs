namespace Pemberloo.Game.Services;

/// <summary>The yes/no review prompt: yes starts the review flow, either answer hides the prompt at once.</summary>
public sealed class ReviewPanel : Behaviour
{
    public Button? yesBtn;
    public Button? noBtn;

    protected override void Awake()
    {
        yesBtn?.onClick.AddListener(OnYesClicked);
        noBtn?.onClick.AddListener(OnNoClicked);
    }

    public void OnYesClicked()
    {
        StoreReview.LaunchReview();
        gameObject.SetActive(false);
    }

    public void OnNoClicked() => gameObject.SetActive(false);
}
