using Xunit.Abstractions;

namespace Pemberloo.Desktop.Tests;

/// <summary>
/// The showcase drawn in a real window allocates nothing frame after frame. On a machine busy with other
/// runs a one-time allocation can fall inside the counted frames, so it runs alone.
/// </summary>
[Collection(RunsAlone.Name)]
public class WindowAllocationTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Drawing_the_showcase_allocates_nothing_frame_after_frame()
    {
        var (display, unavailable) = VirtualDisplay.For(typeof(WindowAllocationTests));
        Assert.True(display is not null, $"Window tests need a display and none could be made ({unavailable}).");
        // Counted from 2.5 s in (the cube turns, sparks are born and die) to the end.
        var r = DesktopProcess.Run(["--scene", "Showcase", "--seconds", "5", "--bench-timing"], display, TimeSpan.FromSeconds(90));
        Assert.True(r.ExitCode == 0, r.All);
        var line = r.Stdout.Split('\n').Single(l => l.StartsWith("bench-timing ", StringComparison.Ordinal));
        output.WriteLine(line);
        var perFrame = double.Parse(line.Split(' ').Single(t => t.StartsWith("alloc-bytes-per-frame=", StringComparison.Ordinal)).Split('=')[1],
            System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(0.0, perFrame);
    }
}
