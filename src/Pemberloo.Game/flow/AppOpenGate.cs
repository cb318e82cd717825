using Pemberloo.Game.Services;

namespace Pemberloo.Game.Flow;

/// <summary>
/// How the loading screens ask about the app-open advertisement. The two calls go to the advertisement
/// manager by default; tests put their own answers in place and an engine reset restores the defaults.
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

    /// <summary>An app-open advertisement has already been shown since the application started.</summary>
    public static Func<bool> HasShown { get; set; } = DefaultHasShown;

    /// <summary>
    /// The loading screens may let their scene activate as far as the advertisement goes: one is ready,
    /// or one was already shown this launch and the screens will not show another, so there is nothing to wait for.
    /// </summary>
    public static bool ReadyForLoadingScreen() => HasShown() || IsReady();

    /// <summary>
    /// A loading screen's request once its scene has loaded: shows the app-open advertisement only if none
    /// was shown yet this launch, so a launch through two loading screens brings at most one.
    /// </summary>
    public static void ShowFromLoadingScreen()
    {
        if (!HasShown()) Show();
    }

    static AppOpenGate() => EngineRuntime.Register(Reset);

    private static void Reset()
    {
        IsReady = DefaultIsReady;
        HasShown = DefaultHasShown;
        IsAnswerPending = DefaultIsAnswerPending;
        Show = DefaultShow;
    }

    private static bool DefaultIsAnswerPending() => Pemberloo.Platform.Screens.SystemScreens.CapturesInput;

    private static bool DefaultHasShown() => ADMob.Instance && ADMob.Instance!.AppOpenShownThisLaunch;

    private static bool DefaultIsReady() => ADMob.Instance && ADMob.Instance!.CanShowAppOpenAd;

    private static void DefaultShow()
    {
        if (ADMob.Instance) ADMob.Instance!.ShowAppOpenAd();
        else Debug.Log("No advertisement manager: the app-open advertisement is skipped.");
    }
}
