using Pemberloo.Engine;
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Scenes;
using SkiaSharp;
using Xunit;

namespace Pemberloo.Game.Tests.Favorability;

/// <summary>
/// The vignette painted into a favorability backdrop gives the pixels the screen gave when it blended the glow,
/// tinted, over the backdrop: the tint's colour at the tint's alpha times the glow's.
/// </summary>
public sealed class BackdropVignetteTests
{
    [Theory]
    [InlineData(255)]
    [InlineData(128)]
    [InlineData(0)]
    public void The_painted_vignette_blends_like_the_screen_did(byte glowAlpha)
    {
        // A glow of one alpha everywhere (white, as the UI glow is) over a plain backdrop.
        var glowPixels = new byte[4 * 4 * 4];
        for (var i = 0; i < 16; i++)
        {
            glowPixels[i * 4] = glowPixels[i * 4 + 1] = glowPixels[i * 4 + 2] = 255;
            glowPixels[i * 4 + 3] = glowAlpha;
        }
        var glow = new Texture2D("glow", 4, 4, glowPixels);
        var back = new SKColor(40, 90, 160);
        var image = ArtCanvas.Render("backdrop", 54, 96, c =>
        {
            c.Clear(back);
            FavorArt.PaintVignette(c, glow, 54, 96);
        });

        var t = FavorArt.VignetteTint;
        var a = t.a * glowAlpha / 255f;
        float[] expected = [back.Red * (1f - a) + 255f * t.r * a, back.Green * (1f - a) + 255f * t.g * a, back.Blue * (1f - a) + 255f * t.b * a];
        foreach (var (x, y) in new[] { (27, 48), (2, 3), (50, 90) })
        {
            var p = (y * 54 + x) * 4;
            for (var k = 0; k < 3; k++)
                Assert.InRange(image.Pixels[p + k], expected[k] - 1.5f, expected[k] + 1.5f);
            Assert.Equal(255, image.Pixels[p + 3]);
        }
    }
}
