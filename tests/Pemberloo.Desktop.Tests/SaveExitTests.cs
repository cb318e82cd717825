/*
 * Runs the desktop program as a separate process on a save in a fresh data folder, ends it in
 * different ways, then reads the save back through the program's own --save-dump. Runs that end by
 * themselves go through DesktopProcess.Run; Running holds the ones a test must signal, kill or
 * keep alive beside a second copy. Dumping a copy of the save file alone shows what reached that
 * file, apart from anything in the files next to it.
 */
using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;

namespace Pemberloo.Desktop.Tests;

/// <summary>The save file as the player meets it across exits: whole after a clean exit or a signal, and one game per save.</summary>
public class SaveExitTests(ITestOutputHelper output)
{
    /// <summary>
    /// Limits each process run, and each wait for a log line, separately.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Returns the value lines of a dump. It opens the save with the real program, so it needs the
    /// save to be free and can itself change the folder, for example by taking a backup.
    /// </summary>
    private static string[] Dump(string save, string dataFolder)
    {
        var r = DesktopProcess.Run(["--save", save, "--save-dump"], display: null, Timeout, dataFolder);
        Assert.True(r.ExitCode == 0, r.All);
        // Value lines are told from other output by their tabs.
        return r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.Contains('\t')).ToArray();
    }

    /// <summary>Copies save.db alone (no WAL, no backup) into a new folder, as a player moving a save does, and dumps it there.</summary>
    private static string[] DumpOfTheFileAlone(string save)
    {
        // The new folder matters: a WAL or backup beside the copy could supply values that the
        // file itself lacks.
        var elsewhere = DesktopProcess.NewDataFolder();
        File.Copy(save, Path.Combine(elsewhere, "save.db"));
        return Dump(Path.Combine(elsewhere, "save.db"), elsewhere);
    }

    /// <summary>
    /// Needs exactly one StageImageProcess line, and fails if its list ends in ten zeros. A list
    /// such as [0,0,0,0,0,0,0,0,0,1] passes.
    /// </summary>
    private static void AssertStageProgress(string[] lines)
    {
        var progress = Assert.Single(lines, l => l.StartsWith("StageImageProcess\tlist<int>\t[", StringComparison.Ordinal));
        Assert.False(progress.EndsWith("[0,0,0,0,0,0,0,0,0,0]", StringComparison.Ordinal), $"the stage's progress was not saved: {progress}");
    }

    [Fact]
    public void After_a_headless_run_the_save_file_alone_holds_the_stage_progress()
    {
        var dir = DesktopProcess.NewDataFolder();
        var save = Path.Combine(dir, "save.db");
        var r = DesktopProcess.Run(["--scene", "GameScene", "--stage", "0", "--autoplay", "--headless", "--seconds", "60", "--save", save], display: null, Timeout, dir);
        Assert.True(r.ExitCode == 0, r.All);
        // An empty WAL file may remain; only bytes left in it fail the test.
        Assert.False(File.Exists(save + "-wal") && new FileInfo(save + "-wal").Length > 0, "values were left in the WAL");
        // Copied before the original is dumped below, because opening the original could move
        // values into it and hide a loss.
        var alone = DumpOfTheFileAlone(save);
        AssertStageProgress(alone);
        Assert.Equal(Dump(save, dir), alone);
    }

    [Fact]
    public void A_damaged_save_is_restored_and_an_autoplay_run_answers_the_notice_and_plays_on()
    {
        var dir = DesktopProcess.NewDataFolder();
        var save = Path.Combine(dir, "save.db");
        var first = DesktopProcess.Run(["--scene", "GameScene", "--stage", "0", "--autoplay", "--headless", "--seconds", "60", "--save", save], display: null, Timeout, dir);
        Assert.True(first.ExitCode == 0, first.All);
        var before = Dump(save, dir); // this open also takes the backup
        Assert.True(File.Exists(save + ".bak"));
        File.WriteAllText(save, "damaged");

        var r = DesktopProcess.Run(["--autoplay", "--headless", "--seconds", "5", "--save", save], display: null, Timeout, dir);
        Assert.True(r.ExitCode == 0, r.All);
        Assert.Contains("Save notice: Your save was damaged and has been restored from ", r.Stdout);
        // Five seconds at 60 frames each: the run reached its end, so the notice did not hold it
        // up.
        Assert.Contains("Headless run ended after 300 frames", r.Stdout);
        // The damaged file is set aside under a new name, once.
        Assert.Single(Directory.GetFiles(dir, "save.db.corrupt-*"));
        AssertStageProgress(DumpOfTheFileAlone(save));
        // Only the stage line is compared, since the run kept playing after the restore.
        Assert.Equal(before.Single(l => l.StartsWith("StageImageProcess", StringComparison.Ordinal)),
            Dump(save, dir).Single(l => l.StartsWith("StageImageProcess", StringComparison.Ordinal)));
    }

    [Fact]
    public void Import_refuses_an_empty_key_or_a_huge_value_by_line_and_a_save_it_cannot_write()
    {
        var dir = DesktopProcess.NewDataFolder();
        var save = Path.Combine(dir, "save.db");
        var input = Path.Combine(dir, "in.txt");
        foreach (var (bad, detail) in new[] { ("\tint\t5", "the key is empty"), ($"name\tstring\t\"{new string('x', 1_100_000)}\"", "more than the 1,048,576 allowed") })
        {
            File.WriteAllLines(input, ["coins\tint\t120", bad]);
            var r = DesktopProcess.Run(["--save", save, "--save-import", input], display: null, Timeout, dir);
            Assert.True(r.ExitCode == 1, r.All);
            Assert.Contains("Import line 2: ", r.Stderr);
            Assert.Contains(detail, r.Stderr);
        }
        Assert.DoesNotContain(Dump(save, dir), l => l.StartsWith("coins", StringComparison.Ordinal));

        // A save that cannot be written (a folder stands in its place): the import says so instead of reporting values kept in memory.
        var blocked = Path.Combine(dir, "blocked.db");
        Directory.CreateDirectory(blocked);
        File.WriteAllLines(input, ["coins\tint\t120"]);
        var refused = DesktopProcess.Run(["--save", blocked, "--save-import", input], display: null, Timeout, dir);
        Assert.True(refused.ExitCode == 1, refused.All);
        Assert.Contains("cannot be written", refused.Stderr);
        Assert.DoesNotContain("Imported", refused.Stdout);
    }

    /// <summary>A long headless run that keeps its output drained, so it never blocks on a full pipe.</summary>
    private sealed class Running : IDisposable
    {
        /// <summary>
        /// Written by the two output callbacks and read by the test thread, so each access takes
        /// the lock.
        /// </summary>
        private readonly StringBuilder _text = new();

        public Running(IEnumerable<string> args, string dataFolder)
        {
            Process = DesktopProcess.Start(args, display: null, dataFolder);
            // Null data marks the end of the stream.
            Process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_text) _text.AppendLine(e.Data); };
            Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_text) _text.AppendLine(e.Data); };
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public string Text { get { lock (_text) return _text.ToString(); } }

        /// <summary>
        /// Looks for the text in everything printed so far, so a line that came before the call
        /// counts too. Returns early when the process exits.
        /// </summary>
        public bool WaitFor(string line, TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < timeout && !Process.HasExited)
            {
                if (Text.Contains(line, StringComparison.Ordinal)) return true;
                Thread.Sleep(50);
            }
            // One last look, for a line that arrived after the last check in the loop.
            return Text.Contains(line, StringComparison.Ordinal);
        }

        /// <summary>
        /// Goes through the kill command because Process.Kill sends SIGKILL on Unix, which a
        /// program cannot handle.
        /// </summary>
        public void Signal(string name)
        {
            using var kill = System.Diagnostics.Process.Start("kill", ["-" + name, Process.Id.ToString()]);
            // Waits for the kill command, not for the game.
            kill.WaitForExit();
        }

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                // The process can exit between the check and the kill, which then throws; it is
                // gone either way.
                try { Process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                Process.WaitForExit();
            }
            Process.Dispose();
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_ends_the_run_cleanly_and_the_save_file_alone_holds_the_progress(string signal)
    {
        var dir = DesktopProcess.NewDataFolder();
        var save = Path.Combine(dir, "save.db");
        // Far longer than the test waits, so only the signal can end the run in time.
        using var game = new Running(["--scene", "GameScene", "--stage", "0", "--autoplay", "--headless", "--seconds", "100000", "--save", save], dir);
        // The stage has ended (and saved its progress) when the autoplayer is back on the map.
        Assert.True(game.WaitFor("Scene 'StageSelectScene' loaded", Timeout), game.Text);
        game.Signal(signal);
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop on SIG" + signal);
        // Logs at most the last 2000 characters; the Min keeps the slice in range for shorter
        // output.
        output.WriteLine(game.Text[^Math.Min(2000, game.Text.Length)..]);
        // Zero shows that the program handled the signal; a process killed by it would report a
        // nonzero code.
        Assert.Equal(0, game.Process.ExitCode);
        Assert.Contains($"SIG{signal} received: quitting.", game.Text);
        Assert.Contains("Headless run ended after", game.Text);
        AssertStageProgress(DumpOfTheFileAlone(save));
    }

    [Fact]
    public void A_second_copy_on_the_same_save_exits_at_once_with_code_3()
    {
        var dir = DesktopProcess.NewDataFolder();
        var save = Path.Combine(dir, "save.db");
        using var first = new Running(["--scene", "Showcase", "--headless", "--seconds", "100000", "--save", save], dir);
        // The second copy must start only once the first is up and holds the save.
        Assert.True(first.WaitFor("Scene 'Showcase' loaded", Timeout), first.Text);

        // Both a game run and a plain dump must be refused.
        foreach (var args in new[] { new[] { "--headless", "--frames", "5" }, ["--save-dump"] })
        {
            var clock = Stopwatch.StartNew();
            var second = DesktopProcess.Run([.. args, "--save", save], display: null, Timeout, dir);
            Assert.True(second.ExitCode == 3, second.All);
            Assert.Contains($"Pemberloo is already running on the save '{save}'", second.Stderr);
            // Stack trace lines in .NET begin this way: the refusal must be a message, not an
            // unhandled exception.
            Assert.DoesNotContain("   at ", second.All);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"the second copy took {clock.Elapsed.TotalSeconds:F0} s to give up");
        }
        // The refused copies must leave the first one running.
        Assert.False(first.Process.HasExited, "the first copy stopped");

        // A copy that died without closing anything leaves no lock behind: the OS released it.
        first.Process.Kill();
        first.Process.WaitForExit();
        var after = DesktopProcess.Run(["--headless", "--frames", "5", "--save", save], display: null, Timeout, dir);
        Assert.True(after.ExitCode == 0, after.All);
    }
}
