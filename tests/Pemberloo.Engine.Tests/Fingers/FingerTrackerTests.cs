/*
 * Pins down how FingerTracker turns presses, moves, releases and cancels into the touches each
 * frame reports. A test makes input calls, then reads a frame through Frame and compares the whole
 * list. Reading is what moves a finger on: Began gives way to a later phase, and an ended finger
 * disappears, only after a frame has reported it. The number of Frame calls between inputs
 * therefore matters. The test framework makes a new instance for each test, so no finger carries
 * over.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Fingers;

/// <summary>The tracking rules every input source shares: what each frame reports of the fingers.</summary>
public class FingerTrackerTests
{
    private readonly FingerTracker _fingers = new();
    /// <summary>
    /// Reused for each frame so that, once it has grown, reading into it needs no new memory.
    /// </summary>
    private readonly List<Touch> _frame = new();

    /// <summary>One frame: finger, phase, position and delta of each touch, in order.</summary>
    private List<(int Id, TouchPhase Phase, Vector2 At, Vector2 Delta)> Frame()
    {
        _frame.Clear();
        _fingers.Report(_frame);
        // Copies the values out, so a result stays valid after the shared list is cleared for the
        // next frame.
        return _frame.Select(t => (t.fingerId, t.phase, t.position, t.deltaPosition)).ToList();
    }

    [Fact]
    public void A_press_begins_moves_holds_and_ends_once_then_is_gone()
    {
        _fingers.Press(0, new(10, 20));
        Assert.True(_fingers.IsDown(0));
        Assert.Equal([(0, TouchPhase.Began, new Vector2(10, 20), Vector2.Zero)], Frame());
        _fingers.Move(0, new(15, 18));
        // Delta is measured from the last reported position: (15 - 10, 18 - 20) = (5, -2).
        Assert.Equal([(0, TouchPhase.Moved, new Vector2(15, 18), new Vector2(5, -2))], Frame());
        Assert.Equal([(0, TouchPhase.Stationary, new Vector2(15, 18), Vector2.Zero)], Frame());

        // Holding still reads frames without allocating.
        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Calls Report directly because Frame allocates its result list, which would spoil the
        // measurement.
        for (var i = 0; i < 100; i++)
        {
            _frame.Clear();
            _fingers.Report(_frame);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        _fingers.Move(0, new(16, 18));
        _fingers.Release(0);
        Assert.False(_fingers.IsDown(0));
        // A lifted finger moves no more: it ends where it was lifted.
        _fingers.Move(0, new(99, 99));
        // A move and a release within one frame share one touch: Ended still carries the last
        // step, 16 - 15 = 1.
        Assert.Equal([(0, TouchPhase.Ended, new Vector2(16, 18), new Vector2(1, 0))], Frame());
        Assert.Empty(Frame());
        Assert.Equal(0, _fingers.Count);
    }

    [Fact]
    public void A_second_finger_is_tracked_on_its_own_and_frames_list_fingers_by_id()
    {
        // Finger 3 goes down first, yet later frames list finger 1 ahead of it, so order follows
        // the id and not the time of pressing.
        _fingers.Press(3, new(30, 30));
        Frame();
        _fingers.Press(1, new(10, 10));
        _fingers.Move(3, new(31, 30));
        Assert.Equal([(1, TouchPhase.Began, new Vector2(10, 10), Vector2.Zero), (3, TouchPhase.Moved, new Vector2(31, 30), new Vector2(1, 0))], Frame());

        _fingers.Release(3);
        Assert.Equal((true, false), (_fingers.IsDown(1), _fingers.IsDown(3)));
        Assert.Equal([(1, TouchPhase.Stationary, new Vector2(10, 10), Vector2.Zero), (3, TouchPhase.Ended, new Vector2(31, 30), Vector2.Zero)], Frame());
        Assert.Equal([(1, TouchPhase.Stationary, new Vector2(10, 10), Vector2.Zero)], Frame());
        // IdAt takes a position in the list, not an id: with finger 3 gone, position 0 holds
        // finger 1.
        Assert.Equal((1, 1), (_fingers.Count, _fingers.IdAt(0)));

        _fingers.ReleaseAll();
        Assert.False(_fingers.IsDown(1));
        Assert.Equal(TouchPhase.Ended, Assert.Single(Frame()).Phase);
        Assert.Empty(Frame());
    }

    [Fact]
    public void A_canceled_finger_reports_canceled_once_and_a_later_release_does_not_turn_it_into_an_end()
    {
        _fingers.Press(0, new(5, 5));
        Frame();
        _fingers.Cancel(0);
        // The finger is already canceled, so this release must change nothing.
        _fingers.Release(0);
        Assert.False(_fingers.IsDown(0));
        Assert.Equal([(0, TouchPhase.Canceled, new Vector2(5, 5), Vector2.Zero)], Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_begins_and_then_ends()
    {
        _fingers.Press(0, new(1, 1));
        _fingers.Release(0);
        // One frame can give a finger only one phase, so the release waits for the next frame and
        // a quick tap is not lost.
        Assert.Equal(TouchPhase.Began, Assert.Single(Frame()).Phase);
        Assert.Equal(TouchPhase.Ended, Assert.Single(Frame()).Phase);
        Assert.Empty(Frame());
    }

    [Fact]
    public void Pressing_a_finger_that_is_down_begins_it_again_where_it_is_pressed()
    {
        _fingers.Press(0, new(1, 1));
        Frame();
        _fingers.Press(0, new(50, 60));
        // Beginning again resets the delta to zero, although the position jumped from (1, 1).
        Assert.Equal([(0, TouchPhase.Began, new Vector2(50, 60), Vector2.Zero)], Frame());
        // Releasing and pressing again before a frame is read: the finger carries on from the new press.
        _fingers.Release(0);
        _fingers.Press(0, new(70, 60));
        Assert.Equal([(0, TouchPhase.Began, new Vector2(70, 60), Vector2.Zero)], Frame());
        Assert.True(_fingers.IsDown(0));
    }

    [Fact]
    public void Unknown_fingers_are_ignored()
    {
        // Only Press creates a finger; moving, releasing or canceling an unknown id leaves no
        // trace.
        _fingers.Move(7, new(1, 1));
        _fingers.Release(7);
        _fingers.Cancel(7);
        Assert.False(_fingers.IsDown(7));
        Assert.Empty(Frame());
    }
}
