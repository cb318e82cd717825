using Pemberloo.Game.Common;

namespace Pemberloo.Game.Flow;

/// <summary>
/// The boot hand-off: on its first frame asks the loading overlay for the world map. It also keeps the
/// one record of where the active scene was opened from, so that a screen's way out can lead back there
/// (the favorability screen's Back, the trade ending's exit) whatever opened it.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    public const string StageSelectSceneName = SceneNames.StageSelect;

    protected override void Start() => LoadingSceneController.Instance.LoadScene(StageSelectSceneName);

    private static string? _leaving;
    private static string? _origin;
    private static Scene? _originOf;
    static SceneLoader() => EngineRuntime.Register(static () => (_leaving, _origin, _originOf) = (null, null, null));

    /// <summary>
    /// Starts recording scene changes in this engine run (every scene's build calls it; repeated calls
    /// add nothing). Each change records the scene that was left as the origin of the one that arrives.
    /// </summary>
    public static void Track()
    {
        SceneManager.sceneUnloaded -= OnUnloaded;
        SceneManager.sceneUnloaded += OnUnloaded;
        SceneManager.sceneLoaded -= OnLoaded;
        SceneManager.sceneLoaded += OnLoaded;
    }

    /// <summary>The scene the active scene was opened from; none when it was the first scene of the run.</summary>
    public static string? Origin
    {
        get
        {
            // The left scene is bound to the arriving one here as well, for readers inside its build.
            if (_leaving is not null) Arrive(SceneManager.GetActiveScene());
            return ReferenceEquals(_originOf, SceneManager.GetActiveScene()) ? _origin : null;
        }
    }

    /// <summary>
    /// The scene a way out of the active scene leads to: its origin when that is one of <paramref name="allowed"/>
    /// (the scenes that can open it), otherwise <paramref name="fallback"/>.
    /// </summary>
    public static string ReturnScene(string fallback, params string[] allowed)
    {
        var origin = Origin;
        return origin is not null && Array.IndexOf(allowed, origin) >= 0 ? origin : fallback;
    }

    /// <summary>The words a way-out button shows for <paramref name="scene"/>.</summary>
    public static string ReturnLabel(string scene) => scene == StageSelectSceneName ? "Back to the map" : "Back to the course";

    private static void OnUnloaded(Scene old) => _leaving = old.name;

    private static void OnLoaded(Scene scene, LoadSceneMode mode)
    {
        _ = mode;
        Arrive(scene);
    }

    private static void Arrive(Scene scene)
    {
        if (ReferenceEquals(_originOf, scene))
        {
            _leaving = null;
            return;
        }
        _origin = _leaving;
        _originOf = scene;
        _leaving = null;
    }
}
