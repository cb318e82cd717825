using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Pemberloo.Desktop.Tests;

/// <summary>
/// World labels in a real window: batched labels against labels drawn one at a time, and the atlases
/// the scenes the map opens at once find made when they open.
/// </summary>
public class WorldLabelWindowTests(ITestOutputHelper output)
{
    private static readonly Regex Check = new(@"Label check: frame (\d+), (\d+) of (\d+) pixels differ \(largest difference (\d+)\), (\d+) labels in (\d+) text draws, (\d+) one at a time\.", RegexOptions.Compiled);

    [WindowFact]
    public void Batched_labels_give_the_picture_of_labels_drawn_one_at_a_time_in_fewer_draws()
    {
        var (display, unavailable) = VirtualDisplay.For(typeof(WorldLabelWindowTests));
        Assert.True(display is not null, $"Window tests need a display ({unavailable}).");
        var folder = DesktopProcess.NewDataFolder();
        var pictures = Path.Combine(folder, "labels");
        // At ten times the density the course has labels of several atlases and both outline colours in view.
        var r = DesktopProcess.Run(["--scene", "GameScene", "--stage", "0", "--autoplay", "--bench-script", "course", "--bench-density", "10", "--seconds", "7", "--test-culling-check", pictures],
            display, TimeSpan.FromSeconds(120), folder);
        output.WriteLine(r.All);
        Assert.False(r.TimedOut, "the window run did not end");
        Assert.Equal(0, r.ExitCode);

        var checks = Check.Matches(r.Stdout).Select(m => m.Groups.Cast<Group>().Skip(1).Select(g => long.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray()).ToList();
        Assert.True(checks.Count >= 3, $"only {checks.Count} frames were compared");
        foreach (var c in checks)
        {
            Assert.True(c[1] == 0, $"frame {c[0]}: {c[1]} pixels differ (largest difference {c[3]})");
            Assert.True(c[4] >= 10, $"frame {c[0]}: only {c[4]} labels drawn");
            Assert.True(c[5] * 2 <= c[6], $"frame {c[0]}: {c[5]} text draws batched, {c[6]} one at a time");
        }
        Assert.True(File.Exists(Path.Combine(pictures, $"labels-batched-{checks[0][0]}.png")));
    }

    private static readonly Regex SceneLoaded = new(@"^Renderer: scene '([^']+)' loaded", RegexOptions.Compiled | RegexOptions.Multiline);
    private static readonly Regex AtlasMade = new(@"^Fonts: the (\d+) px (bold|regular) atlas made (on first use|again for new characters)\.", RegexOptions.Compiled | RegexOptions.Multiline);

    [WindowFact]
    public void The_course_trade_table_and_favorability_screen_make_no_atlas_in_their_frames()
    {
        var (display, unavailable) = VirtualDisplay.For(typeof(WorldLabelWindowTests));
        Assert.True(display is not null, $"Window tests need a display ({unavailable}).");
        // The game's own cycle from the map: course, map, trade table, map, favorability screen, map.
        var r = DesktopProcess.Run(["--scene", "StageSelectScene", "--consent-region", "other", "--bench-script", "hitch", "--bench-rounds", "1",
                "--bench-timing", "--bench-capped", "--seconds", "300"], display, TimeSpan.FromSeconds(240));
        output.WriteLine(r.All);
        Assert.False(r.TimedOut, "the window run did not end");
        Assert.Equal(0, r.ExitCode);

        AtlasesOnlyOnTheMap(r.Stdout, "GameScene", "TradeSCene", "FavorabilityScene");
    }

    [WindowFact]
    public void A_course_played_from_the_map_to_its_ending_panel_makes_no_atlas_in_its_frames()
    {
        var (display, unavailable) = VirtualDisplay.For(typeof(WorldLabelWindowTests));
        Assert.True(display is not null, $"Window tests need a display ({unavailable}).");
        // The autoplayer presses START on the map, plays the course to the finish and reads the ending panel,
        // whose title and counts are the largest texts of the course.
        var r = DesktopProcess.Run(["--scene", "StageSelectScene", "--consent-region", "other", "--autoplay", "--ads", "latency=0,autoclose=skip",
                "--bench-capped", "--seconds", "40"], display, TimeSpan.FromSeconds(240));
        output.WriteLine(r.All);
        Assert.False(r.TimedOut, "the window run did not end");
        Assert.Equal(0, r.ExitCode);
        // From the course's load through its finish and the ending panel, up to what Continue opens (the
        // interstitial ad's own screen, then the map).
        var start = r.Stdout.IndexOf("Scene 'GameScene' loaded", StringComparison.Ordinal);
        Assert.True(start >= 0, "the course was not opened");
        var finished = Regex.Match(r.Stdout[start..], @"Stage 1 finished at level \d+\.");
        Assert.True(finished.Success, "the course was not played to its finish");
        var after = start + finished.Index;
        var ends = new[] { r.Stdout.IndexOf("Showing interstitial ad.", after, StringComparison.Ordinal), r.Stdout.IndexOf("Scene '", after, StringComparison.Ordinal) }
            .Where(i => i >= 0).DefaultIfEmpty(r.Stdout.Length).Min();
        var course = r.Stdout[start..ends];
        Assert.DoesNotMatch(AtlasMade, course);
    }

    /// <summary>Every scene of <paramref name="expected"/> was opened, and every atlas made in use was made before any scene or on the map.</summary>
    private static void AtlasesOnlyOnTheMap(string stdout, params string[] expected)
    {
        var loads = SceneLoaded.Matches(stdout).ToList();
        var opened = loads.Select(m => m.Groups[1].Value).ToList();
        foreach (var scene in expected) Assert.Contains(scene, opened);
        // The map makes what it draws itself: atlases are made in use there, and so the log shows the line.
        Assert.Matches(AtlasMade, stdout);
        foreach (Match atlas in AtlasMade.Matches(stdout))
        {
            var scene = loads.LastOrDefault(l => l.Index < atlas.Index)?.Groups[1].Value;
            // Before the first scene (none loaded yet) or on the map.
            Assert.True(scene is null or "StageSelectScene", $"in {scene}: {atlas.Value}");
        }
    }
}
