using Pemberloo.Game.Common;

namespace Pemberloo.Game.Launch;

/// <summary>Registers the first three scenes of the build order and the game's named resources.</summary>
public static class FlowScenes
{
    /// <summary>Boot (index 0), the hand-off (1), then the world map "StageSelectScene" (2). Registering again adds nothing.</summary>
    public static void Register()
    {
        GameResources.Register();
        BuildOrder.Register(SceneNames.Boot, SceneNames.HandOff, SceneNames.StageSelect);
    }
}
