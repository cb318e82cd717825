namespace Pemberloo.Engine;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal static readonly Scene None = new("", -1);
    internal static readonly Scene Persistent = new("DontDestroyOnLoad", -1) { IsPersistentScene = true };

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    public int buildIndex { get; }

    public bool isLoaded { get; internal set; }

    internal bool IsPersistentScene { get; private init; }

    public GameObject[] GetRootGameObjects() =>
        World.Roots.Where(r => ReferenceEquals(r.sceneRef, this) && !r.destroyed).ToArray();

    public override string ToString() => name;
}

public enum LoadSceneMode { Single, Additive }

/// <summary>
/// A scene of the game, registered in build order. <see cref="Build"/> creates its objects on the main
/// thread; <see cref="Prepare"/> makes its heavy content off the main thread, once per process.
/// </summary>
public abstract class SceneDefinition
{
    private readonly object _gate = new();
    private Task? _prepared;
    private volatile float _progress;

    public abstract string Name { get; }

    /// <summary>Produces textures, meshes and sounds on a worker thread. Report progress 0..1.</summary>
    public virtual void Prepare(Action<float> reportProgress) => reportProgress(1f);

    /// <summary>Creates the scene's objects. Components added here get their Awake after the whole build.</summary>
    public abstract void Build(Scene scene);

    /// <summary>
    /// True when <see cref="Build"/> does nothing beyond making the scene's objects and setting the render
    /// settings, so that a dry run of it (<see cref="SceneManager.RehearseBuild"/>) leaves no trace. Off unless a
    /// scene says so: a builder with other effects must not be run for nothing.
    /// </summary>
    public virtual bool Rehearsable => false;

    internal float PrepareProgress => _prepared is { IsCompleted: true } ? 1f : _progress;

    internal bool IsPrepared => _prepared is { IsCompleted: true };

    internal Task EnsurePreparing()
    {
        lock (_gate)
        {
            return _prepared ??= Task.Run(() =>
            {
                try
                {
                    Prepare(p => _progress = Math.Clamp(p, 0f, 1f));
                }
                catch (Exception e)
                {
                    Debug.LogError($"Preparing scene '{Name}' failed: {e}");
                }
                _progress = 1f;
            });
        }
    }

    internal void PrepareNow() => EnsurePreparing().Wait();
}

/// <summary>A scene load in progress.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    internal SceneDefinition? Target;

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>While false the load holds at 0.9 and the scene does not activate.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public int priority { get; set; }

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        try { completed?.Invoke(this); }
        catch (Exception e) { Debug.LogError($"AsyncOperation completion handler failed: {e}"); }
    }
}
