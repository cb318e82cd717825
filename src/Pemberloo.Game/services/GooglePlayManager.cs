using Pemberloo.Platform.Review;

namespace Pemberloo.Game.Services;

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
