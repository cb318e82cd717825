using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Pemberloo.Bench;

/// <summary>
/// Frame times of the game's scenes in the real window (under an Xvfb of its own when there is no
/// display): the course (autoplay), the map (scripted drags and zooms), the trade table (scripted
/// throws) and the favorability screen (scripted drags), at 540 × 960 and 1080 × 1920, uncapped, each
/// against a bare raylib loop clearing and presenting a window of the same size in the same run.
/// Each scene runs in a process of its own (three rounds, alternating with the bare loop); every
/// figure is the median over the rounds. Then each scene once more per round with the game's frame
/// cap, for its p99 as the player meets it. Every run starts on a fresh data folder in a region that asks no
/// consent, so the scene is measured as a returning player sees it, not under the first launch's consent form.
/// Frame time is the time between the starts of successive
/// frames; the first quarter second of each run is left out.
/// Usage: <c>Pemberloo.Bench frames [frames-per-run] [rounds] [scene,scene…]</c> (default: all four scenes).
/// </summary>
public sealed class FramesBench : IBench
{
    private static readonly (string Name, string Scene, string[] Args)[] Scenes =
    [
        ("course", "GameScene", ["--scene", "GameScene", "--stage", "0", "--autoplay", "--consent-region", "other", "--bench-script", "course"]),
        ("map", "StageSelectScene", ["--scene", "StageSelectScene", "--consent-region", "other", "--bench-script", "map"]),
        ("trade", "TradeSCene", ["--scene", "TradeSCene", "--consent-region", "other", "--bench-script", "trade"]),
        ("favor", "FavorabilityScene", ["--scene", "FavorabilityScene", "--consent-region", "other", "--bench-script", "favor"]),
    ];

    private static readonly (int W, int H)[] Sizes = [(540, 960), (1080, 1920)];

    public string Name => "frames";

    private sealed record Figures(double P50, double P99, double Worst);

    public int Run(string[] args)
    {
        if (args.Length == 4 && args[0] == "--bare")
        {
            return Bare(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture));
        }
        var frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) && f >= 120 ? f : 900;
        var rounds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var r) && r >= 1 ? r : 3;
        var chosen = args.Length > 2 ? args[2].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) : Scenes.Select(s => s.Name).ToArray();
        if (chosen.FirstOrDefault(c => Scenes.All(s => s.Name != c)) is { } unknown)
        {
            Console.Error.WriteLine($"frames: no scene '{unknown}' (scenes: {string.Join(", ", Scenes.Select(s => s.Name))})");
            return 2;
        }
        var scenes = Scenes.Where(s => chosen.Contains(s.Name)).ToArray();
        using var display = XDisplay.Ensure("2200x2000x24");
        if (display.Error is not null)
        {
            Console.Error.WriteLine(display.Error);
            return 1;
        }
        Console.WriteLine($"display {Environment.GetEnvironmentVariable("DISPLAY")}, {frames} frames per run, {rounds} rounds");
        var n = frames.ToString(CultureInfo.InvariantCulture);
        var timeout = TimeSpan.FromMinutes(3);

        var bare = Sizes.ToDictionary(s => s, _ => new List<Figures>());
        var uncapped = new Dictionary<(string, (int, int)), List<Figures>>();
        var capped = scenes.ToDictionary(s => s.Name, _ => new List<Figures>());
        for (var round = 0; round < rounds; round++)
        {
            foreach (var size in Sizes)
            {
                var (w, h) = (size.W.ToString(CultureInfo.InvariantCulture), size.H.ToString(CultureInfo.InvariantCulture));
                var b = Read(RunRetrying([GameRun.BenchDll, "frames", "--bare", w, h, n], timeout), "bare");
                if (b is null) return 1;
                bare[size].Add(b);
                foreach (var (name, scene, sceneArgs) in scenes)
                {
                    var s = Read(RunRetrying([GameRun.GameDll, .. sceneArgs, "--width", w, "--height", h, "--frames", n, "--bench-timing"], timeout), scene);
                    if (s is null) return 1;
                    if (!uncapped.TryGetValue((name, size), out var list)) uncapped[(name, size)] = list = new();
                    list.Add(s);
                    Console.WriteLine($"round {round + 1} {size.W}x{size.H} {name}: p50 {GameRun.F(s.P50)} ms, p99 {GameRun.F(s.P99)} ms, worst {GameRun.F(s.Worst)} ms (bare {GameRun.F(b.P50)} ms)");
                }
            }
            foreach (var (name, scene, sceneArgs) in scenes)
            {
                var c = Read(RunRetrying([GameRun.GameDll, .. sceneArgs, "--frames", n, "--bench-timing", "--bench-capped"], timeout), scene);
                if (c is null) return 1;
                capped[name].Add(c);
                Console.WriteLine($"round {round + 1} 540x960 {name} capped: p50 {GameRun.F(c.P50)} ms, p99 {GameRun.F(c.P99)} ms, worst {GameRun.F(c.Worst)} ms");
            }
        }

        Console.WriteLine("medians over the rounds:");
        var parts = new List<string>();
        var worst = 0.0;
        foreach (var (name, _, _) in scenes)
        {
            var ratios = new List<string>();
            foreach (var size in Sizes)
            {
                var list = uncapped[(name, size)];
                var p50 = GameRun.Median(list.Select(x => x.P50));
                var p99 = GameRun.Median(list.Select(x => x.P99));
                var wst = GameRun.Median(list.Select(x => x.Worst));
                var bareP50 = GameRun.Median(bare[size].Select(x => x.P50));
                worst = Math.Max(worst, wst);
                ratios.Add(GameRun.F(p50 / bareP50));
                Console.WriteLine($"  {name} {size.W}x{size.H}: p50 {GameRun.F(p50)} ms, p99 {GameRun.F(p99)} ms, worst {GameRun.F(wst)} ms; bare p50 {GameRun.F(bareP50)} ms; ratio {GameRun.F(p50 / bareP50)}");
            }
            var cp = capped[name];
            Console.WriteLine($"  {name} capped 540x960: p50 {GameRun.F(GameRun.Median(cp.Select(x => x.P50)))} ms, p99 {GameRun.F(GameRun.Median(cp.Select(x => x.P99)))} ms, worst {GameRun.F(GameRun.Median(cp.Select(x => x.Worst)))} ms");
            parts.Add($"{name} {ratios[0]}/{ratios[1]}");
        }
        Console.WriteLine($"frames: {string.Join(", ", parts)} (p50 ratio to bare raylib); worst {GameRun.F(worst, "F1")} ms");
        return 0;
    }

    /// <summary>
    /// Runs a child, once more when the first one crashed (exit 139: the window's creation under
    /// Xvfb crashed now and then in these runs); the retry is said in the output.
    /// </summary>
    private static string? RunRetrying(string[] args, TimeSpan timeout)
    {
        var output = GameRun.Run(args, timeout, out var exit);
        if (output is not null || exit != 139) return output;
        Console.WriteLine($"retry after a crash (exit 139): {string.Join(' ', args.Skip(1))}");
        return GameRun.Run(args, timeout, out _);
    }

    private static Figures? Read(string? output, string? expectScene)
    {
        if (output is null) return null;
        const string prefix = "bench-timing ";
        var p50 = GameRun.Number(output, prefix, "median-ms");
        var p99 = GameRun.Number(output, prefix, "p99-ms");
        var worst = GameRun.Number(output, prefix, "worst-ms");
        if (p50 is null || p99 is null || worst is null)
        {
            Console.Error.WriteLine("no bench-timing line:\n" + output);
            return null;
        }
        // A script that left its scene (a tap that opened another) measured something else: say so.
        if (GameRun.Field(output, prefix, "scene") is { } ended && expectScene is not null && ended != expectScene)
            Console.WriteLine($"warning: the {expectScene} run ended in {ended}");
        return new Figures(p50.Value, p99.Value, worst.Value);
    }

    /// <summary>Raylib by itself: a window of the size, cleared and presented as fast as it goes.</summary>
    private static int Bare(int w, int h, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(w, h, "bare raylib");
        Raylib.SetTargetFPS(0);
        var samples = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            var now = clock.Elapsed.TotalSeconds;
            if (frame > 0) samples.Add((now - last) * 1000.0);
            last = now;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(150, 200, 255, 255));
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        var kept = samples.Skip(Math.Min(60, samples.Count / 4)).Order().ToList();
        double At(double q) => kept[Math.Clamp((int)Math.Ceiling(q * kept.Count) - 1, 0, kept.Count - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench-timing median-ms={GameRun.Median(kept):F4} p99-ms={At(0.99):F4} worst-ms={At(1.0):F4} frames={frames} scene=bare"));
        return 0;
    }
}
