using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Pemberloo.Desktop.Rendering;

/// <summary>A stretch of text with one style: colour, bold, and line height in layout units.</summary>
internal struct StyledRun
{
    public int Start, Length;
    public RColor Color;
    public bool Bold;
    public float Size;
}

/// <summary>One glyph quad of a laid-out text, in layout units from the block's top left (y down).</summary>
internal struct LaidGlyph
{
    public FontFace Face;
    public float X, Y, W, H;
    public Vector2 Uv0, Uv1;
    public RColor Color;
    /// <summary>Line height of the glyph's run.</summary>
    public float Size;
    /// <summary>Pen position after the glyph (its right edge for layout).</summary>
    public float Right;
}

/// <summary>
/// Lays out styled runs into lines: explicit line breaks, greedy word wrapping at a width (a word
/// wider than the line is broken between characters), lines aligned left, centre or right, and
/// mixed sizes on a line sharing one baseline. Glyph metrics come from the atlas that drawing at
/// <c>size × pixelScale</c> pixels uses, so the layout matches what is drawn.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>DejaVu Sans: ascent over (ascent + descent); raylib's font size is the sum.</summary>
    public const float AscentFraction = 0.797f;

    private struct Line
    {
        public int First, Count;
        public float Width, Size;
    }

    private readonly List<LaidGlyph> _glyphs = new(64);
    private readonly List<Line> _lines = new(8);

    public List<LaidGlyph> Glyphs => _glyphs;
    public int LineCount => _lines.Count;

    /// <summary>Width of the widest line, in layout units.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines, in layout units.</summary>
    public float Height { get; private set; }

    /// <summary>What was laid out, kept by the caller to skip the work when nothing changed.</summary>
    public long Key { get; set; } = long.MinValue;
    public object? KeyText { get; set; }

    /// <summary>The revision of the world text label this layout was made for (its size is known while they match).</summary>
    public int LabelRevision { get; set; } = -1;

    private int _lineFirst;
    private float _pen;
    private float _currentSize;
    private int _breakGlyph;
    private float _breakPen;

    /// <summary>
    /// Lays out <paramref name="text"/>. <paramref name="boxWidth"/> is the width lines align in
    /// (and wrap at when <paramref name="wrap"/>); 0 aligns within the widest line.
    /// </summary>
    public void Build(TextPainter painter, string text, ReadOnlySpan<StyledRun> runs, float pixelScale, float boxWidth, bool wrap, float hAlign, float lineSpacing)
    {
        _glyphs.Clear();
        _lines.Clear();
        Width = Height = 0f;
        _lineFirst = 0;
        _pen = 0f;
        _breakGlyph = -1;
        _currentSize = runs.Length > 0 ? runs[0].Size : 0f;
        painter.Fonts.Require(text);
        if (!(pixelScale > 0f)) pixelScale = 1f;
        var wrapWidth = wrap && boxWidth > 0f ? boxWidth : float.PositiveInfinity;

        foreach (var run in runs)
        {
            if (run.Length <= 0 || !(run.Size > 0f)) continue;
            _currentSize = run.Size;
            var face = painter.Fonts.Face(run.Size * pixelScale, run.Bold);
            var k = run.Size / face.BaseSize;
            var pad = face.Padding;
            float tw = face.TextureWidth, th = face.TextureHeight;
            var end = Math.Min(text.Length, run.Start + run.Length);
            for (var i = run.Start; i < end;)
            {
                var cp = TextPainter.NextCodepoint(text, ref i);
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    EndLine(_glyphs.Count);
                    continue;
                }
                var g = face.GlyphIndex(cp);
                var advance = face.Advance(g) * k;
                if (cp is ' ' or '\u00A0' or '\t')
                {
                    _pen += advance;
                    _breakGlyph = _glyphs.Count;
                    _breakPen = _pen;
                    continue;
                }
                if (_pen + advance > wrapWidth && _glyphs.Count > _lineFirst)
                {
                    if (_breakGlyph > _lineFirst) WrapAtSpace();
                    else EndLine(_glyphs.Count);
                }
                var r = face.Rect(g);
                var info = face.Info(g);
                _glyphs.Add(new LaidGlyph
                {
                    Face = face,
                    X = _pen + (info.OffsetX - pad) * k,
                    Y = (info.OffsetY - pad) * k,
                    W = (r.Width + 2 * pad) * k,
                    H = (r.Height + 2 * pad) * k,
                    Uv0 = new Vector2((r.X - pad) / tw, (r.Y - pad) / th),
                    Uv1 = new Vector2((r.X + r.Width + pad) / tw, (r.Y + r.Height + pad) / th),
                    Color = run.Color,
                    Size = run.Size,
                    Right = _pen + advance,
                });
                _pen += advance;
            }
        }
        EndLine(_glyphs.Count);
        Place(boxWidth > 0f ? boxWidth : Width, hAlign, lineSpacing);
    }

    /// <summary>Closes the line at glyph <paramref name="end"/>; the glyphs after it start the next line.</summary>
    private void EndLine(int end)
    {
        var line = new Line { First = _lineFirst, Count = end - _lineFirst };
        var size = 0f;
        var width = 0f;
        for (var i = line.First; i < end; i++)
        {
            size = MathF.Max(size, _glyphs[i].Size);
            width = MathF.Max(width, _glyphs[i].Right);
        }
        line.Size = size > 0f ? size : _currentSize;
        line.Width = width;
        Width = MathF.Max(Width, width);
        _lines.Add(line);
        _lineFirst = end;
        _pen = 0f;
        _breakGlyph = -1;
    }

    /// <summary>Wraps at the last space of the line: the word after it moves to the next line.</summary>
    private void WrapAtSpace()
    {
        var moved = _breakPen;
        var first = _breakGlyph;
        var pen = _pen;
        EndLine(first);
        for (var i = first; i < _glyphs.Count; i++)
        {
            var g = _glyphs[i];
            g.X -= moved;
            g.Right -= moved;
            _glyphs[i] = g;
        }
        _pen = pen - moved;
    }

    private void Place(float alignWidth, float hAlign, float lineSpacing)
    {
        var y = 0f;
        for (var li = 0; li < _lines.Count; li++)
        {
            var l = _lines[li];
            var dx = (alignWidth - l.Width) * hAlign;
            for (var i = l.First; i < l.First + l.Count; i++)
            {
                var g = _glyphs[i];
                g.X += dx;
                g.Y += y + (l.Size - g.Size) * AscentFraction;
                _glyphs[i] = g;
            }
            y += l.Size * (li == _lines.Count - 1 ? 1f : lineSpacing);
        }
        Height = y;
    }
}
