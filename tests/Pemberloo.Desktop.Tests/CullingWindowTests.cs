using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Pemberloo.Desktop.Tests;

/// <summary>
/// The course played in a real window, some frames drawn twice (everything, then only what the
/// camera sees) and the two pictures compared pixel by pixel in the executable.
/// </summary>
[Collection(RunsAlone.Name)]
public class CullingWindowTests(ITestOutputHelper output)
{
    private static readonly Regex Detail = new(@"Detail check: frame (\d+), (\d+) of (\d+) pixels differ \(largest difference (\d+), (\d+) by more than (\d+)\), triangles (\d+) of (\d+)\.", RegexOptions.Compiled);
    private static readonly Regex Check = new(@"Culling check: frame (\d+), (\d+) of (\d+) pixels differ \(largest difference (\d+)\), drawn (\d+) of (\d+)\.", RegexOptions.Compiled);

    [WindowFact]
    public void The_course_looks_the_same_with_and_without_culling_and_culling_leaves_objects_out_and_far_meshes_are_drawn_coarser()
    {
        var (display, unavailable) = VirtualDisplay.For(typeof(CullingWindowTests));
        Assert.True(display is not null, $"Window tests need a display ({unavailable}).");
        var folder = DesktopProcess.NewDataFolder();
        var pictures = Path.Combine(folder, "culling");
        var r = DesktopProcess.Run(["--scene", "GameScene", "--stage", "0", "--autoplay", "--seconds", "9", "--test-culling-check", pictures],
            display, TimeSpan.FromSeconds(120), folder);
        output.WriteLine(r.All);
        Assert.False(r.TimedOut, "the window run did not end");
        Assert.Equal(0, r.ExitCode);

        var checks = Check.Matches(r.Stdout).Select(m => m.Groups.Cast<Group>().Skip(1).Select(g => int.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray()).ToList();
        Assert.True(checks.Count >= 3, $"only {checks.Count} frames were compared");
        foreach (var c in checks)
        {
            Assert.True(c[1] == 0, $"frame {c[0]}: {c[1]} pixels differ (largest difference {c[3]})");
            Assert.True(c[4] <= c[5], $"frame {c[0]}: culling drew more ({c[4]}) than everything ({c[5]})");
        }
        // The course runs far beyond the view: culling must have left things out.
        Assert.Contains(checks, c => c[4] < c[5] * 0.8);
        Assert.True(File.Exists(Path.Combine(pictures, $"culled-{checks[0][0]}.png")));
        // Part of what it left out lay in the full fog before a sky of the fog's colour (pixel for pixel the same, above).
        var fog = Regex.Match(r.Stdout, @"Renderer: .*, (\d+) as lost in the fog\.");
        Assert.True(fog.Success && int.Parse(fog.Groups[1].Value, CultureInfo.InvariantCulture) > 0, fog.Success ? fog.Value : "no line of meshes left out");

        // Far round things drawn coarser: far fewer triangles, and only a few pixels at their edges clearly
        // different (on this course at most 0.18 % of the picture; shading elsewhere moves by a few levels).
        var details = Detail.Matches(r.Stdout).Select(m => m.Groups.Cast<Group>().Skip(1).Select(g => long.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray()).ToList();
        Assert.Equal(checks.Count, details.Count);
        foreach (var d in details)
        {
            Assert.True(d[4] <= d[2] / 500, $"frame {d[0]}: {d[4]} of {d[2]} pixels differ by more than {d[5]} with detail levels");
            Assert.True(d[6] < d[7] * 0.6, $"frame {d[0]}: {d[6]} triangles with detail levels, {d[7]} without");
        }
        Assert.True(File.Exists(Path.Combine(pictures, $"detail-{details[0][0]}.png")));

        // Every upload of instance data reused the ring of instance buffers (one made again only to grow).
        var buffers = Regex.Match(r.Stdout, @"Renderer: (\d+) instance buffer\(s\) made for (\d+) instance uploads\.");
        Assert.True(buffers.Success, "no instance buffer line in the log");
        Assert.True(int.Parse(buffers.Groups[1].Value, CultureInfo.InvariantCulture) <= 8, buffers.Value);
        // The upload count follows the frame rate (a loaded machine draws fewer frames in 9 s), so it
        // is only required to dwarf the buffers made.
        Assert.True(int.Parse(buffers.Groups[2].Value, CultureInfo.InvariantCulture) > 100, buffers.Value);
    }

    [WindowFact]
    public void An_outlined_world_label_has_its_outline_around_the_fill()
    {
        var (display, unavailable) = VirtualDisplay.For(typeof(CullingWindowTests));
        Assert.True(display is not null, $"Window tests need a display ({unavailable}).");
        var shot = Path.Combine(DesktopProcess.NewDataFolder(), "outline.png");
        var r = DesktopProcess.Run(["--scene", "Showcase", "--frames", "20", "--screenshot", shot], display, TimeSpan.FromSeconds(90));
        output.WriteLine(r.All);
        Assert.Equal(0, r.ExitCode);
        var s = Screenshot.Load(shot);

        // The showcase's "Pemberloo" label: white fill, black outline, over the dark blue background.
        const int x0 = 60, y0 = 595, w = 420, h = 90;
        var white = s.Share(x0, y0, w, h, (rr, g, b) => rr > 230 && g > 230 && b > 230);
        var black = s.Share(x0, y0, w, h, (rr, g, b) => rr < 20 && g < 20 && b < 20);
        Assert.True(white > 0.1, $"white fill: {white:P1}");
        Assert.True(black > 0.05, $"black outline: {black:P1}");

        // Along the middle row, each run of fill starts right after outline.
        var y = y0 + h / 2;
        var runs = 0;
        for (var x = x0 + 1; x < x0 + w; x++)
        {
            var (cr, cg, cb) = s.At(x, y);
            var (pr, pg, pb) = s.At(x - 1, y);
            if (!(cr > 230 && cg > 230 && cb > 230) || (pr > 230 && pg > 230 && pb > 230)) continue;
            runs++;
            var outlined = false;
            for (var d = 1; d <= 6 && x - d >= 0; d++)
            {
                var (qr, qg, qb) = s.At(x - d, y);
                if (qr < 60 && qg < 60 && qb < 60 && qb <= qr + 10) outlined = true;
            }
            Assert.True(outlined, $"fill at ({x}, {y}) has no outline to its left");
        }
        Assert.True(runs >= 3, $"only {runs} strokes crossed on the middle row");
    }

    [WindowFact]
    public void A_scene_that_sets_no_frame_rate_opened_on_its_own_runs_at_the_games_cap()
    {
        var (display, unavailable) = VirtualDisplay.For(typeof(CullingWindowTests));
        Assert.True(display is not null, $"Window tests need a display ({unavailable}).");
        // The map sets no rate of its own; under Xvfb (no vertical sync) it would run hundreds of frames a second.
        var r = DesktopProcess.Run(["--scene", "StageSelectScene", "--seconds", "3"], display, TimeSpan.FromSeconds(90));
        output.WriteLine(r.All);
        Assert.Equal(0, r.ExitCode);
        var closing = Regex.Match(r.Stdout, @"Window: closing after (\d+) frames");
        Assert.True(closing.Success, "no closing line");
        var frames = int.Parse(closing.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(frames, 120, 200);
    }
}
