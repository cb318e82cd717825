using Pemberloo.Game.Scenes;
using Pemberloo.Platform;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Flow;

/// <summary>What the executable's options ask of the game.</summary>
public sealed record GameLaunchOptions
{
    /// <summary>The scene to open first (none: build index 0).</summary>
    public string? Scene { get; init; }

    /// <summary>Stage index for a course started directly with --scene GameScene.</summary>
    public int? Stage { get; init; }

    /// <summary>A scripted player that acts through the real input.</summary>
    public bool Autoplay { get; init; }

    public int Seed { get; init; } = 1;

    public bool Offline { get; init; }

    /// <summary>Settings handed to the simulated ads network, e.g. "fill=0.9,latency=0.8,fail=none".</summary>
    public string? AdsSettings { get; init; }
}

/// <summary>Registers the game's scenes in build order and prepares what every start needs.</summary>
public static class GameScenes
{
    public static GameLaunchOptions Options { get; private set; } = new();

    /// <summary>Registers the scenes and installs the platform services; answers the build index to open first.</summary>
    public static int RegisterAll(GameLaunchOptions options)
    {
        Options = options;
        SaveStore.RegisterRecordTypes(typeof(GameScenes).Assembly);
        PlatformServices.Install(new PlatformOptions
        {
            DataFolder = SaveStore.DataFolder,
            Offline = options.Offline,
            AdsSettings = options.AdsSettings,
            AutoAnswer = options.Autoplay,
        });
        FlowScenes.Register();
        if (SceneManager.BuildIndexOf(GameScene.SceneName) < 0) SceneManager.Register(new GameScene());
        TradeScenes.Register();
        FavorabilityScenes.Register();
        AutoPlayer.MapStartButton = static () => StageSet.instance?.startBtn is { interactable: true } b ? b.gameObject : null;
        return 0;
    }
}

/// <summary>
/// The objects that the boot scene leaves alive for the whole run: the advertisement manager (which
/// brings up the main-thread queue), the stage start manager and, when asked, the autoplayer. A scene
/// opened directly calls this so that it can be played on its own.
/// </summary>
public static class PersistentServices
{
    public static void Ensure()
    {
        if (!ADMob.Instance) new GameObject("ADMob").AddComponent<ADMob>();
        if (!StageStartManager.instance)
        {
            var manager = new GameObject("StageStartManager").AddComponent<StageStartManager>();
            if (GameScenes.Options.Stage is { } stage) manager.stageIdx = stage;
        }
        SceneLoader.Track();
        if (GameScenes.Options.Autoplay && !AutoPlayer.Instance) new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
    }
}
