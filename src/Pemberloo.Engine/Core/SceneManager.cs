namespace Pemberloo.Engine;

/// <summary>The scenes in build order, the active scene, and scene changes at the end of the frame.</summary>
public static class SceneManager
{
    private static readonly List<SceneDefinition> Registry = new();
    private static readonly List<AsyncOperation> Loading = new();
    private static SceneDefinition? _pendingLoad;
    private static Scene _active = new("", -1);

    /// <summary>Raised after the new scene's Awake and OnEnable calls, before its Start calls.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    public static event Action<Scene>? sceneUnloaded;

    /// <summary>
    /// Raised inside the build batch just before a scene's builder runs: what a host wants in every
    /// scene (its run-long services) is made here, so the builders need not know the host.
    /// </summary>
    public static event Action<Scene>? sceneBuilding;

    internal static Scene ActiveSceneRef => _active;

    public static int sceneCountInBuildSettings => Registry.Count;

    public static IReadOnlyList<SceneDefinition> BuildOrder => Registry;

    public static Scene GetActiveScene() => _active;

    static SceneManager() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        Registry.Clear();
        Loading.Clear();
        _pendingLoad = null;
        _active = new Scene("", -1);
        WaitForPreparation = false;
        sceneLoaded = null;
        sceneUnloaded = null;
        sceneBuilding = null;
    }

    /// <summary>Adds a scene at the next build index.</summary>
    public static void Register(SceneDefinition scene)
    {
        if (Registry.Any(s => s.Name == scene.Name))
            throw new InvalidOperationException($"A scene named '{scene.Name}' is already registered.");
        Registry.Add(scene);
    }

    public static int BuildIndexOf(string name) => Registry.FindIndex(s => s.Name == name);

    public static void LoadScene(string name) => RequestLoad(Find(name, name));

    public static void LoadScene(int buildIndex) => RequestLoad(Find(buildIndex));

    public static AsyncOperation? LoadSceneAsync(string name) => StartAsync(Find(name, name));

    public static AsyncOperation? LoadSceneAsync(int buildIndex) => StartAsync(Find(buildIndex));

    /// <summary>
    /// Starts the preparation of a scene the player is likely to open next, on a worker thread, so
    /// that loading it later (even with <see cref="LoadScene(string)"/>) finds its content made.
    /// Unknown names are ignored.
    /// </summary>
    public static void PrepareInBackground(string name)
    {
        foreach (var def in Registry)
            if (def.Name == name) { def.EnsurePreparing(); return; }
    }

    private static SceneDefinition? Find(string name, string shown)
    {
        var def = Registry.FirstOrDefault(s => s.Name == name);
        if (def is null)
            Debug.LogError($"Scene '{shown}' couldn't be loaded because it is not in the build order ({string.Join(", ", Registry.Select(s => s.Name))}).");
        return def;
    }

    private static SceneDefinition? Find(int index)
    {
        if (index >= 0 && index < Registry.Count) return Registry[index];
        Debug.LogError($"Scene with build index {index} couldn't be loaded: the build order has {Registry.Count} scenes.");
        return null;
    }

    private static void RequestLoad(SceneDefinition? def)
    {
        if (def is null) return;
        _pendingLoad = def;
    }

    private static AsyncOperation? StartAsync(SceneDefinition? def)
    {
        if (def is null) return null;
        def.EnsurePreparing();
        var op = new AsyncOperation { Target = def, progress = 0.9f * def.PrepareProgress };
        Loading.Add(op);
        return op;
    }

    /// <summary>
    /// When set, a frame waits for the background preparation of pending loads to finish, so that game
    /// time cannot run ahead of it. Headless runs set it: their frames take no real time, and a load
    /// must take the same number of frames however busy the machine is.
    /// </summary>
    public static bool WaitForPreparation { get; set; }

    /// <summary>Refreshes the progress of background loads (start of each frame).</summary>
    internal static void PollProgress()
    {
        foreach (var op in Loading)
        {
            if (WaitForPreparation) op.Target!.PrepareNow();
            op.progress = 0.9f * op.Target!.PrepareProgress;
        }
    }

    /// <summary>True when a scene of that name is registered and its build may be rehearsed.</summary>
    public static bool CanRehearse(string name) => Registry.FirstOrDefault(s => s.Name == name) is { Rehearsable: true };

    /// <summary>
    /// A dry run of a scene's builder while another scene is shown (see <see cref="Resources.Rehearse"/>): its
    /// objects are made outside the world and dropped, and the render settings it sets are put back, so the
    /// scene's first real build finds its code compiled and its lookups made. Only for a prepared scene (a
    /// build never waits for content here); false, with nothing done, for an unknown, unprepared or
    /// not <see cref="SceneDefinition.Rehearsable"/> one.
    /// </summary>
    public static bool RehearseBuild(string name)
    {
        var def = Registry.FirstOrDefault(s => s.Name == name);
        if (def is null || !def.Rehearsable || !def.IsPrepared) return false;
        var settings = RenderSettings.Capture();
        try { Resources.Rehearse(() => def.Build(new Scene(def.Name, Registry.IndexOf(def)))); }
        catch (Exception e) { Debug.LogWarning($"Rehearsing the build of scene '{def.Name}' failed: {e.Message}"); }
        finally { RenderSettings.Restore(settings); }
        return true;
    }

    /// <summary>
    /// True when the frame under way ends with a scene change: a load requested, or a background load
    /// prepared and allowed to activate, and the game not paused (a paused frame changes no scene). A backend
    /// can use the rest of the frame for it (no frame-cap wait).
    /// </summary>
    public static bool SceneChangePending
    {
        get
        {
            if (Application.isPaused) return false;
            if (_pendingLoad is not null) return true;
            foreach (var op in Loading)
                if (op.allowSceneActivation && op.Target!.IsPrepared) return true;
            return false;
        }
    }

    /// <summary>Carries out a requested scene change: the last step of a frame.</summary>
    internal static void ProcessSceneChange()
    {
        if (Loading.Count > 0)
        {
            for (var i = 0; i < Loading.Count; i++)
            {
                var op = Loading[i];
                op.progress = 0.9f * op.Target!.PrepareProgress;
                if (!op.Target.IsPrepared || !op.allowSceneActivation) continue;
                Loading.RemoveAt(i);
                Activate(op.Target);
                op.Complete();
                return;
            }
        }
        if (_pendingLoad is { } def)
        {
            _pendingLoad = null;
            Activate(def);
        }
    }

    private static void Activate(SceneDefinition def)
    {
        def.PrepareNow();
        EngineLoop.EndPhase("prepare");
        var old = _active;
        foreach (var root in World.Roots.ToArray())
            if (!root.IsPersistent) World.DestroyNow(root);
        old.isLoaded = false;
        if (old.buildIndex >= 0)
        {
            try { sceneUnloaded?.Invoke(old); }
            catch (Exception e) { Debug.LogError($"sceneUnloaded handler failed: {e}"); }
        }
        EngineLoop.EndPhase("unload");
        var scene = new Scene(def.Name, Registry.IndexOf(def));
        _active = scene;
        World.BeginBatch();
        try
        {
            sceneBuilding?.Invoke(scene);
            def.Build(scene);
        }
        catch (Exception e) { Debug.LogError($"Building scene '{def.Name}' failed: {e}"); }
        finally { World.EndBatch(); }
        EngineLoop.EndPhase("build");
        scene.isLoaded = true;
        Debug.Log($"Scene '{def.Name}' loaded (build index {scene.buildIndex}).");
        try { sceneLoaded?.Invoke(scene, LoadSceneMode.Single); }
        catch (Exception e) { Debug.LogError($"sceneLoaded handler failed: {e}"); }
        EngineLoop.EndPhase("loaded");
    }
}
