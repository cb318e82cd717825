namespace Pemberloo.Engine;

/// <summary>
/// Base of every engine object. An object is alive until it has been destroyed; the alive test is
/// <c>(bool)o</c>, so <c>instance ? instance : null</c> answers none for a destroyed manager.
/// </summary>
public abstract class Object
{
    private static int _nextId;

    [NotCopied] internal bool destroyed;
    [NotCopied] internal bool destroyPending;
    [NotCopied] private readonly int _instanceId = Interlocked.Increment(ref _nextId);

    private string _name = "";

    /// <summary>The object's name; a component answers its game object's name.</summary>
    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public int GetInstanceID() => _instanceId;

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static implicit operator bool(Object? o) => o is not null && !o.destroyed;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys the object after this frame's late update (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(Object? o, float delay = 0f)
    {
        if (o is null)
        {
            Debug.LogWarning("Destroy called with none.");
            return;
        }
        if (o.destroyed)
        {
            Debug.LogWarning($"Destroy called on '{o.name}', which is already destroyed.");
            return;
        }
        World.ScheduleDestroy(o, delay);
    }

    /// <summary>Destroys at once, skipping the end-of-frame deferral. For editors of templates and tests.</summary>
    public static void DestroyImmediate(Object? o)
    {
        if (o is null || o.destroyed) return;
        World.DestroyNow(o);
    }

    /// <summary>Keeps the object (a game object, or a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object o)
    {
        var go = o switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null) return;
        go.transform.root.gameObject.MarkPersistent();
    }

    public static T Instantiate<T>(T original) where T : Object => Instantiate(original, (Transform?)null);

    /// <summary>Deep-copies the hierarchy of <paramref name="original"/> and places the copy under <paramref name="parent"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        return Cloner.Clone(original, parent, worldPositionStays, null, null);
    }

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        return Cloner.Clone(original, parent, false, position, rotation);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        foreach (var go in World.EnumerateAll())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.destroyed) return t;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var result = new List<T>();
        foreach (var go in World.EnumerateAll())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.destroyed) result.Add(t);
        }
        return result.ToArray();
    }
}

/// <summary>Marks a field that <see cref="Object.Instantiate{T}(T)"/> leaves at its default in the copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;

/// <summary>A value that a copy gets fresh rather than shared (events: runtime listeners are not copied).</summary>
public interface ICopyAsNew
{
    object CreateEmptyCopy();
}
