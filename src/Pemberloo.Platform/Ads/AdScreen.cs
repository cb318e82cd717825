using Pemberloo.Engine;
using Pemberloo.Platform.Screens;

namespace Pemberloo.Platform.Ads;

/// <summary>
/// The system screen of a shown full-screen ad: a countdown on unscaled time, a "Close" button in the
/// corner and a "Visit advertiser" button. Interstitial and app-open ads can be closed after a
/// short delay; rewarded formats at any time, but grant their reward only when the countdown has
/// run out. Close is usable from the frame after the ad appeared, once the application has gone
/// to the background, so that every shown ad sits between a pause and a resume.
/// </summary>
public sealed class AdScreen : SystemScreen
{
    public const string CloseLabel = "Close";
    public const string VisitLabel = "Visit advertiser";

    private readonly FullScreenAd _ad;
    private readonly Action<Reward>? _onReward;
    private readonly AdsSettings _settings;
    private readonly ScreenButton _close;
    private bool _rewardGranted;

    internal AdScreen(FullScreenAd ad, Action<Reward>? onReward, AdsSettings settings)
        : base("ad", TestAdUnits.IsTestUnit(ad.AdUnitId) ? "Test Ad" : "Advertisement", Describe(ad), fullScreen: true, pausesApplication: true)
    {
        _ad = ad;
        _onReward = onReward;
        _settings = settings;
        StartCountdown(ad.Rewarded ? settings.RewardedSeconds : settings.InterstitialSeconds);
        _close = AddButton(CloseLabel, Close, enabled: false, corner: true);
        AddButton(VisitLabel, ad.Clicked);
        CountdownFinished += OnCountdownFinished;
        Closed += static s => ((AdScreen)s)._ad.ScreenClosed();
    }

    public FullScreenAd Ad => _ad;

    /// <summary>True once a rewarded ad's countdown ran out and its reward was granted.</summary>
    public bool RewardGranted => _rewardGranted;

    protected override void OnTick(float unscaledDelta)
    {
        // The ad has appeared once the application went to the background and the opened events
        // were handled; only then can it be closed, so the resume always comes after them. (Handlers
        // that never return hold it back for half a second at most.)
        var appeared = (Application.isPaused && _ad.OpenNoticesDelivered) || Age >= 0.5f;
        if (!_close.Enabled && appeared && (_ad.Rewarded || Age >= _settings.EarlyCloseSeconds)) _close.Enabled = true;
        var watched = Countdown is { Finished: true } && (!_ad.Rewarded || _ad.RewardDelivered || Age >= Countdown.Total + 0.5f);
        switch (_settings.AutoClose)
        {
            case AdAutoClose.Skip when appeared:
            case AdAutoClose.Watch when appeared && watched:
                Close();
                break;
        }
    }

    private void OnCountdownFinished(SystemScreen _)
    {
        if (!_ad.Rewarded || _rewardGranted) return;
        _rewardGranted = true;
        _ad.GrantReward(_onReward);
    }

    private static string Describe(FullScreenAd ad) => ad.Format switch
    {
        AdFormat.Rewarded or AdFormat.RewardedInterstitial =>
            $"A simulated rewarded ad for {ad.AdUnitId}. Watch to the end to get your reward; closing early gives nothing.",
        AdFormat.AppOpen => $"A simulated app-open ad for {ad.AdUnitId}.",
        _ => $"A simulated interstitial ad for {ad.AdUnitId}.",
    };
}
