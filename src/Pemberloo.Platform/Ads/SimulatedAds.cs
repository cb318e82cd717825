using Pemberloo.Engine;
using Pemberloo.Platform.Threading;

namespace Pemberloo.Platform.Ads;

/// <summary>
/// The simulated ad network behind <see cref="AdsSdk"/>, the full-screen formats and
/// <see cref="BannerView"/>. Loads are answered once <see cref="Time.unscaledTime"/> has passed
/// their latency (checked each frame on the main thread by the platform runner, so headless runs
/// never wait on the wall clock), then the callback runs on a thread-pool thread
/// (<see cref="CallbackThread"/>). A load fails with a network error while the device is not
/// reachable, with the injected failure of <see cref="AdsSettings.Fail"/>, or with no fill as
/// often as <see cref="AdsSettings.Fill"/> says.
/// </summary>
public static class SimulatedAds
{
    public const string AdapterName = "Pemberloo.Ads.SimulatedAdapter";
    /// <summary>The reward item every simulated rewarded ad grants: the game decides what a finished ad gives.</summary>
    public const string RewardType = "reward";
    public const double RewardAmount = 1;

    private enum Due { Now, WhenPaused, WhenResumed }

    private readonly record struct Deferred(Action Raise, Due When, int Frame);

    private sealed class PendingLoad(AdFormat format, string? unitId, AdRequest? request, float readyAt, Action<ResponseInfo?, LoadAdError?> complete)
    {
        public readonly AdFormat Format = format;
        public readonly string? UnitId = unitId;
        public readonly AdRequest? Request = request;
        public readonly float ReadyAt = readyAt;
        public readonly Action<ResponseInfo?, LoadAdError?> Complete = complete;
    }

    private static readonly object Gate = new();
    private static readonly List<PendingLoad> Loads = new(8);
    private static readonly List<PendingLoad> ReadyLoads = new(8);
    private static readonly List<(float readyAt, Action<InitializationStatus> callback)> Inits = new(2);
    private static readonly List<Deferred> DeferredEvents = new(8);
    private static readonly List<BannerView> BannerList = new(2);
    private static int _loadCount;
    private static System.Random _random = new(1);
    private static long _responseCounter;
    private static AdsSettings _settings = AdsSettings.Default;

    public static AdsSettings Settings => Volatile.Read(ref _settings);

    /// <summary>Applies a settings string over the defaults (see <see cref="AdsSettings"/>).</summary>
    public static void Configure(string? settings) => Configure(AdsSettings.Parse(settings));

    public static void Configure(AdsSettings settings)
    {
        Volatile.Write(ref _settings, settings);
        lock (Gate) _random = new System.Random(settings.Seed);
    }

    /// <summary>The full-screen ad on screen now, or none.</summary>
    public static FullScreenAd? Showing { get; internal set; }

    /// <summary>Banner views that exist (not destroyed), for drawing; main thread.</summary>
    public static IReadOnlyList<BannerView> Banners => BannerList;

    /// <summary>Loads and initialisations not answered yet.</summary>
    public static int PendingRequests
    {
        get { lock (Gate) return Loads.Count + Inits.Count; }
    }

    /// <summary>Waits (wall clock) until every callback handed to the callback thread has run; false on timeout.</summary>
    public static bool WaitForCallbacks(TimeSpan? timeout = null) => CallbackThread.WaitForIdle(timeout ?? TimeSpan.FromSeconds(5));

    internal static void RequestInit(Action<InitializationStatus> callback)
    {
        EnsureRunner();
        lock (Gate)
        {
            Inits.Add((Time.unscaledTime, callback));
            _loadCount = Loads.Count + Inits.Count;
        }
    }

    /// <summary>Queues a load of any thread; <paramref name="complete"/> runs on the callback thread.</summary>
    internal static void RequestLoad(AdFormat format, string? unitId, AdRequest? request, Action<ResponseInfo?, LoadAdError?> complete)
    {
        EnsureRunner();
        var readyAt = Time.unscaledTime + Settings.LatencySeconds;
        lock (Gate)
        {
            Loads.Add(new PendingLoad(format, unitId, request, readyAt, complete));
            _loadCount = Loads.Count + Inits.Count;
        }
    }

    /// <summary>Raises an ad event on the callback thread, in order with the other deferred events, once the application's pause state allows.</summary>
    internal static void RaiseWhenPaused(Action raise) => DeferredEvents.Add(new Deferred(raise, Due.WhenPaused, Time.frameCount));

    internal static void RaiseWhenResumed(Action raise) => DeferredEvents.Add(new Deferred(raise, Due.WhenResumed, Time.frameCount));

    internal static void RaiseInOrder(Action raise) => DeferredEvents.Add(new Deferred(raise, Due.Now, Time.frameCount));

    internal static long NextPaidMicros(AdFormat format)
    {
        lock (Gate)
            return format switch
            {
                AdFormat.Banner => _random.Next(100, 2_000),
                AdFormat.Rewarded or AdFormat.RewardedInterstitial => _random.Next(8_000, 40_000),
                _ => _random.Next(2_000, 15_000),
            };
    }

    internal static void AddBanner(BannerView banner)
    {
        lock (Gate) BannerList.Add(banner);
    }

    internal static void RemoveBanner(BannerView banner)
    {
        lock (Gate) BannerList.Remove(banner);
    }

    private static void EnsureRunner()
    {
        if (!PlatformRunner.Alive && !CallbackThread.IsCallbackThread) PlatformRunner.Ensure();
    }

    /// <summary>Answers the requests that are due and raises the deferred events; main thread, each frame.</summary>
    internal static void Tick()
    {
        if (Volatile.Read(ref _loadCount) > 0) AnswerDue();
        if (DeferredEvents.Count > 0) RaiseDeferred();
    }

    private static void AnswerDue()
    {
        var now = Time.unscaledTime;
        Action<InitializationStatus>? init = null;
        lock (Gate)
        {
            for (var i = 0; i < Loads.Count; i++)
            {
                if (Loads[i].ReadyAt > now) continue;
                ReadyLoads.Add(Loads[i]);
                Loads.RemoveAt(i--);
            }
            for (var i = 0; i < Inits.Count; i++)
            {
                if (Inits[i].readyAt > now) continue;
                init += Inits[i].callback;
                Inits.RemoveAt(i--);
            }
            _loadCount = Loads.Count + Inits.Count;
        }
        if (init is not null)
        {
            var status = new InitializationStatus(new Dictionary<string, AdapterStatus>
            {
                [AdapterName] = new(AdapterState.Ready, "Simulated network ready.", 0),
            });
            foreach (var cb in init.GetInvocationList())
            {
                var callback = (Action<InitializationStatus>)cb;
                CallbackThread.Post(() => AdEvents.Invoke("initialisation", callback, status));
            }
        }
        foreach (var load in ReadyLoads)
        {
            var (info, error) = Resolve(load);
            var complete = load.Complete;
            CallbackThread.Post(() => complete(info, error));
        }
        ReadyLoads.Clear();
    }

    private static (ResponseInfo? info, LoadAdError? error) Resolve(PendingLoad load)
    {
        var settings = Settings;
        string responseId;
        bool filled;
        lock (Gate)
        {
            responseId = $"sim-{settings.Seed}-{++_responseCounter:D6}-{_random.Next(0x10000):x4}";
            filled = _random.NextDouble() < settings.Fill;
        }
        var unit = load.UnitId ?? "";
        var failedInfo = new ResponseInfo(responseId, null, unit, load.Format.Name());

        if (string.IsNullOrWhiteSpace(load.UnitId))
            return (null, new LoadAdError(AdErrorCode.InvalidRequest, "Invalid request: the ad unit id is empty.", failedInfo));
        if (load.Request is null)
            return (null, new LoadAdError(AdErrorCode.InvalidRequest, "Invalid request: no ad request was given.", failedInfo));
        if (Application.internetReachability == NetworkReachability.NotReachable)
            return (null, new LoadAdError(AdErrorCode.NetworkError, "Network error: the network is not reachable.", failedInfo));
        switch (settings.Fail)
        {
            case AdFailure.NoFill:
                return (null, new LoadAdError(AdErrorCode.NoFill, "No fill: no ad to show (injected by fail=nofill).", failedInfo));
            case AdFailure.Network:
                return (null, new LoadAdError(AdErrorCode.NetworkError, "Network error: the request timed out (injected by fail=network).", failedInfo));
            case AdFailure.Internal:
                return (null, new LoadAdError(AdErrorCode.InternalError, "Internal error: the ad server answered nonsense (injected by fail=internal).", failedInfo));
            case AdFailure.Invalid:
                return (null, new LoadAdError(AdErrorCode.InvalidRequest, "Invalid request: the request was rejected (injected by fail=invalid).", failedInfo));
        }
        if (!filled)
            return (null, new LoadAdError(AdErrorCode.NoFill, "No fill: no ad to show.", failedInfo));
        return (new ResponseInfo(responseId, AdapterName, unit, load.Format.Name()) { PaidMicros = NextPaidMicros(load.Format) }, null);
    }

    private static void RaiseDeferred()
    {
        var frame = Time.frameCount;
        var removed = 0;
        for (; removed < DeferredEvents.Count; removed++)
        {
            var d = DeferredEvents[removed];
            // Events wait for the pause notice they belong after; a pause that never comes (the
            // window was already in the background) holds them back for two frames at most.
            var due = d.When switch
            {
                Due.WhenPaused => Application.isPaused || frame - d.Frame > 2,
                Due.WhenResumed => !Application.isPaused || frame - d.Frame > 2,
                _ => true,
            };
            if (!due) break;
            CallbackThread.Post(d.Raise);
        }
        if (removed > 0) DeferredEvents.RemoveRange(0, removed);
    }

    static SimulatedAds() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        lock (Gate)
        {
            Loads.Clear();
            Inits.Clear();
            BannerList.Clear();
            _loadCount = 0;
            _responseCounter = 0;
        }
        ReadyLoads.Clear();
        DeferredEvents.Clear();
        Showing = null;
        Configure(AdsSettings.Default);
    }
}
