using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What happens to lines that do not fit the rectangle's height.</summary>
public enum TextOverflow
{
    /// <summary>Every line is laid out, past the rectangle if need be.</summary>
    Overflow,
    /// <summary>Only the lines that fit are kept (at least one).</summary>
    Truncate,
    /// <summary>As truncate, and the last kept line ends in "..."; without wrapping, lines wider than the rectangle are cut with "..." too.</summary>
    Ellipsis,
}

/// <summary>
/// A piece of laid-out text in one style. <see cref="Position"/> is the top-left corner of its box in the
/// label's local units (x right, y up, origin at the pivot); the box extends right by <see cref="Width"/> and
/// down by <see cref="Height"/>. Segments of one line share the bottom of their boxes.
/// </summary>
public readonly record struct TextSegment(string Text, Color Color, float Size, bool Bold, Vector2 Position, float Width, float Height);

/// <summary>The result of laying out a label: its segments in reading order and the size of the block.</summary>
public sealed class TextLayout
{
    internal readonly List<TextSegment> segments = new();

    public IReadOnlyList<TextSegment> Segments => segments;

    /// <summary>Lines laid out (after truncation).</summary>
    public int lineCount { get; internal set; }

    /// <summary>Width of the widest line and height of the block of lines, in local units.</summary>
    public Vector2 size { get; internal set; }

    /// <summary>True when lines or characters were dropped to fit.</summary>
    public bool truncated { get; internal set; }

    /// <summary>
    /// Lays <paramref name="runs"/> out in <paramref name="rect"/> (local units, y up) with
    /// <paramref name="measurer"/>: the layout of text labels, for text a backend draws outside canvases.
    /// Wrapping breaks lines at the rectangle's width; without it a rectangle of width 0 aligns each
    /// line on its x.
    /// </summary>
    public void Build(IReadOnlyList<TextRun> runs, Rect rect, TextAnchor alignment, float lineSpacing, TextOverflow overflow, bool wrapping,
        ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(measurer);
        TextLayoutBuilder.Build(runs, wrapping ? rect.width : float.PositiveInfinity, rect, alignment, lineSpacing, overflow, wrapping, measurer, this);
    }
}

/// <summary>Greedy word wrapping of styled runs with a text measurer.</summary>
internal static class TextLayoutBuilder
{
    private const string Ellipsis = "...";
    private const float Epsilon = 1e-3f;

    private struct Token
    {
        public int Run, Start, Length;
        public byte Kind; // 0 word, 1 space, 2 line break
        public float Width;
    }

    private struct Line
    {
        public int First, End; // tokens [First, End) of the output list
        public float Height;
        public int Run; // style of an empty line
    }

    [ThreadStatic] private static List<Token>? _tokens;
    [ThreadStatic] private static List<Token>? _placed;
    [ThreadStatic] private static List<Line>? _lines;
    [ThreadStatic] private static List<float>? _runHeights;

    internal static void Build(IReadOnlyList<TextRun> runs, float maxWidth, Rect rect, TextAnchor alignment, float lineSpacing,
        TextOverflow overflow, bool wrapping, ITextMeasurer measurer, TextLayout into)
    {
        into.segments.Clear();
        into.lineCount = 0;
        into.size = Vector2.Zero;
        into.truncated = false;
        if (runs.Count == 0) return;
        if (float.IsNaN(maxWidth) || maxWidth < 0f) maxWidth = 0f;
        if (float.IsNaN(lineSpacing)) lineSpacing = 1f;

        var tokens = _tokens ??= new List<Token>();
        var placed = _placed ??= new List<Token>();
        var lines = _lines ??= new List<Line>();
        var heights = _runHeights ??= new List<float>();
        tokens.Clear();
        placed.Clear();
        lines.Clear();
        heights.Clear();
        for (var r = 0; r < runs.Count; r++)
        {
            heights.Add(measurer.Measure(" ", runs[r].Size, runs[r].Bold).Y);
            Tokenize(runs, r, tokens, measurer);
        }

        // Greedy lines.
        var lineStart = 0;
        var lineWidth = 0f;
        var spaceFirst = -1;
        var spaceEnd = -1;
        var spaceWidth = 0f;
        var lastRun = 0;
        var i = 0;
        while (i < tokens.Count)
        {
            var t = tokens[i];
            lastRun = t.Run;
            if (t.Kind == 2)
            {
                EndLine(lines, placed, ref lineStart, ref lineWidth, heights, t.Run);
                spaceFirst = -1;
                spaceWidth = 0f;
                i++;
                continue;
            }
            if (t.Kind == 1)
            {
                if (spaceFirst < 0) spaceFirst = i;
                spaceEnd = i + 1;
                spaceWidth += t.Width;
                i++;
                continue;
            }
            var wordEnd = i;
            var wordWidth = 0f;
            while (wordEnd < tokens.Count && tokens[wordEnd].Kind == 0) wordWidth += tokens[wordEnd++].Width;
            var lineEmpty = placed.Count == lineStart;
            if (!lineEmpty && lineWidth + spaceWidth + wordWidth > maxWidth + Epsilon)
            {
                EndLine(lines, placed, ref lineStart, ref lineWidth, heights, t.Run);
                lineEmpty = true;
            }
            else if (spaceFirst >= 0)
            {
                for (var s = spaceFirst; s < spaceEnd; s++) placed.Add(tokens[s]);
                lineWidth += spaceWidth;
                lineEmpty = false;
            }
            spaceFirst = -1;
            spaceWidth = 0f;
            if (lineEmpty && wordWidth > maxWidth + Epsilon && wrapping)
            {
                // A word longer than a whole line breaks between characters.
                for (var w = i; w < wordEnd; w++) PlaceByCharacters(runs, tokens[w], maxWidth, measurer, lines, placed, ref lineStart, ref lineWidth, heights);
            }
            else
            {
                for (var w = i; w < wordEnd; w++) placed.Add(tokens[w]);
                lineWidth += wordWidth;
            }
            i = wordEnd;
        }
        if (placed.Count > lineStart || lines.Count == 0 || tokens[^1].Kind == 2)
            EndLine(lines, placed, ref lineStart, ref lineWidth, heights, lastRun);

        // Lines that fit the height.
        var keep = lines.Count;
        if (overflow != TextOverflow.Overflow)
        {
            var used = 0f;
            keep = 0;
            for (var l = 0; l < lines.Count; l++)
            {
                var bottom = used + lines[l].Height;
                if (l > 0 && bottom > rect.height + Epsilon) break;
                used += lines[l].Height * lineSpacing;
                keep++;
            }
            into.truncated = keep < lines.Count;
        }

        // Segments: consecutive tokens of one run on one line become one segment.
        var blockHeight = 0f;
        for (var l = 0; l < keep; l++) blockHeight += l < keep - 1 ? lines[l].Height * lineSpacing : lines[l].Height;
        var h = (int)alignment % 3;
        var v = (int)alignment / 3;
        var top = v switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + blockHeight * 0.5f,
            _ => rect.yMin + blockHeight,
        };
        var widest = 0f;
        var y = top;
        for (var l = 0; l < keep; l++)
        {
            var line = lines[l];
            var firstSegment = into.segments.Count;
            var x = 0f;
            var t = line.First;
            while (t < line.End)
            {
                var a = placed[t];
                var length = a.Length;
                var n = t + 1;
                while (n < line.End && placed[n].Run == a.Run && placed[n].Start == a.Start + length) length += placed[n++].Length;
                var run = runs[a.Run];
                var text = run.Text.Substring(a.Start, length);
                var width = measurer.Measure(text, run.Size, run.Bold).X;
                into.segments.Add(new TextSegment(text, run.Color, run.Size, run.Bold, new Vector2(x, 0f), width, heights[a.Run]));
                x += width;
                t = n;
            }
            var limit = wrapping ? maxWidth : rect.width;
            var cut = overflow == TextOverflow.Ellipsis && ((l == keep - 1 && into.truncated) || (!wrapping && x > limit + Epsilon));
            if (cut)
            {
                x = AddEllipsis(into.segments, firstSegment, limit, runs[line.Run], measurer);
                into.truncated = true;
            }
            var left = h switch
            {
                0 => rect.xMin,
                1 => rect.center.X - x * 0.5f,
                _ => rect.xMax - x,
            };
            for (var s = firstSegment; s < into.segments.Count; s++)
            {
                var seg = into.segments[s];
                into.segments[s] = seg with { Position = new Vector2(left + seg.Position.X, y - line.Height + seg.Height) };
            }
            widest = MathF.Max(widest, x);
            y -= line.Height * lineSpacing;
        }
        into.lineCount = keep;
        into.size = new Vector2(widest, blockHeight);
    }

    private static void Tokenize(IReadOnlyList<TextRun> runs, int r, List<Token> tokens, ITextMeasurer measurer)
    {
        var run = runs[r];
        var s = run.Text;
        var i = 0;
        while (i < s.Length)
        {
            byte kind = s[i] == '\n' ? (byte)2 : s[i] is ' ' or '\t' ? (byte)1 : (byte)0;
            var j = i + 1;
            if (kind != 2)
                while (j < s.Length && s[j] != '\n' && (s[j] is ' ' or '\t' ? 1 : 0) == kind) j++;
            var width = kind == 2 ? 0f : measurer.Measure(s.Substring(i, j - i), run.Size, run.Bold).X;
            tokens.Add(new Token { Run = r, Start = i, Length = j - i, Kind = kind, Width = width });
            i = j;
        }
    }

    private static void PlaceByCharacters(IReadOnlyList<TextRun> runs, Token word, float maxWidth, ITextMeasurer measurer,
        List<Line> lines, List<Token> placed, ref int lineStart, ref float lineWidth, List<float> heights)
    {
        var run = runs[word.Run];
        for (var c = word.Start; c < word.Start + word.Length; c++)
        {
            var cw = measurer.Measure(run.Text.Substring(c, 1), run.Size, run.Bold).X;
            if (placed.Count > lineStart && lineWidth + cw > maxWidth + Epsilon)
                EndLine(lines, placed, ref lineStart, ref lineWidth, heights, word.Run);
            placed.Add(new Token { Run = word.Run, Start = c, Length = 1, Kind = 0, Width = cw });
            lineWidth += cw;
        }
    }

    private static void EndLine(List<Line> lines, List<Token> placed, ref int lineStart, ref float lineWidth, List<float> heights, int run)
    {
        var height = 0f;
        for (var i = lineStart; i < placed.Count; i++) height = MathF.Max(height, heights[placed[i].Run]);
        if (placed.Count == lineStart) height = heights[run];
        lines.Add(new Line { First = lineStart, End = placed.Count, Height = height, Run = placed.Count > lineStart ? placed[^1].Run : run });
        lineStart = placed.Count;
        lineWidth = 0f;
    }

    /// <summary>Cuts the line's segments so that they and "..." fit <paramref name="limit"/>; answers the new line width.</summary>
    private static float AddEllipsis(List<TextSegment> segments, int first, float limit, TextRun lineStyle, ITextMeasurer measurer)
    {
        var style = segments.Count > first ? segments[^1] : new TextSegment("", lineStyle.Color, lineStyle.Size, lineStyle.Bold, Vector2.Zero, 0f,
            measurer.Measure(" ", lineStyle.Size, lineStyle.Bold).Y);
        var dots = measurer.Measure(Ellipsis, style.Size, style.Bold).X;
        var width = 0f;
        for (var s = first; s < segments.Count; s++) width += segments[s].Width;
        while (segments.Count > first && width + dots > limit + Epsilon)
        {
            var last = segments[^1];
            width -= last.Width;
            var text = last.Text.Length > 1 ? last.Text[..^1].TrimEnd() : "";
            if (text.Length == 0)
            {
                segments.RemoveAt(segments.Count - 1);
                continue;
            }
            var w = measurer.Measure(text, last.Size, last.Bold).X;
            segments[^1] = last with { Text = text, Width = w };
            width += w;
        }
        var x = width;
        if (segments.Count > first && segments[^1].Size == style.Size && segments[^1].Bold == style.Bold && segments[^1].Color == style.Color)
        {
            var last = segments[^1];
            var text = last.Text + Ellipsis;
            var w = measurer.Measure(text, last.Size, last.Bold).X;
            segments[^1] = last with { Text = text, Width = w };
            return width - last.Width + w;
        }
        segments.Add(new TextSegment(Ellipsis, style.Color, style.Size, style.Bold, new Vector2(x, 0f), dots, style.Height));
        return x + dots;
    }
}
