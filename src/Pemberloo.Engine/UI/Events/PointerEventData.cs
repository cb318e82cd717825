using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>Which button a pointer event is for (touches are the left button).</summary>
public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>One hit of a UI ray-cast. Results are ordered top-most first.</summary>
public struct RaycastResult
{
    /// <summary>The object of the graphic hit.</summary>
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    /// <summary>Distance along the ray (world-space canvases) or 0 on screen-space canvases.</summary>
    public float distance;
    /// <summary>Position in the ray-cast results (0 is the top-most).</summary>
    public int index;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector2 screenPosition;

    public readonly bool isValid => gameObject is not null && gameObject;

    public void Clear() => this = default;

    public override readonly string ToString() => isValid ? $"{gameObject!.name} (canvas {canvas?.name}, index {index})" : "none";
}

/// <summary>
/// The state of one pointer (a finger, or the mouse) handed to every handler. Finger pointers have the
/// finger's id; the mouse is <see cref="MouseId"/>. Positions are screen pixels, origin bottom left.
/// </summary>
public sealed class PointerEventData
{
    public const int MouseId = -1;

    private GameObject? _pointerPress;

    public PointerEventData(int pointerId) => this.pointerId = pointerId;

    public int pointerId { get; internal set; }
    public Vector2 position;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta;
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition;
    public PointerButton button;

    /// <summary>The top-most UI hit under the pointer this frame.</summary>
    public RaycastResult pointerCurrentRaycast;
    /// <summary>The hit when the pointer went down.</summary>
    public RaycastResult pointerPressRaycast;

    /// <summary>The object the pointer is over (also during a drag).</summary>
    public GameObject? pointerEnter;
    /// <summary>The objects entered, the deepest first.</summary>
    public readonly List<GameObject> hovered = new();

    /// <summary>The object that took the press (its down handler, or its click handler when it has no down handler).</summary>
    public GameObject? pointerPress
    {
        get => _pointerPress;
        set
        {
            if (ReferenceEquals(_pointerPress, value)) return;
            lastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    /// <summary>The previous value of <see cref="pointerPress"/>.</summary>
    public GameObject? lastPress { get; private set; }

    /// <summary>The object hit when the pointer went down, whether or not it handles presses.</summary>
    public GameObject? rawPointerPress;
    /// <summary>The click handler found under the press; a click needs the same one under the release.</summary>
    public GameObject? pointerClick;
    /// <summary>The drag handler found under the press.</summary>
    public GameObject? pointerDrag;

    public bool dragging;
    public bool eligibleForClick;
    /// <summary>When false (set by an initialise-potential-drag handler) the drag begins at the first movement.</summary>
    public bool useDragThreshold = true;

    /// <summary>Presses in a row on the same object, each within 0.3 s of the previous one.</summary>
    public int clickCount;
    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime;

    /// <summary>True while the pointer is down.</summary>
    public bool pressed { get; internal set; }

    /// <summary>The camera of the canvas under the pointer, for world-space canvases (none on screen-space ones).</summary>
    public Camera? enterEventCamera => pointerCurrentRaycast.canvas is { renderMode: RenderMode.WorldSpace } c ? c.EventCamera : null;

    /// <summary>The camera of the canvas pressed on, for world-space canvases.</summary>
    public Camera? pressEventCamera => pointerPressRaycast.canvas is { renderMode: RenderMode.WorldSpace } c ? c.EventCamera : null;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    internal void ResetPressState()
    {
        pointerPress = null;
        rawPointerPress = null;
        pointerClick = null;
        pointerDrag = null;
        dragging = false;
        eligibleForClick = false;
        pressed = false;
    }

    public override string ToString() =>
        $"pointer {pointerId} at {position} (press {pressPosition}, delta {delta}) over {pointerCurrentRaycast}; press {pointerPress?.name}, drag {pointerDrag?.name}{(dragging ? " dragging" : "")}";
}
