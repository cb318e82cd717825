using System.Diagnostics;
using Pemberloo.Game.Content.Art;

namespace Pemberloo.Bench;

/// <summary>
/// Times painting the artwork the course scene needs (card illustrations and frames, flags, badges,
/// profile icons, course looks and the interface skin) on all cores, after one warm-up run.
/// </summary>
public sealed class ContentBench : IBench
{
    public string Name => "content";

    public int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5;
        int pictures = ArtLibrary.Jobs(ArtGroup.CourseContent).Count;

        var warm = Stopwatch.StartNew();
        ArtLibrary.PaintCourseContent(ArtLibrary.DefaultSeed);
        Console.WriteLine($"warm-up (first use of Skia and the font): {warm.Elapsed.TotalMilliseconds:F0} ms");

        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            var art = ArtLibrary.PaintCourseContent(ArtLibrary.DefaultSeed + i);
            times.Add(sw.Elapsed.TotalMilliseconds);
            Console.WriteLine($"run {i + 1}: {art.Count} pictures, {art.Values.Sum(a => (long)a.Pixels.Length) / (1024 * 1024)} MiB, {times[^1]:F0} ms");
        }
        times.Sort();
        Console.WriteLine($"{pictures} pictures on {Environment.ProcessorCount} cores, best {times[0]:F0} ms, median of {runs}");
        Console.WriteLine($"course content: {times[times.Count / 2]:F0} ms");
        return 0;
    }
}
