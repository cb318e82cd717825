namespace Pemberloo.Game.Content;

/// <summary>A position in the world-map picture, each coordinate normalised to 0..1 (y = 0 at the top).</summary>
public readonly record struct MapPoint(float X, float Y);
