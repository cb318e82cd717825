namespace Pemberloo.Engine;

/// <summary>
/// Templates registered by name, loaded as prefabs and copied with Instantiate. A template belongs to no
/// scene: it is never active, its behaviours get no lifecycle, and its components are not registered with
/// the engine's modules (renderers, colliders, runners) until it or a copy of it enters the world. Templates
/// loaded from here are built once and live as long as the engine; one made with <see cref="BuildTemplate"/>
/// lives as long as something refers to it.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<GameObject>> Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> Built = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Object> Assets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject[]> Sets = new(StringComparer.Ordinal);

    static Resources() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        Factories.Clear();
        Built.Clear();
        Assets.Clear();
        Sets.Clear();
    }

    /// <summary>Registers a template built on first load. Objects created by the factory stay out of the world.</summary>
    public static void Register(string name, Func<GameObject> factory)
    {
        Factories[name] = factory;
        Built.Remove(name);
    }

    /// <summary>Registers a non-object asset (a texture, a clip) by name.</summary>
    public static void RegisterAsset(string name, Object asset) => Assets[name] = asset;

    public static bool Contains(string name) => Factories.ContainsKey(name) || Assets.ContainsKey(name);

    public static T? Load<T>(string name) where T : Object
    {
        if (typeof(T) == typeof(GameObject) || typeof(Component).IsAssignableFrom(typeof(T)))
        {
            var template = LoadTemplate(name);
            if (template is null) return null;
            if (template is T t) return t;
            return template.GetComponent(typeof(T)) as T;
        }
        if (Assets.TryGetValue(name, out var asset) && asset is T found) return found;
        Debug.LogError($"Resources.Load: no resource named '{name}' of type {typeof(T).Name}.");
        return null;
    }

    private static GameObject? LoadTemplate(string name)
    {
        if (Built.TryGetValue(name, out var existing) && existing) return existing;
        if (!Factories.TryGetValue(name, out var factory))
        {
            Debug.LogError($"Resources.Load: no resource named '{name}'.");
            return null;
        }
        World.BeginTemplates();
        try
        {
            var go = factory();
            go.name = name;
            Built[name] = go;
            return go;
        }
        finally { World.EndTemplates(); }
    }

    /// <summary>
    /// A named set of templates, built by <paramref name="factory"/> on first use and kept for the engine's
    /// life: scenes that load often share one set rather than building (and dropping) their own each time.
    /// </summary>
    public static List<GameObject> LoadTemplates(string name, Func<IEnumerable<GameObject>> factory)
    {
        if (!Sets.TryGetValue(name, out var set) || Array.Exists(set, t => !t))
        {
            World.BeginTemplates();
            try { set = factory().ToArray(); }
            finally { World.EndTemplates(); }
            Sets[name] = set;
        }
        return new List<GameObject>(set);
    }

    /// <summary>
    /// A named set of <paramref name="count"/> templates, template i made by <paramref name="build"/>(i) and
    /// kept for the engine's life. Members already made (by <see cref="BuildNextTemplate"/> ahead of time, or
    /// an earlier load) are reused; missing or destroyed ones are built now.
    /// </summary>
    public static List<GameObject> LoadTemplates(string name, int count, Func<int, GameObject> build)
    {
        while (!BuildNextTemplate(name, count, build)) { }
        return new List<GameObject>(Sets[name]);
    }

    /// <summary>
    /// Builds at most one missing member of the set that <see cref="LoadTemplates(string, int, Func{int, GameObject})"/>
    /// loads, so that a scene can spread the set's building over frames. True once the set is complete.
    /// </summary>
    public static bool BuildNextTemplate(string name, int count, Func<int, GameObject> build)
    {
        if (!Sets.TryGetValue(name, out var set) || set.Length != count)
        {
            set = new GameObject[count];
            Sets[name] = set;
        }
        var missing = -1;
        for (var i = 0; i < set.Length; i++)
            if (!set[i]) { missing = i; break; }
        if (missing < 0) return true;
        World.BeginTemplates();
        try { set[missing] = build(missing); }
        finally { World.EndTemplates(); }
        for (var i = missing + 1; i < set.Length; i++)
            if (!set[i]) return false;
        return true;
    }

    /// <summary>
    /// A dry run of a builder: runs <paramref name="build"/> with every object it makes kept out of the world
    /// (as a template: no Awake, no module registration), then destroys them all (tweens of theirs end with them). What
    /// a builder does for the first time in a process (compiling its code, the lookups it caches) then
    /// happens here, ahead of the real build. Templates the builder loads or builds to keep (named ones, sets)
    /// are made as usual and stay. Answers how many objects the rehearsal made and dropped.
    /// </summary>
    public static int Rehearse(Action build)
    {
        var made = new List<GameObject>();
        World.BeginTemplates(made);
        try { build(); }
        finally { World.EndTemplates(); }
        foreach (var go in made)
        {
            if (go.destroyed || go.transform.parent is not null) continue;
            World.DestroyNow(go);
        }
        return made.Count;
    }

    /// <summary>Builds a template outside the world (for authored inactive originals kept in code).</summary>
    public static GameObject BuildTemplate(Func<GameObject> factory)
    {
        World.BeginTemplates();
        try { return factory(); }
        finally { World.EndTemplates(); }
    }
}
