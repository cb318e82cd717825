/*
 * Keeps ads loaded and shows them on request, handing rewards back through two static handler
 * slots. InitializeAds starts the first loads; a successful load stores the ad and attaches its
 * events, and closing the ad restarts the interstitial timer and loads a replacement. Update
 * advances that timer, which ShowInterstitialAd checks, while OnApplicationPause uses isADShowing
 * to tell a return from an ad from a real resume. Work that touches engine state, such as
 * coroutines and the timer, is passed from ad callbacks to the main thread through OnMain.
 */
using System.Globalization;
using Pemberloo.Game.Common;
using Pemberloo.Platform.Ads;
using Pemberloo.Platform.Threading;

namespace Pemberloo.Game.Services;

/// <summary>
/// The one advertisement manager: initialises the ads network, keeps one loaded ad per format, reloads
/// after each show, retries failed loads with a growing random delay, gates interstitials behind a
/// play-time timer, shows an app-open ad on resume, and runs rewarded completions once on the main thread.
/// </summary>
public sealed class ADMob : Behaviour
{
    /// <summary>
    /// Names the formats that take part in retries. The switches treat unlisted values differently:
    /// HasLoaded falls back to app-open and RetryCoroutine to rewarded, so a new member needs its
    /// own case in both.
    /// </summary>
    public enum AdType { Rewarded = 0, Interstitial = 1, AppOpen = 2 }

    public delegate void ADCompleteDelegate();

    /// <summary>
    /// Set by the first manager to wake, and null before that, so callers have to allow for its
    /// absence.
    /// </summary>
    public static ADMob? Instance;
    /// <summary>
    /// Each slot holds the handler for the next reward of its format. It is emptied just before the
    /// handler runs.
    /// </summary>
    public static ADCompleteDelegate? OnRewardAdComplete;
    public static ADCompleteDelegate? OnRewardedInterstitialAdComplete;
    /// <summary>
    /// Registers a callback that drops both handlers. Being static, they would otherwise outlive
    /// the objects whose methods they hold.
    /// </summary>
    static ADMob() => EngineRuntime.Register(static () => OnRewardAdComplete = OnRewardedInterstitialAdComplete = null);

    /// <summary>
    /// While true, UnitId picks the test ids and ignores the working ids below.
    /// </summary>
    public bool isTestAD = true;
    public bool EnableAppOpenOnResume = true;
    /// <summary>
    /// When false, the timer stands still and interstitials are not held back by it.
    /// </summary>
    public bool EnableTimedInterstitalAds = true;
    /// <summary>
    /// Decides whether showing an ad restarts the timer at once. Closing a full-screen ad restarts
    /// it either way.
    /// </summary>
    public bool ResetOnADShowed;
    /// <summary>
    /// Raised when elapsedTime reaches duration, and lowered by RestartInterstitialTimer.
    /// </summary>
    public bool FlagInterstitial;
    public float duration = 20f;
    public float elapsedTime;

    /// <summary>
    /// Awake overwrites these with the Android values, so anything set here beforehand is lost.
    /// </summary>
    public string bannerId = "", appopenId = "", interId = "", rewardedId = "", rewardedinterstitalId = "";
    public string AndroidBannerId = "pemberloo-banner";
    public string AndroidAppOpenId = "pemberloo-app-open";
    public string AndroidInterstitalId = "pemberloo-interstitial";
    public string AndroidRewardedId = "pemberloo-rewarded";
    public string AndroidRewardedInterstitialID = "ca-app-pub-3940256099942544/5354046379";
    public string IOSBannerId = "ca-app-pub-3940256099942544/2934735716";
    public string IOSAppOpenId = "ca-app-pub-3940256099942544/9257395921";
    public string IOSInterstitalId = "ca-app-pub-3940256099942544/4411468910";
    public string IOSRewardedId = "ca-app-pub-3940256099942544/1712485313";
    public string IOSRewardedInterstitialID = "ca-app-pub-3940256099942544/6978759866";

    /// <summary>
    /// Set when a full-screen ad is shown and cleared by the next resume, not by the ad's closing.
    /// This keeps the return from one ad from opening another.
    /// </summary>
    public bool isADShowing;

    /// <summary>
    /// The ad fields are null until a load succeeds, and the full-screen ones again while a
    /// replacement loads, so each use checks for null first.
    /// </summary>
    private InterstitialAd? _interstitialAd;
    private BannerView? _bannerView;
    private RewardedAd? _rewardedAd;
    private RewardedInterstitialAd? _rewardedInterstitialAd;
    private AppOpenAd? _appOpenAd;
    private GameObject? _loadFailedPanel;
    /// <summary>
    /// Counts the retries per format since its last successful load. ResetRetry runs directly in
    /// the load callbacks while RetryLoadAd runs through OnMain, so access goes through _retryGate.
    /// </summary>
    private readonly Dictionary<AdType, int> _retryCount = new();
    private readonly object _retryGate = new();

    private readonly string _bannerAdTestUnitId = "ca-app-pub-3940256099942544/6300978111";
    private readonly string _rewardedAdTestUnitId = "ca-app-pub-3940256099942544/5224354917";
    private readonly string _appOpenadTestUnitId = "ca-app-pub-3940256099942544/9257395921";
    private readonly string _interstitialAdTestUnitId = "ca-app-pub-3940256099942544/1033173712";
    private readonly string _rewardedInterstitialadTestUnitId = "ca-app-pub-3940256099942544/5354046379";

    /// <summary>The rewarded interstitial's targeting keyword.</summary>
    public string rewardedInterstitialKeyword = "card-game";

    /// <summary>An app-open ad (at a loading screen or on resume) has been shown since the application started.</summary>
    public bool AppOpenShownThisLaunch { get; private set; }

    public bool CanShowAppOpenAd => _appOpenAd is not null && _appOpenAd.CanShowAd();

    /// <summary>
    /// Returns 0 both for a format that has not failed and for one whose count a successful load
    /// has reset.
    /// </summary>
    internal int RetryCountOf(AdType type)
    {
        lock (_retryGate) return _retryCount.TryGetValue(type, out var n) ? n : 0;
    }

    /// <summary>
    /// Checks that an ad object is held, not that it can still be shown; the show methods ask
    /// CanShowAd as well.
    /// </summary>
    internal bool HasLoaded(AdType type) => type switch
    {
        AdType.Rewarded => _rewardedAd is not null,
        AdType.Interstitial => _interstitialAd is not null,
        _ => _appOpenAd is not null,
    };

    /// <summary>
    /// The first manager keeps its place across scene loads, so its ads, timer and retry counts
    /// carry on. A later one destroys its own object.
    /// </summary>
    protected override void Awake()
    {
        if (!Instance)
        {
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else
        {
            Destroy(gameObject);
        }
        bannerId = AndroidBannerId;
        interId = AndroidInterstitalId;
        rewardedId = AndroidRewardedId;
        appopenId = AndroidAppOpenId;
        rewardedinterstitalId = AndroidRewardedInterstitialID;
    }

    protected override void Start()
    {
        // A second manager created during a scene load reaches its first frame before its destruction is carried out.
        if (!ReferenceEquals(Instance, this)) return;
        // The string is thrown away; the point is to read Instance here, on the main thread,
        // before an ad callback needs the dispatcher.
        MainThreadDispatcher.Instance.ToString();
    }

    /// <summary>True once <see cref="InitializeAds"/> has started the ads network.</summary>
    public bool AdsInitialized => _initialized;

    private bool _initialized;

    /// <summary>
    /// Initialises the ads network and then loads the banner, app-open, interstitial and rewarded ads.
    /// Called by the consent flow once ads may be requested, so no request (and none of the player's
    /// data) leaves before the player has answered; later calls do nothing.
    /// </summary>
    public void InitializeAds()
    {
        // A duplicate manager is turned away as well. The flag is set before the network starts,
        // so a second call made during start-up also does nothing.
        if (_initialized || !ReferenceEquals(Instance, this)) return;
        _initialized = true;
        MainThreadDispatcher.Instance.ToString();
        Debug.Log("Initializing the ads network.");
        // The loads wait for the network's completion callback. The rewarded interstitial is not
        // among them and has to be requested through LoadRewardedInterstitialAd.
        AdsSdk.Initialize(_ =>
        {
            LoadBannerAd();
            LoadAppOpenAd();
            LoadInterstitialAd();
            LoadRewardedAd();
        });
    }

    protected override void Update()
    {
        // Once the flag is up the count stops, and elapsedTime stays just past duration until the
        // timer is restarted.
        if (!EnableTimedInterstitalAds || FlagInterstitial) return;
        elapsedTime += Time.deltaTime;
        if (elapsedTime >= duration) FlagInterstitial = true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Leaving the app does nothing here; the rest handles the return.
        if (paused || !EnableAppOpenOnResume) return;
        // A rewarded ad, for example, sets the flag, and the resume after it clears the flag and
        // stops here. The resume after that one goes on to the app-open ad.
        if (isADShowing)
        {
            isADShowing = false;
            return;
        }
        ShowAppOpenAd();
    }

    /// <summary>
    /// Chosen at each load, so changing isTestAD affects the next request and not an ad already
    /// held.
    /// </summary>
    private string UnitId(string testId, string workingId) => isTestAD ? testId : workingId;

    /// <summary>
    /// Ad callbacks are not assumed to arrive on the main thread, where coroutines and scene
    /// objects have to be used.
    /// </summary>
    private static void OnMain(Action action) => MainThreadDispatcher.Instance.Enqueue(action);

    // --- showing --------------------------------------------------------------------------------

    public void ShowInterstitialAd()
    {
        // With the timer enabled, a loaded ad is not enough. A request after 12 of the 20 seconds
        // is logged and dropped, not kept for later, so callers can ask at every natural break.
        if (_interstitialAd is not null && _interstitialAd.CanShowAd() && (!EnableTimedInterstitalAds || FlagInterstitial))
        {
            // With ResetOnADShowed false this changes nothing, and the flag stays raised until the
            // ad closes.
            ResetTimedInterstitial();
            // Set before Show, because the ad may pause the app as soon as it opens.
            isADShowing = true;
            Debug.Log("Showing interstitial ad.");
            _interstitialAd.Show();
        }
        else
        {
            Debug.LogError("Interstitial ad is not ready yet.");
        }
    }

    public void ShowRewardedAd()
    {
        if (_rewardedAd is not null && _rewardedAd.CanShowAd())
        {
            isADShowing = true;
            ResetTimedInterstitial();
            // The callback comes when the reward is earned. It goes to the main thread, then to a
            // coroutine that runs the handler a frame later. If no reward is earned, the handler
            // stays in its slot.
            _rewardedAd.Show(_ => OnMain(() => StartCoroutine(InvokeRewardAdComplete())));
        }
        else
        {
            // Without a ready ad the player sees the notice, and the handler does not run.
            StartCoroutine(ShowLoadFailed());
        }
    }

    /// <summary>
    /// Replaces the current handler despite its name, so one reward cannot trigger two. Call it
    /// before ShowRewardedAd.
    /// </summary>
    public void AddMethodOnRewardAdComplete(ADCompleteDelegate newMethod)
    {
        OnRewardAdComplete = null;
        OnRewardAdComplete += newMethod;
    }

    /// <summary>
    /// Follows the same path as ShowRewardedAd but with its own slot, so the two formats cannot run
    /// each other's handler.
    /// </summary>
    public void ShowRewardedInterstitialAd()
    {
        if (_rewardedInterstitialAd is not null && _rewardedInterstitialAd.CanShowAd())
        {
            isADShowing = true;
            ResetTimedInterstitial();
            _rewardedInterstitialAd.Show(_ => OnMain(() => StartCoroutine(InvokeRewardedInterstitialAdComplete())));
        }
        else
        {
            StartCoroutine(ShowLoadFailed());
        }
    }

    public void AddMethodOnRewardedInterstitialAdComplete(ADCompleteDelegate newMethod)
    {
        OnRewardedInterstitialAdComplete = null;
        OnRewardedInterstitialAdComplete += newMethod;
    }

    /// <summary>
    /// Returns silently when nothing is ready, since the player did not ask for this ad. The
    /// interstitial timer is left alone until the ad closes.
    /// </summary>
    public void ShowAppOpenAd()
    {
        if (_appOpenAd is null || !_appOpenAd.CanShowAd()) return;
        Debug.Log("Showing app open ad.");
        isADShowing = true;
        AppOpenShownThisLaunch = true;
        _appOpenAd.Show();
    }

    /// <summary>
    /// Called by the other show methods before their ad opens; does nothing unless ResetOnADShowed
    /// is set.
    /// </summary>
    public void ResetTimedInterstitial()
    {
        if (ResetOnADShowed) RestartInterstitialTimer();
    }

    /// <summary>Starts the interstitials' play-time interval again from zero.</summary>
    public void RestartInterstitialTimer()
    {
        elapsedTime = 0f;
        FlagInterstitial = false;
    }

    /// <summary>
    /// Waits one frame, then empties the slot before calling the handler. In that order a handler
    /// can register its successor without having it wiped, and an empty slot is simply skipped.
    /// </summary>
    private IEnumerator InvokeRewardAdComplete()
    {
        yield return null;
        var handler = OnRewardAdComplete;
        OnRewardAdComplete = null;
        handler?.Invoke();
    }

    private IEnumerator InvokeRewardedInterstitialAdComplete()
    {
        yield return null;
        var handler = OnRewardedInterstitialAdComplete;
        OnRewardedInterstitialAdComplete = null;
        handler?.Invoke();
    }

    /// <summary>
    /// Creates the notice on first use and keeps it for later. If the resource is missing the field
    /// stays null, and the coroutine waits without showing anything.
    /// </summary>
    private IEnumerator ShowLoadFailed()
    {
        if (!_loadFailedPanel)
        {
            var template = Resources.Load<GameObject>("AD_LoadFailed");
            _loadFailedPanel = template is null ? null : Instantiate(template);
        }
        _loadFailedPanel?.SetActive(true);
        yield return YieldInstructionCache.WaitForSeconds(2f);
        // Checked again because the panel may have been destroyed during the two seconds, for
        // example by a scene change.
        if (_loadFailedPanel) _loadFailedPanel!.SetActive(false);
    }

    // --- loading --------------------------------------------------------------------------------

    public void LoadBannerAd() => OnMain(() =>
    {
        // The view is made once and reused, so later calls just load a new ad into it.
        if (_bannerView is null) CreateBannerView();
        var request = new AdRequest();
        Debug.Log("Loading banner ad.");
        _bannerView!.LoadAd(request);
    });

    /// <summary>
    /// An existing view is destroyed first so two banners do not overlap. Event handlers belong to
    /// a view, so each new one needs them attached again.
    /// </summary>
    public void CreateBannerView()
    {
        Debug.Log("Creating banner view");
        if (_bannerView is not null) DestroyBanner();
        _bannerView = new BannerView(UnitId(_bannerAdTestUnitId, bannerId), AdSize.Banner, AdPosition.Bottom);
        ListenToAdEvents();
    }

    public void ShowBanner()
    {
        if (_bannerView is null) return;
        Debug.Log("Showing banner view.");
        _bannerView.Show();
    }

    public void HideBanner()
    {
        if (_bannerView is null) return;
        Debug.Log("Hiding banner view.");
        _bannerView.Hide();
    }

    /// <summary>
    /// Clearing the field lets the next LoadBannerAd build a fresh view, and makes a second call do
    /// nothing.
    /// </summary>
    public void DestroyBanner()
    {
        if (_bannerView is null) return;
        Debug.Log("Destroying banner view.");
        _bannerView.Destroy();
        _bannerView = null;
    }

    public void LoadInterstitialAd() => OnMain(() =>
    {
        // The old ad is released before the request, so no interstitial can be shown until the new
        // one arrives.
        _interstitialAd?.Destroy();
        _interstitialAd = null;
        Debug.Log("Loading the interstitial ad.");
        InterstitialAd.Load(UnitId(_interstitialAdTestUnitId, interId), new AdRequest(), (ad, error) =>
        {
            // Either an error or a missing ad counts as a failure. The field stays null and the
            // retry takes over.
            if (error is not null || ad is null)
            {
                Debug.LogError("interstitial ad failed to load an ad with error : " + error);
                RetryLoadAd(AdType.Interstitial);
                return;
            }
            Debug.Log("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            // Storing the ad makes it available to ShowInterstitialAd. Its handlers are attached
            // next, because they bring about the following load, and the reset gives later
            // failures their full set of retries.
            _interstitialAd = ad;
            RegisterEventHandlers(ad);
            ResetRetry(AdType.Interstitial);
        });
    });

    public void LoadRewardedAd() => OnMain(() =>
    {
        // Same cycle as the interstitial's. Until it finishes, ShowRewardedAd shows the failure
        // notice.
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        Debug.Log("Loading the rewarded ad.");
        RewardedAd.Load(UnitId(_rewardedAdTestUnitId, rewardedId), new AdRequest(), (ad, error) =>
        {
            if (error is not null || ad is null)
            {
                Debug.LogError("Rewarded ad failed to load an ad with error : " + error);
                RetryLoadAd(AdType.Rewarded);
                return;
            }
            Debug.Log("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            _rewardedAd = ad;
            RegisterEventHandlers(ad);
            ResetRetry(AdType.Rewarded);
        });
    });

    public void LoadAppOpenAd() => OnMain(() =>
    {
        // Same cycle again. A resume during the load shows no ad, because ShowAppOpenAd finds
        // null.
        _appOpenAd?.Destroy();
        _appOpenAd = null;
        Debug.Log("Loading the app open ad.");
        AppOpenAd.Load(UnitId(_appOpenadTestUnitId, appopenId), new AdRequest(), (ad, error) =>
        {
            if (error is not null || ad is null)
            {
                Debug.LogError("app open ad failed to load an ad with error : " + error);
                RetryLoadAd(AdType.AppOpen);
                return;
            }
            Debug.Log("App open ad loaded with response : " + ad.GetResponseInfo());
            _appOpenAd = ad;
            RegisterEventHandlers(ad);
            ResetRetry(AdType.AppOpen);
        });
    });

    /// <summary>
    /// Runs directly on its caller and not through OnMain. A failed load is logged without a retry,
    /// as this format has no AdType.
    /// </summary>
    public void LoadRewardedInterstitialAd()
    {
        _rewardedInterstitialAd?.Destroy();
        _rewardedInterstitialAd = null;
        Debug.Log("Loading the rewarded interstitial ad.");
        var request = new AdRequest();
        // Read at request time, so a changed keyword applies from the next load.
        request.Keywords.Add(rewardedInterstitialKeyword);
        RewardedInterstitialAd.Load(UnitId(_rewardedInterstitialadTestUnitId, rewardedinterstitalId), request, (ad, error) =>
        {
            if (error is not null || ad is null)
            {
                Debug.LogError("rewarded interstitial ad failed to load an ad with error : " + error);
                return;
            }
            Debug.Log("Rewarded interstitial ad loaded with response : " + ad.GetResponseInfo());
            _rewardedInterstitialAd = ad;
            RegisterEventHandlers(ad);
        });
    }

    private void ResetRetry(AdType type)
    {
        lock (_retryGate)
        {
            // A missing entry already counts as 0, so none is added.
            if (_retryCount.ContainsKey(type)) _retryCount[type] = 0;
        }
    }

    /// <summary>Schedules a reload after a failed load: 1–2 s, 2–4 s, then 4–8 s, and no more.</summary>
    public void RetryLoadAd(AdType type) => OnMain(() =>
    {
        int n;
        // The lock covers the count alone and is released before the coroutine starts. After three
        // retries the count stays at 3 and further failures schedule nothing until some load of
        // this format succeeds.
        lock (_retryGate)
        {
            _retryCount.TryAdd(type, 0);
            if (_retryCount[type] > 2) return;
            n = ++_retryCount[type];
        }
        // Half of 2 to the power n gives 1, 2 and 4 for n = 1, 2 and 3. The random part adds up to
        // the same again: with r = 0.25 the delays are 1.25, 2.5 and 5 seconds.
        var b = MathF.Pow(2, n) * 0.5f;
        // Seeded by the engine's real time (milliseconds), so a headless run repeats for a seed.
        var r = (float)new System.Random((int)(Time.RealtimeSinceStartupAsDouble * 1000.0)).NextDouble();
        StartCoroutine(RetryCoroutine(b + b * r, type));
    });

    /// <summary>
    /// Repeats the ordinary load after the delay. If that fails too, its callback calls
    /// RetryLoadAd, which takes the next step.
    /// </summary>
    private IEnumerator RetryCoroutine(float delay, AdType type)
    {
        yield return YieldInstructionCache.WaitForSeconds(delay);
        switch (type)
        {
            case AdType.AppOpen: LoadAppOpenAd(); break;
            case AdType.Interstitial: LoadInterstitialAd(); break;
            default: LoadRewardedAd(); break;
        }
    }

    // --- events ---------------------------------------------------------------------------------

    private void ListenToAdEvents()
    {
        // The handlers hold this local and not the field, so they keep reporting on their own view
        // after the field is cleared or replaced. CreateBannerView must have set the field first.
        var view = _bannerView!;
        view.OnBannerAdLoaded += () => Debug.Log("Banner view loaded an ad with response : " + view.GetResponseInfo());
        view.OnBannerAdLoadFailed += error => Debug.LogError("Banner view failed to load an ad with error : " + error);
        // The invariant culture keeps the log format the same on every device. Micros are
        // millionths of the currency unit, so 2500 means 0.0025.
        view.OnAdPaid += v => Debug.Log(string.Format(CultureInfo.InvariantCulture, "Banner view paid {0} micros {1}.", v.Value, v.CurrencyCode));
        view.OnAdImpressionRecorded += () => Debug.Log("Banner view recorded an impression.");
        view.OnAdClicked += () => Debug.Log("Banner view was clicked.");
        view.OnAdFullScreenContentOpened += () => Debug.Log("Banner view full screen content opened.");
        view.OnAdFullScreenContentClosed += () => Debug.Log("Banner view full screen content closed.");
    }

    private void RegisterEventHandlers(FullScreenAd ad)
    {
        // Picks the log name and the load method from the ad's type. A type not listed is treated
        // as an app-open ad, so a new format needs its own line before the last.
        var (label, reload) = ad switch
        {
            InterstitialAd => ("Interstitial ad", (Action)LoadInterstitialAd),
            RewardedAd => ("Rewarded ad", LoadRewardedAd),
            RewardedInterstitialAd => ("Rewarded interstitial ad", LoadRewardedInterstitialAd),
            _ => ("App open ad", (Action)LoadAppOpenAd),
        };
        ad.OnAdPaid += v => Debug.Log(string.Format(CultureInfo.InvariantCulture, label + " paid {0} micros {1}.", v.Value, v.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Debug.Log(label + " recorded an impression.");
        ad.OnAdClicked += () => Debug.Log(label + " was clicked.");
        ad.OnAdFullScreenContentOpened += () => Debug.Log(label + " full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            Debug.Log(label + " full screen content closed.");
            // Whatever full-screen ad the player just sat through, the next interstitial waits a full interval.
            OnMain(RestartInterstitialTimer);
            // A full-screen ad can be shown once, so closing it starts the load of the next one,
            // whose first step destroys this ad.
            reload();
        };
        // An ad that did not open is replaced as well. The timer is not restarted here, as the
        // player has not sat through anything.
        ad.OnAdFullScreenContentFailed += error =>
        {
            Debug.LogError(label + " failed to open full screen content with error : " + error);
            reload();
        };
    }
}
