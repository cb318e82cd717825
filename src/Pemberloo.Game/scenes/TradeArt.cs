/*
 * Paints the trading table's pictures with Skia and keeps them as textures in one static
 * dictionary keyed by name. Tex is the way to read them: it calls Ensure, which paints the whole
 * set on first use and returns at once afterwards. Calling Ensure earlier moves that cost to a
 * moment of the caller's choosing. The Paint methods draw in fixed pixel coordinates that match
 * the sizes given in Ensure, so a size and its drawing must change together.
 */
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Runner;
using SkiaSharp;

namespace Pemberloo.Game.Scenes;

/// <summary>The trading table's own pictures: the felt, the wood, the emojis and the speech bubble, painted once per process.</summary>
internal static class TradeArt
{
    public const string Felt = "trade.felt", Wood = "trade.wood", Angry = "trade.emoji.angry", Smile = "trade.emoji.smile",
        Heart = "trade.emoji.heart", Bubble = "trade.bubble", CardBack = "trade.card_back";

    /// <summary>
    /// Held for the whole painting, so a second thread waits and then finds the finished set
    /// instead of painting its own.
    /// </summary>
    private static readonly object Gate = new();
    private static Dictionary<string, Texture2D>? _textures;

    public static void Ensure()
    {
        lock (Gate)
        {
            if (_textures is not null) return;
            var images = new[]
            {
                ArtCanvas.Render(Felt, 512, 1024, PaintFelt),
                ArtCanvas.Render(Wood, 256, 256, PaintWood),
                ArtCanvas.Render(Angry, 160, 160, c => PaintFace(c, angry: true)),
                ArtCanvas.Render(Smile, 160, 160, c => PaintFace(c, angry: false)),
                ArtCanvas.Render(Heart, 160, 160, PaintHeart),
                ArtCanvas.Render(Bubble, 256, 160, PaintBubble),
                ArtCanvas.Render(CardBack, 128, 128, PaintCardBack),
            };
            // Assigned only once every picture is rendered, so a failure on the way leaves the
            // field null and the next call starts again. The textures are marked to be kept
            // between scenes because this static dictionary goes on handing them out after a scene
            // change.
            _textures = images.ToDictionary(i => i.Name, i => new Texture2D(i.Name, i.Width, i.Height, i.Pixels) { keepBetweenScenes = true });
        }
    }

    /// <summary>
    /// A name that is not among the constants above throws KeyNotFoundException.
    /// </summary>
    public static Texture2D Tex(string name)
    {
        Ensure();
        return _textures![name];
    }

    private static void PaintFelt(SKCanvas c)
    {
        // The corners lie about 572 from the centre, inside the radius of 620, so they come out
        // close to the dark green but not fully there.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(256, 512), 620, [Sk.Rgb(0x2E9E62), Sk.Rgb(0x11603A)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawRect(0, 0, 512, 1024, paint);
        // The fixed seed gives the same flecks on each run. Colour, x and y draw from one
        // sequence, so an added or reordered call changes the whole pattern.
        var rng = new System.Random(7);
        using var fleck = new SKPaint { IsAntialias = false };
        for (var i = 0; i < 9000; i++)
        {
            fleck.Color = rng.Next(2) == 0 ? new SKColor(0, 0, 0, 18) : new SKColor(255, 255, 255, 14);
            c.DrawPoint(rng.Next(512), rng.Next(1024), fleck);
        }
        using var line = Sk.Stroke(new SKColor(255, 236, 170, 150), 6);
        c.DrawRoundRect(new SKRect(26, 26, 486, 998), 40, 40, line);
        using var thin = Sk.Stroke(new SKColor(255, 236, 170, 90), 3);
        c.DrawLine(60, 512, 452, 512, thin);
        c.DrawCircle(256, 512, 80, thin);
        using var star = Sk.Star(256, 512, 50, 22);
        Sk.FillPath(c, star, new SKColor(255, 236, 170, 70));
        using var text = new SKFont(Sk.Bold, 40);
        using var ink = Sk.Fill(new SKColor(255, 236, 170, 120));
        // Both labels read the right way up for the player, at the far and near ends where the cards do not cover them.
        c.DrawText("THEIR OFFER", 256, 104, SKTextAlign.Center, text, ink);
        c.DrawText("YOUR OFFER", 256, 952, SKTextAlign.Center, text, ink);
    }

    private static void PaintWood(SKCanvas c)
    {
        c.Clear(Sk.Rgb(0x7A4A26));
        var rng = new System.Random(3);
        for (var i = 0; i < 70; i++)
        {
            // Each grain line starts and ends at this height and only its control points stray, by
            // -6 to 6, so copies laid side by side meet at their edges.
            var y = rng.Next(256);
            using var grain = Sk.Stroke(rng.Next(2) == 0 ? new SKColor(0x4E, 0x2C, 0x14, 90) : new SKColor(0xB0, 0x74, 0x42, 70), 1 + rng.Next(4), round: false);
            using var path = Sk.Path(b =>
            {
                b.MoveTo(0, y);
                b.CubicTo(80, y + rng.Next(-6, 7), 170, y + rng.Next(-6, 7), 256, y);
            });
            c.DrawPath(path, grain);
        }
    }

    private static void PaintFace(SKCanvas c, bool angry)
    {
        var face = angry ? Sk.Rgb(0xF2553C) : Sk.Rgb(0xFFC83D);
        // The darker ring is larger and sits 2 pixels lower than the disc, leaving a rim of 4
        // pixels at the top and 8 at the bottom, which reads as shading.
        using var ring = Sk.Circle(80, 80, 72);
        Sk.FillPath(c, ring, Sk.Darken(face, 0.25f));
        using var disc = Sk.Circle(80, 78, 66);
        Sk.FillPath(c, disc, face);
        using var eye = Sk.Fill(Sk.Rgb(0x3A1E10));
        c.DrawCircle(56, 70, 9, eye);
        c.DrawCircle(104, 70, 9, eye);
        using var mouth = Sk.Stroke(Sk.Rgb(0x3A1E10), 8);
        if (angry)
        {
            c.DrawLine(38, 48, 70, 60, mouth);
            c.DrawLine(122, 48, 90, 60, mouth);
            // Since y grows downwards, a control point at 92 above ends at 122 bends the mouth
            // into a frown, with its middle at 107. The grin below does the reverse, dipping from
            // 96 to 118.
            using var frown = Sk.Path(b => { b.MoveTo(50, 122); b.QuadTo(80, 92, 110, 122); });
            c.DrawPath(frown, mouth);
        }
        else
        {
            using var grin = Sk.Path(b => { b.MoveTo(44, 96); b.QuadTo(80, 140, 116, 96); });
            c.DrawPath(grin, mouth);
            using var blush = Sk.Fill(new SKColor(255, 120, 120, 110));
            c.DrawOval(40, 96, 12, 7, blush);
            c.DrawOval(120, 96, 12, 7, blush);
        }
    }

    private static void PaintHeart(SKCanvas c)
    {
        // The outline runs from the bottom tip up the left side to the notch at (80, 50) and back
        // down the right. The sides mirror each other about x = 80 (10 and 150, 52 and 108), so a
        // change to one needs its twin.
        using var heart = Sk.Path(b =>
        {
            b.MoveTo(80, 140);
            b.CubicTo(10, 90, 10, 30, 52, 28);
            b.CubicTo(68, 27, 78, 38, 80, 50);
            b.CubicTo(82, 38, 92, 27, 108, 28);
            b.CubicTo(150, 30, 150, 90, 80, 140);
        });
        Sk.FillPath(c, heart, Sk.Rgb(0xFF4F8B));
        using var shine = Sk.Fill(new SKColor(255, 255, 255, 120));
        c.DrawOval(50, 52, 12, 8, shine);
    }

    private static void PaintBubble(SKCanvas c)
    {
        using var body = Sk.RoundRect(new SKRect(6, 6, 250, 130), 36);
        using var tail = Sk.Polygon(new SKPoint(20, 100), new SKPoint(6, 156), new SKPoint(70, 124));
        Sk.FillPath(c, tail, SKColors.White);
        Sk.FillPath(c, body, SKColors.White);
        // Only the body is outlined, and last, so its line stays whole where the tail joins.
        using var edge = Sk.Stroke(Sk.Rgb(0x3B2F6B), 5);
        c.DrawPath(body, edge);
    }

    private static void PaintCardBack(SKCanvas c)
    {
        c.Clear(Sk.Rgb(0xFFF7E6));
        using var edge = Sk.Stroke(Sk.Rgb(0xD9B36A), 10);
        // A stroke lies half on each side of its path, so 10 wide on a square from 5 to 123 fills
        // exactly the outer 10 pixels of the 128-pixel picture.
        c.DrawRect(5, 5, 118, 118, edge);
    }
}
