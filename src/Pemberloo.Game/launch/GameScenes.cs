using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Storage;
using Pemberloo.Platform;

namespace Pemberloo.Game.Launch;

/// <summary>Registers the game's scenes in build order and prepares what every start needs.</summary>
public static class GameScenes
{
    public static GameLaunchOptions Options { get; private set; } = new();
    static GameScenes() => EngineRuntime.Register(static () => Options = new());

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
            ConsentSettings = options.ConsentSettings ?? "geography=noteea",
            AutoAnswer = options.Autoplay,
        });
        GameResources.Register();
        BuildOrder.Register();
        AutoPlayer.MapStartButton = static () => StageSet.instance?.startBtn is { interactable: true } b ? b.gameObject : null;
        return 0;
    }
}
