namespace Pemberloo.Engine;

/// <summary>The engine's clocks. Everything is advanced by <see cref="EngineLoop.Tick"/>; nothing reads the wall clock.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private static float _timeScale = 1f;

    private static float _frameDelta;

    /// <summary>Scaled seconds of the current frame; inside a physics step, the fixed step.</summary>
    public static float deltaTime
    {
        get => inFixedTimeStep ? fixedDeltaTime : _frameDelta;
        internal set => _frameDelta = value;
    }

    /// <summary>Real seconds of the current frame, capped at <see cref="maximumDeltaTime"/>.</summary>
    public static float unscaledDeltaTime { get; internal set; }

    public static float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public static float maximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    public static float fixedUnscaledDeltaTime => fixedDeltaTime;

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled game time since start (the fixed-step time inside a physics step).</summary>
    public static float time { get; internal set; }

    public static float fixedTime { get; internal set; }

    public static float unscaledTime { get; internal set; }

    /// <summary>Real seconds since start, uncapped.</summary>
    public static float realtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    public static double RealtimeSinceStartupAsDouble { get; internal set; }

    /// <summary>Real seconds the application spent paused (frames in which the game stood still).</summary>
    internal static double PausedSeconds { get; set; }

    /// <summary>Real seconds the game has run: real time without the paused frames. Real-time waits count on it.</summary>
    internal static double GameRealtime => RealtimeSinceStartupAsDouble - PausedSeconds;

    public static int frameCount { get; internal set; }

    /// <summary>True while the physics steps of a frame run.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    internal static float FrameTime;

    static Time() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        _timeScale = 1f;
        deltaTime = unscaledDeltaTime = 0f;
        fixedDeltaTime = DefaultFixedDeltaTime;
        maximumDeltaTime = DefaultMaximumDeltaTime;
        time = fixedTime = unscaledTime = FrameTime = 0f;
        RealtimeSinceStartupAsDouble = 0;
        PausedSeconds = 0;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
