using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Pemberloo.Desktop.Tests;

/// <summary>
/// Screens played in a real window, some frames drawn whole with every texture's own filter and again with the
/// canvas's shortcuts (the nearest sampler on quads that map texel for pixel, what later opaque graphics hide
/// left out), the pictures compared pixel by pixel in the executable.
/// </summary>
public class CanvasWindowTests(ITestOutputHelper output)
{
    private static readonly Regex Check = new(
        @"Canvas check: frame (\d+), nearest sampling: (\d+) of (\d+) pixels differ \(largest difference (\d+)\), ([\d.]+) screen areas sampled nearest; hidden parts left out too: (\d+) differ \(largest difference (\d+)\), ([\d.]+) screen areas left out; with every quad nearest (\d+) pixels differ\.",
        RegexOptions.Compiled);

    public static TheoryData<string, string, int, int, double, double, double> Cases => new()
    {
        // scene, bench script, window, nearest areas (at least, at most), hidden areas at least
        // The favorability backdrop is painted at 540 × 960: texel for pixel there, sampled nearest; the portrait,
        // its frame and the board hide parts of the glow, the frame and the backdrop.
        { "FavorabilityScene", "favor", 540, 960, 0.5, 1.0, 0.3 },
        // Shrunk to half in a smaller window, the backdrop keeps bilinear sampling.
        { "FavorabilityScene", "favor", 270, 480, 0.0, 0.0, 0.3 },
        // The trade table's hand: large untextured shades, sampled nearest.
        { "TradeSCene", "trade", 540, 960, 0.1, 1.0, 0.0 },
        // The world map (a world canvas under an orthographic camera) is drawn around the stage panel of the overlay.
        { "StageSelectScene", "map", 540, 960, 0.0, 0.1, 0.15 },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void Canvas_shortcuts_change_no_pixel(string scene, string script, int width, int height, double nearestMin, double nearestMax, double hiddenMin)
    {
        var (display, unavailable) = VirtualDisplay.For(typeof(CanvasWindowTests));
        Assert.True(display is not null, $"Window tests need a display ({unavailable}).");
        var folder = DesktopProcess.NewDataFolder();
        var r = DesktopProcess.Run(["--scene", scene, "--bench-script", script, "--consent-region", "other",
                "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture),
                "--frames", "130", "--test-canvas-check", Path.Combine(folder, "canvas")],
            display, TimeSpan.FromSeconds(120), folder);
        output.WriteLine(r.All);
        Assert.False(r.TimedOut, "the window run did not end");
        Assert.Equal(0, r.ExitCode);

        var checks = Check.Matches(r.Stdout).Select(m => m.Groups.Cast<Group>().Skip(1).Select(g => double.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray()).ToList();
        Assert.True(checks.Count >= 2, $"only {checks.Count} frames were compared");
        foreach (var c in checks)
        {
            Assert.True(c[1] == 0, $"frame {c[0]}: nearest sampling changed {c[1]} of {c[2]} pixels (largest difference {c[3]})");
            Assert.InRange(c[4], nearestMin, nearestMax);
            // Pieces around a hole may round a bilinear weight a step apart from the whole quad: a level, in under 0.1 % of
            // the pixels (the dragged world map: about 0.03 %).
            Assert.True(c[6] <= 1 && c[5] <= c[2] / 1000, $"frame {c[0]}: leaving hidden parts out changed {c[5]} pixels (largest difference {c[6]})");
            Assert.True(c[7] >= hiddenMin, $"frame {c[0]}: {c[7]} screen areas left out, expected {hiddenMin} or more");
            // Nearest sampling of the quads that do not map 1:1 changes the picture: the comparison can see it.
            Assert.True(c[8] > c[2] / 100, $"frame {c[0]}: only {c[8]} pixels differ with every quad nearest");
        }
    }
}
