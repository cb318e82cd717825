using Pemberloo.Game.Common;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Ui;
using Pemberloo.Platform.Screens;

namespace Pemberloo.Game.Flow;

/// <summary>
/// The back key of a phone, on the desktop: Escape, the mouse's back button, the gamepad's Back or B.
/// It presses the way out of the top-most panel (close, no thanks, leave: a <see cref="BackTarget"/> the
/// pointer could press); with no panel open it does what the screen's own exit does: the course pauses,
/// the trading table and the favorability screen leave as their exit buttons do, the world map asks
/// before quitting. While a system screen (an ad, a form) is in front it does
/// nothing. A panel that must be answered and shows no way out yet takes no back press at all.
/// </summary>
public sealed class BackNavigator : Behaviour
{
    /// <summary>What a back press did.</summary>
    public enum Outcome { Nothing, PressedWayOut, Paused, AskedToQuit, LeftScreen }

    /// <summary>What the last back press did, and the name of the button it pressed, if any.</summary>
    public Outcome lastOutcome { get; private set; }
    public string? lastPressed { get; private set; }

    private readonly List<Canvas> _order = new(8);

    public static bool BackPressed() =>
        Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.MouseBack)
        || Input.GetGamepadButtonDown(GamepadButton.Back) || Input.GetGamepadButtonDown(GamepadButton.East);

    protected override void Update()
    {
        if (BackPressed()) Back();
        else if (Input.GetGamepadButtonDown(GamepadButton.Start)) StartPressed();
    }

    /// <summary>A gamepad's Start on the course pauses a running course and resumes a paused one.</summary>
    public void StartPressed()
    {
        if (SystemScreens.Count > 0 || SceneManager.GetActiveScene().name != SceneNames.Game || GameMenus.Instance is not { } menus) return;
        if (menus.IsPaused) menus.Resume();
        else if (CoursePausable()) menus.ShowPause();
    }

    private static bool CoursePausable() => Player.Instance is { } player && player && player.IsStart && !EndingOpen();

    /// <summary>Carries out one back press.</summary>
    public Outcome Back()
    {
        lastPressed = null;
        lastOutcome = Resolve();
        Debug.Log($"Back: {Describe(lastOutcome)}.");
        return lastOutcome;
    }

    private string Describe(Outcome o) => o switch
    {
        Outcome.PressedWayOut => $"pressed '{lastPressed}'",
        Outcome.Paused => "paused the course",
        Outcome.AskedToQuit => "asked to quit",
        Outcome.LeftScreen => $"left '{SceneManager.GetActiveScene().name}'",
        _ => "nothing to do here",
    };

    private Outcome Resolve()
    {
        if (SystemScreens.Count > 0) return Outcome.Nothing;
        if (TopWayOut() is { } target)
        {
            lastPressed = target.name;
            target.onClick.Invoke();
            return Outcome.PressedWayOut;
        }
        if (AnyWayOutShown()) return Outcome.Nothing;
        var menus = GameMenus.Instance;
        switch (SceneManager.GetActiveScene().name)
        {
            case SceneNames.Game:
                // Only a running course pauses: after the finish the ending panels take over.
                if (menus is null || !CoursePausable()) return Outcome.Nothing;
                menus.ShowPause();
                return Outcome.Paused;
            case SceneNames.StageSelect:
                if (menus is null) return Outcome.Nothing;
                menus.ShowQuit();
                return Outcome.AskedToQuit;
            default:
                // The trading table and the favorability screen leave as their own exit buttons do.
                return ScreenExit.Current() is { } exit && exit.leave!() ? Outcome.LeftScreen : Outcome.Nothing;
        }
    }

    private static bool EndingOpen()
    {
        var hub = UIManager.Instance;
        return hub is not null && ((hub.EngindUI is { } a && a.activeInHierarchy) || (hub.EndingUITwo is { } b && b.activeInHierarchy));
    }

    /// <summary>Some way out is on screen, covered or not (on a canvas that is drawn now).</summary>
    private bool AnyWayOutShown()
    {
        Canvas.GetDrawOrder(_order);
        foreach (var t in BackTarget.All)
            if (t && t.button is { } b && b && b.isActiveAndEnabled && b.GetComponentInParent<Canvas>()?.rootCanvas is { } root && _order.Contains(root))
                return true;
        return false;
    }

    /// <summary>The way-out button the pointer could press now, on the top-most canvas and latest in its hierarchy.</summary>
    private Button? TopWayOut()
    {
        Canvas.GetDrawOrder(_order);
        Button? best = null;
        var bestCanvas = -1;
        foreach (var t in BackTarget.All)
        {
            if (!t || t.button is not { } b || !b || !b.IsReachable()) continue;
            var root = b.GetComponentInParent<Canvas>()?.rootCanvas;
            var index = root is null ? -1 : _order.IndexOf(root);
            if (best is null || index > bestCanvas || (index == bestCanvas && DrawsAfter(b.transform, best.transform)))
            {
                best = b;
                bestCanvas = index;
            }
        }
        return best;
    }

    /// <summary>True when <paramref name="a"/> is drawn after <paramref name="b"/> in one hierarchy (later sibling, or below it).</summary>
    private static bool DrawsAfter(Transform a, Transform b)
    {
        var pa = Path(a);
        var pb = Path(b);
        for (var i = 0; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return pa[i] > pb[i];
        return pa.Count > pb.Count;
    }

    private static List<int> Path(Transform t)
    {
        var path = new List<int>();
        for (; t.parent is not null; t = t.parent) path.Add(t.GetSiblingIndex());
        path.Reverse();
        return path;
    }
}
