/*
 * Checks the painted pictures: their names, sizes, dependence on the seed, progress reports,
 * nine-slice borders and PNG export. Most tests read one set that ArtFixture paints once and xUnit
 * shares through the collection, since painting everything for each test would repeat the work.
 * Tests about repeatability, another seed or progress paint their own pictures and, where needed,
 * compare them with the shared set.
 */
using System.Collections.Concurrent;
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Content;
using Pemberloo.Game.Rewards;

namespace Pemberloo.Game.Tests.Content;

/// <summary>
/// The collection name is what lets xUnit supply the ArtFixture constructor argument; without it
/// the class could not be created.
/// </summary>
[Collection(ArtCollection.Name)]
public class ArtLibraryTests(ArtFixture fixture)
{
    /// <summary>
    /// The images are shared with the other tests of the collection, so writing to their pixels
    /// here would change what those tests see.
    /// </summary>
    readonly IReadOnlyDictionary<string, RgbaImage> _art = fixture.Art;

    /// <summary>
    /// Expected names are built from the catalogue and the enums, so a new card, stage, colour or
    /// icon fails here until its picture is painted.
    /// </summary>
    [Fact]
    public void Every_card_stage_and_interface_picture_is_painted_under_its_name()
    {
        foreach (var (key, _, _) in Catalogue.CardCharacters)
        {
            for (int level = 0; level < Catalogue.IllustrationLevels; level++)
                Assert.Contains(ArtNames.Illustration(key, level), _art.Keys);
            Assert.Contains(ArtNames.Profile(key), _art.Keys);
        }
        foreach (var stage in Catalogue.Stages)
        {
            Assert.Contains(ArtNames.Flag(stage.Key), _art.Keys);
            Assert.Contains(ArtNames.Badge(stage.Key), _art.Keys);
        }
        for (int level = 0; level < Catalogue.IllustrationLevels; level++) Assert.Contains(ArtNames.Frame(level), _art.Keys);
        foreach (var color in Enum.GetValues<UiColor>()) Assert.Contains(ArtNames.Button(color), _art.Keys);
        foreach (var icon in Enum.GetValues<UiIcon>()) Assert.Contains(ArtNames.IconButton(icon), _art.Keys);
        Assert.Contains(ArtNames.WorldMap, _art.Keys);
        Assert.Contains(ArtNames.LoadingBackground, _art.Keys);
        // The dictionary key and the image's own Name must agree, because a picture painted alone
        // is later looked up by its Name.
        Assert.All(_art, pair => Assert.Equal(pair.Key, pair.Value.Name));
    }

    /// <summary>
    /// Holds samples of the picture kinds, not the whole set. ConfettiCount - 1 is the last
    /// confetti index, so a count set too high fails the lookup.
    /// </summary>
    public static TheoryData<string, int, int> Sizes => new()
    {
        { ArtNames.Illustration("korea", 0), 384, 512 },
        { ArtNames.Illustration("solstice", 3), 384, 512 },
        { ArtNames.Frame(3), 384, 512 },
        { ArtNames.Flag("brazil"), 256, 170 },
        { ArtNames.Badge("usa"), 128, 128 },
        { ArtNames.Profile("nebula"), 128, 128 },
        { ArtNames.Gem, 256, 256 },
        { ArtNames.GatePlus, 256, 256 },
        { ArtNames.GateMinus, 256, 256 },
        { ArtNames.Trap, 256, 256 },
        { ArtNames.JumpPad, 256, 256 },
        { ArtNames.Floor, 512, 512 },
        { ArtNames.Confetti(ArtNames.ConfettiCount - 1), 64, 64 },
        { ArtNames.Panel, 256, 256 },
        { ArtNames.Button(UiColor.Yellow), 256, 128 },
        { ArtNames.IconButton(UiIcon.Trade), 128, 128 },
        { ArtNames.ProgressFill, 256, 48 },
        { ArtNames.Ribbon, 512, 160 },
        { ArtNames.WorldMap, 2048, 1536 },
        { ArtNames.LoadingBackground, 1080, 1920 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Pictures_have_their_sizes(string name, int width, int height)
    {
        var image = _art[name];
        Assert.Equal((width, height), (image.Width, image.Height));
        // Pixels hold four bytes each with no row padding: a 256 by 170 flag takes 174080 bytes.
        Assert.Equal(width * height * 4, image.Pixels.Length);
    }

    [Fact]
    public void The_same_seed_paints_the_same_bytes_whether_alone_or_in_parallel()
    {
        var again = ArtLibrary.PaintAll(ArtFixture.Seed);
        // Equal counts together with the lookup by name below show that both runs hold the same
        // set of names.
        Assert.Equal(_art.Count, again.Count);
        foreach (var (name, image) in _art)
            Assert.True(image.Pixels.AsSpan().SequenceEqual(again[name].Pixels), $"{name} differs between two runs");

        // One job run by itself must match the full run, so a painter can't depend on random draws
        // made for other pictures. Single also fails if two jobs share the name.
        var alone = ArtLibrary.Jobs(ArtGroup.Cards).Single(j => j.Name == ArtNames.Illustration("japan", 2)).Paint(ArtFixture.Seed);
        Assert.True(alone.Pixels.AsSpan().SequenceEqual(_art[alone.Name].Pixels));
    }

    [Fact]
    public void Another_seed_changes_the_randomised_pictures()
    {
        // Only the two groups that hold the compared pictures are painted. The three names are
        // ones that must react to the seed; nothing is claimed about the others.
        var other = ArtLibrary.Paint(ArtGroup.Cards | ArtGroup.Course, ArtFixture.Seed + 1);
        foreach (var name in new[] { ArtNames.Illustration("greece", 3), ArtNames.Frame(3), ArtNames.Floor })
            Assert.False(other[name].Pixels.AsSpan().SequenceEqual(_art[name].Pixels), $"{name} ignores the seed");
    }

    [Fact]
    public void Progress_counts_up_to_one_once_per_picture()
    {
        // Reports may arrive from several threads and out of order, so the test collects them in a
        // concurrent bag and checks the maximum, not the last one. As many distinct values as
        // pictures means no step was reported twice.
        var reports = new ConcurrentBag<float>();
        var art = ArtLibrary.Paint(ArtGroup.Ui, 1, new Collect(reports));
        Assert.Equal(art.Count, reports.Count);
        Assert.All(reports, f => Assert.InRange(f, 0.0001f, 1f));
        Assert.Equal(1f, reports.Max());
        Assert.Equal(art.Count, reports.Distinct().Count());
    }

    /// <summary>
    /// Progress&lt;float&gt; would post its callbacks, and some could arrive after Paint has
    /// returned. This version adds on the calling thread, so the bag is complete when it is
    /// counted.
    /// </summary>
    sealed class Collect(ConcurrentBag<float> into) : IProgress<float>
    {
        public void Report(float value) => into.Add(value);
    }

    [Fact]
    public void Nine_slice_borders_fit_inside_their_pictures()
    {
        foreach (var (name, b) in UiPainter.Slices)
        {
            var image = _art[name];
            // The strict comparison leaves at least one pixel of centre to stretch between the
            // borders.
            Assert.True(b.Left + b.Right < image.Width, name);
            Assert.True(b.Top + b.Bottom < image.Height, name);
            Assert.All(new[] { b.Left, b.Top, b.Right, b.Bottom }, v => Assert.True(v > 0, name));
        }
    }

    [Fact]
    public void Export_writes_readable_pngs_with_safe_file_names()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pemberloo-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            var images = new[] { _art[ArtNames.Star], _art[ArtNames.Flag("japan")] };
            var paths = ArtExport.WriteImages(folder, images);
            Assert.Equal(2, paths.Count);
            // Paths come back in the order of the images, so index 1 is the flag. The bitmap is
            // disposed when the try block ends, before the folder is deleted.
            using var decoded = SkiaSharp.SKBitmap.Decode(paths[1]);
            Assert.Equal((256, 170), (decoded.Width, decoded.Height));
            foreach (var (x, y) in new[] { (10, 10), (128, 85), (250, 160) })
            {
                var source = images[1][x, y];
                var read = decoded.GetPixel(x, y);
                Assert.Equal((source.R, source.G, source.B, source.A), (read.Red, read.Green, read.Blue, read.Alpha));
            }

            Assert.Equal("flag.japan.png", ArtExport.FileName("flag.japan"));
            // Separators must not survive into the name, and a name made of dots must not keep its
            // leading dot, or the path could point to a parent folder.
            Assert.DoesNotContain('/', ArtExport.FileName("../../etc/passwd"));
            Assert.False(ArtExport.FileName("..").StartsWith('.'));
        }
        finally
        {
            // The folder may not exist if writing failed early; deleting it unchecked would throw
            // and hide the first failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
