using System.Numerics;
using Pemberloo.Engine;
using EColor = Pemberloo.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Turns the engine's laid-out text into glyph quads. Each segment's glyphs come from the atlas for
/// its size × the drawing scale (pixels per local unit where it is drawn), and sit along the pen by the
/// advances of the atlas the layout was measured with (size × the measuring scale,
/// see <see cref="RaylibTextMeasurer"/>): the glyphs land where the layout placed them, whatever the
/// atlas drawn. Also holds one text's layout and quads for the passes that keep them between frames.
/// </summary>
internal sealed class GlyphLayout
{
    private readonly List<LaidGlyph> _glyphs = new(64);

    /// <summary>The text laid out (segments in local units, y up).</summary>
    public Pemberloo.Engine.TextLayout Layout { get; } = new();

    public List<LaidGlyph> Glyphs => _glyphs;

    /// <summary>Width of the widest line and height of the block, in local units.</summary>
    public float Width => Layout.size.X;
    public float Height => Layout.size.Y;

    /// <summary>What was laid out, kept by the caller to skip the work when nothing changed.</summary>
    public long Key { get; set; } = long.MinValue;
    public object? KeyText { get; set; }

    /// <summary>The revision of the world text label this layout was made for (its size is known while they match).</summary>
    public int LabelRevision { get; set; } = -1;

    /// <summary>Makes <see cref="Glyphs"/> from <see cref="Layout"/>, each glyph in its segment's colour.</summary>
    public void BuildGlyphs(FontLibrary fonts, float measureScale, float drawScale)
    {
        _glyphs.Clear();
        var segments = Layout.Segments;
        for (var s = 0; s < segments.Count; s++)
        {
            var seg = segments[s];
            Append(fonts, seg, Quads.ToRaylib(seg.Color), measureScale, drawScale, _glyphs);
        }
    }

    /// <summary>Adds the glyph quads of one segment in <paramref name="color"/> to <paramref name="into"/>.</summary>
    public static void Append(FontLibrary fonts, in TextSegment seg, RColor color, float measureScale, float drawScale, List<LaidGlyph> into)
    {
        var text = seg.Text;
        if (text.Length == 0 || !(seg.Size > 0f)) return;
        if (!(measureScale > 0f)) measureScale = 1f;
        if (!(drawScale > 0f)) drawScale = measureScale;
        fonts.Require(text);
        var face = DrawnFace(fonts, seg.Size, seg.Bold, measureScale, drawScale);
        var measured = fonts.Face(seg.Size * measureScale, seg.Bold);
        var k = seg.Size / face.BaseSize;
        var km = seg.Size / measured.BaseSize;
        var pad = face.Padding;
        float tw = face.TextureWidth, th = face.TextureHeight;
        var pen = seg.Position.X;
        var top = seg.Position.Y;
        for (var i = 0; i < text.Length;)
        {
            var cp = TextPainter.NextCodepoint(text, ref i);
            // Measuring gives line breaks no width.
            if (cp is '\n' or '\r') continue;
            var advance = measured.Advance(measured.GlyphIndex(cp)) * km;
            if (cp is not (' ' or '\u00A0' or '\t'))
            {
                var g = face.GlyphIndex(cp);
                var r = face.Rect(g);
                var info = face.Info(g);
                into.Add(new LaidGlyph
                {
                    Face = face,
                    X = pen + (info.OffsetX - pad) * k,
                    Y = top - (info.OffsetY - pad) * k,
                    W = (r.Width + 2 * pad) * k,
                    H = (r.Height + 2 * pad) * k,
                    Uv0 = new Vector2((r.X - pad) / tw, (r.Y - pad) / th),
                    Uv1 = new Vector2((r.X + r.Width + pad) / tw, (r.Y + r.Height + pad) / th),
                    Color = color,
                });
            }
            pen += advance;
        }
    }

    /// <summary>
    /// The atlas a segment's glyphs come from: the one of its size where it is drawn at the scale it was
    /// laid out for; the next size up of the short ladder (<see cref="FontLibrary.CoarseFaceSizeFor"/>), drawn
    /// a little smaller, where it is drawn scaled (a label growing or pulsing, a canvas in the world). A scale
    /// that keeps changing then takes a few atlases instead of a new one every few percent.
    /// </summary>
    internal static FontFace DrawnFace(FontLibrary fonts, float size, bool bold, float measureScale, float drawScale) =>
        fonts.FaceOfSize(DrawnFaceSize(size, measureScale, drawScale), bold);

    /// <summary>The atlas size of <see cref="DrawnFace"/>.</summary>
    internal static int DrawnFaceSize(float size, float measureScale, float drawScale)
    {
        var ratio = drawScale / measureScale;
        return ratio is > 1f - ScaledTolerance and < 1f + ScaledTolerance
            ? FontLibrary.FaceSizeFor(size * drawScale)
            : FontLibrary.CoarseFaceSizeFor(size * drawScale);
    }

    /// <summary>How far the drawing scale may be from the layout's for the text to count as drawn at its own size.</summary>
    internal const float ScaledTolerance = 0.02f;

    /// <summary>The runs of a text in one style (white: the drawing gives the colour).</summary>
    public static void OneRun(List<TextRun> into, string text, float size, bool bold)
    {
        into.Clear();
        into.Add(new TextRun(text, EColor.white, size, bold));
    }
}
