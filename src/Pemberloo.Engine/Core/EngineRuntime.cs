using System.Diagnostics;

namespace Pemberloo.Engine;

/// <summary>When a holder of static state is put back during <see cref="EngineRuntime.Reset"/>: the stages run in this order.</summary>
public enum ResetStage
{
    /// <summary>Work handed to other threads is dropped first, so that none of it runs against half-reset state.</summary>
    Threads,

    /// <summary>The world destroys every object; their <c>OnDisable</c> and <c>OnDestroy</c> still see the running systems.</summary>
    World,

    /// <summary>Every other holder: engine systems, platform services, game statics.</summary>
    State,
}

/// <summary>
/// The one reset point of the process-wide state behind the static front (<c>Time</c>, <c>Input</c>,
/// <c>SceneManager</c>, the platform services, the game's static slots). Every class that holds such
/// state registers its own reset in its static constructor, so a class that was never touched is
/// still in its first state and one that was is put back by <see cref="Reset"/>: there is no list of
/// holders to keep by hand. A new <see cref="EngineHost"/> resets, and so does its disposal.
/// <para>
/// The world may be changed on one thread only. Each reset forgets that thread; the first thread
/// that registers, reparents or destroys an object afterwards becomes it, and debug builds check
/// every later change against it.
/// </para>
/// </summary>
public static class EngineRuntime
{
    private static readonly object Gate = new();
    private static readonly List<Action>[] Holders = [new(4), new(4), new(64)];
    private static int _mainThreadId;
    private static string? _mainThreadName;

    /// <summary>Registers the reset of a static holder; call it from the holder's static constructor.</summary>
    public static void Register(Action reset, ResetStage stage = ResetStage.State)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate) Holders[(int)stage].Add(reset);
    }

    /// <summary>Puts every registered holder back to its first state, stage by stage, each in the order it registered.</summary>
    public static void Reset()
    {
        // The resetting thread may destroy what another thread built: the world is nobody's while it resets.
        ForgetMainThread();
        for (var stage = 0; stage < Holders.Length; stage++)
        {
            // A reset may touch a class for the first time: it registers while the stage runs and is fresh already.
            Action[] resets;
            lock (Gate) resets = Holders[stage].ToArray();
            foreach (var reset in resets) reset();
        }
        ForgetMainThread();
    }

    private static void ForgetMainThread()
    {
        _mainThreadName = null;
        Volatile.Write(ref _mainThreadId, 0);
    }

    /// <summary>
    /// Debug builds: throws when the world is changed on a thread other than the one that has changed it
    /// since the last reset. <paramref name="change"/> and <paramref name="target"/> name the change in the message.
    /// </summary>
    [Conditional("DEBUG")]
    internal static void AssertMainThread(string change, Object target)
    {
        var current = Environment.CurrentManagedThreadId;
        var owner = Volatile.Read(ref _mainThreadId);
        if (owner == current) return;
        if (owner == 0 && Interlocked.CompareExchange(ref _mainThreadId, current, 0) == 0)
        {
            _mainThreadName = Thread.CurrentThread.Name;
            return;
        }
        owner = Volatile.Read(ref _mainThreadId);
        if (owner == current) return;
        throw new InvalidOperationException(
            $"{change} '{target.name}' on thread {Describe(current, Thread.CurrentThread.Name)}; the world belongs to the main thread {Describe(owner, _mainThreadName)}.");
    }

    private static string Describe(int id, string? name) => name is null ? $"#{id}" : $"'{name}' (#{id})";
}
