namespace Pemberloo.Desktop.Tests;

/// <summary>--screenshot never reports a PNG it could not write.</summary>
public class ScreenshotFailureTests
{
    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_with_a_message_and_exit_1()
    {
        var (display, unavailable) = VirtualDisplay.For(typeof(ScreenshotFailureTests));
        Assert.True(display is not null, $"no display ({unavailable})");
        // /dev/full takes the open and refuses every byte: a disk that is full.
        var full = DesktopProcess.Run(["--scene", "Showcase", "--frames", "5", "--screenshot", "/dev/full"], display, TimeSpan.FromSeconds(90));
        Assert.Equal(1, full.ExitCode);
        Assert.Contains("Cannot save the screenshot '/dev/full'", full.Stderr);
        Assert.DoesNotContain("saved: /dev/full", full.Stdout);

        // A folder standing where the file should be: nothing can be written there either.
        var dir = DesktopProcess.NewDataFolder();
        var blocked = Path.Combine(dir, "shot.png");
        Directory.CreateDirectory(blocked);
        var r = DesktopProcess.Run(["--scene", "Showcase", "--frames", "5", "--screenshot", blocked], display, TimeSpan.FromSeconds(90), dir);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains($"Cannot save the screenshot '{blocked}': the file was not written", r.Stderr);
    }
}
