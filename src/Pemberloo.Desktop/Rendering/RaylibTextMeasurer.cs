using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Measures UI text with the atlases the renderer draws it with. UI sizes are canvas units; the
/// width is measured at the pixel size the reference scale of the screen gives them (as screen
/// canvases draw) and turned back into canvas units, so layout and drawing agree. Lines are as
/// high as the size (raylib's font size spans ascent to descent). Off the window's thread, where
/// no atlas can be loaded, it falls back to the engine's estimate.
/// </summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly TextPainter _painter;
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public RaylibTextMeasurer(TextPainter painter) => _painter = painter;

    public Vector2 Measure(string text, float size, bool bold)
    {
        text ??= "";
        if (Environment.CurrentManagedThreadId != _thread) return TextMetrics.Approximate.Measure(text, size, bold);
        if (!(size > 0f)) return Vector2.Zero;
        var scale = MathF.Max(Canvas.ReferenceScale, 1e-3f);
        var px = size * scale;
        var lines = 1;
        var widest = 0f;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            if (i < text.Length) lines++;
            widest = MathF.Max(widest, _painter.MeasureWidth(text, start, i - start, px, bold));
            start = i + 1;
        }
        return new Vector2(widest / scale, lines * size);
    }
}
