using System.Numerics;
using Pemberloo.Desktop.Window;
using Pemberloo.Engine;
using Raylib_cs;
using GamepadButton = Pemberloo.Engine.GamepadButton;

namespace Pemberloo.Desktop.InputBackend;

/// <summary>
/// The window's input: raylib's mouse and touch state, converted into the portrait area (origin
/// bottom left) and turned into touches by <see cref="PointerEmulator"/>. Test clicks from the
/// command line replace the mouse for a few frames and take the same path.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    /// <summary>Frames a test click holds the button down.</summary>
    public const int TestClickHoldFrames = 3;

    private readonly PointerEmulator _emulator = new();
    private readonly RawTouch[] _touches = new RawTouch[10];
    private readonly List<TestClick> _clicks;
    private int _frame;

    public RaylibInputSource(IReadOnlyList<TestClick> testClicks)
    {
        _clicks = testClicks.OrderBy(c => c.Frame).ToList();
    }

    /// <summary>The area the pointer is mapped into; the window loop sets it every frame.</summary>
    public PortraitArea Area { get; set; } = PortraitArea.For(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);

    /// <summary>A benchmark's scripted finger, replacing the mouse.</summary>
    public BenchDriver? Script { get; set; }

    public void ReadFrame(InputFrame frame)
    {
        _frame++;
        _emulator.AreaHeight = Area.Height;
        var pointer = new RawPointer
        {
            Position = Area.WindowToScreen(Raylib.GetMousePosition()),
            Left = Raylib.IsMouseButtonDown(MouseButton.Left),
            Right = Raylib.IsMouseButtonDown(MouseButton.Right),
            Middle = Raylib.IsMouseButtonDown(MouseButton.Middle),
            Wheel = Raylib.GetMouseWheelMove(),
            Present = true,
        };
        var touchCount = ReadTouches(pointer);
        ApplyTestClicks(ref pointer);
        Script?.Pointer(ref pointer, Area);
        _emulator.Update(pointer, _touches.AsSpan(0, touchCount), frame);
        ReadKeys(frame);
        ReadGamepad(frame);
    }

    private static readonly (Pemberloo.Engine.KeyCode Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Pemberloo.Engine.KeyCode.Escape, KeyboardKey.Escape),
        (Pemberloo.Engine.KeyCode.Return, KeyboardKey.Enter),
        (Pemberloo.Engine.KeyCode.Return, KeyboardKey.KpEnter),
        (Pemberloo.Engine.KeyCode.Space, KeyboardKey.Space),
        (Pemberloo.Engine.KeyCode.Tab, KeyboardKey.Tab),
        (Pemberloo.Engine.KeyCode.Backspace, KeyboardKey.Backspace),
        (Pemberloo.Engine.KeyCode.LeftArrow, KeyboardKey.Left),
        (Pemberloo.Engine.KeyCode.RightArrow, KeyboardKey.Right),
        (Pemberloo.Engine.KeyCode.UpArrow, KeyboardKey.Up),
        (Pemberloo.Engine.KeyCode.DownArrow, KeyboardKey.Down),
        (Pemberloo.Engine.KeyCode.A, KeyboardKey.A),
        (Pemberloo.Engine.KeyCode.D, KeyboardKey.D),
        (Pemberloo.Engine.KeyCode.W, KeyboardKey.W),
        (Pemberloo.Engine.KeyCode.S, KeyboardKey.S),
        (Pemberloo.Engine.KeyCode.LeftShift, KeyboardKey.LeftShift),
        (Pemberloo.Engine.KeyCode.RightShift, KeyboardKey.RightShift),
    ];

    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] PadMap =
    [
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
    ];

    private static void ReadKeys(InputFrame frame)
    {
        // A key pressed and released within one frame counts as held for this frame.
        foreach (var (key, raylib) in KeyMap)
            if (KeyPresses.IsDownThisFrame(raylib)) frame.Keys[(int)key] = true;
        // X11 reports the thumb buttons as raylib's side and extra buttons; other systems as back and forward.
        if (Raylib.IsMouseButtonDown(MouseButton.Side) || Raylib.IsMouseButtonDown(MouseButton.Back)) frame.Keys[(int)Pemberloo.Engine.KeyCode.MouseBack] = true;
        if (Raylib.IsMouseButtonDown(MouseButton.Extra) || Raylib.IsMouseButtonDown(MouseButton.Forward)) frame.Keys[(int)Pemberloo.Engine.KeyCode.MouseForward] = true;
    }

    private static void ReadGamepad(InputFrame frame)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        frame.GamepadConnected = true;
        foreach (var (button, raylib) in PadMap)
            if (Raylib.IsGamepadButtonDown(0, raylib)) frame.GamepadButtons[(int)button] = true;
        // raylib's y axis points down; the engine's up.
        frame.GamepadLeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
    }

    private int ReadTouches(in RawPointer pointer)
    {
        var count = Math.Min(Raylib.GetTouchPointCount(), _touches.Length);
        for (var i = 0; i < count; i++)
            _touches[i] = new RawTouch(Raylib.GetTouchPointId(i), Area.WindowToScreen(Raylib.GetTouchPosition(i)));
        // On the desktop raylib reports the pressed mouse as one touch point: that one is the mouse.
        if (count == 1 && (pointer.Left || Vector2.DistanceSquared(_touches[0].Position, pointer.Position) < 1f)) count = 0;
        return count;
    }

    private void ApplyTestClicks(ref RawPointer pointer)
    {
        foreach (var c in _clicks)
        {
            if (_frame < c.Frame || _frame > c.Frame + TestClickHoldFrames) continue;
            pointer.Position = Area.WindowToScreen(new Vector2(c.X, c.Y));
            pointer.Left = _frame < c.Frame + TestClickHoldFrames;
            pointer.Right = pointer.Middle = false;
            pointer.Wheel = 0f;
            return;
        }
    }
}
