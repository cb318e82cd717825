/*
 * Checks how a PointerEmulator turns raw mouse state and device touches into the touches of an
 * InputFrame. The emulator remembers the previous frame, so within a test the order of the Step
 * calls is part of the input: each call is one frame, and phases and deltas come from comparing it
 * with the last. Most tests drive the emulator directly. One places it behind an IInputSource and
 * runs a UI button in the engine, and the last measures allocations.
 */
using System.Numerics;
using Pemberloo.Desktop.InputBackend;
using Pemberloo.Engine;

namespace Pemberloo.Desktop.Tests;

/// <summary>
/// Tests in one xUnit collection do not run side by side. That matters here because the button test
/// sets the static Input.Source.
/// </summary>
[Collection(InProcessEngine.Name)]
public class PointerEmulatorTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no finger or pinch carries over
    /// from another test.
    /// </summary>
    private readonly PointerEmulator _emulator = new() { AreaHeight = 1000f };
    private readonly InputFrame _frame = new();

    /// <summary>
    /// Runs one frame and returns its touches. Arguments left out mean released, no wheel and no
    /// device touches, so a button must be passed again on each frame it is held.
    /// </summary>
    private List<Touch> Step(Vector2 pos, bool left = false, bool right = false, float wheel = 0f, RawTouch[]? touches = null)
    {
        _frame.Clear();
        var p = new RawPointer { Position = pos, Left = left, Right = right, Wheel = wheel, Present = true };
        _emulator.Update(p, touches ?? [], _frame);
        // A copy, because the next call clears the shared frame while tests still compare earlier
        // frames.
        return [.. _frame.Touches];
    }

    [Fact]
    public void The_left_button_is_finger_0_through_its_phases()
    {
        Assert.Empty(Step(new(10, 10)));
        var began = Assert.Single(Step(new(10, 10), left: true));
        Assert.Equal((0, TouchPhase.Began, new Vector2(10, 10), Vector2.Zero), (began.fingerId, began.phase, began.position, began.deltaPosition));
        Assert.Equal(TouchPhase.Stationary, Assert.Single(Step(new(10, 10), left: true)).phase);
        var moved = Assert.Single(Step(new(25, 5), left: true));
        // From (10, 10) to (25, 5) gives a delta of (15, -5).
        Assert.Equal((TouchPhase.Moved, new Vector2(15, -5)), (moved.phase, moved.deltaPosition));
        // The pointer also moves on the release frame: Ended wins over Moved, and the touch
        // carries the new position.
        var ended = Assert.Single(Step(new(30, 5), left: false));
        Assert.Equal((TouchPhase.Ended, new Vector2(30, 5)), (ended.phase, ended.position));
        Assert.Empty(Step(new(30, 5)));
        Assert.True(_frame.MousePresent);
    }

    [Fact]
    public void Mouse_state_goes_to_the_frame()
    {
        Step(new(7, 8), left: false, right: true, wheel: 0f);
        Assert.Equal(new Vector2(7, 8), _frame.MousePosition);
        Assert.Equal([false, true, false], _frame.MouseButtons);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(2f)]
    public void A_wheel_step_is_a_short_pinch_about_the_pointer(float steps)
    {
        var center = new Vector2(300, 400);
        // Only the first frame has a wheel value. The later frames pass zero, so the pinch must
        // play on from the emulator's own state.
        var frames = new List<List<Touch>> { Step(center, wheel: steps) };
        // Stops at the Ended frame, at an empty frame, or after ten more frames so that an endless
        // pinch fails instead of hanging. The cap leaves room for WheelFrames up to 9, which makes
        // 11 frames in all.
        for (var i = 0; i < 10 && frames[^1].Count > 0 && frames[^1][0].phase != TouchPhase.Ended; i++) frames.Add(Step(center));
        Assert.All(frames, f => Assert.Equal(2, f.Count));
        Assert.All(frames[0], t => Assert.Equal(TouchPhase.Began, t.phase));
        Assert.All(frames[^1], t => Assert.Equal(TouchPhase.Ended, t.phase));
        // One Began frame, WheelFrames frames after it, and one Ended frame.
        Assert.Equal(_emulator.WheelFrames + 2, frames.Count);
        static float Distance(List<Touch> f) => Vector2.Distance(f[0].position, f[1].position);
        static Vector2 Mid(List<Touch> f) => (f[0].position + f[1].position) / 2;
        Assert.Equal(_emulator.WheelStartDistance, Distance(frames[0]), 3);
        // The step count scales and signs the change: 2 widens the start distance by two
        // WheelStepDistance, -1 narrows it by one.
        Assert.Equal(_emulator.WheelStartDistance + steps * _emulator.WheelStepDistance, Distance(frames[^1]), 3);
        Assert.All(frames, f => Assert.Equal(center, Mid(f)));
        // Apart for a step away from the user, together for one towards.
        Assert.Equal(MathF.Sign(steps), MathF.Sign(Distance(frames[2]) - Distance(frames[1])));
        Assert.All(frames, f => Assert.Equal([PointerEmulator.PinchFingerA, PointerEmulator.PinchFingerB], f.Select(t => t.fingerId)));
        Assert.Empty(Step(center));
    }

    [Fact]
    public void A_right_drag_moves_two_fingers_mirrored_about_the_press_point()
    {
        var press = new Vector2(500, 500);
        var began = Step(press, right: true);
        Assert.Equal([PointerEmulator.PinchFingerA, PointerEmulator.PinchFingerB], began.Select(t => t.fingerId));
        Assert.Equal(press, (began[0].position + began[1].position) / 2);
        var moved = Step(press + new Vector2(40, 10), right: true);
        Assert.All(moved, t => Assert.Equal(TouchPhase.Moved, t.phase));
        // The midpoint stays at the press point (500, 500), although the pointer is now at (540,
        // 510).
        Assert.Equal(press, (moved[0].position + moved[1].position) / 2);
        Assert.Equal(-moved[0].deltaPosition, moved[1].deltaPosition);
        Assert.True(Vector2.Distance(moved[0].position, moved[1].position) > Vector2.Distance(began[0].position, began[1].position));
        // The pointer jumps back to the press point on release, and both fingers still report
        // Ended.
        Assert.All(Step(press, right: false), t => Assert.Equal(TouchPhase.Ended, t.phase));
        Assert.Empty(Step(press));
    }

    [Fact]
    public void Device_touches_pass_through_with_phases_and_end_a_mouse_touch()
    {
        Step(new(1, 1), left: true);
        // A device touch appears while the mouse finger is down: the mouse finger ends first.
        Assert.Equal(TouchPhase.Ended, Assert.Single(Step(new(1, 1), left: true, touches: [new RawTouch(7, new(50, 60))])).phase);
        // Touch 7 was already down in the frame before, but that frame held only the mouse
        // finger's end, so it counts as Began here.
        var t = Step(new(1, 1), touches: [new RawTouch(7, new(50, 60))]);
        Assert.Equal((7, TouchPhase.Began), (Assert.Single(t).fingerId, t[0].phase));
        t = Step(new(1, 1), touches: [new RawTouch(7, new(55, 60)), new RawTouch(9, new(5, 5))]);
        Assert.Equal([(7, TouchPhase.Moved), (9, TouchPhase.Began)], t.Select(x => (x.fingerId, x.phase)));
        // Touch 7 is missing from the input, which ends it. Touch 9 has not moved, so it is
        // Stationary.
        t = Step(new(1, 1), touches: [new RawTouch(9, new(5, 5))]);
        Assert.Equal([(7, TouchPhase.Ended), (9, TouchPhase.Stationary)], t.Select(x => (x.fingerId, x.phase)));
        Assert.Equal(TouchPhase.Ended, Assert.Single(Step(new(1, 1))).phase);
        Assert.Empty(Step(new(1, 1)));
    }

    /// <summary>Feeds the engine from the emulator, as the window's input backend does.</summary>
    private sealed class EmulatedMouse(PointerEmulator emulator) : IInputSource
    {
        /// <summary>
        /// The test edits this between frames. Buttons and position hold until changed; only the
        /// wheel resets itself.
        /// </summary>
        public RawPointer Pointer = new() { Present = true };

        public void ReadFrame(InputFrame frame)
        {
            emulator.Update(Pointer, ReadOnlySpan<RawTouch>.Empty, frame);
            Pointer.Wheel = 0f; // a wheel step lasts one frame
        }
    }

    [Fact]
    public void Wheel_steps_and_right_drags_over_a_button_never_press_it_but_a_left_click_does()
    {
        using var host = new EngineHost();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", rect: true).AddComponent<Canvas>();
        var rt = (RectTransform)new GameObject("START", rect: true).transform;
        rt.SetParent(canvas.transform, false);
        rt.sizeDelta = new Vector2(600, 300); // centred on the screen, wider than a wheel pinch
        rt.gameObject.AddComponent<Image>();
        var clicks = 0;
        rt.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var mouse = new EmulatedMouse(new PointerEmulator { AreaHeight = 1920f });
        Input.Source = mouse;
        // Half of the 1920 area height, over the centred button.
        mouse.Pointer.Position = new Vector2(540, 960);
        host.Step();

        foreach (var step in new[] { -1f, 1f, -1f })
        {
            mouse.Pointer.Wheel = step;
            // The wheel value is used up by the first of these frames; the others let the pinch
            // play out. Eight frames hold a whole pinch as long as WheelFrames is at most 6.
            for (var i = 0; i < 8; i++) host.Step();
        }
        mouse.Pointer.Right = true;
        host.Step();
        mouse.Pointer.Position += new Vector2(5, 0);
        host.Step();
        mouse.Pointer.Right = false;
        host.Step();
        host.Step();
        // Checked before the left click, so that the single click counted below can only come from
        // it.
        Assert.Equal(0, clicks);

        mouse.Pointer.Left = true;
        host.Step();
        mouse.Pointer.Left = false;
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_frame_allocates_nothing_once_warm()
    {
        // Warms up with presses, releases and wheel steps mixed, so that first-use allocations
        // fall outside the measurement.
        for (var i = 0; i < 20; i++) Step(new(i, i), left: i % 7 < 4, wheel: i % 9 == 0 ? 1 : 0);
        var pointer = new RawPointer { Position = new(3, 4), Left = true, Present = true };
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            _frame.Clear();
            pointer.Left = i % 5 < 3;
            pointer.Wheel = i % 11 == 0 ? 1 : 0;
            pointer.Position = new Vector2(i, 2 * i);
            // Calls the emulator directly, since the list that Step returns would itself count as
            // an allocation.
            _emulator.Update(pointer, ReadOnlySpan<RawTouch>.Empty, _frame);
        }
        // The counter covers this thread only, so work on other threads does not disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
