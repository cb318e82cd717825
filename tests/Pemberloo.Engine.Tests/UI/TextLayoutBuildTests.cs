using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.UI;

/// <summary>The engine's text layout with a measurer given to it (as a backend lays out text outside canvases).</summary>
public class TextLayoutBuildTests
{
    /// <summary>A proportional font: i, l and space a quarter of the size wide, m and w three quarters, the rest a half; bold 10 % wider.</summary>
    private sealed class ProportionalFont : ITextMeasurer
    {
        public Vector2 Measure(string text, float size, bool bold)
        {
            var lines = text.Split('\n');
            var widest = lines.Max(l => l.Sum(c => c switch { 'i' or 'l' or ' ' => 0.25f, 'm' or 'w' => 0.75f, _ => 0.5f }));
            return new Vector2(widest * size * (bold ? 1.1f : 1f), lines.Length * size);
        }
    }

    private static readonly ProportionalFont Font = new();

    private static TextLayout Lay(List<TextRun> runs, Rect rect, TextAnchor alignment = TextAnchor.UpperLeft, bool wrapping = true)
    {
        var layout = new TextLayout();
        layout.Build(runs, rect, alignment, 1f, TextOverflow.Overflow, wrapping, Font);
        return layout;
    }

    private static List<TextRun> Plain(string text, float size = 10f) => [new TextRun(text, Color.white, size, false)];

    /// <summary>The text of each line, lines told apart by the bottoms of their segments.</summary>
    private static string Lines(TextLayout layout) => string.Join("|", layout.Segments
        .GroupBy(s => MathF.Round(s.Position.Y - s.Height, 3))
        .Select(g => string.Concat(g.Select(s => s.Text))));

    [Theory]
    [InlineData("aa bb cc", 25f, "aa bb|cc")]
    // With a monospace estimate "iiii" would not fit 20 and break between characters: the widths are the measurer's.
    [InlineData("iiii mm", 20f, "iiii|mm")]
    [InlineData("iiiiiiii mm", 20f, "iiiiiiii|mm")]
    [InlineData("aaaaaaaa", 15f, "aaa|aaa|aa")]
    [InlineData("aa\nbb", 100f, "aa|bb")]
    [InlineData("aa  bb", 100f, "aa  bb")]
    public void Lines_break_at_spaces_by_the_measurers_widths_and_long_words_between_characters(string text, float width, string expected)
    {
        var layout = Lay(Plain(text), new Rect(0, 0, width, 100));
        Assert.Equal(expected, Lines(layout));
        Assert.Equal(expected.Split('|').Length, layout.lineCount);
        foreach (var s in layout.Segments) Assert.Equal(Font.Measure(s.Text, 10f, false).X, s.Width, 4);
    }

    [Theory]
    // "aa" is 10 wide and 10 high; the rectangle 100 × 50 from the origin, or a point at the origin.
    [InlineData(TextAnchor.UpperLeft, 100f, 0f, 50f)]
    [InlineData(TextAnchor.UpperCenter, 100f, 45f, 50f)]
    [InlineData(TextAnchor.UpperRight, 100f, 90f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, 100f, 45f, 30f)]
    [InlineData(TextAnchor.LowerRight, 100f, 90f, 10f)]
    [InlineData(TextAnchor.UpperCenter, 0f, -5f, 0f)]
    [InlineData(TextAnchor.MiddleRight, 0f, -10f, 5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 0f, 10f)]
    public void The_block_is_placed_in_its_rectangle_by_the_alignment(TextAnchor alignment, float size, float x, float top)
    {
        var rect = new Rect(0, 0, size, size / 2f);
        var layout = Lay(Plain("aa"), rect, alignment, wrapping: size > 0f);
        var seg = Assert.Single(layout.Segments);
        Assert.Equal(new Vector2(x, top), seg.Position);
        Assert.Equal(new Vector2(10f, 10f), layout.size);
    }

    [Fact]
    public void Styled_runs_keep_their_style_share_the_line_bottom_and_wrap_across_runs()
    {
        List<TextRun> runs = [new("big ", Color.red, 20f, false), new("small", Color.blue, 10f, true)];

        var one = Lay(runs, new Rect(0, 0, 100, 100));
        Assert.Equal(2, one.Segments.Count);
        var (big, small) = (one.Segments[0], one.Segments[1]);
        Assert.Equal(("big ", Color.red, 20f, false), (big.Text, big.Color, big.Size, big.Bold));
        Assert.Equal(("small", Color.blue, 10f, true), (small.Text, small.Color, small.Size, small.Bold));
        // "big " is 1.5 × 20 wide; bold "small" 2.25 × 10 × 1.1.
        Assert.Equal(30f, small.Position.X, 4);
        Assert.Equal(24.75f, small.Width, 4);
        Assert.Equal(big.Position.Y - big.Height, small.Position.Y - small.Height, 4);
        Assert.Equal(new Vector2(54.75f, 20f), one.size);

        // At 40 the small word goes to a line of its own, as high as its own size.
        var two = Lay(runs, new Rect(0, 0, 40, 100));
        Assert.Equal("big|small", Lines(two));
        Assert.Equal(25f, two.Segments[0].Width, 4);
        Assert.Equal(new Vector2(0f, 80f), two.Segments[1].Position);
        Assert.Equal(30f, two.size.Y, 4);
    }

    [Fact]
    public void Without_wrapping_lines_break_only_at_line_breaks()
    {
        var layout = Lay(Plain("aa bb cc\ndd"), new Rect(0, 0, 5, 100), wrapping: false);
        Assert.Equal("aa bb cc|dd", Lines(layout));
    }
}
