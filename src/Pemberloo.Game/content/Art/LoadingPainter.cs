/*
 * Paints the loading screen from back to front: gradient, rays, soft glows, drifting cards,
 * clouds, title, tagline and sparkles. Paint makes one random stream from the seed and name and
 * passes it through the steps, so adding, removing or reordering a random draw changes the steps
 * after it. Rays and TitleText take no random values and look the same for every seed.
 */
using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>The loading-screen background (1080 x 1920) with the game's title in bouncy, many-coloured letters.</summary>
public static class LoadingPainter
{
    public const int Width = 1080, Height = 1920;
    public const string Title = "Pemberloo";

    /// <summary>
    /// One entry per letter of the nine-letter title; TitleText wraps round with a modulo, so a
    /// longer title reuses colours from the start.
    /// </summary>
    static readonly SKColor[] LetterColors =
    {
        Sk.Rgb(0xFF5C8A), Sk.Rgb(0xFF9A3C), Sk.Rgb(0xFFC928), Sk.Rgb(0x4CD964), Sk.Rgb(0x3FA9FF),
        Sk.Rgb(0x9B6BFF), Sk.Rgb(0xFF7AD9), Sk.Rgb(0x3FE0D0), Sk.Rgb(0xFF5C8A),
    };

    public static RgbaImage Paint(string name, int seed) => ArtCanvas.Render(name, Width, Height, c =>
    {
        var rng = ArtRandom.For(seed, name);
        Sk.FillRectLinear(c, new SKRect(0, 0, Width, Height), new SKPoint(0, 0), new SKPoint(0, Height),
            new[] { Sk.Rgb(0xFFA8CF), Sk.Rgb(0xC48BFF), Sk.Rgb(0x7A5CF0), Sk.Rgb(0x4A3AB8) }, new[] { 0f, 0.35f, 0.7f, 1f });
        Rays(c, new SKPoint(Width / 2f, 640));
        for (int i = 0; i < 24; i++)
            Sk.Glow(c, rng.Range(0, Width), rng.Range(0, Height), rng.Range(30, 110), Sk.Alpha(SKColors.White, rng.Range(0.12f, 0.3f)));
        // Each slot is shifted by up to 40 px both ways, which varies the layout while the cards
        // stay near their places.
        foreach (var (x, y) in CardSlots) FloatingCard(c, rng, x + rng.Range(-40, 40), y + rng.Range(-40, 40));
        Clouds(c, rng);
        TitleText(c, Width / 2f, 700, 168);
        Sk.OutlinedText(c, "Run  \u2022  Collect  \u2022  Trade", Width / 2f, 860, 54, SKColors.White, Sk.Rgb(0x5A2E9A), 12);
        for (int i = 0; i < 30; i++)
            Sk.Sparkle(c, rng.Range(0, Width), rng.Range(0, Height * 0.8f), rng.Range(8, 26), Sk.Alpha(SKColors.White, rng.Range(0.6f, 1f)));
    });

    static void Rays(SKCanvas c, SKPoint centre)
    {
        for (int i = 0; i < 20; i++)
        {
            // Rays start every 18 degrees and are 9 degrees wide, so light and gap alternate
            // evenly.
            float a0 = i * MathF.PI / 10, a1 = a0 + MathF.PI / 20;
            using var ray = Sk.Polygon(centre,
                new(centre.X + 2400 * MathF.Cos(a0), centre.Y + 2400 * MathF.Sin(a0)),
                new(centre.X + 2400 * MathF.Cos(a1), centre.Y + 2400 * MathF.Sin(a1)));
            // The fade ends 1400 px out. From (540, 640) the farthest canvas corners are about
            // 1389 px away, so the light reaches them just as it dies out, and the 2400 px wedges
            // end well off the canvas.
            using var shader = SKShader.CreateRadialGradient(centre, 1400,
                new[] { Sk.Alpha(SKColors.White, 0.3f), Sk.Alpha(SKColors.White, 0) }, null, SKShaderTileMode.Clamp);
            using var p = new SKPaint { IsAntialias = true, Shader = shader };
            c.DrawPath(ray, p);
        }
        Sk.Glow(c, centre.X, centre.Y, 520, Sk.Alpha(SKColors.White, 0.55f));
    }

    /// <summary>A card seen from the back, tilted, half transparent, drifting behind the title.</summary>
    /// <summary>Where the drifting cards sit: round the edges, leaving the middle for the title and the loading bar.</summary>
    static readonly (float X, float Y)[] CardSlots =
    {
        (140, 230), (950, 300), (110, 1080), (960, 1010), (250, 1420), (850, 1450), (540, 1600), (80, 1700), (1000, 1720),
    };

    static void FloatingCard(SKCanvas c, ArtRandom rng, float x, float y)
    {
        // Keeps the 3:4 shape of the real cards: a width of 150 gives a height of 200. Radius,
        // border and star all scale with the width.
        float w = rng.Range(130, 200), h = w * 4 / 3;
        c.Save();
        c.RotateDegrees(rng.Range(-25, 25), x, y);
        var rect = new SKRect(x - w / 2, y - h / 2, x + w / 2, y + h / 2);
        using var card = Sk.RoundRect(rect, w * 0.1f);
        Sk.SoftFill(c, card, Sk.Alpha(Sk.Rgb(0x2A1C6A), 0.3f), 10);
        Sk.FillLinear(c, card, new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Right, rect.Bottom),
            new[] { Sk.Alpha(Sk.Rgb(0xFFD1EC), 0.9f), Sk.Alpha(Sk.Rgb(0xB59AFF), 0.9f) });
        Sk.StrokePath(c, card, Sk.Alpha(SKColors.White, 0.95f), w * 0.05f);
        using var star = Sk.Star(x, y, w * 0.28f, w * 0.12f);
        Sk.FillPath(c, star, Sk.Alpha(Sk.Rgb(0xFFE27A), 0.95f));
        c.Restore();
    }

    static void Clouds(SKCanvas c, ArtRandom rng)
    {
        for (int layer = 0; layer < 2; layer++)
        {
            float baseY = Height - 260 + layer * 130;
            using var cloud = Sk.Path(b =>
            {
                // Neighbouring puffs are at most 190 px apart across and 60 px in height, about
                // 199 px in all, while two radii add up to at least 220, so the cloud bank has no
                // gaps.
                for (float x = -80; x < Width + 120; x += 150)
                    b.AddCircle(x + rng.Range(-20, 20), baseY + rng.Range(-30, 30), rng.Range(110, 150), SKPathDirection.Clockwise);
                b.AddRect(new SKRect(-100, baseY, Width + 100, Height + 10), SKPathDirection.Clockwise);
            });
            // Merges circles and rectangle into one outline; a failed merge gives an empty path,
            // so that layer isn't drawn.
            using var simple = cloud.Simplify() ?? new SKPath();
            Sk.FillLinear(c, simple, new SKPoint(0, baseY - 150), new SKPoint(0, Height),
                new[] { Sk.Alpha(SKColors.White, layer == 0 ? 0.7f : 0.95f), Sk.Alpha(Sk.Rgb(0xE8DDFF), 0.95f) });
        }
    }

    /// <summary>The title: each letter its own colour, tilted and bouncing, with dark and white outlines and a gloss.</summary>
    static void TitleText(SKCanvas c, float cx, float baseline, float size)
    {
        using var font = Sk.Font(size);
        float[] widths = Title.Select(ch => font.MeasureText(ch.ToString())).ToArray();
        // Letters are pulled together by 2% of the size, and nine letters have eight gaps. The sum
        // gives the start x that centres the word on cx.
        float spacing = -size * 0.02f, total = widths.Sum() + spacing * (Title.Length - 1);
        float x = cx - total / 2;
        for (int i = 0; i < Title.Length; i++)
        {
            string letter = Title[i].ToString();
            // Sine steps stand in for randomness: the baseline moves by up to 8% of the size,
            // about 13 px at 168, and the tilt stays within 7 degrees.
            float lx = x + widths[i] / 2, ly = baseline + MathF.Sin(i * 1.3f) * size * 0.08f;
            float tilt = MathF.Sin(i * 2.1f + 0.5f) * 7;
            using var glyph = font.GetTextPath(letter, new SKPoint(lx - widths[i] / 2, ly));
            c.Save();
            c.RotateDegrees(tilt, lx, ly - size * 0.35f);
            var color = LetterColors[i % LetterColors.Length];
            using (var shadow = new SKPath(glyph)) { c.Save(); c.Translate(0, size * 0.07f); Sk.StrokePath(c, shadow, Sk.Alpha(Sk.Rgb(0x2A1060), 0.6f), size * 0.2f); c.Restore(); }
            // Wide strokes go before narrow ones and the fill comes last. At size 168 the dark
            // stroke is about 28.6 px and the white 15.1 px, which leaves a dark ring of some 6.7
            // px outside the white.
            Sk.StrokePath(c, glyph, Sk.Rgb(0x3A1A6A), size * 0.17f);
            Sk.StrokePath(c, glyph, SKColors.White, size * 0.09f);
            var bounds = glyph.Bounds;
            Sk.FillLinear(c, glyph, new SKPoint(0, bounds.Top), new SKPoint(0, bounds.Bottom), new[] { Sk.Lighten(color, 0.45f), color, Sk.Shade(color, 0.2f) });
            // Holds the gloss inside the letter. It has to follow the outlines, which lie partly
            // outside the glyph, and the Restore below lifts it together with the tilt.
            c.ClipPath(glyph, SKClipOperation.Intersect, true);
            using (var gloss = Sk.Oval(new SKRect(bounds.Left - 10, bounds.Top - bounds.Height * 0.3f, bounds.Right + 10, bounds.MidY - bounds.Height * 0.05f)))
                Sk.FillPath(c, gloss, Sk.Alpha(SKColors.White, 0.4f));
            c.Restore();
            x += widths[i] + spacing;
        }
    }
}
