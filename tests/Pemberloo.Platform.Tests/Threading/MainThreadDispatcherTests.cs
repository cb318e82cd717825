/*
 * Checks the main-thread dispatcher: actions queued from any thread run on the thread that steps
 * the engine, in order, and survive errors and scene loads. Each test opens a PlatformScope, which
 * installs the services and notes the current thread as main, before it touches the dispatcher.
 * Queued closures record into locals, and the asserts read these after scope.Host.Step has run the
 * frames. That steps the engine directly, without the wait for callbacks in HostRig.Step, so the
 * callback-thread test waits for itself.
 */
using Pemberloo.Engine;
using Pemberloo.Platform.Threading;

namespace Pemberloo.Platform.Tests.Threading;

public class MainThreadDispatcherTests
{
    private sealed class EmptyScene(string name) : SceneDefinition
    {
        public override string Name => name;
        public override void Build(Scene scene) => _ = new GameObject("content");
    }

    [Fact]
    public void Actions_from_eight_threads_run_on_the_stepping_thread_in_order_per_thread()
    {
        using var scope = new PlatformScope();
        var dispatcher = MainThreadDispatcher.Instance;
        const int threads = 8, perThread = 1000;
        // A plain list without a lock: it relies on the actions running one at a time on the
        // stepping thread, while the workers only enqueue.
        var seen = new List<(int thread, int seq, int ranOn)>();
        var start = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.Wait();
            for (var i = 0; i < perThread; i++)
            {
                // The closure runs later and would otherwise share the loop variable, recording
                // whatever i had reached by then instead of this action's number.
                var seq = i;
                dispatcher.Enqueue(() => seen.Add((t, seq, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        foreach (var w in workers) w.Start();
        start.Set();
        // Step while the workers are still enqueueing, so draining and enqueueing overlap.
        while (workers.Any(w => w.IsAlive)) scope.Host.Step();
        // A worker can enqueue its last actions after the loop's final drain and be finished by
        // the IsAlive check; this step runs those leftovers, so the count reaches 8 * 1000 = 8000.
        scope.Host.Step();

        Assert.Equal(threads * perThread, seen.Count);
        Assert.All(seen, s => Assert.Equal(scope.MainThreadId, s.ranOn));
        // Order is compared within one thread at a time, since the interleaving between threads
        // differs from run to run.
        for (var t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, perThread), seen.Where(s => s.thread == t).Select(s => s.seq));
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_rest_still_run_in_that_frame()
    {
        using var scope = new PlatformScope();
        var ran = new List<int>();
        var d = MainThreadDispatcher.Instance;
        d.Enqueue(() => ran.Add(1));
        d.Enqueue(() => throw new InvalidOperationException("boom in action"));
        d.Enqueue(() => ran.Add(3));
        scope.Host.Step();

        Assert.Equal([1, 3], ran);
        Assert.Contains(scope.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom in action"));
    }

    [Fact]
    public void Created_once_on_first_use_and_kept_across_scene_loads()
    {
        using var scope = new PlatformScope();
        // Has to come before the first read of Instance, which creates the dispatcher.
        Assert.False(MainThreadDispatcher.Exists());
        var first = MainThreadDispatcher.Instance;
        Assert.True(MainThreadDispatcher.Exists());
        Assert.Same(first, MainThreadDispatcher.Instance);

        SceneManager.Register(new EmptyScene("A"));
        SceneManager.Register(new EmptyScene("B"));
        SceneManager.LoadScene("A");
        scope.Host.Step();
        SceneManager.LoadScene("B");
        scope.Host.Step();

        Assert.True(MainThreadDispatcher.Exists());
        Assert.Same(first, MainThreadDispatcher.Instance);
        // The same reference alone would not show that the dispatcher still drains, so one more
        // action goes through it after both loads.
        var ran = false;
        first.Enqueue(() => ran = true);
        scope.Host.Step();
        Assert.True(ran);
    }

    [Fact]
    public void An_action_enqueued_while_draining_runs_in_the_next_frame()
    {
        using var scope = new PlatformScope();
        var d = MainThreadDispatcher.Instance;
        var frames = new List<int>();
        d.Enqueue(() =>
        {
            frames.Add(Time.frameCount);
            d.Enqueue(() => frames.Add(Time.frameCount));
        });
        // If the outer action runs in frame 5, the inner one must record 6; running it within the
        // same drain would give 5 twice.
        scope.Host.Step(2);
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
    }

    [Fact]
    public void Idle_drains_and_idle_service_ticks_allocate_nothing()
    {
        using var scope = new PlatformScope();
        _ = MainThreadDispatcher.Instance;
        // Warm up, including one real drain so the lists have their capacity.
        MainThreadDispatcher.EnqueueAction(() => { });
        scope.Host.Step(3);
        // This counter covers the current thread only, so the loop calls the drain and the tick
        // directly on it, leaving the rest of an engine frame out of the measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            MainThreadDispatcher.Drain();
            PlatformRunner.TickServices(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Creating_the_dispatcher_from_a_callback_thread_is_refused()
    {
        using var scope = new PlatformScope();
        Exception? error = null;
        CallbackThread.Post(() =>
        {
            // Caught here because an exception on the callback thread would not reach the test's
            // own asserts.
            try { _ = MainThreadDispatcher.Instance; }
            catch (Exception e) { error = e; }
        });
        // Must precede the reads below: until the callback thread is idle, error may still be
        // null.
        Assert.True(CallbackThread.WaitForIdle(TimeSpan.FromSeconds(5)));
        Assert.IsType<InvalidOperationException>(error);
        Assert.False(MainThreadDispatcher.Exists());
    }
}
