/*
 * Builds the fixed tables of stages and special cards once, when the class is initialised, and
 * then serves them read-only. The stage rows go through two small helpers that expand colour
 * literals and project longitude and latitude onto the map picture. Static initialisers run in
 * textual order, and the combined card list reads both tables, so it has to stay below them; moved
 * above, it would find them null and type initialisation would fail. A card's index is its
 * position in that list: stages first, then special cards. Lookup by key is a case-sensitive
 * linear scan.
 */
using System.Collections.ObjectModel;

namespace Pemberloo.Game.Content;

/// <summary>The game's content: the stages in stage order and the special cards, in card-index order.</summary>
public static class Catalogue
{
    /// <summary>Number of illustrations per character (illustration levels 0..3).</summary>
    public const int IllustrationLevels = 4;

    /// <summary>
    /// Keeps the table rows short. The result is opaque, since only the low 24 bits are read:
    /// 0xE8456B becomes R 232, G 69, B 107, A 255.
    /// </summary>
    static ArtColor C(uint rgb) => ArtColor.Hex(rgb);

    /// <summary>
    /// Derives the one-based StageID from the zero-based index and turns degrees into a normalised
    /// map position. Longitude comes before latitude, with west and south negative. Korea's 127.8,
    /// 36.5 gives x = 0.03 + 0.94 * 262.8 / 295, about 0.87, and y of about 0.42.
    /// </summary>
    static Stage S(int index, string key, string name, FlagDesign flag, float lon, float lat, Character ch, Palette p)
        => new(index, index + 1, key, name, flag, ch, p, MapProjection.Project(lon, lat));

    /// <summary>
    /// Each row's index is written by hand and must equal its position, because card indices are
    /// counted by position. The order matters elsewhere too: FavorBoard takes the first three rows
    /// as its characters, and adding a stage moves each special card up by one. Character colours
    /// are positional (hair, skin, eyes, outfit, trim), as are the palette's (primary, secondary,
    /// accent, background), so swapping two still compiles.
    /// </summary>
    public static readonly ReadOnlyCollection<Stage> Stages = new(new[]
    {
        S(0, "korea", "Korea", FlagDesign.Korea, 127.8f, 36.5f,
            new Character("Minji", C(0x2B2235), C(0xFCE3D4), C(0x6B4A8E), C(0xF06A8D), C(0x3A62C9),
                HairStyle.Long, OutfitStyle.Crossed, Accessory.FlowerPin, Motif.Mugunghwa),
            new Palette(C(0xE8456B), C(0x3A62C9), C(0xFFD35C), C(0xFBE7EE))),
        S(1, "japan", "Japan", FlagDesign.Japan, 138.5f, 36.2f,
            new Character("Hana", C(0x4A2E2A), C(0xFFE8DA), C(0xC2415B), C(0xF7B8CC), C(0x2B3A73),
                HairStyle.TwinTails, OutfitStyle.Sailor, Accessory.Ribbon, Motif.Sakura),
            new Palette(C(0xD7263D), C(0xF7B8CC), C(0xFFE9A8), C(0xFFF1F4))),
        S(2, "china", "China", FlagDesign.China, 104f, 34f,
            new Character("Mei", C(0x1E1A24), C(0xFCE6D2), C(0x9B5A2A), C(0xD9262E), C(0xF6C343),
                HairStyle.Buns, OutfitStyle.Mandarin, Accessory.Hairpin, Motif.Lantern),
            new Palette(C(0xC81E2B), C(0xF6C343), C(0xFF8A3D), C(0xFFF0DE))),
        S(3, "thailand", "Thailand", FlagDesign.Thailand, 101f, 15f,
            new Character("Malee", C(0x2A1C17), C(0xF2CFB2), C(0x6A3E1F), C(0x7B3FA0), C(0xE9B949),
                HairStyle.Ponytail, OutfitStyle.Drape, Accessory.FlowerPin, Motif.Lotus),
            new Palette(C(0x7B3FA0), C(0xE9B949), C(0xF27FB2), C(0xF4EAFB))),
        S(4, "india", "India", FlagDesign.India, 79f, 22f,
            new Character("Priya", C(0x1B1210), C(0xE2B38E), C(0x5A3A1A), C(0xF2862E), C(0x1F9D6B),
                HairStyle.Wavy, OutfitStyle.Drape, Accessory.Headband, Motif.Mandala),
            new Palette(C(0xF2862E), C(0x1F9D6B), C(0xE8336E), C(0xFFF3E2))),
        S(5, "egypt", "Egypt", FlagDesign.Egypt, 30f, 26.5f,
            new Character("Nour", C(0x161214), C(0xD9A47C), C(0x2F7F7A), C(0xF5F0E1), C(0x2B8FB8),
                HairStyle.Bob, OutfitStyle.Round, Accessory.Circlet, Motif.Pyramid),
            new Palette(C(0xD4A43A), C(0x2B8FB8), C(0xCE2D3B), C(0xFFF4D9))),
        S(6, "greece", "Greece", FlagDesign.Greece, 22f, 39.5f,
            new Character("Eleni", C(0x8A5A2E), C(0xFBE0CC), C(0x2E7FC0), C(0xFFFFFF), C(0x1E63B8),
                HairStyle.Wavy, OutfitStyle.Drape, Accessory.Laurel, Motif.Column),
            new Palette(C(0x1E63B8), C(0xFFFFFF), C(0x8DC63F), C(0xE8F3FC))),
        S(7, "france", "France", FlagDesign.France, 2.5f, 46.5f,
            new Character("Camille", C(0xE9C46A), C(0xFFE9DE), C(0x3A7BD5), C(0xFFFFFF), C(0x22398C),
                HairStyle.Bob, OutfitStyle.Striped, Accessory.Beret, Motif.Eiffel),
            new Palette(C(0x22398C), C(0xEF4155), C(0xF9D5E0), C(0xEEF1FA))),
        S(8, "brazil", "Brazil", FlagDesign.Brazil, -52f, -10f,
            new Character("Luana", C(0x3B2314), C(0xD8A07A), C(0x3E8E41), C(0xFFD23F), C(0x129A4C),
                HairStyle.Wavy, OutfitStyle.OffShoulder, Accessory.FlowerPin, Motif.Palm),
            new Palette(C(0x129A4C), C(0xFFD23F), C(0x1F4FA8), C(0xEAFBEF))),
        S(9, "usa", "USA", FlagDesign.Usa, -98f, 39f,
            new Character("Madison", C(0xC9702D), C(0xFFE3D3), C(0x2F6FD0), C(0x1F3B8F), C(0xE23A4B),
                HairStyle.Ponytail, OutfitStyle.Jacket, Accessory.StarClip, Motif.Liberty),
            new Palette(C(0x1F3B8F), C(0xE23A4B), C(0xF4F4F4), C(0xEAF0FF))),
    });

    /// <summary>The special cards; their card index is <see cref="Stages"/> count + <see cref="SpecialCard.Index"/>.</summary>
    public static readonly ReadOnlyCollection<SpecialCard> SpecialCards = new(new[]
    {
        new SpecialCard(0, "aurora", "Aurora",
            new Character("Lumi", C(0xDDEBFF), C(0xFFF0E8), C(0x2FC3A4), C(0x5B7CFA), C(0x7FFFD4),
                HairStyle.Long, OutfitStyle.Round, Accessory.StarClip, Motif.Aurora),
            new Palette(C(0x2FC3A4), C(0x5B7CFA), C(0xB388FF), C(0xE3F6FF))),
        new SpecialCard(1, "nebula", "Nebula",
            new Character("Vega", C(0x8E5CF7), C(0xFDE6E0), C(0xE85DB8), C(0x2D1B5A), C(0xE85DB8),
                HairStyle.TwinTails, OutfitStyle.Jacket, Accessory.StarClip, Motif.Nebula),
            new Palette(C(0x6C3FD1), C(0xE85DB8), C(0x62D2F9), C(0xEDE6FF))),
        new SpecialCard(2, "solstice", "Solstice",
            new Character("Sol", C(0xF08A24), C(0xFFE4CF), C(0xD9481C), C(0xFFC93C), C(0xD9481C),
                HairStyle.Ponytail, OutfitStyle.OffShoulder, Accessory.Circlet, Motif.Solstice),
            new Palette(C(0xF08A24), C(0xFFC93C), C(0xD9481C), C(0xFFF4DE))),
    });

    /// <summary>Every card character in card-index order: the stage characters, then the special cards.</summary>
    public static IReadOnlyList<(string Key, Character Character, Palette Palette)> CardCharacters { get; } =
        Array.AsReadOnly(Stages.Select(s => (s.Key, s.Character, s.Palette))
            .Concat(SpecialCards.Select(c => (c.Key, c.Character, c.Palette)))
            .ToArray());

    /// <summary>
    /// Matches the length of CardCharacters: 10 stages plus 3 special cards give 13, so valid card
    /// indices run from 0 to 12, with "aurora" at 10 + 0 = 10.
    /// </summary>
    public static int CardCount => Stages.Count + SpecialCards.Count;

    /// <summary>The stage of a key, or null.</summary>
    public static Stage? FindStage(string key) => Stages.FirstOrDefault(s => s.Key == key);
}
