/*
 * Paints the favorability screen's pictures with Skia and keeps them as textures for the life of
 * the process. Ensure has to run first: it lists one drawing job per picture, runs the jobs in
 * parallel, then turns the pixel buffers into textures under one lock. Tex and Sprite only look up
 * what Ensure stored, and Sprite also caches the sprites it makes. The private painters draw in
 * fixed pixel coordinates that match the size given in their job, so a size and its painter must
 * change together.
 */
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Content;
using Pemberloo.Game.Favorability;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Ui;
using SkiaSharp;

namespace Pemberloo.Game.Scenes;

/// <summary>
/// The favorability screen's own pictures, painted once per process: the gift of each chain level, the
/// board cells, a heart, a lock and one soft backdrop per favorability character. A backdrop fills the
/// screen under everything and takes the screen's vignette (the UI glow stretched over it, tinted) into its
/// own pixels: one full-screen layer less to blend every frame.
/// </summary>
internal static class FavorArt
{
    /// <summary>
    /// Ensure paints levels 1 up to this number, and the scene reads GiftValues[level - 1] for each
    /// of them, so a count above that array's six entries makes building the token data fail.
    /// </summary>
    public const int GiftLevels = FavorBoard.GiftLevels;
    /// <summary>
    /// These names are the keys of the texture dictionary. Two jobs with the same name would make
    /// ToDictionary throw in Ensure.
    /// </summary>
    public const string Slot = "favor.slot", SlotLocked = "favor.slot.locked", Heart = "favor.heart", Lock = "favor.lock", Board = "favor.board", Fill = "favor.fill";

    /// <summary>
    /// Levels count from 1. Gift(0) is a valid string but no texture has that name, so looking it
    /// up throws.
    /// </summary>
    public static string Gift(int level) => $"favor.gift.{level}";
    public static string Backdrop(string characterKey) => $"favor.backdrop.{characterKey}";

    /// <summary>
    /// Guards both the texture dictionary and the sprite cache. Ensure holds it for the whole
    /// painting run, so a second caller waits and then finds the work done.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Stays null until all the painting has succeeded. If a job throws, it is still null and the
    /// next Ensure starts again from the beginning.
    /// </summary>
    private static Dictionary<string, Texture2D>? _textures;
    /// <summary>
    /// Keyed by name and border together, because the same texture cut with another border is a
    /// different sprite.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);

    /// <summary>The vignette painted into each backdrop: the UI glow over the whole picture in this colour.</summary>
    public static readonly Color VignetteTint = new(1f, 0.95f, 0.97f, 0.35f);

    /// <summary>
    /// The list counts only on the call that paints. Later calls return at once, so a character
    /// missing from the first list never gets a backdrop.
    /// </summary>
    public static void Ensure(IReadOnlyList<Stage> characters)
    {
        lock (Gate)
        {
            if (_textures is not null) return;
            // The glow belongs to the UI art group, so that group must be loaded before the next
            // line asks for its texture.
            SceneArt.Ensure(ArtGroup.Ui);
            // Fetched once on the calling thread. The backdrop jobs share it and only read its
            // pixels.
            var glow = SceneArt.Tex(ArtNames.Glow);
            var jobs = new List<(string Name, int W, int H, Action<SKCanvas> Draw)>
            {
                (Slot, 192, 192, c => PaintSlot(c, locked: false)),
                (SlotLocked, 192, 192, c => PaintSlot(c, locked: true)),
                (Heart, 128, 128, c => PaintHeart(c, 64, 68, 50, Sk.Rgb(0xFF5C8A))),
                (Lock, 96, 96, PaintLock),
                (Board, 256, 256, PaintBoard),
                (Fill, 96, 48, PaintFill),
            };
            for (var level = 1; level <= GiftLevels; level++)
            {
                // The drawing lambda runs after the loop has ended, and a for variable is shared
                // by all its lambdas. Without this copy each gift would be drawn with level
                // GiftLevels + 1 and come out as a crown.
                var l = level;
                jobs.Add((Gift(l), 192, 192, c => PaintGift(c, l)));
            }
            foreach (var stage in characters)
            {
                var s = stage;
                // The size repeats the 540 and 960 written into PaintBackdrop. The vignette goes
                // on last so that it also tints the hearts and sparkles.
                jobs.Add((Backdrop(s.Key), 540, 960, c =>
                {
                    PaintBackdrop(c, s.Palette);
                    PaintVignette(c, glow, 540, 960);
                }));
            }
            // Each job writes only the slot of its own index, so the workers need no lock and the
            // order of the list is kept.
            var images = new RgbaImage[jobs.Count];
            // Ensure still holds Gate here and waits for the workers. A painter must not call Tex
            // or Sprite: on a worker thread it would wait for Gate while this call waits for it,
            // and neither would end.
            Parallel.For(0, jobs.Count, i => images[i] = ArtCanvas.Render(jobs[i].Name, jobs[i].W, jobs[i].H, jobs[i].Draw));
            // Textures are created on the calling thread once all pixels are ready. They are
            // flagged to be kept between scenes because Ensure never paints them a second time.
            _textures = images.ToDictionary(i => i.Name, i => new Texture2D(i.Name, i.Width, i.Height, i.Pixels) { keepBetweenScenes = true }, StringComparer.Ordinal);
        }
    }

    public static Texture2D Tex(string name)
    {
        // Throws if Ensure has not finished yet, and also for a name that was not painted.
        lock (Gate) return _textures![name];
    }

    /// <summary>
    /// The border is the same on all four sides, in texture pixels. For example, the gauge fill
    /// with border 22 is cached under "favor.fill|22", and later callers get the same sprite object
    /// back.
    /// </summary>
    public static Sprite Sprite(string name, float border = 0f)
    {
        lock (Gate)
        {
            var key = name + "|" + border;
            if (!Sprites.TryGetValue(key, out var sprite))
                Sprites[key] = sprite = Engine.Sprite.Create(_textures![name], new Vector4(border));
            return sprite;
        }
    }

    // ---- board ----

    private static void PaintBoard(SKCanvas c)
    {
        // The corners end 50 pixels in (6 + 44) and the inner line's end at 52 (18 + 34). Both
        // stay inside the border of 60 with which the scene slices this picture, so stretching the
        // board leaves them round.
        using var body = Sk.RoundRect(new SKRect(6, 6, 250, 250), 44);
        Sk.SoftFill(c, body, new SKColor(90, 40, 70, 90), 5);
        Sk.FillLinear(c, body, new SKPoint(0, 0), new SKPoint(0, 256), [Sk.Rgb(0xFFF6EC), Sk.Rgb(0xFBE2E6)]);
        Sk.StrokePath(c, body, Sk.Rgb(0xF2A7BC), 6);
        using var inner = Sk.RoundRect(new SKRect(18, 18, 238, 238), 34);
        Sk.StrokePath(c, inner, new SKColor(255, 255, 255, 200), 3);
    }

    private static void PaintFill(SKCanvas c)
    {
        // Drawn to be sliced with a border of 22, which takes in nearly all of each rounded end (2
        // + 21 = 23). The shine lies at y 8 to 18, inside the top border, so it keeps its height
        // when the bar is stretched.
        using var bar = Sk.RoundRect(new SKRect(2, 2, 94, 46), 21);
        Sk.FillLinear(c, bar, new SKPoint(0, 2), new SKPoint(0, 46), [Sk.Rgb(0xFFB3CF), Sk.Rgb(0xFF5C8A), Sk.Rgb(0xE23B70)], [0f, 0.55f, 1f]);
        using var shine = Sk.RoundRect(new SKRect(12, 8, 84, 18), 5);
        Sk.FillPath(c, shine, new SKColor(255, 255, 255, 110));
    }

    private static void PaintSlot(SKCanvas c, bool locked)
    {
        // Locked and open cells share this geometry and differ only in colours and emblem, so they
        // line up when placed side by side on the board.
        using var cell = Sk.RoundRect(new SKRect(8, 8, 184, 184), 30);
        var top = locked ? Sk.Rgb(0xD9CCD6) : Sk.Rgb(0xFFE9EF);
        var bottom = locked ? Sk.Rgb(0xB9A9B8) : Sk.Rgb(0xF7CBD8);
        Sk.FillLinear(c, cell, new SKPoint(0, 8), new SKPoint(0, 184), [top, bottom]);
        using var shade = Sk.RoundRect(new SKRect(14, 14, 178, 178), 26);
        Sk.StrokePath(c, shade, new SKColor(160, 80, 110, 60), 5);
        // Stroked after the shade so that the white edge stays on top of it where the two lines
        // come close.
        using var rim = Sk.RoundRect(new SKRect(8, 8, 184, 184), 30);
        Sk.StrokePath(c, rim, new SKColor(255, 255, 255, 220), 4);
        if (locked) PaintLockAt(c, 96, 100, 1.2f);
        else
        {
            using var heart = HeartPath(96, 100, 34);
            Sk.FillPath(c, heart, new SKColor(255, 255, 255, 70));
        }
    }

    private static void PaintLock(SKCanvas c) => PaintLockAt(c, 48, 52, 0.9f);

    /// <summary>
    /// The scale s multiplies offsets and line widths, while x and y fix the anchor just below the
    /// top of the body. At (48, 52) with 0.9 the body covers x 21 to 75 and y 43 to 82.6, and the
    /// shackle's line peaks at y 16, all within the 96-pixel picture.
    /// </summary>
    private static void PaintLockAt(SKCanvas c, float x, float y, float s)
    {
        using var shackle = Sk.Stroke(Sk.Rgb(0x7A6478), 9 * s);
        // Skia measures angles clockwise from the right, so 180 degrees starting at 180 is the
        // upper half. The arc ends at y - 20s, where the two straight legs take over.
        c.DrawArc(new SKRect(x - 20 * s, y - 40 * s, x + 20 * s, y), 180, 180, false, shackle);
        c.DrawLine(x - 20 * s, y - 20 * s, x - 20 * s, y - 6 * s, shackle);
        c.DrawLine(x + 20 * s, y - 20 * s, x + 20 * s, y - 6 * s, shackle);
        // Starts at y - 10s while the legs reach y - 6s, so the body has to be drawn after the
        // shackle to cover its ends.
        using var body = Sk.RoundRect(new SKRect(x - 30 * s, y - 10 * s, x + 30 * s, y + 34 * s), 9 * s);
        Sk.FillLinear(c, body, new SKPoint(0, y - 10 * s), new SKPoint(0, y + 34 * s), [Sk.Rgb(0xFFD66B), Sk.Rgb(0xE09A2B)]);
        Sk.FillCircle(c, x, y + 10 * s, 6 * s, Sk.Rgb(0x7A4A1A));
    }

    // ---- gifts ----

    private static SKPath HeartPath(float x, float y, float r) => Sk.Path(b =>
    {
        // Begins at the bottom tip, climbs the left lobe to the notch at y - 0.45r and comes down
        // the mirrored right lobe. With y = 68 and r = 50 the tip is at 115.5 and the notch at
        // 45.5. The caller disposes the path.
        b.MoveTo(x, y + r * 0.95f);
        b.CubicTo(x - r * 1.5f, y - r * 0.05f, x - r * 0.85f, y - r * 1.25f, x, y - r * 0.45f);
        b.CubicTo(x + r * 0.85f, y - r * 1.25f, x + r * 1.5f, y - r * 0.05f, x, y + r * 0.95f);
        b.Close();
    });

    private static void PaintHeart(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var heart = HeartPath(x, y, r);
        Sk.SoftFill(c, heart, new SKColor(120, 20, 60, 90), 4);
        // The gradient's centre sits up and to the left of the heart's, on the same side as the
        // small white highlight, so both suggest one light source.
        Sk.FillRadial(c, heart, new SKPoint(x - r * 0.35f, y - r * 0.4f), r * 1.6f, [Sk.Lighten(color, 0.45f), color, Sk.Darken(color, 0.25f)], [0f, 0.45f, 1f]);
        Sk.FillCircle(c, x - r * 0.42f, y - r * 0.35f, r * 0.16f, new SKColor(255, 255, 255, 170));
    }

    private static void PaintGift(SKCanvas c, int level)
    {
        // Turns the glow 40 degrees further per level and wraps at 360: level 1 gives 370 % 360 =
        // 10, level 2 gives 50 and level 6 gives 210.
        var hue = (330f + level * 40f) % 360f;
        Sk.Glow(c, 96, 100, 92, Sk.Hsv(hue, 0.35f, 1f, 0.55f), 0.1f);
        switch (level)
        {
            case 1: PaintCandy(c); break;
            case 2: PaintFlower(c); break;
            case 3: PaintHeart(c, 96, 100, 58, Sk.Rgb(0xF0457A)); break;
            case 4: PaintGiftBox(c); break;
            case 5: PaintRing(c); break;
            // Takes level 6 and anything above it, so an added level shows a crown until it gets a
            // case of its own.
            default: PaintCrown(c); break;
        }
        // Level 1 gets no sparkle and level 6 gets five, at -60, 12, 84, 156 and 228 degrees. A
        // sixth would land on the first again, since five steps of 72 make a full turn.
        for (var i = 0; i < level - 1; i++)
        {
            var a = (i * 72 - 60) * MathF.PI / 180f;
            Sk.Sparkle(c, 96 + 78 * MathF.Cos(a), 96 + 74 * MathF.Sin(a), 10 + level, new SKColor(255, 250, 220));
        }
    }

    private static void PaintCandy(SKCanvas c)
    {
        // The wrapper ends reach in to x 64 and 128, under the ball that spans 56 to 136. They are
        // drawn first so that the ball hides their points.
        using var left = Sk.Polygon(new SKPoint(64, 96), new SKPoint(22, 66), new SKPoint(26, 126));
        using var right = Sk.Polygon(new SKPoint(128, 96), new SKPoint(170, 66), new SKPoint(166, 126));
        Sk.FillPath(c, left, Sk.Rgb(0xFF9EC4));
        Sk.FillPath(c, right, Sk.Rgb(0xFF9EC4));
        using var ball = Sk.Circle(96, 96, 40);
        Sk.SoftFill(c, ball, new SKColor(120, 20, 60, 80), 4);
        Sk.FillRadial(c, ball, new SKPoint(84, 82), 56, [Sk.Rgb(0xFFF3F8), Sk.Rgb(0xFF6FA5), Sk.Rgb(0xD93A75)], [0f, 0.5f, 1f]);
        using var stripe = Sk.Stroke(new SKColor(255, 255, 255, 200), 7);
        c.DrawArc(new SKRect(66, 66, 126, 126), 200, 100, false, stripe);
        c.DrawArc(new SKRect(76, 76, 116, 116), 20, 100, false, stripe);
    }

    private static void PaintFlower(SKCanvas c)
    {
        // The stem starts at y 110, beneath the lower petals, so it must be painted before them.
        using var stem = Sk.Stroke(Sk.Rgb(0x3FA55B), 8);
        c.DrawLine(96, 110, 96, 170, stem);
        using var leaf = Sk.Oval(new SKRect(98, 138, 140, 158));
        Sk.FillPath(c, leaf, Sk.Rgb(0x58C173));
        for (var i = 0; i < 5; i++)
        {
            // Starts at -90 degrees, straight up, and steps by 72, which puts the first petal's
            // centre at (96, 54).
            var a = (i * 72 - 90) * MathF.PI / 180f;
            var px = 96 + 30 * MathF.Cos(a);
            var py = 84 + 30 * MathF.Sin(a);
            using var petal = Sk.Circle(px, py, 26);
            // The gradient is centred on the flower and not on the petal, so all five petals are
            // pale inside and darken outwards.
            Sk.FillRadial(c, petal, new SKPoint(96, 84), 62, [Sk.Rgb(0xFFE0EC), Sk.Rgb(0xFF7FAE)]);
        }
        // Covers the small gap in the middle: a petal's edge comes no nearer than 30 - 26 = 4
        // pixels to the centre.
        Sk.FillCircle(c, 96, 84, 17, Sk.Rgb(0xFFCF4D));
        Sk.FillCircle(c, 91, 79, 5, new SKColor(255, 255, 255, 180));
    }

    private static void PaintGiftBox(SKCanvas c)
    {
        using var box = Sk.RoundRect(new SKRect(44, 84, 148, 166), 10);
        Sk.SoftFill(c, box, new SKColor(60, 20, 80, 90), 5);
        Sk.FillLinear(c, box, new SKPoint(0, 84), new SKPoint(0, 166), [Sk.Rgb(0x9B7BFF), Sk.Rgb(0x6A4BD6)]);
        // Overlaps the box between y 84 and 96 and is wider by 8 pixels on both sides, so it has
        // to follow the box.
        using var lid = Sk.RoundRect(new SKRect(36, 68, 156, 96), 8);
        Sk.FillLinear(c, lid, new SKPoint(0, 68), new SKPoint(0, 96), [Sk.Rgb(0xB9A2FF), Sk.Rgb(0x8567F0)]);
        using var ribbon = Sk.Fill(Sk.Rgb(0xFFD24D));
        // Runs from y 68 to 166, the top of the lid to the bottom of the box, and therefore comes
        // after both.
        c.DrawRect(86, 68, 20, 98, ribbon);
        using var loopL = Sk.Oval(new SKRect(50, 36, 96, 72));
        using var loopR = Sk.Oval(new SKRect(96, 36, 142, 72));
        Sk.StrokePath(c, loopL, Sk.Rgb(0xFFC21F), 10);
        Sk.StrokePath(c, loopR, Sk.Rgb(0xFFC21F), 10);
        Sk.FillCircle(c, 96, 66, 10, Sk.Rgb(0xFFE07A));
    }

    private static void PaintRing(SKCanvas c)
    {
        using var band = Sk.Stroke(Sk.Rgb(0xF2B93B), 14);
        c.DrawOval(new SKRect(54, 84, 138, 166), band);
        using var shine = Sk.Stroke(new SKColor(255, 245, 200, 200), 4);
        c.DrawArc(new SKRect(58, 88, 134, 162), 200, 70, false, shine);
        // The lowest point, at y 96, reaches past the top of the band at y 84, so the gem is drawn
        // over the band and looks set into it.
        using var gem = Sk.Polygon(new SKPoint(96, 96), new SKPoint(66, 66), new SKPoint(78, 46), new SKPoint(114, 46), new SKPoint(126, 66));
        Sk.SoftFill(c, gem, new SKColor(40, 60, 140, 100), 4);
        Sk.FillLinear(c, gem, new SKPoint(70, 46), new SKPoint(122, 96), [Sk.Rgb(0xD6F4FF), Sk.Rgb(0x5EC8FF), Sk.Rgb(0x2A7FE0)]);
        using var facet = Sk.Stroke(new SKColor(255, 255, 255, 160), 2.5f);
        c.DrawLine(66, 66, 126, 66, facet);
        c.DrawLine(96, 96, 88, 66, facet);
        c.DrawLine(96, 96, 104, 66, facet);
    }

    private static void PaintCrown(SKCanvas c)
    {
        using var crown = Sk.Polygon(new SKPoint(40, 140), new SKPoint(32, 64), new SKPoint(66, 100), new SKPoint(96, 46),
            new SKPoint(126, 100), new SKPoint(160, 64), new SKPoint(152, 140));
        Sk.SoftFill(c, crown, new SKColor(110, 60, 0, 110), 5);
        Sk.FillLinear(c, crown, new SKPoint(0, 46), new SKPoint(0, 140), [Sk.Rgb(0xFFF1A8), Sk.Rgb(0xFFC933), Sk.Rgb(0xE08A12)]);
        // Begins at y 132, above the crown's lower edge at 140, and hides that edge.
        using var baseBand = Sk.RoundRect(new SKRect(36, 132, 156, 156), 8);
        Sk.FillLinear(c, baseBand, new SKPoint(0, 132), new SKPoint(0, 156), [Sk.Rgb(0xFFD24D), Sk.Rgb(0xC9790E)]);
        Sk.FillCircle(c, 96, 112, 11, Sk.Rgb(0xF0457A));
        Sk.FillCircle(c, 62, 120, 7, Sk.Rgb(0x5EC8FF));
        Sk.FillCircle(c, 130, 120, 7, Sk.Rgb(0x58C173));
        // These points repeat the three upper tips of the polygon above. Move them together.
        foreach (var (x, y) in new[] { (32f, 64f), (96f, 46f), (160f, 64f) }) Sk.FillCircle(c, x, y, 8, Sk.Rgb(0xFFF6D0));
    }

    // ---- backdrop ----

    /// <summary>
    /// The glow's picture stretched over <paramref name="w"/> × <paramref name="h"/> and sampled bilinearly, as
    /// the screen drew it over the backdrop: the tint's colour at the tint's alpha times the glow's.
    /// </summary>
    internal static void PaintVignette(SKCanvas c, Texture2D glow, int w, int h)
    {
        // Describes the glow's buffer as four bytes per pixel with colour not yet multiplied by
        // alpha. The row length passed below, width * 4, relies on rows without padding.
        var info = new SKImageInfo(glow.width, glow.height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(glow.Pixels);
        using var image = SKImage.FromPixels(info, data, glow.width * 4);
        var t = VignetteTint;
        // Rounds to the nearest byte and clamps: the tint's alpha 0.35 gives 89.25 + 0.5, cut to
        // 89.
        static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        // SrcIn keeps the tint's colour and multiplies its alpha by the glow's, so the glow's own
        // colour is dropped. Where the glow is half opaque, the result has an alpha of about
        // 0.175.
        using var tint = SKColorFilter.CreateBlendMode(new SKColor(B(t.r), B(t.g), B(t.b), B(t.a)), SKBlendMode.SrcIn);
        using var paint = new SKPaint { ColorFilter = tint };
        c.DrawImage(image, new SKRect(0, 0, glow.width, glow.height), new SKRect(0, 0, w, h), new SKSamplingOptions(SKFilterMode.Linear), paint);
    }

    private static void PaintBackdrop(SKCanvas c, Palette palette)
    {
        var bg = palette.Background.ToSk();
        var primary = palette.Primary.ToSk();
        var accent = palette.Accent.ToSk();
        Sk.FillRectLinear(c, new SKRect(0, 0, 540, 960), new SKPoint(0, 0), new SKPoint(0, 960),
            [Sk.Lighten(primary, 0.55f), Sk.Lighten(bg, 0.2f), Sk.Lighten(primary, 0.7f)], [0f, 0.55f, 1f]);
        Sk.Glow(c, 270, 330, 330, new SKColor(255, 255, 255, 200), 0.2f);
        // Seeding from the primary colour gives a character the same scatter each time it is
        // painted. Both loops below draw from this one sequence, so an extra NextDouble call moves
        // everything after it.
        var rng = new System.Random(palette.Primary.R * 65536 + palette.Primary.G * 256 + palette.Primary.B);
        // Every third heart, nine of the 26, takes the accent colour. Radii run from 8 to just
        // under 34, and a heart centred near an edge is simply cut off by the canvas.
        for (var i = 0; i < 26; i++)
        {
            var x = (float)rng.NextDouble() * 540;
            var y = (float)rng.NextDouble() * 960;
            var r = 8 + (float)rng.NextDouble() * 26;
            using var heart = HeartPath(x, y, r);
            Sk.FillPath(c, heart, Sk.Alpha(i % 3 == 0 ? accent : Sk.Lighten(primary, 0.3f), 0.22f));
        }
        // Arguments are evaluated from left to right, so x, y and size take the next three numbers
        // in that order. Sizes run from 6 to just under 14.
        for (var i = 0; i < 14; i++)
            Sk.Sparkle(c, (float)rng.NextDouble() * 540, (float)rng.NextDouble() * 960, 6 + (float)rng.NextDouble() * 8, new SKColor(255, 255, 255, 200));
    }
}
