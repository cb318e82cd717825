using System.Numerics;
using Pemberloo.Desktop.Window;
using Pemberloo.Engine;
using Raylib_cs;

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
