using System.Diagnostics;
using Xunit.Abstractions;

namespace Pemberloo.Desktop.Tests;

/// <summary>
/// The window's start as a player meets it: the window opens before the save is read and the scenes are made,
/// yet it opens at the size remembered beside the save, and a save another copy holds still ends the run with code 3.
/// </summary>
public class LaunchTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private static string RequireDisplay()
    {
        var (display, unavailable) = VirtualDisplay.For(typeof(LaunchTests));
        Assert.True(display is not null, $"Window tests need a display and none could be made ({unavailable}).");
        return display!;
    }

    [Fact]
    public void The_window_opens_at_the_size_remembered_beside_a_save_given_on_the_command_line_before_the_scenes_are_made()
    {
        var display = RequireDisplay();
        // The default data folder (XDG_DATA_HOME) remembers another size than the folder of the --save file.
        var home = DesktopProcess.NewDataFolder();
        Directory.CreateDirectory(Path.Combine(home, "pemberloo"));
        File.WriteAllText(Path.Combine(home, "pemberloo", "settings.json"), """{"window":{"width":500,"height":800}}""");
        var saves = DesktopProcess.NewDataFolder();
        File.WriteAllText(Path.Combine(saves, "settings.json"), """{"window":{"width":600,"height":900}}""");

        var r = DesktopProcess.Run(["--save", Path.Combine(saves, "my.db"), "--frames", "20"], display, Timeout, home);
        output.WriteLine(r.All);
        Assert.True(r.ExitCode == 0, r.All);
        Assert.Contains("Window: opened at the remembered 600x900", r.Stdout);
        Assert.Contains("Window: first frame drawn (600x900", r.Stdout);
        var plain = r.Stdout.IndexOf("Window: plain first frame shown.", StringComparison.Ordinal);
        var services = r.Stdout.IndexOf($"Platform services: data folder {saves};", StringComparison.Ordinal);
        Assert.True(plain >= 0 && services > plain, "the plain frame shows before the scenes and services are made");
    }

    [Fact]
    public async Task A_window_on_a_save_another_copy_holds_ends_with_code_3_and_says_why()
    {
        var display = RequireDisplay();
        var dir = DesktopProcess.NewDataFolder();
        var save = Path.Combine(dir, "save.db");
        using var first = DesktopProcess.Start(["--scene", "Showcase", "--headless", "--seconds", "100000", "--save", save], display: null, dir);
        var ready = new TaskCompletionSource();
        first.OutputDataReceived += (_, e) => { if (e.Data?.Contains("Scene 'Showcase' loaded", StringComparison.Ordinal) == true) ready.TrySetResult(); };
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            await ready.Task.WaitAsync(Timeout);
            var clock = Stopwatch.StartNew();
            var second = DesktopProcess.Run(["--frames", "600", "--save", save], display, Timeout, dir);
            output.WriteLine(second.All);
            Assert.True(second.ExitCode == 3, second.All);
            Assert.Contains($"Pemberloo is already running on the save '{save}'", second.Stderr);
            Assert.DoesNotContain("   at ", second.All);
            // It stops before any window or scene is made.
            Assert.DoesNotContain("Window:", second.Stdout);
            Assert.DoesNotContain("Platform services:", second.Stdout);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"the second copy took {clock.Elapsed.TotalSeconds:F0} s to give up");
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
    }
}
