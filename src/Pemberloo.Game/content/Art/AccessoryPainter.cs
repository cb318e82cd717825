/*
 * Paints a bust's jewellery onto a Skia canvas, in fixed coordinates where the symmetrical pieces
 * are centred on x = 192. Draw reads the flags on the BustLook and the character's Accessory, then
 * hands over to one method per piece. Those methods share three motifs, Flower, Leaf and Bow,
 * which take a position and size instead of the look. No state is kept between calls, so the
 * result depends on the arguments and on paint order: later shapes cover earlier ones. To move the
 * head, the literal positions in these methods must move with it.
 */
using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>Hair accessories (level 1 on), earrings (level 2 on) and the tiara of the special illustration.</summary>
internal static class AccessoryPainter
{
    /// <summary>
    /// Paint order matters here: the chosen accessory goes down first, then the earrings, then the
    /// tiara, which covers whatever it overlaps. The three conditions are tested separately, so one
    /// look can receive all three.
    /// </summary>
    public static void Draw(SKCanvas c, BustLook look)
    {
        if (look.HasAccessory)
        {
            // There is no default case, so a new Accessory member without a case here draws
            // nothing and raises no error.
            switch (look.Character.Accessory)
            {
                case Accessory.FlowerPin: FlowerPin(c, look); break;
                case Accessory.Ribbon: Ribbons(c, look); break;
                case Accessory.Beret: Beret(c, look); break;
                case Accessory.Laurel: Laurel(c, look); break;
                case Accessory.Circlet: Circlet(c, look); break;
                case Accessory.StarClip: StarClips(c, look); break;
                case Accessory.Hairpin: Hairpin(c, look); break;
                case Accessory.Headband: Headpiece(c, look); break;
            }
        }
        if (look.HasDetails) Earrings(c, look);
        // The beret fills the area where the tiara would sit, so a special look with a beret gets
        // no tiara; Beret adds a badge for that case instead.
        if (look.Special && look.Character.Accessory != Accessory.Beret) Tiara(c, look);
    }

    /// <summary>A five-petal flower (hibiscus-like) with a darker heart and stamens.</summary>
    public static void Flower(SKCanvas c, float x, float y, float r, SKColor petal, SKColor heart, float rotation = 0)
    {
        for (int i = 0; i < 5; i++)
        {
            // Petals are 72 degrees apart, and the -90 makes the first one point straight up when
            // rotation is 0, since canvas y grows downward.
            float a = (rotation + i * 72 - 90) * MathF.PI / 180;
            float px = x + r * 0.52f * MathF.Cos(a), py = y + r * 0.52f * MathF.Sin(a);
            c.Save();
            // Turns the upright oval about its own centre so that its long axis points away from
            // the heart. The Save and Restore around it keep each petal's turn from adding to the
            // next one's.
            c.RotateDegrees(rotation + i * 72, px, py);
            // The petal centre lies 0.52 r out and the oval reaches 0.55 r further, so a flower
            // extends to about 1.07 r: roughly 30 pixels for r = 28. Allow for that when placing
            // one.
            using var p = Sk.Oval(new SKRect(px - r * 0.42f, py - r * 0.55f, px + r * 0.42f, py + r * 0.5f));
            Sk.FillRadial(c, p, new SKPoint(x, y), r * 1.1f, new[] { heart, petal, Sk.Lighten(petal, 0.35f) }, new[] { 0.1f, 0.55f, 1f });
            Sk.StrokePath(c, p, Sk.Alpha(Sk.Shade(petal, 0.35f), 0.6f), 1.2f);
            c.Restore();
        }
        Sk.FillCircle(c, x, y, r * 0.2f, Sk.Rgb(0xFFE066));
        Sk.FillCircle(c, x - r * 0.06f, y - r * 0.06f, r * 0.08f, SKColors.White);
    }

    /// <summary>
    /// Builds the leaf lying along +x from its base at (x, y), then lets the canvas rotation aim
    /// it, so positive angles turn it clockwise on screen. A quadratic curve reaches only half-way
    /// to its control point: length 30 puts the controls 9.6 off the axis but bulges 4.8 to each
    /// side.
    /// </summary>
    static void Leaf(SKCanvas c, float x, float y, float length, float angleDeg, SKColor color)
    {
        c.Save();
        c.RotateDegrees(angleDeg, x, y);
        using var leaf = Sk.Path(b =>
        {
            b.MoveTo(x, y);
            b.QuadTo(x + length * 0.5f, y - length * 0.32f, x + length, y);
            b.QuadTo(x + length * 0.5f, y + length * 0.32f, x, y);
            b.Close();
        });
        Sk.FillLinear(c, leaf, new SKPoint(x, y - length * 0.3f), new SKPoint(x, y + length * 0.3f), new[] { Sk.Lighten(color, 0.25f), Sk.Shade(color, 0.2f) });
        using var vein = Sk.Path(b => { b.MoveTo(x + 2, y); b.LineTo(x + length * 0.85f, y); });
        Sk.StrokePath(c, vein, Sk.Alpha(Sk.Shade(color, 0.45f), 0.7f), 1.2f);
        c.Restore();
    }

    static void FlowerPin(SKCanvas c, BustLook look)
    {
        var green = Sk.Rgb(0x4CAF50);
        // Both leaves start at one point under the large flower and are painted before it, so the
        // petals hide where they join.
        Leaf(c, 262, 150, 30, -20, green);
        Leaf(c, 262, 150, 26, 60, green);
        var petal = Sk.Mix(look.Palette.Accent.ToSk(), look.Palette.Primary.ToSk(), 0.5f);
        Flower(c, 262, 146, 28, petal, Sk.Shade(look.Palette.Primary.ToSk(), 0.3f), 10);
        Flower(c, 290, 176, 16, Sk.Lighten(petal, 0.4f), look.Palette.Primary.ToSk(), 30);
    }

    static void Bow(SKCanvas c, float x, float y, float size, SKColor color)
    {
        var dark = Sk.Shade(color, 0.35f);
        // Both loops form one closed outline that starts, crosses and ends at the knot; the second
        // pair of curves mirrors the first about x.
        using var loops = Sk.Path(b =>
        {
            b.MoveTo(x, y);
            b.CubicTo(x - size * 0.6f, y - size * 0.7f, x - size * 1.2f, y - size * 0.2f, x - size, y + size * 0.3f);
            b.CubicTo(x - size * 0.7f, y + size * 0.6f, x - size * 0.3f, y + size * 0.2f, x, y);
            b.CubicTo(x + size * 0.6f, y - size * 0.7f, x + size * 1.2f, y - size * 0.2f, x + size, y + size * 0.3f);
            b.CubicTo(x + size * 0.7f, y + size * 0.6f, x + size * 0.3f, y + size * 0.2f, x, y);
            b.Close();
        });
        // Two separate open contours, one per tail; filling closes each implicitly. They are
        // painted before the loops and knot, which cover their upper ends. Tails hang 1.1 times
        // size below y, so size 34 at y = 122 ends near 159.
        using var tails = Sk.Path(b =>
        {
            b.MoveTo(x - 2, y + 2); b.LineTo(x - size * 0.55f, y + size * 1.1f); b.LineTo(x - size * 0.25f, y + size * 1.0f); b.LineTo(x, y + 4);
            b.MoveTo(x + 2, y + 2); b.LineTo(x + size * 0.55f, y + size * 1.1f); b.LineTo(x + size * 0.25f, y + size * 1.0f); b.LineTo(x, y + 4);
        });
        Sk.FillPath(c, tails, dark);
        Sk.FillLinear(c, loops, new SKPoint(x, y - size * 0.6f), new SKPoint(x, y + size * 0.5f), new[] { Sk.Lighten(color, 0.3f), color });
        Sk.StrokePath(c, loops, dark, 1.5f);
        Sk.FillCircle(c, x, y + 1, size * 0.2f, dark);
        Sk.FillCircle(c, x - 1, y, size * 0.13f, color);
    }

    static void Ribbons(SKCanvas c, BustLook look)
    {
        var color = look.Palette.Primary.ToSk();
        // Twin tails get a bow each, 92 pixels either side of x = 192; other hair styles get a
        // single larger bow on the right.
        if (look.Character.HairStyle == HairStyle.TwinTails)
        {
            Bow(c, 100, 150, 26, color);
            Bow(c, 284, 150, 26, color);
        }
        else
            Bow(c, 258, 122, 34, color);
    }

    static void Beret(SKCanvas c, BustLook look)
    {
        var color = look.Palette.Secondary.ToSk();
        using var beret = Sk.Path(b =>
        {
            b.MoveTo(84, 170);
            b.CubicTo(66, 104, 160, 58, 248, 70);
            b.CubicTo(326, 82, 338, 146, 300, 162);
            b.CubicTo(236, 138, 150, 146, 84, 170);
            b.Close();
        });
        Sk.FillLinear(c, beret, new SKPoint(0, 64), new SKPoint(0, 170), new[] { Sk.Lighten(color, 0.25f), color, Sk.Shade(color, 0.3f) });
        Sk.StrokePath(c, beret, Sk.Shade(color, 0.45f), 2);
        // Follows the lower edge a few pixels inside it, so the thick stroke reads as a rim on the
        // beret.
        using var band = Sk.Path(b => { b.MoveTo(88, 164); b.CubicTo(150, 142, 236, 134, 298, 158); });
        Sk.StrokePath(c, band, Sk.Shade(color, 0.25f), 6);
        using var stalk = Sk.Path(b => { b.MoveTo(196, 68); b.QuadTo(200, 54, 210, 50); });
        Sk.StrokePath(c, stalk, Sk.Shade(color, 0.3f), 5);
        if (look.Special)
        {
            Sk.FillCircle(c, 260, 130, 10, look.Gold);
            Sk.FillCircle(c, 260, 130, 5, look.Accent);
        }
    }

    static void Laurel(SKCanvas c, BustLook look)
    {
        var leaf = look.Special ? look.Gold : Sk.Rgb(0x7CB342);
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 7; i++)
            {
                // Leaves climb down both sides of a circle of radius 104 around (192, 214),
                // starting 12 degrees from the top and stepping by 13. On the right, i = 0 gives
                // 282 degrees and i = 6 gives 360, level with the centre; the left mirrors this
                // from 258 to 180.
                float a = (270 + side * (12 + i * 13)) * MathF.PI / 180;
                float x = 192 + 104 * MathF.Cos(a), y = 214 + 104 * MathF.Sin(a);
                // Direction of travel along the circle away from the top. The offsets near 180
                // added below turn the leaves back, so their tips point up towards the gold bead
                // at (192, 110).
                float tangent = (270 + side * (12 + i * 13)) + side * 90;
                Leaf(c, x, y, 22, tangent + 200 + side * 25, leaf);
                Leaf(c, x, y, 20, tangent + 160 - side * 25, Sk.Shade(leaf, 0.1f));
            }
        Sk.FillCircle(c, 192, 110, 6, look.Gold);
    }

    static void Circlet(SKCanvas c, BustLook look)
    {
        using var band = Sk.Path(b => { b.MoveTo(94, 182); b.CubicTo(130, 150, 254, 150, 290, 182); });
        // The same curve is stroked twice, 9 wide in dark gold and then 6 wide in gold, which
        // leaves a 1.5 pixel dark edge on each side. Swapping the two would hide the gold.
        Sk.StrokePath(c, band, look.GoldDeep, 9);
        Sk.StrokePath(c, band, look.Gold, 6);
        using var gem = Sk.Path(b => { b.MoveTo(192, 148); b.CubicTo(204, 160, 204, 172, 192, 180); b.CubicTo(180, 172, 180, 160, 192, 148); b.Close(); });
        Sk.FillPath(c, gem, look.GoldDeep);
        using var inner = Sk.Path(b => { b.MoveTo(192, 153); b.CubicTo(200, 162, 200, 170, 192, 175); b.CubicTo(184, 170, 184, 162, 192, 153); b.Close(); });
        Sk.FillLinear(c, inner, new SKPoint(186, 152), new SKPoint(198, 176), new[] { Sk.Lighten(look.Trim, 0.5f), look.Trim });
        foreach (float x in new[] { 150f, 234f })
            Sk.FillCircle(c, x, 163, 4, look.Accent);
    }

    static void StarClips(SKCanvas c, BustLook look)
    {
        foreach (var (x, y, r, rot) in new[] { (262f, 140f, 16f, 10f), (286f, 168f, 11f, -12f) })
        {
            using var star = Sk.Star(x, y, r, r * 0.48f, 5, rot);
            Sk.FillLinear(c, star, new SKPoint(x, y - r), new SKPoint(x, y + r), new[] { look.GoldLight, look.Gold });
            Sk.StrokePath(c, star, look.GoldDeep, 1.5f);
        }
        Sk.Sparkle(c, 246, 124, 7, SKColors.White);
    }

    static void Hairpin(SKCanvas c, BustLook look)
    {
        using var stick = Sk.Path(b => { b.MoveTo(236, 78); b.LineTo(306, 142); });
        Sk.StrokePath(c, stick, look.GoldDeep, 6);
        Sk.StrokePath(c, stick, look.Gold, 3.5f);
        using var chain = Sk.Path(b => { b.MoveTo(302, 140); b.QuadTo(310, 160, 306, 186); });
        Sk.StrokePath(c, chain, look.Gold, 1.8f);
        // Beads at y = 152, 164 and 176 drift half a pixel right each time to stay close to the
        // curved chain.
        for (int i = 0; i < 3; i++) Sk.FillCircle(c, 305 + i * 0.5f, 152 + i * 12, 4, look.Palette.Primary.ToSk());
        using var tassel = Sk.Path(b => { b.MoveTo(306, 186); b.LineTo(298, 210); b.LineTo(314, 210); b.Close(); });
        Sk.FillPath(c, tassel, look.Palette.Primary.ToSk());
        Flower(c, 114, 104, 20, look.Palette.Accent.ToSk(), look.Palette.Primary.ToSk());
    }

    static void Headpiece(SKCanvas c, BustLook look)
    {
        using var chain = Sk.Path(b => { b.MoveTo(192, 96); b.LineTo(192, 168); });
        // Dashes of 5 with gaps of 3 repeat every 8 pixels, so the 72 pixel chain shows nine
        // links. The path effect is set on a paint made here, hence the direct DrawPath call.
        using var links = SKPathEffect.CreateDash(new[] { 5f, 3f }, 0);
        using var p = Sk.Stroke(look.Gold, 3);
        p.PathEffect = links;
        c.DrawPath(chain, p);
        using var pendant = Sk.Path(b => { b.MoveTo(192, 166); b.CubicTo(206, 176, 204, 192, 192, 196); b.CubicTo(180, 192, 178, 176, 192, 166); b.Close(); });
        Sk.FillPath(c, pendant, look.Gold);
        Sk.StrokePath(c, pendant, look.GoldDeep, 1.5f);
        Sk.FillCircle(c, 192, 182, 5, look.Accent);
        // the bindi between the brows
        Sk.FillCircle(c, 192, 222, 3.5f, look.Accent);
    }

    static void Earrings(SKCanvas c, BustLook look)
    {
        foreach (float x in new[] { 104f, 280f })
        {
            using var hoop = Sk.Circle(x, 292, 7);
            Sk.StrokePath(c, hoop, look.Gold, 3);
            // The drop begins at y = 298, just above the hoop's lowest point at 299, so the two
            // overlap and the drop appears to hang from it.
            using var drop = Sk.Path(b => { b.MoveTo(x, 298); b.CubicTo(x + 8, 306, x + 6, 318, x, 320); b.CubicTo(x - 6, 318, x - 8, 306, x, 298); b.Close(); });
            Sk.FillPath(c, drop, look.Accent);
            Sk.StrokePath(c, drop, look.GoldDeep, 1.2f);
        }
    }

    /// <summary>The jewelled tiara of the special illustration.</summary>
    static void Tiara(SKCanvas c, BustLook look)
    {
        // The base is a shallow arc whose middle rises to y = 125; the spikes then run from right
        // to left, peaking at y = 70 in the centre. The gem's lower tip at 124 just clears that
        // arc, so changing either means checking the other.
        using var crown = Sk.Path(b =>
        {
            b.MoveTo(126, 138);
            b.QuadTo(192, 112, 258, 138);
            b.LineTo(252, 112); b.LineTo(232, 124); b.LineTo(222, 92); b.LineTo(206, 110);
            b.LineTo(192, 70); b.LineTo(178, 110); b.LineTo(162, 92); b.LineTo(152, 124); b.LineTo(132, 112);
            b.Close();
        });
        // Laid down before the solid crown, which would otherwise be veiled by it.
        Sk.SoftFill(c, crown, Sk.Alpha(look.GoldLight, 0.9f), 8);
        Sk.FillLinear(c, crown, new SKPoint(0, 70), new SKPoint(0, 138), new[] { look.GoldLight, look.Gold, look.GoldDeep });
        Sk.StrokePath(c, crown, Sk.Shade(look.GoldDeep, 0.3f), 1.8f);
        using (var gem = Sk.Path(b => { b.MoveTo(192, 98); b.LineTo(201, 112); b.LineTo(192, 124); b.LineTo(183, 112); b.Close(); }))
            Sk.FillLinear(c, gem, new SKPoint(184, 98), new SKPoint(200, 124), new[] { Sk.Lighten(look.Accent, 0.6f), look.Accent, Sk.Shade(look.Accent, 0.3f) });
        foreach (float x in new[] { 162f, 222f })
            Sk.FillCircle(c, x, 108, 4.5f, Sk.Lighten(look.Palette.Secondary.ToSk(), 0.2f));
        Sk.Sparkle(c, 186, 100, 10, SKColors.White);
    }
}
