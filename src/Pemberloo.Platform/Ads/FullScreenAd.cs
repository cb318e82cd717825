using Pemberloo.Engine;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform.Threading;

namespace Pemberloo.Platform.Ads;

/// <summary>
/// What the four full-screen formats share: a loaded ad that can be shown once. Showing puts an
/// ad screen in front of the game (the application pauses behind it); closing it resumes the
/// application, and only then is <see cref="OnAdFullScreenContentClosed"/> raised. Events are raised
/// on the callback thread, never on the main thread. A destroyed ad raises nothing more.
/// </summary>
public abstract class FullScreenAd
{
    private readonly AdFormat _format;
    private readonly ResponseInfo _info;
    private volatile bool _used;
    private volatile bool _destroyed;
    private volatile bool _openNoticesDelivered;
    private volatile bool _rewardDelivered;

    private protected FullScreenAd(AdFormat format, string adUnitId, ResponseInfo info)
    {
        _format = format;
        AdUnitId = adUnitId;
        _info = info;
    }

    public string AdUnitId { get; }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>True until the ad has been shown (or has failed to show) or was destroyed.</summary>
    public bool CanShowAd() => !_used && !_destroyed;

    public bool IsDestroyed => _destroyed;

    /// <summary>Frees the ad; it can no longer be shown and raises no more events.</summary>
    public void Destroy() => _destroyed = true;

    public ResponseInfo GetResponseInfo() => _info;

    internal AdFormat Format => _format;

    /// <summary>The opened, impression and paid events of the current show have been handled.</summary>
    internal bool OpenNoticesDelivered => _openNoticesDelivered;

    /// <summary>The reward of the current show has been handed over.</summary>
    internal bool RewardDelivered => _rewardDelivered;

    internal bool Rewarded => _format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    private protected static void LoadCore<T>(AdFormat format, string adUnitId, AdRequest request,
        Action<T?, LoadAdError?> adLoadCallback, Func<ResponseInfo, T> create) where T : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(adLoadCallback);
        var what = format.Name() + " load";
        SimulatedAds.RequestLoad(format, adUnitId, request, (info, error) =>
        {
            if (error is not null || info is null)
            {
                var e = error ?? new LoadAdError(AdErrorCode.InternalError, "Internal error.", null);
                InvokeLoad(what, adLoadCallback, null, e);
            }
            else InvokeLoad(what, adLoadCallback, create(info), null);
        });
    }

    private static void InvokeLoad<T>(string what, Action<T?, LoadAdError?> callback, T? ad, LoadAdError? error)
    {
        try { callback(ad, error); }
        catch (Exception e) { Debug.LogError($"Ads: the {what} callback threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    private protected void ShowCore(Action<Reward>? onReward)
    {
        if (!PlatformRunner.IsMainThread)
        {
            PlatformRunner.Post(() => ShowCore(onReward));
            return;
        }
        if (_destroyed)
        {
            Debug.LogWarning($"Ads: Show called on a destroyed {_format.Name()} ad ({AdUnitId}); nothing shown.");
            return;
        }
        if (_used)
        {
            RaiseFailed(AdErrorCode.AdAlreadyUsed, "The ad has already been shown; load a new one.");
            return;
        }
        if (SimulatedAds.Showing is not null)
        {
            RaiseFailed(AdErrorCode.AnotherAdShowing, "Another full-screen ad is being shown.");
            return;
        }
        _used = true;
        var settings = SimulatedAds.Settings;
        if (settings.Fail == AdFailure.Show)
        {
            RaiseFailed(AdErrorCode.PresentationFailed, "The ad could not be presented (injected by fail=show).");
            return;
        }
        var screen = new AdScreen(this, onReward, settings);
        SimulatedAds.Showing = this;
        SystemScreens.Push(screen);
        var value = new AdValue(AdValue.PrecisionType.Estimated, _info.PaidMicros, "USD");
        SimulatedAds.RaiseWhenPaused(() => Raise("content opened", OnAdFullScreenContentOpened));
        SimulatedAds.RaiseWhenPaused(() => Raise("impression", OnAdImpressionRecorded));
        SimulatedAds.RaiseWhenPaused(() =>
        {
            Raise("paid", OnAdPaid, value);
            _openNoticesDelivered = true;
        });
    }

    internal void ScreenClosed()
    {
        if (ReferenceEquals(SimulatedAds.Showing, this)) SimulatedAds.Showing = null;
        SimulatedAds.RaiseWhenResumed(() => Raise("content closed", OnAdFullScreenContentClosed));
    }

    internal void Clicked() => CallbackThread.Post(() => Raise("click", OnAdClicked));

    internal void GrantReward(Action<Reward>? onReward)
    {
        var reward = new Reward(SimulatedAds.RewardType, SimulatedAds.RewardAmount);
        SimulatedAds.RaiseInOrder(() =>
        {
            if (!_destroyed) AdEvents.Invoke("reward", onReward, reward);
            _rewardDelivered = true;
        });
    }

    private void RaiseFailed(AdErrorCode code, string message)
    {
        var error = new AdError(code, message, AdError.ShowDomain);
        CallbackThread.Post(() => Raise("content failed", OnAdFullScreenContentFailed, error));
    }

    private void Raise(string what, Action? handler)
    {
        if (!_destroyed) AdEvents.Invoke($"{_format.Name()} {what}", handler);
    }

    private void Raise<T>(string what, Action<T>? handler, T arg)
    {
        if (!_destroyed) AdEvents.Invoke($"{_format.Name()} {what}", handler, arg);
    }
}

/// <summary>A full-screen ad shown between levels.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(string unitId, ResponseInfo info) : base(AdFormat.Interstitial, unitId, info) { }

    /// <summary>Loads an ad; <paramref name="adLoadCallback"/> gets the ad or the error, on the callback thread.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> adLoadCallback) =>
        LoadCore(AdFormat.Interstitial, adUnitId, request, adLoadCallback, info => new InterstitialAd(adUnitId, info));

    public void Show() => ShowCore(null);
}

/// <summary>A full-screen ad shown when the application comes back to the front.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(string unitId, ResponseInfo info) : base(AdFormat.AppOpen, unitId, info) { }

    public static void Load(string adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> adLoadCallback) =>
        LoadCore(AdFormat.AppOpen, adUnitId, request, adLoadCallback, info => new AppOpenAd(adUnitId, info));

    public void Show() => ShowCore(null);
}

/// <summary>A video that grants a reward when watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(string unitId, ResponseInfo info) : base(AdFormat.Rewarded, unitId, info) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> adLoadCallback) =>
        LoadCore(AdFormat.Rewarded, adUnitId, request, adLoadCallback, info => new RewardedAd(adUnitId, info));

    /// <summary>Shows the ad; <paramref name="userRewardEarnedCallback"/> runs (on the callback thread) once it was watched to the end.</summary>
    public void Show(Action<Reward> userRewardEarnedCallback) => ShowCore(userRewardEarnedCallback);

    public Reward GetRewardItem() => new(SimulatedAds.RewardType, SimulatedAds.RewardAmount);
}

/// <summary>A rewarded ad shown at a natural break, without the player asking for it.</summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    private RewardedInterstitialAd(string unitId, ResponseInfo info) : base(AdFormat.RewardedInterstitial, unitId, info) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> adLoadCallback) =>
        LoadCore(AdFormat.RewardedInterstitial, adUnitId, request, adLoadCallback, info => new RewardedInterstitialAd(adUnitId, info));

    public void Show(Action<Reward> userRewardEarnedCallback) => ShowCore(userRewardEarnedCallback);

    public Reward GetRewardItem() => new(SimulatedAds.RewardType, SimulatedAds.RewardAmount);
}
