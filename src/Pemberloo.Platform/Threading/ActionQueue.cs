using Pemberloo.Engine;

namespace Pemberloo.Platform.Threading;

/// <summary>
/// Actions put from any thread and run in order on the main thread. Two lists are swapped on each
/// drain, so draining allocates nothing and actions added while it runs wait for the next drain.
/// </summary>
internal sealed class ActionQueue(string failureLog, int capacity)
{
    private readonly object _gate = new();
    private List<Action> _pending = new(capacity);
    private List<Action> _running = new(capacity);
    private int _count;

    public int Count => Volatile.Read(ref _count);

    public void Add(Action action)
    {
        lock (_gate)
        {
            _pending.Add(action);
            _count = _pending.Count;
        }
    }

    /// <summary>Runs every action added so far; one that throws is logged and the rest still run.</summary>
    public void Drain()
    {
        if (Volatile.Read(ref _count) == 0) return;
        List<Action> batch;
        lock (_gate)
        {
            batch = _pending;
            _pending = _running;
            _running = batch;
            _count = 0;
        }
        for (var i = 0; i < batch.Count; i++)
        {
            try { batch[i](); }
            catch (Exception e) { Debug.LogError($"{failureLog} {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        batch.Clear();
    }

    public void Clear()
    {
        lock (_gate)
        {
            _pending.Clear();
            _running.Clear();
            _count = 0;
        }
    }
}
