/*
 * Follows a damaged save from its restore to the notice the player sees. The file is ruined before
 * the platform starts, then one step brings the screen up, and it is closed either by its button
 * or by the automatic answer.
 */
using Pemberloo.Platform.Screens;
using Pemberloo.Platform.Storage;
using Pemberloo.Platform.Tests.Threading;

namespace Pemberloo.Platform.Tests.Storage;

/// <summary>
/// The test redirects the shared SaveStore.Default, so it joins the collection for tests that use
/// that store.
/// </summary>
[Collection(DefaultSaveStoreCollection.Name)]
public class SaveNoticeScreenTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_restored_save_is_told_to_the_player_in_a_notice_with_an_OK_button(bool autoAnswer)
    {
        using var folder = new TempFolder();
        var path = folder.File("save.db");
        using (var store = SaveStore.Open(path)) store.Save("StageNum", 3);
        // This second open takes the backup holding StageNum 3, from which the restore below is
        // made.
        SaveStore.Open(path).Dispose();
        File.WriteAllText(path, "not a save any more");
        try
        {
            SaveStore.UseFile(path);
            using var scope = new PlatformScope(new PlatformOptions { AutoAnswer = autoAnswer });
            scope.Step();
            var screen = SystemScreens.Find(SaveNoticeScreen.Kind);
            Assert.NotNull(screen);
            Assert.Matches(@"^Your save was damaged and has been restored from \d{1,2} \w+ \d{4}, \d\d:\d\d\.$", screen.Text);
            Assert.Equal(3, SaveStore.Default.Load<int>("StageNum"));

            if (autoAnswer) scope.Run(1.5f);
            else Assert.True(screen.Press(SaveNoticeScreen.OkLabel));
            Assert.False(screen.IsOpen);
            // Told once: no second notice comes up.
            scope.Step(3);
            Assert.Null(SystemScreens.Find(SaveNoticeScreen.Kind));
        }
        finally
        {
            // Points the shared store away from the temporary folder even when an assertion fails.
            SaveStore.UseMemory(Path.Combine(Path.GetTempPath(), "pemberloo-save-tests", "default-data"));
        }
    }
}
