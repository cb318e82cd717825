namespace Pemberloo.Game.Content;

/// <summary>The four colours a stage's artwork is built from.</summary>
public sealed record Palette(ArtColor Primary, ArtColor Secondary, ArtColor Accent, ArtColor Background);
