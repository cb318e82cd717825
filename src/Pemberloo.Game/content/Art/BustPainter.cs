/*
 * Draws a character bust on a Skia canvas by painting layers from back to front, so the order of
 * calls decides what hides what. Draw splits the picture into two tilted groups, the back hair and
 * the head with its front hair and accessories, with the upright body painted between them. Both
 * groups go through Tilted and so turn by the same angle about the same pivot, which keeps them
 * aligned. DrawHead uses the face outline both as a fill and as a clip, then adds blush, eyes,
 * brows, nose and mouth at fixed card coordinates. Colours and the choices between variants come
 * from the look passed down.
 */
using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>
/// Paints a character's bust on a 384 x 512 card: back hair, body and outfit, head, face, front hair
/// and accessories, in that order. Coordinates are those of the card; the head turns about the neck
/// for the special pose.
/// </summary>
internal static partial class BustPainter
{
    public const float CenterX = 192;
    /// <summary>
    /// The pivot sits 3 units below the chin point at y 333, so the chin hardly moves while the top
    /// of the head swings. Moving it shifts the tilted head against the upright body.
    /// </summary>
    static readonly SKPoint TiltPivot = new(192, 336);

    public static void Draw(SKCanvas c, BustLook look)
    {
        // The cape goes first because each later layer has to cover it.
        if (look.Special) OutfitPainter.DrawCape(c, look);
        // The back hair needs its own tilted pass: the body must lie over it but under the head,
        // so the two cannot share one group.
        Tilted(c, look, () => DrawBackHair(c, look));
        OutfitPainter.DrawBody(c, look);
        Tilted(c, look, () =>
        {
            DrawHead(c, look);
            DrawFrontHair(c, look);
            AccessoryPainter.Draw(c, look);
        });
    }

    /// <summary>
    /// Runs a drawing step in a turned coordinate system; Save and Restore bracket the turn so that
    /// the body drawn between two calls stays upright. A positive angle turns clockwise, as y grows
    /// downwards.
    /// </summary>
    static void Tilted(SKCanvas c, BustLook look, Action draw)
    {
        c.Save();
        if (look.Tilt != 0) c.RotateDegrees(look.Tilt, TiltPivot.X, TiltPivot.Y);
        draw();
        c.Restore();
    }

    // ---------------------------------------------------------------- head and face

    /// <summary>The face outline: temples at y 200, cheeks, a soft pointed chin at y 332.</summary>
    internal static SKPath FacePath() => Sk.Path(b =>
    {
        // Starts at the left temple, runs down to the chin at (192, 333), up the right side and
        // over the crown at y 114. Points pair up about x 192, for example 140 and 244, so an edit
        // on one side needs its mirror, 384 - x, on the other. Each call builds a new path, which
        // the caller disposes.
        b.MoveTo(100, 196);
        b.CubicTo(98, 250, 112, 282, 140, 306);
        b.CubicTo(160, 322, 178, 332, 192, 333);
        b.CubicTo(206, 332, 224, 322, 244, 306);
        b.CubicTo(272, 282, 286, 250, 284, 196);
        b.CubicTo(284, 138, 242, 114, 192, 114);
        b.CubicTo(142, 114, 100, 138, 100, 196);
        b.Close();
    });

    /// <summary>
    /// Builds the face from the ears up to the mouth. The front hair comes later in Draw, so it can
    /// cover the brows and the upper part of the eyes.
    /// </summary>
    static void DrawHead(SKCanvas c, BustLook look)
    {
        // ears, mostly hidden by the side locks
        using (var earL = Sk.Oval(new SKRect(88, 236, 112, 282)))
        using (var earR = Sk.Oval(new SKRect(272, 236, 296, 282)))
        {
            // The ears are painted before the face, which then hides their inner halves.
            Sk.FillPath(c, earL, look.SkinShade);
            Sk.FillPath(c, earR, look.SkinShade);
        }

        using var face = FacePath();
        // The skin stays flat for the first 0.7 of the run from y 150 to 335, down to about y 280,
        // and then darkens to a 35% mix of the shade colour at the chin.
        Sk.FillLinear(c, face, new SKPoint(0, 150), new SKPoint(0, 335),
            new[] { look.Skin, look.Skin, Sk.Mix(look.Skin, look.SkinShade, 0.35f) }, new[] { 0f, 0.7f, 1f });

        // cast shadow of the fringe on the forehead, cel style
        c.Save();
        // The clip is set before the canvas is shifted, so it stays on the face while the fringe
        // shape moves 3 right and 10 down. Without it the shadow would also fall outside the face.
        c.ClipPath(face, SKClipOperation.Intersect, true);
        using (var fringe = FringePath(look.Character.HairStyle))
        {
            c.Save();
            c.Translate(3, 10);
            Sk.FillPath(c, fringe, Sk.Alpha(look.SkinShade, 0.85f));
            c.Restore();
        }
        c.Restore();

        DrawBlush(c, look);
        // The eye centres lie 44 units either side of the face's middle at x 192. The special pose
        // closes just the one on the viewer's right.
        DrawEye(c, look, 148, 254, outerLeft: true, closed: false);
        DrawEye(c, look, 236, 254, outerLeft: false, closed: look.Special);
        DrawBrows(c, look);
        DrawNose(c, look);
        DrawMouth(c, look);
    }

    static void DrawBlush(SKCanvas c, BustLook look)
    {
        float strength = look.Level >= 2 ? 0.45f : 0.32f;
        // The cheek centres lie 56 units either side of x 192.
        foreach (float x in new[] { 136f, 248f })
        {
            using var oval = Sk.Oval(new SKRect(x - 24, 282, x + 24, 302));
            Sk.SoftFill(c, oval, Sk.Alpha(look.Blush, strength), 5);
            if (look.HasTrim)
            {
                using var hatch = Sk.Stroke(Sk.Alpha(Sk.Lighten(look.Blush, 0.2f), 0.7f), 1.6f);
                // Three short strokes, 8 units apart, each lean 5 right over a rise of 9. On the
                // left cheek they start at x 126, 134 and 142. Both cheeks lean the same way,
                // unlike the mirrored eyes.
                for (int i = 0; i < 3; i++)
                    c.DrawLine(x - 10 + i * 8, 296, x - 5 + i * 8, 287, hatch);
            }
        }
    }

    /// <summary>
    /// One eye centred at (x, y): sclera, a gradient iris with pupil and a lighter lower crescent,
    /// the heavy upper lash with its flick, a light lower lash and two highlights. A closed eye is a
    /// happy arc (the wink of the special pose).
    /// </summary>
    static void DrawEye(SKCanvas c, BustLook look, float x, float y, bool outerLeft, bool closed)
    {
        float s = outerLeft ? 1 : -1; // mirror so that the outer corner is away from the nose
        // Positive dx points away from the nose: P(26, 4) has x 122 in the left eye at 148 and x
        // 262 in the right eye at 236, a mirrored pair about 192.
        SKPoint P(float dx, float dy) => new(x - s * dx, y + dy);

        if (closed)
        {
            using var arc = Sk.Path(b =>
            {
                // The control points 14 above the centre lift the arc to about 10 above it,
                // between ends lying 4 and 2 below.
                b.MoveTo(P(26, 4));
                b.CubicTo(P(14, -14), P(-10, -14), P(-22, 2));
            });
            using var p = Sk.Stroke(look.Lash, 6.5f);
            c.DrawPath(arc, p);
            using var flick = Sk.Path(b => { b.MoveTo(P(24, 0)); b.LineTo(P(33, -5)); });
            using var pf = Sk.Stroke(look.Lash, 4f);
            c.DrawPath(flick, pf);
            // A closed eye ends here, without white, iris, lashes or highlights.
            return;
        }

        using var sclera = Sk.Path(b =>
        {
            b.MoveTo(P(26, -6));
            b.CubicTo(P(18, -24), P(-6, -28), P(-22, -18));
            b.CubicTo(P(-25, -2), P(-22, 16), P(-12, 22));
            b.CubicTo(P(-2, 27), P(14, 26), P(20, 19));
            b.CubicTo(P(26, 12), P(28, 2), P(26, -6));
            b.Close();
        });
        Sk.FillPath(c, sclera, SKColors.White);

        c.Save();
        // Iris, pupil, crescent and lid shadow are all cut to the white of the eye. The lashes
        // reach past that outline, so they must wait until the clip is undone.
        c.ClipPath(sclera, SKClipOperation.Intersect, true);
        // iris
        var irisRect = new SKRect(x - 17 - s * 1, y - 22, x + 17 - s * 1, y + 26);
        // The iris is centred one unit towards the outer corner and two units below y; the pupil
        // shares that centre, so move them together.
        using (var iris = Sk.Oval(irisRect))
        {
            Sk.FillLinear(c, iris, new SKPoint(x, irisRect.Top), new SKPoint(x, irisRect.Bottom),
                new[] { look.EyeDark, look.Eye, look.EyeLight }, new[] { 0.15f, 0.55f, 1f });
            Sk.StrokePath(c, iris, Sk.Alpha(look.EyeDark, 0.9f), 2.2f);
        }
        using (var pupil = Sk.Oval(new SKRect(x - 8 - s, y - 8, x + 8 - s, y + 12)))
            Sk.FillPath(c, pupil, Sk.Darken(look.EyeDark, 0.45f));
        using (var crescent = Sk.Oval(new SKRect(x - 12 - s, y + 8, x + 12 - s, y + 24)))
            Sk.SoftFill(c, crescent, Sk.Alpha(Sk.Lighten(look.EyeLight, 0.3f), 0.8f), 2.5f);
        // shadow of the upper lid
        using (var lidShadow = Sk.Path(b =>
        {
            // The shape overruns the eye on the top and both sides, leaving the clip to trim it;
            // its lower curve alone shows as an edge.
            b.MoveTo(P(30, -30)); b.LineTo(P(-30, -30)); b.LineTo(P(-30, -12));
            b.CubicTo(P(-8, -20), P(12, -18), P(30, -4)); b.Close();
        }))
            Sk.FillPath(c, lidShadow, Sk.Alpha(Sk.Mix(look.EyeDark, look.Lash, 0.5f), 0.35f));
        c.Restore();

        // upper lash: a thick crescent, heavier at the outer corner, with a flick
        using (var lash = Sk.Path(b =>
        {
            // The outer curve runs inwards and a lower one returns. Their ends are 7 units apart
            // across at the outer corner and about 4.5 at the inner one, which gives the taper.
            b.MoveTo(P(31, -2));
            b.CubicTo(P(22, -26), P(-6, -31), P(-24, -18));
            b.LineTo(P(-22, -14));
            b.CubicTo(P(-6, -24), P(16, -20), P(24, -4));
            b.Close();
        }))
            Sk.FillPath(c, lash, look.Lash);
        using (var flick = Sk.Path(b =>
        {
            b.MoveTo(P(26, -8)); b.QuadTo(P(34, -12), P(38, -18)); b.QuadTo(P(34, -6), P(29, -1)); b.Close();
        }))
            Sk.FillPath(c, flick, look.Lash);
        using (var lower = Sk.Path(b => { b.MoveTo(P(16, 22)); b.QuadTo(P(4, 27), P(-8, 25)); }))
        using (var lp = Sk.Stroke(Sk.Alpha(look.Lash, 0.55f), 2f))
            c.DrawPath(lower, lp);

        // highlights: the light comes from the upper left for both eyes
        using (var big = Sk.Oval(new SKRect(x - 12, y - 14, x - 1, y - 1)))
            Sk.FillPath(c, big, SKColors.White);
        // The highlights use plain x offsets instead of P, so they are not mirrored. This small
        // one lands at the lower right in both eyes, at (156, 266) and (244, 266).
        Sk.FillCircle(c, x + 8, y + 12, 3.2f, Sk.Alpha(SKColors.White, 0.95f));
        if (look.Level >= 2) Sk.FillCircle(c, x + 3, y - 10, 2f, Sk.Alpha(SKColors.White, 0.9f));
    }

    static void DrawBrows(SKCanvas c, BustLook look)
    {
        var color = Sk.Alpha(Sk.Mix(look.HairShade, look.Lash, 0.4f), 0.9f);
        using var p = Sk.Stroke(color, 3.6f);
        // The two brows mirror each other about x 192: 124 pairs with 260, 146 with 238 and 170
        // with 214.
        using (var l = Sk.Path(b => { b.MoveTo(124, 216); b.QuadTo(146, 206, 170, 211); }))
            c.DrawPath(l, p);
        using (var r = Sk.Path(b => { b.MoveTo(260, 216); b.QuadTo(238, 206, 214, 211); }))
            c.DrawPath(r, p);
    }

    static void DrawNose(SKCanvas c, BustLook look)
    {
        using var p = Sk.Stroke(Sk.Alpha(look.SkinDeep, 0.55f), 2.4f);
        c.DrawLine(194, 282, 190, 288, p);
    }

    static void DrawMouth(SKCanvas c, BustLook look)
    {
        var lip = Sk.Mix(look.SkinDeep, Sk.Rgb(0x7A2233), 0.5f);
        // The closed smile is a single stroke and returns early; the open one below is a filled
        // shape with teeth and tongue.
        if (!look.OpenSmile)
        {
            using var smile = Sk.Path(b => { b.MoveTo(178, 304); b.QuadTo(192, 314, 206, 303); });
            using var p = Sk.Stroke(lip, 3f);
            c.DrawPath(smile, p);
            return;
        }

        using var mouth = Sk.Path(b =>
        {
            b.MoveTo(174, 302);
            b.QuadTo(192, 308, 210, 302);
            b.CubicTo(208, 318, 200, 324, 192, 324);
            b.CubicTo(184, 324, 176, 318, 174, 302);
            b.Close();
        });
        Sk.FillPath(c, mouth, Sk.Rgb(0x8E2F45));
        c.Save();
        // The tongue reaches down to y 332 and the teeth start at y 300, both beyond the mouth's
        // edge, so the clip gives them their final shape.
        c.ClipPath(mouth, SKClipOperation.Intersect, true);
        using (var tongue = Sk.Oval(new SKRect(180, 312, 204, 332)))
            Sk.FillPath(c, tongue, Sk.Rgb(0xF27C8C));
        using (var teeth = Sk.Path(b => { b.MoveTo(174, 300); b.QuadTo(192, 307, 210, 300); b.LineTo(210, 306); b.QuadTo(192, 313, 174, 306); b.Close(); }))
            Sk.FillPath(c, teeth, SKColors.White);
        c.Restore();
        // Stroked after the clip is lifted, so the line keeps its full width and covers the cut
        // edges of teeth and tongue.
        Sk.StrokePath(c, mouth, Sk.Alpha(lip, 0.8f), 1.6f);
    }
}
