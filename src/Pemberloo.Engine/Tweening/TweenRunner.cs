namespace Pemberloo.Engine;

/// <summary>
/// Advances every running tween once per frame, after the updates and their sequences (see <see cref="Tween"/>
/// for the timing). Tweens added while the step runs (from a tween callback) wait for the next frame; killed
/// and nested tweens are dropped from the list in place, so a steady frame allocates nothing.
/// </summary>
internal static class TweenRunner
{
    private static readonly List<Tween> Running = new(256);

    internal static IReadOnlyList<Tween> All => Running;

    internal static void Add(Tween tween) => Running.Add(tween);

    static TweenRunner() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        // Old handles answer "not active" after a reset, without running any callback.
        foreach (var t in Running) t.EndQuietly();
        Running.Clear();
    }

    internal static void Update()
    {
        var scaled = Time.deltaTime * DOTween.timeScale;
        var unscaled = Time.unscaledDeltaTime * DOTween.timeScale;
        var count = Running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = Running[i];
            if (!t.active || t.parentSequence is not null) continue;
            t.Advance((t.isIndependentUpdate ? unscaled : scaled) * t.timeScale);
        }
        Compact();
    }

    /// <summary>Removes ended and nested tweens, keeping the order of the rest.</summary>
    private static void Compact()
    {
        var write = 0;
        for (var read = 0; read < Running.Count; read++)
        {
            var t = Running[read];
            if (!t.active || t.parentSequence is not null) continue;
            if (write != read) Running[write] = t;
            write++;
        }
        if (write < Running.Count) Running.RemoveRange(write, Running.Count - write);
    }
}
