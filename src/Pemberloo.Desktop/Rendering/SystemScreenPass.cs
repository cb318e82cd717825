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

    private readonly TextLayout _screenLayout = new();
    private readonly List<StyledRun> _screenRuns = new(1);
    private readonly Dictionary<int, string> _secondsText = new();

    private readonly FrameContext _ctx;

    /// <summary>Pixels per reference unit of the system screens this frame.</summary>
    private float _refScale;

    public SystemScreenPass(FrameContext ctx) => _ctx = ctx;

    public void Draw()
    {
        var screens = SystemScreens.All;
        if (screens.Count == 0) return;
        _ctx.SetCulling(false);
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
            DrawScreenText(s.Title, s.TitleRect, 72f, true, ad ? AdTitle : DialogTitle, 0.5f, 0.5f);
            DrawScreenText(s.Text, s.TextRect, 46f, false, ad ? AdText : DialogText, 0.5f, 0f);
            if (s.Countdown is { } c)
                DrawScreenText(SecondsText(c.SecondsLeft), s.CountdownRect, 64f, true, ad ? AdTitle : DialogTitle, 0.5f, 0.5f);
            if (s.Stars is { } stars)
                for (var i = 0; i < stars.Max; i++)
                    DrawScreenText("★", stars.StarRect(i), 110f, false, i < stars.Value ? StarOn : StarOff, 0.5f, 0.5f);
            var buttons = s.Buttons;
            for (var bi = 0; bi < buttons.Count; bi++)
            {
                var b = buttons[bi];
                FillRounded(b.Rect, b.Enabled ? ButtonOn : ButtonOff, 30f);
                DrawScreenText(b.Label, b.Rect, b.Corner ? 44f : 54f, true, RColor.White, 0.5f, 0.5f);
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

    /// <summary>Text wrapped in a reference rectangle, aligned by fractions (0 left/top .. 1 right/bottom).</summary>
    private void DrawScreenText(string text, Rect reference, float size, bool bold, RColor color, float hAlign, float vAlign)
    {
        if (string.IsNullOrEmpty(text)) return;
        var (x, y, w, h) = ReferenceToWindow(reference);
        var px = size * _refScale;
        _screenRuns.Clear();
        _screenRuns.Add(new StyledRun { Start = 0, Length = text.Length, Color = color, Bold = bold, Size = px });
        _screenLayout.Build(_ctx.Text, text, CollectionsMarshal.AsSpan(_screenRuns), 1f, w, true, hAlign, 1.15f);
        var top = y + (h - _screenLayout.Height) * vAlign;
        EmitGlyphs2D(_screenLayout, x, top);
    }

    /// <summary>A layout's glyphs as 2D quads from the window point (x, y) (top left of the block).</summary>
    private static void EmitGlyphs2D(TextLayout layout, float x, float y)
    {
        var run = new GlyphRuns();
        foreach (var g in layout.Glyphs)
        {
            run.Use(g.Face.TextureId);
            Quads.Rect(x + g.X, y + g.Y, g.W, g.H, g.Uv0, g.Uv1, g.Color);
        }
        run.End();
    }
}
