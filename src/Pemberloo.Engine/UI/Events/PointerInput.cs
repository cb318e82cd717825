using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// The pointer input module: turns the frame's touches (each finger its own pointer) and, when no finger
/// is down, the mouse into UI events, and presses that hit no UI into world mouse calls.
/// <list type="bullet">
/// <item>Press: enter (a finger enters where it lands), down to the nearest down handler, the potential
/// drag is initialised on the nearest drag handler.</item>
/// <item>Each frame held: enter/exit as the pointer moves over objects; once it has moved past the drag
/// threshold, begin-drag, then a drag on each move. When the drag handler is not the pressed object, the
/// pressed object gets its up and will not be clicked.</item>
/// <item>Release: up on the pressed object; a click when the click handler under the release is the one
/// found under the press and no second finger was down at any time during the press; otherwise, after a drag, a drop on the nearest drop handler under the pointer;
/// end-drag; a finger then exits everything it had entered.</item>
/// </list>
/// The mouse takes part only once it has moved on its own (a backend that maps the mouse to the first
/// finger leaves it where the finger was), so it hovers and presses without doubling the finger.
/// World objects: a press of the primary pointer (the first finger, or the mouse) over no UI casts the
/// main camera's ray into the colliders; the hit object's behaviours get <c>OnMouseDown</c>, then
/// <c>OnMouseDrag</c> on every later frame held, and <c>OnMouseUp</c> on release.
/// </summary>
internal static class PointerInput
{
    private sealed class Pointer(int id, bool touch)
    {
        public readonly PointerEventData Data = new(id);
        public readonly bool Touch = touch;
        public bool Active, Released, Seen;
        public GameObject? WorldPress;
    }

    private static readonly List<Pointer> Pointers = new(8);
    private static readonly List<RaycastResult> Hits = new(16);
    private static readonly List<Behaviour> MouseTargets = new(4);
    private static Vector2 _lastMouse;
    private static bool _mouseArmed;
    private static bool _warnedNoEventSystem;

    static PointerInput() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        Pointers.Clear();
        Hits.Clear();
        MouseTargets.Clear();
        _lastMouse = Vector2.Zero;
        _mouseArmed = false;
        _warnedNoEventSystem = false;
    }

    internal static PointerEventData? Find(int pointerId)
    {
        foreach (var p in Pointers)
            if (p.Data.pointerId == pointerId && p.Active) return p.Data;
        return null;
    }

    internal static bool IsOverUi(int pointerId) => Find(pointerId) is { } d && d.pointerCurrentRaycast.isValid;

    internal static bool IsPrimaryOverUi()
    {
        var anyTouch = false;
        foreach (var p in Pointers)
        {
            if (!p.Touch || !p.Active) continue;
            anyTouch = true;
            if (p.Data.pointerCurrentRaycast.isValid) return true;
        }
        return !anyTouch && IsOverUi(PointerEventData.MouseId);
    }

    private static Pointer Get(int id, bool touch)
    {
        foreach (var p in Pointers)
            if (p.Data.pointerId == id && p.Touch == touch) return p;
        var created = new Pointer(id, touch);
        Pointers.Add(created);
        return created;
    }

    internal static void Process()
    {
        var es = EventSystem.current;
        foreach (var p in Pointers)
        {
            p.Seen = false;
            // A finger lifted last frame has left the screen now.
            if (p.Touch && p.Released) { p.Active = false; p.Released = false; }
        }

        var touchCount = Input.touchCount;
        // Two fingers on the screen make a gesture (a pinch, a two-finger pan): as on a phone, no finger
        // that is down during it is a tap any more, so lifting it clicks nothing.
        var gesture = touchCount >= 2;
        for (var i = 0; i < touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            var p = Get(touch.fingerId, true);
            p.Seen = true;
            ProcessTouch(p, touch, es, gesture);
        }
        foreach (var p in Pointers)
        {
            if (!p.Touch || !p.Active || p.Seen || p.Released) continue;
            // The finger vanished without an end: treat it as a cancel.
            Release(p, canceled: true);
            Leave(p);
            p.Active = false;
        }
        ProcessMouse(es, touchCount);
    }

    private static void ProcessTouch(Pointer p, Touch touch, EventSystem? es, bool gesture)
    {
        var data = p.Data;
        var began = touch.phase == TouchPhase.Began;
        var ended = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (began)
        {
            if (p.Active && data.pressed) Release(p, canceled: true);
            p.Active = true;
            p.Released = false;
            data.delta = Vector2.Zero;
        }
        else
        {
            // A finger first seen after it began (the engine was reset under it) is ignored until it lifts.
            if (!p.Active) return;
            data.delta = touch.position - data.position;
        }
        data.position = touch.position;
        data.button = PointerButton.Left;
        Raycast(data, es);
        if (began) Press(p, es);
        if (gesture) data.eligibleForClick = false;
        if (ended)
        {
            Release(p, touch.phase == TouchPhase.Canceled);
            Leave(p);
            p.Released = true;
        }
        else if (!began)
        {
            Move(data);
            Drag(data, es);
        }
        World(p, touch.fingerId == 0, began, ended);
    }

    private static void ProcessMouse(EventSystem? es, int touchCount)
    {
        var m = Get(PointerEventData.MouseId, false);
        var data = m.Data;
        var pos = Input.mousePosition;
        if (touchCount > 0)
        {
            // While fingers are down the mouse follows the first of them: it does not act on its own.
            _mouseArmed = false;
            _lastMouse = pos;
            if (m.Active)
            {
                if (data.pressed) Release(m, canceled: true);
                Leave(m);
                m.Active = false;
            }
            return;
        }
        var down = Input.GetMouseButtonDown(0);
        var up = Input.GetMouseButtonUp(0);
        if (pos != _lastMouse || down) _mouseArmed = true;
        _lastMouse = pos;
        if (!_mouseArmed && !data.pressed) return;
        data.delta = m.Active ? pos - data.position : Vector2.Zero;
        m.Active = true;
        data.position = pos;
        data.button = PointerButton.Left;
        Raycast(data, es);
        if (down) Press(m, es);
        var released = up && data.pressed;
        if (released) Release(m, canceled: false);
        else if (!down)
        {
            Move(data);
            Drag(data, es);
        }
        World(m, true, down, released);
    }

    private static void Raycast(PointerEventData data, EventSystem? es)
    {
        if (es is null)
        {
            data.pointerCurrentRaycast = default;
            return;
        }
        UiRaycaster.Raycast(data.position, Hits, firstOnly: true);
        data.pointerCurrentRaycast = Hits.Count > 0 ? Hits[0] : default;
        Hits.Clear();
    }

    private static void Press(Pointer p, EventSystem? es)
    {
        var data = p.Data;
        if (es is null && !_warnedNoEventSystem && Canvas.All.Count > 0)
        {
            _warnedNoEventSystem = true;
            Debug.LogWarning("A pointer was pressed, but there is no enabled EventSystem: the UI gets no pointer events.");
        }
        data.pressed = true;
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        var current = data.pointerCurrentRaycast.gameObject;
        HandleEnterExit(data, current);

        var newPressed = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.pointerDownHandler);
        var newClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        newPressed ??= newClick;
        var time = Time.unscaledTime;
        data.clickCount = newPressed is not null && ReferenceEquals(newPressed, data.lastPress) && time - data.clickTime < 0.3f ? data.clickCount + 1 : 1;
        data.clickTime = time;
        data.pointerPress = newPressed;
        data.pointerClick = newClick;
        data.rawPointerPress = current;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDragHandler);
    }

    private static void Release(Pointer p, bool canceled)
    {
        var data = p.Data;
        if (!data.pressed) return;
        var current = data.pointerCurrentRaycast.gameObject;
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        if (!canceled && data.eligibleForClick && data.pointerClick is not null && ReferenceEquals(data.pointerClick, clickHandler))
            ExecuteEvents.Execute(data.pointerClick, data, ExecuteEvents.pointerClickHandler);
        else if (!canceled && data.dragging && data.pointerDrag is not null)
            ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.dropHandler);
        if (data.dragging && data.pointerDrag is not null)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.ResetPressState();
    }

    /// <summary>A finger leaves the screen: it exits everything it had entered.</summary>
    private static void Leave(Pointer p) => HandleEnterExit(p.Data, null);

    private static void Move(PointerEventData data) => HandleEnterExit(data, data.pointerCurrentRaycast.gameObject);

    private static void Drag(PointerEventData data, EventSystem? es)
    {
        if (!data.pressed || data.pointerDrag is null || !data.IsPointerMoving()) return;
        if (!data.dragging)
        {
            var threshold = es?.dragThresholdPixels ?? 10f * Canvas.ReferenceScale;
            if (!data.useDragThreshold || (data.pressPosition - data.position).LengthSquared() >= threshold * threshold)
            {
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
                data.dragging = true;
            }
        }
        if (!data.dragging) return;
        if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            // The drag takes the pointer over: the pressed object is released and will not be clicked.
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    /// <summary>Exits the objects no longer under the pointer and enters the new ones, up to their common ancestor.</summary>
    private static void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        if (target is not null && !target) target = null;
        if (target is null || data.pointerEnter is null || !data.pointerEnter)
        {
            for (var i = 0; i < data.hovered.Count; i++)
                ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            data.pointerEnter = null;
            if (target is null) return;
        }
        if (ReferenceEquals(data.pointerEnter, target)) return;
        var common = CommonRoot(data.pointerEnter, target);
        if (data.pointerEnter is not null)
        {
            for (var t = data.pointerEnter.transform; t is not null; t = t.parentRef)
            {
                if (common is not null && ReferenceEquals(common.transform, t)) break;
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                RemoveHovered(data.hovered, t.gameObject);
            }
        }
        data.pointerEnter = target;
        for (var t = target.transform; t is not null; t = t.parentRef)
        {
            if (ReferenceEquals(t.gameObject, common)) break;
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.gameObject);
        }
    }

    /// <summary>Removes by identity, without the equality comparer that List.Remove creates on first use.</summary>
    private static void RemoveHovered(List<GameObject> hovered, GameObject go)
    {
        for (var i = 0; i < hovered.Count; i++)
        {
            if (!ReferenceEquals(hovered[i], go)) continue;
            hovered.RemoveAt(i);
            return;
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.transform; t is not null; t = t.parentRef)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }

    // --- world objects ---------------------------------------------------------------------------

    private static void World(Pointer p, bool primary, bool began, bool ended)
    {
        if (!primary) return;
        if (began)
        {
            p.WorldPress = null;
            if (p.Data.pointerCurrentRaycast.isValid) return;
            var hit = WorldPick(p.Data.position);
            if (hit is null) return;
            p.WorldPress = hit;
            SendMouse(hit, 0);
            return;
        }
        if (p.WorldPress is not { } pressed) return;
        if (!pressed)
        {
            p.WorldPress = null;
            return;
        }
        if (ended)
        {
            p.WorldPress = null;
            SendMouse(pressed, 2);
        }
        else SendMouse(pressed, 1);
    }

    private static GameObject? WorldPick(Vector2 screen)
    {
        var cam = Camera.main;
        if (cam is null) return null;
        var ray = cam.ScreenPointToRay(screen);
        if (!Physics.Raycast(ray, out var hit, cam.farClipPlane)) return null;
        return hit.collider ? hit.collider.gameObject : null;
    }

    private static void SendMouse(GameObject go, int which)
    {
        MouseTargets.Clear();
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is Behaviour { hooks.Mouse: true } b) MouseTargets.Add(b);
        if (MouseTargets.Count > 0) ExecuteEvents.CountHandled();
        for (var i = 0; i < MouseTargets.Count; i++)
            if (MouseTargets[i].isActiveAndEnabled) MouseTargets[i].CallMouse(which);
        MouseTargets.Clear();
    }
}
