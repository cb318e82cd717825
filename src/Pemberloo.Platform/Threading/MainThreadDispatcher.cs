using Pemberloo.Engine;

namespace Pemberloo.Platform.Threading;

/// <summary>
/// The main-thread action queue: <see cref="Enqueue"/> from any thread, and the actions run on the
/// main thread, in the order they were enqueued, in the dispatcher's next frame update. The
/// dispatcher is created on first use of <see cref="Instance"/> (which must be on the main thread)
/// and survives scene loads. An action that throws is logged; the others still run. Actions
/// enqueued while the queue is being drained run in the following frame.
/// </summary>
public sealed class MainThreadDispatcher : Behaviour
{
    private static readonly ActionQueue Queue = new("MainThreadDispatcher: an action threw", 64);
    private static MainThreadDispatcher? _instance;

    /// <summary>The dispatcher, created (on the calling thread, which must be the main thread) when none exists.</summary>
    public static MainThreadDispatcher Instance
    {
        get
        {
            var current = _instance;
            if (current) return current!;
            if (CallbackThread.IsCallbackThread || (PlatformRunner.Alive && !PlatformRunner.IsMainThread))
                throw new InvalidOperationException("MainThreadDispatcher must be created on the main thread: touch MainThreadDispatcher.Instance there first.");
            var go = new GameObject(nameof(MainThreadDispatcher));
            var created = go.AddComponent<MainThreadDispatcher>();
            DontDestroyOnLoad(go);
            _instance = created;
            return created;
        }
    }

    /// <summary>True when a live dispatcher exists.</summary>
    public static bool Exists() => _instance;

    /// <summary>Actions waiting for the next drain.</summary>
    public static int PendingCount => Queue.Count;

    /// <summary>Puts <paramref name="action"/> on the queue; safe from any thread.</summary>
    public void Enqueue(Action action) => EnqueueAction(action);

    /// <summary>Puts <paramref name="action"/> on the queue without touching the instance (any thread).</summary>
    public static void EnqueueAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Add(action);
    }

    protected override void Awake()
    {
        if (_instance && !ReferenceEquals(_instance, this))
        {
            Debug.LogWarning("A second MainThreadDispatcher was created; it removes itself.");
            Destroy(gameObject);
            return;
        }
        _instance = this;
        updatesWhilePaused = true;
    }

    protected override void Update() => Drain();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Runs every action enqueued so far. Does not allocate.</summary>
    internal static void Drain() => Queue.Drain();

    static MainThreadDispatcher() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        Queue.Clear();
        if (_instance) DestroyImmediate(_instance!.gameObject);
        _instance = null;
    }
}
