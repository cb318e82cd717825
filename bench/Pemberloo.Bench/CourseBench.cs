using System.Diagnostics;
using System.Globalization;
using Pemberloo.Engine;
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.Ui;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Bench;

/// <summary>
/// The course scene played by the autoplayer, headless at 60 frames per second on an in-memory save.
/// First the time to paint and upload all of the course's artwork in this cold process; then each
/// frame of the run is timed on its own from 2 s after the start until the card reaches the finish,
/// with the bytes the main thread allocated in it. The density argument copies the course beside the
/// road that many times over (1 = the course alone), to show how the frame grows with the objects.
/// Three runs; the last line gives the medians over them.
/// Usage: <c>Pemberloo.Bench course [density] [stage]</c>.
/// </summary>
public sealed class CourseBench : IBench
{
    public string Name => "course";

    private const float FrameSeconds = 1f / 60f;
    private const int SkippedFrames = 120;

    public int Run(string[] args)
    {
        var density = args.Length > 0 ? Math.Max(1, int.Parse(args[0], CultureInfo.InvariantCulture)) : 1;
        var stage = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;

        var content = Stopwatch.StartNew();
        SceneArt.Ensure(ArtGroup.CourseContent);
        var contentMs = content.Elapsed.TotalMilliseconds;

        var medians = new List<double>();
        var perFrame = new List<double>();
        for (var run = 0; run < 3; run++)
        {
            var result = RunOnce(stage, density, run);
            if (result is null) return 1;
            medians.Add(result.Value.MedianUs);
            perFrame.Add(result.Value.BytesPerFrame);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"course content: {contentMs:F0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"course frame at {density}x: {Pemberloo.Bench.GameRun.Median(medians):F1} us median, {Pemberloo.Bench.GameRun.Median(perFrame):F0} B/frame"));
        return 0;
    }

    private static (double MedianUs, double BytesPerFrame)? RunOnce(int stage, int density, int run)
    {
        using var host = new EngineHost(frameSeconds: FrameSeconds);
        SaveStore.UseMemory();
        GameScenes.RegisterAll(new GameLaunchOptions { Stage = stage, Autoplay = true });
        SceneManager.LoadScene(GameScene.SceneName);
        host.Step(2);
        var gm = GameManager.Instance ?? throw new InvalidOperationException("the course scene has no course state");
        var player = gm.player!;
        var copies = Pemberloo.Desktop.Window.CourseDensity.Apply(density);

        var times = new List<double>(4096);
        var bytes = new List<long>(4096);
        var limit = 120f / FrameSeconds;
        for (var frame = 0; frame < limit && player.IsStart; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame of the finish contact starts the ending (poses, confetti): it is not part of the run.
            if (frame < SkippedFrames || !player.IsStart) continue;
            times.Add(elapsed);
            bytes.Add(allocated);
        }
        if (times.Count == 0)
        {
            Console.Error.WriteLine("the run ended before its steady state");
            return null;
        }
        var finished = !player.IsStart;
        var errors = host.Log.Entries.Count(e => e.Level == LogLevel.Error);

        var sorted = times.Order().ToList();
        var sortedBytes = bytes.Order().ToList();
        var totalBytes = bytes.Sum();
        var allocatingFrames = bytes.Count(b => b > 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"run {run + 1}, stage {stage}, {copies} copies of the course: {times.Count} frames measured ({SkippedFrames} skipped), {(finished ? "reached the finish" : "did not reach the finish")}, level {gm.currentLevel}, {errors} errors logged"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame time: median {sorted[sorted.Count / 2]:F1} us, p95 {sorted[(int)(sorted.Count * 0.95)]:F1} us, max {sorted[^1]:F1} us"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocation: {totalBytes} B in {allocatingFrames} of {bytes.Count} frames, median {sortedBytes[sortedBytes.Count / 2]} B, largest {sortedBytes[^1]} B"));
        if (!finished) return null;
        return (sorted[sorted.Count / 2], totalBytes / (double)bytes.Count);
    }
}
