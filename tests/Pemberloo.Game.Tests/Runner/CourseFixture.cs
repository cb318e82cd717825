using Pemberloo.Engine;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.Flow;
using Pemberloo.Platform;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.Runner;

/// <summary>Runs the real course scene headless on an in-memory save.</summary>
internal sealed class CourseFixture : IDisposable
{
    public EngineHost Host { get; }
    public SaveStore Save { get; }

    public CourseFixture(int stage = 0, bool autoplay = false, string ads = "latency=0.2")
    {
        Host = new EngineHost();
        PlatformServices.Reset();
        Save = SaveStore.UseMemory();
        GameScenes.RegisterAll(new GameLaunchOptions { Stage = stage, Autoplay = autoplay, AdsSettings = ads });
        SceneManager.LoadScene(GameScene.SceneName);
        Host.Step(2); // the load at the end of the first frame, the first-frame steps in the second
    }

    public void Dispose()
    {
        Host.Dispose();
        PlatformServices.Reset();
    }
}
