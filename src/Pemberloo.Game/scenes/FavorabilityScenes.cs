namespace Pemberloo.Game.Scenes;

/// <summary>Registers the favorability screen in build order.</summary>
public static class FavorabilityScenes
{
    public static void Register()
    {
        if (SceneManager.BuildIndexOf(FavorabilityScene.SceneName) < 0) SceneManager.Register(new FavorabilityScene());
    }
}
