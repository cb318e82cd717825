using Pemberloo.Game.Content;

namespace Pemberloo.Game.Common;

/// <summary>
/// What the game's content holds, against which <see cref="SavedValues"/> checks and mends a saved
/// value: the counts that bound indexes and list lengths, and the authored lists a damaged or short
/// value is padded or re-seeded from. A count left null is not checked.
/// </summary>
public sealed class SavedContent
{
    /// <summary>Stages of the stage list: the length of the per-stage lists and the bound of stage indexes.</summary>
    public int? Stages { get; init; }

    /// <summary>The card database's authored records: the number of player and special cards, and the seed of each.</summary>
    public IReadOnlyList<CardDB>? Cards { get; init; }
    public IReadOnlyList<OpponentCardDB>? Specials { get; init; }

    /// <summary>Card counts when no authored records are at hand (the dump check).</summary>
    public int? CardCount { get; init; }
    public int? SpecialCount { get; init; }

    /// <summary>Characters of the favorability screen, and its authored seed lists.</summary>
    public int? Characters { get; init; }
    public IReadOnlyList<float>? Favor { get; init; }
    public IReadOnlyList<int>? Grades { get; init; }
    public IReadOnlyList<SlotState>? Boards { get; init; }

    /// <summary>Grades a character can reach (one per threshold); a stored grade is below it.</summary>
    public int? GradeCount { get; init; }

    /// <summary>The full-favorability mark; an endless favorability is read as this.</summary>
    public float? MaxFavor { get; init; }

    /// <summary>Slots of the merge board; every saved board is padded to it.</summary>
    public int? BoardSlots { get; init; }

    /// <summary>Levels of a character's gift chain; a saved token above it is read as the chain's top level.</summary>
    public Func<int, int?>? ChainLength { get; init; }

    internal int? PlayerCards => Cards is { Count: > 0 } c ? c.Count : CardCount;
    internal int? SpecialCards => Specials is { Count: > 0 } s ? s.Count : SpecialCount;

    /// <summary>The content the game ships: what a dumped save is checked against.</summary>
    public static SavedContent Shipped { get; } = new()
    {
        Stages = Content.Catalogue.Stages.Count,
        CardCount = Content.Catalogue.Stages.Count,
        SpecialCount = Content.Catalogue.SpecialCards.Count,
        Characters = FavorBoard.Characters.Count,
        GradeCount = FavorBoard.GradeThresholds.Length,
        MaxFavor = FavorBoard.MaxFavor,
        BoardSlots = FavorBoard.SlotCount,
        ChainLength = _ => FavorBoard.GiftLevels,
    };
}
