/*
 * Builds the objects that the UI tests work on, compares rectangles and points with a tolerance,
 * and records input calls. The builders Box, Image and Fill go through Rect, which creates the
 * object, attaches it and then sets its layout. The components below are added to such objects and
 * write each call they get to a journal, whose order the tests can compare. They differ in which
 * handler interfaces they implement, and so in which events can reach them.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.UI;

/// <summary>Builds small UI trees for the tests.</summary>
internal static class Ui
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, RenderMode mode = RenderMode.ScreenSpaceOverlay)
    {
        // The object is created with a RectTransform from the start, because the tests lay out and
        // resize the canvas through it.
        var go = new GameObject(name, rect: true);
        var c = go.AddComponent<Canvas>();
        c.renderMode = mode;
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static EventSystem Events() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>
    /// The size is added to the span between the anchors: it is the real size when they coincide,
    /// and zero means as large as the parent when they are the parent's corners, as in Fill.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, rect: true).transform;
        // Attached first, without keeping the world position, so that the values below are
        // relative to the final parent and nothing is converted afterwards.
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle placed by its lower-left corner, in units of its parent from the parent's lower left.</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h) =>
        Rect(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    /// <summary>An image box (a raycast target).</summary>
    public static Image Image(string name, Transform parent, float x, float y, float w, float h) =>
        Box(name, parent, x, y, w, h).gameObject.AddComponent<Image>();

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Fill(string name, Transform parent) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// Each of the four values may be off by the tolerance on its own. The label goes into the
    /// message because several checks in one test, or in a loop, would otherwise look alike.
    /// </summary>
    public static void AssertRect(Rect expected, Rect actual, string label, float tolerance = 0.01f)
    {
        var ok = MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance;
        Assert.True(ok, $"{label}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// Measures the straight distance, so it is slightly stricter than a check per axis: 0.008 off
    /// on both axes is 0.0113 and fails at 0.01.
    /// </summary>
    public static void AssertNear(Vector2 expected, Vector2 actual, string label, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"{label}: expected {expected}, got {actual}");
}

/// <summary>Writes every pointer event it receives as "name.Event" into a shared journal.</summary>
internal class AllEvents : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>
    /// Each component starts with its own list. To see the order of events across several objects,
    /// assign the same list to all of them.
    /// </summary>
    public List<string> journal = new();
    /// <summary>
    /// When false, drag events leave no journal entry, which keeps the other events readable, but
    /// underPointer is still filled.
    /// </summary>
    public bool logDrag = true;
    /// <summary>The object under the pointer at each drag event.</summary>
    public List<string?> underPointer = new();

    private void Note(string what) => journal.Add(gameObject.name + "." + what);

    public void OnPointerDown(PointerEventData e) => Note("Down");
    public void OnPointerUp(PointerEventData e) => Note("Up");
    public void OnPointerClick(PointerEventData e) => Note("Click");
    public void OnPointerEnter(PointerEventData e) => Note("Enter");
    public void OnPointerExit(PointerEventData e) => Note("Exit");
    public void OnBeginDrag(PointerEventData e) => Note("BeginDrag");
    public void OnDrag(PointerEventData e)
    {
        // Adds null when the pointer is over nothing, so the list keeps one entry per drag event.
        underPointer.Add(e.pointerEnter?.name);
        if (logDrag) Note("Drag");
    }
    public void OnEndDrag(PointerEventData e) => Note("EndDrag");
    /// <summary>
    /// Names the object being dragged, not the one receiving the drop, which is already the prefix.
    /// Without a dragged object the entry ends in "Drop()".
    /// </summary>
    public void OnDrop(PointerEventData e) => Note("Drop(" + e.pointerDrag?.name + ")");
}

/// <summary>
/// Takes clicks and no other pointer event, so a test can see where each event goes when an object
/// handles only some of them.
/// </summary>
internal sealed class ClickOnly : Behaviour, IPointerClickHandler
{
    public List<string> journal = new();
    public void OnPointerClick(PointerEventData e) => journal.Add(gameObject.name + ".Click");
}

internal sealed class DownOnly : Behaviour, IPointerDownHandler
{
    public List<string> journal = new();
    public void OnPointerDown(PointerEventData e) => journal.Add(gameObject.name + ".Down");
}

/// <summary>
/// Has no drag handlers, so it can be the target of a drop but not the object dragged.
/// </summary>
internal sealed class DropOnly : Behaviour, IDropHandler
{
    public List<string> journal = new();
    public void OnDrop(PointerEventData e) => journal.Add(gameObject.name + ".Drop(" + e.pointerDrag?.name + ")");
}

/// <summary>Records presses, releases and clicks (and has no drag handler, so a press never turns into a drag).</summary>
internal sealed class Presses : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> journal = new();
    /// <summary>
    /// Holds the count of the latest click only, and stays 0 until the first one.
    /// </summary>
    public int lastClickCount;
    public void OnPointerDown(PointerEventData e) => journal.Add(gameObject.name + ".Down");
    public void OnPointerUp(PointerEventData e) => journal.Add(gameObject.name + ".Up");
    public void OnPointerClick(PointerEventData e)
    {
        lastClickCount = e.clickCount;
        journal.Add(gameObject.name + ".Click");
    }
}

/// <summary>Moves its object with the pointer while dragged, letting the pointer see through it meanwhile.</summary>
internal sealed class DragMover : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> journal = new();

    public void OnBeginDrag(PointerEventData e)
    {
        // Needs a CanvasGroup on the same object, since the result is used without a null check.
        // With raycasts off, what lies beneath the dragged object can be found as the drop target.
        GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        journal.Add(gameObject.name + ".BeginDrag");
    }

    /// <summary>
    /// Adds up the movement of each event, so the object keeps its distance from the pointer and
    /// doesn't jump to it when the drag begins.
    /// </summary>
    public void OnDrag(PointerEventData e) => ((RectTransform)transform).anchoredPosition += e.delta;

    public void OnEndDrag(PointerEventData e)
    {
        // Sets true whatever the value was before the drag. Without this the object could not be
        // picked up a second time.
        GetComponent<CanvasGroup>()!.blocksRaycasts = true;
        journal.Add(gameObject.name + ".EndDrag");
    }
}

/// <summary>Records the world mouse calls of its object.</summary>
internal sealed class MouseCalls : Behaviour
{
    /// <summary>
    /// Entries carry no object name, unlike those of the pointer recorders. The calls arrive
    /// through overrides of Behaviour's own methods, not through handler interfaces.
    /// </summary>
    public List<string> journal = new();
    protected override void OnMouseDown() => journal.Add("Down");
    protected override void OnMouseDrag() => journal.Add("Drag");
    protected override void OnMouseUp() => journal.Add("Up");
}
