using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>The tween library's entry points: generic tweens, sequences, and control of tweens by target.</summary>
public static class DOTween
{
    /// <summary>Easing of new tweens that set none (sequences are linear).</summary>
    public static Ease defaultEaseType = Ease.OutQuad;

    /// <summary>Whether new tweens are killed as they complete.</summary>
    public static bool defaultAutoKill = true;

    /// <summary>Speed factor of every tween, on top of <see cref="Time.timeScale"/> for scaled ones.</summary>
    public static float timeScale = 1f;

    static DOTween() => EngineRuntime.Register(ResetSettings);

    internal static void ResetSettings()
    {
        defaultEaseType = Ease.OutQuad;
        defaultAutoKill = true;
        timeScale = 1f;
    }

    public static Sequence Sequence() => new();

    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Tween.To(getter, setter, endValue, duration);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Tween.To(getter, setter, endValue, duration);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Tween.To(getter, setter, endValue, duration);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Tween.To(getter, setter, endValue, duration);

    /// <summary>
    /// Kills every tween of <paramref name="targetOrId"/> (its target or its id; a game object also stands for
    /// every component on it), nested ones included, without completing them unless told. Answers how many.
    /// </summary>
    public static int Kill(object? targetOrId, bool complete = false)
    {
        if (targetOrId is null) return 0;
        var n = 0;
        var list = TweenRunner.All;
        // Kill callbacks may start new tweens; those are not looked at.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var t = list[i];
            if (!t.active || t.parentSequence is not null) continue;
            if (t.Matches(targetOrId))
            {
                t.Kill(complete);
                n++;
            }
            else if (t is Sequence s) n += s.KillNested(targetOrId, complete);
        }
        return n;
    }

    /// <summary>Kills every tween; answers how many.</summary>
    public static int KillAll(bool complete = false)
    {
        var n = 0;
        var list = TweenRunner.All;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var t = list[i];
            if (!t.active || t.parentSequence is not null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Completes every tween of <paramref name="targetOrId"/>; answers how many.</summary>
    public static int Complete(object? targetOrId) => ForEach(targetOrId, static t => t.Complete());

    public static int Pause(object? targetOrId) => ForEach(targetOrId, static t => t.SetPlaying(false));

    public static int Play(object? targetOrId) => ForEach(targetOrId, static t => t.SetPlaying(true));

    public static int Restart(object? targetOrId) => ForEach(targetOrId, static t => t.Restart());

    /// <summary>True when an active tween (playing, if asked) belongs to <paramref name="targetOrId"/>.</summary>
    public static bool IsTweening(object? targetOrId, bool alsoCheckIfIsPlaying = false)
    {
        if (targetOrId is null) return false;
        foreach (var t in TweenRunner.All)
        {
            if (!t.active || t.parentSequence is not null) continue;
            if (alsoCheckIfIsPlaying && !t.IsPlaying()) continue;
            if (t.Matches(targetOrId) || (t is Sequence s && s.HasNested(targetOrId))) return true;
        }
        return false;
    }

    /// <summary>Top-level tweens (sequences count once) that are active.</summary>
    public static int TotalActiveTweens()
    {
        var n = 0;
        foreach (var t in TweenRunner.All)
            if (t.active && t.parentSequence is null) n++;
        return n;
    }

    public static int TotalPlayingTweens()
    {
        var n = 0;
        foreach (var t in TweenRunner.All)
            if (t.parentSequence is null && t.IsPlaying()) n++;
        return n;
    }

    private static int ForEach(object? key, Action<Tween> action)
    {
        if (key is null) return 0;
        var n = 0;
        var list = TweenRunner.All;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var t = list[i];
            if (!t.active || t.parentSequence is not null || !t.Matches(key)) continue;
            action(t);
            n++;
        }
        return n;
    }
}

/// <summary>Tweens of values that are not properties of an engine object.</summary>
public static class DOVirtual
{
    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds (real time unless <paramref name="ignoreTimeScale"/> is false).</summary>
    public static Tweener DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        var t = Tweener.Empty(delay);
        t.isIndependentUpdate = ignoreTimeScale;
        t.onComplete = callback;
        return t;
    }

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onVirtualUpdate"/> each step.</summary>
    public static Tweener Float(float from, float to, float duration, Action<float> onVirtualUpdate)
    {
        var value = from;
        return Tween.To(() => value, v =>
        {
            value = v;
            onVirtualUpdate(v);
        }, to, duration);
    }
}
