using Pemberloo.Game.Common;
using Pemberloo.Game.Scenes;

namespace Pemberloo.Game.Launch;

/// <summary>The game's scenes in build order, in one list.</summary>
public static class BuildOrder
{
    /// <summary>0 the boot scene, 1 the hand-off to the world map, then the map, the course, the trading table and the favorability screen.</summary>
    public static readonly IReadOnlyList<(string Name, Func<SceneDefinition> Create)> Scenes =
    [
        (SceneNames.Boot, static () => new BootScene()),
        (SceneNames.HandOff, static () => new HandOffScene()),
        (SceneNames.StageSelect, static () => new StageSelectScene()),
        (SceneNames.Game, static () => new GameScene()),
        (SceneNames.Trade, static () => new TradeScene()),
        (SceneNames.Favorability, static () => new FavorabilityScene()),
    ];

    /// <summary>Whether the named scene is one of the game's.</summary>
    public static bool Contains(string name)
    {
        foreach (var (n, _) in Scenes)
            if (n == name) return true;
        return false;
    }

    /// <summary>
    /// Registers every scene of the list, or only the named ones, in list order (a scene registered
    /// already stays as it is), with the run's services made before each of them is built.
    /// </summary>
    public static void Register(params string[] names)
    {
        PersistentServices.Install();
        foreach (var (name, create) in Scenes)
            if ((names.Length == 0 || names.Contains(name)) && SceneManager.BuildIndexOf(name) < 0) SceneManager.Register(create());
    }
}
