/*
 * Renders a character's card picture: Paint checks the level, then Draw layers backdrop, bust,
 * foreground and vignette inside a rounded clip.
 */
using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>The four card illustrations of a character (384 x 512, rounded corners), by illustration level 0..3.</summary>
public static class IllustrationPainter
{
    public const int Width = 384, Height = 512;
    public const float CornerRadius = 28;

    public static RgbaImage Paint(string name, Character character, Palette palette, int level, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, Catalogue.IllustrationLevels - 1);
        return ArtCanvas.Render(name, Width, Height, c => Draw(c, character, palette, level, ArtRandom.For(seed, name)));
    }

    /// <summary>
    /// Backdrop and foreground read the same random stream in turn, so swapping them changes both.
    /// </summary>
    internal static void Draw(SKCanvas c, Character character, Palette palette, int level, ArtRandom rng)
    {
        using var card = Sk.RoundRect(new SKRect(0, 0, Width, Height), CornerRadius);
        c.Save();
        c.ClipPath(card, SKClipOperation.Intersect, true);
        Backdrops.Draw(c, character.Motif, palette, level, rng);
        BustPainter.Draw(c, new BustLook(character, palette, level));
        Backdrops.Foreground(c, level, rng);
        // Levels 0 and 1 get no vignette; level 2 passes 0.35 and level 3 the lower 0.25.
        if (level >= 2) Backdrops.Vignette(c, level >= 3 ? 0.25f : 0.35f);
        c.Restore();
    }
}
