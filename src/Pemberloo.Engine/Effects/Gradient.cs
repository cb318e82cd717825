namespace Pemberloo.Engine;

/// <summary>A colour key of a <see cref="Gradient"/>: a colour (with alpha) at a time 0..1.</summary>
[Serializable]
public struct GradientKey
{
    public float time;
    public Color color;

    public GradientKey(float time, Color color)
    {
        this.time = time;
        this.color = color;
    }
}

/// <summary>Colours (alpha included) over 0..1, linearly blended between keys; white with no keys.</summary>
[Serializable]
public sealed class Gradient
{
    private GradientKey[] _keys = [];

    public Gradient() => _keys = [];

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public Gradient(Color start, Color end) => _keys = [new GradientKey(0f, start), new GradientKey(1f, end)];

    public Gradient(params GradientKey[] keys) => SetKeys(keys);

    /// <summary>A copy of the keys in time order.</summary>
    public GradientKey[] keys => (GradientKey[])_keys.Clone();

    public void SetKeys(params GradientKey[] keys)
    {
        _keys = (GradientKey[])(keys ?? []).Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public Color Evaluate(float t)
    {
        var keys = _keys;
        var n = keys.Length;
        if (n == 0) return Color.white;
        if (t <= keys[0].time || n == 1) return keys[0].color;
        if (t >= keys[n - 1].time) return keys[n - 1].color;
        var i = 1;
        while (i < n - 1 && keys[i].time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.time - a.time;
        return span <= 0f ? b.color : Color.Lerp(a.color, b.color, (t - a.time) / span);
    }
}
