namespace Pemberloo.Engine;

/// <summary>A key of an <see cref="AnimationCurve"/>: a value at a time, with slopes for smooth curves.</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;
    /// <summary>Slope arriving at the key (value per second), used by smooth curves.</summary>
    public float inTangent;
    /// <summary>Slope leaving the key (value per second), used by smooth curves.</summary>
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>How an <see cref="AnimationCurve"/> goes from one key to the next.</summary>
public enum CurveInterpolation
{
    /// <summary>A straight line between keys.</summary>
    Linear,
    /// <summary>A cubic Hermite segment using the keys' tangents.</summary>
    Smooth,
    /// <summary>Holds a key's value until the next key (a step).</summary>
    Constant,
}

/// <summary>
/// Values over time, given by keys. Before the first key it holds the first value, after the last
/// the last value; with no keys it is 0. Evaluation does not allocate.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve() => _keys = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])(keys ?? []).Clone();
        Sort();
    }

    public CurveInterpolation interpolation { get; set; } = CurveInterpolation.Linear;

    /// <summary>A copy of the keys, sorted by time; setting replaces them.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = (Keyframe[])(value ?? []).Clone();
            Sort();
        }
    }

    public int length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Time of the last key (0 without keys).</summary>
    public float duration => _keys.Length == 0 ? 0f : _keys[^1].time;

    /// <summary>Adds a key, keeping the keys in time order; answers its index. A key at an existing time replaces it.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            if (_keys[i].time == key.time)
            {
                _keys[i] = key;
                return i;
            }
        }
        Array.Resize(ref _keys, _keys.Length + 1);
        _keys[^1] = key;
        Sort();
        return Array.FindIndex(_keys, k => k.time == key.time);
    }

    private void Sort()
    {
        // A stable insertion sort: keys given at equal times keep their order.
        for (var i = 1; i < _keys.Length; i++)
        {
            var k = _keys[i];
            var j = i - 1;
            while (j >= 0 && _keys[j].time > k.time) { _keys[j + 1] = _keys[j]; j--; }
            _keys[j + 1] = k;
        }
    }

    /// <summary>Sets every key's tangents to the slope through its neighbours (Catmull–Rom), for smooth curves.</summary>
    public void SmoothTangents()
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            float slope;
            if (_keys.Length < 2) slope = 0f;
            else if (i == 0) slope = Slope(_keys[0], _keys[1]);
            else if (i == _keys.Length - 1) slope = Slope(_keys[i - 1], _keys[i]);
            else slope = Slope(_keys[i - 1], _keys[i + 1]);
            _keys[i].inTangent = slope;
            _keys[i].outTangent = slope;
        }
    }

    private static float Slope(Keyframe a, Keyframe b) => b.time > a.time ? (b.value - a.value) / (b.time - a.time) : 0f;

    public float Evaluate(float time)
    {
        var keys = _keys;
        var n = keys.Length;
        if (n == 0) return 0f;
        if (time <= keys[0].time || n == 1) return keys[0].value;
        if (time >= keys[n - 1].time) return keys[n - 1].value;
        // Binary search for the segment [lo, lo + 1] that holds the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        var span = b.time - a.time;
        if (span <= 0f) return b.value;
        var t = (time - a.time) / span;
        switch (interpolation)
        {
            case CurveInterpolation.Constant:
                return a.value;
            case CurveInterpolation.Smooth:
            {
                var t2 = t * t;
                var t3 = t2 * t;
                var h00 = 2f * t3 - 3f * t2 + 1f;
                var h10 = t3 - 2f * t2 + t;
                var h01 = -2f * t3 + 3f * t2;
                var h11 = t3 - t2;
                return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
            }
            default:
                return a.value + (b.value - a.value) * t;
        }
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>One value from t0 to t1.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value)) { interpolation = CurveInterpolation.Constant };

    /// <summary>From (t0, v0) to (t1, v1), starting and ending at rest.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd)) { interpolation = CurveInterpolation.Smooth };

    /// <summary>A curve through the keys with smooth (Catmull–Rom) tangents.</summary>
    public static AnimationCurve Smooth(params Keyframe[] keys)
    {
        var c = new AnimationCurve(keys) { interpolation = CurveInterpolation.Smooth };
        c.SmoothTangents();
        return c;
    }
}
