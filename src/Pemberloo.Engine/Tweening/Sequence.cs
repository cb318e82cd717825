namespace Pemberloo.Engine;

/// <summary>
/// Tweens and callbacks laid out on one timeline: <see cref="Append"/> puts a tween after everything so far,
/// <see cref="Join"/> runs it alongside the last one added, <see cref="Insert"/> at a given time. The tweens
/// become part of the sequence (they no longer run on their own); loops, easing (linear by default), delay,
/// pausing and killing apply to the whole. Nested tweens run at most once each per loop of the sequence (an
/// endless nested tween runs one loop); speed-based nested tweens are not supported. Callbacks fire when the
/// timeline passes their time going forward.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public float LastLocal = float.NaN;
    }

    private readonly List<Item> _items = new();
    private float _lastInsert;
    private float _lastTime = -1f;

    internal Sequence()
    {
        easeType = Ease.Linear;
        TweenRunner.Add(this);
    }

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the start time of the last tween, interval or callback added.</summary>
    public Sequence Join(Tween tween) => Add(_lastInsert, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atPosition"/> seconds.</summary>
    public Sequence Insert(float atPosition, Tween tween) => Add(MathF.Max(0f, atPosition), tween);

    /// <summary>Adds <paramref name="tween"/> at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanNest(tween)) return this;
        var length = Nest(tween);
        foreach (var item in _items) item.At += length;
        _items.Insert(0, new Item { At = 0f, Tween = tween });
        duration += length;
        _lastInsert = 0f;
        return this;
    }

    /// <summary>Adds an empty stretch of <paramref name="interval"/> seconds at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        _lastInsert = duration;
        if (interval > 0f && !started) duration += interval;
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    /// <summary>Adds a callback at <paramref name="atPosition"/> seconds.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (started || callback is null) return this;
        atPosition = MathF.Max(0f, atPosition);
        _items.Add(new Item { At = atPosition, Callback = callback });
        _lastInsert = atPosition;
        if (atPosition > duration) duration = atPosition;
        return this;
    }

    private Sequence Add(float at, Tween tween)
    {
        if (!CanNest(tween)) return this;
        var length = Nest(tween);
        _items.Add(new Item { At = at, Tween = tween });
        _lastInsert = at;
        if (at + length > duration) duration = at + length;
        return this;
    }

    private bool CanNest(Tween? tween)
    {
        if (tween is null || ReferenceEquals(tween, this)) return false;
        if (started)
        {
            Debug.LogWarning("A tween cannot be added to a sequence that has already started.");
            return false;
        }
        if (!tween.active || tween.started || tween.parentSequence is not null)
        {
            Debug.LogWarning("Only a new tween that is not in another sequence can be added to a sequence.");
            return false;
        }
        return true;
    }

    private float Nest(Tween tween)
    {
        tween.parentSequence = this;
        if (tween.loops < 0) tween.loops = 1;
        return tween.NestedLength;
    }

    // --- running -------------------------------------------------------------------------------------

    private protected override bool Startup() => true;

    private protected override void Apply(bool callbacks)
    {
        var t = duration > TimeEpsilon ? EasedProgress() * duration : 0f;
        Drive(t, callbacks);
    }

    private protected override void OnLoopEnd()
    {
        // Finish the loop that ends, then, unless the next loop runs back, put every child back at its start.
        var backwards = loopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        Drive(backwards ? 0f : duration, true);
        if (loopType == LoopType.Yoyo || !active) return;
        Drive(0f, false);
        _lastTime = -1f;
    }

    private protected override void RewindApply()
    {
        Drive(0f, false);
        _lastTime = -1f;
    }

    private void Drive(float time, bool callbacks)
    {
        var previous = _lastTime;
        var forward = time >= previous;
        var count = _items.Count;
        for (var k = 0; k < count && active; k++)
        {
            var item = _items[forward ? k : count - 1 - k];
            if (item.Callback is not null)
            {
                // Fired once as the timeline reaches its time (a float step that lands just short counts).
                if (callbacks && forward && time >= item.At - TimeEpsilon && previous < item.At - TimeEpsilon) Invoke(item.Callback);
                continue;
            }
            var child = item.Tween!;
            if (!child.active) continue;
            var local = time - item.At;
            if (local < -TimeEpsilon && !child.started) continue;
            local = Mathf.Clamp(local, 0f, child.NestedLength);
            if (local == item.LastLocal) continue;
            item.LastLocal = local;
            child.DriveNested(local, callbacks);
        }
        _lastTime = time;
    }

    private protected override void OnEnded()
    {
        foreach (var item in _items) item.Tween?.EndQuietly();
    }

    /// <summary>Kills the nested tweens that match <paramref name="key"/>; answers how many.</summary>
    internal int KillNested(object key, bool complete)
    {
        var n = 0;
        foreach (var item in _items)
        {
            var child = item.Tween;
            if (child is null || !child.active) continue;
            if (child.Matches(key))
            {
                child.Kill(complete);
                n++;
            }
            else if (child is Sequence s) n += s.KillNested(key, complete);
        }
        return n;
    }

    internal bool HasNested(object key)
    {
        foreach (var item in _items)
        {
            var child = item.Tween;
            if (child is null || !child.active) continue;
            if (child.Matches(key) || (child is Sequence s && s.HasNested(key))) return true;
        }
        return false;
    }
}
