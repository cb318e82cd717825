namespace Pemberloo.Game.Content;

/// <summary>A card character: the look the illustrations are painted from.</summary>
public sealed record Character(
    string Name,
    ArtColor Hair,
    ArtColor Skin,
    ArtColor Eyes,
    ArtColor Outfit,
    ArtColor OutfitTrim,
    HairStyle HairStyle,
    OutfitStyle OutfitStyle,
    Accessory Accessory,
    Motif Motif);
