using Pemberloo.Game.Services;

namespace Pemberloo.Game.Flow;

/// <summary>
/// How the loading screens ask about the app-open advertisement. The two calls go to the advertisement
/// manager by default; tests put their own answers in place and <see cref="Reset"/> restores the defaults.
/// </summary>
public static class AppOpenGate
{
    /// <summary>An app-open advertisement is loaded and may be shown.</summary>
    public static Func<bool> IsReady { get; set; } = DefaultIsReady;

    /// <summary>
    /// A system screen waits for the player's answer (the consent form, the restored-save notice):
    /// the loading screens keep the next scene back until it is answered, so it is answered over the
    /// loading screen and not over the scene that follows.
    /// </summary>
    public static Func<bool> IsAnswerPending { get; set; } = DefaultIsAnswerPending;

    /// <summary>Shows the app-open advertisement, if one is loaded.</summary>
    public static Action Show { get; set; } = DefaultShow;

    public static void Reset()
    {
        IsReady = DefaultIsReady;
        IsAnswerPending = DefaultIsAnswerPending;
        Show = DefaultShow;
    }

    private static bool DefaultIsAnswerPending() => Pemberloo.Platform.Screens.SystemScreens.CapturesInput;

    private static bool DefaultIsReady() => ADMob.Instance && ADMob.Instance!.CanShowAppOpenAd;

    private static void DefaultShow()
    {
        if (ADMob.Instance) ADMob.Instance!.ShowAppOpenAd();
        else Debug.Log("No advertisement manager: the app-open advertisement is skipped.");
    }
}
