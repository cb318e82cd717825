/*
 * Turns a marked-up string into styled runs: first find the tags, then pair them, then cut the
 * text. ScanTags records each well-formed tag in text order, with its value already resolved
 * against the base style. Parse pairs closing tags with opening ones, one kind at a time, and
 * walks the text again, where only paired tags change the style and disappear. Style reads the
 * current colour, size and bold state, and Flush emits the text gathered so far, so a flush has to
 * come before its tag takes effect. The working lists are per-thread and reused between calls.
 */
using System.Globalization;
using System.Text;

namespace Pemberloo.Engine;

/// <summary>A stretch of text in one style.</summary>
public readonly record struct TextRun(string Text, Color Color, float Size, bool Bold);

/// <summary>
/// Rich-text markup: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>, <c>&lt;color=name&gt;</c>,
/// <c>&lt;b&gt;</c> and <c>&lt;size=N&gt;</c> (or <c>&lt;size=N%&gt;</c> of the base size), each closed by
/// <c>&lt;/color&gt;</c>, <c>&lt;/b&gt;</c>, <c>&lt;/size&gt;</c>. Tags nest; a closing tag ends the latest open tag
/// of its kind. A tag's alpha is multiplied by the base colour's alpha, so fading the base fades every run.
/// Unknown tags, malformed values, closing tags without an opening one and opening tags never closed are
/// kept as plain text. Tag names are case-insensitive.
/// </summary>
public static class RichText
{
    /// <summary>
    /// The pairing loop in Parse runs from Bold to Size, so a new kind must lie between them or the
    /// loop's bounds must change.
    /// </summary>
    private enum Kind : byte { Bold, Color, Size }

    private struct Tag
    {
        public int Start, End; // [Start, End) covers '<' .. '>'
        public Kind Kind;
        public bool Close, Matched;
        /// <summary>
        /// Set only on an opening tag of the matching kind; a closing tag leaves both values at
        /// their defaults.
        /// </summary>
        public Color Color;
        public float Size;
    }

    /// <summary>
    /// A ThreadStatic initialiser would run on one thread only, so Parse creates these lists on
    /// first use and clears them before filling them.
    /// </summary>
    [ThreadStatic] private static List<Tag>? _tags;
    [ThreadStatic] private static List<int>? _stack;
    [ThreadStatic] private static StringBuilder? _builder;
    [ThreadStatic] private static List<Color>? _colors;
    [ThreadStatic] private static List<float>? _sizes;

    /// <summary>Splits <paramref name="text"/> into styled runs (cleared first). Adjacent runs of one style are merged.</summary>
    public static void Parse(string text, Color baseColor, float baseSize, bool baseBold, List<TextRun> into) =>
        Parse(text, baseColor, baseSize, baseBold, into, out _);

    /// <summary>As <see cref="Parse(string, Color, float, bool, List{TextRun})"/>; <paramref name="problem"/> describes the first tag kept as plain text, if any.</summary>
    public static void Parse(string text, Color baseColor, float baseSize, bool baseBold, List<TextRun> into, out string? problem)
    {
        into.Clear();
        problem = null;
        // Null counts as empty text: the caller's list ends up cleared, with no runs and no
        // problem.
        text ??= "";
        if (text.Length == 0) return;
        if (text.IndexOf('<') < 0)
        {
            into.Add(new TextRun(text, baseColor, baseSize, baseBold));
            return;
        }

        var tags = _tags ??= new List<Tag>();
        var stack = _stack ??= new List<int>();
        tags.Clear();
        ScanTags(text, baseColor, baseSize, tags, ref problem);

        // Match each closing tag with the latest unmatched opening tag of its kind.
        for (var kind = Kind.Bold; kind <= Kind.Size; kind++)
        {
            // Each kind is paired separately, so tags of different kinds may overlap: in
            // "<b><color=red>x</b>y</color>" x is bold and red, y only red. Entries left by the
            // previous kind must go first.
            stack.Clear();
            for (var i = 0; i < tags.Count; i++)
            {
                var t = tags[i];
                if (t.Kind != kind) continue;
                if (!t.Close) { stack.Add(i); continue; }
                if (stack.Count == 0)
                {
                    // The first report wins: problems from ScanTags come before pairing problems,
                    // and those follow the order of the kinds.
                    problem ??= $"closing tag '{text[t.Start..t.End]}' has no opening tag";
                    continue;
                }
                var open = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                MarkMatched(tags, open);
                MarkMatched(tags, i);
            }
            // What remains on the stack was never closed. In "<b>a<b>c</b>" the closing tag takes
            // the second opening, so the first stays visible as text.
            if (stack.Count > 0) problem ??= $"tag '{text[tags[stack[0]].Start..tags[stack[0]].End]}' is never closed";
        }

        var sb = _builder ??= new StringBuilder();
        var colors = _colors ??= new List<Color>();
        var sizes = _sizes ??= new List<float>();
        sb.Clear();
        colors.Clear();
        sizes.Clear();
        var boldDepth = 0;
        var pos = 0;
        foreach (var t in tags)
        {
            // pos does not move here, so an unpaired tag's characters are copied along with the
            // text around them.
            if (!t.Matched) continue;
            sb.Append(text, pos, t.Start - pos);
            // The text before the tag still belongs to the old style, so it is flushed before the
            // switch changes the state.
            Flush(into, sb, Style(baseColor, baseSize, baseBold, colors, sizes, boldDepth));
            pos = t.End;
            switch (t.Kind)
            {
                case Kind.Bold: boldDepth += t.Close ? -1 : 1; break;
                // The stack cannot be empty on removal, because a paired closing tag has its own
                // opening earlier in the list.
                case Kind.Color: if (t.Close) colors.RemoveAt(colors.Count - 1); else colors.Add(t.Color); break;
                case Kind.Size: if (t.Close) sizes.RemoveAt(sizes.Count - 1); else sizes.Add(t.Size); break;
            }
        }
        // Adds the text after the last paired tag, or the whole string in the base style when
        // nothing was paired.
        sb.Append(text, pos, text.Length - pos);
        Flush(into, sb, Style(baseColor, baseSize, baseBold, colors, sizes, boldDepth));
    }

    private static void MarkMatched(List<Tag> tags, int index)
    {
        // Tag is a struct and the list's indexer returns a copy, so the changed copy must be
        // stored back.
        var t = tags[index];
        t.Matched = true;
        tags[index] = t;
    }

    /// <summary>
    /// The innermost open tag wins and the base applies when none is open. Base bold cannot be
    /// switched off by markup. Flush fills in the empty text.
    /// </summary>
    private static TextRun Style(Color baseColor, float baseSize, bool baseBold, List<Color> colors, List<float> sizes, int boldDepth) =>
        new("", colors.Count > 0 ? colors[^1] : baseColor, sizes.Count > 0 ? sizes[^1] : baseSize, baseBold || boldDepth > 0);

    private static void Flush(List<TextRun> into, StringBuilder sb, TextRun style)
    {
        // Tags with nothing between them, as in "<b></b>", produce no run.
        if (sb.Length == 0) return;
        if (into.Count > 0)
        {
            var last = into[^1];
            // Tags that change nothing leave no split: "a<b>b</b>c" gives three runs, but a single
            // "abc" when the base is already bold.
            if (last.Color == style.Color && last.Size == style.Size && last.Bold == style.Bold)
            {
                into[^1] = last with { Text = last.Text + sb };
                sb.Clear();
                return;
            }
        }
        into.Add(style with { Text = sb.ToString() });
        sb.Clear();
    }

    private static void ScanTags(string text, Color baseColor, float baseSize, List<Tag> tags, ref string? problem)
    {
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('<', i);
            if (open < 0) break;
            var close = text.IndexOf('>', open + 1);
            if (close < 0) break;
            // Another '<' before the '>' means the first one is plain text, so scanning restarts
            // at the later one: "a < b <b>x</b>" still finds both bold tags.
            var nextOpen = text.IndexOf('<', open + 1, close - open - 1);
            if (nextOpen >= 0)
            {
                i = nextOpen;
                continue;
            }
            var raw = text.AsSpan(open + 1, close - open - 1);
            // Only something that starts like a tag name is a tag: "1 < 2 > 0" is plain text.
            if (!LooksLikeTag(raw))
            {
                i = open + 1;
                continue;
            }
            var body = raw.Trim();
            if (TryReadTag(body, baseColor, baseSize, out var tag))
            {
                tag.Start = open;
                tag.End = close + 1;
                tags.Add(tag);
            }
            else if (body.Length > 0)
            {
                problem ??= $"unknown tag '<{body}>'";
            }
            i = close + 1;
        }
    }

    private static bool LooksLikeTag(ReadOnlySpan<char> raw)
    {
        if (raw.Length > 0 && raw[0] == '/') raw = raw[1..];
        return raw.Length > 0 && char.IsAsciiLetter(raw[0]);
    }

    private static bool TryReadTag(ReadOnlySpan<char> body, Color baseColor, float baseSize, out Tag tag)
    {
        tag = default;
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            var name = body[1..].Trim();
            tag.Close = true;
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag.Kind = Kind.Bold; return true; }
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) { tag.Kind = Kind.Color; return true; }
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) { tag.Kind = Kind.Size; return true; }
            return false;
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag.Kind = Kind.Bold; return true; }
        var eq = body.IndexOf('=');
        if (eq <= 0) return false;
        var key = body[..eq].Trim();
        var value = body[(eq + 1)..].Trim();
        // The length check stops a lone quote from serving as both the opening and the closing
        // one.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1].Trim();
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(value, out var c)) return false;
            // Only the base alpha is multiplied in, not that of an enclosing colour tag. The
            // result is stored in the run, so a changed base colour needs a new parse.
            c.a *= baseColor.a;
            tag.Kind = Kind.Color;
            tag.Color = c;
            return true;
        }
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            var percent = value.Length > 0 && value[^1] == '%';
            if (percent) value = value[..^1];
            // Writing !(size > 0f) rejects NaN as well as zero and negatives. The invariant
            // culture makes "1.5" read the same under every locale.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0f) || float.IsInfinity(size)) return false;
            tag.Kind = Kind.Size;
            // Percentages refer to the base size, not the enclosing tag: with base 36, "50%" gives
            // 18, even inside another "50%".
            tag.Size = percent ? baseSize * size / 100f : size;
            return true;
        }
        return false;
    }

    /// <summary>Reads "#RRGGBB", "#RRGGBBAA" or a colour name (white, black, red, green, blue, yellow, cyan, magenta, gray/grey, orange, purple, brown, pink, lime).</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.white;
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHtml(value.ToString(), out color);
        // Invariant lowercasing makes names case-insensitive whatever the current culture. An
        // unknown name becomes null, so the method answers false and color stays white.
        Color? named = value.ToString().ToLowerInvariant() switch
        {
            "white" => Color.white,
            "black" => Color.black,
            "red" => Color.red,
            "green" => Color.green,
            "blue" => Color.blue,
            "yellow" => Color.yellow,
            "cyan" => Color.cyan,
            "magenta" => Color.magenta,
            "gray" or "grey" => Color.gray,
            "orange" => Color.FromRgb(255, 165, 0),
            "purple" => Color.FromRgb(160, 32, 240),
            "brown" => Color.FromRgb(165, 42, 42),
            "pink" => Color.FromRgb(255, 192, 203),
            "lime" => Color.FromRgb(0, 255, 0),
            _ => null,
        };
        if (named is null) return false;
        color = named.Value;
        return true;
    }
}
