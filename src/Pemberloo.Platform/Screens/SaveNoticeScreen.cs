using Pemberloo.Platform.Storage;

namespace Pemberloo.Platform.Screens;

/// <summary>
/// Shows the save store's messages for the player (the save was restored from a backup, progress
/// cannot be saved) as a dialog with an OK button, one at a time. Headless and autoplay runs
/// (<see cref="PlatformOptions.AutoAnswer"/>) press OK themselves after a moment.
/// </summary>
public static class SaveNoticeScreen
{
    public const string Kind = "save";
    public const string OkLabel = "OK";
    private const float AutoAnswerSeconds = 1f;

    /// <summary>Once per frame from the platform runner: puts up the next notice of the default store when none is up.</summary>
    internal static void Tick()
    {
        if (SaveStore.DefaultIfOpen is not { } store || SystemScreens.Find(Kind) is not null) return;
        if (store.TakeNotice() is { } notice) Show(notice);
    }

    public static SystemScreen Show(SaveNotice notice)
    {
        var screen = new SystemScreen(Kind, notice.Title, notice.Text);
        screen.AddButton(OkLabel, screen.Close);
        if (PlatformServices.Options.AutoAnswer) screen.SetAutoAnswer(static s => s.Press(OkLabel), delay: AutoAnswerSeconds);
        SystemScreens.Push(screen);
        Pemberloo.Engine.Debug.Log($"Save notice: {notice.Text}");
        return screen;
    }
}
