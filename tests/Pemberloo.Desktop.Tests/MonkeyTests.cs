using System.Text.RegularExpressions;

namespace Pemberloo.Desktop.Tests;

/// <summary>The executable driven by seeded random input from boot, headless.</summary>
public class MonkeyTests
{
    private static readonly string[] GameScenes = ["BootScene", "FavorabilityScene", "GameScene", "HandOffScene", "StageSelectScene", "TradeSCene"];

    /// <summary>
    /// Without ads the run is the same for a seed (ads arrive from worker threads on the wall clock) and must
    /// go through every scene; with ads (closing at once: their countdown runs on the wall clock) the ad
    /// screens are pressed too, and no exception may come of either.
    /// </summary>
    [Theory]
    [InlineData("fill=0,latency=0.2", true)]
    [InlineData("fill=1,latency=0.2,autoclose=skip", false)]
    public void Twenty_thousand_random_events_from_boot_raise_no_exception_and_get_nowhere_stuck(string ads, bool everyScene)
    {
        var dir = DesktopProcess.NewDataFolder();
        var log = Path.Combine(dir, "monkey.log");
        var r = DesktopProcess.Run(["--headless", "--monkey", "20000", "--seed", "7", "--ads", ads, "--log", log],
            display: null, TimeSpan.FromSeconds(120), dir);

        Assert.False(r.TimedOut, "the run did not end: " + Tail(r.All));
        Assert.Equal(0, r.ExitCode);
        var line = r.Stdout.Split('\n').LastOrDefault(l => l.StartsWith("monkey: ", StringComparison.Ordinal));
        Assert.True(line is not null, "no summary line: " + Tail(r.All));
        var m = Regex.Match(line, @"^monkey: (\d+) events \(seed 7\), (\d+) exceptions, \d+ other errors, (\d+) stuck, \d+ restarts, (\d+) scenes visited \(([^)]*)\)");
        Assert.True(m.Success, line);
        Assert.Equal(20000, int.Parse(m.Groups[1].Value));
        Assert.True(m.Groups[2].Value == "0", line);
        Assert.True(m.Groups[3].Value == "0", line);
        var visited = m.Groups[5].Value.Split(", ");
        if (everyScene) Assert.Equal(GameScenes, visited);
        else Assert.Subset(GameScenes.ToHashSet(), visited.ToHashSet());
        // The log holds the same run: boot first (and, in the repeatable run, a course entered more than once).
        var loads = File.ReadLines(log).Where(l => l.StartsWith("Scene '", StringComparison.Ordinal)).Select(l => l.Split('\'')[1]).ToList();
        Assert.Equal("BootScene", loads[0]);
        if (everyScene) Assert.True(loads.Count(s => s == "GameScene") >= 2, string.Join(" > ", loads));
        // Its keys reach the game: F9 took the network away (the headless loop's hot key).
        Assert.Contains("Network: offline (simulated).", File.ReadAllText(log));
    }

    private static string Tail(string text) => text.Length <= 2000 ? text : text[^2000..];
}
