using Pemberloo.Desktop.Window;
using Pemberloo.Platform;

namespace Pemberloo.Desktop.Tests;

/// <summary>Which window opens: the remembered one unless the command line says otherwise, fitted to the screen.</summary>
public class WindowMemoryTests
{
    private static readonly GameSettings Remembered = GameSettings.Defaults with
    {
        FullScreen = true,
        Window = new WindowPlacement { Width = 700, Height = 1200, X = 300, Y = 40 },
    };

    [Theory]
    // command line, settings remembered, expected width, height, full screen, place
    [InlineData("", false, 540, 960, false, null)]
    [InlineData("", true, 700, 1200, true, 300)]
    [InlineData("--width 600 --height 900", true, 600, 900, true, null)] // the given size wins and no place is taken
    [InlineData("--windowed", true, 700, 1200, false, 300)]
    [InlineData("--fullscreen", false, 540, 960, true, null)]
    public void The_command_line_wins_for_its_run_over_what_is_remembered(string args, bool remembered, int w, int h, bool full, int? x)
    {
        var parsed = DesktopCommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var start = WindowMemory.Choose(parsed.Options!, remembered ? Remembered : GameSettings.Defaults);
        Assert.Equal((w, h, full, x), (start.Width, start.Height, start.FullScreen, start.X));
    }

    [Theory]
    // window, place, screen: fitted size and place
    [InlineData(700, 1200, 300, 40, 1280, 1024, 700, 1024, 300, 0)] // too tall: as tall as the screen
    [InlineData(2000, 3000, 10, 10, 1280, 1024, 1280, 1024, 0, 0)]
    [InlineData(540, 960, 5000, -300, 1280, 1024, 540, 960, 740, 0)] // off the screen: brought back on it
    [InlineData(540, 960, 100, 20, 0, 0, 540, 960, 100, 20)] // no monitor known: as remembered
    public void A_remembered_window_is_fitted_to_the_screen(int w, int h, int x, int y, int sw, int sh, int ew, int eh, int ex, int ey)
    {
        var fitted = WindowMemory.Fit(new WindowMemory.Start(w, h, false, x, y, true), sw, sh);
        Assert.Equal((ew, eh, (int?)ex, (int?)ey), fitted);
    }

    [Fact]
    public void Fullscreen_and_windowed_together_are_refused()
    {
        var parsed = DesktopCommandLine.Parse(["--fullscreen", "--windowed"]);
        Assert.Null(parsed.Options);
        Assert.Contains("--windowed", parsed.Message);
    }
}
