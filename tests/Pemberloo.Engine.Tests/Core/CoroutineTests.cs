/*
 * Pins down when coroutines start, wait, resume and stop, by driving an engine frame by frame and
 * counting how far each sequence got. Each test makes its EngineHost first, because a new host
 * resets the static engine state, then adds behaviours, starts their sequences and advances time
 * with Step or StepSeconds. Small behaviours and a hand-written enumerator record progress in
 * counters and lists that the asserts read. The last test also measures allocations, so the order
 * of its steps matters.
 */
using System.Collections;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Core;

public class CoroutineTests
{
    [Fact]
    public void StartRunsAtOnceUpToTheFirstWait()
    {
        using var host = new EngineHost();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Loop());
        Assert.Equal(1, r.ticks);
        host.Step(3);
        // One tick at the start and one for each of the three frames.
        Assert.Equal(4, r.ticks);
    }

    [Theory]
    // time scale, scaled wait ends?, real-time wait ends? (after 2.05 s of real time)
    [InlineData(1f, true, true)]
    [InlineData(0f, false, true)]
    [InlineData(0.5f, false, true)]
    public void WaitsFollowTheirClocks(float scale, bool scaledDone, bool realDone)
    {
        using var host = new EngineHost();
        // Set after the host is made, since a new host puts the time scale back to its first
        // state.
        Time.timeScale = scale;
        var go = new GameObject("w");
        var scaled = go.AddComponent<Runner>();
        var real = go.AddComponent<Runner>();
        scaled.StartCoroutine(scaled.Wait(new WaitForSeconds(2f)));
        real.StartCoroutine(real.Wait(new WaitForSecondsRealtime(2f)));
        host.StepSeconds(1.95f);
        Assert.False(real.finished);
        // Brings real time to 2.05 s. At scale 0.5 the scaled clock has only reached 1.025 s, so
        // the 2 s scaled wait is still running.
        host.StepSeconds(0.1f);
        Assert.Equal(scaledDone, scaled.finished);
        Assert.Equal(realDone, real.finished);
    }

    [Fact]
    public void OneWaitObjectYieldedBySeveralSequencesTimesEachFromItsYield()
    {
        using var host = new EngineHost();
        var shared = new WaitForSeconds(1f);
        var go = new GameObject("w");
        var first = go.AddComponent<Runner>();
        var second = go.AddComponent<Runner>();
        first.StartCoroutine(first.Wait(shared));
        host.StepSeconds(0.5f);
        second.StartCoroutine(second.Wait(shared));
        // At 1.05 s the first wait, begun at 0, is over, while the second, begun at 0.5 s, has run
        // only 0.55 s. An end time kept in the shared object would mix the two up.
        host.StepSeconds(0.55f);
        Assert.True(first.finished);
        Assert.False(second.finished);
        host.StepSeconds(0.5f);
        Assert.True(second.finished);
    }

    [Fact]
    public void DeactivationStopsSequencesButDisablingDoesNot()
    {
        using var host = new EngineHost();
        var go = new GameObject("r");
        var r = go.AddComponent<Runner>();
        r.StartCoroutine(r.Loop());
        r.enabled = false;
        host.Step(2);
        // One tick at the start and two more frames while disabled.
        Assert.Equal(3, r.ticks);
        go.SetActive(false);
        // Activating the object again does not revive the sequence, so the count stays at 3.
        go.SetActive(true);
        host.Step(2);
        Assert.Equal(3, r.ticks);
    }

    [Fact]
    public void StartingOnAnInactiveObjectLogsAndAnswersNone()
    {
        using var host = new EngineHost();
        var go = new GameObject("sleeper");
        var r = go.AddComponent<Runner>();
        go.SetActive(false);
        Assert.Null(r.StartCoroutine(r.Loop()));
        Assert.True(host.Log.Contains("'sleeper' is inactive"));
    }

    private sealed class Nesting : Behaviour
    {
        public List<string> log = new();

        public IEnumerator Outer()
        {
            log.Add("outer-start");
            // Yields the bare enumerator, while the second round below yields a started coroutine;
            // both must hold the outer sequence back until the inner one ends.
            yield return Inner();
            log.Add("outer-after-inner");
            var co = StartCoroutine(Inner());
            yield return co;
            log.Add("outer-end");
        }

        private IEnumerator Inner()
        {
            log.Add("inner-start");
            yield return null;
            yield return new WaitForFixedUpdate();
            log.Add("inner-end");
        }

        public IEnumerator Throws()
        {
            // Waits a frame first, so the exception is raised while the engine steps the sequence
            // and not inside StartCoroutine.
            yield return null;
            throw new InvalidOperationException("bad step");
        }
    }

    [Fact]
    public void NestedSequencesRunToTheirEndBeforeTheOuterGoesOn()
    {
        using var host = new EngineHost();
        var n = new GameObject("n").AddComponent<Nesting>();
        n.StartCoroutine(n.Outer());
        host.Step(10);
        Assert.Equal(["outer-start", "inner-start", "inner-end", "outer-after-inner", "inner-start", "inner-end", "outer-end"], n.log);
    }

    [Fact]
    public void StopCoroutineAndStopAllEndSequences()
    {
        using var host = new EngineHost();
        var go = new GameObject("r");
        var r = go.AddComponent<Runner>();
        var co = r.StartCoroutine(r.Loop());
        r.StopCoroutine(co);
        host.Step(2);
        Assert.Equal(1, r.ticks);
        r.StartCoroutine(r.Loop());
        r.StartCoroutine(r.Loop());
        r.StopAllCoroutines();
        host.Step(2);
        // Each of the two new starts ticked once at once, taking the count from 1 to 3; the two
        // frames after the stop add nothing.
        Assert.Equal(3, r.ticks);
    }

    [Fact]
    public void ThrowingSequenceIsLoggedAndStopsAlone()
    {
        using var host = new EngineHost();
        var n = new GameObject("thrower").AddComponent<Nesting>();
        var r = n.gameObject.AddComponent<Runner>();
        n.StartCoroutine(n.Throws());
        r.StartCoroutine(r.Loop());
        host.Step(3);
        Assert.True(host.Log.Contains("on 'thrower': bad step"));
        // The sequence on the same object keeps its full count, 1 + 3, though its neighbour threw
        // in the first frame.
        Assert.Equal(4, r.ticks);
    }

    [Fact]
    public void TimeScaleZeroStopsPhysicsStepsButNotUnscaledTime()
    {
        using var host = new EngineHost();
        Time.timeScale = 0f;
        host.StepSeconds(1f);
        Assert.Equal(0f, Time.time);
        Assert.Equal(0, EngineLoop.LastFrameFixedSteps);
        Assert.InRange(Time.unscaledTime, 0.99f, 1.02f);
        Time.timeScale = 1f;
        host.FrameSeconds = 0.1f;
        host.Step();
        // Five steps in a 0.1 s frame fit a fixed step of 0.02 s.
        Assert.Equal(5, EngineLoop.LastFrameFixedSteps);
        host.FrameSeconds = 2f; // a long stall is capped at 1/3 s
        host.Step();
        Assert.InRange(Time.deltaTime, 0.333f, 0.334f);
    }
}

public class CoroutineFrameTests
{
    private sealed class StartsInUpdate : Behaviour
    {
        public List<int> resumedAt = new();
        public bool begun;

        protected override void Update()
        {
            // Starts the sequence only once; otherwise each update would start another and the
            // list would hold more than one entry.
            if (begun) return;
            begun = true;
            StartCoroutine(Next());
        }

        private System.Collections.IEnumerator Next()
        {
            var at = Time.frameCount;
            yield return null;
            // Records how many frames the wait took: 1 for the next frame, 0 if it were resumed in
            // the frame that started it.
            resumedAt.Add(Time.frameCount - at);
        }
    }

    [Fact]
    public void ANullYieldFromUpdateResumesInTheNextFrameNotTheSameOne()
    {
        using var host = new EngineHost();
        var b = new GameObject("b").AddComponent<StartsInUpdate>();
        host.Step(3);
        Assert.Equal([1], b.resumedAt);
    }
}

public class PooledCoroutineTests
{
    /// <summary>A sequence the test can run again: one frame's wait, then the end.</summary>
    private sealed class OneFrame : IEnumerator
    {
        /// <summary>
        /// Counts MoveNext calls over all runs; Reset leaves it alone, so a full run adds 2.
        /// </summary>
        public int steps;
        private int _state;

        public object? Current => null;

        public bool MoveNext()
        {
            steps++;
            // The first call returns true with a null Current, a wait of one frame; the second
            // returns false and ends the sequence.
            return _state++ == 0;
        }

        /// <summary>
        /// Compiler-generated iterators throw on Reset, so a hand-written one is needed to run
        /// again without allocating a new object.
        /// </summary>
        public void Reset() => _state = 0;
    }

    [Fact]
    public void RunCoroutineRunsLikeAStartAndReusesTheRecordsOfEndedSequences()
    {
        using var host = new EngineHost();
        var go = new GameObject("r");
        var r = go.AddComponent<Runner>();
        var once = new OneFrame();
        Assert.True(r.RunCoroutine(once));
        Assert.Equal(1, once.steps); // at once up to its first wait
        host.Step();
        Assert.Equal(2, once.steps); // resumed in the next frame, and ended

        // A sequence stopped by deactivation never resumes, though its record goes on to run others.
        r.RunCoroutine(r.Loop());
        go.SetActive(false);
        go.SetActive(true);
        host.Step(100); // the engine's own first-frame work
        // An idle stretch must allocate nothing first, so that bytes counted in the loop below can
        // only come from running sequences.
        var idle = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() == idle, "an idle frame allocates");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // Without the rewind, MoveNext would return false on its first call and the run would
            // end without waiting.
            once.Reset();
            r.RunCoroutine(once);
            host.Step();
        }
        // Read before the next asserts, whose own allocations would otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 2 calls from the first run and 2 for each of the 100 runs in the loop.
        Assert.Equal(202, once.steps);
        // The looping sequence ticked once when started and was then stopped by the deactivation,
        // so reusing its record must not resume it.
        Assert.Equal(1, r.ticks);
        Assert.Equal(0, allocated);

        go.SetActive(false);
        Assert.False(r.RunCoroutine(new OneFrame()));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("inactive", StringComparison.Ordinal));
    }
}
