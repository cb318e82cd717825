namespace Pemberloo.Engine;

/// <summary>
/// A list of listeners invoked in the order they were added. Invoking iterates a snapshot, so listeners
/// may add or remove listeners (the change applies from the next invoke); a listener that throws is
/// logged and the others still run. A copy made by <see cref="Object.Instantiate{T}(T)"/> starts empty.
/// </summary>
public class UiEvent : ICopyAsNew
{
    private Action[] _listeners = [];

    public int listenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the most recently added listener equal to <paramref name="listener"/> (same method and target).</summary>
    public void RemoveListener(Action listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var list = _listeners.ToList();
        list.RemoveAt(i);
        _listeners = list.ToArray();
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { UiEvents.LogListenerException(snapshot[i], e); }
        }
    }

    public object CreateEmptyCopy()
    {
        var copy = (UiEvent)MemberwiseClone();
        copy._listeners = [];
        return copy;
    }
}

/// <summary>A list of listeners that receive a value; see <see cref="UiEvent"/>.</summary>
public class UiEvent<T> : ICopyAsNew
{
    private Action<T>[] _listeners = [];

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var list = _listeners.ToList();
        list.RemoveAt(i);
        _listeners = list.ToArray();
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var snapshot = _listeners;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { UiEvents.LogListenerException(snapshot[i], e); }
        }
    }

    public object CreateEmptyCopy()
    {
        var copy = (UiEvent<T>)MemberwiseClone();
        copy._listeners = [];
        return copy;
    }
}

internal static class UiEvents
{
    internal static void LogListenerException(Delegate listener, Exception e)
    {
        var where = listener.Target is Object o ? $" on '{o.name}'" : "";
        Debug.LogError($"{e.GetType().Name} in event listener {listener.Method.Name}{where}: {e.Message}\n{e.StackTrace}");
    }
}
