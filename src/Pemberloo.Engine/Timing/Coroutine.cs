/*
 * Drives iterator-based sequences from one static list. Starting one runs its first step at once;
 * a yielded value goes to SetWait, which turns it into a wait kind plus the data needed to test
 * it. Resume, called with a phase of the frame, asks IsReady about the waiting records and lets
 * Advance run the ready ones to their next wait. Ending a sequence only flags its record; Compact
 * removes flagged records after a pass, so indexes hold while the list is walked.
 */
using System.Collections;

namespace Pemberloo.Engine;

/// <summary>A running sequence, returned by <see cref="Behaviour.StartCoroutine(IEnumerator)"/>; yield it to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    /// <summary>
    /// Doubles as the phase passed to Resume: IsReady answers true only in NextFrame, EndOfFrame
    /// and FixedUpdate, and the remaining kinds are polled in NextFrame.
    /// </summary>
    internal enum WaitKind : byte { None, NextFrame, ScaledTime, RealTime, EndOfFrame, FixedUpdate, Until, While, Custom, Routine, Async }

    internal Behaviour Owner = null!;
    internal IEnumerator Root = null!;
    /// <summary>
    /// Enumerators yielded by the root or by one another, innermost on top; created on first
    /// nesting.
    /// </summary>
    internal Stack<IEnumerator>? Nested;
    internal WaitKind Wait;
    /// <summary>
    /// Seconds on the scaled clock or on GameRealtime, depending on Wait; stale under the other
    /// kinds.
    /// </summary>
    internal double ResumeAt;
    internal object? WaitObject;
    internal int YieldPass;
    internal int YieldFrame;
    /// <summary>
    /// Set when the sequence runs out, is stopped or throws. Sequences waiting on this record poll
    /// it, so it must stay set while a handle may exist.
    /// </summary>
    internal bool Finished;
    /// <summary>Started without a handle: the record goes back to the scheduler's pool once the sequence is removed.</summary>
    internal bool Pooled;

    public bool IsFinished => Finished;

    internal IEnumerator Current => Nested is { Count: > 0 } ? Nested.Peek() : Root;
}

/// <summary>Runs every sequence: resumes each at the point of the frame its wait belongs to.</summary>
internal static class CoroutineScheduler
{
    private static readonly List<Coroutine> Active = new(256);
    /// <summary>Records of ended sequences that were started without a handle, ready for the next such start.</summary>
    private static readonly Stack<Coroutine> Pool = new(64);
    private static int _pass;
    private static int _finishedCount;

    /// <summary>
    /// Ended records stay listed until Compact: 10 records with 3 flagged give 7.
    /// </summary>
    internal static int Count => Active.Count - _finishedCount;

    static CoroutineScheduler()
    {
        EngineRuntime.Register(Reset);
        for (var i = 0; i < 32; i++) Pool.Push(new Coroutine { Pooled = true });
    }

    internal static void Reset()
    {
        // Records still running belong to the old world; the pooled ones hold nothing and stay.
        Active.Clear();
        // Must fall to zero together with the list, or Count would go negative.
        _finishedCount = 0;
    }

    internal static Coroutine Start(Behaviour owner, IEnumerator routine) =>
        Begin(new Coroutine { Owner = owner, Root = routine, YieldPass = _pass });

    /// <summary>Starts a sequence whose record nobody else sees: taken from the pool, and returned to it once the sequence is removed.</summary>
    internal static void StartPooled(Behaviour owner, IEnumerator routine)
    {
        var co = Pool.Count > 0 ? Pool.Pop() : new Coroutine { Pooled = true };
        co.Owner = owner;
        co.Root = routine;
        co.YieldPass = _pass;
        Begin(co);
    }

    private static Coroutine Begin(Coroutine co)
    {
        // Listed before its first step runs, so that a StopAll called from inside that step finds
        // it.
        Active.Add(co);
        Advance(co);
        return co;
    }

    internal static void Stop(Coroutine co)
    {
        // A second Finish would count the same record twice and make Count too low.
        if (co.Finished) return;
        Finish(co);
    }

    internal static void StopByEnumerator(Behaviour owner, IEnumerator routine)
    {
        foreach (var co in Active)
            if (!co.Finished && ReferenceEquals(co.Owner, owner) && ReferenceEquals(co.Root, routine)) Finish(co);
    }

    internal static void StopAll(Behaviour owner)
    {
        for (var i = 0; i < Active.Count; i++)
        {
            var co = Active[i];
            if (!co.Finished && ReferenceEquals(co.Owner, owner)) Finish(co);
        }
    }

    private static void Finish(Coroutine co)
    {
        co.Finished = true;
        co.Nested?.Clear();
        co.WaitObject = null;
        _finishedCount++;
    }

    /// <summary>Resumes the sequences whose wait ends at this point of the frame.</summary>
    internal static void Resume(Coroutine.WaitKind phase)
    {
        var pass = ++_pass;
        // Fixed before the loop: sequences started during this pass are appended beyond n and have
        // already run their first step.
        var n = Active.Count;
        for (var i = 0; i < n; i++)
        {
            var co = Active[i];
            if (co.Finished || co.YieldPass == pass) continue;
            // Waits checked after the frame update never resume in the frame they were yielded in.
            if (phase == Coroutine.WaitKind.NextFrame && co.YieldFrame >= Time.frameCount) continue;
            if (IsReady(co, phase)) Advance(co);
        }
        // More than 32 ended records are removed after any pass, fewer only at the end of the
        // frame.
        if (_finishedCount > 32 || (_finishedCount > 0 && phase == Coroutine.WaitKind.EndOfFrame)) Compact();
    }

    private static void Compact()
    {
        var kept = 0;
        for (var i = 0; i < Active.Count; i++)
        {
            var co = Active[i];
            // Keeps the order of live records: A, ended B, C becomes A, C with kept = 2, and the
            // tail is cut off. Records with a handle are dropped, not reused, because Recycle
            // clears Finished.
            if (!co.Finished) Active[kept++] = co;
            else if (co.Pooled) Recycle(co);
        }
        Active.RemoveRange(kept, Active.Count - kept);
        _finishedCount = 0;
    }

    /// <summary>
    /// ResumeAt, YieldPass and YieldFrame need no clearing, since the next start and SetWait write
    /// them before they are read.
    /// </summary>
    private static void Recycle(Coroutine co)
    {
        co.Owner = null!;
        co.Root = null!;
        co.Nested?.Clear();
        co.WaitObject = null;
        co.Wait = Coroutine.WaitKind.None;
        co.Finished = false;
        Pool.Push(co);
    }

    private static bool IsReady(Coroutine co, Coroutine.WaitKind phase)
    {
        switch (co.Wait)
        {
            case Coroutine.WaitKind.NextFrame:
                return phase == Coroutine.WaitKind.NextFrame;
            case Coroutine.WaitKind.ScaledTime:
                // The tolerance lets a clock that lands a rounding error short still count: with
                // ResumeAt 2.5, a time of 2.4999995 is enough.
                return phase == Coroutine.WaitKind.NextFrame && Time.time >= co.ResumeAt - 1e-6;
            case Coroutine.WaitKind.RealTime:
                return phase == Coroutine.WaitKind.NextFrame && Time.GameRealtime >= co.ResumeAt - 1e-6;
            case Coroutine.WaitKind.EndOfFrame:
                return phase == Coroutine.WaitKind.EndOfFrame;
            case Coroutine.WaitKind.FixedUpdate:
                return phase == Coroutine.WaitKind.FixedUpdate;
            case Coroutine.WaitKind.Until:
                return phase == Coroutine.WaitKind.NextFrame && Check(co, ((WaitUntil)co.WaitObject!).Condition, true);
            case Coroutine.WaitKind.While:
                return phase == Coroutine.WaitKind.NextFrame && Check(co, ((WaitWhile)co.WaitObject!).Condition, false);
            case Coroutine.WaitKind.Custom:
                return phase == Coroutine.WaitKind.NextFrame && !((CustomYieldInstruction)co.WaitObject!).keepWaiting;
            case Coroutine.WaitKind.Routine:
                // If the awaited sequence ends earlier in this pass, the waiter resumes in the
                // same frame; if it sits later in the list, one frame after.
                return phase == Coroutine.WaitKind.NextFrame && ((Coroutine)co.WaitObject!).Finished;
            case Coroutine.WaitKind.Async:
                return phase == Coroutine.WaitKind.NextFrame && ((AsyncOperation)co.WaitObject!).isDone;
            default:
                return phase == Coroutine.WaitKind.NextFrame;
        }
    }

    /// <summary>
    /// A condition that throws ends its sequence, which would otherwise throw again every frame.
    /// </summary>
    private static bool Check(Coroutine co, Func<bool> condition, bool wanted)
    {
        try { return condition() == wanted; }
        catch (Exception e)
        {
            World.LogException(co.Owner, "coroutine condition", e);
            Finish(co);
            return false;
        }
    }

    /// <summary>Runs the sequence up to its next wait.</summary>
    private static void Advance(Coroutine co)
    {
        while (!co.Finished)
        {
            var it = co.Current;
            bool more;
            try { more = it.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested routine ends the whole sequence; the outer enumerators
                // do not get to continue.
                World.LogException(co.Owner, "coroutine", e);
                Finish(co);
                return;
            }
            // Finish has already run here, so going on would count the end twice or record a wait
            // on an ended sequence.
            if (co.Finished) return; // stopped from inside its own step
            if (!more)
            {
                // The outer enumerator continues in this same step, without losing a frame.
                if (co.Nested is { Count: > 0 }) { co.Nested.Pop(); continue; }
                Finish(co);
                return;
            }
            if (SetWait(co, it.Current)) return;
        }
    }

    /// <summary>Records what the sequence waits for; false when it continues at once (a nested routine).</summary>
    private static bool SetWait(Coroutine co, object? y)
    {
        co.YieldPass = _pass;
        co.YieldFrame = Time.frameCount;
        co.WaitObject = null;
        switch (y)
        {
            case null:
                co.Wait = Coroutine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                co.Wait = Coroutine.WaitKind.ScaledTime;
                co.ResumeAt = Time.time + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                co.Wait = Coroutine.WaitKind.RealTime;
                co.ResumeAt = Time.GameRealtime + r.Seconds;
                return true;
            case WaitForEndOfFrame:
                co.Wait = Coroutine.WaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                co.Wait = Coroutine.WaitKind.FixedUpdate;
                return true;
            case WaitUntil u:
                co.Wait = Coroutine.WaitKind.Until;
                co.WaitObject = u;
                return true;
            case WaitWhile w:
                co.Wait = Coroutine.WaitKind.While;
                co.WaitObject = w;
                return true;
            // Tested before IEnumerator, so a custom wait that also implements that interface is
            // polled and not run as a nested routine.
            case CustomYieldInstruction c:
                co.Wait = Coroutine.WaitKind.Custom;
                co.WaitObject = c;
                return true;
            case Coroutine other:
                co.Wait = Coroutine.WaitKind.Routine;
                co.WaitObject = other;
                return true;
            case AsyncOperation op:
                co.Wait = Coroutine.WaitKind.Async;
                co.WaitObject = op;
                return true;
            // Returning false makes Advance loop, and Current is now the pushed enumerator, so its
            // first step runs immediately.
            case IEnumerator nested:
                (co.Nested ??= new Stack<IEnumerator>(2)).Push(nested);
                return false;
            // Unrecognised values, such as a yielded number, wait one frame like null.
            default:
                co.Wait = Coroutine.WaitKind.NextFrame;
                return true;
        }
    }
}
