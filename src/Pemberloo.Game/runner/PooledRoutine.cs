namespace Pemberloo.Game.Runner;

/// <summary>
/// A sequence written as a small state machine whose object is reused: <see cref="Take"/> hands out a free one,
/// and it goes back to its type's pool after its last step, so starting one allocates nothing once the pool
/// holds as many as ever ran at once. One stopped before its end (its object deactivated) is left to the collector.
/// </summary>
internal abstract class PooledRoutine<T> : IEnumerator where T : PooledRoutine<T>, new()
{
    private static readonly Stack<T> Pool = new(16);

    private bool _running;

    /// <summary>The step <see cref="Advance"/> runs next: 0 for the first.</summary>
    protected int step;

    public object? Current { get; protected set; }

    /// <summary>A free routine, at its first step.</summary>
    protected static T Take()
    {
        var r = Pool.Count > 0 ? Pool.Pop() : new T();
        r._running = true;
        r.step = 0;
        r.Current = null;
        return r;
    }

    /// <summary>Makes free routines until <paramref name="count"/> are ready, so that the first runs allocate nothing either.</summary>
    internal static void Prepare(int count)
    {
        while (Pool.Count < count) Pool.Push(new T());
    }

    public bool MoveNext()
    {
        if (!_running) return false;
        if (Advance()) return true;
        _running = false;
        Current = null;
        Clear();
        Pool.Push((T)this);
        return false;
    }

    /// <summary>Runs the next step up to its wait, set in <see cref="Current"/>; false when the sequence has ended.</summary>
    protected abstract bool Advance();

    /// <summary>Lets go of what the run referred to, before the routine goes back to the pool.</summary>
    protected abstract void Clear();

    public void Reset() => throw new NotSupportedException("a pooled routine runs once per Take");
}
