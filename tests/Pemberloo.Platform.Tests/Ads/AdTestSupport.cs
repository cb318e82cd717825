/*
 * Starts loads for the four full-screen ad formats, gathers each answer and shows a loaded ad with
 * its events logged as short strings. A load hands back its result object at once, and the
 * callback fills that object later. Tests either poll its done flag themselves or let the stepping
 * variant drive the platform scope until the answer is in.
 */
using Pemberloo.Platform.Ads;
using Pemberloo.Platform.Tests.Threading;

namespace Pemberloo.Platform.Tests.Ads;

/// <summary>The outcome of one load, filled in by the load callback (on whatever thread it came).</summary>
public sealed class LoadResult
{
    /// <summary>
    /// Written last by the callback. Because it is volatile, a thread that reads true also sees the
    /// ad, error and thread id stored before it.
    /// </summary>
    private volatile bool _done;

    public FullScreenAd? Ad { get; private set; }
    public LoadAdError? Error { get; private set; }
    public int Thread { get; private set; }
    public bool Done => _done;

    public void Set(FullScreenAd? ad, LoadAdError? error)
    {
        Ad = ad;
        Error = error;
        Thread = Environment.CurrentManagedThreadId;
        _done = true;
    }
}

public enum Format { Interstitial, Rewarded, RewardedInterstitial, AppOpen }

public static class Ads
{
    public static LoadResult Load(Format format, string? unitId = null, AdRequest? request = null)
    {
        var r = new LoadResult();
        request ??= new AdRequest();
        switch (format)
        {
            case Format.Interstitial: InterstitialAd.Load(unitId ?? TestAdUnits.Interstitial, request, (a, e) => r.Set(a, e)); break;
            case Format.Rewarded: RewardedAd.Load(unitId ?? TestAdUnits.Rewarded, request, (a, e) => r.Set(a, e)); break;
            case Format.RewardedInterstitial: RewardedInterstitialAd.Load(unitId ?? TestAdUnits.RewardedInterstitial, request, (a, e) => r.Set(a, e)); break;
            default: AppOpenAd.Load(unitId ?? TestAdUnits.AppOpen, request, (a, e) => r.Set(a, e)); break;
        }
        return r;
    }

    /// <summary>Loads and steps until the answer came; fails the test if it never does.</summary>
    public static LoadResult LoadNow(PlatformScope scope, Format format, string? unitId = null)
    {
        var r = Load(format, unitId);
        Assert.True(scope.RunUntil(() => r.Done, 10f), "the load was never answered");
        return r;
    }

    /// <summary>Shows the ad, recording its events and any reward into <paramref name="events"/>.</summary>
    public static void Show(FullScreenAd ad, EventLog events)
    {
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        // A payment counts as "paid" only with a positive value in USD. Anything else logs
        // "paid-bad", so a wrong payment breaks a test's comparison of event names.
        ad.OnAdPaid += v => events.Add(v.Value > 0 && v.CurrencyCode == "USD" ? "paid" : "paid-bad");
        ad.OnAdClicked += () => events.Add("clicked");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.OnAdFullScreenContentFailed += e => events.Add("failed:" + e.Code);
        // The handlers above are attached first, so events raised during the show call itself are
        // logged too. Only the two rewarded formats take a reward callback.
        switch (ad)
        {
            case InterstitialAd i: i.Show(); break;
            case AppOpenAd o: o.Show(); break;
            case RewardedAd r: r.Show(rw => events.Add($"reward:{rw.Amount} {rw.Type}")); break;
            case RewardedInterstitialAd ri: ri.Show(rw => events.Add($"reward:{rw.Amount} {rw.Type}")); break;
        }
    }
}
