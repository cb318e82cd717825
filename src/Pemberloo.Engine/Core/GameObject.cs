namespace Pemberloo.Engine;

/// <summary>An object in a scene: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject : Object
{
    [NotCopied] internal readonly List<Component> ComponentList = new(4);
    [NotCopied] private Transform _transform;
    [NotCopied] internal bool activeInHierarchyCached;
    [NotCopied] internal Scene? sceneRef;
    [NotCopied] internal bool isTemplate;
    private bool _activeSelf = true;
    private bool _isStatic;
    private int _layer;

    /// <summary>
    /// Counts the edits that may change how a static object is drawn (its transform, activation, layer,
    /// components, renderer's materials or switch, filter's mesh, or the flag itself): a backend that keeps
    /// static objects' drawing worked out checks them again only after this count has moved.
    /// </summary>
    internal static int staticEdits;

    public GameObject() : this("GameObject") { }

    /// <summary>
    /// Listing RectTransform anywhere in the array selects the transform kind up front, so no
    /// promotion is needed afterwards.
    /// </summary>
    public GameObject(string name, params Type[] components) : this(name, components.Contains(typeof(RectTransform)))
    {
        foreach (var t in components)
            if (t != typeof(RectTransform) && t != typeof(Transform)) AddComponent(t);
    }

    /// <summary>Creates an object, with a <see cref="RectTransform"/> when <paramref name="rect"/> is set.</summary>
    public GameObject(string name, bool rect)
    {
        this.name = name;
        _transform = rect ? new RectTransform() : new Transform();
        // The owner link and the list entry must be in place before Register, which receives the
        // object with its transform already usable.
        _transform.gameObject = this;
        ComponentList.Add(_transform);
        World.Register(this);
    }

    public Transform transform => _transform;

    public string tag { get; set; } = "Untagged";

    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            if (_isStatic) staticEdits++;
        }
    }

    /// <summary>
    /// The object never moves nor changes its look: a backend may work out its drawing once and keep it.
    /// Moving, disabling, destroying or restyling it afterwards is still drawn right (it is then drawn
    /// like any other object), only without the gain. Copied by Instantiate.
    /// </summary>
    public bool isStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            _isStatic = value;
            staticEdits++;
        }
    }

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// The destroyed test is needed because the cached flag alone may still say active for a
    /// destroyed object.
    /// </summary>
    public bool activeInHierarchy => activeInHierarchyCached && !destroyed;

    public Scene scene => sceneRef ?? Scene.None;

    /// <summary>The object is kept alive across scene loads.</summary>
    public bool IsPersistent => sceneRef is { IsPersistentScene: true };

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        // An unchanged value ends here, before the destroyed test, so it neither refreshes nor
        // warns.
        if (_activeSelf == value) return;
        if (destroyed)
        {
            Debug.LogWarning($"SetActive on destroyed object '{name}'.");
            return;
        }
        // Stored before the refresh, because RefreshActivation is handed the object and not the
        // new value.
        _activeSelf = value;
        World.RefreshActivation(this);
    }

    /// <summary>
    /// Leaves activeInHierarchyCached as it was; a caller that needs the effective state updated
    /// must see to that itself.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    /// <summary>
    /// Swaps the reference only: the caller keeps ComponentList and the new transform's gameObject
    /// in step.
    /// </summary>
    internal void ReplaceTransform(Transform t) => _transform = t;

    internal void MarkPersistent()
    {
        // Templates belong to no scene, so they are not moved to the persistent one.
        if (isTemplate) return;
        World.SetSceneRecursive(this, Scene.Persistent);
    }

    // --- components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type.", nameof(type));
        if (type == typeof(RectTransform))
        {
            if (_transform is RectTransform existing) return existing;
            return World.PromoteToRectTransform(this);
        }
        if (type == typeof(Transform)) return _transform;
        if (_transform is not RectTransform && typeof(UiBehaviour).IsAssignableFrom(type)) World.PromoteToRectTransform(this);
        if (_isStatic) staticEdits++;
        var c = (Component)Activator.CreateInstance(type)!;
        c.gameObject = this;
        c.name = name;
        ComponentList.Add(c);
        World.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// T may be an interface as well as a component class; with several matches the first in list
    /// order wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    /// <summary>
    /// On false the out value is null, although its type does not say so.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object cuts off its whole subtree, not just itself, unless includeInactive
        // is set.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to one list shared by the whole recursion, so no array is built per level.
    /// </summary>
    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in ComponentList)
            if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in transform.Children)
            child.gameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts with this object and climbs to the root; inactive ancestors are searched too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // --- finding ------------------------------------------------------------------------------

    /// <summary>The first active object with this name (a path "a/b" searches below the root "a").</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // Only the first slash splits the name: "a/b/c" finds an active root "a" and passes
            // "b/c" to its transform.
            var slash = name.IndexOf('/');
            var root = World.Roots.FirstOrDefault(r => r.name == name[..slash] && r.activeInHierarchy);
            var t = root?.transform.Find(name[(slash + 1)..]);
            return t is not null && t.gameObject.activeInHierarchy ? t.gameObject : null;
        }
        // Walks the world until a match, so the cost grows with the number of objects.
        foreach (var go in World.EnumerateAll())
            if (go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in World.EnumerateAll())
            if (go.activeInHierarchy && go.CompareTag(tag)) return go;
        return null;
    }

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>
    /// The result is a fresh array, empty when nothing matches.
    /// </summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        World.EnumerateAll().Where(go => go.activeInHierarchy && go.CompareTag(tag)).ToArray();
}
