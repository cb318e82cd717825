using Pemberloo.Engine;
using Pemberloo.Platform.Threading;

namespace Pemberloo.Platform.Ads;

/// <summary>
/// A banner: a strip the desktop draws over the game at <see cref="ReferenceRect"/> while
/// <see cref="IsVisible"/>. It shows itself once an ad has loaded, unless hidden. Events are raised
/// on the callback thread. Create, load, show, hide and destroy it on the main thread.
/// </summary>
public sealed class BannerView
{
    /// <summary>Reference pixels per dp: the 1080-wide reference canvas is 360 dp wide.</summary>
    public const float ReferencePixelsPerDp = 3f;

    private volatile bool _hidden;
    private volatile bool _loaded;
    private volatile bool _destroyed;
    private volatile ResponseInfo? _info;
    private int _impressed;
    private int _loadVersion;

    public BannerView(string adUnitId, AdSize adSize, AdPosition position)
    {
        AdUnitId = adUnitId;
        Size = adSize;
        Position = position;
        SimulatedAds.AddBanner(this);
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    public bool IsLoaded => _loaded && !_destroyed;

    public bool IsDestroyed => _destroyed;

    /// <summary>Loaded, not hidden and not destroyed: the desktop draws it.</summary>
    public bool IsVisible => _loaded && !_hidden && !_destroyed;

    /// <summary>Where the banner sits in the reference canvas (1080 × 1920, origin bottom-left), centred horizontally.</summary>
    public Rect ReferenceRect
    {
        get
        {
            var w = Size.Width * ReferencePixelsPerDp;
            var h = Size.Height * ReferencePixelsPerDp;
            var x = (1080f - w) / 2f;
            var y = Position switch
            {
                AdPosition.Top => 1920f - h,
                AdPosition.Center => (1920f - h) / 2f,
                _ => 0f,
            };
            return new Rect(x, y, w, h);
        }
    }

    public float GetWidthInPixels() => Size.Width * ReferencePixelsPerDp;

    public float GetHeightInPixels() => Size.Height * ReferencePixelsPerDp;

    /// <summary>The response of the last ad loaded into the view, or none.</summary>
    public ResponseInfo? GetResponseInfo() => _info;

    /// <summary>Requests an ad for the view; a newer request replaces an older one still loading.</summary>
    public void LoadAd(AdRequest request)
    {
        if (_destroyed)
        {
            Debug.LogWarning($"Ads: LoadAd called on a destroyed banner view ({AdUnitId}).");
            return;
        }
        var version = Interlocked.Increment(ref _loadVersion);
        SimulatedAds.RequestLoad(AdFormat.Banner, AdUnitId, request, (info, error) => Answered(version, info, error));
    }

    public void Show()
    {
        _hidden = false;
        if (_loaded && !_destroyed && Volatile.Read(ref _impressed) == 0) CallbackThread.Post(RecordImpression);
    }

    public void Hide() => _hidden = true;

    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        SimulatedAds.RemoveBanner(this);
    }

    /// <summary>
    /// A click on the visible banner (the desktop or a test): raises <see cref="OnAdClicked"/>, then the
    /// advertiser's page opens and is closed again at once (<see cref="OnAdFullScreenContentOpened"/>,
    /// <see cref="OnAdFullScreenContentClosed"/>).
    /// </summary>
    public bool Click()
    {
        if (!IsVisible) return false;
        CallbackThread.Post(() =>
        {
            Raise("click", OnAdClicked);
            Raise("content opened", OnAdFullScreenContentOpened);
            Raise("content closed", OnAdFullScreenContentClosed);
        });
        return true;
    }

    private void Answered(int version, ResponseInfo? info, LoadAdError? error)
    {
        if (_destroyed || version != Volatile.Read(ref _loadVersion)) return;
        if (error is not null || info is null)
        {
            AdEvents.Invoke("banner load failed", OnBannerAdLoadFailed, error ?? new LoadAdError(AdErrorCode.InternalError, "Internal error.", null));
            return;
        }
        _info = info;
        _loaded = true;
        Volatile.Write(ref _impressed, 0);
        Raise("loaded", OnBannerAdLoaded);
        if (!_hidden) RecordImpression();
    }

    private void RecordImpression()
    {
        if (_destroyed || !_loaded || _hidden || Interlocked.Exchange(ref _impressed, 1) != 0) return;
        Raise("impression", OnAdImpressionRecorded);
        var micros = _info?.PaidMicros ?? 0;
        if (!_destroyed) AdEvents.Invoke("banner paid", OnAdPaid, new AdValue(AdValue.PrecisionType.Estimated, micros, "USD"));
    }

    private void Raise(string what, Action? handler)
    {
        if (!_destroyed) AdEvents.Invoke("banner " + what, handler);
    }
}
