using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// A running animation of a value over time: a <see cref="Tweener"/> (one value) or a <see cref="Sequence"/>
/// (several tweens and callbacks on one timeline).
/// </summary>
/// <remarks>
/// Timing. Every frame, after the updates and their sequences, the tween step advances each playing tween by
/// the frame's <see cref="Time.deltaTime"/> (or <see cref="Time.unscaledDeltaTime"/> after
/// <c>SetUpdate(true)</c>), times <see cref="DOTween.timeScale"/> and the tween's own <see cref="timeScale"/>.
/// A tween created before the tween step of a frame (outside the loop, or in Awake, Start, FixedUpdate, Update
/// or a sequence) takes part in that step: it reads its start value there and advances by that frame's
/// delta. A tween created later in the frame (late update, end of frame, a tween callback) first runs in the
/// next frame's tween step. So at a fixed step dt, a tween of duration d with no delay, created before a
/// frame, reaches its end value and completes on the k-th frame, k being the smallest whole number with
/// k·dt ≥ d (a loop end closer than 10 µs counts as reached). A delay is waited once, before the first loop;
/// time left over past a loop's end carries into the next loop.
/// Tweens whose target (an engine object) has been destroyed end quietly, with no callbacks.
/// Tween objects are not recycled: a handle stays valid after its tween has ended (it answers
/// <see cref="IsActive"/> false and ignores further calls), so a stale handle can never drive another tween.
/// Creating a tween allocates it; running tweens allocates nothing.
/// </remarks>
public abstract partial class Tween
{
    /// <summary>Loop ends closer than this (seconds) count as reached, so float steps land where expected.</summary>
    internal const float TimeEpsilon = 1e-5f;

    // --- settings --------------------------------------------------------------------------------------
    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease easeType;
    internal float easeOvershoot = EaseCurves.DefaultOvershoot;
    internal float easePeriod;
    internal Func<float, float>? customEase;
    internal bool isIndependentUpdate;
    internal bool autoKill = true;
    internal bool isSpeedBased;
    internal bool isRelative;
    internal object? target;
    internal object? id;

    /// <summary>Speed factor of this tween alone (1 = normal).</summary>
    public float timeScale = 1f;

    // --- state ---------------------------------------------------------------------------------------
    internal bool active = true;
    internal bool playing = true;
    internal bool started;
    internal bool complete;
    internal float delayElapsed;
    internal int loopIndex;
    internal float position;
    internal Sequence? parentSequence;

    internal Action? onStart, onPlay, onPause, onUpdate, onStepComplete, onComplete, onKill, onRewind;

    private protected Tween()
    {
        easeType = DOTween.defaultEaseType;
        autoKill = DOTween.defaultAutoKill;
    }

    /// <summary>The object this tween belongs to (set by the shortcuts; used by <see cref="DOTween.Kill"/>).</summary>
    public object? Target => target;

    /// <summary>An identifier set with <c>SetId</c>, also matched by <see cref="DOTween.Kill"/>.</summary>
    public object? Id => id;

    /// <summary>True until the tween has been killed (automatically after completing, unless auto-kill is off).</summary>
    public bool IsActive() => active;

    /// <summary>Active, not paused and not complete.</summary>
    public bool IsPlaying() => active && playing && !complete;

    public bool IsComplete() => complete;

    /// <summary>True once the tween has read its start values (after its delay).</summary>
    public bool IsStarted() => started;

    /// <summary>Seconds of one loop, or of all loops (infinity for endless ones); before start, a speed-based tween answers its speed.</summary>
    public float Duration(bool includeLoops = true) =>
        !includeLoops ? duration : loops < 0 ? float.PositiveInfinity : duration * Math.Max(loops, 1);

    /// <summary>Seconds played, in the current loop or over all loops; the delay is not counted.</summary>
    public float Elapsed(bool includeLoops = true) => includeLoops ? loopIndex * duration + position : position;

    /// <summary>0..1 through the current loop.</summary>
    public float ElapsedPercentage() => duration > TimeEpsilon ? Mathf.Clamp01(position / duration) : (complete ? 1f : 0f);

    /// <summary>The number of loops (-1 endless).</summary>
    public int Loops() => loops;

    public int CompletedLoops() => complete ? loopIndex + 1 : loopIndex;

    public float Delay() => delay;

    // --- control -------------------------------------------------------------------------------------

    /// <summary>Stops the tween where it is (or at its end, with <paramref name="complete"/>) and runs its kill callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        if (complete)
        {
            Complete();
            if (!active) return;
        }
        active = false;
        playing = false;
        OnEnded();
        Invoke(onKill);
    }

    /// <summary>
    /// Jumps to the end: the end of the last loop, or of the current loop for an endless tween, then runs the
    /// step-complete and complete callbacks (and kills the tween unless auto-kill is off). Nested tweens are
    /// driven by their sequence and ignore this.
    /// </summary>
    public void Complete()
    {
        if (!active || complete || parentSequence is not null) return;
        if (!TargetAlive()) { EndQuietly(); return; }
        if (!started && !DoStartup()) return;
        delayElapsed = delay;
        if (loops > 0) loopIndex = loops - 1;
        position = duration;
        complete = true;
        if (!SafeApply(true)) return;
        Invoke(onUpdate);
        Finish();
    }

    /// <summary>
    /// Sends the tween to <paramref name="to"/> seconds (over all loops, delay excluded) and pauses it there
    /// unless <paramref name="andPlay"/>. Reaching the end completes it. No step callbacks run on the way.
    /// </summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (!active || parentSequence is not null) return;
        if (!TargetAlive()) { EndQuietly(); return; }
        if (!started && !DoStartup()) return;
        delayElapsed = delay;
        if (float.IsNaN(to) || to < 0f) to = 0f;
        playing = andPlay;
        if (loops > 0 && to >= duration * loops - TimeEpsilon)
        {
            loopIndex = loops - 1;
            position = duration;
            complete = true;
            if (!SafeApply(false)) return;
            Invoke(onUpdate);
            Finish();
            return;
        }
        loopIndex = duration > TimeEpsilon ? (int)MathF.Min(to / duration, int.MaxValue / 2) : 0;
        position = MathF.Max(0f, to - loopIndex * duration);
        complete = false;
        if (!SafeApply(false)) return;
        Invoke(onUpdate);
    }

    /// <summary>Back to the start of the first loop (start values applied), paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!active || parentSequence is not null) return;
        var wasAtStart = loopIndex == 0 && position == 0f;
        playing = false;
        complete = false;
        loopIndex = 0;
        position = 0f;
        delayElapsed = includeDelay ? 0f : delay;
        if (started && TargetAlive()) RewindApply();
        if (!wasAtStart) Invoke(onRewind);
    }

    /// <summary>Rewinds and plays again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!active || parentSequence is not null) return;
        Rewind(includeDelay);
        SetPlaying(true);
    }

    internal void SetPlaying(bool value)
    {
        if (!active || playing == value) return;
        playing = value;
        Invoke(value ? onPlay : onPause);
    }

    // --- the step ------------------------------------------------------------------------------------

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds of its clock.</summary>
    internal void Advance(float dt)
    {
        if (!active || !playing || complete) return;
        if (!TargetAlive()) { EndQuietly(); return; }
        if (!(dt > 0f)) return;
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay - TimeEpsilon) return;
            dt = MathF.Max(0f, delayElapsed - delay);
            delayElapsed = delay;
        }
        if (!started && !DoStartup()) return;

        position += dt;
        var stepCompletes = 0;
        while (position >= duration - TimeEpsilon)
        {
            if (duration <= TimeEpsilon || (loops > 0 && loopIndex + 1 >= loops))
            {
                if (loops > 0) loopIndex = loops - 1;
                position = duration;
                complete = true;
                break;
            }
            OnLoopEnd();
            if (!active) return;
            position -= duration;
            loopIndex++;
            stepCompletes++;
        }
        if (position < 0f) position = 0f;

        if (!SafeApply(true)) return;
        Invoke(onUpdate);
        for (var i = 0; i < stepCompletes && active; i++) Invoke(onStepComplete);
        if (complete && active) Finish();
    }

    /// <summary>Runs the end-of-tween callbacks and the automatic kill.</summary>
    private void Finish()
    {
        Invoke(onStepComplete);
        if (!active) return;
        Invoke(onComplete);
        if (autoKill && active && parentSequence is null) Kill();
    }

    private protected bool DoStartup()
    {
        started = true;
        bool ok;
        try { ok = Startup(); }
        catch (Exception e)
        {
            LogFailure("start", e);
            ok = false;
        }
        if (!ok) { EndQuietly(); return false; }
        Invoke(onStart);
        return active;
    }

    private protected bool SafeApply(bool callbacks)
    {
        try { Apply(callbacks); }
        catch (Exception e)
        {
            LogFailure("update", e);
            EndQuietly();
            return false;
        }
        return active;
    }

    /// <summary>Reads the start values; false when the tween cannot run (its target is gone).</summary>
    private protected abstract bool Startup();

    /// <summary>Writes the value for the current loop and position; sequences run their children's callbacks when told.</summary>
    private protected abstract void Apply(bool callbacks);

    /// <summary>Writes the start values after a rewind.</summary>
    private protected virtual void RewindApply() => SafeApply(false);

    /// <summary>Called as a loop that is not the last one ends, before the next begins (sequences finish their children here).</summary>
    private protected virtual void OnLoopEnd() { }

    /// <summary>False when the tween's engine object has been destroyed.</summary>
    internal virtual bool TargetAlive() => target is not Object o || o;

    /// <summary>Ends the tween without any callback (its target is gone, or it failed).</summary>
    internal void EndQuietly()
    {
        if (!active) return;
        active = false;
        playing = false;
        OnEnded();
    }

    /// <summary>Called once when the tween stops being active (sequences end their children here).</summary>
    private protected virtual void OnEnded() { }

    /// <summary>
    /// Puts a tween nested in a sequence at <paramref name="local"/> seconds of its own timeline (delay included),
    /// running its callbacks as it passes loop ends and its end when <paramref name="callbacks"/> is set.
    /// </summary>
    internal void DriveNested(float local, bool callbacks)
    {
        if (!active) return;
        if (!TargetAlive()) { EndQuietly(); return; }
        var t = local - delay;
        if (t < 0f)
        {
            if (!started) return;
            t = 0f;
        }
        if (!started && !DoStartup()) return;
        var n = loops > 0 ? loops : 1;
        var full = duration * n;
        var wasComplete = complete;
        var previousLoop = loopIndex;
        if (t >= full - TimeEpsilon)
        {
            loopIndex = n - 1;
            position = duration;
            complete = true;
        }
        else
        {
            loopIndex = duration > TimeEpsilon ? Math.Min((int)(t / duration), n - 1) : n - 1;
            position = MathF.Max(0f, t - loopIndex * duration);
            complete = false;
        }
        if (!SafeApply(callbacks) || !callbacks) return;
        Invoke(onUpdate);
        for (var i = previousLoop; i < loopIndex && active; i++) Invoke(onStepComplete);
        if (complete && !wasComplete && active)
        {
            Invoke(onStepComplete);
            if (active) Invoke(onComplete);
        }
    }

    /// <summary>Length of this tween's timeline inside a sequence: its delay and all its loops (an endless one counts once).</summary>
    internal float NestedLength => delay + duration * (loops > 0 ? loops : 1);

    /// <summary>Eased progress 0..1 (beyond for overshooting easings) of the current loop, yoyo loops reversed.</summary>
    private protected float EasedProgress()
    {
        var t = duration > TimeEpsilon ? Mathf.Clamp01(position / duration) : 1f;
        if (loopType == LoopType.Yoyo && (loopIndex & 1) == 1) t = 1f - t;
        return customEase is not null ? customEase(t) : EaseCurves.Evaluate(easeType, t, easeOvershoot, easePeriod);
    }

    /// <summary>How many whole changes an incremental tween has added before the current loop.</summary>
    private protected int IncrementCount => loopType == LoopType.Incremental ? loopIndex : 0;

    internal bool Matches(object key)
    {
        if (ReferenceEquals(target, key) || (id is not null && (ReferenceEquals(id, key) || id.Equals(key)))) return true;
        // A game object stands for every component on it.
        return key is GameObject go && target is Component c && ReferenceEquals(c.owner, go);
    }

    private protected void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { LogFailure("callback", e); }
    }

    private void LogFailure(string where, Exception e)
    {
        var who = target is Object o ? $" of '{(o is Component c && c.owner is not null ? c.owner.name : o.name)}'" : "";
        Debug.LogError($"{e.GetType().Name} in a tween {where}{who}: {e.Message}\n{e.StackTrace}");
    }

    /// <summary>q raised to a whole power: the same rotation applied <paramref name="n"/> times.</summary>
    private protected static Quaternion Power(Quaternion q, int n)
    {
        if (n == 0) return Quaternion.Identity;
        if (n == 1) return q;
        q = Quaternion.Normalize(q);
        var w = Math.Clamp(q.W, -1f, 1f);
        var half = MathF.Acos(w);
        var s = MathF.Sin(half);
        if (s < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * n);
    }
}
