/*
 * Pins the order and values of the colour table, because callers reach colours by index as well as
 * by name. Indexes 0 to 139 are the standard colours, 140 and 141 the game's own, and later ones
 * answer white. The look-ups share a static map that is built when first needed, so one test
 * clears it to watch it being built. Random draws are checked against the standard range.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Common;

namespace Pemberloo.Game.Tests.Effects;

/// <summary>The named colour table: look-ups by name, by index and at random.</summary>
public sealed class ColorLibraryTests
{
    /// <summary>
    /// Takes channels as 0 to 255 and compares them as fractions: 128 is expected as about 0.502.
    /// The tolerance covers float rounding, while alpha must be exactly 1.
    /// </summary>
    private static void AssertRgb(Color c, int r, int g, int b)
    {
        Assert.Equal(r / 255f, c.r, 1e-6f);
        Assert.Equal(g / 255f, c.g, 1e-6f);
        Assert.Equal(b / 255f, c.b, 1e-6f);
        Assert.Equal(1f, c.a);
    }

    [Theory]
    [InlineData(0, 240, 248, 255)]   // AliceBlue
    [InlineData(7, 0, 0, 0)]         // Black
    [InlineData(50, 128, 128, 128)]  // Gray: the web value, not X11's
    [InlineData(51, 0, 128, 0)]      // Green: likewise
    [InlineData(66, 250, 250, 210)]  // LightGoldenodYellow carries lightgoldenrodyellow
    [InlineData(80, 128, 0, 0)]      // Maroon
    [InlineData(112, 128, 0, 128)]   // Purple
    [InlineData(139, 154, 205, 50)]  // YellowGreen, the last standard one
    [InlineData(140, 255, 196, 0)]   // WrenfoldYellow
    [InlineData(141, 255, 24, 0)]    // BestRed
    [InlineData(142, 255, 255, 255)] // past the end: opaque white
    [InlineData(1000, 255, 255, 255)]
    public void GetColorAtAnswersTheIndexListOrWhitePastItsEnd(int index, int r, int g, int b) =>
        AssertRgb(ColorLibrary.GetColorAt(index), r, g, b);

    [Fact]
    public void NamedConstantsMatchTheirIndexesAndTwinsShareAValue()
    {
        // A twin colour keeps an index of its own: Aqua is 2 and Cyan is 20, though their values
        // are equal. Removing one as a duplicate would shift the indexes after it.
        Assert.Equal(ColorLibrary.AliceBlue, ColorLibrary.GetColorAt(0));
        Assert.Equal(ColorLibrary.Aqua, ColorLibrary.GetColorAt(2));
        Assert.Equal(ColorLibrary.Cyan, ColorLibrary.GetColorAt(20));
        Assert.Equal(ColorLibrary.Aqua, ColorLibrary.Cyan);
        Assert.Equal(ColorLibrary.Fuchsia, ColorLibrary.GetColorAt(45));
        Assert.Equal(ColorLibrary.Magenta, ColorLibrary.GetColorAt(79));
        Assert.Equal(ColorLibrary.Fuchsia, ColorLibrary.Magenta);
        Assert.Equal(ColorLibrary.BestRed, ColorLibrary.GetColorAt(141));
        Assert.Equal(ColorLibrary.WrenfoldYellow, ColorLibrary.GetColorAt(140));
        AssertRgb(ColorLibrary.PaleVioletred, 219, 112, 147);
        AssertRgb(ColorLibrary.Lavenderblush, 255, 240, 245);
    }

    [Fact]
    public void TheMapIsBuiltOnFirstUseWithAllEntriesAndReused()
    {
        // The map is static and may already be filled by another test, so it is cleared to force a
        // build. The look-up on the next line is what triggers it.
        ColorLibrary.ColorDictionary = null;
        ColorLibrary.GetColorAt(3);
        var map = ColorLibrary.ColorDictionary;
        Assert.NotNull(map);
        Assert.Equal(142, map!.Count);
        // The keys must run from 0 to 141 without a gap. They are sorted first because a
        // dictionary promises no order.
        Assert.Equal(Enumerable.Range(0, 142), map.Keys.OrderBy(k => k));
        ColorLibrary.GetColorAt(100);
        // The same reference after a second look-up proves that the map was not built again.
        Assert.Same(map, ColorLibrary.ColorDictionary);
        // Every public colour constant appears in the map: 142 named colours in all.
        var named = typeof(ColorLibrary).GetFields().Where(f => f.FieldType == typeof(Color)).Select(f => (Color)f.GetValue(null)!).ToList();
        Assert.Equal(142, named.Count);
        // Contains compares by value, so a twin is satisfied by either of its two entries.
        Assert.All(named, c => Assert.Contains(c, map.Values));
    }

    [Fact]
    public void RandomColorDrawsEveryStandardColourAndNeverTheGamesOwn()
    {
        using var host = new EngineHost(seed: 7);
        // The set merges equal values, so 140 indexes leave 138 colours.
        var standard = Enumerable.Range(0, 140).Select(ColorLibrary.GetColorAt).ToHashSet();
        var seen = new HashSet<Color>();
        // With even odds over 140 indexes, 5000 draws give each about 36 hits, so a colour that
        // never turns up points to a fault in the range and not to bad luck.
        for (var i = 0; i < 5000; i++)
        {
            var c = ColorLibrary.RandomColor();
            Assert.Contains(c, standard);
            Assert.NotEqual(ColorLibrary.WrenfoldYellow, c);
            Assert.NotEqual(ColorLibrary.BestRed, c);
            seen.Add(c);
        }
        // Aqua/Cyan and Fuchsia/Magenta are one value each: 138 distinct standard values.
        Assert.Equal(standard.Count, seen.Count);
        Assert.Equal(138, seen.Count);
    }
}
