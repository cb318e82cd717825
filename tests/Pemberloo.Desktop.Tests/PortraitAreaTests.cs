using System.Numerics;
using Pemberloo.Desktop.Window;

namespace Pemberloo.Desktop.Tests;

public class PortraitAreaTests
{
    [Theory]
    // window w, h -> area x, y, w, h
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(1000, 1000, 219, 0, 562, 1000)]
    [InlineData(400, 1000, 0, 0, 400, 1000)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void A_wide_window_keeps_a_centred_9_16_area_with_bars(int ww, int wh, int x, int y, int w, int h)
    {
        var a = PortraitArea.For(ww, wh);
        Assert.Equal((x, y, w, h), (a.X, a.Y, a.Width, a.Height));
        Assert.Equal(w < Math.Max(ww, 1), a.HasBars);
    }

    [Fact]
    public void Window_points_map_into_the_area_with_the_origin_bottom_left()
    {
        var a = PortraitArea.For(1920, 1080);
        // Top-left of the area in the window is the screen's (0, height).
        Assert.Equal(new Vector2(0, 1080), a.WindowToScreen(new Vector2(656, 0)));
        // Bottom-right corner.
        Assert.Equal(new Vector2(608, 0), a.WindowToScreen(new Vector2(1264, 1080)));
        // A point in the bar on the left lies outside the area (negative x).
        Assert.True(a.WindowToScreen(new Vector2(100, 500)).X < 0);
        var p = new Vector2(123.5f, 456.25f);
        Assert.Equal(p, a.ScreenToWindow(a.WindowToScreen(p)));
    }

    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1920, 1080, 0.5625f)]
    public void Canvas_scale_follows_the_area(int ww, int wh, float scale)
    {
        Assert.Equal(scale, PortraitArea.For(ww, wh).CanvasScale, 3);
    }

    [Fact]
    public void Screen_rectangles_turn_into_window_rectangles()
    {
        var a = PortraitArea.For(1920, 1080);
        var (left, top, w, h) = a.ScreenRectToWindow(10, 20, 100, 50);
        Assert.Equal((666f, 1010f, 100f, 50f), (left, top, w, h));
    }
}
