using Pemberloo.Game.Flow;
using Pemberloo.Game.Scenes;

namespace Pemberloo.Game.Launch;

/// <summary>Registers the first three scenes of the build order and the loading overlay's resource.</summary>
public static class FlowScenes
{
    /// <summary>Boot (index 0), the hand-off (1), then the world map "StageSelectScene" (2). Registering again adds nothing.</summary>
    public static void Register()
    {
        LoadingSceneController.RegisterPrefab();
        RegisterOnce(new BootScene());
        RegisterOnce(new HandOffScene());
        RegisterOnce(new StageSelectScene());
    }

    private static void RegisterOnce(SceneDefinition scene)
    {
        if (SceneManager.BuildIndexOf(scene.Name) < 0) SceneManager.Register(scene);
    }
}
