using Pemberloo.Engine;
using Pemberloo.Platform.Ads;
using Pemberloo.Platform.Analytics;
using Pemberloo.Platform.Consent;
using Pemberloo.Platform.Review;
using Pemberloo.Platform.Screens;

namespace Pemberloo.Platform.Threading;

/// <summary>
/// The hidden object that ticks the simulated services from the main thread once per frame:
/// system screens (input and countdowns), ad loads and their events, consent and review
/// completions, and the push inbox. It survives scene loads and is created again on first use
/// after the engine was reset. Work handed over from other threads runs here too.
/// </summary>
internal sealed class PlatformRunner : Behaviour
{
    public const string ObjectName = "[Platform services]";

    private static readonly ActionQueue Posted = new("Platform services: a main-thread step threw", 16);
    private static PlatformRunner? _instance;
    private static int _mainThreadId;

    public static bool Alive => _instance;

    /// <summary>True on the thread that ticks the engine. Before the runner exists, any thread but a callback thread counts.</summary>
    public static bool IsMainThread =>
        _instance ? Environment.CurrentManagedThreadId == _mainThreadId : !CallbackThread.IsCallbackThread;

    /// <summary>Creates the runner when none is alive. Call on the main thread.</summary>
    public static void Ensure()
    {
        if (_instance) return;
        if (CallbackThread.IsCallbackThread)
        {
            Debug.LogError("Platform services are not running and cannot be started from a callback thread; call PlatformServices.Install on the main thread.");
            return;
        }
        _mainThreadId = Environment.CurrentManagedThreadId;
        var go = new GameObject(ObjectName);
        _instance = go.AddComponent<PlatformRunner>();
        _instance.updatesWhilePaused = true;
        DontDestroyOnLoad(go);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread in the runner's next update (any thread).</summary>
    public static void Post(Action action)
    {
        Posted.Add(action);
    }

    /// <summary>Runs <paramref name="action"/> now when on the main thread, otherwise in the next update.</summary>
    public static void RunOnMain(Action action)
    {
        if (IsMainThread)
        {
            Ensure();
            action();
        }
        else Post(action);
    }

    protected override void Update()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        TickServices(Time.unscaledDeltaTime);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>One frame of every simulated service. Allocates nothing while they are idle.</summary>
    internal static void TickServices(float unscaledDelta)
    {
        RunPosted();
        SystemScreens.Tick(unscaledDelta);
        SaveNoticeScreen.Tick();
        SimulatedAds.Tick();
        ConsentInformation.Tick();
        ReviewService.Tick();
        PushService.Tick(unscaledDelta);
    }

    private static void RunPosted() => Posted.Drain();

    static PlatformRunner() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        Posted.Clear();
        if (_instance) DestroyImmediate(_instance!.gameObject);
        _instance = null;
    }
}
