using Pemberloo.Engine;
using Pemberloo.Game.Content;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Scenes;
using Pemberloo.Platform.Storage;
using Pemberloo.Platform;

namespace Pemberloo.Game.Tests.Runner;

/// <summary>Runs the real course scene headless on an in-memory save.</summary>
internal sealed class CourseFixture : IDisposable
{
    public EngineHost Host { get; }
    public SaveStore Save { get; }

    /// <param name="seed">Writes into the empty save before the scene is built.</param>
    /// <param name="beforeStart">Runs once the scene is built, before its objects' first frame.</param>
    /// <param name="launchSeed">The launch seed (the game's random generator and the autoplayer's random line).</param>
    /// <param name="store">Makes the default store (a file store, say); an in-memory store when not given.</param>
    public CourseFixture(int stage = 0, bool autoplay = false, string ads = "latency=0.2", Action<SaveStore>? seed = null, float frameSeconds = 1f / 60f,
        Action? beforeStart = null, int launchSeed = 1, Func<SaveStore>? store = null)
    {
        Host = new EngineHost(frameSeconds: frameSeconds);
        PlatformServices.Reset();
        CourseRig.ResetAdHandlers();
        Save = store?.Invoke() ?? SaveStore.UseMemory();
        GameScenes.RegisterAll(new GameLaunchOptions { Stage = stage, Autoplay = autoplay, AdsSettings = ads, Seed = launchSeed });
        if (SceneManager.BuildIndexOf(WorldMapStand.SceneName) < 0) SceneManager.Register(new WorldMapStand());
        seed?.Invoke(Save);
        SceneManager.LoadScene(GameScene.SceneName);
        Host.Step(); // the load at the end of the first frame
        beforeStart?.Invoke();
        Host.Step(); // the first-frame steps
    }

    /// <summary>Steps frames for <paramref name="seconds"/>, waiting after each for the ads' worker-thread callbacks.</summary>
    public void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Host.FrameSeconds - 1e-4f);
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            PlatformServices.WaitForCallbacks();
        }
    }

    public bool RunUntil(Func<bool> condition, float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Host.FrameSeconds);
        for (var i = 0; i < frames && !condition(); i++)
        {
            Host.Step();
            PlatformServices.WaitForCallbacks();
        }
        return condition();
    }

    public void Dispose()
    {
        Host.Dispose();
        PlatformServices.Reset();
    }
}

/// <summary>An empty stand-in for the world map, registered when the build has none, so that the course can leave to it.</summary>
internal sealed class WorldMapStand : SceneDefinition
{
    public const string SceneName = "StageSelectScene";

    public override string Name => SceneName;

    public override void Build(Scene scene) => new GameObject("WorldMapStand");
}
