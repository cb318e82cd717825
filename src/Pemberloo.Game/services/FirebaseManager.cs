using Pemberloo.Platform.Analytics;

namespace Pemberloo.Game.Services;

/// <summary>
/// Starts analytics and push messaging once per run: checks the SDK's dependencies, records the event
/// "Analytics test" and logs push registration tokens and incoming notifications. A copy created later
/// (its scene loaded again) destroys itself without starting anything.
/// </summary>
public sealed class FirebaseManager : Behaviour
{
    public const string TestEvent = "Analytics test";

    private static FirebaseManager? _instance;
    private static AnalyticsApp? _app;
    static FirebaseManager() => EngineRuntime.Register(static () => (_instance, _app, Initialization) = (null, null, null));

    /// <summary>The dependency check and its handler (tests wait for it).</summary>
    internal static Task? Initialization { get; private set; }

    /// <summary>The analytics SDK's application object once started.</summary>
    internal static AnalyticsApp? App => _app;

    protected override void Awake()
    {
        if (_instance)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        InitializeFirebase();
    }

    public void InitializeFirebase()
    {
        // The handler runs on a worker thread: it only calls the SDKs and the log.
        Initialization = AnalyticsApp.CheckAndFixDependenciesAsync().ContinueWith(static task =>
        {
            if (task.IsFaulted || task.IsCanceled)
            {
                Debug.LogError("[FIREBASE] Could not resolve all dependecies: " + (task.Exception?.GetBaseException().Message ?? "cancelled"));
                return;
            }
            var status = task.Result;
            if (status != DependencyStatus.Available)
            {
                Debug.LogError("[FIREBASE] Could not resolve all dependecies: " + status);
                return;
            }
            _app = AnalyticsApp.DefaultInstance;
            AnalyticsService.LogEvent(TestEvent);
            PushService.TokenReceived += OnTokenReceived;
            PushService.MessageReceived += OnMessageReceived;
            Debug.Log("Firebase Initialized");
        }, TaskScheduler.Default);
    }

    /// <summary>Notes that a registration token arrived; the token itself stays out of the log.</summary>
    public static void OnTokenReceived(object? sender, TokenReceivedEventArgs? token)
    {
        if (token is null) return;
        Debug.Log("[FIREBASE] Received Registration Token");
    }

    public static void OnMessageReceived(object? sender, MessageReceivedEventArgs? e)
    {
        if (e?.Message?.Notification is not { } notification) return;
        Debug.Log(string.Format("[FIREBASE] From: {0}, Title: {1}, Text: {2}", e.Message.From, notification.Title, notification.Body));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
