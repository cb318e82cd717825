using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// Fingers as a touch screen reports them, for every input source (scripted fingers, the window's
/// mouse and touch points). A finger pressed reports <see cref="TouchPhase.Began"/> in the next frame
/// read, then <see cref="TouchPhase.Moved"/> or <see cref="TouchPhase.Stationary"/> each frame, and
/// <see cref="TouchPhase.Ended"/> (or <see cref="TouchPhase.Canceled"/>) once in the first frame read
/// after its release, after which it is gone. A finger pressed again while down begins again where it
/// is pressed; a lifted finger no longer moves. Frames list fingers by id. Allocates nothing per frame.
/// </summary>
public sealed class FingerTracker
{
    private enum End : byte { None, Released, Canceled }

    private struct Finger
    {
        public int Id;
        public Vector2 Position, Reported;
        public bool New, Gone;
        public End End;
    }

    // Sorted by finger id.
    private readonly List<Finger> _fingers = new(10);

    /// <summary>Fingers tracked now, those whose end is still to be reported included.</summary>
    public int Count => _fingers.Count;

    /// <summary>The id of the finger at <paramref name="index"/> (in id order) of <see cref="Count"/>.</summary>
    public int IdAt(int index) => _fingers[index].Id;

    /// <summary>The finger is pressed and not released.</summary>
    public bool IsDown(int id)
    {
        var i = IndexOf(id);
        return i >= 0 && _fingers[i].End == End.None;
    }

    public void Press(int id, Vector2 position)
    {
        var i = IndexOf(id);
        var f = new Finger { Id = id, Position = position, Reported = position, New = true };
        if (i >= 0)
        {
            _fingers[i] = f;
            return;
        }
        var at = 0;
        while (at < _fingers.Count && _fingers[at].Id < id) at++;
        _fingers.Insert(at, f);
    }

    public void Move(int id, Vector2 position)
    {
        var i = IndexOf(id);
        if (i < 0 || _fingers[i].End != End.None) return;
        var f = _fingers[i];
        f.Position = position;
        _fingers[i] = f;
    }

    /// <summary>The finger is lifted: its next frame reports it ended.</summary>
    public void Release(int id) => Finish(IndexOf(id), End.Released);

    /// <summary>The finger is taken away by the system: its next frame reports it canceled.</summary>
    public void Cancel(int id) => Finish(IndexOf(id), End.Canceled);

    public void ReleaseAll()
    {
        for (var i = 0; i < _fingers.Count; i++) Finish(i, End.Released);
    }

    /// <summary>Adds this frame's touches to <paramref name="touches"/> and moves every finger on a frame.</summary>
    public void Report(List<Touch> touches)
    {
        var gone = false;
        for (var i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            TouchPhase phase;
            if (f.New)
            {
                phase = TouchPhase.Began;
                f.New = false;
            }
            else if (f.End != End.None)
            {
                phase = f.End == End.Canceled ? TouchPhase.Canceled : TouchPhase.Ended;
                f.Gone = gone = true;
            }
            else phase = f.Position != f.Reported ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch
            {
                fingerId = f.Id,
                position = f.Position,
                deltaPosition = phase == TouchPhase.Began ? Vector2.Zero : f.Position - f.Reported,
                phase = phase,
                tapCount = 1,
            });
            f.Reported = f.Position;
            _fingers[i] = f;
        }
        if (!gone) return;
        for (var i = _fingers.Count - 1; i >= 0; i--)
            if (_fingers[i].Gone) _fingers.RemoveAt(i);
    }

    private void Finish(int i, End end)
    {
        if (i < 0) return;
        var f = _fingers[i];
        if (f.End != End.None) return;
        f.End = end;
        _fingers[i] = f;
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < _fingers.Count; i++)
            if (_fingers[i].Id == id) return i;
        return -1;
    }
}
