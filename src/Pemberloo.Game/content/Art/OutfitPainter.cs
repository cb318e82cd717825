/*
 * Paints a character's neck, shoulders and clothes in fixed card coordinates, mirrored for the
 * most part about x = 192. DrawBody lays down skin first, then lets one method per outfit style
 * cover it with cloth, and finishes with the necklace and gala details. The style methods share a
 * pattern: cut a neckline from the body outline with Cut, shade the result with FillCloth, then
 * add trim and details by the flags on the look. Later strokes cover earlier ones, so the order of
 * calls is the layering. DrawCape is separate and has to run before DrawBody, or the cape would
 * cover the bust.
 */
using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>
/// Neck, shoulders and the outfit of a bust. The outfit is the body outline minus a neckline hole
/// of the outfit's cut; trims, patterns and the special gala details come on top by level.
/// </summary>
internal static class OutfitPainter
{
    /// <summary>Neck base to shoulders to the bottom edge of the card.</summary>
    public static SKPath BodyPath() => Sk.Path(b =>
    {
        b.MoveTo(168, 356);
        b.CubicTo(148, 378, 110, 386, 78, 402);
        b.CubicTo(48, 418, 30, 456, 24, 520);
        b.LineTo(360, 520);
        b.CubicTo(354, 456, 336, 418, 306, 402);
        b.CubicTo(274, 386, 236, 378, 216, 356);
        b.Close();
    });

    /// <summary>
    /// The lower end reaches below the body's top edge at y = 356, so neck and shoulders overlap
    /// and no seam opens between them.
    /// </summary>
    static SKPath NeckPath() => Sk.Path(b =>
    {
        b.MoveTo(170, 290);
        b.LineTo(214, 290);
        b.LineTo(216, 372);
        b.QuadTo(192, 384, 168, 372);
        b.Close();
    });

    /// <summary>
    /// Owns the body path and lends it to the style method, which must not dispose it. Skin is
    /// painted even where cloth will hide it, because the necklines are real holes that let it
    /// show.
    /// </summary>
    public static void DrawBody(SKCanvas c, BustLook look)
    {
        using var body = BodyPath();
        using var neck = NeckPath();
        Sk.FillPath(c, neck, look.Skin);
        Sk.FillLinear(c, body, new SKPoint(0, 360), new SKPoint(0, 512), new[] { look.Skin, look.SkinShade });
        // shadow of the chin on the neck
        c.Save();
        // The clip is set before the shift. It therefore stays on the neck while the face outline
        // moves down 16 units, and what falls inside is the chin's shadow.
        c.ClipPath(neck, SKClipOperation.Intersect, true);
        using (var face = BustPainter.FacePath())
        {
            c.Translate(0, 16);
            Sk.FillPath(c, face, look.SkinShade);
        }
        c.Restore();
        // collarbones
        using (var bones = Sk.Path(b =>
        {
            b.MoveTo(150, 398); b.QuadTo(166, 402, 180, 396);
            b.MoveTo(234, 398); b.QuadTo(218, 402, 204, 396);
        }))
            Sk.StrokePath(c, bones, Sk.Alpha(look.SkinDeep, 0.35f), 2f);

        switch (look.Character.OutfitStyle)
        {
            case OutfitStyle.Crossed: Crossed(c, look, body); break;
            case OutfitStyle.Mandarin: Mandarin(c, look, body); break;
            case OutfitStyle.Drape: Drape(c, look, body); break;
            case OutfitStyle.Sailor: Sailor(c, look, body); break;
            case OutfitStyle.Striped: Striped(c, look, body); break;
            case OutfitStyle.OffShoulder: OffShoulder(c, look, body); break;
            case OutfitStyle.Jacket: Jacket(c, look, body); break;
            // A style without a case of its own also gets the round neckline, so a bust is not
            // left without clothes.
            default: Round(c, look, body); break;
        }

        // The order matters: the necklace goes over the finished outfit, and the gala jewel goes
        // over both.
        if (look.HasDetails) DrawNecklace(c, look);
        if (look.Special) DrawGalaDetails(c, look);
    }

    /// <summary>Fills the outfit shape with light in the middle and shade under the arms.</summary>
    static void FillCloth(SKCanvas c, BustLook look, SKPath cloth, SKColor? color = null)
    {
        var main = color ?? look.Outfit;
        // The default cloth uses the look's own shade. An explicit colour has no paired shade, so
        // one is derived from it; this is how the white shirt and the sari-like blouse get
        // matching shadows.
        var shade = color is { } col ? Sk.Shade(col, 0.25f) : look.OutfitShade;
        // The gradient spans the body's width, x 24 to 360, whatever piece is filled, so a small
        // collar matches the cloth around it. The lightest stop, 0.45, falls at x = 175, a little
        // left of the middle.
        Sk.FillLinear(c, cloth, new SKPoint(24, 0), new SKPoint(360, 0),
            new[] { shade, main, Sk.Lighten(main, 0.12f), main, shade }, new[] { 0f, 0.28f, 0.45f, 0.72f, 1f });
        // shoulder seams and a soft fold shadow at the bottom
        c.Save();
        // Keeps the fold shadow inside the garment. A piece that ends above the fold, such as the
        // standing collar, simply gets none.
        c.ClipPath(cloth, SKClipOperation.Intersect, true);
        using (var fold = Sk.Path(b => { b.MoveTo(0, 470); b.QuadTo(192, 500, 384, 470); b.LineTo(384, 520); b.LineTo(0, 520); b.Close(); }))
            Sk.FillPath(c, fold, Sk.Alpha(shade, 0.45f));
        c.Restore();
        // Runs after the restore so that the outline is not clipped to its inner half.
        Sk.StrokePath(c, cloth, Sk.Alpha(Sk.Shade(shade, 0.4f), 0.7f), 1.6f);
    }

    /// <summary>
    /// Returns a new path that the caller disposes. Op gives null when the operation fails; the
    /// empty path then makes the later drawing paint nothing instead of throwing.
    /// </summary>
    static SKPath Cut(SKPath body, SKPath hole) => body.Op(hole, SKPathOp.Difference) ?? new SKPath();

    /// <summary>A trim band along the edge of the hole, clipped to the body.</summary>
    static void EdgeBand(SKCanvas c, SKPath body, SKPath hole, SKColor color, float width)
    {
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using var p = Sk.Stroke(color, width);
        // The stroke is centred on the hole's outline, so a width of 12 puts 6 units on the cloth
        // and 6 on the skin. The clip drops the part of the outline that lies above the shoulders.
        c.DrawPath(hole, p);
        c.Restore();
    }

    static void Round(SKCanvas c, BustLook look, SKPath body)
    {
        // The hole starts at y = 340, above the body's top at 356, so the cut opens the neckline
        // fully. Its lowest point is y = 400, three quarters of the way to the control points.
        using var hole = Sk.Path(b => { b.MoveTo(146, 340); b.CubicTo(146, 420, 238, 420, 238, 340); b.Close(); });
        using var cloth = Cut(body, hole);
        FillCloth(c, look, cloth);
        EdgeBand(c, body, hole, look.HasTrim ? look.Trim : look.OutfitShade, look.HasTrim ? 12 : 5);
        if (look.HasDetails)
        {
            // a broad jewelled collar, the Egyptian usekh when the trim is gold-blue
            using var collar = Sk.Path(b => { b.MoveTo(128, 372); b.CubicTo(128, 452, 256, 452, 256, 372); b.CubicTo(238, 420, 146, 420, 128, 372); b.Close(); });
            Sk.FillPath(c, collar, look.Gold);
            Sk.StrokePath(c, collar, look.GoldDeep, 2);
            for (int i = 0; i < 9; i++)
            {
                // Spreads nine beads along a sine arc. With the 6 added below, the first sits at
                // (142, 408), the fifth at (192, 428) and the last at (242, 408). Even ones take
                // the trim colour and odd ones the accent.
                float t = i / 8f, x = 142 + t * 100, y = 402 + 20 * MathF.Sin(t * MathF.PI);
                Sk.FillCircle(c, x, y + 6, 4.5f, i % 2 == 0 ? look.Trim : look.Accent);
            }
        }
    }

    static void Crossed(SKCanvas c, BustLook look, SKPath body)
    {
        using var hole = Sk.Polygon(new(158, 340), new(192, 436), new(226, 340));
        using var cloth = Cut(body, hole);
        FillCloth(c, look, cloth);
        // the white collar band crossing from the right shoulder down to the left
        var band = look.HasTrim ? SKColors.White : Sk.Lighten(look.Outfit, 0.5f);
        // A slightly darker front panel gives the overlap some depth. It is clipped because its
        // upper corners start above the shoulder line.
        using (var over = Sk.Polygon(new(222, 352), new(236, 360), new(176, 520), new(150, 520)))
        {
            c.Save();
            c.ClipPath(body, SKClipOperation.Intersect, true);
            Sk.FillPath(c, over, Sk.Shade(look.Outfit, 0.08f));
            c.Restore();
        }
        using (var under = Sk.Path(b => { b.MoveTo(160, 344); b.LineTo(192, 436); }))
            Sk.StrokePath(c, under, band, 10);
        // Painted after the other band so that it lies on top. At y = 436 its centre is near x =
        // 194.5, so it covers the lower end of the first band at the tip of the V.
        using (var top = Sk.Path(b => { b.MoveTo(228, 344); b.LineTo(164, 520); }))
            Sk.StrokePath(c, top, band, 12);
        if (look.HasTrim)
        {
            // the long ribbon tied on the chest
            using var bow = Sk.Path(b =>
            {
                b.MoveTo(200, 440); b.CubicTo(228, 420, 252, 430, 244, 452); b.CubicTo(236, 466, 214, 456, 200, 440);
                b.MoveTo(200, 440); b.CubicTo(214, 470, 220, 500, 232, 520); b.LineTo(214, 520); b.CubicTo(206, 494, 200, 468, 196, 446);
                b.MoveTo(198, 444); b.CubicTo(196, 480, 184, 500, 178, 520); b.LineTo(166, 520); b.CubicTo(176, 490, 188, 466, 194, 444);
            });
            Sk.FillPath(c, bow, look.Trim);
            Sk.StrokePath(c, bow, Sk.Shade(look.Trim, 0.4f), 1.5f);
            Sk.FillCircle(c, 199, 442, 6, Sk.Shade(look.Trim, 0.2f));
        }
        // Printed last and clipped to the cloth alone, so glyphs also fall on the bands and the
        // ribbon.
        if (look.HasDetails) PatternOn(c, look, cloth, 34);
    }

    static void Mandarin(SKCanvas c, BustLook look, SKPath body)
    {
        // No neckline is cut here: the whole body is cloth, and the collar painted next covers the
        // lower neck.
        FillCloth(c, look, body);
        // standing collar around the neck
        using (var collar = Sk.Path(b =>
        {
            b.MoveTo(166, 340); b.QuadTo(192, 352, 218, 340); b.LineTo(220, 370); b.QuadTo(192, 384, 164, 370); b.Close();
        }))
        {
            FillCloth(c, look, collar);
            // The trim colour is used at each level; the flag changes just the width.
            Sk.StrokePath(c, collar, look.Trim, look.HasTrim ? 4 : 2);
        }
        // the diagonal opening towards the right shoulder
        using var opening = Sk.Path(b => { b.MoveTo(196, 376); b.CubicTo(226, 384, 256, 394, 280, 420); });
        Sk.StrokePath(c, opening, look.Trim, look.HasTrim ? 5 : 2.5f);
        if (look.HasTrim)
        {
            // knotted buttons along the opening
            foreach (var (x, y) in new[] { (214f, 382f), (246f, 394f), (270f, 410f) })
            {
                using var knot = Sk.Path(b => { b.MoveTo(x - 9, y - 4); b.LineTo(x + 9, y + 4); });
                Sk.StrokePath(c, knot, look.Gold, 4);
                Sk.FillCircle(c, x, y, 3.5f, look.GoldLight);
            }
        }
        if (look.HasDetails) PatternOn(c, look, body, 40);
    }

    static void Drape(SKCanvas c, BustLook look, SKPath body)
    {
        // the blouse beneath, then a shawl over the right shoulder and across the chest
        using var hole = Sk.Path(b => { b.MoveTo(140, 340); b.CubicTo(142, 412, 242, 412, 244, 340); b.Close(); });
        using var blouse = Cut(body, hole);
        // The blouse needs a colour apart from the shawl's, so without trim it falls back to a
        // lightened outfit colour.
        var blouseColor = look.HasTrim ? look.Trim : Sk.Lighten(look.Outfit, 0.4f);
        FillCloth(c, look, blouse, blouseColor);
        using var shawl = Sk.Path(b =>
        {
            b.MoveTo(226, 372);
            b.CubicTo(262, 380, 300, 392, 318, 408);
            b.CubicTo(342, 430, 354, 470, 360, 520);
            b.LineTo(120, 520);
            b.CubicTo(160, 470, 196, 420, 226, 372);
            b.Close();
        });
        // Intersects the shapes instead of clipping the canvas, because FillCloth outlines the
        // path it is given and PatternOn clips to it. The shawl's edge along the shoulder thus
        // gets an outline too.
        using var clipped = body.Op(shawl, SKPathOp.Intersect) ?? new SKPath();
        FillCloth(c, look, clipped);
        // folds of the shawl
        using (var folds = Sk.Path(b =>
        {
            b.MoveTo(250, 392); b.QuadTo(230, 450, 190, 520);
            b.MoveTo(286, 404); b.QuadTo(266, 460, 244, 520);
        }))
            Sk.StrokePath(c, folds, Sk.Alpha(look.OutfitShade, 0.8f), 2.5f);
        if (look.HasTrim)
        {
            // Follows the shawl's inner edge from the shoulder downwards, using the same control
            // points in reverse. Change both curves together or the gold border leaves the edge.
            using var border = Sk.Path(b => { b.MoveTo(226, 372); b.CubicTo(196, 420, 160, 470, 122, 520); });
            Sk.StrokePath(c, border, look.Gold, 9);
            // Dashes of 2 with gaps of 9 repeat each 11 units and read as dots on the wider gold
            // border.
            using var dotted = SKPathEffect.CreateDash(new[] { 2f, 9f }, 0);
            using var dots = Sk.Stroke(look.GoldDeep, 2.5f);
            dots.PathEffect = dotted;
            c.DrawPath(border, dots);
            // a brooch on the shoulder
            Sk.FillCircle(c, 280, 396, 9, look.Gold);
            Sk.FillCircle(c, 280, 396, 5, look.Accent);
        }
        if (look.HasDetails) PatternOn(c, look, clipped, 30);
    }

    static void Sailor(SKCanvas c, BustLook look, SKPath body)
    {
        using var hole = Sk.Polygon(new(170, 340), new(192, 410), new(214, 340));
        using var cloth = Cut(body, hole);
        // With trim the blouse is white, so the coloured collar stands out. Without it the cloth
        // keeps the outfit colour and the collar takes the shade.
        FillCloth(c, look, cloth, look.HasTrim ? SKColors.White : look.Outfit);
        // the square collar
        using var collar = Sk.Path(b =>
        {
            b.MoveTo(160, 352); b.LineTo(192, 444); b.LineTo(224, 352);
            b.CubicTo(256, 372, 290, 384, 300, 404); b.LineTo(260, 430); b.LineTo(192, 470);
            b.LineTo(124, 430); b.LineTo(84, 404); b.CubicTo(94, 384, 128, 372, 160, 352);
            b.Close();
        });
        using var collarCut = Cut(collar, hole);
        var collarColor = look.HasTrim ? look.Trim : look.OutfitShade;
        Sk.FillPath(c, collarCut, collarColor);
        if (look.HasTrim)
        {
            using var stripe = Sk.Path(b => { b.MoveTo(104, 410); b.LineTo(192, 458); b.LineTo(280, 410); });
            Sk.StrokePath(c, stripe, SKColors.White, 3);
            // the scarf knot
            using var scarf = Sk.Path(b =>
            {
                b.MoveTo(192, 444); b.CubicTo(160, 430, 150, 462, 176, 462); b.LineTo(184, 500); b.LineTo(200, 500); b.LineTo(208, 462);
                b.CubicTo(234, 462, 224, 430, 192, 444); b.Close();
            });
            // The scarf uses the palette's primary colour, which keeps it distinct from the
            // collar's trim colour.
            var scarfColor = look.Palette.Primary.ToSk();
            Sk.FillPath(c, scarf, scarfColor);
            Sk.StrokePath(c, scarf, Sk.Shade(scarfColor, 0.4f), 1.5f);
        }
        if (look.HasDetails) PatternOn(c, look, cloth, 36);
    }

    static void Striped(SKCanvas c, BustLook look, SKPath body)
    {
        using var hole = Sk.Path(b => { b.MoveTo(134, 340); b.CubicTo(148, 402, 236, 402, 250, 340); b.Close(); });
        using var cloth = Cut(body, hole);
        FillCloth(c, look, cloth);
        c.Save();
        c.ClipPath(cloth, SKClipOperation.Intersect, true);
        var stripe = look.HasTrim ? look.Trim : Sk.Shade(look.Outfit, 0.3f);
        // Gives five bands, at y = 402, 426, 450, 474 and 498, each 10 high with 14 of cloth
        // between. Both edges sag by 5 in the middle, which follows the chest and keeps the
        // thickness even.
        for (float y = 402; y < 520; y += 24)
        {
            using var band = Sk.Path(b => { b.MoveTo(0, y); b.QuadTo(192, y + 10, 384, y); b.LineTo(384, y + 10); b.QuadTo(192, y + 20, 0, y + 10); b.Close(); });
            Sk.FillPath(c, band, stripe);
        }
        c.Restore();
        // This style gets a neck scarf at the detail level instead of printed glyphs, which would
        // compete with the stripes.
        if (look.HasDetails)
        {
            // a knotted neck scarf
            using var scarf = Sk.Path(b =>
            {
                b.MoveTo(160, 364); b.QuadTo(192, 384, 224, 364); b.LineTo(228, 378); b.QuadTo(192, 400, 156, 378); b.Close();
                b.MoveTo(204, 384); b.LineTo(236, 428); b.LineTo(218, 432); b.Close();
            });
            Sk.FillPath(c, scarf, look.Palette.Secondary.ToSk());
            Sk.StrokePath(c, scarf, Sk.Shade(look.Palette.Secondary.ToSk(), 0.4f), 1.5f);
        }
    }

    static void OffShoulder(SKCanvas c, BustLook look, SKPath body)
    {
        // The hole spans the full card width, so it takes away both shoulders and leaves the skin
        // below bare. The cloth starts at y = 426 at the card's sides and about 417 in the middle.
        using var hole = Sk.Path(b => { b.MoveTo(0, 300); b.LineTo(384, 300); b.LineTo(384, 426); b.CubicTo(300, 414, 84, 414, 0, 426); b.Close(); });
        using var cloth = Cut(body, hole);
        FillCloth(c, look, cloth);
        // ruffle along the top edge
        var ruffle = look.HasTrim ? look.Trim : Sk.Lighten(look.Outfit, 0.3f);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        for (int i = 0; i < 14; i++)
        {
            // The centres run from x = 20 to 358 in steps of 26. Each scallop is 32 wide, so
            // neighbours overlap by 6. The sine lifts the row from y = 422 at the ends to about
            // 412 in the middle, to follow and hide the cut edge.
            float x = 20 + i * 26, y = 422 - 10 * MathF.Sin(i / 13f * MathF.PI);
            using var scallop = Sk.Oval(new SKRect(x - 16, y - 8, x + 16, y + 16));
            Sk.FillPath(c, scallop, ruffle);
            Sk.StrokePath(c, scallop, Sk.Alpha(Sk.Shade(ruffle, 0.35f), 0.8f), 1.4f);
        }
        c.Restore();
        if (look.HasDetails) PatternOn(c, look, cloth, 32);
    }

    static void Jacket(SKCanvas c, BustLook look, SKPath body)
    {
        using var hole = Sk.Path(b => { b.MoveTo(150, 340); b.CubicTo(150, 404, 234, 404, 234, 340); b.Close(); });
        // The white shirt is a full garment under the jacket. The jacket's wedge-shaped opening
        // then shows a strip of it that widens from 56 units at the top to 116 at the bottom.
        using var shirt = Cut(body, hole);
        FillCloth(c, look, shirt, SKColors.White);
        using var opening = Sk.Polygon(new(164, 340), new(220, 340), new(250, 520), new(134, 520));
        using var jacket = Cut(body, opening);
        FillCloth(c, look, jacket);
        // lapels
        var lapel = look.HasTrim ? look.Trim : look.OutfitShade;
        // The two lapels mirror each other about x = 192, so a change to one needs the same change
        // to the other.
        using (var l = Sk.Polygon(new(164, 364), new(136, 520), new(122, 520), new(144, 440), new(126, 410)))
            Sk.FillPath(c, l, lapel);
        using (var r = Sk.Polygon(new(220, 364), new(248, 520), new(262, 520), new(240, 440), new(258, 410)))
            Sk.FillPath(c, r, lapel);
        if (look.HasTrim)
        {
            using var star = Sk.Star(290, 448, 16, 7);
            Sk.FillPath(c, star, look.Gold);
            Sk.StrokePath(c, star, look.GoldDeep, 1.5f);
        }
        if (look.HasDetails)
        {
            using var print = Sk.Star(192, 448, 22, 10);
            Sk.FillPath(c, print, Sk.Alpha(look.Palette.Secondary.ToSk(), 0.85f));
            // Clipped to the jacket, so the shirt and its star print stay free of glyphs.
            PatternOn(c, look, jacket, 38);
        }
    }

    /// <summary>Small motif glyphs printed over a piece of cloth.</summary>
    static void PatternOn(SKCanvas c, BustLook look, SKPath cloth, float step)
    {
        c.Save();
        c.ClipPath(cloth, SKClipOperation.Intersect, true);
        var color = Sk.Alpha(Sk.Mix(look.Accent, SKColors.White, 0.3f), 0.75f);
        int row = 0;
        // Odd rows shift by half a step. With a step of 34 the rows are at y = 400, 434, 468 and
        // 502, the second starts at x = 17, and r is about 7.5. The limits run past the card so
        // that its edges are filled; the clip trims the rest.
        for (float y = 400; y < 530; y += step, row++)
            for (float x = (row % 2) * step / 2; x < 400; x += step)
                MotifGlyphs.Draw(c, look.Character.Motif, x, y, step * 0.22f, color);
        c.Restore();
    }

    static void DrawNecklace(SKCanvas c, BustLook look)
    {
        // These two styles go without a necklace even at the detail level. On the Mandarin style
        // the chain would start on top of the standing collar.
        if (look.Character.OutfitStyle is OutfitStyle.Mandarin or OutfitStyle.Sailor) return;
        using var chain = Sk.Path(b => { b.MoveTo(168, 366); b.QuadTo(192, 410, 216, 366); });
        Sk.StrokePath(c, chain, look.Gold, 2.2f);
        // The pendant's top at y = 390 meets the chain, whose lowest point is y = 388.
        using var drop = Sk.Path(b => { b.MoveTo(192, 390); b.LineTo(199, 400); b.LineTo(192, 412); b.LineTo(185, 400); b.Close(); });
        Sk.FillPath(c, drop, look.Accent);
        Sk.StrokePath(c, drop, look.GoldDeep, 1.5f);
    }

    /// <summary>The special outfit: gold piping at the shoulders, puffed gold epaulettes and a jewel.</summary>
    static void DrawGalaDetails(SKCanvas c, BustLook look)
    {
        using (var piping = Sk.Path(b =>
        {
            b.MoveTo(168, 358); b.CubicTo(148, 380, 110, 388, 78, 404); b.CubicTo(48, 420, 30, 456, 26, 520);
            b.MoveTo(216, 358); b.CubicTo(236, 380, 274, 388, 306, 404); b.CubicTo(336, 420, 354, 456, 358, 520);
        }))
        {
            // The wide dark stroke comes first; the narrower gold one leaves a rim of 1.5 units on
            // each side.
            Sk.StrokePath(c, piping, look.GoldDeep, 7);
            Sk.StrokePath(c, piping, look.Gold, 4);
        }
        foreach (float x in new[] { 70f, 314f })
        {
            using var puff = Sk.Oval(new SKRect(x - 30, 396, x + 30, 436));
            // The highlight is shifted 8 units left on both epaulettes, not mirrored, so the light
            // seems to come from one side.
            Sk.FillRadial(c, puff, new SKPoint(x - 8, 404), 40, new[] { look.GoldLight, look.Gold, look.GoldDeep });
            for (int i = 0; i < 5; i++)
            {
                // The tops are 10 units apart and the bottoms 11, so the fringe fans out evenly
                // around the epaulette's centre.
                using var tassel = Sk.Path(b => { b.MoveTo(x - 20 + i * 10, 430); b.LineTo(x - 22 + i * 11, 452); });
                Sk.StrokePath(c, tassel, look.Gold, 3);
            }
        }
        // jewel brooch
        using var jewel = Sk.Path(b => { b.MoveTo(192, 440); b.LineTo(210, 458); b.LineTo(192, 482); b.LineTo(174, 458); b.Close(); });
        Sk.FillPath(c, jewel, look.GoldDeep);
        // The smaller facet leaves the dark gold shape visible around it as the setting.
        using var inner = Sk.Path(b => { b.MoveTo(192, 446); b.LineTo(204, 458); b.LineTo(192, 474); b.LineTo(180, 458); b.Close(); });
        Sk.FillLinear(c, inner, new SKPoint(180, 446), new SKPoint(204, 474), new[] { Sk.Lighten(look.Accent, 0.6f), look.Accent, Sk.Shade(look.Accent, 0.4f) });
        Sk.Sparkle(c, 186, 452, 7, SKColors.White);
    }

    /// <summary>The cape and high standing collar of the special outfit, behind the bust.</summary>
    public static void DrawCape(SKCanvas c, BustLook look)
    {
        var cape = Sk.Mix(look.Palette.Primary.ToSk(), look.Accent, 0.25f);
        using var back = Sk.Path(b =>
        {
            b.MoveTo(120, 330);
            b.CubicTo(60, 320, 20, 360, 4, 420);
            b.LineTo(0, 520); b.LineTo(384, 520); b.LineTo(380, 420);
            b.CubicTo(364, 360, 324, 320, 264, 330);
            b.Close();
        });
        // Lighter at the collar and darker towards the bottom, so the cape recedes behind the
        // shoulders. The outline runs to y = 520, past the end of the gradient at 512.
        Sk.FillLinear(c, back, new SKPoint(0, 330), new SKPoint(0, 512), new[] { Sk.Lighten(cape, 0.15f), Sk.Shade(cape, 0.35f) });
        Sk.StrokePath(c, back, look.Gold, 5);
    }
}
