namespace Pemberloo.Game.Content;

/// <summary>A special card: a character of its own, outside the stages.</summary>
public sealed record SpecialCard(int Index, string Key, string Name, Character Character, Palette Palette);
