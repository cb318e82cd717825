namespace Pemberloo.Engine;

/// <summary>Fluent settings and control of a tween; each returns the same tween so calls chain.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.easeType = ease == Ease.Unset ? DOTween.defaultEaseType : ease;
        t.customEase = null;
        return t;
    }

    /// <summary>An easing with the overshoot of the back easings, or the amplitude of the elastic ones.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        t.SetEase(ease);
        t.easeOvershoot = overshootOrAmplitude;
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween
    {
        t.SetEase(ease);
        t.easeOvershoot = amplitude;
        t.easePeriod = period;
        return t;
    }

    /// <summary>A custom easing: normalised time 0..1 to progress (0 at the start, 1 at the end).</summary>
    public static T SetEase<T>(this T t, Func<float, float> ease) where T : Tween
    {
        t.customEase = ease;
        return t;
    }

    /// <summary>Runs <paramref name="loops"/> times (-1 endless; 0 counts as 1). Has no effect once the tween has started.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t.started) return t;
        t.loops = loops < 0 ? -1 : Math.Max(loops, 1);
        if (t.parentSequence is not null && t.loops < 0) t.loops = 1;
        t.loopType = loopType;
        return t;
    }

    /// <summary>The end value is added to the start value read when the tween starts.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tween
    {
        if (!t.started) t.isRelative = isRelative;
        return t;
    }

    /// <summary>The duration given is a speed, in units (degrees for rotations) per second.</summary>
    public static T SetSpeedBased<T>(this T t, bool isSpeedBased = true) where T : Tween
    {
        if (!t.started && t is not Sequence) t.isSpeedBased = isSpeedBased;
        return t;
    }

    /// <summary>With <paramref name="isIndependentUpdate"/> the tween runs on real time, ignoring <see cref="Time.timeScale"/>.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        t.isIndependentUpdate = isIndependentUpdate;
        return t;
    }

    /// <summary>Waits <paramref name="delay"/> seconds before the first loop (once, not before each loop).</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (!t.started) t.delay = float.IsNaN(delay) || delay < 0f ? 0f : delay;
        return t;
    }

    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.target = target;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.id = id;
        return t;
    }

    /// <summary>With false, the tween stays alive after completing (it can be rewound or restarted) until killed.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        t.autoKill = autoKill;
        return t;
    }

    /// <summary>Runs from the given end value to the current value instead.</summary>
    public static Tweener From(this Tweener t, bool isRelative = false)
    {
        t.MarkFrom(isRelative);
        return t;
    }

    public static T OnStart<T>(this T t, Action? callback) where T : Tween { t.onStart = callback; return t; }
    public static T OnPlay<T>(this T t, Action? callback) where T : Tween { t.onPlay = callback; return t; }
    public static T OnPause<T>(this T t, Action? callback) where T : Tween { t.onPause = callback; return t; }
    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween { t.onUpdate = callback; return t; }
    public static T OnStepComplete<T>(this T t, Action? callback) where T : Tween { t.onStepComplete = callback; return t; }
    public static T OnComplete<T>(this T t, Action? callback) where T : Tween { t.onComplete = callback; return t; }
    public static T OnKill<T>(this T t, Action? callback) where T : Tween { t.onKill = callback; return t; }
    public static T OnRewind<T>(this T t, Action? callback) where T : Tween { t.onRewind = callback; return t; }

    public static T Pause<T>(this T t) where T : Tween
    {
        t.SetPlaying(false);
        return t;
    }

    public static T Play<T>(this T t) where T : Tween
    {
        t.SetPlaying(true);
        return t;
    }

    public static T TogglePause<T>(this T t) where T : Tween
    {
        t.SetPlaying(!t.playing);
        return t;
    }
}
