using Pemberloo.Engine;

namespace Pemberloo.Platform.Threading;

/// <summary>
/// Steps that a service runs on the main thread once some unscaled time has passed (a simulated
/// latency). Steps may be added from any thread; <see cref="Tick"/> runs the due ones in order.
/// </summary>
internal sealed class DelayedSteps(string owner, int capacity)
{
    private readonly object _gate = new();
    private readonly List<(float readyAt, Action step)> _steps = new(capacity);
    private readonly List<Action> _due = new(capacity);
    private int _count;

    public void Add(float delaySeconds, Action step)
    {
        if (!PlatformRunner.Alive && !CallbackThread.IsCallbackThread) PlatformRunner.Ensure();
        lock (_gate)
        {
            _steps.Add((Time.unscaledTime + delaySeconds, step));
            _count = _steps.Count;
        }
    }

    /// <summary>Runs the steps whose time has come (main thread); allocates nothing when none is pending.</summary>
    public void Tick()
    {
        if (Volatile.Read(ref _count) == 0) return;
        var now = Time.unscaledTime;
        lock (_gate)
        {
            for (var i = 0; i < _steps.Count; i++)
            {
                if (_steps[i].readyAt > now) continue;
                _due.Add(_steps[i].step);
                _steps.RemoveAt(i--);
            }
            _count = _steps.Count;
        }
        foreach (var step in _due)
        {
            try { step(); }
            catch (Exception e) { Debug.LogError($"{owner}: a step threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        _due.Clear();
    }

    public void Clear()
    {
        lock (_gate)
        {
            _steps.Clear();
            _count = 0;
        }
        _due.Clear();
    }
}
