#pragma warning disable RS0030 // waiting for the callback workers has a wall-clock limit: they run in real time
using System.Collections.Concurrent;
using Pemberloo.Engine;

namespace Pemberloo.Platform.Threading;

/// <summary>
/// Delivers the simulated SDKs' callbacks on a thread-pool thread, one at a time and in the order
/// they were posted, the way a real SDK raises its events on a thread of its own. Callbacks posted
/// before <see cref="Reset"/> are dropped, so a test never sees the previous test's events.
/// </summary>
public static class CallbackThread
{
    private readonly struct Item(int generation, Action action)
    {
        public readonly int Generation = generation;
        public readonly Action Action = action;
    }

    private sealed class Worker : IThreadPoolWorkItem
    {
        public void Execute() => Drain();
    }

    private static readonly ConcurrentQueue<Item> Queue = new();
    private static readonly Worker Runner = new();
    private static int _scheduled;
    private static int _pending;
    private static int _generation;

    [ThreadStatic] private static bool _inCallback;

    /// <summary>True on the thread while it runs a posted callback.</summary>
    public static bool IsCallbackThread => _inCallback;

    /// <summary>Callbacks posted and not yet finished.</summary>
    public static int Pending => Volatile.Read(ref _pending);

    internal static int Generation => Volatile.Read(ref _generation);

    /// <summary>Runs <paramref name="action"/> on a worker thread after every callback posted before it.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Interlocked.Increment(ref _pending);
        Queue.Enqueue(new Item(Generation, action));
        Schedule();
    }

    /// <summary>Blocks until every posted callback has run; false when <paramref name="timeout"/> passed first.</summary>
    public static bool WaitForIdle(TimeSpan timeout)
    {
        if (_inCallback) throw new InvalidOperationException("WaitForIdle called from a callback would wait for itself.");
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        var spin = new SpinWait();
        while (Volatile.Read(ref _pending) > 0)
        {
            if (Environment.TickCount64 > deadline) return false;
            if (spin.Count < 20) spin.SpinOnce();
            else Thread.Sleep(1);
        }
        return true;
    }

    static CallbackThread() => EngineRuntime.Register(Reset, ResetStage.Threads);

    internal static void Reset()
    {
        Interlocked.Increment(ref _generation);
        // Queued callbacks of the old generation are skipped; let the worker run through them.
        if (!_inCallback) WaitForIdle(TimeSpan.FromSeconds(2));
    }

    private static void Schedule()
    {
        if (Interlocked.CompareExchange(ref _scheduled, 1, 0) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(Runner, preferLocal: false);
    }

    private static void Drain()
    {
        _inCallback = true;
        try
        {
            while (true)
            {
                while (Queue.TryDequeue(out var item))
                {
                    try
                    {
                        if (item.Generation == Generation) item.Action();
                    }
                    catch (Exception e)
                    {
                        Debug.LogError($"A platform callback threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                    }
                    finally
                    {
                        Interlocked.Decrement(ref _pending);
                    }
                }
                Volatile.Write(ref _scheduled, 0);
                // Something posted between the last dequeue and the reset above: take it over.
                if (Queue.IsEmpty || Interlocked.CompareExchange(ref _scheduled, 1, 0) != 0) return;
            }
        }
        finally
        {
            _inCallback = false;
        }
    }
}
