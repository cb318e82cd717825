namespace Pemberloo.Game.Ui;

/// <summary>
/// A screen's own way out, for the back key when no panel is open: the scene's builder says what leaving
/// does (the trading table and the favorability screen leave as their exit buttons do).
/// </summary>
public sealed class ScreenExit : Behaviour
{
    /// <summary>Leaves the screen; answers false when there is nothing to leave yet.</summary>
    public Func<bool>? leave;

    public static ScreenExit Place(GameObject host, Func<bool> leave)
    {
        var exit = host.AddComponent<ScreenExit>();
        exit.leave = leave;
        return exit;
    }

    /// <summary>The active scene's way out, if it has one.</summary>
    public static ScreenExit? Current() => FindObjectOfType<ScreenExit>() is { } exit && exit.leave is not null ? exit : null;
}
