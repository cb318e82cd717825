using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Draws and measures text with the font library's atlases. Sizes are pixel heights of a line
/// (raylib's font size: ascent to descent). Measuring uses the same atlas and advances as drawing,
/// so that a layout worked out with <see cref="MeasureWidth"/> is what appears on the screen.
/// </summary>
internal sealed class TextPainter
{
    private readonly FontLibrary _fonts;

    public TextPainter(FontLibrary fonts) => _fonts = fonts;

    public FontLibrary Fonts => _fonts;

    /// <summary>Width in pixels of <paramref name="text"/>[start..start+length] drawn at <paramref name="pixelSize"/>.</summary>
    public float MeasureWidth(string text, int start, int length, float pixelSize, bool bold)
    {
        if (length <= 0 || !(pixelSize > 0f)) return 0f;
        _fonts.Require(text);
        var face = _fonts.Face(pixelSize, bold);
        var k = pixelSize / face.BaseSize;
        var w = 0f;
        var end = start + length;
        for (var i = start; i < end;)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp is '\n' or '\r') continue;
            w += face.Advance(face.GlyphIndex(cp)) * k;
        }
        return w;
    }

    /// <summary>Reads the codepoint at <paramref name="i"/> (surrogate pairs joined) and moves past it.</summary>
    public static int NextCodepoint(string text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            var cp = char.ConvertToUtf32(c, text[i + 1]);
            i += 2;
            return cp;
        }
        i++;
        return c;
    }

    /// <summary>
    /// Draws one line of text with its top-left corner at (x, y) in window pixels (no wrapping).
    /// Answers the pen position after the last glyph.
    /// </summary>
    public float DrawLine(string text, int start, int length, float x, float y, float pixelSize, bool bold, RColor color)
    {
        if (length <= 0 || !(pixelSize > 0f) || color.A == 0) return x;
        _fonts.Require(text);
        var face = _fonts.Face(pixelSize, bold);
        var k = pixelSize / face.BaseSize;
        var pad = face.Padding;
        float tw = face.TextureWidth, th = face.TextureHeight;
        Quads.Begin(face.TextureId, length);
        var end = start + length;
        for (var i = start; i < end;)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp is '\n' or '\r') continue;
            var g = face.GlyphIndex(cp);
            if (cp != ' ' && cp != '\u00A0')
            {
                var r = face.Rect(g);
                var info = face.Info(g);
                var gx = x + (info.OffsetX - pad) * k;
                var gy = y + (info.OffsetY - pad) * k;
                var gw = (r.Width + 2 * pad) * k;
                var gh = (r.Height + 2 * pad) * k;
                var uv0 = new Vector2((r.X - pad) / tw, (r.Y - pad) / th);
                var uv1 = new Vector2((r.X + r.Width + pad) / tw, (r.Y + r.Height + pad) / th);
                Quads.Rect(gx, gy, gw, gh, uv0, uv1, color);
            }
            x += face.Advance(g) * k;
        }
        Quads.End();
        return x;
    }

    /// <summary>Draws text of several lines (split at '\n'), each <paramref name="pixelSize"/> high.</summary>
    public void DrawLines(string text, float x, float y, float pixelSize, bool bold, RColor color, float lineSpacing = 1.15f)
    {
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            DrawLine(text, start, i - start, x, y, pixelSize, bold, color);
            y += pixelSize * lineSpacing;
            start = i + 1;
        }
    }
}
