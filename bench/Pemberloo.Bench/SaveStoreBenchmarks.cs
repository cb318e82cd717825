using BenchmarkDotNet.Attributes;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Bench;

/// <summary>
/// One save and one load of a ten-record card list on a temporary save file (WAL, full sync), the
/// <c>save</c> entry's value, as BenchmarkDotNet measures them.
/// </summary>
public class SaveStoreBenchmarks
{
    private string _folder = "";
    private SaveStore? _store;
    private List<BenchCard> _cards = [];
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "pemberloo-bdn-save-" + Guid.NewGuid().ToString("N"));
        _store = SaveStore.Open(Path.Combine(_folder, SaveStore.DefaultFileName));
        if (_store.IsInMemory) throw new InvalidOperationException("the temporary save file could not be opened");
        _cards = Enumerable.Range(0, 10).Select(i => new BenchCard
        {
            currentCardLevel = i % 4,
            currentCardPower = [10 + i, 25 + i, 60 + i, 140 + i],
            currentCardAmount = [i, 0, 1, 0],
        }).ToList();
        _store.Save("CardDB", _cards);
    }

    [Benchmark]
    public void Save()
    {
        // A changed value each time, as the game writes one when it changes.
        _cards[_round % _cards.Count].currentCardLevel = _round++;
        _store!.Save("CardDB", _cards);
    }

    [Benchmark]
    public int Load() => _store!.Load<List<BenchCard>>("CardDB").Count;

    [GlobalCleanup]
    public void Cleanup()
    {
        _store?.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
