using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Measures text with the atlases the renderer draws it with. Sizes are local units; the width is
/// measured at the pixel size <see cref="Scale"/> gives them (for UI text the reference scale of the
/// screen, as screen canvases draw) and turned back into local units, so layout and drawing agree.
/// Lines are as high as the size (raylib's font size spans ascent to descent). Off the window's
/// thread, where no atlas can be loaded, it falls back to the engine's estimate.
/// </summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly TextPainter _painter;
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public RaylibTextMeasurer(TextPainter painter) => _painter = painter;

    /// <summary>Pixels per local unit to measure at; 0 (the default) follows the screen's reference scale.</summary>
    public float FixedScale { get; set; }

    /// <summary>Pixels per local unit this measurer measures at now.</summary>
    public float Scale => FixedScale > 0f ? FixedScale : MathF.Max(Canvas.ReferenceScale, 1e-3f);

    public Vector2 Measure(string text, float size, bool bold)
    {
        text ??= "";
        if (Environment.CurrentManagedThreadId != _thread) return TextMetrics.Approximate.Measure(text, size, bold);
        if (!(size > 0f)) return Vector2.Zero;
        var scale = Scale;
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
