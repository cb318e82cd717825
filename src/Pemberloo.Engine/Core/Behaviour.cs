/*
 * Holds a component's enabled flag and lifecycle flags, and routes the engine's calls into its
 * overridable methods. The Call methods are the way in: each runs one callback through World.Guard
 * or its own try/catch. When an instance is constructed it takes the hooks of its concrete type,
 * which BehaviourHooks works out by reflection once and then shares between instances. The
 * coroutine methods check their arguments here and leave the running and stopping to
 * CoroutineScheduler.
 */
using System.Collections;
using System.Reflection;

namespace Pemberloo.Engine;

/// <summary>A component that can be enabled and receives the engine's lifecycle calls and coroutines.</summary>
public abstract class Behaviour : Component
{
    /// <summary>
    /// Cloner skips NotCopied fields, so a copy starts with these flags false, however far the
    /// source has come in its lifecycle.
    /// </summary>
    [NotCopied] internal bool awakened;
    [NotCopied] internal bool started;
    [NotCopied] internal bool startQueued;
    [NotCopied] internal bool enabledCalled;
    [NotCopied] internal readonly BehaviourHooks hooks;

    /// <summary>Keeps its frame update while the application is paused (the platform's own services).</summary>
    [NotCopied] internal bool updatesWhilePaused;
    /// <summary>
    /// Not marked NotCopied: a clone takes over a disabled state. Cloner writes the field directly,
    /// so the setter and its notice to World do not run for it.
    /// </summary>
    private bool _enabled = true;

    protected Behaviour()
    {
        // GetType answers the most derived type even in this base constructor, so the hooks fit
        // the class actually created.
        hooks = BehaviourHooks.For(GetType());
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            // Setting the value it already has must not send World a second notice.
            if (_enabled == value) return;
            _enabled = value;
            // Without an owner, or once destroyed, the flag is only stored. Otherwise World is
            // told after the store, so isActiveAndEnabled already gives the new answer.
            if (owner is null || destroyed) return;
            World.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && owner is { activeInHierarchy: true } && !destroyed;

    /// <summary>
    /// The bodies are empty, so an override need not call its base. BehaviourHooks looks several of
    /// these up by name as strings, so renaming one means changing the string there too.
    /// </summary>
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collider other) { }
    protected virtual void OnMouseDown() { }
    protected virtual void OnMouseDrag() { }
    protected virtual void OnMouseUp() { }

    /// <summary>
    /// The static lambdas receive the behaviour as an argument and capture nothing, so these calls
    /// create no closure, which matters for those made every frame.
    /// </summary>
    internal void CallAwake() => World.Guard(this, "Awake", static b => b.Awake());
    internal void CallOnEnable() => World.Guard(this, "OnEnable", static b => b.OnEnable());
    internal void CallStart() => World.Guard(this, "Start", static b => b.Start());
    internal void CallFixedUpdate() => World.Guard(this, "FixedUpdate", static b => b.FixedUpdate());
    internal void CallUpdate() => World.Guard(this, "Update", static b => b.Update());
    internal void CallLateUpdate() => World.Guard(this, "LateUpdate", static b => b.LateUpdate());
    internal void CallOnDisable() => World.Guard(this, "OnDisable", static b => b.OnDisable());
    internal void CallOnDestroy() => World.Guard(this, "OnDestroy", static b => b.OnDestroy());
    /// <summary>
    /// A lambda for Guard would have to capture the argument, so this and the methods below that
    /// take one catch for themselves. The exception is logged and does not reach the caller.
    /// </summary>
    internal void CallPause(bool paused)
    {
        try { OnApplicationPause(paused); }
        catch (Exception e) { World.LogException(this, "OnApplicationPause", e); }
    }
    internal void CallFocus(bool focused)
    {
        try { OnApplicationFocus(focused); }
        catch (Exception e) { World.LogException(this, "OnApplicationFocus", e); }
    }
    internal void CallTrigger(Collider other, bool enter)
    {
        try
        {
            if (enter) OnTriggerEnter(other);
            else OnTriggerExit(other);
        }
        catch (Exception e) { World.LogException(this, enter ? "OnTriggerEnter" : "OnTriggerExit", e); }
    }
    internal void CallCollision(Collider other)
    {
        try { OnCollisionEnter(other); }
        catch (Exception e) { World.LogException(this, "OnCollisionEnter", e); }
    }
    /// <summary>
    /// 0 is down, 1 is drag and any other value is up. A failure is logged as "OnMouse" whichever
    /// of the three threw.
    /// </summary>
    internal void CallMouse(int which)
    {
        try
        {
            switch (which)
            {
                case 0: OnMouseDown(); break;
                case 1: OnMouseDrag(); break;
                default: OnMouseUp(); break;
            }
        }
        catch (Exception e) { World.LogException(this, "OnMouse", e); }
    }

    // --- coroutines ---------------------------------------------------------------------------

    /// <summary>Runs <paramref name="routine"/> at once up to its first wait. Answers none on an inactive object.</summary>
    public Coroutine? StartCoroutine(IEnumerator? routine) =>
        CanStart(routine, nameof(StartCoroutine)) ? CoroutineScheduler.Start(this, routine!) : null;

    /// <summary>
    /// Runs <paramref name="routine"/> as <see cref="StartCoroutine(IEnumerator)"/> does, without a handle to wait
    /// for or stop it by (<see cref="StopCoroutine(IEnumerator)"/> and <see cref="StopAllCoroutines"/> still
    /// do): its record is reused after the sequence ends, so a start allocates nothing. False on an inactive object.
    /// </summary>
    public bool RunCoroutine(IEnumerator? routine)
    {
        if (!CanStart(routine, nameof(RunCoroutine))) return false;
        CoroutineScheduler.StartPooled(this, routine!);
        return true;
    }

    /// <summary>A routine is given and the object is live and active; otherwise logs why nothing starts.</summary>
    private bool CanStart(IEnumerator? routine, string caller)
    {
        if (routine is null)
        {
            Debug.LogError($"{caller} on '{name}' was given no routine.");
            return false;
        }
        // Only the object's state counts, not the enabled flag: a disabled behaviour on an active
        // object can still start a coroutine.
        if (destroyed || owner is null || !owner.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{owner?.name ?? name}' is inactive or destroyed.");
            return false;
        }
        return true;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        // A handle started by another behaviour is ignored, as is null.
        if (routine is not null && ReferenceEquals(routine.Owner, this)) CoroutineScheduler.Stop(routine);
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is not null) CoroutineScheduler.StopByEnumerator(this, routine);
    }

    public void StopAllCoroutines() => CoroutineScheduler.StopAll(this);
}

/// <summary>Which per-frame methods a behaviour type overrides, so that the loop calls only those.</summary>
internal sealed class BehaviourHooks
{
    /// <summary>
    /// Keyed by concrete type. Entries are never removed, and both lookup and fill happen under
    /// Gate, so a type is examined once even if two threads construct it together.
    /// </summary>
    private static readonly Dictionary<Type, BehaviourHooks> Cache = new();
    private static readonly object Gate = new();

    public bool FixedUpdate, Update, LateUpdate, Triggers, Mouse;

    public static BehaviourHooks For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var h)) return h;
            // Triggers and Mouse each cover three callbacks: a type overriding only
            // OnCollisionEnter has Triggers set.
            h = new BehaviourHooks
            {
                FixedUpdate = Overrides(type, "FixedUpdate"),
                Update = Overrides(type, "Update"),
                LateUpdate = Overrides(type, "LateUpdate"),
                Triggers = Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerExit") || Overrides(type, "OnCollisionEnter"),
                Mouse = Overrides(type, "OnMouseDown") || Overrides(type, "OnMouseDrag") || Overrides(type, "OnMouseUp"),
            };
            Cache[type] = h;
            return h;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        // DeclaredOnly shows one class at a time, so the loop climbs the base types. If B derives
        // from A and only A declares Update, B yields nothing, A matches and the answer is true.
        // It stops before Behaviour, whose own empty methods would otherwise make every answer
        // true.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m is not null) return true;
        }
        return false;
    }
}
