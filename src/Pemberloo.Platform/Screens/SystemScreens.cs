using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Platform.Screens;

/// <summary>
/// The stack of system screens over the game (an ad, a consent form, the review dialog), on the
/// main thread.
/// <para>
/// Coordinates: every rectangle of a screen is in the reference canvas of 1080 × 1920 with the
/// origin at the bottom left and y up. <see cref="ReferenceToScreen"/> and
/// <see cref="ScreenToReference"/> map it onto the window: the canvas is scaled uniformly to fit
/// inside the window and centred. The renderer draws with this mapping and the screens read touch 0
/// through it, so what is drawn and what is hit agree.
/// </para>
/// <para>
/// Input: while <see cref="CapturesInput"/> is true the top screen owns the pointer; the event
/// system and the desktop must not give pointer events to the game. The top screen reads touch 0
/// itself each frame: a touch that begins and ends on the same button presses it (a star chooses it).
/// A backend that feeds the left mouse button as touch 0 needs nothing more; one that has no
/// touches calls <see cref="Click"/> instead (not both, or a click would press twice).
/// </para>
/// <para>
/// Pause: while a screen with <see cref="SystemScreen.PausesApplication"/> is up the application is
/// in the background: the first such screen calls <c>Application.SetPaused(true)</c>, removing the
/// last calls <c>Application.SetPaused(false)</c>. Countdowns run on unscaled time, top screen only.
/// </para>
/// </summary>
public static class SystemScreens
{
    private static readonly List<SystemScreen> Stack = new(4);
    private static int _pausing;
    private static SystemScreen? _pressScreen;
    private static int _pressTarget = -1;

    /// <summary>The screen in front, or none.</summary>
    public static SystemScreen? Top => Stack.Count == 0 ? null : Stack[^1];

    /// <summary>Every screen, bottom first: the order to draw them in.</summary>
    public static IReadOnlyList<SystemScreen> All => Stack;

    public static int Count => Stack.Count;

    /// <summary>True while any screen is up: the game below gets no pointer input.</summary>
    public static bool CapturesInput => Stack.Count > 0;

    /// <summary>The newest open screen of this kind, or none.</summary>
    public static SystemScreen? Find(string kind)
    {
        for (var i = Stack.Count - 1; i >= 0; i--)
            if (string.Equals(Stack[i].Kind, kind, StringComparison.Ordinal)) return Stack[i];
        return null;
    }

    public static void Push(SystemScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (screen.IsOpen) return;
        Threading.PlatformRunner.Ensure();
        Stack.Add(screen);
        screen.IsOpen = true;
        if (screen.PausesApplication && _pausing++ == 0) Application.SetPaused(true);
        _pressTarget = -1;
    }

    /// <summary>Takes <paramref name="screen"/> off the stack wherever it is, and raises its Closed event.</summary>
    public static void Remove(SystemScreen screen)
    {
        if (!screen.IsOpen || !Stack.Remove(screen)) return;
        screen.IsOpen = false;
        if (screen.PausesApplication && --_pausing == 0) Application.SetPaused(false);
        if (ReferenceEquals(_pressScreen, screen)) _pressTarget = -1;
        screen.RaiseClosed();
    }

    /// <summary>Takes the top screen off; none when the stack is empty.</summary>
    public static SystemScreen? Pop()
    {
        var top = Top;
        if (top is not null) Remove(top);
        return top;
    }

    /// <summary>Presses what is at a point of the reference canvas on the top screen (for backends without touches).</summary>
    public static bool Click(Vector2 referencePoint) => Top?.PressAt(referencePoint) ?? false;

    public static Vector2 ScreenToReference(Vector2 screenPixel)
    {
        var (scale, offset) = Fit();
        return (screenPixel - offset) / scale;
    }

    public static Vector2 ReferenceToScreen(Vector2 referencePoint)
    {
        var (scale, offset) = Fit();
        return referencePoint * scale + offset;
    }

    /// <summary>A reference rectangle in window pixels (origin bottom-left).</summary>
    public static Rect ReferenceToScreen(Rect r)
    {
        var (scale, offset) = Fit();
        return new Rect(r.x * scale + offset.X, r.y * scale + offset.Y, r.width * scale, r.height * scale);
    }

    private static (float scale, Vector2 offset) Fit()
    {
        var scale = MathF.Min(Screen.width / SystemScreen.RefWidth, Screen.height / SystemScreen.RefHeight);
        var offset = new Vector2((Screen.width - SystemScreen.RefWidth * scale) / 2f, (Screen.height - SystemScreen.RefHeight * scale) / 2f);
        return (scale, offset);
    }

    /// <summary>Input and countdown of the top screen; once per frame from the platform runner.</summary>
    internal static void Tick(float unscaledDelta)
    {
        if (Stack.Count == 0) return;
        var top = Stack[^1];
        ReadTouch(top);
        if (top.IsOpen) top.Tick(unscaledDelta);
    }

    private static void ReadTouch(SystemScreen top)
    {
        if (Input.touchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                _pressScreen = top;
                _pressTarget = top.HitTest(ScreenToReference(touch.position));
                break;
            case TouchPhase.Ended:
                var target = _pressTarget;
                _pressTarget = -1;
                if (target < 0 || !ReferenceEquals(_pressScreen, top)) break;
                if (top.HitTest(ScreenToReference(touch.position)) != target) break;
                if (target >= SystemScreen.StarHitBase) top.Rate(target - SystemScreen.StarHitBase + 1);
                else top.Press(target);
                break;
            case TouchPhase.Canceled:
                _pressTarget = -1;
                break;
        }
    }

    /// <summary>Drops every screen without running their handlers (tests); an application paused by them resumes.</summary>
    static SystemScreens() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        if (_pausing > 0) Application.SetPaused(false);
        foreach (var s in Stack) s.IsOpen = false;
        Stack.Clear();
        _pausing = 0;
        _pressScreen = null;
        _pressTarget = -1;
    }
}
