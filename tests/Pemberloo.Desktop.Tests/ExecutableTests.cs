/*
 * Checks the executable from outside, through its exit code, its output and the files it writes,
 * with DISPLAY removed from its environment. Each test goes through DesktopProcess.Run; those
 * about the save tools pass one folder to several runs, so that a later dump shows what an earlier
 * import stored. The expected exit codes are 0 for success, 2 for bad options or a missing import
 * file, and 1 for a refused import or a window that cannot open.
 */
namespace Pemberloo.Desktop.Tests;

/// <summary>The real executable run without a display: headless runs, option errors, the save tools.</summary>
public class ExecutableTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void Headless_600_frames_run_without_any_display_and_exit_0()
    {
        var r = DesktopProcess.Run(["--headless", "--frames", "600", "--scene", "Showcase"], display: null, Timeout);
        Assert.False(r.TimedOut, "the headless run did not end");
        Assert.True(r.ExitCode == 0, r.All);
        // The engine clock advances a fixed 1/60 s per frame here: 600 / 60 = 10.00 s, whatever
        // the real time taken.
        Assert.Contains("Headless run ended after 600 frames (10.00 s)", r.Stdout);
        // Headless draws nothing: no font, window or audio work happened.
        Assert.DoesNotContain("Fonts:", r.Stdout);
        Assert.DoesNotContain("Audio:", r.All);
    }

    [Fact]
    public void Headless_seconds_count_the_engine_clock()
    {
        // The same fixed step the other way round: 2 s × 60 = 120 frames.
        var r = DesktopProcess.Run(["--headless", "--seconds", "2"], display: null, Timeout);
        Assert.True(r.ExitCode == 0, r.All);
        Assert.Contains("Headless run ended after 120 frames (2.00 s)", r.Stdout);
    }

    /// <summary>
    /// In each row the first string is the text expected on the error stream and the rest are the
    /// command line.
    /// </summary>
    [Theory]
    [InlineData("Unknown scene 'NoSuchScene'", "--headless", "--scene", "NoSuchScene")]
    [InlineData("--frames must be at least 1", "--frames", "0")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("the folder", "--screenshot", "/no/such/folder/shot.png")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "x.png")]
    public void Bad_options_print_one_clear_message_and_exit_2(string message, params string[] args)
    {
        var r = DesktopProcess.Run(args, display: null, Timeout);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        // Stack trace lines start with "   at ", so neither this nor an exception name may reach
        // the user.
        Assert.DoesNotContain("   at ", r.All);
        Assert.DoesNotContain("Exception", r.All);
    }

    [Fact]
    public void Unknown_scene_message_lists_the_scenes()
    {
        var r = DesktopProcess.Run(["--scene", "Nope"], display: null, Timeout);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Scenes: ", r.Stderr);
        Assert.Contains("Showcase", r.Stderr);
    }

    [Fact]
    public void Save_import_then_dump_round_trips_through_the_save_file()
    {
        var dir = DesktopProcess.NewDataFolder();
        var save = Path.Combine(dir, "my.db");
        var dump = Path.Combine(dir, "in.txt");
        // A dump line is key, type and value separated by tabs; strings keep their quotes.
        File.WriteAllLines(dump, ["coins\tint\t120", "name\tstring\t\"Ada\""]);

        var import = DesktopProcess.Run(["--save", save, "--save-import", dump], display: null, Timeout, dir);
        Assert.True(import.ExitCode == 0, import.All);
        Assert.Contains("Imported 2 values", import.Stdout);
        Assert.True(File.Exists(save));

        var out1 = DesktopProcess.Run(["--save", save, "--save-dump"], display: null, Timeout, dir);
        Assert.True(out1.ExitCode == 0, out1.All);
        // Standard output may hold other lines as well, so only those with a tab count as dump
        // lines; trimming also drops a carriage return.
        var lines = out1.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.Contains('\t')).ToArray();
        Assert.Equal(["coins\tint\t120", "name\tstring\t\"Ada\""], lines);
    }

    [Fact]
    public void A_bad_import_file_is_refused_and_writes_nothing()
    {
        var dir = DesktopProcess.NewDataFolder();
        var save = Path.Combine(dir, "my.db");
        var dump = Path.Combine(dir, "bad.txt");
        File.WriteAllLines(dump, ["coins\tint\t5", "broken line"]);
        var r = DesktopProcess.Run(["--save", save, "--save-import", dump], display: null, Timeout, dir);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("line 2", r.Stderr);
        // A path that does not exist counts as a bad option (2), unlike a file with bad content
        // (1).
        var missing = DesktopProcess.Run(["--save", save, "--save-import", Path.Combine(dir, "absent.txt")], display: null, Timeout, dir);
        Assert.Equal(2, missing.ExitCode);
        Assert.Contains("does not exist", missing.Stderr);
        var after = DesktopProcess.Run(["--save", save, "--save-dump"], display: null, Timeout, dir);
        Assert.DoesNotContain("coins", after.Stdout);
    }

    [Fact]
    public void An_import_is_checked_by_the_game_reader_and_refuses_a_value_the_game_would_mend()
    {
        var dir = DesktopProcess.NewDataFolder();
        var save = Path.Combine(dir, "my.db");
        var dump = Path.Combine(dir, "in.txt");
        // The second line is well formed, but its list<float> is not the type the game reads under
        // this key, so the valid "gems" line must be refused with it.
        File.WriteAllLines(dump, ["gems\tint\t40", "StageImageProcess\tlist<float>\t[1.5,0]"]);

        var r = DesktopProcess.Run(["--save", save, "--save-import", dump], display: null, Timeout, dir);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("line 2", r.Stderr);
        Assert.Contains("\"StageImageProcess\" was list<float>", r.Stderr);
        var after = DesktopProcess.Run(["--save", save, "--save-dump"], display: null, Timeout, dir);
        Assert.DoesNotContain("gems", after.Stdout);

        // The same key with a list of ten integers passes, which shows that the refusal came from
        // the value and not from the key.
        File.WriteAllLines(dump, ["gems\tint\t40", "StageImageProcess\tlist<int>\t[2,1,0,0,0,0,0,0,0,0]"]);
        var sound = DesktopProcess.Run(["--save", save, "--save-import", dump], display: null, Timeout, dir);
        Assert.True(sound.ExitCode == 0, sound.All);
    }

    [Fact]
    public void The_log_option_writes_the_log_to_a_file()
    {
        var dir = DesktopProcess.NewDataFolder();
        // The "logs" folder does not exist yet, so the run has to create it.
        var log = Path.Combine(dir, "logs", "run.log");
        var r = DesktopProcess.Run(["--headless", "--frames", "3", "--log", log], display: null, Timeout, dir);
        Assert.True(r.ExitCode == 0, r.All);
        Assert.Contains("Headless run ended after 3 frames", File.ReadAllText(log));
    }

    [Fact]
    public void A_window_run_without_a_display_fails_with_one_line()
    {
        // The options are valid here, so the failure is one of running (1) and not of usage (2).
        var r = DesktopProcess.Run(["--frames", "5"], display: null, Timeout);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("Cannot open a window", r.Stderr);
        Assert.DoesNotContain("   at ", r.All);
    }
}
