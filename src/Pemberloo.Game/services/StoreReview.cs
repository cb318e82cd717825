using Pemberloo.Platform.Review;

namespace Pemberloo.Game.Services;

/// <summary>
/// Opens the store's in-app review flow; when the store answers no review info or an error, opens the
/// store's page of this application instead. Returning from the flow shows no app-open ad.
/// </summary>
public static class StoreReview
{
    public const string StoreDetailsPage = "https://play.google.com/store/apps/details?id=";

    public static void LaunchReview()
    {
        if (ADMob.Instance) ADMob.Instance!.isADShowing = true;
        RunFlow(new ReviewManager(), OpenUrl, "playReviewInfo Not Null!", "playReviewInfo Null");
    }

    /// <summary>
    /// Requests the review flow and launches it; an error, no review info or a throw opens the fallback.
    /// The two log lines say which way it went.
    /// </summary>
    internal static void RunFlow(ReviewManager manager, Action fallback, string launchedLog, string noInfoLog)
    {
        try
        {
            var request = manager.RequestReviewFlow();
            request.Completed += _ =>
            {
                if (request.Error != ReviewErrorCode.NoError)
                {
                    fallback();
                    return;
                }
                if (request.GetResult() is { } info)
                {
                    Debug.Log(launchedLog);
                    manager.LaunchReviewFlow(info);
                }
                else
                {
                    Debug.Log(noInfoLog);
                    fallback();
                }
            };
        }
        catch (Exception e)
        {
            fallback();
            Debug.LogError(e.Message);
        }
    }

    /// <summary>The store's app-details page for the running application's own identifier.</summary>
    public static void OpenUrl() => Application.OpenURL(StoreDetailsPage + Uri.EscapeDataString(Application.identifier));
}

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

/// <summary>
/// The review flow for scene controls: like <see cref="StoreReview"/>, but it keeps the review manager,
/// leaves the advertisement manager alone and falls back to the fixed store page <see cref="REVIEW_URL"/>.
/// </summary>
public sealed class GooglePlayManager : Behaviour
{
    public const string REVIEW_URL = StoreReview.StoreDetailsPage + "com.brindlewick.pemberloo3";

    public static GooglePlayManager? Instance { get; private set; }

    private ReviewManager? _reviewManager;

    internal ReviewManager? reviewManager => _reviewManager;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void LaunchReview() =>
        StoreReview.RunFlow(_reviewManager = new ReviewManager(), OpenUrl,
            "Google Play review: launching the in-app review flow.", "Google Play review: no review info; opening the store page.");

    public void OpenUrl() => Application.OpenURL(REVIEW_URL);
}
