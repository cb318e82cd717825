#pragma warning disable RS0030 // a scene load's worker thread runs in real time, so the wait for it has a wall-clock limit
using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// Runs the engine headless on a manual clock for tests and headless runs: step frames or seconds,
/// inject touches, drags and pinches, and read the log. Creating a host resets the engine and every
/// holder of static state registered with <see cref="EngineRuntime"/>, and so does disposing it.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private readonly ScriptedInput _input = new();

    public EngineHost(int seed = 1, float frameSeconds = 1f / 60f, int screenWidth = 1080, int screenHeight = 1920, bool quiet = true)
    {
        EngineRuntime.Reset();
        FrameSeconds = frameSeconds;
        Random.InitState(seed);
        Screen.SetSize(screenWidth, screenHeight);
        Input.Source = _input;
        Log = new CaptureLogSink();
        Debug.AddSink(Log);
        if (quiet) Debug.SetConsoleEnabled(false);
    }

    /// <summary>The real time of one stepped frame.</summary>
    public float FrameSeconds { get; set; }

    public CaptureLogSink Log { get; }

    public ScriptedInput Touches => _input;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) EngineLoop.Tick(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false when <paramref name="timeoutSeconds"/> of real time passed first.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 10f)
    {
        var limit = Time.RealtimeSinceStartupAsDouble + timeoutSeconds;
        while (!condition())
        {
            if (Time.RealtimeSinceStartupAsDouble >= limit) return false;
            Step();
        }
        return true;
    }

    /// <summary>Steps until a background scene load has finished, waiting on the wall clock for its worker.</summary>
    public bool RunUntilLoaded(AsyncOperation op, float timeoutSeconds = 30f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!op.isDone)
        {
            if (DateTime.UtcNow > deadline) return false;
            Step();
            if (!op.isDone && op.progress >= 0.9f && !op.allowSceneActivation) return true;
            if (op.Target is { IsPrepared: false }) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>A press, one frame, then a release, one frame.</summary>
    /// <summary>A key pressed for one frame and released the next.</summary>
    public void PressKey(KeyCode key)
    {
        _input.KeyDown(key);
        Step();
        _input.KeyUp(key);
        Step();
    }

    /// <summary>A gamepad button pressed for one frame and released the next (the pad stays connected).</summary>
    public void PressGamepad(GamepadButton button)
    {
        _input.GamepadConnected = true;
        _input.GamepadDown(button);
        Step();
        _input.GamepadUp(button);
        Step();
    }

    public void Tap(Vector2 position, int finger = 0)
    {
        _input.Down(finger, position);
        Step();
        _input.Up(finger);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over the given seconds, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds = 0.3f, int finger = 0, bool release = true)
    {
        _input.Down(finger, from);
        Step();
        var frames = Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds));
        for (var i = 1; i <= frames; i++)
        {
            _input.Move(finger, Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        if (!release) return;
        _input.Up(finger);
        Step();
    }

    /// <summary>Two fingers about <paramref name="center"/> move from one distance apart to another.</summary>
    public void Pinch(Vector2 center, float startDistance, float endDistance, float seconds = 0.3f)
    {
        var half = Vector2.UnitX * 0.5f;
        _input.Down(0, center - half * startDistance);
        _input.Down(1, center + half * startDistance);
        Step();
        var frames = Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds));
        for (var i = 1; i <= frames; i++)
        {
            var d = startDistance + (endDistance - startDistance) * i / frames;
            _input.Move(0, center - half * d);
            _input.Move(1, center + half * d);
            Step();
        }
        _input.Up(0);
        _input.Up(1);
        Step();
    }

    public void Dispose()
    {
        Debug.RemoveSink(Log);
        Debug.SetConsoleEnabled(true);
        EngineRuntime.Reset();
    }
}

/// <summary>Fingers set by code: each frame reports began, moved, stationary or ended as a screen would (see <see cref="FingerTracker"/>).</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly FingerTracker _fingers = new();

    public void Down(int finger, Vector2 position) => _fingers.Press(finger, position);

    public void Move(int finger, Vector2 position) => _fingers.Move(finger, position);

    public void Up(int finger) => _fingers.Release(finger);

    public bool IsDown(int finger) => _fingers.IsDown(finger);

    private readonly bool[] _keys = new bool[InputFrame.KeyCount];
    private readonly bool[] _pad = new bool[InputFrame.GamepadButtonCount];

    /// <summary>Holds <paramref name="key"/> down from the next frame until <see cref="KeyUp"/>.</summary>
    public void KeyDown(KeyCode key) => _keys[(int)key] = true;

    public void KeyUp(KeyCode key) => _keys[(int)key] = false;

    /// <summary>A gamepad is plugged in; without one its buttons and stick are not reported.</summary>
    public bool GamepadConnected { get; set; }

    public Vector2 GamepadLeftStick { get; set; }

    public void GamepadDown(GamepadButton button) => _pad[(int)button] = true;

    public void GamepadUp(GamepadButton button) => _pad[(int)button] = false;

    public void ReadFrame(InputFrame frame)
    {
        Array.Copy(_keys, frame.Keys, _keys.Length);
        if (GamepadConnected)
        {
            frame.GamepadConnected = true;
            Array.Copy(_pad, frame.GamepadButtons, _pad.Length);
            frame.GamepadLeftStick = GamepadLeftStick;
        }
        _fingers.Report(frame.Touches);
    }
}
