/*
 * Paints the layers around a card's character on a 384 x 512 canvas: Draw picks a background by
 * level, Foreground adds sparkles and stars, and Vignette darkens the edges. The methods draw
 * straight onto the canvas they are given, so the order of calls decides what covers what. Draw
 * and Foreground take their random numbers from the caller's generator, which means that adding,
 * removing or reordering a draw changes whatever is drawn from it afterwards.
 */
using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>
/// Card backgrounds by illustration level: 0 a soft gradient, 1 a motif pattern, 2 the country's
/// scene with a glow, 3 a golden sunburst.
/// </summary>
internal static class Backdrops
{
    /// <summary>
    /// The coordinates below are written for this size, with 192 as the horizontal middle, so
    /// changing W or H alone would push the layers off centre.
    /// </summary>
    public const int W = 384, H = 512;

    public static void Draw(SKCanvas c, Motif motif, Palette pal, int level, ArtRandom rng)
    {
        // Level 0 takes no random numbers. The default arm serves level 3 and any other value
        // outside 0 to 2.
        switch (level)
        {
            case 0: Soft(c, pal); break;
            case 1: Patterned(c, motif, pal, rng); break;
            case 2: ScenePainter.Draw(c, motif, rng); CharacterGlow(c, SKColors.White, 0.55f); break;
            default: Golden(c, pal, rng); break;
        }
    }

    static void Soft(SKCanvas c, Palette pal)
    {
        // The gradient runs straight down, from a lightened background through the plain colour at
        // half height to one tinted 22% with the primary colour.
        var bg = pal.Background.ToSk();
        Sk.FillRectLinear(c, new SKRect(0, 0, W, H), new SKPoint(0, 0), new SKPoint(0, H),
            new[] { Sk.Lighten(bg, 0.5f), bg, Sk.Mix(bg, pal.Primary.ToSk(), 0.22f) }, new[] { 0f, 0.5f, 1f });
        Sk.Glow(c, 192, 220, 230, Sk.Alpha(SKColors.White, 0.6f));
    }

    static void Patterned(SKCanvas c, Motif motif, Palette pal, ArtRandom rng)
    {
        var bg = pal.Background.ToSk();
        var primary = pal.Primary.ToSk();
        Sk.FillRectLinear(c, new SKRect(0, 0, W, H), new SKPoint(0, 0), new SKPoint(W, H),
            new[] { Sk.Mix(bg, primary, 0.18f), Sk.Mix(bg, pal.Secondary.ToSk(), 0.3f), Sk.Mix(bg, primary, 0.42f) });
        // diagonal light stripes
        using (var stripe = Sk.Fill(Sk.Alpha(SKColors.White, 0.16f)))
            for (float x = -H; x < W; x += 56)
            {
                // The top edge is shifted right by H, which makes a 45 degree band. Starting at x
                // = -512 puts the first band's top at 0 to 24, so the upper left is striped too.
                // Bands are 24 wide at a pitch of 56, leaving gaps of 32.
                using var band = Sk.Polygon(new(x, H), new(x + 24, H), new(x + 24 + H, 0), new(x + H, 0));
                c.DrawPath(band, stripe);
            }
        // the motif repeated in offset rows, with a little jitter
        float step = 56, jitterX = rng.Range(0, step);
        var glyph = Sk.Alpha(SKColors.White, 0.7f);
        var glyph2 = Sk.Alpha(Sk.Mix(primary, SKColors.White, 0.1f), 0.4f);
        int row = 0;
        // Rows are 44.8 apart (56 x 0.8) and odd rows move right by 28, half a step. Subtracting
        // the jitter shifts the whole pattern left by less than one step. Running one step past
        // the right and bottom edges lets cut-off glyphs fill the borders, and each glyph takes
        // one random number for its size.
        for (float y = 24; y < H + step; y += step * 0.8f, row++)
            for (float x = (row % 2) * step / 2 - jitterX; x < W + step; x += step)
                MotifGlyphs.Draw(c, motif, x, y, 13 + rng.Range(-2, 2), row % 2 == 0 ? glyph : glyph2);
        CharacterGlow(c, SKColors.White, 0.45f);
    }

    /// <summary>A soft light behind the character's head and shoulders.</summary>
    public static void CharacterGlow(SKCanvas c, SKColor color, float strength)
    {
        Sk.Glow(c, 192, 250, 250, Sk.Alpha(color, strength));
    }

    static void Golden(SKCanvas c, Palette pal, ArtRandom rng)
    {
        var centre = new SKPoint(192, 220);
        using (var bg = Sk.Path(b => b.AddRect(new SKRect(0, 0, W, H), SKPathDirection.Clockwise)))
            Sk.FillRadial(c, bg, centre, 420,
                new[] { Sk.Rgb(0xFFFBE0), Sk.Rgb(0xFFE27A), Sk.Rgb(0xF6B73C), Sk.Mix(Sk.Rgb(0xD9822B), pal.Primary.ToSk(), 0.25f) },
                new[] { 0f, 0.25f, 0.6f, 1f });
        // sunburst rays
        int rays = 24;
        // The burst repeats every 360 / 24 = 15 degrees, so a turn within that range covers all
        // distinct positions.
        float turn = rng.Range(0, 360f / rays);
        for (int i = 0; i < rays; i++)
        {
            // A ray spans 180 / 24 x 0.9 = 6.75 degrees of its 15, leaving a gap of 8.25 to the
            // next.
            float a0 = (turn + i * 360f / rays) * MathF.PI / 180, a1 = a0 + MathF.PI / rays * 0.9f;
            // The farthest card corner is about 350 from the centre, so a length of 700 keeps the
            // outer ends of the rays off the card.
            using var ray = Sk.Polygon(centre,
                new(centre.X + 700 * MathF.Cos(a0), centre.Y + 700 * MathF.Sin(a0)),
                new(centre.X + 700 * MathF.Cos(a1), centre.Y + 700 * MathF.Sin(a1)));
            // The fade is 520 long but the corners lie at about 350, so the rays still have an
            // alpha near 0.2 there and do not vanish inside the card.
            using var shader = SKShader.CreateRadialGradient(centre, 520,
                new[] { Sk.Alpha(SKColors.White, 0.55f), Sk.Alpha(Sk.Rgb(0xFFF3B0), 0.3f), Sk.Alpha(SKColors.White, 0.05f) },
                new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            using var p = new SKPaint { IsAntialias = true, Shader = shader };
            c.DrawPath(ray, p);
        }
        // rings of light and floating bokeh
        using (var ring = Sk.Stroke(Sk.Alpha(SKColors.White, 0.35f), 3))
        {
            c.DrawCircle(centre, 150, ring);
            ring.StrokeWidth = 1.5f;
            c.DrawCircle(centre, 190, ring);
        }
        // Arguments are evaluated left to right, so each light draws x, y, radius and alpha in
        // that order. Swapping them would change the picture for a given seed.
        for (int i = 0; i < 14; i++)
            Sk.Glow(c, rng.Range(0, W), rng.Range(0, H), rng.Range(14, 40), Sk.Alpha(SKColors.White, rng.Range(0.2f, 0.45f)));
        CharacterGlow(c, Sk.Rgb(0xFFFDF0), 0.8f);
    }

    /// <summary>Effects in front of the character: sparkles from level 2, golden particles and stars at level 3.</summary>
    public static void Foreground(SKCanvas c, int level, ArtRandom rng)
    {
        // Levels 0 and 1 draw nothing and use no random numbers. Level 3 passes both tests and
        // gets the sparkles as well as the gold.
        if (level >= 2)
        {
            int count = level >= 3 ? 14 : 8;
            for (int i = 0; i < count; i++)
            {
                var (x, y) = AroundCharacter(rng);
                Sk.Sparkle(c, x, y, rng.Range(6, level >= 3 ? 18 : 13), Sk.Alpha(SKColors.White, rng.Range(0.75f, 1f)));
            }
        }
        if (level >= 3)
        {
            var gold = Sk.Rgb(0xFFD54A);
            for (int i = 0; i < 46; i++)
            {
                // With face set, points may fall anywhere on the card outside a smaller ellipse,
                // so these small particles come closer to the character than the sparkles do.
                var (x, y) = AroundCharacter(rng, face: true);
                float r = rng.Range(1.2f, 3.6f);
                Sk.Glow(c, x, y, r * 3, Sk.Alpha(SKColors.White, 0.6f));
                Sk.FillCircle(c, x, y, r, rng.Next() < 0.5f ? SKColors.White : Sk.Rgb(0xFFF3B0));
            }
            for (int i = 0; i < 7; i++)
            {
                var (x, y) = AroundCharacter(rng);
                using var star = Sk.Star(x, y, rng.Range(8, 15), rng.Range(3.5f, 6), 5, rng.Range(-20, 20));
                // The blurred white halo goes down first, so that the gold fill and the thin
                // outline stay crisp on top of it.
                Sk.SoftFill(c, star, Sk.Alpha(SKColors.White, 0.8f), 3);
                Sk.FillPath(c, star, gold);
                Sk.StrokePath(c, star, Sk.Alpha(SKColors.White, 0.9f), 1.2f);
            }
            // a soft golden sheen over the top of the picture
            Sk.FillRectLinear(c, new SKRect(0, 0, W, H), new SKPoint(0, 0), new SKPoint(0, 160),
                new[] { Sk.Alpha(Sk.Rgb(0xFFF6C8), 0.4f), Sk.Alpha(Sk.Rgb(0xFFF6C8), 0) });
        }
    }

    /// <summary>A point in the margins around the bust, where effects do not cover the face.</summary>
    static (float X, float Y) AroundCharacter(ArtRandom rng, bool face = false)
    {
        // Draws points until one falls outside the ellipse, which must stay smaller than the
        // sampled area for the loop to end. The number of random values used varies, since a
        // rejected point costs two.
        for (;;)
        {
            float x = face ? rng.Range(0, W) : rng.Range(16, W - 16), y = face ? rng.Range(0, H) : rng.Range(20, 420);
            // Measures the offset in ellipse radii, so a sum above 1 is outside. By default the
            // centre is (192, 230) with radii 120 and 140: (192, 300) gives 0.25 and is rejected,
            // (192, 400) gives about 1.47 and is accepted.
            float dx = (x - 192) / (face ? 100 : 120), dy = (y - (face ? 250 : 230)) / (face ? 95 : 140);
            if (dx * dx + dy * dy > 1) return (x, y);
        }
    }

    /// <summary>A gentle darkening towards the corners, so that the eye goes to the character.</summary>
    public static void Vignette(SKCanvas c, float strength)
    {
        // Clear up to 0.6 x 380 = 228 from the centre, then darkening. The bottom corners are
        // about 333 away and so reach roughly 69% of the given strength, and the top corners about
        // 52%.
        using var rect = Sk.Path(b => b.AddRect(new SKRect(0, 0, W, H), SKPathDirection.Clockwise));
        Sk.FillRadial(c, rect, new SKPoint(192, 240), 380,
            new[] { SKColors.Transparent, SKColors.Transparent, Sk.Alpha(Sk.Rgb(0x2A1C4A), strength) }, new[] { 0f, 0.6f, 1f });
    }
}
