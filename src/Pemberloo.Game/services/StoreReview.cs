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
