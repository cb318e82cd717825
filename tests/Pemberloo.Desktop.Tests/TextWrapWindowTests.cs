using Pemberloo.Desktop.Showcase;
using Xunit.Abstractions;

namespace Pemberloo.Desktop.Tests;

/// <summary>A UI label and a world label of one text and width, drawn in a window: their lines break at the same words.</summary>
public class TextWrapWindowTests(ITestOutputHelper output)
{
    private readonly record struct Line(int Top, int Bottom, int Left, int Right);

    [WindowFact]
    public void A_ui_label_and_a_world_label_of_the_same_text_wrap_the_same()
    {
        var (display, unavailable) = VirtualDisplay.For(typeof(TextWrapWindowTests));
        Assert.True(display is not null, $"Window tests need a display ({unavailable}).");
        WrapTheSame(display, 540, 960);
        // Smaller atlases round their advances differently.
        WrapTheSame(display, 405, 720);
    }

    private void WrapTheSame(string display, int width, int height)
    {
        var shot = Path.Combine(DesktopProcess.NewDataFolder(), "wrap.png");
        var r = DesktopProcess.Run(["--scene", TextWrapCheckScene.SceneName, "--frames", "5", "--width", $"{width}", "--height", $"{height}", "--screenshot", shot],
            display, TimeSpan.FromSeconds(90));
        output.WriteLine(r.All);
        Assert.True(r.ExitCode == 0, r.All);
        var s = Screenshot.Load(shot);
        Assert.Equal((width, height), (s.Width, s.Height));

        // The UI label in the top half, the world label in the bottom half.
        var ui = Lines(s, 0, s.Height / 2);
        var world = Lines(s, s.Height / 2, s.Height);
        output.WriteLine($"{width}x{height} UI lines: {string.Join(", ", ui)}");
        output.WriteLine($"World lines: {string.Join(", ", world)}");
        Assert.True(ui.Count >= 4, $"{width}x{height}: the UI label shows {ui.Count} lines");
        Assert.Equal(ui.Count, world.Count);
        // A line broken at another word ends a word's width (tens of pixels) away; a few pixels are the atlases' rounding.
        var slack = Math.Max(4, s.Width / 60);
        for (var i = 0; i < ui.Count; i++)
        {
            Assert.True(Math.Abs(ui[i].Left - world[i].Left) <= slack, $"{width}x{height}: line {i} starts at {ui[i].Left} in the UI, {world[i].Left} in the world");
            Assert.True(Math.Abs(ui[i].Right - world[i].Right) <= slack, $"{width}x{height}: line {i} ends at {ui[i].Right} in the UI, {world[i].Right} in the world");
            if (i == 0) continue;
            var uiPitch = ui[i].Top - ui[i - 1].Top;
            var worldPitch = world[i].Top - world[i - 1].Top;
            Assert.True(Math.Abs(uiPitch - worldPitch) <= 2, $"{width}x{height}: lines {i - 1} and {i} are {uiPitch} px apart in the UI, {worldPitch} px in the world");
        }
    }

    /// <summary>Bands of rows with bright pixels between <paramref name="from"/> and <paramref name="to"/>, with their horizontal extent.</summary>
    private static List<Line> Lines(Screenshot s, int from, int to)
    {
        var lines = new List<Line>();
        int top = -1, left = int.MaxValue, right = -1;
        for (var y = from; y <= to; y++)
        {
            var lit = false;
            if (y < to)
                for (var x = 0; x < s.Width; x++)
                {
                    if (s.At(x, y).R < 128) continue;
                    lit = true;
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            if (lit && top < 0) top = y;
            if (lit || top < 0) continue;
            lines.Add(new Line(top, y - 1, left, right));
            top = -1;
            left = int.MaxValue;
            right = -1;
        }
        return lines;
    }
}
