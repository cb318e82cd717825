using System.Numerics;

namespace Pemberloo.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame. Positions are pixels from the bottom left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}

/// <summary>What a backend reports for one frame: fingers, the mouse, the keys held and the first gamepad.</summary>
public sealed class InputFrame
{
    public static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;
    public static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;

    public readonly List<Touch> Touches = new(4);
    public Vector2 MousePosition;
    public bool MousePresent;
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 ScrollDelta;

    /// <summary>Keys held this frame, indexed by <see cref="KeyCode"/>.</summary>
    public readonly bool[] Keys = new bool[KeyCount];

    /// <summary>A gamepad is connected; its buttons and stick below are read only then.</summary>
    public bool GamepadConnected;

    /// <summary>Gamepad buttons held this frame, indexed by <see cref="GamepadButton"/>.</summary>
    public readonly bool[] GamepadButtons = new bool[GamepadButtonCount];

    /// <summary>The left stick, each axis −1..1, x right and y up.</summary>
    public Vector2 GamepadLeftStick;

    public void Clear()
    {
        Touches.Clear();
        ScrollDelta = Vector2.Zero;
    }
}

/// <summary>Feeds the engine's input; the desktop backend and the test host implement it.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> (already cleared of touches) with this frame's state.</summary>
    void ReadFrame(InputFrame frame);
}

/// <summary>Touches and pointer state of the current frame.</summary>
public static class Input
{
    private static readonly InputFrame Frame = new();
    private static readonly bool[] PreviousButtons = new bool[3];
    private static readonly bool[] Buttons = new bool[3];
    private static readonly bool[] Keys = new bool[InputFrame.KeyCount];
    private static readonly bool[] PreviousKeys = new bool[InputFrame.KeyCount];
    private static readonly bool[] Pad = new bool[InputFrame.GamepadButtonCount];
    private static readonly bool[] PreviousPad = new bool[InputFrame.GamepadButtonCount];

    public static IInputSource? Source { get; set; }

    public static int touchCount => Frame.Touches.Count;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)Frame.Touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} does not exist ({Frame.Touches.Count} touches).");
        return Frame.Touches[index];
    }

    public static bool touchSupported => true;

    public static bool multiTouchEnabled { get; set; } = true;

    public static Vector2 mousePosition { get; private set; }

    public static Vector2 mouseScrollDelta => Frame.ScrollDelta;

    public static bool GetMouseButton(int button) => (uint)button < 3 && Buttons[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && Buttons[button] && !PreviousButtons[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && !Buttons[button] && PreviousButtons[button];

    /// <summary>The key is held this frame.</summary>
    public static bool GetKey(KeyCode key) => (uint)key < (uint)Keys.Length && Keys[(int)key];

    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => (uint)key < (uint)Keys.Length && Keys[(int)key] && !PreviousKeys[(int)key];

    /// <summary>The key was released this frame.</summary>
    public static bool GetKeyUp(KeyCode key) => (uint)key < (uint)Keys.Length && !Keys[(int)key] && PreviousKeys[(int)key];

    /// <summary>Some key of the keyboard went down this frame.</summary>
    public static bool anyKeyDown
    {
        get
        {
            for (var i = 1; i < Keys.Length; i++)
                if (Keys[i] && !PreviousKeys[i]) return true;
            return false;
        }
    }

    /// <summary>A gamepad is connected.</summary>
    public static bool gamepadConnected { get; private set; }

    /// <summary>The connected gamepad's left stick (zero without one).</summary>
    public static Vector2 gamepadLeftStick { get; private set; }

    public static bool GetGamepadButton(GamepadButton button) => (uint)button < (uint)Pad.Length && Pad[(int)button];

    public static bool GetGamepadButtonDown(GamepadButton button) => (uint)button < (uint)Pad.Length && Pad[(int)button] && !PreviousPad[(int)button];

    static Input() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        Source = null;
        Frame.Clear();
        Array.Clear(PreviousButtons);
        Array.Clear(Buttons);
        Array.Clear(Keys);
        Array.Clear(PreviousKeys);
        Array.Clear(Pad);
        Array.Clear(PreviousPad);
        gamepadConnected = false;
        gamepadLeftStick = Vector2.Zero;
        mousePosition = Vector2.Zero;
    }

    /// <summary>Reads the backend's state for a new frame.</summary>
    internal static void Poll()
    {
        Array.Copy(Buttons, PreviousButtons, 3);
        Frame.Clear();
        Array.Clear(Frame.MouseButtons);
        Frame.MousePresent = false;
        Array.Copy(Keys, PreviousKeys, Keys.Length);
        Array.Copy(Pad, PreviousPad, Pad.Length);
        Array.Clear(Frame.Keys);
        Array.Clear(Frame.GamepadButtons);
        Frame.GamepadConnected = false;
        Frame.GamepadLeftStick = Vector2.Zero;
        Source?.ReadFrame(Frame);
        Array.Copy(Frame.Keys, Keys, Keys.Length);
        // A gamepad that goes away lets go of its buttons: nothing reads as held from a pad that is gone.
        gamepadConnected = Frame.GamepadConnected;
        if (gamepadConnected)
        {
            Array.Copy(Frame.GamepadButtons, Pad, Pad.Length);
            var stick = Frame.GamepadLeftStick;
            gamepadLeftStick = float.IsFinite(stick.X) && float.IsFinite(stick.Y)
                ? Vector2.Clamp(stick, -Vector2.One, Vector2.One)
                : Vector2.Zero;
        }
        else
        {
            Array.Clear(Pad);
            gamepadLeftStick = Vector2.Zero;
        }
        if (Frame.MousePresent)
        {
            mousePosition = Frame.MousePosition;
            Array.Copy(Frame.MouseButtons, Buttons, 3);
        }
        else
        {
            // Without a mouse, the first finger stands in for the left button.
            Buttons[0] = false;
            Buttons[1] = Buttons[2] = false;
            foreach (var t in Frame.Touches)
            {
                if (t.fingerId != 0) continue;
                mousePosition = t.position;
                Buttons[0] = t.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            }
        }
    }
}
