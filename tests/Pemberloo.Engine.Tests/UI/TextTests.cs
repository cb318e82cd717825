/*
 * Checks rich text markup and the layout that a TextLabel builds from it. The markup test calls
 * RichText.Parse directly and compares its runs in a readable form. The label tests open an
 * EngineHost, put a label in a box of known size, and read GetLayout, whose segments carry their
 * text and top-left position. Expected figures follow from the headless measurer's fixed character
 * width, unless a test sets TextMetrics.Measurer to one of the fonts at the end. Several tests
 * change a property, the screen or the measurer between two reads, and so also check that a stored
 * layout is not returned when it is out of date.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// The alpha is below 1 so that the tests can see it multiplied into tag colours: an opaque red
    /// shows as CC, and alpha 80 becomes 128 x 0.8 = 102, shown as 66.
    /// </summary>
    private static readonly Color Base = new(0.5f, 0.5f, 0.5f, 0.8f);

    /// <summary>
    /// Only what differs from the base style is written, in the fixed order colour, size, bold,
    /// which the expected strings must follow. A list with no runs and a single empty unstyled run
    /// both show as an empty string.
    /// </summary>
    private static string Show(List<TextRun> runs) => string.Join(" | ", runs.Select(r =>
    {
        var style = new List<string>();
        if (r.Color != Base) style.Add("#" + ToHex(r.Color));
        if (r.Size != 20f) style.Add("size " + r.Size);
        if (r.Bold) style.Add("bold");
        return style.Count == 0 ? r.Text : $"{r.Text} [{string.Join(", ", style)}]";
    }));

    /// <summary>
    /// Goes through Color32 so that colours are compared as whole bytes, two digits per channel,
    /// and not as floats.
    /// </summary>
    private static string ToHex(Color c)
    {
        var c32 = c.ToColor32();
        return $"{c32.r:X2}{c32.g:X2}{c32.b:X2}{c32.a:X2}";
    }

    // Markup, runs shown as "text [style]" (base style: grey at 0.8 alpha, size 20, regular), and whether it is reported.
    [Theory]
    [InlineData("plain", "plain", false)]
    [InlineData("", "", false)]
    [InlineData("a <b>bold</b> word", "a  | bold [bold] |  word", false)]
    [InlineData("<color=#FF0000>red</color>", "red [#FF0000CC]", false)]
    [InlineData("<color=#00FF0080>half</color>", "half [#00FF0066]", false)]
    [InlineData("<COLOR=Blue>named</color>", "named [#0000FFCC]", false)]
    [InlineData("<size=40>big</size>, <size=50%>small</size>", "big [size 40] | ,  | small [size 10]", false)]
    [InlineData("<color=red>r<b>rb<size=30>rbs</size></b>r</color>", "r [#FF0000CC] | rb [#FF0000CC, bold] | rbs [#FF0000CC, size 30, bold] | r [#FF0000CC]", false)]
    [InlineData("<b><color=red>crossed</b> over</color>", "crossed [#FF0000CC, bold] |  over [#FF0000CC]", false)]
    [InlineData("<b>never closed", "<b>never closed", true)]
    [InlineData("closed</b> twice", "closed</b> twice", true)]
    [InlineData("<b>a</b></b>", "a [bold] | </b>", true)]
    [InlineData("<wave>hi</wave>", "<wave>hi</wave>", true)]
    [InlineData("<color=#12>bad hex</color>", "<color=#12>bad hex</color>", true)]
    [InlineData("<size=-3>neg</size>", "<size=-3>neg</size>", true)]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2", false)]
    [InlineData("a <<b>b</b>", "a < | b [bold]", false)]
    public void RichTextParsesIntoStyledRuns(string markup, string expected, bool reported)
    {
        var runs = new List<TextRun>();
        // Runs are added to the list passed in, and problem stays null for good markup. A tag that
        // can't be used stays in the text while the valid ones around it still apply, and a
        // closing tag ends only its own kind, which is why crossed tags work.
        RichText.Parse(markup, Base, 20f, false, runs, out var problem);
        Assert.Equal(expected, Show(runs));
        Assert.Equal(reported, problem is not null);
    }

    /// <summary>
    /// The two texts are wrong in different ways, yet one log entry is expected: the report is
    /// limited per label, not per text. The extra GetLayout and the two frames give a repeated
    /// report the chance to appear.
    /// </summary>
    [Fact]
    public void ALabelWithBadMarkupShowsItAsTextAndSaysSoOnce()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var label = Ui.Box("title", canvas.transform, 0, 0, 1000, 100).gameObject.AddComponent<TextLabel>();
        label.text = "<b>Level up";
        Assert.Equal("<b>Level up", label.GetLayout().Segments.Single().Text);
        label.text = "</color>again";
        label.GetLayout();
        host.Step(2);
        Assert.Equal(1, host.Log.Count("TextLabel 'title'"));
    }

    /// <summary>
    /// A width of 110 holds ten characters. "one two three" would need 13, so "three" moves down,
    /// and the 14-letter word gets a fresh line and is cut after ten.
    /// </summary>
    [Fact]
    public void TextWrapsAtSpacesAndBreaksLongWordsToFitTheWidth()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        // The headless measurer: 0.55 x size per character, 1.2 x size per line. At size 20: 11 per character, 24 per line.
        var label = Ui.Box("story", canvas.transform, 0, 0, 110, 200).gameObject.AddComponent<TextLabel>();
        label.fontSize = 20;
        label.text = "one two three abcdefghijklmn";
        var layout = label.GetLayout();
        Assert.Equal(["one two", "three", "abcdefghij", "klmn"], layout.Segments.Select(s => s.Text));
        Assert.Equal(4, layout.lineCount);
        // Upper left: lines from the top of the rectangle down, 24 apart (the box's pivot is its lower left).
        var tops = new[] { 200f, 176f, 152f, 128f };
        for (var i = 0; i < 4; i++) Ui.AssertNear(new Vector2(0, tops[i]), layout.Segments[i].Position, $"line {i + 1}");
        Ui.AssertNear(new Vector2(110, 96), layout.size, "block size");
        // An unchanged label hands back the same layout object, so reading it repeatedly costs no
        // new build.
        Assert.Same(layout, label.GetLayout());

        label.wrapping = false;
        Assert.Equal(["one two three abcdefghijklmn"], label.GetLayout().Segments.Select(s => s.Text));
        // The whole text has 28 characters, so it prefers 308 units although the box is only 110
        // wide.
        Assert.Equal(28 * 11f, label.preferredWidth, 3);
    }

    [Fact]
    public void AlignmentPlacesTheBlockAndMixedSizesShareTheLineBottom()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var rt = Ui.Rect("score", canvas.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        var label = rt.gameObject.AddComponent<TextLabel>();
        label.fontSize = 20;
        label.alignment = TextAnchor.MiddleCenter;
        label.text = "ab<size=40>cd</size>\nxy";
        var s = label.GetLayout().Segments;
        Assert.Equal(["ab", "cd", "xy"], s.Select(x => x.Text));
        // Line 1 is 48 high (size 40), line 2 is 24: a block of 72 centred on the pivot, from y 36 down to -36.
        Ui.AssertNear(new Vector2(-(22 + 44) / 2f, 36 - 48 + 24), s[0].Position, "small part of line 1");
        Ui.AssertNear(new Vector2(-33 + 22, 36), s[1].Position, "big part of line 1");
        Ui.AssertNear(new Vector2(-11, -12), s[2].Position, "line 2");

        label.alignment = TextAnchor.LowerRight;
        var low = label.GetLayout().Segments;
        // The box reaches from -200 to 200 and from -100 to 100 about its pivot. The last line is
        // 22 wide and 24 high, so its top-left corner is at (178, -76).
        Ui.AssertNear(new Vector2(200 - 22, -100 + 24), low[2].Position, "line 2, lower right");
    }

    /// <summary>
    /// The box is 40 high, room for one line of 24 but not for two.
    /// </summary>
    [Fact]
    public void TruncationKeepsTheLinesThatFitAndEllipsisMarksTheCut()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var label = Ui.Box("hint", canvas.transform, 0, 0, 110, 40).gameObject.AddComponent<TextLabel>();
        label.fontSize = 20;
        label.text = "aaaa bbbb cccc dddd";
        label.overflow = TextOverflow.Truncate;
        Assert.Equal(["aaaa bbbb"], label.GetLayout().Segments.Select(s => s.Text)); // 2 lines would be 48 high; "aaaa bbbb" is 99 wide
        label.overflow = TextOverflow.Ellipsis;
        var cut = label.GetLayout();
        Assert.True(cut.truncated);
        // The dots count towards the width: seven characters and three dots are ten, exactly 110,
        // so two letters that fitted before have to go.
        Assert.Equal("aaaa bb...", string.Concat(cut.Segments.Select(s => s.Text)));
        Assert.True(cut.size.X <= 110f);

        label.rectTransform.sizeDelta = new Vector2(110, 500);
        Assert.False(label.GetLayout().truncated);
        // The preferred height is that of the text wrapped at the current width, two lines of 24,
        // and not the 500 of the box.
        Assert.Equal(48f, label.preferredHeight, 3);
    }

    /// <summary>
    /// The first read leaves a layout built with the headless widths, 27.5 for the whole text. The
    /// label itself isn't touched afterwards, so only the change of measurer can cause the second
    /// line: at 40 per character "xx" takes 80 of 100, and "xx xx" would take 200.
    /// </summary>
    [Fact]
    public void TheBackendsMeasurerIsUsedOnceSet()
    {
        using var host = new EngineHost();
        var canvas = Ui.Canvas();
        var label = Ui.Box("wide", canvas.transform, 0, 0, 100, 100).gameObject.AddComponent<TextLabel>();
        label.fontSize = 10;
        label.text = "xx xx";
        Assert.Single(label.GetLayout().Segments);
        TextMetrics.Measurer = new WideFont();
        Assert.Equal(2, label.GetLayout().lineCount);
    }

    [Fact]
    public void A_resize_lays_the_text_out_again_at_the_new_scale()
    {
        using var host = new EngineHost();
        TextMetrics.Measurer = new ScreenFont();
        var canvas = Ui.Canvas();
        var label = Ui.Box("label", canvas.transform, 0, 0, 1000, 100).gameObject.AddComponent<TextLabel>();
        label.fontSize = 10;
        label.text = "abcd";
        // Both values are read before the resize so that there are old results which could wrongly
        // be returned after it.
        var wide = label.GetLayout().size.X;
        var preferred = label.preferredWidth;

        // A smaller window: a font measured in screen pixels rounds each glyph up, so the text takes more canvas units.
        Screen.SetSize(700, 1244);

        // At scale 1 a glyph is 5.5 pixels rounded up to 6, so the text is 24 wide. At about 0.648
        // it is 3.56 rounded up to 4 pixels, or 6.17 units, so about 24.7 in all.
        Assert.NotEqual(wide, label.GetLayout().size.X);
        Assert.Equal(new ScreenFont().Measure("abcd", 10, false).X, label.GetLayout().size.X, 3);
        Assert.NotEqual(preferred, label.preferredWidth);
    }

    /// <summary>Glyphs of whole pixels at the screen's scale, as a backend's font atlas measures.</summary>
    private sealed class ScreenFont : ITextMeasurer
    {
        public Vector2 Measure(string text, float size, bool bold)
        {
            // The scale is read on every call, so one instance gives new widths as soon as the
            // screen changes.
            var scale = Canvas.ReferenceScale;
            return new(text.Length * MathF.Ceiling(size * 0.55f * scale) / scale, size);
        }
    }

    /// <summary>
    /// Far wider than the headless measurer, so that a text which fits on one line there has to
    /// wrap.
    /// </summary>
    private sealed class WideFont : ITextMeasurer
    {
        public Vector2 Measure(string text, float size, bool bold) => new(text.Length * size * 4f, size);
    }
}
