using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Platform.Screens;

/// <summary>A button of a system screen. <see cref="Rect"/> is in reference coordinates (see <see cref="SystemScreens"/>).</summary>
public sealed class ScreenButton
{
    internal ScreenButton(string label, Action action, bool enabled, bool corner)
    {
        Label = label;
        Action = action;
        Enabled = enabled;
        Corner = corner;
    }

    public string Label { get; set; }

    public bool Enabled { get; set; }

    /// <summary>Placed in the top-right corner (an ad's close button) rather than in the row of buttons.</summary>
    public bool Corner { get; }

    public Rect Rect { get; internal set; }

    internal Action Action { get; }
}

/// <summary>A countdown on unscaled time, shown by the screen and ticked while the screen is on top.</summary>
public sealed class ScreenCountdown
{
    internal ScreenCountdown(float seconds) => Total = Remaining = MathF.Max(0f, seconds);

    public float Total { get; }

    public float Remaining { get; internal set; }

    public bool Finished => Remaining <= 0f;

    /// <summary>Whole seconds left, rounded up, for display.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(Remaining);
}

/// <summary>A row of stars; <see cref="Value"/> is the chosen count (0: none yet).</summary>
public sealed class StarRow
{
    private readonly Rect[] _rects;

    internal StarRow(int max)
    {
        Max = max;
        _rects = new Rect[max];
    }

    public int Max { get; }

    public int Value { get; internal set; }

    /// <summary>The rectangle of star <paramref name="index"/> (0-based), in reference coordinates.</summary>
    public Rect StarRect(int index) => _rects[index];

    internal Rect[] Rects => _rects;
}

/// <summary>
/// A full-screen or dialog screen put in front of the game by a simulated service: a title, a text,
/// buttons, an optional countdown and an optional star row. Tests press its buttons directly
/// (<see cref="Press(string)"/>); the desktop presses them through touch 0 (see <see cref="SystemScreens"/>).
/// All members are for the main thread.
/// </summary>
public class SystemScreen
{
    private readonly List<ScreenButton> _buttons = new(4);
    private Action<SystemScreen>? _autoAnswer;
    private bool _autoAfterCountdown;
    private float _autoDelay;

    public SystemScreen(string kind, string title, string text, bool fullScreen = false, bool pausesApplication = true)
    {
        Kind = kind;
        Title = title;
        Text = text;
        FullScreen = fullScreen;
        PausesApplication = pausesApplication;
    }

    /// <summary>What put the screen up: "ad", "consent", "review", …</summary>
    public string Kind { get; }

    public string Title { get; set; }

    public string Text { get; set; }

    /// <summary>Covers the whole reference canvas (an ad) rather than a centred dialog.</summary>
    public bool FullScreen { get; }

    /// <summary>The application goes to the background while the screen is up (see <see cref="SystemScreens"/>).</summary>
    public bool PausesApplication { get; }

    public IReadOnlyList<ScreenButton> Buttons => _buttons;

    public ScreenCountdown? Countdown { get; private set; }

    public StarRow? Stars { get; private set; }

    /// <summary>Seconds of unscaled time the screen has been on top.</summary>
    public float Age { get; private set; }

    public bool IsOpen { get; internal set; }

    public Rect PanelRect { get; private set; }

    public Rect TitleRect { get; private set; }

    public Rect TextRect { get; private set; }

    /// <summary>Where the countdown is drawn.</summary>
    public Rect CountdownRect { get; private set; }

    /// <summary>Raised once when the screen leaves the stack.</summary>
    public event Action<SystemScreen>? Closed;

    /// <summary>Raised when the countdown reaches zero.</summary>
    public event Action<SystemScreen>? CountdownFinished;

    public ScreenButton AddButton(string label, Action action, bool enabled = true, bool corner = false)
    {
        var b = new ScreenButton(label, action, enabled, corner);
        _buttons.Add(b);
        Layout();
        return b;
    }

    public void StartCountdown(float seconds)
    {
        Countdown = new ScreenCountdown(seconds);
        Layout();
    }

    public void AddStars(int max = 5)
    {
        Stars = new StarRow(max);
        Layout();
    }

    public ScreenButton? Button(string label)
    {
        foreach (var b in _buttons)
            if (string.Equals(b.Label, label, StringComparison.OrdinalIgnoreCase)) return b;
        return null;
    }

    /// <summary>Presses the enabled button with this label (case ignored); false when there is none or it is disabled.</summary>
    public bool Press(string label)
    {
        var b = Button(label);
        return b is not null && Activate(b);
    }

    /// <summary>Presses button <paramref name="index"/>; false when it does not exist or is disabled.</summary>
    public bool Press(int index) => (uint)index < (uint)_buttons.Count && Activate(_buttons[index]);

    /// <summary>Chooses <paramref name="stars"/> in the star row; false without a row or outside 1..max.</summary>
    public bool Rate(int stars)
    {
        if (Stars is null || stars < 1 || stars > Stars.Max || !IsOpen) return false;
        Stars.Value = stars;
        OnRated(stars);
        return true;
    }

    /// <summary>Presses whatever is at <paramref name="referencePoint"/>: a star or an enabled button.</summary>
    public bool PressAt(Vector2 referencePoint)
    {
        var hit = HitTest(referencePoint);
        if (hit < 0) return false;
        return hit >= StarHitBase ? Rate(hit - StarHitBase + 1) : Press(hit);
    }

    /// <summary>Takes the screen off the stack (no button action runs).</summary>
    public void Close() => SystemScreens.Remove(this);

    /// <summary>
    /// Makes the screen answer itself, for headless and autoplay runs: <paramref name="answer"/> runs
    /// once, <paramref name="delay"/> seconds after the screen came on top, or when its countdown
    /// has finished if <paramref name="afterCountdown"/>.
    /// </summary>
    public void SetAutoAnswer(Action<SystemScreen> answer, bool afterCountdown = false, float delay = 0f)
    {
        _autoAnswer = answer;
        _autoAfterCountdown = afterCountdown;
        _autoDelay = delay;
    }

    /// <summary>Called each frame while the screen is on top, after its countdown advanced.</summary>
    protected virtual void OnTick(float unscaledDelta) { }

    /// <summary>Called when a star of the star row was chosen.</summary>
    protected virtual void OnRated(int stars) { }

    internal const int StarHitBase = 1000;

    /// <summary>Index of the button at the point, <see cref="StarHitBase"/> + star index for a star, or -1.</summary>
    internal int HitTest(Vector2 p)
    {
        if (Stars is not null)
            for (var i = 0; i < Stars.Max; i++)
                if (Stars.Rects[i].Contains(p)) return StarHitBase + i;
        for (var i = 0; i < _buttons.Count; i++)
            if (_buttons[i].Enabled && _buttons[i].Rect.Contains(p)) return i;
        return -1;
    }

    internal void Tick(float unscaledDelta)
    {
        Age += unscaledDelta;
        if (Countdown is { Finished: false } c)
        {
            c.Remaining = MathF.Max(0f, c.Remaining - unscaledDelta);
            if (c.Finished) Raise(CountdownFinished);
        }
        if (!IsOpen) return;
        OnTick(unscaledDelta);
        if (!IsOpen || _autoAnswer is null) return;
        var due = _autoAfterCountdown ? Countdown is null || Countdown.Finished : Age >= _autoDelay;
        if (!due) return;
        var answer = _autoAnswer;
        _autoAnswer = null;
        answer(this);
    }

    internal void RaiseClosed() => Raise(Closed);

    private void Raise(Action<SystemScreen>? handler)
    {
        try { handler?.Invoke(this); }
        catch (Exception e) { Debug.LogError($"System screen '{Title}': a handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    private bool Activate(ScreenButton b)
    {
        if (!b.Enabled || !IsOpen) return false;
        try { b.Action(); }
        catch (Exception e) { Debug.LogError($"System screen '{Title}': button '{b.Label}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        return true;
    }

    // --- layout in reference coordinates (1080 × 1920, origin bottom-left, y up) --------------------

    internal const float RefWidth = 1080f, RefHeight = 1920f;
    private const float DialogWidth = 920f, Pad = 60f, TitleHeight = 110f, TextHeight = 320f, Gap = 30f;
    private const float ButtonWidth = 760f, ButtonHeight = 130f, ButtonGap = 24f, StarSize = 120f, StarGap = 24f;
    private const float CornerWidth = 220f, CornerHeight = 110f, CornerMargin = 40f;

    private void Layout()
    {
        var rowButtons = 0;
        foreach (var b in _buttons)
            if (!b.Corner) rowButtons++;
        var buttonsHeight = rowButtons == 0 ? 0f : rowButtons * ButtonHeight + (rowButtons - 1) * ButtonGap;
        var starsHeight = Stars is null ? 0f : StarSize + Gap;
        var countdownHeight = Countdown is null ? 0f : 90f + Gap;

        Rect panel;
        if (FullScreen) panel = new Rect(0f, 0f, RefWidth, RefHeight);
        else
        {
            var height = Pad + TitleHeight + Gap + TextHeight + Gap + countdownHeight + starsHeight + buttonsHeight + Pad;
            panel = new Rect((RefWidth - DialogWidth) / 2f, (RefHeight - height) / 2f, DialogWidth, height);
        }
        PanelRect = panel;

        var top = panel.yMax - (FullScreen ? CornerMargin + CornerHeight + Gap : Pad);
        var inner = panel.width - 2f * Pad;
        TitleRect = new Rect(panel.x + Pad, top - TitleHeight, inner, TitleHeight);
        top -= TitleHeight + Gap;
        var textHeight = FullScreen ? MathF.Max(TextHeight, top - (Pad + buttonsHeight + starsHeight + countdownHeight + Gap)) : TextHeight;
        TextRect = new Rect(panel.x + Pad, top - textHeight, inner, textHeight);
        top -= textHeight + Gap;
        CountdownRect = Countdown is null ? default : new Rect(panel.x + Pad, top - 90f, inner, 90f);
        if (Countdown is not null) top -= 90f + Gap;

        if (Stars is not null)
        {
            var rowWidth = Stars.Max * StarSize + (Stars.Max - 1) * StarGap;
            var x = panel.x + (panel.width - rowWidth) / 2f;
            for (var i = 0; i < Stars.Max; i++)
                Stars.Rects[i] = new Rect(x + i * (StarSize + StarGap), top - StarSize, StarSize, StarSize);
        }

        var y = panel.y + Pad + buttonsHeight;
        foreach (var b in _buttons)
        {
            if (b.Corner)
            {
                b.Rect = new Rect(panel.xMax - CornerMargin - CornerWidth, panel.yMax - CornerMargin - CornerHeight, CornerWidth, CornerHeight);
                continue;
            }
            y -= ButtonHeight;
            b.Rect = new Rect(panel.x + (panel.width - ButtonWidth) / 2f, y, ButtonWidth, ButtonHeight);
            y -= ButtonGap;
        }
    }
}
