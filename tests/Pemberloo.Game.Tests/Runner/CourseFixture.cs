using Pemberloo.Engine;
using Pemberloo.Game.Content;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Scenes;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.Runner;

/// <summary>Runs the real course scene headless on an in-memory save.</summary>
internal sealed class CourseFixture : HostRig
{
    public SaveStore Save { get; }

    /// <param name="seed">Writes into the empty save before the scene is built.</param>
    /// <param name="beforeStart">Runs once the scene is built, before its objects' first frame.</param>
    /// <param name="launchSeed">The launch seed (the game's random generator and the autoplayer's random line).</param>
    /// <param name="store">Makes the default store (a file store, say); an in-memory store when not given.</param>
    public CourseFixture(int stage = 0, bool autoplay = false, string ads = "latency=0.2", Action<SaveStore>? seed = null, float frameSeconds = 1f / 60f,
        Action? beforeStart = null, int launchSeed = 1, Func<SaveStore>? store = null)
        : base(frameSeconds: frameSeconds)
    {
        Save = store?.Invoke() ?? SaveStore.UseMemory();
        GameScenes.RegisterAll(new GameLaunchOptions { Stage = stage, Autoplay = autoplay, AdsSettings = ads, Seed = launchSeed });
        if (SceneManager.BuildIndexOf(WorldMapStand.SceneName) < 0) SceneManager.Register(new WorldMapStand());
        seed?.Invoke(Save);
        SceneManager.LoadScene(GameScene.SceneName);
        Host.Step(); // the load at the end of the first frame
        beforeStart?.Invoke();
        Host.Step(); // the first-frame steps
    }
}

/// <summary>An empty stand-in for the world map, registered when the build has none, so that the course can leave to it.</summary>
internal sealed class WorldMapStand : SceneDefinition
{
    public const string SceneName = "StageSelectScene";

    public override string Name => SceneName;

    public override void Build(Scene scene) => new GameObject("WorldMapStand");
}
