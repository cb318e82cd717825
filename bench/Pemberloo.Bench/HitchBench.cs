using System.Globalization;

namespace Pemberloo.Bench;

/// <summary>
/// Scene changes in the real window, as the game makes them (at once, no loading screen): map →
/// course → map → trade → map → favorability → map, ten rounds in one process, with the game's frame
/// cap; for each change the worst of the frames from the request to three after the activation.
/// Three processes, each on a fresh data folder in a region that asks no consent (a returning player's
/// launch, without the first launch's consent form); the figures are medians over them. Starts an Xvfb when there is no display.
/// Usage: <c>Pemberloo.Bench hitch [rounds] [runs]</c>.
/// </summary>
public sealed class HitchBench : IBench
{
    public string Name => "hitch";

    public int Run(string[] args)
    {
        var rounds = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var r) && r >= 1 ? r : 10;
        var runs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var k) && k >= 1 ? k : 3;
        using var display = XDisplay.Ensure();
        if (display.Error is not null)
        {
            Console.Error.WriteLine(display.Error);
            return 1;
        }
        var worsts = new List<double>();
        var changes = 0;
        for (var run = 0; run < runs; run++)
        {
            var output = GameRun.Run([GameRun.GameDll, "--scene", "StageSelectScene", "--consent-region", "other", "--bench-script", "hitch", "--bench-rounds", rounds.ToString(CultureInfo.InvariantCulture),
                "--bench-timing", "--bench-capped", "--seconds", "600"], TimeSpan.FromMinutes(12));
            if (output is null) return 1;
            var worst = GameRun.Number(output, "bench-hitch worst-ms", "worst-ms");
            var n = GameRun.Number(output, "bench-hitch worst-ms", "changes");
            if (worst is null || n is null)
            {
                Console.Error.WriteLine("no bench-hitch summary:\n" + output);
                return 1;
            }
            // Per change: the worst of the first round (content made for the first time) and of the later ones.
            var lines = output.Split('\n').Where(l => l.StartsWith("bench-hitch change=", StringComparison.Ordinal)).ToList();
            var perChange = lines.Select(l => (Name: l.Split(' ')[2], Ms: double.Parse(l.Split("worst-ms=")[1].Split(' ')[0], CultureInfo.InvariantCulture))).ToList();
            foreach (var group in perChange.GroupBy(c => c.Name))
                Console.WriteLine($"run {run + 1} {group.Key}: first {GameRun.F(group.First().Ms)} ms, later worst {GameRun.F(group.Skip(1).Select(c => c.Ms).DefaultIfEmpty(double.NaN).Max())} ms");
            // Where the worst frame of each first change went (the game's phase timings of that frame).
            var phases = output.Split('\n').Where(l => l.StartsWith("bench-hitch-phases ", StringComparison.Ordinal)).ToList();
            static double FrameMs(string l) => double.Parse(l.Split(" ms=")[1].Split(' ')[0], CultureInfo.InvariantCulture);
            for (var c = 1; c <= Math.Min(6, lines.Count); c++)
            {
                var worstFrame = phases.Where(l => l.Contains($" change={c} ", StringComparison.Ordinal)).MaxBy(FrameMs);
                if (worstFrame is not null) Console.WriteLine($"run {run + 1} {perChange[c - 1].Name} worst frame: {worstFrame["bench-hitch-phases ".Length..]}");
            }
            if (phases.MaxBy(FrameMs) is { } worstOfRun)
            {
                var change = int.Parse(worstOfRun.Split(" change=")[1].Split(' ')[0], CultureInfo.InvariantCulture);
                var gen2 = lines.Count >= change ? lines[change - 1].Split("full-collections=")[1].Trim() : "?";
                Console.WriteLine($"run {run + 1} worst frame of the run ({perChange[change - 1].Name}, full collections {gen2}): {worstOfRun["bench-hitch-phases ".Length..]}");
            }
            Console.WriteLine($"run {run + 1}: worst {GameRun.F(worst.Value)} ms over {n.Value:F0} changes");
            worsts.Add(worst.Value);
            changes = (int)n.Value;
        }
        Console.WriteLine($"hitch: worst {GameRun.F(GameRun.Median(worsts), "F1")} ms over {changes} scene changes");
        return 0;
    }
}
