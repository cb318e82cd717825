/*
 * Paints the procedural artwork in two steps: Jobs turns the requested groups into a flat list of
 * ArtJob records, and Paint runs them on worker threads and gathers the pictures in a dictionary
 * keyed by name. Building the list paints nothing, because the drawing sits in closures that run
 * when Paint hands them the seed. The workers share a results array, where a job writes its own
 * slot, and a finished counter that is raised atomically. PaintAll and PaintCourseContent are
 * shorthands that fix the group argument.
 */
using System.Collections.Concurrent;

namespace Pemberloo.Game.Content.Art;

/// <summary>
/// Entry point of the procedural artwork: paints a group of pictures in parallel and returns them by
/// name (<see cref="ArtNames"/>). Each picture depends only on the seed and its name.
/// </summary>
public static class ArtLibrary
{
    /// <summary>
    /// Used when ArtExport.WriteAll is called without a seed. A different value changes the
    /// pictures whose jobs pass the seed on, while the jobs that discard it are not affected.
    /// </summary>
    public const int DefaultSeed = 20240611;

    /// <summary>One picture to paint: its name, a rough relative cost (bigger first) and its painter.</summary>
    public sealed record ArtJob(string Name, int Cost, Func<int, RgbaImage> Paint);

    public static IReadOnlyDictionary<string, RgbaImage> PaintAll(int seed, IProgress<float>? progress = null) =>
        Paint(ArtGroup.All, seed, progress);

    /// <summary>
    /// Leaves out the world map and the loading background, the two jobs with the highest costs.
    /// </summary>
    public static IReadOnlyDictionary<string, RgbaImage> PaintCourseContent(int seed, IProgress<float>? progress = null) =>
        Paint(ArtGroup.CourseContent, seed, progress);

    /// <summary>Paints the groups on worker threads; <paramref name="progress"/> receives the finished fraction 0..1.</summary>
    public static IReadOnlyDictionary<string, RgbaImage> Paint(ArtGroup groups, int seed, IProgress<float>? progress = null)
    {
        // The sort puts costly jobs at the low indexes and is stable, so equal costs stay in
        // catalogue order. Parallel.For does not promise to run indexes in order, so no job may
        // rely on another having finished.
        var jobs = Jobs(groups).OrderByDescending(j => j.Cost).ToList();
        // One slot per job lets the workers store pictures without a lock, since no two of them
        // write the same index.
        var results = new RgbaImage[jobs.Count];
        int done = 0;
        // Blocks until the jobs are done. If a painter throws, the exception reaches the caller
        // wrapped in an AggregateException and no dictionary is returned. With no jobs the body
        // never runs, so the division by the count below cannot meet a zero.
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            results[i] = jobs[i].Paint(seed);
            // The atomic increment gives each finishing job its own n, so of 40 jobs exactly one
            // reports 40/40 = 1. Reports come from worker threads and may arrive out of order, for
            // example 0.5 after 0.525.
            int n = Interlocked.Increment(ref done);
            progress?.Report((float)n / jobs.Count);
        });
        var byName = new Dictionary<string, RgbaImage>(results.Length, StringComparer.Ordinal);
        // The key is the name the painter put on the image, not the job's name. Add throws on a
        // duplicate, so two jobs must never yield the same name.
        foreach (var image in results) byName.Add(image.Name, image);
        return byName;
    }

    /// <summary>The jobs of the given groups, in catalogue order.</summary>
    public static IReadOnlyList<ArtJob> Jobs(ArtGroup groups)
    {
        // The groups are tested one bit at a time, so a combined value collects the jobs of its
        // parts and None gives an empty list.
        var jobs = new List<ArtJob>();
        if (groups.HasFlag(ArtGroup.Cards))
        {
            foreach (var (key, character, palette) in Catalogue.CardCharacters)
                for (int level = 0; level < Catalogue.IllustrationLevels; level++)
                {
                    // A for loop has one variable for all its rounds, and the closure runs after
                    // the loop has ended. Without this copy the jobs would all see the final value
                    // of level.
                    int l = level;
                    string name = ArtNames.Illustration(key, l);
                    // Cost rises with the level: 20 at level 0 and 35 at level 3.
                    jobs.Add(new ArtJob(name, 20 + l * 5, seed => IllustrationPainter.Paint(name, character, palette, l, seed)));
                }
        }
        // A second pass over the same flag keeps the frames behind the whole run of illustrations
        // in catalogue order.
        if (groups.HasFlag(ArtGroup.Cards))
            for (int level = 0; level < Catalogue.IllustrationLevels; level++)
            {
                int l = level;
                string name = ArtNames.Frame(l);
                jobs.Add(new ArtJob(name, 8, seed => FramePainter.Paint(name, l, seed)));
            }
        if (groups.HasFlag(ArtGroup.Icons))
        {
            foreach (var stage in Catalogue.Stages)
            {
                string flag = ArtNames.Flag(stage.Key), badge = ArtNames.Badge(stage.Key);
                // The underscore discards the seed, so flags and badges look the same for any
                // seed. The foreach variable is new in each round and can be captured without a
                // copy.
                jobs.Add(new ArtJob(flag, 3, _ => FlagPainter.PaintFlag(flag, stage.Flag)));
                jobs.Add(new ArtJob(badge, 2, _ => FlagPainter.PaintBadge(badge, stage.Flag)));
            }
            foreach (var (key, character, palette) in Catalogue.CardCharacters)
            {
                string name = ArtNames.Profile(key);
                jobs.Add(new ArtJob(name, 6, _ => ProfilePainter.Paint(name, character, palette)));
            }
        }
        if (groups.HasFlag(ArtGroup.Course))
        {
            jobs.Add(new ArtJob(ArtNames.Gem, 4, _ => CoursePainter.PaintGem(ArtNames.Gem)));
            // The three gate panels share one painter and differ in name and colour.
            jobs.Add(new ArtJob(ArtNames.GatePlus, 3, _ => CoursePainter.PaintGatePanel(ArtNames.GatePlus, UiColor.Blue)));
            jobs.Add(new ArtJob(ArtNames.GatePlusGreen, 3, _ => CoursePainter.PaintGatePanel(ArtNames.GatePlusGreen, UiColor.Green)));
            jobs.Add(new ArtJob(ArtNames.GateMinus, 3, _ => CoursePainter.PaintGatePanel(ArtNames.GateMinus, UiColor.Red)));
            jobs.Add(new ArtJob(ArtNames.Trap, 4, _ => CoursePainter.PaintTrap(ArtNames.Trap)));
            jobs.Add(new ArtJob(ArtNames.JumpPad, 4, _ => CoursePainter.PaintJumpPad(ArtNames.JumpPad)));
            // The one job of this group that passes the seed on.
            jobs.Add(new ArtJob(ArtNames.Floor, 10, seed => CoursePainter.PaintFloor(ArtNames.Floor, seed)));
            for (int i = 0; i < ArtNames.ConfettiCount; i++)
            {
                // Copied for the closure for the same reason as the level above.
                int index = i;
                string name = ArtNames.Confetti(index);
                jobs.Add(new ArtJob(name, 1, _ => CoursePainter.PaintConfetti(name, index)));
            }
        }
        if (groups.HasFlag(ArtGroup.Ui))
        {
            jobs.Add(new ArtJob(ArtNames.Panel, 3, _ => UiPainter.PaintPanel(ArtNames.Panel)));
            // Walking the enum gives a new colour its button without an edit here. Two members
            // with the same numeric value would be listed twice and produce the same name, which
            // Paint rejects.
            foreach (var color in Enum.GetValues<UiColor>())
            {
                string name = ArtNames.Button(color);
                jobs.Add(new ArtJob(name, 2, _ => UiPainter.PaintButton(name, color)));
            }
            foreach (var icon in Enum.GetValues<UiIcon>())
            {
                string name = ArtNames.IconButton(icon);
                jobs.Add(new ArtJob(name, 2, _ => UiPainter.PaintIconButton(name, icon)));
            }
            jobs.Add(new ArtJob(ArtNames.ProgressBack, 1, _ => UiPainter.PaintProgressBack(ArtNames.ProgressBack)));
            jobs.Add(new ArtJob(ArtNames.ProgressFill, 1, _ => UiPainter.PaintProgressFill(ArtNames.ProgressFill)));
            jobs.Add(new ArtJob(ArtNames.Star, 1, _ => UiPainter.PaintStar(ArtNames.Star, filled: true)));
            jobs.Add(new ArtJob(ArtNames.StarEmpty, 1, _ => UiPainter.PaintStar(ArtNames.StarEmpty, filled: false)));
            jobs.Add(new ArtJob(ArtNames.CoinIcon, 1, _ => UiPainter.PaintCoin(ArtNames.CoinIcon)));
            jobs.Add(new ArtJob(ArtNames.GemIcon, 1, _ => UiPainter.PaintGemIcon(ArtNames.GemIcon)));
            jobs.Add(new ArtJob(ArtNames.CounterBadge, 1, _ => UiPainter.PaintCounterBadge(ArtNames.CounterBadge)));
            jobs.Add(new ArtJob(ArtNames.Ribbon, 2, _ => UiPainter.PaintRibbon(ArtNames.Ribbon)));
            jobs.Add(new ArtJob(ArtNames.Glow, 2, _ => UiPainter.PaintGlow(ArtNames.Glow)));
            jobs.Add(new ArtJob(ArtNames.Shine, 1, _ => UiPainter.PaintShine(ArtNames.Shine)));
            jobs.Add(new ArtJob(ArtNames.ParticleDot, 1, _ => UiPainter.PaintParticleDot(ArtNames.ParticleDot)));
            jobs.Add(new ArtJob(ArtNames.ParticleSpark, 1, _ => UiPainter.PaintParticleSpark(ArtNames.ParticleSpark)));
        }
        if (groups.HasFlag(ArtGroup.Map))
            jobs.Add(new ArtJob(ArtNames.WorldMap, 200, seed => MapPainter.Paint(ArtNames.WorldMap, seed)));
        if (groups.HasFlag(ArtGroup.Loading))
            jobs.Add(new ArtJob(ArtNames.LoadingBackground, 150, seed => LoadingPainter.Paint(ArtNames.LoadingBackground, seed)));
        return jobs;
    }
}
