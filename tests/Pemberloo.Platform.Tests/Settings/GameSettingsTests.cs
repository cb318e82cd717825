/*
 * Checks how GameSettings travels between memory and its JSON file in the scope's data folder.
 * Reading Current loads the file, Change stores a new value and raises Changed, and Reset stands
 * in for a restart by making the next read load again. Bad files must come back corrected, logged
 * and rewritten.
 */
using System.Text.Json;
using Pemberloo.Platform.Tests.Threading;

namespace Pemberloo.Platform.Tests.Settings;

public class GameSettingsTests
{
    [Fact]
    public void A_change_is_written_to_the_data_folder_and_read_back_by_the_next_run()
    {
        using var scope = new PlatformScope();
        Assert.Equal(GameSettings.Defaults, GameSettings.Current);
        GameSettings? raised = null;
        GameSettings.Changed += s => raised = s;

        GameSettings.Change(s => s with { MusicVolume = 0.25f, MapDragMode = true, Window = new WindowPlacement { Width = 720, Height = 1280 } });

        Assert.Equal(0.25f, raised!.MusicVolume);
        Assert.True(File.Exists(scope.File(GameSettings.FileName)));
        // Without this, the next read could be answered from memory and would prove nothing about
        // the file.
        GameSettings.Reset();
        var again = GameSettings.Current;
        Assert.Equal(0.25f, again.MusicVolume);
        Assert.True(again.MapDragMode);
        Assert.Equal(1280, again.Window.Height);
    }

    [Theory]
    [InlineData("not json at all", "did not parse")]
    [InlineData("{\"musicVolume\": 3, \"soundVolume\": -1}", "musicVolume was 3")]
    [InlineData("{\"musicVolume\": 0.5, \"colour\": \"red\"}", "unknown or unreadable")]
    [InlineData("{\"window\": {\"width\": 100000, \"height\": 900}}", "window width was 100000")]
    [InlineData("{\"window\": null}", "window was null")]
    public void A_bad_file_is_corrected_logged_and_rewritten(string text, string logged)
    {
        using var scope = new PlatformScope();
        // The text has to be in place before Current is first read, because that read does the
        // loading and correcting.
        File.WriteAllText(scope.File(GameSettings.FileName), text);

        var s = GameSettings.Current;

        Assert.InRange(s.MusicVolume, 0f, 1f);
        Assert.InRange(s.SoundVolume, 0f, 1f);
        Assert.True(s.Window.Width is null or <= 16384);
        Assert.Contains(scope.Log.Messages, l => l.Contains("Settings:") && l.Contains(logged));
        // The rewritten file reads back clean, with no second correction.
        using var doc = JsonDocument.Parse(File.ReadAllText(scope.File(GameSettings.FileName)));
        Assert.Equal(s.MusicVolume, doc.RootElement.GetProperty("musicVolume").GetSingle());
        // Emptying the log means that any "Settings:" message found below comes from the second
        // load.
        scope.Log.Clear();
        GameSettings.Reset();
        Assert.Equal(s, GameSettings.Current);
        Assert.False(scope.Log.Contains("Settings:"));
    }
}
