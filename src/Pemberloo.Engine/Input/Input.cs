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

/// <summary>What a backend reports for one frame: fingers and the mouse.</summary>
public sealed class InputFrame
{
    public readonly List<Touch> Touches = new(4);
    public Vector2 MousePosition;
    public bool MousePresent;
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 ScrollDelta;
    /// <summary>Keys pressed in this frame (each reported once, on the frame it went down).</summary>
    public readonly List<KeyCode> KeysPressed = new(4);

    public void Clear()
    {
        Touches.Clear();
        KeysPressed.Clear();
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
    /// <summary>True in the frame a backend reported <paramref name="key"/> pressed.</summary>
    public static bool GetKeyDown(KeyCode key) => Frame.KeysPressed.Contains(key);

    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && !Buttons[button] && PreviousButtons[button];

    internal static void Reset()
    {
        Source = null;
        Frame.Clear();
        Array.Clear(PreviousButtons);
        Array.Clear(Buttons);
        mousePosition = Vector2.Zero;
    }

    /// <summary>Reads the backend's state for a new frame.</summary>
    internal static void Poll()
    {
        Array.Copy(Buttons, PreviousButtons, 3);
        Frame.Clear();
        Array.Clear(Frame.MouseButtons);
        Frame.MousePresent = false;
        Source?.ReadFrame(Frame);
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
