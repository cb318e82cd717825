/*
 * Checks generated pictures by measuring them: alpha at chosen points, edge counts, colour variety
 * and differences between columns. The pictures come ready-made from the art fixture that xUnit
 * passes to the constructor, and the tests look them up by the names ArtNames builds. They read
 * that shared dictionary without changing it, so they can run in any order. The last test goes
 * round the dictionary and calls the painters directly, since a refused level has no picture to
 * look up.
 */
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Content;
using Pemberloo.Game.Rewards;

namespace Pemberloo.Game.Tests.Content;

[Collection(ArtCollection.Name)]
public class PictureTests(ArtFixture fixture)
{
    readonly IReadOnlyDictionary<string, RgbaImage> _art = fixture.Art;

    /// <summary>
    /// Yields one row per catalogue character, so a character added there is tested without a
    /// change here. MemberData needs this member to be public and static.
    /// </summary>
    public static TheoryData<string> CharacterKeys()
    {
        var data = new TheoryData<string>();
        foreach (var (key, _, _) in Catalogue.CardCharacters) data.Add(key);
        return data;
    }

    [Theory]
    [MemberData(nameof(CharacterKeys))]
    public void Each_illustration_level_is_richer_than_the_one_below(string key)
    {
        // The array index equals the level, which the comparisons and messages below rely on. A
        // picture missing from the dictionary fails here with a key error.
        var levels = Enumerable.Range(0, Catalogue.IllustrationLevels).Select(l => _art[ArtNames.Illustration(key, l)]).ToArray();
        var edges = levels.Select(Pixels.Edges).ToArray();
        var colours = levels.Select(Pixels.ColourVariety).ToArray();
        // Growth must be strict: two neighbouring levels with equal edge counts fail.
        for (int l = 1; l < levels.Length; l++)
            Assert.True(edges[l] > edges[l - 1], $"{key}: level {l} has {edges[l]} edges, level {l - 1} has {edges[l - 1]}");
        // Colour variety has to rise strictly from level 0 to 1 and from 1 to 2.
        Assert.True(colours[1] > colours[0] && colours[2] > colours[1], $"{key}: colour variety {string.Join(", ", colours)}");
        // Level 3 is measured against level 0, not level 2. With a variety of 100 at level 0 it
        // must exceed 150, yet it may be lower than level 2.
        Assert.True(colours[3] > colours[0] * 1.5, $"{key}: colour variety {string.Join(", ", colours)}");
    }

    [Theory]
    [MemberData(nameof(CharacterKeys))]
    public void Illustrations_are_opaque_cards_with_rounded_corners(string key)
    {
        var image = _art[ArtNames.Illustration(key, 0)];
        // Two opposite corners must be fully clear. The centre and a point two pixels below the
        // top edge must be solid, which shows that the cut is confined to the corners and doesn't
        // run along the top.
        Assert.Equal(0, Pixels.Alpha(image, 0, 0));
        Assert.Equal(0, Pixels.Alpha(image, image.Width - 1, image.Height - 1));
        Assert.Equal(255, Pixels.Alpha(image, image.Width / 2, image.Height / 2));
        Assert.Equal(255, Pixels.Alpha(image, image.Width / 2, 2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Frames_have_a_transparent_centre_and_an_opaque_band(int level)
    {
        var frame = _art[ArtNames.Frame(level)];
        const int inset = 60;
        // Looks at every third pixel both ways, about a ninth of the inner area. The inset of 60
        // keeps the samples off the band, so a band reaching further in than that fails here.
        for (int y = inset; y < frame.Height - inset; y += 3)
            for (int x = inset; x < frame.Width - inset; x += 3)
                Assert.True(Pixels.Alpha(frame, x, y) == 0, $"frame {level} is not clear at ({x}, {y})");
        // Half the painter's own band width puts the probes near the middle of the band, so they
        // follow a change of width. One probe is on the left side, the other on the bottom.
        int band = FramePainter.BandWidth(level) / 2;
        Assert.True(Pixels.Alpha(frame, band, frame.Height / 2 + 40) > 200);
        Assert.True(Pixels.Alpha(frame, frame.Width / 2 + 60, frame.Height - 1 - band) > 200);
        Assert.Equal(0, Pixels.Alpha(frame, 0, 0));
    }

    [Fact]
    public void Frames_grow_from_level_to_level()
    {
        // Pixels holds four bytes per pixel with alpha last, so pixel 2 has its alpha at byte 2 *
        // 4 + 3 = 11. A pixel counts as opaque above 128, which leaves out faint edges.
        var opaque = Enumerable.Range(0, 4).Select(l => _art[ArtNames.Frame(l)])
            .Select(f => Enumerable.Range(0, f.Width * f.Height).Count(i => f.Pixels[i * 4 + 3] > 128)).ToArray();
        for (int l = 1; l < opaque.Length; l++) Assert.True(opaque[l] > opaque[l - 1], string.Join(", ", opaque));
    }

    [Fact]
    public void The_floor_tiles_without_a_seam()
    {
        var floor = _art[ArtNames.Floor];
        // The average difference between neighbouring columns is the yardstick for this picture.
        // When the floor is tiled its last column lies beside its first, so that pair may differ
        // by less than twice the average.
        double typical = Enumerable.Range(0, floor.Width - 1).Average(x => Pixels.ColumnDifference(floor, x, x + 1));
        double seam = Pixels.ColumnDifference(floor, floor.Width - 1, 0);
        Assert.True(seam < typical * 2, $"seam {seam:F2}, neighbouring columns {typical:F2}");
        // Turning rows into columns lets ColumnDifference measure the join between bottom and top.
        // Width and height must change places too, to match the transposed bytes. The yardstick is
        // still the one taken from the columns.
        var rows = new RgbaImage("t", floor.Height, floor.Width, Transpose(floor));
        double rowSeam = Pixels.ColumnDifference(rows, rows.Width - 1, 0);
        Assert.True(rowSeam < typical * 2, $"row seam {rowSeam:F2}");
    }

    /// <summary>
    /// Moves the pixel at (x, y) to (y, x), four bytes at a time so that its channels stay
    /// together. The new row length is the old height: in a picture 3 wide and 2 high, pixel (1, 0)
    /// goes from index 1 to index 1 * 2 + 0 = 2.
    /// </summary>
    static byte[] Transpose(RgbaImage image)
    {
        var t = new byte[image.Pixels.Length];
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                Array.Copy(image.Pixels, (y * image.Width + x) * 4, t, (x * image.Height + y) * 4, 4);
        return t;
    }

    [Theory]
    [InlineData(ArtNames.GatePlus)]
    [InlineData(ArtNames.GatePlusGreen)]
    [InlineData(ArtNames.GateMinus)]
    public void Gate_panels_are_see_through_inside_a_solid_border(string name)
    {
        var panel = _art[name];
        // The inside must be translucent, so both a clear and a solid fill fail; the border point
        // near the left edge must be almost solid.
        Assert.InRange(Pixels.Alpha(panel, 128, 170), 100, 230);
        Assert.True(Pixels.Alpha(panel, 12, 128) > 240);
        Assert.Equal(0, Pixels.Alpha(panel, 0, 0));
    }

    [Fact]
    public void Gate_colours_tell_plus_from_minus()
    {
        // Samples the same inside point as the test above. Comparing channels with each other, not
        // with fixed values, lets the shades change as long as the leading hue stays.
        var plus = _art[ArtNames.GatePlus][128, 170];
        var green = _art[ArtNames.GatePlusGreen][128, 170];
        var minus = _art[ArtNames.GateMinus][128, 170];
        Assert.True(plus.B > plus.R);
        Assert.True(green.G > green.R && green.G > green.B);
        Assert.True(minus.R > minus.G && minus.R > minus.B);
    }

    [Fact]
    public void Flags_show_their_countries_colours()
    {
        // The points are picked by flag layout: a corner of the white field and the central disc
        // for Japan, the left and right stripes for France, the lower stripe for India.
        Assert.Equal(ArtColor.Hex(0xFFFFFF), Opaque(_art[ArtNames.Flag("japan")][20, 20]), new NearColour());
        Assert.Equal(ArtColor.Hex(0xBC002D), Opaque(_art[ArtNames.Flag("japan")][128, 85]), new NearColour());
        Assert.Equal(ArtColor.Hex(0x0055A4), Opaque(_art[ArtNames.Flag("france")][40, 85]), new NearColour());
        Assert.Equal(ArtColor.Hex(0xEF4135), Opaque(_art[ArtNames.Flag("france")][216, 85]), new NearColour());
        Assert.Equal(ArtColor.Hex(0x138808), Opaque(_art[ArtNames.Flag("india")][30, 150]), new NearColour());
        // badges are round: clear corners, flag colour in the middle
        var badge = _art[ArtNames.Badge("japan")];
        Assert.Equal(0, Pixels.Alpha(badge, 2, 2));
        Assert.Equal(ArtColor.Hex(0xBC002D), Opaque(badge[64, 70]), new NearColour());
    }

    static ArtColor Opaque(ArtColor c) => c with { A = 255 };

    /// <summary>
    /// Compares colours by the sum of their red, green and blue differences and ignores alpha.
    /// Differences of 20, 20 and 19 add up to 59 and match; 20, 20 and 20 do not.
    /// </summary>
    sealed class NearColour : IEqualityComparer<ArtColor>
    {
        public bool Equals(ArtColor a, ArtColor b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 60;
        /// <summary>
        /// Nearness does not carry over from one pair to the next, so no useful hash could agree
        /// with Equals. A constant keeps the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(ArtColor c) => 0;
    }

    [Fact]
    public void Levels_outside_zero_to_three_are_refused()
    {
        // A real character and palette leave the level as the bad argument. The illustration
        // painter is tried just above the range and the frame painter just below it.
        var stage = Catalogue.Stages[0];
        Assert.Throws<ArgumentOutOfRangeException>(() => IllustrationPainter.Paint("x", stage.Character, stage.Palette, 4, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => FramePainter.Paint("x", -1, 1));
    }
}
