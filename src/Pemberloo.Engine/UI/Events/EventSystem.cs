namespace Pemberloo.Engine;

/// <summary>
/// Routes the pointers to the UI. There is one per scene; when several are enabled the one enabled last is
/// <see cref="current"/>. Without an event system no UI events are sent (world objects still get their
/// mouse calls). The pointer handling itself runs in the engine's pointer-event step; see <see cref="PointerInput"/>.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static readonly List<EventSystem> Enabled = new();
    private static bool _warnedSeveral;

    /// <summary>Movement, in pixels at the reference resolution (scaled with the screen), before a press becomes a drag.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>Keyboard and gamepad navigation between selectables (Tab, arrows, d-pad; Enter, Space, A press).</summary>
    public bool sendNavigationEvents = true;

    private static GameObject? _selected;
    private static readonly BaseEventData SelectionData = new();

    /// <summary>The object that keyboard and gamepad input goes to (shown with a focus mark); none until navigation starts.</summary>
    public GameObject? currentSelectedGameObject => _selected is not null && _selected ? _selected : null;

    /// <summary>Makes <paramref name="selected"/> the selected object (none clears the selection), telling the old and the new one.</summary>
    public void SetSelectedGameObject(GameObject? selected) => Select(selected);

    internal static GameObject? Selected => _selected is not null && _selected ? _selected : null;

    internal static void Select(GameObject? selected)
    {
        if (selected is not null && !selected) selected = null;
        var old = Selected;
        if (ReferenceEquals(old, selected)) return;
        _selected = selected;
        if (old is not null)
        {
            SelectionData.Reuse();
            foreach (var h in old.GetComponents<IDeselectHandler>()) h.OnDeselect(SelectionData);
        }
        if (selected is not null)
        {
            SelectionData.Reuse();
            foreach (var h in selected.GetComponents<ISelectHandler>()) h.OnSelect(SelectionData);
        }
    }

    /// <summary>The event system that handles input: the one enabled last.</summary>
    public static EventSystem? current => Enabled.Count > 0 ? Enabled[^1] : null;

    /// <summary>The drag threshold in screen pixels for the current screen.</summary>
    public float dragThresholdPixels => MathF.Max(0f, pixelDragThreshold) * Canvas.ReferenceScale;

    protected override void OnEnable()
    {
        Enabled.Remove(this);
        Enabled.Add(this);
        if (Enabled.Count > 1 && !_warnedSeveral)
        {
            _warnedSeveral = true;
            Debug.LogWarning($"{Enabled.Count} event systems are enabled; the latest, '{gameObject.name}', handles input.");
        }
    }

    protected override void OnDisable() => Enabled.Remove(this);

    internal override void OnDetached() => Enabled.Remove(this);

    static EventSystem() => EngineRuntime.Register(ResetAll);

    internal static void ResetAll()
    {
        Enabled.Clear();
        _warnedSeveral = false;
        _selected = null;
    }

    /// <summary>
    /// True when the primary pointer is over a UI graphic: the first finger while any finger is on the
    /// screen (including the frame it lifts), otherwise the mouse once it has moved on its own.
    /// </summary>
    public bool IsPointerOverGameObject() => PointerInput.IsPrimaryOverUi();

    /// <summary>True when the pointer with this id (a finger id, or <see cref="PointerEventData.MouseId"/>) is over a UI graphic.</summary>
    public bool IsPointerOverGameObject(int pointerId) => PointerInput.IsOverUi(pointerId);

    /// <summary>Every UI graphic under <paramref name="eventData"/>'s position, top-most first (brings the layout up to date first).</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        UiLayout.Run();
        UiRaycaster.Raycast(eventData.position, raycastResults, firstOnly: false);
    }

    /// <summary>The pointer data of a pointer that is on the screen (or the mouse), if any.</summary>
    public PointerEventData? GetPointer(int pointerId) => PointerInput.Find(pointerId);
}
