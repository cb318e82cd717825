/*
 * Builds the icon from the back outwards: a soft shadow, the gradient ring, then a disc filled
 * with a background glow and the bust, and finally a gloss and a white rim. The clip to the disc
 * holds just for the glow and the bust, and ends at Restore. The bust comes from BustPainter,
 * which works in card coordinates.
 */
using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>A character's round profile icon (128 x 128): the head and shoulders of the level-1 bust in a ring.</summary>
public static class ProfilePainter
{
    public const int Size = 128;

    public static RgbaImage Paint(string name, Character character, Palette palette) =>
        ArtCanvas.Render(name, Size, Size, c =>
        {
            const float cx = Size / 2f, r = 56;
            using (var shadow = Sk.Circle(cx, cx + 3, r + 5)) Sk.SoftFill(c, shadow, Sk.Alpha(SKColors.Black, 0.35f), 3);
            using (var ring = Sk.Circle(cx, cx, r + 5))
                Sk.FillLinear(c, ring, new SKPoint(0, 0), new SKPoint(0, Size),
                    new[] { Sk.Lighten(palette.Primary.ToSk(), 0.35f), palette.Primary.ToSk(), Sk.Shade(palette.Primary.ToSk(), 0.3f) });
            using var disc = Sk.Circle(cx, cx, r);
            c.Save();
            c.ClipPath(disc, SKClipOperation.Intersect, true);
            var bg = palette.Background.ToSk();
            using (var back = Sk.Path(b => b.AddRect(new SKRect(0, 0, Size, Size), SKPathDirection.Clockwise)))
                Sk.FillRadial(c, back, new SKPoint(cx, cx * 0.8f), r * 1.3f,
                    new[] { Sk.Lighten(bg, 0.6f), Sk.Mix(bg, palette.Secondary.ToSk(), 0.35f) });
            // the bust is drawn on the card's coordinates: move its face into the disc
            const float scale = 0.45f;
            // Translate comes before Scale, so card point (192, 246) lands at (64, 70): 192 * 0.45
            // - 22.4 = 64. The offsets use scale too, so changing it keeps the face in place.
            c.Translate(cx - 192 * scale, cx + 6 - 246 * scale);
            c.Scale(scale);
            BustPainter.Draw(c, new BustLook(character, palette, 1));
            c.Restore();
            using (var gloss = Sk.Path(b => { b.AddArc(new SKRect(cx - r + 8, cx - r + 3, cx + r - 8, cx + 6), 180, 180); b.Close(); }))
                Sk.FillLinear(c, gloss, new SKPoint(0, cx - r), new SKPoint(0, cx), new[] { Sk.Alpha(SKColors.White, 0.35f), Sk.Alpha(SKColors.White, 0) });
            // Stroked after Restore, because the clip would cut off the outer half of the line.
            Sk.StrokePath(c, disc, Sk.Alpha(SKColors.White, 0.9f), 2.5f);
        });
}
