using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.WorldMap;

/// <summary>A scene that only counts its loads; stands in for the course.</summary>
internal sealed class CountingScene(string name) : SceneDefinition
{
    public int Loads;
    public override string Name => name;
    public override void Build(Scene scene) => Loads++;
}

/// <summary>The real world-map scene, headless, on an in-memory save seeded with the given progress.</summary>
internal sealed class MapRig : HostRig
{
    public SaveStore Save { get; }
    public CountingScene Course { get; } = new(StageSet.CourseSceneName);

    /// <param name="dragMode">The map's mode; none: the player's settings decide (see <paramref name="beforeLoad"/>).</param>
    /// <param name="beforeLoad">Runs on the fresh data folder and save before the map is built.</param>
    public MapRig(IReadOnlyList<int>? progress = null, bool? dragMode = false, int? buttons = null, int? stages = null, Action? beforeLoad = null)
    {
        Save = SaveStore.UseMemory();
        if (progress is not null) Save.Save("StageImageProcess", progress.ToList());
        beforeLoad?.Invoke();
        SceneManager.Register(new StageSelectScene { DragMode = dragMode, ButtonCount = buttons, StageCount = stages });
        SceneManager.Register(Course);
        GameScenes.RegisterAll(new GameLaunchOptions { AdsSettings = "latency=0.2" });
        SceneManager.LoadScene(StageSelectScene.SceneName);
        Host.Step(2); // built at the end of the first frame, first-frame steps in the second
    }

    public StageSet Set => StageSet.instance!;
    public WorldMapDragMove Drag => WorldMapDragMove.instance!;
    public StageButton Button(int i) => Set.stageBtnList[i].GetComponent<StageButton>()!;
    public GameObject Overlay(int i) => Set.activatedBtn!.GetChild(i).gameObject;
    public Transform? FocusTarget => CameraMovingManager.instance!.focusVCam!.Follow;

    /// <summary>Indexes of the buttons that are active (grown and clickable).</summary>
    public int[] ActiveButtons() =>
        Enumerable.Range(0, Set.stageBtnList.Count).Where(i => Button(i).isActive).ToArray();

    /// <summary>Lets a focus change (0.5 s + 0.2 s of tweens) finish.</summary>
    public void Settle() => Host.StepSeconds(0.8f);

    /// <summary>The screen point of a screen-space widget's centre.</summary>
    public static Vector2 ScreenCentre(Component widget)
    {
        var r = ((RectTransform)widget.transform).GetScreenRect();
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }
}
