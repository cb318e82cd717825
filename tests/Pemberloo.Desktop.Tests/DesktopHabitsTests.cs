/*
 * Drives the game in a real window with keys and clicks, then judges it by its log and by the
 * settings file it leaves. Each test gives Run its options, a data folder and a callback; Run gets
 * the display and xdotool from Require, places the window, calls the callback while the game is
 * running, and returns the finished process with its exit code already checked. The input has to
 * arrive before the run ends by itself after its --seconds.
 */
using Xunit.Abstractions;

namespace Pemberloo.Desktop.Tests;

/// <summary>The desktop's habits in a real window, keys and clicks sent through the X server: Escape, held arrows, the settings kept.</summary>
public class DesktopHabitsTests(ITestOutputHelper output)
{
    /// <summary>
    /// Window width in pixels, used to scale positions given for a layout 1080 wide.
    /// </summary>
    private const int W = 540;

    private static (string Display, string Xdotool) Require()
    {
        var (display, unavailable) = VirtualDisplay.For(typeof(DesktopHabitsTests));
        Assert.True(display is not null, $"Window tests need a display and none could be made ({unavailable}).");
        var xdotool = VirtualDisplay.FindOnPath("xdotool");
        Assert.True(xdotool is not null, "these tests press keys through xdotool, which is not installed");
        return (display!, xdotool!);
    }

    private ProcessResult Run(string[] args, string data, Action<string, Func<string[], string>> act)
    {
        var (display, xdotool) = Require();
        var r = XdotoolRun.Run(display, xdotool, args, data, window =>
        {
            // Binds the tool and the display, so that callbacks pass xdotool arguments only.
            string X(params string[] a) => XdotoolRun.Key(xdotool, display, a);
            // Beside the windows of other window tests (at the top left), so that no click lands in the wrong one.
            X("windowmove", window, "660", "0");
            Thread.Sleep(200);
            X("mousemove", "--window", window, "20", "20");
            Thread.Sleep(1000);
            act(window, X);
        });
        output.WriteLine(r.All);
        Assert.True(r.ExitCode == 0, r.All);
        return r;
    }

    [WindowFact(NeedsXdotool = true)]
    public void Escape_leaves_the_trading_table_for_the_course()
    {
        var r = Run(["--scene", "TradeSCene", "--seconds", "4", "--consent-region", "other"], DesktopProcess.NewDataFolder(), (window, x) =>
        {
            x(["key", "--window", window, "Escape"]);
        });
        Assert.Contains("Back: left 'TradeSCene'.", r.Stdout);
        Assert.Contains("Renderer: scene 'GameScene' loaded", r.Stdout);
    }

    [WindowFact(NeedsXdotool = true)]
    public void The_left_arrow_held_for_a_second_moves_the_card_left()
    {
        var r = Run(["--scene", "GameScene", "--stage", "0", "--seconds", "4", "--consent-region", "other"], DesktopProcess.NewDataFolder(), (window, x) =>
        {
            x(["keydown", "--window", window, "Left"]);
            Thread.Sleep(1000);
            x(["keyup", "--window", window, "Left"]);
        });
        Assert.Contains("Player: steering by keyboard.", r.Stdout);
        // Single also fails the test when the release was logged never or more than once.
        var line = r.Stdout.Split('\n').Single(l => l.StartsWith("Player: steering keys released at offset ", StringComparison.Ordinal));
        var offset = float.Parse(line.Split("offset ")[1].TrimEnd('.', '\r'), System.Globalization.CultureInfo.InvariantCulture);
        // The held key must have moved the card more than 5 units to the left, but not beyond
        // 17.5.
        Assert.True(offset < -5f, line);
        Assert.True(offset >= -17.5f, line);
    }

    [WindowFact(NeedsXdotool = true)]
    public void The_settings_panel_changes_the_music_volume_and_it_is_still_set_after_a_restart()
    {
        var data = DesktopProcess.NewDataFolder();
        // With W = 540 the scale is one half, so the click lands at x = 540 - 40 = 500 and y = 55.
        var gear = ((int)(W - 80 * W / 1080f), (int)(110 * W / 1080f));
        var r = Run(["--scene", "StageSelectScene", "--seconds", "5", "--consent-region", "other"], data, (window, x) =>
        {
            x(["mousemove", "--window", window, gear.Item1.ToString(), gear.Item2.ToString()]);
            Thread.Sleep(200);
            x(["mousedown", "1"]);
            Thread.Sleep(120);
            x(["mouseup", "1"]);
            Thread.Sleep(500);
            // The Right presses must leave the volume at 0.8, and Escape must be logged as a press
            // of 'DoneButton'.
            foreach (var key in new[] { "Tab", "Right", "Right", "Escape" })
            {
                x(["key", "--window", window, key]);
                Thread.Sleep(250);
            }
        });
        Assert.Contains("Menus: settings open.", r.Stdout);
        Assert.Contains("Back: pressed 'DoneButton'.", r.Stdout);
        var settings = File.ReadAllText(Path.Combine(data, "pemberloo", "settings.json"));
        Assert.Contains("\"musicVolume\": 0.8", settings);

        // The second run gets the same data folder and no input, so the 80 % can only come from
        // what the first one saved.
        var again = DesktopProcess.Run(["--scene", "StageSelectScene", "--frames", "30", "--consent-region", "other"], VirtualDisplay.For(typeof(DesktopHabitsTests)).Display, TimeSpan.FromSeconds(60), data);
        output.WriteLine(again.All);
        Assert.Contains("Music: volume 80 %, sound 100 %.", again.Stdout);
    }
}
