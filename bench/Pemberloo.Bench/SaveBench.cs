/*
 * Times SaveStore's Save and Load on a file in a temporary folder of its own. Run warms up with
 * untimed pairs, then times all saves before all loads, so each timed load reads what the last
 * save left. Percentile picks its figures from the arrays once they are sorted. The store is
 * disposed at the end of the try block, before the finally block deletes its folder.
 */
using System.Diagnostics;
using System.Globalization;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Bench;

/// <summary>
/// One save and one load of a ten-record card list on a temporary save file (WAL, full sync),
/// timed one operation at a time; prints the medians. Argument: the number of iterations (1000).
/// </summary>
public sealed class SaveBench : IBench
{
    public string Name => "save";

    public int Run(string[] args)
    {
        var iterations = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        var folder = Path.Combine(Path.GetTempPath(), "pemberloo-save-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = SaveStore.Open(Path.Combine(folder, SaveStore.DefaultFileName));
            // An in-memory store would give figures without the disk, so the run ends with 1; the
            // finally block still runs.
            if (store.IsInMemory)
            {
                Console.Error.WriteLine("save bench: the temporary save file could not be opened");
                return 1;
            }
            var cards = Enumerable.Range(0, 10).Select(i => new BenchCard
            {
                currentCardLevel = i % 4,
                currentCardPower = [10 + i, 25 + i, 60 + i, 140 + i],
                currentCardAmount = [i, 0, 1, 0],
            }).ToList();

            for (var i = 0; i < 50; i++)
            {
                store.Save("CardDB", cards);
                store.Load<List<BenchCard>>("CardDB");
            }

            var saves = new double[iterations];
            var loads = new double[iterations];
            var clock = new Stopwatch();
            var loadedRecords = 0;
            for (var i = 0; i < iterations; i++)
            {
                // Done before the clock starts. The first four rounds write back the level a card
                // already has; from i = 4 on the value differs from the stored one.
                cards[i % cards.Count].currentCardLevel = i;
                clock.Restart();
                store.Save("CardDB", cards);
                saves[i] = clock.Elapsed.TotalMicroseconds;
            }
            for (var i = 0; i < iterations; i++)
            {
                clock.Restart();
                loadedRecords += store.Load<List<BenchCard>>("CardDB").Count;
                loads[i] = clock.Elapsed.TotalMicroseconds;
            }
            if (loadedRecords != 10 * iterations) throw new InvalidOperationException("a load lost records");

            Array.Sort(saves);
            Array.Sort(loads);
            // Single throws unless there is exactly one line, which fits the one key written here.
            var json = store.DumpLines().Single().Length;
            Console.WriteLine($"save file: {store.FilePath} (journal WAL, synchronous FULL)");
            Console.WriteLine($"value: 10 records, {json} characters as a dump line; {iterations} iterations each");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"save p10 {Percentile(saves, 0.1):F0} us, p90 {Percentile(saves, 0.9):F0} us, max {saves[^1]:F0} us"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"load p10 {Percentile(loads, 0.1):F0} us, p90 {Percentile(loads, 0.9):F0} us, max {loads[^1]:F0} us"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"save: {Percentile(saves, 0.5):F0} us, load: {Percentile(loads, 0.5):F0} us"));
            return 0;
        }
        finally
        {
            // A missing folder lands here too, as DirectoryNotFoundException is an IOException; a
            // failed clean-up does not replace the result.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Rounds to the nearest index: of 1000 times, p90 is 899.1, so index 899. Needs a sorted array
    /// that is not empty.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[(int)Math.Round(p * (sorted.Length - 1))];
}

/// <summary>The shape of the game's card record: public fields, lists per card level.</summary>
public sealed class BenchCard
{
    /// <summary>
    /// The save loop stores its round number here, so it can exceed the lists' four entries.
    /// </summary>
    public int currentCardLevel;
    public List<int> currentCardPower = [];
    public List<int> currentCardAmount = [];
}
