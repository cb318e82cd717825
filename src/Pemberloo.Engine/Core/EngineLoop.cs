namespace Pemberloo.Engine;

/// <summary>
/// One frame of the engine: time, input, starts, physics steps, pointer events, updates and
/// sequences, tweens, late updates and the camera brain, destroys, drawing, end-of-frame work,
/// pause notices, and finally a requested scene change.
/// <para>
/// While the application is paused (a full-screen ad or another system screen that sends it to the
/// background, or a minimised window) the game stands still: no start, physics step, update,
/// sequence, animation, tween, effect or late update of the game runs, game time (scaled and
/// unscaled, and the clock of real-time waits) does not advance, and no scene load is polled or
/// changed. Input is still read, the behaviours marked to run while paused (the platform's
/// services) still update, and the frame is still drawn; on resume the game continues exactly
/// where it stood.
/// </para>
/// </summary>
public static class EngineLoop
{
    private static float _accumulator;

    /// <summary>Set by the backend: draws the frame (step 8).</summary>
    public static Action? Render { get; set; }

    /// <summary>Called after the frame's updates, before late update (used by platform services).</summary>
    public static event Action? AfterUpdate;

    /// <summary>
    /// Set by a host that times the frame's phases: called with the name of each phase as it ends
    /// ("starts", "physics", "pointer", "update", "sequences", "animation", "tweens-effects", "late",
    /// "render", "end", and the scene change's "prepare",
    /// "unload", "build", "loaded"). The names are constants, so a call allocates nothing.
    /// </summary>
    public static Action<string>? PhaseEnded { get; set; }

    internal static void EndPhase(string phase) => PhaseEnded?.Invoke(phase);

    /// <summary>Number of physics steps run in the last frame.</summary>
    public static int LastFrameFixedSteps { get; private set; }

    static EngineLoop() => EngineRuntime.Register(Reset);

    private static void Reset()
    {
        Render = null;
        AfterUpdate = null;
        PhaseEnded = null;
        _accumulator = 0f;
        LastFrameFixedSteps = 0;
    }

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real time.</summary>
    public static void Tick(float realSeconds)
    {
        if (float.IsNaN(realSeconds) || realSeconds < 0f) realSeconds = 0f;

        // 1. Time.
        Time.frameCount++;
        Time.RealtimeSinceStartupAsDouble += realSeconds;
        Time.unscaledDeltaTime = MathF.Min(realSeconds, Time.maximumDeltaTime);
        if (Application.isPaused)
        {
            TickPaused(realSeconds);
            return;
        }
        Time.deltaTime = Time.unscaledDeltaTime * Time.timeScale;
        Time.unscaledTime += Time.unscaledDeltaTime;
        Time.FrameTime += Time.deltaTime;
        Time.time = Time.FrameTime;

        // 2. Input and background loads.
        Input.Poll();
        SceneManager.PollProgress();

        // 3. Pending starts.
        World.RunPendingStarts();
        EndPhase("starts");

        // 4. Physics steps.
        _accumulator += Time.deltaTime;
        var steps = 0;
        var fixedDt = Time.fixedDeltaTime;
        while (_accumulator >= fixedDt - 1e-7f && fixedDt > 0f)
        {
            _accumulator -= fixedDt;
            Time.inFixedTimeStep = true;
            Time.fixedTime += fixedDt;
            World.RunFixedUpdate();
            PhysicsWorld.Step(fixedDt);
            CoroutineScheduler.Resume(Coroutine.WaitKind.FixedUpdate);
            Time.inFixedTimeStep = false;
            steps++;
        }
        if (_accumulator < 0f) _accumulator = 0f;
        LastFrameFixedSteps = steps;
        EndPhase("physics");

        // 5. Pointer events.
        UiRunner.ProcessPointerEvents();
        EndPhase("pointer");

        // 6. Updates, sequences, animation, tweens, effects.
        World.RunUpdate();
        EndPhase("update");
        CoroutineScheduler.Resume(Coroutine.WaitKind.NextFrame);
        AfterUpdate?.Invoke();
        EndPhase("sequences");
        AnimationRunner.Update(Time.deltaTime);
        EndPhase("animation");
        TweenRunner.Update();
        EffectsRunner.Update();
        EndPhase("tweens-effects");

        // 7. Late updates, the camera brain, deferred destroys.
        World.RunLateUpdate();
        CameraRunner.LateUpdate();
        World.FlushDestroys();
        EndPhase("late");

        // 8. Drawing.
        Render?.Invoke();
        EndPhase("render");

        // 9. End of frame, pause and focus notices.
        CoroutineScheduler.Resume(Coroutine.WaitKind.EndOfFrame);
        Application.DeliverNotices();
        EndPhase("end");

        // 10. Scene change.
        SceneManager.ProcessSceneChange();
    }

    /// <summary>A frame while the application is paused: only input, the platform's updates, destroys, drawing and notices.</summary>
    private static void TickPaused(float realSeconds)
    {
        Time.deltaTime = 0f;
        Time.PausedSeconds += realSeconds;
        LastFrameFixedSteps = 0;
        Input.Poll();
        World.RunPausedUpdate();
        World.FlushDestroys();
        Render?.Invoke();
        Application.DeliverNotices();
    }
}
