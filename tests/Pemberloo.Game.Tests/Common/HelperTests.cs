/*
 * Pins the edge cases of small shared helpers: the wait cache, the observable property, number and
 * time formatting, and the loop guard. The tests stand alone, but InfiniteLoopDetector keeps its
 * count in static state, so its test first calls from another site to start from a known point.
 */
using Pemberloo.Game.Common;

namespace Pemberloo.Game.Tests.Common;

public class HelperTests
{
    [Fact]
    public void WaitCacheSharesOneObjectPerDuration()
    {
        Assert.Same(YieldInstructionCache.WaitForSeconds(0.5f), YieldInstructionCache.WaitForSeconds(0.5f));
        // 0f and -0f compare equal yet differ in their bits, so the cache has to treat them as one
        // key.
        Assert.Same(YieldInstructionCache.WaitForSeconds(0f), YieldInstructionCache.WaitForSeconds(-0f));
        Assert.NotSame(YieldInstructionCache.WaitForSeconds(0.5f), YieldInstructionCache.WaitForSeconds(0.25f));
    }

    [Fact]
    public void ObservableNotifiesOnlyOnChangeAfterTheStore()
    {
        var p = new ObservableProperty<int>(3);
        var seen = new List<int>();
        void Handler() => seen.Add(p.Value);
        p.OnValueChanged += Handler;
        // Subscribing twice makes one change add two entries, and a later removal takes off just
        // one. The handler reads p.Value itself, so seeing 4 proves the store came before the
        // event.
        p.OnValueChanged += Handler;
        p.Value = 3;
        Assert.Empty(seen);
        p.Value = 4;
        Assert.Equal([4, 4], seen);
        p.OnValueChanged -= Handler;
        p.Value = 5;
        Assert.Equal([4, 4, 5], seen);
    }

    /// <summary>
    /// The unit is picked from the unrounded value: 999999 is below a million, so it stays in the K
    /// row and prints 1000.0K.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(999.6, "1000")]
    [InlineData(1000, "1.0K")]
    [InlineData(1234, "1.2K")]
    [InlineData(999999, "1000.0K")]
    [InlineData(1500000, "1.5M")]
    [InlineData(2.5e15, "2.5Q")]
    [InlineData(1e18, "1000.0Q")]
    [InlineData(-5000, "-5000")]
    [InlineData(1.25e9, "1.3B")]
    public void FormatNumberPicksTheRowBeforeRounding(double n, string expected) =>
        Assert.Equal(expected, NumberFormatter.FormatNumber(n));

    /// <summary>
    /// Parts are cut off, not rounded, and hours don't roll into days: 93930 s is 26 h, 5 min and
    /// 30 s, shown as 26h5m.
    /// </summary>
    [Theory]
    [InlineData(59.9, "59s")]
    [InlineData(60, "1m0s")]
    [InlineData(3599, "59m59s")]
    [InlineData(3600, "1h0m")]
    [InlineData(93930, "26h5m")]
    [InlineData(0.4, "0s")]
    public void FormatTimeSpanShortForms(double seconds, string expected) =>
        Assert.Equal(expected, NumberFormatter.FormatTimeSpan(TimeSpan.FromSeconds(seconds)));

    private static void SiteA() => InfiniteLoopDetector.Run();
    private static void SiteB() => InfiniteLoopDetector.Run();

    [Fact]
    public void LoopGuardStopsOnTheRepeatPastTheThreshold()
    {
        SiteB();
        // The first SiteA call starts the run, so 100001 calls make 100000 repeats and the next
        // call is the one that throws.
        for (var i = 0; i < 100001; i++) SiteA();
        var e = Assert.Throws<InvalidOperationException>(SiteA);
        Assert.StartsWith("Infinite Loop Detected: \n", e.Message);
        Assert.EndsWith("SiteA()\n\n", e.Message);
        SiteB();
        Assert.Equal(0, InfiniteLoopDetector.DetectionCount);
        for (var i = 0; i < 50000; i++) SiteA();
        SiteB();
        Assert.Equal(0, InfiniteLoopDetector.DetectionCount);
    }
}
