namespace Pemberloo.Game.Scenes;

/// <summary>Registers the trading scene in build order.</summary>
public static class TradeScenes
{
    public static void Register()
    {
        if (SceneManager.BuildIndexOf(TradeScene.SceneName) < 0) SceneManager.Register(new TradeScene());
    }
}
