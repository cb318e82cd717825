namespace Pemberloo.Game.Content.Art;

/// <summary>Border sizes in pixels for drawing a picture as a 9-slice (corners kept, edges and middle stretched).</summary>
public readonly record struct SliceBorders(int Left, int Top, int Right, int Bottom);
