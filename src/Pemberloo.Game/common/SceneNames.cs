namespace Pemberloo.Game.Common;

/// <summary>The game's scene names, as authored ("TradeSCene" included), in one place.</summary>
public static class SceneNames
{
    public const string Boot = "BootScene";
    public const string HandOff = "HandOffScene";
    public const string StageSelect = "StageSelectScene";
    public const string Game = "GameScene";
    public const string Trade = "TradeSCene";
    public const string Favorability = "FavorabilityScene";
}
