using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// Keyboard and gamepad navigation of the event system, run after the pointers each frame. Tab
/// (Shift+Tab back) walks the selectables in reading order, the arrows, the d-pad and the left stick
/// move to the nearest one in that direction, and Enter, Space or the pad's A submit the selected one.
/// Only what the pointer could press takes part: an interactable selectable on a screen canvas whose
/// centre is on the screen and not covered by anything above it, so a panel that opens over others
/// keeps the focus inside itself. When the selected one can no longer be reached (its panel closed,
/// another covered it) the focus moves to the first reachable one, or goes when there is none.
/// A press of the mouse or a finger clears the selection: the focus mark shows only while the keys lead.
/// </summary>
internal static class UiNavigation
{
    private const float StickThreshold = 0.5f;

    private static readonly List<RaycastResult> Hits = new(4);
    private static readonly List<Selectable> Candidates = new(32);
    private static readonly AxisEventData Move = new();
    private static readonly BaseEventData Submit = new();
    private static MoveDirection _stickHeld = MoveDirection.None;

    static UiNavigation() => EngineRuntime.Register(Reset);

    internal static void Reset() => _stickHeld = MoveDirection.None;

    internal static void Process()
    {
        var es = EventSystem.current;
        if (es is null || !es.sendNavigationEvents)
        {
            EventSystem.Select(null);
            return;
        }
        if (PointerPressed())
        {
            EventSystem.Select(null);
            return;
        }

        var selected = EventSystem.Selected;
        var current = selected is not null ? selected.GetComponent<Selectable>() : null;
        if (selected is not null && (current is null || !IsReachable(current)))
        {
            // The focus follows the keys into whatever now lies on top; a key of this frame was meant for the old one.
            EventSystem.Select(FirstReachable()?.gameObject);
            return;
        }

        var dir = PressedDirection();
        var tab = Input.GetKeyDown(KeyCode.Tab);
        var submit = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetGamepadButtonDown(GamepadButton.South);
        if (dir == MoveDirection.None && !tab && !submit) return;

        if (current is null)
        {
            // The first key only shows where the focus is.
            EventSystem.Select(FirstReachable()?.gameObject);
            return;
        }
        if (tab)
        {
            var back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            EventSystem.Select(NextInReadingOrder(current, back)?.gameObject);
            return;
        }
        if (dir != MoveDirection.None)
        {
            Move.Reuse();
            Move.moveDir = dir;
            foreach (var h in current.gameObject.GetComponents<IMoveHandler>())
                if (!Move.used) h.OnMove(Move);
            if (Move.used) return;
            if (FindInDirection(current, dir) is { } next) EventSystem.Select(next.gameObject);
            return;
        }
        Submit.Reuse();
        foreach (var h in current.gameObject.GetComponents<ISubmitHandler>())
            if (!Submit.used) h.OnSubmit(Submit);
    }

    private static bool PointerPressed()
    {
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) return true;
        for (var i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
        return false;
    }

    private static MoveDirection PressedDirection()
    {
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetGamepadButtonDown(GamepadButton.DPadLeft)) return MoveDirection.Left;
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetGamepadButtonDown(GamepadButton.DPadRight)) return MoveDirection.Right;
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetGamepadButtonDown(GamepadButton.DPadUp)) return MoveDirection.Up;
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetGamepadButtonDown(GamepadButton.DPadDown)) return MoveDirection.Down;
        // The stick moves once each time it is pushed past the threshold.
        var s = Input.gamepadLeftStick;
        var held = MoveDirection.None;
        if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) >= StickThreshold)
            held = MathF.Abs(s.X) >= MathF.Abs(s.Y) ? (s.X < 0f ? MoveDirection.Left : MoveDirection.Right) : (s.Y > 0f ? MoveDirection.Up : MoveDirection.Down);
        var pressed = held != _stickHeld ? held : MoveDirection.None;
        _stickHeld = held;
        return pressed;
    }

    /// <summary>Interactable, on a screen canvas, its centre on the screen and the top-most thing there.</summary>
    internal static bool IsReachable(Selectable s)
    {
        if (s is null || !s || !s.isActiveAndEnabled || !s.IsInteractable()) return false;
        var canvas = s.GetComponentInParent<Canvas>();
        if (canvas is null || canvas.rootCanvas.renderMode == RenderMode.WorldSpace) return false;
        var c = Centre(s);
        if (c.X < 0f || c.Y < 0f || c.X > Screen.width || c.Y > Screen.height) return false;
        UiRaycaster.Raycast(c, Hits, firstOnly: true);
        if (Hits.Count == 0 || Hits[0].gameObject is not { } hit) return false;
        for (var t = hit.transform; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t.gameObject, s.gameObject)) return true;
            // A selectable of its own nearer the hit takes the press instead.
            if (t.gameObject.GetComponent<Selectable>() is { } other && !ReferenceEquals(other, s) && other.isActiveAndEnabled) return false;
        }
        return false;
    }

    internal static Vector2 Centre(Selectable s)
    {
        var r = s.rectTransform.GetScreenRectNoSync();
        return new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
    }

    /// <summary>The reachable selectables in reading order: rows from the top, left to right in a row.</summary>
    internal static List<Selectable> ReachableInReadingOrder()
    {
        Candidates.Clear();
        foreach (var s in Selectable.allSelectables)
            if (IsReachable(s)) Candidates.Add(s);
        Candidates.Sort(ReadingOrder);
        return Candidates;
    }

    private static int ReadingOrder(Selectable a, Selectable b)
    {
        var ca = Centre(a);
        var cb = Centre(b);
        // Centres closer than a fifth of the smaller height sit in one row.
        var rowTolerance = 0.2f * MathF.Min(a.rectTransform.GetScreenRectNoSync().height, b.rectTransform.GetScreenRectNoSync().height);
        if (MathF.Abs(ca.Y - cb.Y) > rowTolerance) return cb.Y.CompareTo(ca.Y);
        return ca.X.CompareTo(cb.X);
    }

    private static Selectable? FirstReachable()
    {
        var list = ReachableInReadingOrder();
        return list.Count > 0 ? list[0] : null;
    }

    private static Selectable? NextInReadingOrder(Selectable current, bool backwards)
    {
        var list = ReachableInReadingOrder();
        if (list.Count == 0) return null;
        var i = list.IndexOf(current);
        if (i < 0) return list[0];
        return list[(i + (backwards ? list.Count - 1 : 1)) % list.Count];
    }

    /// <summary>The reachable selectable in <paramref name="dir"/> that is most nearly straight ahead and nearest.</summary>
    internal static Selectable? FindInDirection(Selectable current, MoveDirection dir)
    {
        var d = dir switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        var from = Centre(current);
        Selectable? best = null;
        var bestScore = 0f;
        foreach (var s in ReachableInReadingOrder())
        {
            if (ReferenceEquals(s, current)) continue;
            var v = Centre(s) - from;
            var along = Vector2.Dot(d, v);
            if (along <= 0f) continue;
            var score = along / v.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }
}
