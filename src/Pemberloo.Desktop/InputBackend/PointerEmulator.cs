using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Desktop.InputBackend;

/// <summary>The raw pointer of one frame, in engine screen pixels (origin bottom left of the game area).</summary>
public struct RawPointer
{
    public Vector2 Position;
    public bool Left, Right, Middle;
    /// <summary>Wheel steps this frame; positive away from the user.</summary>
    public float Wheel;
    public bool Present;
}

/// <summary>A touch point reported by the device, in engine screen pixels.</summary>
public readonly record struct RawTouch(int Id, Vector2 Position);

/// <summary>
/// Turns the mouse into touches: the left button is finger 0; a wheel step is a short two-finger
/// pinch about the pointer (apart for a step away from the user, together for one towards); a
/// right-button drag moves two fingers mirrored about the press point. The pinches use fingers 1 and
/// 2, never finger 0: finger 0 is the one that presses world objects, so a pinch's fingers are only
/// ever read as a gesture. Real touch points, when
/// the device has them, are passed through with phases worked out from frame to frame. The phases
/// come from the engine's <see cref="FingerTracker"/>, as scripted fingers' do. Allocates nothing per frame.
/// </summary>
public sealed class PointerEmulator
{
    private enum Mode { None, Left, Wheel, Right, Touch }

    /// <summary>The fingers of the emulated pinches (finger 0 is the left button's).</summary>
    public const int PinchFingerA = 1, PinchFingerB = 2;

    private readonly FingerTracker _fingers = new();
    private Mode _mode;

    // Wheel pinch.
    private Vector2 _pinchCenter;
    private float _pinchDistance, _pinchTarget;
    private int _pinchFramesLeft;

    // Right-button pinch.
    private Vector2 _anchor;

    /// <summary>Height of the game area in pixels; the pinch distances scale with it.</summary>
    public float AreaHeight { get; set; } = 1920f;

    /// <summary>Frames over which one wheel step moves the fingers.</summary>
    public int WheelFrames { get; set; } = 3;

    /// <summary>Change of the distance between the fingers for one wheel step, as a fraction of the area height.</summary>
    public float WheelStepFraction { get; set; } = 0.04f;

    /// <summary>Distance between the fingers when a wheel pinch begins, as a fraction of the area height.</summary>
    public float WheelStartFraction { get; set; } = 0.2f;

    /// <summary>Distance between the fingers at the press of a right-button pinch, as a fraction of the area height.</summary>
    public float RightStartFraction { get; set; } = 0.1f;

    public float WheelStepDistance => WheelStepFraction * AreaHeight;
    public float WheelStartDistance => WheelStartFraction * AreaHeight;

    /// <summary>Fills <paramref name="frame"/> from this frame's pointer and device touches.</summary>
    public void Update(in RawPointer pointer, ReadOnlySpan<RawTouch> touches, InputFrame frame)
    {
        frame.MousePresent = pointer.Present;
        frame.MousePosition = pointer.Position;
        frame.MouseButtons[0] = pointer.Left;
        frame.MouseButtons[1] = pointer.Right;
        frame.MouseButtons[2] = pointer.Middle;
        frame.ScrollDelta = new Vector2(0f, pointer.Wheel);

        if (touches.Length > 0) RunTouches(touches);
        else if (_mode == Mode.Touch) EndAll();
        else RunMouse(pointer);

        _fingers.Report(frame.Touches);
    }

    private void RunTouches(ReadOnlySpan<RawTouch> touches)
    {
        if (_mode is not (Mode.Touch or Mode.None))
        {
            // A mouse gesture in progress ends; device touches take over from the next frame.
            EndAll();
            return;
        }
        _mode = Mode.Touch;
        for (var i = 0; i < _fingers.Count; i++)
        {
            var id = _fingers.IdAt(i);
            if (!_fingers.IsDown(id)) continue;
            var found = false;
            foreach (var t in touches)
                if (t.Id == id) { _fingers.Move(id, t.Position); found = true; break; }
            if (!found) _fingers.Release(id);
        }
        foreach (var t in touches)
            if (!_fingers.IsDown(t.Id)) _fingers.Press(t.Id, t.Position);
    }

    private void RunMouse(in RawPointer p)
    {
        var pos = p.Position;
        switch (_mode)
        {
            case Mode.None:
                if (p.Left) { _mode = Mode.Left; Begin(0, pos); }
                else if (p.Right)
                {
                    _mode = Mode.Right;
                    _anchor = pos;
                    var o = new Vector2(RightStartFraction * AreaHeight * 0.5f, 0f);
                    Begin(PinchFingerA, pos + o);
                    Begin(PinchFingerB, pos - o);
                }
                else if (p.Wheel != 0f)
                {
                    _mode = Mode.Wheel;
                    _pinchCenter = pos;
                    _pinchDistance = WheelStartDistance;
                    _pinchTarget = Math.Max(WheelStartDistance * 0.1f, _pinchDistance + p.Wheel * WheelStepDistance);
                    _pinchFramesLeft = Math.Max(1, WheelFrames);
                    var startHalf = new Vector2(_pinchDistance * 0.5f, 0f);
                    Begin(PinchFingerA, pos - startHalf);
                    Begin(PinchFingerB, pos + startHalf);
                }
                break;
            case Mode.Left:
                if (p.Left) Move(0, pos);
                else { Move(0, pos); EndAll(); }
                break;
            case Mode.Right:
                if (p.Left || !p.Right) { EndAll(); break; }
                var d = pos - _anchor;
                var off = new Vector2(RightStartFraction * AreaHeight * 0.5f, 0f);
                Move(PinchFingerA, _anchor + off + d);
                Move(PinchFingerB, _anchor - off - d);
                break;
            case Mode.Wheel:
                if (p.Left || p.Right) { EndAll(); break; }
                if (p.Wheel != 0f)
                {
                    _pinchTarget = Math.Max(WheelStartDistance * 0.1f, _pinchTarget + p.Wheel * WheelStepDistance);
                    _pinchFramesLeft = Math.Max(1, WheelFrames);
                }
                if (_pinchFramesLeft == 0) { EndAll(); break; }
                _pinchDistance += (_pinchTarget - _pinchDistance) / _pinchFramesLeft;
                _pinchFramesLeft--;
                var half = new Vector2(_pinchDistance * 0.5f, 0f);
                Move(PinchFingerA, _pinchCenter - half);
                Move(PinchFingerB, _pinchCenter + half);
                break;
        }
    }

    private void EndAll()
    {
        _fingers.ReleaseAll();
        _mode = Mode.None;
    }

    private void Begin(int id, Vector2 pos) => _fingers.Press(id, pos);

    private void Move(int id, Vector2 pos) => _fingers.Move(id, pos);
}
