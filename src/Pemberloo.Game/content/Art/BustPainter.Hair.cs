/*
 * Draws a bust's hair in two layers: DrawBackHair paints the mass behind the head, and
 * DrawFrontHair paints the side locks, the fringe cap, its strand lines and the shine. The
 * character's HairStyle chooses the outlines and BustLook supplies the colours. Shapes are fixed
 * coordinates on a canvas 384 wide, mirrored about x = 192 where both sides match. Methods that
 * return a path leave it to the caller to dispose, and no random numbers are used, so the same
 * look gives the same hair.
 */
using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

internal static partial class BustPainter
{
    /// <summary>
    /// The fringe edge from the right temple to the left one, as alternating notch and tip points
    /// (notch, tip, notch, tip, ... notch), and the sideways sweep of the strands.
    /// </summary>
    static (SKPoint[] Edge, float Sweep) FringeEdge(HairStyle style) => style switch
    {
        HairStyle.Bob => (new SKPoint[]
        {
            new(292, 214), new(270, 218), new(258, 200), new(238, 214), new(226, 198), new(208, 212),
            new(194, 196), new(176, 212), new(162, 198), new(144, 214), new(130, 200), new(112, 218), new(92, 214),
        }, 2f),
        HairStyle.Buns => (new SKPoint[]
        {
            new(292, 200), new(282, 238), new(262, 170), new(244, 214), new(222, 160), new(206, 200),
            new(194, 150), new(180, 202), new(162, 160), new(140, 214), new(122, 170), new(102, 238), new(92, 200),
        }, 6f),
        HairStyle.Ponytail or HairStyle.Wavy => (new SKPoint[]
        {
            new(294, 204), new(284, 236), new(266, 176), new(240, 222), new(226, 170), new(196, 214),
            new(188, 164), new(158, 220), new(150, 172), new(122, 226), new(118, 180), new(98, 236), new(92, 206),
        }, -12f),
        _ => (new SKPoint[]
        {
            new(294, 204), new(282, 236), new(264, 182), new(246, 224), new(228, 176), new(210, 216),
            new(194, 170), new(176, 218), new(158, 176), new(140, 224), new(122, 182), new(104, 236), new(92, 204),
        }, 0f),
    };

    /// <summary>The hair cap over the crown with the fringe over the forehead.</summary>
    static SKPath FringePath(HairStyle style)
    {
        // The edge must have an odd number of points, starting and ending on a notch, because the
        // loop below takes a tip and the notch after it in each round.
        var (edge, sweep) = FringeEdge(style);
        return Sk.Path(b =>
        {
            // The outline starts at the left temple, passes over the crown to the right temple at
            // (302, 240) and returns along the fringe. This is why the edge points are listed from
            // right to left.
            b.MoveTo(82, 240);
            b.CubicTo(72, 126, 136, 90, 192, 90);
            b.CubicTo(248, 90, 312, 126, 302, 240);
            b.LineTo(edge[0]);
            // Thirteen points give i = 1, 3, ... 11, which is six strands.
            for (int i = 1; i + 1 < edge.Length; i += 2)
            {
                SKPoint notch = edge[i - 1], tip = edge[i], next = edge[i + 1];
                // each strand bulges a little and leans by the sweep
                b.QuadTo((notch.X + tip.X) / 2 + 3 + sweep * 0.5f, (notch.Y + tip.Y) / 2, tip.X, tip.Y);
                // The way back up takes the full sweep and the way down half of it, so the strand
                // leans instead of just shifting. With a sweep of -12 the control points move by
                // -3 and -10 from the midpoints, towards the viewer's left.
                b.QuadTo((tip.X + next.X) / 2 + 2 + sweep, (tip.Y + next.Y) / 2 + 4, next.X, next.Y);
            }
            b.LineTo(82, 240);
            b.Close();
        });
    }

    /// <summary>A side lock framing the face; <paramref name="left"/> picks the viewer's left side.</summary>
    static SKPath SideLock(HairStyle style, bool left)
    {
        // Coordinates are written for the left lock and reflected for the right one: 96 stays 96
        // or becomes 384 - 96 = 288.
        float m(float x) => left ? x : 384 - x;
        return style switch
        {
            HairStyle.Long or HairStyle.Wavy => Sk.Path(b =>
            {
                // The longest lock, with its tip at y = 470, level with the ends of the long back
                // hair.
                b.MoveTo(m(96), 170);
                b.CubicTo(m(74), 250, m(70), 340, m(62), 420);
                b.CubicTo(m(60), 440, m(64), 458, m(74), 470);
                b.CubicTo(m(84), 420, m(100), 350, m(104), 300);
                b.CubicTo(m(110), 260, m(112), 230, m(122), 196);
                b.Close();
            }),
            HairStyle.Bob => Sk.Path(b =>
            {
                // Curls inwards at about y = 340, close to the lower edge of the bob's back hair
                // at 342.
                b.MoveTo(m(94), 170);
                b.CubicTo(m(74), 230, m(74), 300, m(92), 332);
                b.CubicTo(m(100), 344, m(116), 346, m(124), 336);
                b.CubicTo(m(112), 300, m(108), 250, m(124), 200);
                b.Close();
            }),
            HairStyle.Buns => Sk.Path(b =>
            {
                b.MoveTo(m(100), 190);
                b.CubicTo(m(90), 240, m(92), 280, m(102), 306);
                b.CubicTo(m(108), 290, m(112), 250, m(120), 210);
                b.Close();
            }),
            _ => Sk.Path(b =>
            {
                // Serves the styles without an arm of their own, among them TwinTails and
                // Ponytail.
                b.MoveTo(m(96), 176);
                b.CubicTo(m(80), 240, m(84), 300, m(100), 340);
                b.CubicTo(m(108), 316, m(112), 260, m(122), 204);
                b.Close();
            }),
        };
    }

    /// <summary>
    /// The gradient is placed by canvas height, not by the path's bounds, so the caller passes the
    /// span its piece covers. The plain hair colour sits 35% of the way down: for a span of 90 to
    /// 240 that is y = 142.5.
    /// </summary>
    static void FillHair(SKCanvas c, BustLook look, SKPath path, float top = 90, float bottom = 480)
    {
        Sk.FillLinear(c, path, new SKPoint(0, top), new SKPoint(0, bottom),
            new[] { Sk.Mix(look.Hair, look.HairLight, 0.2f), look.Hair, look.HairShade }, new[] { 0f, 0.35f, 1f });
    }

    /// <summary>
    /// Paints from back to front: the locks first, then the cap over their upper ends, then the
    /// strands and shine inside the cap, and its outline last.
    /// </summary>
    static void DrawFrontHair(SKCanvas c, BustLook look)
    {
        // The paths hold native Skia memory, hence the using declarations, which keep them alive
        // until the method ends.
        var style = look.Character.HairStyle;
        using var cap = FringePath(style);
        using var lockL = SideLock(style, left: true);
        using var lockR = SideLock(style, left: false);

        foreach (var path in new[] { lockL, lockR })
        {
            FillHair(c, look, path, 160, 470);
            Sk.StrokePath(c, path, Sk.Alpha(look.HairDeep, 0.55f), 1.5f);
        }
        FillHair(c, look, cap, 90, 240);

        // strand lines from the crown towards the fringe notches
        c.Save();
        // Confines the strand lines and the shine to the hair, since both would otherwise spill
        // onto the forehead.
        c.ClipPath(cap, SKClipOperation.Intersect, true);
        var (edge, sweep) = FringeEdge(style);
        using (var strand = Sk.Stroke(Sk.Alpha(look.HairShade, 0.75f), 2.2f))
        {
            // Even indexes are notches. Starting at 2 and stopping before the last point skips the
            // two temple ends, so thirteen points give five lines.
            for (int i = 2; i < edge.Length - 1; i += 2)
            {
                var n = edge[i];
                using var line = Sk.Path(b =>
                {
                    // Lines start close together at the crown and fan out, each at 30% of its
                    // notch's distance from the middle. A notch at x = 264 starts at 192 + 72 x
                    // 0.3 = 213.6.
                    b.MoveTo(192 + (n.X - 192) * 0.3f, 112);
                    // The end lies 6 below the notch, so that the clip cuts the line at the hair's
                    // edge and no gap is left.
                    b.QuadTo(n.X + sweep + (n.X - 192) * 0.15f, (112 + n.Y) / 2, n.X, n.Y + 6);
                });
                c.DrawPath(line, strand);
            }
        }
        DrawHairShine(c, look);
        // The clip has to be lifted before the outline is drawn, or the outer half of that stroke
        // would be cut away.
        c.Restore();
        Sk.StrokePath(c, cap, Sk.Alpha(look.HairDeep, 0.6f), 1.6f);
    }

    /// <summary>The ring of light across the crown: a crescent whose lower edge breaks into strand tips.</summary>
    static void DrawHairShine(SKCanvas c, BustLook look)
    {
        // Averages the channels in whole numbers, and below 90 the hair counts as dark. Dark hair
        // then shines in a pale blue mix, other hair in a lighter tone of its own.
        bool dark = (look.Hair.Red + look.Hair.Green + look.Hair.Blue) / 3 < 90;
        var light = dark ? Sk.Mix(look.Hair, Sk.Rgb(0xB9C3F2), 0.5f) : Sk.Lighten(look.HairLight, 0.25f);
        const float cx = 192, cy = 206;
        // A point on an ellipse around (192, 206). Since y grows downwards, 270 degrees is the top
        // of the head.
        SKPoint P(float deg, float rx, float ry) => new(cx + rx * MathF.Cos(deg * MathF.PI / 180), cy + ry * MathF.Sin(deg * MathF.PI / 180));
        using var ring = Sk.Path(b =>
        {
            // The arc reaches 58 degrees to either side of the top, which keeps the shine
            // symmetrical. Its 116 degrees divide evenly by the step of 4, so the last point lands
            // exactly on the end.
            const float from = 212, to = 328;
            b.MoveTo(P(from, 86, 76));
            for (float a = from; a < to; a += 4) b.LineTo(P(a + 4, 86, 76));
            int teeth = 14;
            // Runs backwards from 328 to 212 degrees, so that the lower edge joins the end of the
            // upper one and the outline does not cross itself.
            for (int i = teeth; i > 0; i--)
            {
                // Each tooth covers 116 / 14, or about 8.3 degrees. Pulling its base in by 1
                // degree at both ends leaves a small space between neighbours.
                float a1 = from + (to - from) * i / teeth, a0 = from + (to - from) * (i - 1) / teeth, mid = (a0 + a1) / 2;
                b.LineTo(P(a1 - 1, 80, 68));
                // The remainder cycles the vertical radius through 52, 57 and 62 for uneven tips.
                // A smaller radius lies nearer the ellipse's centre, so 52 hangs lowest.
                b.LineTo(P(mid, 70, 52 + (i % 3) * 5));
                b.LineTo(P(a0 + 1, 80, 68));
            }
            b.Close();
        });
        // brightest at the crown, fading towards the temples and the strand tips
        float strength = (look.Special ? 0.9f : 0.75f) * (dark ? 0.8f : 1f);
        // The alpha peaks at 0.9 for the special look and 0.75 otherwise, times 0.8 on dark hair,
        // so special dark hair gets 0.72. It falls to zero 120 away from the crown.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, 112), 120,
            new[] { Sk.Alpha(light, strength), Sk.Alpha(light, strength * 0.7f), Sk.Alpha(light, 0) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader, MaskFilter = blur };
        c.DrawPath(ring, paint);
    }

    /// <summary>
    /// There is no default case, so a style added to the enum has no back hair until it gets a case
    /// here.
    /// </summary>
    static void DrawBackHair(SKCanvas c, BustLook look)
    {
        switch (look.Character.HairStyle)
        {
            case HairStyle.Long:
                using (var p = Sk.Path(b =>
                {
                    b.MoveTo(192, 92);
                    b.CubicTo(96, 92, 64, 160, 64, 250);
                    b.CubicTo(62, 330, 48, 410, 40, 480);
                    // The two low points at y = 490 and the higher ones beside them break the hem
                    // into strand tips at both sides, mirrored about the middle.
                    b.LineTo(62, 468); b.LineTo(76, 490); b.LineTo(92, 470);
                    b.LineTo(292, 470); b.LineTo(308, 490); b.LineTo(322, 468); b.LineTo(344, 480);
                    b.CubicTo(336, 410, 322, 330, 320, 250);
                    b.CubicTo(320, 160, 288, 92, 192, 92);
                    b.Close();
                }))
                    FillBack(c, look, p);
                break;
            case HairStyle.Wavy:
                using (var p = WavyBack())
                    FillBack(c, look, p);
                break;
            case HairStyle.TwinTails:
                // The short back goes first, so the tails and their outlines lie over it.
                using (var p = ShortBack(300)) FillBack(c, look, p);
                using (var l = TwinTail(left: true)) FillBack(c, look, l);
                using (var r = TwinTail(left: false)) FillBack(c, look, r);
                break;
            case HairStyle.Ponytail:
                using (var tail = Sk.Path(b =>
                {
                    b.MoveTo(246, 120);
                    b.CubicTo(330, 96, 372, 180, 356, 280);
                    b.CubicTo(348, 340, 366, 400, 372, 450);
                    b.CubicTo(340, 420, 318, 360, 318, 300);
                    b.CubicTo(318, 230, 300, 170, 246, 150);
                    b.Close();
                }))
                    FillBack(c, look, tail);
                // Painted after the tail so that it covers the tail's root near (246, 120), and
                // the tail seems to come from behind the head.
                using (var p = ShortBack(300)) FillBack(c, look, p);
                break;
            case HairStyle.Bob:
                using (var p = Sk.Path(b =>
                {
                    b.MoveTo(192, 90);
                    b.CubicTo(88, 90, 62, 160, 66, 250);
                    b.CubicTo(68, 300, 80, 336, 112, 342);
                    b.LineTo(272, 342);
                    b.CubicTo(304, 336, 316, 300, 318, 250);
                    b.CubicTo(322, 160, 296, 90, 192, 90);
                    b.Close();
                }))
                    FillBack(c, look, p);
                break;
            case HairStyle.Buns:
                using (var p = ShortBack(292)) FillBack(c, look, p);
                // The centres lie 80 to either side of x = 192.
                foreach (float x in new[] { 112f, 272f })
                {
                    using var bun = Sk.Circle(x, 112, 40);
                    // The highlight is shifted up and to the left on both buns and not mirrored,
                    // so the light appears to come from one direction. These colours are brighter
                    // than those of FillBack.
                    Sk.FillRadial(c, bun, new SKPoint(x - 12, 98), 52,
                        new[] { Sk.Mix(look.Hair, look.HairLight, 0.45f), look.Hair, look.HairShade });
                    using var swirl = Sk.Path(b =>
                    {
                        // Two separate curves in one path, so a single stroke call draws both.
                        b.MoveTo(x - 26, 108); b.QuadTo(x - 10, 80, x + 16, 92);
                        b.MoveTo(x - 22, 126); b.QuadTo(x + 4, 138, x + 26, 116);
                    });
                    Sk.StrokePath(c, swirl, Sk.Alpha(look.HairDeep, 0.6f), 2.2f);
                    Sk.StrokePath(c, bun, Sk.Alpha(look.HairDeep, 0.5f), 1.5f);
                }
                break;
        }
    }

    /// <summary>
    /// Uses the shaded tones, which sets the back hair behind the brighter front. The gradient span
    /// is the same for all pieces, so overlapping parts such as tail and short back match in colour
    /// at the same height.
    /// </summary>
    static void FillBack(SKCanvas c, BustLook look, SKPath path)
    {
        Sk.FillLinear(c, path, new SKPoint(0, 100), new SKPoint(0, 480),
            new[] { look.HairShade, Sk.Mix(look.HairShade, look.HairDeep, 0.5f) });
        Sk.StrokePath(c, path, Sk.Alpha(look.HairDeep, 0.6f), 1.5f);
    }

    /// <summary>
    /// Rounded back hair that ends at the given height. Keep bottom above 290: the lower control
    /// points sit at bottom - 10 and the ones before them at 280, so a smaller value would bend the
    /// sides back upwards.
    /// </summary>
    static SKPath ShortBack(float bottom) => Sk.Path(b =>
    {
        b.MoveTo(192, 92);
        b.CubicTo(96, 92, 70, 160, 72, 240);
        b.CubicTo(74, 280, 86, bottom - 10, 110, bottom);
        b.LineTo(274, bottom);
        b.CubicTo(298, bottom - 10, 310, 280, 312, 240);
        b.CubicTo(314, 160, 288, 92, 192, 92);
        b.Close();
    });

    static SKPath TwinTail(bool left)
    {
        // Reflects the left tail for the right side, as in SideLock: the tip at x = 40 becomes
        // 344.
        float m(float x) => left ? x : 384 - x;
        return Sk.Path(b =>
        {
            // The root runs from (104, 140) to (116, 172), well inside the short back's outline,
            // so no gap shows where the tail begins.
            b.MoveTo(m(104), 140);
            b.CubicTo(m(40), 150, m(6), 250, m(14), 350);
            b.CubicTo(m(18), 410, m(30), 450, m(40), 490);
            b.CubicTo(m(58), 440, m(72), 390, m(70), 330);
            b.CubicTo(m(68), 260, m(86), 200, m(116), 172);
            b.Close();
        });
    }

    /// <summary>
    /// Same build as the long back hair, but with S-shaped sides.
    /// </summary>
    static SKPath WavyBack() => Sk.Path(b =>
    {
        b.MoveTo(192, 90);
        b.CubicTo(98, 90, 64, 150, 64, 226);
        // waves down the left side, strand tips along the bottom, waves up the right side
        b.CubicTo(40, 270, 78, 310, 56, 350);
        // The control points swing to alternate sides of the outline, which makes the wave. The
        // right side repeats these values as 384 - x in reverse order, so a change here needs its
        // mirror there.
        b.CubicTo(34, 390, 64, 430, 40, 480);
        b.LineTo(64, 470); b.LineTo(80, 494); b.LineTo(96, 472);
        b.LineTo(288, 472); b.LineTo(304, 494); b.LineTo(320, 470); b.LineTo(344, 480);
        b.CubicTo(320, 430, 350, 390, 328, 350);
        b.CubicTo(306, 310, 344, 270, 320, 226);
        b.CubicTo(320, 150, 286, 90, 192, 90);
        b.Close();
    });
}
