namespace Pemberloo.Game.Content;

/// <summary>The favorability screen as authored: its characters, the merge board's size, the grades and the gift chain's length.</summary>
public static class FavorBoard
{
    /// <summary>The characters of the screen: the first stages' girls, in character-number order.</summary>
    public static readonly IReadOnlyList<Stage> Characters = Catalogue.Stages.Take(3).ToArray();

    public const int Columns = 5, Rows = 3;
    public const int SlotCount = Columns * Rows;
    public static readonly float[] GradeThresholds = [0f, 30f, 80f, 160f];
    public const float MaxFavor = 160f;

    /// <summary>Levels of every character's gift chain.</summary>
    public const int GiftLevels = 6;
}
