namespace Pemberloo.Engine;

/// <summary>
/// Sends pointer events to handler components. A component handles an event when it implements the
/// handler interface and, for behaviours, is enabled on an active object. A handler that throws is logged
/// and the others still run.
/// </summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, PointerEventData eventData);

    public static EventFunction<IPointerDownHandler> pointerDownHandler { get; } = static (h, e) => h.OnPointerDown(e);
    public static EventFunction<IPointerUpHandler> pointerUpHandler { get; } = static (h, e) => h.OnPointerUp(e);
    public static EventFunction<IPointerClickHandler> pointerClickHandler { get; } = static (h, e) => h.OnPointerClick(e);
    public static EventFunction<IPointerEnterHandler> pointerEnterHandler { get; } = static (h, e) => h.OnPointerEnter(e);
    public static EventFunction<IPointerExitHandler> pointerExitHandler { get; } = static (h, e) => h.OnPointerExit(e);
    public static EventFunction<IInitializePotentialDragHandler> initializePotentialDragHandler { get; } = static (h, e) => h.OnInitializePotentialDrag(e);
    public static EventFunction<IBeginDragHandler> beginDragHandler { get; } = static (h, e) => h.OnBeginDrag(e);
    public static EventFunction<IDragHandler> dragHandler { get; } = static (h, e) => h.OnDrag(e);
    public static EventFunction<IEndDragHandler> endDragHandler { get; } = static (h, e) => h.OnEndDrag(e);
    public static EventFunction<IDropHandler> dropHandler { get; } = static (h, e) => h.OnDrop(e);

    /// <summary>Pointer events (other than enter and exit) that reached a handler since the process started: a sign that input is taken (read it as a difference).</summary>
    public static long handledCount { get; private set; }

    internal static void CountHandled() => handledCount++;

    // Handlers may add or remove components, so each send works on its own copy of the handler list.
    private static readonly Stack<List<Component>> ListPool = new();

    /// <summary>Sends the event to the handlers on <paramref name="target"/> itself; true when one handled it.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData eventData, EventFunction<T> functor) where T : class
    {
        if (target is null || !target) return false;
        var handlers = ListPool.Count > 0 ? ListPool.Pop() : new List<Component>(4);
        try
        {
            var components = target.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && ShouldSend(components[i])) handlers.Add(components[i]);
            for (var i = 0; i < handlers.Count; i++)
            {
                var c = handlers[i];
                if (!ShouldSend(c)) continue;
                try { functor((c as T)!, eventData); }
                catch (Exception e) { World.LogException(c, typeof(T).Name, e); }
            }
            // Hovering is not acting: only presses, clicks, drags, drops and the like count as handled input.
            if (handlers.Count > 0 && typeof(T) != typeof(IPointerEnterHandler) && typeof(T) != typeof(IPointerExitHandler)) handledCount++;
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            ListPool.Push(handlers);
        }
    }

    /// <summary>Sends the event to the nearest object at or above <paramref name="root"/> that handles it; answers that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData eventData, EventFunction<T> functor) where T : class
    {
        var handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        Execute(handler, eventData, functor);
        return handler;
    }

    /// <summary>The nearest object at or above <paramref name="root"/> with a live handler of <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class
    {
        if (root is null || !root) return null;
        for (var t = root.transform; t is not null; t = t.parentRef)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>True when <paramref name="go"/> itself has a live handler of <typeparamref name="T"/>.</summary>
    public static bool CanHandleEvent<T>(GameObject? go) where T : class
    {
        if (go is null || !go) return false;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && ShouldSend(components[i])) return true;
        return false;
    }

    private static bool ShouldSend(Component c) =>
        !c.destroyed && (c is Behaviour b ? b.isActiveAndEnabled : c.owner is { activeInHierarchy: true });

    static ExecuteEvents() => EngineRuntime.Register(Reset);

    internal static void Reset() => ListPool.Clear();
}
