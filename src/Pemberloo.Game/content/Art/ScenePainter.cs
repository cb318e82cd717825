/*
 * Paints the backdrop scene for a card, one method per motif, with Draw choosing between them.
 * Each scene works back to front on a 384 x 512 canvas: Sky fills the whole card first, then come
 * distant shapes, landmarks and small ornaments, so the order of calls decides what hides what.
 * Shared pieces such as Cloud, Range, PalmTree, Sea and CurvedRoof are drawn from coordinates and
 * colours passed in. Scenes that scatter things take the caller's ArtRandom; the others use fixed
 * numbers or simple arithmetic and place the same shapes on each call.
 */
using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>
/// The country or theme scene behind a level-2 illustration. The bust covers the middle of the card,
/// so landmarks stand at the sides and the sky carries the mood.
/// </summary>
internal static partial class ScenePainter
{
    /// <summary>
    /// Scenes also write these sizes as plain numbers, such as 512 for the bottom edge, 384 for the
    /// right edge and 192 for the middle. Changing the constants alone would resize the sky but not
    /// the landmarks.
    /// </summary>
    const int W = 384, H = 512;

    /// <summary>
    /// Five scenes receive rng and consume it in the order of their drawing steps. Adding, removing
    /// or moving a Range call changes which draw feeds each later shape, so the picture shifts
    /// beyond the edited spot.
    /// </summary>
    public static void Draw(SKCanvas c, Motif motif, ArtRandom rng)
    {
        switch (motif)
        {
            case Motif.Mugunghwa: Korea(c); break;
            case Motif.Sakura: Japan(c, rng); break;
            case Motif.Lantern: China(c); break;
            case Motif.Lotus: Thailand(c, rng); break;
            case Motif.Mandala: India(c, rng); break;
            case Motif.Pyramid: Egypt(c); break;
            case Motif.Column: Greece(c); break;
            case Motif.Eiffel: France(c); break;
            case Motif.Palm: Brazil(c); break;
            case Motif.Liberty: Usa(c); break;
            case Motif.Aurora: AuroraSky(c, rng); break;
            case Motif.Nebula: NebulaSky(c, rng); break;
            // A motif without its own case gets this scene instead of an exception, so a newly
            // added motif still paints something until it has a case here.
            default: SolsticeSky(c); break;
        }
    }

    // ------------------------------------------------------------------ shared pieces

    static void Sky(SKCanvas c, params SKColor[] colors) =>
        Sk.FillRectLinear(c, new SKRect(0, 0, W, H), new SKPoint(0, 0), new SKPoint(0, H), colors);

    /// <summary>
    /// (x, y) is the centre of the left puff, not of the cloud. The shape reaches from x - 18s to x
    /// + 61s and from y - 30s to y + 18s; at x = 250 and s = 1.1 that is about 230 to 317 across.
    /// </summary>
    static void Cloud(SKCanvas c, float x, float y, float s, SKColor color)
    {
        using var cloud = Sk.Path(b =>
        {
            b.AddCircle(x, y, 18 * s, SKPathDirection.Clockwise);
            b.AddCircle(x + 20 * s, y - 8 * s, 22 * s, SKPathDirection.Clockwise);
            b.AddCircle(x + 44 * s, y, 17 * s, SKPathDirection.Clockwise);
            b.AddRoundRect(new SKRect(x - 10 * s, y, x + 56 * s, y + 16 * s), 8 * s, 8 * s, SKPathDirection.Clockwise);
        });
        // Simplify merges the overlapping puffs into one outline and gives null when it fails; the
        // empty path then makes the cloud vanish rather than throw. Filling a single path also
        // lays a translucent colour down once, so the overlaps don't look denser.
        using var simple = cloud.Simplify() ?? new SKPath();
        Sk.FillPath(c, simple, color);
    }

    /// <summary>A mountain range through the given ridge points, filled down to the bottom of the card.</summary>
    static void Range(SKCanvas c, SKColor top, SKColor bottom, params SKPoint[] ridge)
    {
        // Needs at least one ridge point, given from left to right; an empty array fails at
        // ridge[0]. Callers start at x = -10 and end at x = 400, which keeps the vertical sides of
        // the shape off the card.
        using var path = Sk.Path(b =>
        {
            b.MoveTo(ridge[0].X, H);
            b.LineTo(ridge[0]);
            for (int i = 1; i < ridge.Length; i++)
            {
                var prev = ridge[i - 1];
                // The control point sits midway across and 4 above the higher of the two points,
                // so slopes bulge upwards and valleys stay sharp. From (-10, 300) to (70, 220) it
                // is (30, 216), and the curve passes y = 238 halfway, where a straight line would
                // be at 260.
                b.QuadTo((prev.X + ridge[i].X) / 2, Math.Min(prev.Y, ridge[i].Y) - 4, ridge[i].X, ridge[i].Y);
            }
            b.LineTo(ridge[^1].X, H);
            b.Close();
        });
        // y grows downwards, so the smallest y is the highest peak. Starting the gradient there
        // spends the full colour change on the mountains, wherever the ridge lies.
        float minY = ridge.Min(p => p.Y);
        Sk.FillLinear(c, path, new SKPoint(0, minY), new SKPoint(0, H), new[] { top, bottom });
    }

    /// <summary>
    /// Draws count dots and then five larger sparkles on top of that number, so a count of 20 gives
    /// 25 lights. maxY limits how far down their centres may fall, which lets a scene keep them
    /// above its landmarks.
    /// </summary>
    static void Stars(SKCanvas c, ArtRandom rng, int count, float maxY)
    {
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(0, W), y = rng.Range(0, maxY), r = rng.Range(0.6f, 1.8f);
            Sk.FillCircle(c, x, y, r, Sk.Alpha(SKColors.White, rng.Range(0.5f, 1f)));
        }
        for (int i = 0; i < 5; i++) Sk.Sparkle(c, rng.Range(0, W), rng.Range(0, maxY), rng.Range(4, 8), SKColors.White);
    }

    /// <summary>
    /// (x, y) is the foot of the trunk and h its height. lean moves the crown sideways, to the left
    /// when negative.
    /// </summary>
    static void PalmTree(SKCanvas c, float x, float y, float h, float lean, SKColor trunk, SKColor leaves)
    {
        float topX = x + lean, topY = y - h;
        // The trunk tapers from 14 wide at the foot to 6 at the crown. Its control points carry
        // just a fifth of the lean at half height, so it leaves the ground nearly upright and
        // bends more towards the top.
        using (var t = Sk.Path(b => { b.MoveTo(x - 7, y); b.QuadTo(x + lean * 0.2f, y - h * 0.5f, topX - 3, topY); b.LineTo(topX + 3, topY); b.QuadTo(x + lean * 0.2f + 10, y - h * 0.5f, x + 7, y); b.Close(); }))
            Sk.FillPath(c, t, trunk);
        for (int i = 0; i < 7; i++)
        {
            // Seven fronds fan from -170 to 10 degrees in steps of 30; negative angles point up,
            // because y grows downwards.
            float a = (-170 + i * 30) * MathF.PI / 180, len = h * 0.42f;
            // The factor 0.7 flattens the fan and the added quarter length makes the tips droop.
            // With h = 200, len is 84, and the last frond, at 10 degrees, ends about 31 below the
            // crown.
            float ex = topX + len * MathF.Cos(a), ey = topY + len * MathF.Sin(a) * 0.7f + len * 0.25f;
            using var frond = Sk.Path(b =>
            {
                b.MoveTo(topX, topY);
                // The frond goes out along a high curve and returns along a flatter one. The gap
                // between the two controls, 0.3 against 0.05 of len, gives the blade its
                // thickness.
                b.QuadTo((topX + ex) / 2, Math.Min(topY, ey) - len * 0.3f, ex, ey);
                b.QuadTo((topX + ex) / 2, Math.Min(topY, ey) - len * 0.05f, topX, topY + 4);
                b.Close();
            });
            Sk.FillPath(c, frond, leaves);
        }
    }

    /// <summary>
    /// y is the horizon: the water fills everything from there to the bottom edge. Call it after
    /// whatever should stand behind the water and before whatever stands in front.
    /// </summary>
    static void Sea(SKCanvas c, float y, SKColor top, SKColor bottom)
    {
        Sk.FillRectLinear(c, new SKRect(0, y, W, H), new SKPoint(0, y), new SKPoint(0, H), new[] { top, bottom });
        using var wave = Sk.Stroke(Sk.Alpha(SKColors.White, 0.55f), 2);
        // Rows are 18 apart and the start offset repeats every 36, so neighbouring rows are
        // staggered by 18. With y = 392 the first row is at 402 and starts at 402 % 36 - 20 = -14,
        // the next at 4, then -14 again.
        for (float wy = y + 10; wy < H; wy += 18)
            for (float wx = (wy % 36) - 20; wx < W; wx += 60)
            {
                using var w = Sk.Path(b => { b.MoveTo(wx, wy); b.QuadTo(wx + 8, wy - 4, wx + 16, wy); });
                c.DrawPath(w, wave);
            }
    }

    /// <summary>A curved Asian roof with upturned eaves, its eave line at <paramref name="y"/>.</summary>
    static void CurvedRoof(SKCanvas c, float x0, float x1, float y, float height, SKColor color)
    {
        // x0 and x1 mark the nominal eaves; the tips reach 6% of the span beyond them and rise
        // 0.35 of the height above y. For -10 to 140 at y = 300 and height 54, the tips are at x =
        // -19 and 149, y about 281, while the middle of the lower edge stays near 297.
        float mid = (x0 + x1) / 2, span = x1 - x0;
        using var roof = Sk.Path(b =>
        {
            b.MoveTo(x0 - span * 0.06f, y - height * 0.35f);
            b.QuadTo(mid, y + height * 0.25f, x1 + span * 0.06f, y - height * 0.35f);
            // Each side sweeps in from the raised tip to a flat ridge, inset by a fifth of the
            // span at both ends. The left side mirrors the right, so change both curves together.
            b.QuadTo(x1 - span * 0.12f, y - height * 0.45f, x1 - span * 0.2f, y - height);
            b.LineTo(x0 + span * 0.2f, y - height);
            b.QuadTo(x0 + span * 0.12f, y - height * 0.45f, x0 - span * 0.06f, y - height * 0.35f);
            b.Close();
        });
        Sk.FillLinear(c, roof, new SKPoint(0, y - height), new SKPoint(0, y), new[] { Sk.Lighten(color, 0.15f), color });
    }

    // ------------------------------------------------------------------ the scenes

    static void Korea(SKCanvas c)
    {
        Sky(c, Sk.Rgb(0x9FD8F5), Sk.Rgb(0xDDF0FA), Sk.Rgb(0xFFE3EC));
        Cloud(c, 250, 60, 1.1f, Sk.Alpha(SKColors.White, 0.9f));
        Cloud(c, 20, 110, 0.8f, Sk.Alpha(SKColors.White, 0.8f));
        Range(c, Sk.Rgb(0xB7CFE6), Sk.Rgb(0xD8E6F0), new(-10, 300), new(70, 220), new(150, 290), new(240, 230), new(320, 270), new(400, 210));
        Range(c, Sk.Rgb(0x9CC2C8), Sk.Rgb(0xC9E0DC), new(-10, 350), new(90, 300), new(200, 340), new(300, 290), new(400, 330));
        // the palace gate on the left: stone base, red pillars, a green-blue painted band and the roof
        using (var wall = Sk.Path(b => { b.AddRect(new SKRect(-10, 380, 140, 512), SKPathDirection.Clockwise); }))
            Sk.FillLinear(c, wall, new SKPoint(0, 380), new SKPoint(0, 512), new[] { Sk.Rgb(0xD9CDB8), Sk.Rgb(0xB8A98E) });
        using (var arch = Sk.Path(b => { b.MoveTo(30, 512); b.LineTo(30, 440); b.QuadTo(65, 400, 100, 440); b.LineTo(100, 512); b.Close(); }))
            Sk.FillPath(c, arch, Sk.Rgb(0x5B4A3F));
        // The pillars run from 306 to 382. Their feet overlap the wall, which starts at 380, and
        // the painted band drawn next covers their tops down to 312, so no gap shows at either
        // joint.
        using (var pillars = Sk.Fill(Sk.Rgb(0xB8443A)))
            foreach (float x in new[] { 4f, 54f, 104f })
                c.DrawRect(x, 306, 12, 76, pillars);
        Sk.FillRectLinear(c, new SKRect(-6, 296, 134, 312), new SKPoint(0, 296), new SKPoint(0, 312), new[] { Sk.Rgb(0x3FA38F), Sk.Rgb(0x2F7F74) });
        // The lower roof goes first. Its flat ridge is at 300 - 54 = 246, and the smaller upper
        // roof, with its eave line at 250, covers that ridge so that the two look stacked.
        CurvedRoof(c, -10, 140, 300, 54, Sk.Rgb(0x3B4756));
        CurvedRoof(c, 6, 124, 250, 36, Sk.Rgb(0x45526A));
        // hibiscus of Sharon in the corners
        for (int i = 0; i < 4; i++)
            AccessoryPainter.Flower(c, 330 + i * 22 - (i % 2) * 14, 380 + i * 34, 20, Sk.Rgb(0xF7B3CF), Sk.Rgb(0xC2185B), i * 20);
        AccessoryPainter.Flower(c, 24, 30, 24, Sk.Rgb(0xFFFFFF), Sk.Rgb(0xD81B60), 15);
        AccessoryPainter.Flower(c, 60, 12, 16, Sk.Rgb(0xF8BBD0), Sk.Rgb(0xC2185B), 40);
    }

    static void Japan(SKCanvas c, ArtRandom rng)
    {
        Sky(c, Sk.Rgb(0xFFC6D9), Sk.Rgb(0xFFE6E6), Sk.Rgb(0xFFF4E2));
        Sk.Glow(c, 300, 140, 70, Sk.Alpha(Sk.Rgb(0xFFFFFF), 0.8f));
        // Mount Fuji behind on the right, with its snow cap
        using (var fuji = Sk.Path(b => { b.MoveTo(150, 512); b.LineTo(300, 200); b.QuadTo(318, 188, 336, 200); b.LineTo(484, 512); b.Close(); }))
            Sk.FillLinear(c, fuji, new SKPoint(0, 190), new SKPoint(0, 512), new[] { Sk.Rgb(0x8C9BD6), Sk.Rgb(0xC9C8EA) });
        using (var cap = Sk.Path(b =>
        {
            // The first two steps repeat the summit curve of the mountain, and the outer ends
            // (366, 262) and (272, 262) lie within about 2 pixels of its slopes. Moving the
            // mountain means moving the cap with it.
            b.MoveTo(300, 200); b.QuadTo(318, 188, 336, 200); b.LineTo(366, 262); b.LineTo(350, 254); b.LineTo(338, 270);
            b.LineTo(322, 252); b.LineTo(306, 268); b.LineTo(292, 250); b.LineTo(272, 262); b.Close();
        }))
            Sk.FillPath(c, cap, Sk.Rgb(0xFFFFFF));
        // a red torii gate on the left
        var red = Sk.Rgb(0xE0393E);
        using (var posts = Sk.Fill(red))
        {
            c.DrawRect(14, 250, 14, 262, posts);
            c.DrawRect(102, 250, 14, 262, posts);
            c.DrawRect(0, 272, 130, 10, posts);
        }
        // The dark lintel sags in the middle to about y = 256. The red beam is drawn afterwards
        // from 250 to 260 and hides that lower edge, which makes the joint straight.
        using (var top = Sk.Path(b => { b.MoveTo(-14, 236); b.QuadTo(65, 248, 144, 232); b.LineTo(140, 250); b.QuadTo(65, 262, -10, 252); b.Close(); }))
            Sk.FillPath(c, top, Sk.Rgb(0x3A2A2A));
        using (var beam = Sk.Fill(red)) c.DrawRect(-6, 250, 142, 10, beam);
        // cherry branches across the top corners, and falling petals
        CherryBranch(c, rng, new SKPoint(-10, 40), new SKPoint(150, 70), new SKPoint(80, 10));
        CherryBranch(c, rng, new SKPoint(394, 110), new SKPoint(270, 80), new SKPoint(330, 40));
        for (int i = 0; i < 22; i++)
        {
            float x = rng.Range(0, W), y = rng.Range(0, H);
            // Save and Restore confine the rotation to one petal; without them each turn would add
            // to the last and swing later petals away from their points. Half a turn is enough
            // range, since an oval looks the same after 180 degrees.
            c.Save();
            c.RotateDegrees(rng.Range(0, 180), x, y);
            using var petal = Sk.Oval(new SKRect(x - 5, y - 3, x + 5, y + 3));
            Sk.FillPath(c, petal, Sk.Alpha(Sk.Rgb(0xFF9EC0), 0.9f));
            c.Restore();
        }
    }

    static void CherryBranch(SKCanvas c, ArtRandom rng, SKPoint from, SKPoint to, SKPoint control)
    {
        using var branch = Sk.Path(b => { b.MoveTo(from); b.QuadTo(control, to); });
        Sk.StrokePath(c, branch, Sk.Rgb(0x5D3A3A), 7);
        for (int i = 0; i < 9; i++)
        {
            // Blossoms follow the branch by evaluating its own quadratic curve, u²·from +
            // 2ut·control + t²·to, at t from 0.15 to 0.95, and then adding a random offset. For
            // the first branch, i = 4 gives t = 0.55 and a point near (83, 34) before the offset.
            float t = 0.15f + i * 0.1f, u = 1 - t;
            float x = u * u * from.X + 2 * u * t * control.X + t * t * to.X + rng.Range(-14, 14);
            float y = u * u * from.Y + 2 * u * t * control.Y + t * t * to.Y + rng.Range(-12, 14);
            MotifGlyphs.Draw(c, Motif.Sakura, x, y, rng.Range(9, 14), i % 3 == 0 ? SKColors.White : Sk.Rgb(0xFFB7CE));
        }
    }

    static void China(SKCanvas c)
    {
        Sky(c, Sk.Rgb(0xFF8F6B), Sk.Rgb(0xFFC48A), Sk.Rgb(0xFFE8C4));
        Sk.Glow(c, 192, 300, 180, Sk.Alpha(Sk.Rgb(0xFFF2C0), 0.8f));
        // karst peaks on the left
        foreach (var (x, top, w, col) in new[] { (-10f, 190f, 80f, 0xC98FA0u), (50f, 240f, 70f, 0xB57F95u), (0f, 300f, 110f, 0xA06E86u) })
        {
            // x is the left foot, w the width and top the summit height. The first control is
            // straight above the foot and the second level with the summit, so the sides start
            // vertical and the top is rounded.
            using var peak = Sk.Path(b => { b.MoveTo(x, H); b.CubicTo(x, top + 40, x + w * 0.2f, top, x + w / 2, top); b.CubicTo(x + w * 0.8f, top, x + w, top + 40, x + w, H); b.Close(); });
            Sk.FillLinear(c, peak, new SKPoint(0, top), new SKPoint(0, H), new[] { Sk.Rgb(col), Sk.Lighten(Sk.Rgb(col), 0.35f) });
        }
        // a pagoda on the right: tiers narrowing upwards, each with upturned eaves
        var wall = Sk.Rgb(0xB8322F);
        var roof = Sk.Rgb(0x4A2E3A);
        for (int i = 0; i < 5; i++)
        {
            // Tiers go from the ground up: y falls 470, 408, 346, 284, 222 while half shrinks from
            // 62 to 30. A roof tops out at y - 66 and the next body stands on y - 62, so drawing
            // upwards lets each body cover the ridge below it by 4 pixels.
            float y = 470 - i * 62, half = 62 - i * 8, cx = 330;
            using (var body = Sk.Fill(wall)) c.DrawRect(cx - half * 0.65f, y - 44, half * 1.3f, 44, body);
            using (var windows = Sk.Fill(Sk.Rgb(0xFFCF6B)))
                for (int k = -1; k <= 1; k++) c.DrawRect(cx + k * half * 0.36f - 4, y - 34, 8, 14, windows);
            CurvedRoof(c, cx - half, cx + half, y - 40, 26, roof);
        }
        using (var spire = Sk.Polygon(new(324, 170), new(336, 170), new(330, 120)))
            Sk.FillPath(c, spire, Sk.Rgb(0xE8B04A));
        // a string of lanterns across the top
        using (var cord = Sk.Path(b => { b.MoveTo(-10, 30); b.QuadTo(192, 90, 394, 30); }))
            Sk.StrokePath(c, cord, Sk.Rgb(0x5A2A2A), 2);
        for (int i = 0; i < 6; i++)
        {
            // This follows the cord's curve. Its control is midway across, so x is linear in t,
            // and the sag is 2t(1 - t) times the 60 between the ends and the control; 24 more
            // hangs the lantern below the cord. For i = 2, t is 0.417 and the lantern sits near
            // (158, 83).
            float t = (i + 0.5f) / 6, x = -10 + 404 * t, y = 30 + 60 * 2 * t * (1 - t) * 1.0f + 24;
            Sk.Glow(c, x, y, 34, Sk.Alpha(Sk.Rgb(0xFFD27A), 0.6f));
            MotifGlyphs.Draw(c, Motif.Lantern, x, y, 17, Sk.Rgb(0xE23B2E));
        }
    }

    static void Thailand(SKCanvas c, ArtRandom rng)
    {
        Sky(c, Sk.Rgb(0x8B6FD0), Sk.Rgb(0xD39BDB), Sk.Rgb(0xFFC6D6));
        Sk.Glow(c, 70, 110, 60, Sk.Alpha(Sk.Rgb(0xFFF3C4), 0.9f));
        Stars(c, rng, 20, 140);
        // temple spires on the left: a tall central prang and two smaller ones
        var gold = Sk.Rgb(0xE9B949);
        // The tuples hold x, height and width, while Prang takes width before height. The tall
        // centre spire comes last so that it overlaps its two neighbours.
        foreach (var (x, h, w) in new[] { (18f, 230f, 46f), (112f, 240f, 46f), (64f, 320f, 62f) })
            Prang(c, x, 440, w, h, gold);
        // The platform begins at 436, 4 above the foot of the spires, and so covers their lower
        // ends. The pond follows and hides the platform from 470 down.
        using (var platform = Sk.Fill(Sk.Rgb(0xC9925A))) c.DrawRect(-10, 436, 160, 90, platform);
        PalmTree(c, 360, 460, 200, -30, Sk.Rgb(0x6B3F5E), Sk.Rgb(0x5E3B74));
        // pond with lotus flowers along the bottom
        Sk.FillRectLinear(c, new SKRect(0, 470, W, H), new SKPoint(0, 470), new SKPoint(0, H), new[] { Sk.Rgb(0x7E8FD8), Sk.Rgb(0x5B66B8) });
        for (int i = 0; i < 5; i++)
        {
            float x = 20 + i * 86 + rng.Range(-10, 10);
            using var pad = Sk.Oval(new SKRect(x - 24, 486, x + 24, 500));
            Sk.FillPath(c, pad, Sk.Rgb(0x3F9B6B));
            MotifGlyphs.Draw(c, Motif.Lotus, x, 480, 16, Sk.Rgb(0xF58FB8));
        }
    }

    /// <summary>A Thai temple spire: stacked tiers narrowing to a point, standing on <paramref name="baseY"/>.</summary>
    static void Prang(SKCanvas c, float cx, float baseY, float width, float height, SKColor gold)
    {
        using var spire = Sk.Path(b =>
        {
            b.MoveTo(cx - width / 2, baseY);
            b.CubicTo(cx - width / 2, baseY - height * 0.45f, cx - width * 0.18f, baseY - height * 0.7f, cx, baseY - height);
            b.CubicTo(cx + width * 0.18f, baseY - height * 0.7f, cx + width / 2, baseY - height * 0.45f, cx + width / 2, baseY);
            b.Close();
        });
        Sk.FillLinear(c, spire, new SKPoint(cx - width / 2, 0), new SKPoint(cx + width / 2, 0), new[] { Sk.Lighten(gold, 0.35f), gold, Sk.Shade(gold, 0.3f) });
        c.Save();
        // The tier lines are drawn twice the spire's width and trimmed by this clip, so they
        // needn't follow its curved sides. Restore has to follow, or the rest of the scene would
        // be cut to the spire too.
        c.ClipPath(spire, SKClipOperation.Intersect, true);
        using var tier = Sk.Stroke(Sk.Alpha(Sk.Shade(gold, 0.45f), 0.8f), 2.5f);
        // Lines rise in steps of 20 and stop at 85% of the height, leaving the point plain. A
        // spire 230 high on y = 440 gets nine, from 422 up to 262.
        for (float y = baseY - 18; y > baseY - height * 0.85f; y -= 20) c.DrawLine(cx - width, y, cx + width, y, tier);
        c.Restore();
    }

    static void India(SKCanvas c, ArtRandom rng)
    {
        Sky(c, Sk.Rgb(0xFFA65C), Sk.Rgb(0xFFCB8A), Sk.Rgb(0xFFEBCB));
        // a large faint mandala behind the head
        using (var line = Sk.Stroke(Sk.Alpha(SKColors.White, 0.35f), 2))
        {
            foreach (float r in new[] { 120f, 150f, 176f }) c.DrawCircle(192, 230, r, line);
            for (int i = 0; i < 24; i++)
            {
                float a = i * MathF.PI / 12;
                using var petal = Sk.Path(b =>
                {
                    // Each petal starts and ends on the 150 circle, 0.12 radians either side of
                    // its axis. That is about 13.8 degrees of the 15 available, so neighbours
                    // don't touch. A curve reaches halfway to its control, so the tip is near
                    // radius 174.5, just inside the 176 circle.
                    b.MoveTo(192 + 150 * MathF.Cos(a - 0.12f), 230 + 150 * MathF.Sin(a - 0.12f));
                    b.QuadTo(192 + 200 * MathF.Cos(a), 230 + 200 * MathF.Sin(a), 192 + 150 * MathF.Cos(a + 0.12f), 230 + 150 * MathF.Sin(a + 0.12f));
                });
                c.DrawPath(petal, line);
            }
        }
        // the domed mausoleum on the left, ivory with soft shade
        var ivory = Sk.Rgb(0xFFF6EA);
        var shade = Sk.Rgb(0xE9D2C0);
        using (var body = Sk.Path(b => b.AddRect(new SKRect(0, 360, 150, 512), SKPathDirection.Clockwise)))
            Sk.FillLinear(c, body, new SKPoint(0, 0), new SKPoint(150, 0), new[] { ivory, shade });
        using (var arch = Sk.Path(b => { b.MoveTo(50, 512); b.LineTo(50, 430); b.QuadTo(75, 390, 100, 430); b.LineTo(100, 512); b.Close(); }))
            Sk.FillPath(c, arch, Sk.Rgb(0xC9A98E));
        using (var dome = Sk.Path(b =>
        {
            // The dome's foot is at 362, 2 below the top of the body, which closes the seam. The
            // small second contour is the finial and shares the dome's gradient.
            b.MoveTo(30, 362); b.CubicTo(10, 320, 40, 290, 75, 262); b.CubicTo(110, 290, 140, 320, 120, 362); b.Close();
            b.MoveTo(75, 262); b.LineTo(78, 240); b.LineTo(72, 240); b.Close();
        }))
            Sk.FillLinear(c, dome, new SKPoint(30, 0), new SKPoint(120, 0), new[] { ivory, shade });
        foreach (float x in new[] { 4f, 146f })
        {
            using var minaret = Sk.Path(b =>
            {
                b.AddRect(new SKRect(x - 6, 280, x + 6, 512), SKPathDirection.Clockwise);
                b.AddCircle(x, 276, 9, SKPathDirection.Clockwise);
            });
            Sk.FillPath(c, minaret, ivory);
        }
        // a marigold garland across the top
        for (int i = 0; i < 26; i++)
        {
            // x runs from -8 to 392 and y sags from 18 to about 43 in the middle, as 50 * 4 * 0.5
            // * t(1 - t) peaks at 25. Beads are 16 apart across and 18 wide, so they overlap into
            // an unbroken string.
            float t = i / 25f, x = -8 + t * 400, y = 18 + 50 * 4 * t * (1 - t) * 0.5f;
            Sk.FillCircle(c, x, y, 9, i % 2 == 0 ? Sk.Rgb(0xFF8F1F) : Sk.Rgb(0xFFC21F));
        }
        for (int i = 0; i < 6; i++) Sk.Sparkle(c, 250 + rng.Range(0, 120), rng.Range(80, 420), rng.Range(4, 8), SKColors.White);
    }

    static void Egypt(SKCanvas c)
    {
        Sky(c, Sk.Rgb(0x79C6EF), Sk.Rgb(0xC9E8F0), Sk.Rgb(0xFFE6A8));
        Sk.Glow(c, 60, 70, 90, Sk.Alpha(Sk.Rgb(0xFFF6C8), 0.95f), 0.3f);
        Sk.FillCircle(c, 60, 70, 30, Sk.Rgb(0xFFF3B8));
        Pyramid(c, 330, 270, 150);
        Pyramid(c, 40, 330, 110);
        // dunes
        using (var dune = Sk.Path(b => { b.MoveTo(0, 440); b.QuadTo(120, 400, 220, 450); b.QuadTo(300, 480, 384, 430); b.LineTo(384, 512); b.LineTo(0, 512); b.Close(); }))
            Sk.FillLinear(c, dune, new SKPoint(0, 410), new SKPoint(0, 512), new[] { Sk.Rgb(0xF5CF7E), Sk.Rgb(0xE3A653) });
        PalmTree(c, 8, 470, 150, 22, Sk.Rgb(0x8A5A2E), Sk.Rgb(0x3F8F4A));
    }

    /// <summary>
    /// The height is 1.1 times halfBase: an apex at (330, 270) with halfBase 150 puts the base at
    /// 435. The edge between the faces meets the base 0.2 of halfBase right of the apex, so the lit
    /// face is wider, here from 180 to 360, and the dark one ends at 480, past the card.
    /// </summary>
    static void Pyramid(SKCanvas c, float apexX, float apexY, float halfBase)
    {
        float baseY = apexY + halfBase * 1.1f;
        using var lit = Sk.Polygon(new(apexX, apexY), new(apexX - halfBase, baseY), new(apexX + halfBase * 0.2f, baseY));
        using var dark = Sk.Polygon(new(apexX, apexY), new(apexX + halfBase * 0.2f, baseY), new(apexX + halfBase, baseY));
        Sk.FillLinear(c, lit, new SKPoint(0, apexY), new SKPoint(0, baseY), new[] { Sk.Rgb(0xFFE0A0), Sk.Rgb(0xF0C070) });
        Sk.FillLinear(c, dark, new SKPoint(0, apexY), new SKPoint(0, baseY), new[] { Sk.Rgb(0xE0A85A), Sk.Rgb(0xC98A45) });
        c.Save();
        // Clipping to the lit face keeps the stone courses off the dark one, although the lines
        // are drawn across the full base.
        c.ClipPath(lit, SKClipOperation.Intersect, true);
        using var course = Sk.Stroke(Sk.Alpha(Sk.Rgb(0xC98A45), 0.5f), 1.2f);
        for (float y = apexY + 12; y < baseY; y += 12) c.DrawLine(apexX - halfBase, y, apexX + halfBase, y, course);
        c.Restore();
    }

    static void Greece(SKCanvas c)
    {
        Sky(c, Sk.Rgb(0x5DB8F2), Sk.Rgb(0xBDE3FA), Sk.Rgb(0xEAF7FF));
        Cloud(c, 230, 50, 1.2f, Sk.Alpha(SKColors.White, 0.95f));
        Sea(c, 392, Sk.Rgb(0x3B8FD9), Sk.Rgb(0x1E5FAE));
        // white houses with blue domes on a cliff at the right
        using (var cliff = Sk.Path(b => { b.MoveTo(270, 512); b.QuadTo(280, 400, 310, 360); b.LineTo(394, 330); b.LineTo(394, 512); b.Close(); }))
            Sk.FillPath(c, cliff, Sk.Rgb(0xC9A07A));
        foreach (var (x, y, w, h) in new[] { (300f, 360f, 40f, 40f), (336f, 330f, 54f, 50f), (318f, 398f, 60f, 40f) })
        {
            using (var house = Sk.Fill(SKColors.White)) c.DrawRect(x, y, w, h, house);
            // The door starts 40% across and is 20% wide, which centres it, and 45% plus 55%
            // brings it exactly to the floor for a house of any size.
            using (var door = Sk.Fill(Sk.Rgb(0x1E63B8))) c.DrawRect(x + w * 0.4f, y + h * 0.45f, w * 0.2f, h * 0.55f, door);
        }
        using (var dome = Sk.Path(b => { b.AddArc(new SKRect(340, 300, 386, 346), 180, 180); b.Close(); }))
            Sk.FillPath(c, dome, Sk.Rgb(0x1E63B8));
        // temple columns on the left with a pediment
        var marble = Sk.Rgb(0xFAF7F0);
        var marbleShade = Sk.Rgb(0xD8D3CA);
        foreach (float x in new[] { 6f, 56f, 106f })
        {
            using var col = Sk.Path(b => b.AddRect(new SKRect(x, 250, x + 26, 512), SKPathDirection.Clockwise));
            // Shade, light and shade again across the width make a flat rectangle read as a round
            // column. The gradient is set from x, so each column has its own highlight.
            Sk.FillLinear(c, col, new SKPoint(x, 0), new SKPoint(x + 26, 0), new[] { marbleShade, marble, marbleShade });
            using var flute = Sk.Stroke(Sk.Alpha(marbleShade, 0.9f), 1.2f);
            // The column is 26 wide, so steps of 6.5 place three flutes that divide it into four
            // equal strips.
            for (int k = 1; k < 4; k++) c.DrawLine(x + k * 6.5f, 258, x + k * 6.5f, 512, flute);
            using (var capital = Sk.Fill(marble)) c.DrawRect(x - 6, 242, 38, 10, capital);
        }
        // Capitals, beam and pediment overlap by 2 pixels each, at 242 to 244 and 214 to 216, so
        // the sky can't show through the joints.
        using (var beam = Sk.Path(b => b.AddRect(new SKRect(-10, 214, 150, 244), SKPathDirection.Clockwise)))
            Sk.FillPath(c, beam, marble);
        using (var pediment = Sk.Polygon(new(-10, 216), new(70, 170), new(150, 216)))
            Sk.FillLinear(c, pediment, new SKPoint(0, 170), new SKPoint(0, 216), new[] { marble, marbleShade });
        // olive sprigs in the top corner
        for (int i = 0; i < 3; i++) MotifGlyphs.Draw(c, Motif.Column, 330 + i * 18, 150 + i * 26, 18, Sk.Rgb(0x7CA63A));
    }

    static void France(SKCanvas c)
    {
        Sky(c, Sk.Rgb(0x8AA4E8), Sk.Rgb(0xC9B8EE), Sk.Rgb(0xFFD0DE));
        Cloud(c, 30, 90, 0.9f, Sk.Alpha(SKColors.White, 0.75f));
        // rooftops of the city along the bottom
        using (var roofs = Sk.Path(b =>
        {
            b.MoveTo(0, 512); b.LineTo(0, 420);
            float x = 0;
            while (x < W)
            {
                // Width and height vary with x alone, so the roofline is the same each time. h is
                // a y position, so a larger value means a lower roof. At x = 40, w is 40 + 280 %
                // 23 = 44 and h is 400 + 520 % 30 = 410. A width of at least 40 guarantees that
                // the loop ends; it makes eight roofs and stops at x = 395, past the card edge.
                float w = 40 + (x * 7 % 23), h = 400 + (x * 13 % 30);
                b.LineTo(x, h + 14); b.LineTo(x + 6, h); b.LineTo(x + w - 6, h); b.LineTo(x + w, h + 14);
                // The outline steps back 10 from the right eave to trace a chimney 6 wide and 12
                // above the ridge, then the next roof carries on from there.
                b.LineTo(x + w - 10, h); b.LineTo(x + w - 10, h - 12); b.LineTo(x + w - 4, h - 12); b.LineTo(x + w - 4, h + 6);
                x += w;
            }
            b.LineTo(W, 512); b.Close();
        }))
            Sk.FillLinear(c, roofs, new SKPoint(0, 390), new SKPoint(0, 512), new[] { Sk.Rgb(0x8E8FC4), Sk.Rgb(0x6E6FA8) });
        EiffelTower(c, 322, 500, 400, Sk.Rgb(0x5A5C92));
        // string lights
        using (var wire = Sk.Path(b => { b.MoveTo(-10, 40); b.QuadTo(150, 90, 250, 30); }))
            Sk.StrokePath(c, wire, Sk.Alpha(Sk.Rgb(0x4A3A5A), 0.6f), 1.5f);
        for (int i = 0; i < 8; i++)
        {
            float t = (i + 0.5f) / 8, u = 1 - t;
            // These are the wire's own end and control points written out again, so a change to
            // the wire must be repeated here. Adding 6 hangs the bulb just below it: i = 3 gives t
            // = 0.4375 and a bulb near (118, 69).
            float x = u * u * -10 + 2 * u * t * 150 + t * t * 250, y = u * u * 40 + 2 * u * t * 90 + t * t * 30 + 6;
            Sk.Glow(c, x, y, 14, Sk.Alpha(Sk.Rgb(0xFFF0B0), 0.9f), 0.2f);
        }
    }

    /// <summary>The tower as a silhouette: four curved legs with an arch, two platforms and the spire.</summary>
    static void EiffelTower(SKCanvas c, float cx, float baseY, float height, SKColor color)
    {
        float top = baseY - height;
        using var tower = Sk.Path(b =>
        {
            b.MoveTo(cx - 70, baseY);
            b.QuadTo(cx - 34, baseY - height * 0.35f, cx - 8, top + 40);
            b.LineTo(cx - 3, top); b.LineTo(cx + 3, top);
            b.LineTo(cx + 8, top + 40);
            b.QuadTo(cx + 34, baseY - height * 0.35f, cx + 70, baseY);
            b.LineTo(cx + 46, baseY);
            // The outline returns along the arch between the legs. Its control is 70 above the
            // ground, so the arch peaks at 35, and each foot is left 70 - 46 = 24 wide.
            b.QuadTo(cx, baseY - 70, cx - 46, baseY);
            b.Close();
        });
        Sk.FillPath(c, tower, color);
        using var platforms = Sk.Fill(Sk.Shade(color, 0.2f));
        // The lower platform stays 96 above the ground whatever the height, while the upper one
        // moves with it: at height 400 it is 220 up.
        c.DrawRect(cx - 46, baseY - 96, 92, 10, platforms);
        c.DrawRect(cx - 24, baseY - height * 0.55f, 48, 8, platforms);
        // lattice: cross-hatching cut out of the silhouette
        c.Save();
        c.ClipPath(tower, SKClipOperation.Intersect, true);
        // The lattice is lighter lines laid over the tower and its platforms; nothing is removed,
        // so no sky shows through.
        using var lattice = Sk.Stroke(Sk.Alpha(Sk.Lighten(color, 0.35f), 0.7f), 1.3f);
        // Each step draws two crossing diagonals, 160 across and 160 high. Starting at -height
        // covers the spire, and lines that fall below the base are trimmed by the clip.
        for (float d = -height; d < height; d += 11)
        {
            c.DrawLine(cx - 80, baseY + d, cx + 80, baseY + d - 160, lattice);
            c.DrawLine(cx - 80, baseY + d - 160, cx + 80, baseY + d, lattice);
        }
        c.Restore();
    }

    static void Brazil(SKCanvas c)
    {
        Sky(c, Sk.Rgb(0x4FCFF2), Sk.Rgb(0xA8EAF2), Sk.Rgb(0xE0FFF0));
        Sk.Glow(c, 300, 60, 70, Sk.Alpha(Sk.Rgb(0xFFF8C8), 0.95f), 0.35f);
        // the sugarloaf domes over the bay
        using (var loaf = Sk.Path(b =>
        {
            b.MoveTo(-10, 420); b.CubicTo(-10, 250, 40, 210, 70, 210); b.CubicTo(100, 210, 120, 300, 130, 360);
            b.CubicTo(140, 320, 160, 300, 176, 300); b.CubicTo(196, 300, 210, 360, 214, 420); b.Close();
        }))
            Sk.FillLinear(c, loaf, new SKPoint(0, 210), new SKPoint(0, 420), new[] { Sk.Rgb(0x5DA98F), Sk.Rgb(0x8CCBB0) });
        // The sea starts at 418, 2 above the foot of the domes, and so hides their flat lower
        // edge.
        Sea(c, 418, Sk.Rgb(0x3CB6D8), Sk.Rgb(0x1F7FB8));
        PalmTree(c, 350, 512, 300, -40, Sk.Rgb(0x7A5230), Sk.Rgb(0x1E9E58));
        PalmTree(c, 24, 512, 220, 30, Sk.Rgb(0x7A5230), Sk.Rgb(0x26B864));
        for (int i = 0; i < 4; i++)
            MotifGlyphs.Draw(c, Motif.Palm, 300 + i * 24, 460 - i * 30, 20, Sk.Rgb(0x2FA864));
        AccessoryPainter.Flower(c, 40, 470, 22, Sk.Rgb(0xFF5C8A), Sk.Rgb(0xFFD23F));
        AccessoryPainter.Flower(c, 346, 430, 18, Sk.Rgb(0xFFB03F), Sk.Rgb(0xE8336E));
    }

    static void Usa(SKCanvas c)
    {
        Sky(c, Sk.Rgb(0x3F6FD0), Sk.Rgb(0x8FB2F0), Sk.Rgb(0xFFD6E2));
        // fireworks
        foreach (var (x, y, col) in new[] { (310f, 70f, 0xFF5C6Cu), (70f, 60f, 0xFFE066u), (340f, 170f, 0xFFFFFFu) })
        {
            using var spark = Sk.Stroke(Sk.Alpha(Sk.Rgb(col), 0.9f), 2.2f);
            for (int i = 0; i < 14; i++)
            {
                // Fourteen rays, a seventh of pi apart, make a full circle. They run from radius
                // 10 to 30, and the glow drawn afterwards fills the empty centre.
                float a = i * MathF.PI / 7;
                c.DrawLine(x + 10 * MathF.Cos(a), y + 10 * MathF.Sin(a), x + 30 * MathF.Cos(a), y + 30 * MathF.Sin(a), spark);
            }
            Sk.Glow(c, x, y, 20, Sk.Alpha(Sk.Rgb(col), 0.6f));
        }
        // skyline
        float bx = 150;
        int k = 0;
        while (bx < W)
        {
            // Remainders of k give uneven buildings without random draws: widths 30, 47, 38 and
            // heights 120, 157, 194 for the first three. Six fit from x = 150 before bx passes the
            // card edge, and the space to the left stays free for the statue.
            float w = 30 + (k * 17 % 26), h = 120 + (k * 37 % 110);
            var building = Sk.Mix(Sk.Rgb(0x5B6FB8), Sk.Rgb(0x3A4A8A), (k % 3) / 3f);
            using (var b = Sk.Fill(building)) c.DrawRect(bx, 512 - h, w, h, b);
            // Windows form a grid of 9 by 14, and one is left dark where its position gives a
            // remainder of 0. In the first building the window at (173, 416) gives 519 + 416 =
            // 935, which divides by 5, so it is skipped.
            using (var win = Sk.Fill(Sk.Alpha(Sk.Rgb(0xFFE9A0), 0.85f)))
                for (float wy = 512 - h + 10; wy < 500; wy += 14)
                    for (float wx = bx + 5; wx < bx + w - 6; wx += 9)
                        if (((int)(wx * 3 + wy) % 5) != 0) c.DrawRect(wx, wy, 4, 6, win);
            bx += w + 2;
            k++;
        }
        LibertyStatue(c, 62, 512, Sk.Rgb(0x6FBFA8));
    }

    /// <summary>The statue with the raised torch, a simple silhouette on a pedestal.</summary>
    static void LibertyStatue(SKCanvas c, float cx, float baseY, SKColor color)
    {
        var dark = Sk.Shade(color, 0.25f);
        using (var pedestal = Sk.Path(b => { b.MoveTo(cx - 46, baseY); b.LineTo(cx - 36, baseY - 110); b.LineTo(cx + 36, baseY - 110); b.LineTo(cx + 46, baseY); b.Close(); }))
            Sk.FillPath(c, pedestal, Sk.Rgb(0xB8B4A8));
        // The top of the pedestal. The figure is measured upwards from here, so with baseY = 512
        // feet is 402, the head is centred at 218 and the flame ends at 114.
        float feet = baseY - 110;
        using (var robe = Sk.Path(b =>
        {
            b.MoveTo(cx - 30, feet); b.CubicTo(cx - 26, feet - 80, cx - 20, feet - 140, cx - 12, feet - 170);
            b.LineTo(cx + 14, feet - 170); b.CubicTo(cx + 22, feet - 120, cx + 26, feet - 60, cx + 30, feet); b.Close();
        }))
            Sk.FillLinear(c, robe, new SKPoint(cx - 30, 0), new SKPoint(cx + 30, 0), new[] { color, dark });
        Sk.FillCircle(c, cx, feet - 184, 14, color);
        using (var crown = Sk.Fill(color))
            for (int i = 0; i < 7; i++)
            {
                // Seven rays fan from -160 to about -20 degrees, nearly even around straight up.
                // Their bases lie at radius 10, inside the head of radius 14 and in the same
                // colour, so they seem to grow out of it.
                float a = (-160 + i * 23.3f) * MathF.PI / 180;
                using var ray = Sk.Polygon(new(cx + 10 * MathF.Cos(a - 0.2f), feet - 186 + 10 * MathF.Sin(a - 0.2f)),
                                           new(cx + 28 * MathF.Cos(a), feet - 186 + 28 * MathF.Sin(a)),
                                           new(cx + 10 * MathF.Cos(a + 0.2f), feet - 186 + 10 * MathF.Sin(a + 0.2f)));
                c.DrawPath(ray, crown);
            }
        using (var arm = Sk.Path(b => { b.MoveTo(cx + 8, feet - 164); b.LineTo(cx + 26, feet - 240); }))
            Sk.StrokePath(c, arm, color, 11);
        using (var torch = Sk.Polygon(new(cx + 18, feet - 244), new(cx + 36, feet - 244), new(cx + 30, feet - 260), new(cx + 24, feet - 260)))
            Sk.FillPath(c, torch, dark);
        // The glow goes before the flame, so the flame keeps its crisp edge on top of it.
        Sk.Glow(c, cx + 27, feet - 272, 26, Sk.Alpha(Sk.Rgb(0xFFD54A), 0.9f), 0.2f);
        using (var flame = Sk.Path(b => { b.MoveTo(cx + 20, feet - 260); b.QuadTo(cx + 22, feet - 276, cx + 28, feet - 288); b.QuadTo(cx + 36, feet - 272, cx + 34, feet - 260); b.Close(); }))
            Sk.FillPath(c, flame, Sk.Rgb(0xFFB300));
        using (var tablet = Sk.Fill(dark)) c.DrawRect(cx - 24, feet - 140, 14, 26, tablet);
    }

    static void AuroraSky(SKCanvas c, ArtRandom rng)
    {
        Sky(c, Sk.Rgb(0x0B1C3F), Sk.Rgb(0x163C63), Sk.Rgb(0x2E6E8E));
        Stars(c, rng, 70, 300);
        // ribbons of light: wavy bands, blurred, from green to violet
        for (int i = 0; i < 3; i++)
        {
            float baseY = 80 + i * 60, phase = rng.Range(0, 6);
            using var band = Sk.Path(b =>
            {
                b.MoveTo(-20, baseY);
                // The upper edge runs left to right and the next loop brings the lower edge back,
                // which closes the band. The waves differ in length and phase, so the thickness
                // varies, but 70 - 30 - 26 leaves at least 14 and the edges can't cross. The band
                // runs 20 past both sides of the card to keep its blurred ends out of sight.
                for (float x = -20; x <= W + 20; x += 20) b.LineTo(x, baseY + 26 * MathF.Sin(x / 60 + phase));
                for (float x = W + 20; x >= -20; x -= 20) b.LineTo(x, baseY + 70 + 30 * MathF.Sin(x / 70 + phase + 1));
                b.Close();
            });
            // The light is clear at baseY - 20, strongest at 40% of the way, which is baseY + 28,
            // and clear again at baseY + 100. The wavy outline therefore has no hard upper or
            // lower rim.
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, baseY - 20), new SKPoint(0, baseY + 100),
                new[] { Sk.Alpha(Sk.Rgb(0xB388FF), 0), Sk.Alpha(Sk.Rgb(0x7CFFC4), 0.75f), Sk.Alpha(Sk.Rgb(0x40E0A0), 0) },
                new[] { 0f, 0.4f, 1f }, SKShaderTileMode.Clamp);
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            // Screen blending can only lighten, so where ribbons overlap they add up like light
            // and the stars behind still show.
            using var p = new SKPaint { IsAntialias = true, Shader = shader, MaskFilter = blur, BlendMode = SKBlendMode.Screen };
            c.DrawPath(band, p);
        }
        Range(c, Sk.Rgb(0xE6F2FF), Sk.Rgb(0x9FC0E0), new(-10, 380), new(60, 300), new(130, 370), new(250, 310), new(330, 360), new(400, 290));
        using (var pine = Sk.Fill(Sk.Rgb(0x143A4A)))
            foreach (var (x, h) in new[] { (20f, 90f), (50f, 70f), (330f, 100f), (360f, 76f) })
                for (int t = 0; t < 3; t++)
                {
                    // Each tier's tip lies above the base of the tier before it, so the three
                    // merge into one tree. For h = 90 the tips are at 422, 444.5 and 467 and the
                    // first base is at 471.5.
                    using var tier = Sk.Polygon(new(x, 512 - h + t * h * 0.25f), new(x - 22 + t * 2, 512 - h * 0.45f + t * h * 0.2f), new(x + 22 - t * 2, 512 - h * 0.45f + t * h * 0.2f));
                    c.DrawPath(tier, pine);
                }
    }

    static void NebulaSky(SKCanvas c, ArtRandom rng)
    {
        Sky(c, Sk.Rgb(0x12082E), Sk.Rgb(0x2A1460), Sk.Rgb(0x4A2080));
        foreach (var (x, y, r, col) in new[] { (80f, 120f, 150f, 0xE85DB8u), (300f, 90f, 130f, 0x62D2F9u), (200f, 400f, 200f, 0x8E5CF7u), (340f, 330f, 110f, 0xFF8FB1u) })
        {
            using var blob = Sk.Circle(x + rng.Range(-20, 20), y + rng.Range(-20, 20), r);
            // The blur grows with the radius, so large and small clouds are equally soft in
            // proportion: 52.5 for a radius of 150.
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.35f);
            using var p = new SKPaint { IsAntialias = true, Color = Sk.Alpha(Sk.Rgb(col), 0.45f), MaskFilter = blur, BlendMode = SKBlendMode.Screen };
            c.DrawPath(blob, p);
        }
        // Stars come after the clouds so that they stay sharp, and before the planet so that none
        // shines through it.
        Stars(c, rng, 110, H);
        // a ringed planet in the top left
        using (var planet = Sk.Circle(62, 76, 34))
            Sk.FillRadial(c, planet, new SKPoint(50, 62), 48, new[] { Sk.Rgb(0xFFD0F0), Sk.Rgb(0xB36BE0), Sk.Rgb(0x5A2A90) });
        using (var ring = Sk.Stroke(Sk.Alpha(Sk.Rgb(0xFFE8FF), 0.8f), 4))
        {
            c.Save();
            // The ring is a level oval tilted about the planet's centre (62, 76). Restore then
            // levels the canvas for the moon below.
            c.RotateDegrees(-18, 62, 76);
            c.DrawOval(new SKRect(10, 66, 114, 86), ring);
            c.Restore();
        }
        Sk.FillCircle(c, 336, 150, 10, Sk.Rgb(0xC9F1FF));
    }

    static void SolsticeSky(SKCanvas c)
    {
        Sky(c, Sk.Rgb(0xFF8A5C), Sk.Rgb(0xFFB86B), Sk.Rgb(0xFFE3A0), Sk.Rgb(0xFFF3D0));
        Sk.Glow(c, 192, 380, 260, Sk.Alpha(Sk.Rgb(0xFFF6C0), 0.9f), 0.15f);
        // The sun reaches down to 460, but the ridges painted later cover its lower part. The
        // valley at (190, 430) lies almost under its centre, so it appears to be setting between
        // the peaks.
        Sk.FillCircle(c, 192, 380, 80, Sk.Rgb(0xFFE27A));
        foreach (var (x, y, s) in new[] { (10f, 120f, 1.2f), (270f, 70f, 1f), (300f, 200f, 0.8f) })
            Cloud(c, x, y, s, Sk.Alpha(Sk.Rgb(0xFFC2B0), 0.85f));
        Range(c, Sk.Rgb(0xE0784A), Sk.Rgb(0xC05A3A), new(-10, 420), new(80, 380), new(190, 430), new(300, 370), new(400, 410));
        Range(c, Sk.Rgb(0xB0483A), Sk.Rgb(0x8A3A34), new(-10, 460), new(120, 430), new(260, 470), new(400, 440));
        using var bird = Sk.Stroke(Sk.Rgb(0x6A2A3A), 2.5f);
        foreach (var (x, y) in new[] { (40f, 60f), (70f, 80f), (330f, 130f) })
        {
            // Two shallow curves meet at (x, y), with the wing tips 10 to each side and 4 higher.
            using var v = Sk.Path(b => { b.MoveTo(x - 10, y - 4); b.QuadTo(x - 4, y - 6, x, y); b.QuadTo(x + 4, y - 6, x + 10, y - 4); });
            c.DrawPath(v, bird);
        }
    }
}
