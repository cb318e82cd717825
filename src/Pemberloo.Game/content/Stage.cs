namespace Pemberloo.Game.Content;

/// <summary>One stage: one country and its character. <see cref="Index"/> is the zero-based stage index.</summary>
public sealed record Stage(
    int Index,
    int StageID,
    string Key,
    string StageName,
    FlagDesign Flag,
    Character Character,
    Palette Palette,
    MapPoint MapPosition);
