using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Pemberloo.Engine;
using Pemberloo.Platform.Screens;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// The system screens (an ad, a consent form, the review dialog) over the game, bottom first, with
/// the platform's own mapping of their reference rectangles onto the screen so that what is drawn
/// is what their touch handling hits.
/// </summary>
internal sealed class SystemScreenPass
{
    private static readonly RColor ScreenDim = new(0, 0, 0, 150);
    private static readonly RColor AdBack = new(18, 22, 38, 255);
    private static readonly RColor DialogBack = new(250, 250, 252, 255);
    private static readonly RColor DialogTitle = new(25, 25, 35, 255);
    private static readonly RColor DialogText = new(60, 62, 75, 255);
    private static readonly RColor AdTitle = new(255, 255, 255, 255);
    private static readonly RColor AdText = new(200, 205, 220, 255);
    private static readonly RColor ButtonOn = new(40, 120, 230, 255);
    private static readonly RColor ButtonOff = new(150, 152, 160, 255);
    private static readonly RColor StarOn = new(255, 196, 0, 255);
    private static readonly RColor StarOff = new(190, 190, 200, 255);

    // One laid-out text per text drawn in a frame, in drawing order: a screen lays its texts out again only when they change.
    private readonly List<GlyphLayout> _texts = new(16);
    private readonly List<TextRun> _run = new(1);
    private readonly RaylibTextMeasurer _measurer;
    private int _nextText;
    private readonly Dictionary<int, string> _secondsText = new();

    private readonly FrameContext _ctx;

    /// <summary>Pixels per reference unit of the system screens this frame.</summary>
    private float _refScale;

    public SystemScreenPass(FrameContext ctx)
    {
        _ctx = ctx;
        // The screens' texts are laid out in window pixels.
        _measurer = new RaylibTextMeasurer(ctx.Text) { FixedScale = 1f };
    }

    public void Draw()
    {
        var screens = SystemScreens.All;
        if (screens.Count == 0) return;
        _ctx.SetCulling(false);
        _nextText = 0;
        var one = SystemScreens.ReferenceToScreen(new Rect(0, 0, 1, 1));
        _refScale = one.width;
        var a = _ctx.Area;
        for (var si = 0; si < screens.Count; si++)
        {
            var s = screens[si];
            _ctx.CountDraw();
            // Everything behind a screen is dimmed (an ad covers it).
            Quads.Fill(a.X, a.Y, a.Width, a.Height, s.FullScreen ? AdBack : ScreenDim);
            var ad = s.FullScreen;
            if (!ad) FillRounded(s.PanelRect, DialogBack, 40f);
            DrawScreenText(s.Title, s.TitleRect, 72f, true, ad ? AdTitle : DialogTitle, middle: true);
            DrawScreenText(s.Text, s.TextRect, 46f, false, ad ? AdText : DialogText, middle: false);
            if (s.Countdown is { } c)
                DrawScreenText(SecondsText(c.SecondsLeft), s.CountdownRect, 64f, true, ad ? AdTitle : DialogTitle, middle: true);
            if (s.Stars is { } stars)
                for (var i = 0; i < stars.Max; i++)
                    DrawScreenText("★", stars.StarRect(i), 110f, false, i < stars.Value ? StarOn : StarOff, middle: true);
            var buttons = s.Buttons;
            for (var bi = 0; bi < buttons.Count; bi++)
            {
                var b = buttons[bi];
                FillRounded(b.Rect, b.Enabled ? ButtonOn : ButtonOff, 30f);
                DrawScreenText(b.Label, b.Rect, b.Corner ? 44f : 54f, true, RColor.White, middle: true);
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    private string SecondsText(int seconds)
    {
        if (!_secondsText.TryGetValue(seconds, out var text))
        {
            text = seconds.ToString(CultureInfo.InvariantCulture);
            if (_secondsText.Count < 600) _secondsText[seconds] = text;
        }
        return text;
    }

    /// <summary>A reference rectangle of the screens as a window rectangle: left, top, width, height.</summary>
    private (float X, float Y, float W, float H) ReferenceToWindow(Rect reference)
    {
        var r = SystemScreens.ReferenceToScreen(reference);
        return _ctx.Area.ScreenRectToWindow(r.x, r.y, r.width, r.height);
    }

    private void FillRounded(Rect reference, RColor color, float radius)
    {
        var (x, y, w, h) = ReferenceToWindow(reference);
        if (w <= 0f || h <= 0f) return;
        var roundness = Math.Clamp(2f * radius * _refScale / MathF.Max(1f, MathF.Min(w, h)), 0f, 1f);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), roundness, 8, color);
    }

    /// <summary>Text wrapped in a reference rectangle, centred across it, and at its top or centred down it.</summary>
    private void DrawScreenText(string text, Rect reference, float size, bool bold, RColor color, bool middle)
    {
        if (string.IsNullOrEmpty(text)) return;
        var (x, y, w, h) = ReferenceToWindow(reference);
        var px = size * _refScale;
        if (_nextText == _texts.Count) _texts.Add(new GlyphLayout());
        var laid = _texts[_nextText++];
        var key = ((long)HashCode.Combine(w, h, px, bold, middle) << 32) | (uint)_ctx.Fonts.Generation;
        if (laid.Key != key || !ReferenceEquals(laid.KeyText, text))
        {
            laid.Key = key;
            laid.KeyText = text;
            GlyphLayout.OneRun(_run, text, px, bold);
            // Window pixels with y up from the rectangle's top left: the block's top on the top, or centred.
            var anchor = middle ? TextAnchor.MiddleCenter : TextAnchor.UpperCenter;
            laid.Layout.Build(_run, new Rect(0f, -h, w, h), anchor, 1.15f, TextOverflow.Overflow, true, _measurer);
            laid.BuildGlyphs(_ctx.Fonts, 1f, 1f);
        }
        EmitGlyphs2D(laid, x, y, color);
    }

    /// <summary>A layout's glyphs as 2D quads in one colour, its local origin at the window point (x, y).</summary>
    private static void EmitGlyphs2D(GlyphLayout layout, float x, float y, RColor color)
    {
        var run = new GlyphRuns();
        foreach (var g in layout.Glyphs)
        {
            run.Use(g.Face.TextureId);
            Quads.Rect(x + g.X, y - g.Y, g.W, g.H, g.Uv0, g.Uv1, color);
        }
        run.End();
    }
}
