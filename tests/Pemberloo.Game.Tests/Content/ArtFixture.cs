using Pemberloo.Game.Content.Art;

namespace Pemberloo.Game.Tests.Content;

/// <summary>Everything painted once with one seed, shared by the art tests.</summary>
public sealed class ArtFixture
{
    public const int Seed = 4242;
    public IReadOnlyDictionary<string, RgbaImage> Art { get; } = ArtLibrary.PaintAll(Seed);
}

[CollectionDefinition(Name)]
public sealed class ArtCollection : ICollectionFixture<ArtFixture>
{
    public const string Name = "painted art";
}

/// <summary>Pixel measures used by the art tests.</summary>
internal static class Pixels
{
    public static byte Alpha(RgbaImage image, int x, int y) => image.Pixels[(y * image.Width + x) * 4 + 3];

    /// <summary>Number of distinct colours with each channel reduced to 5 bits.</summary>
    public static int ColourVariety(RgbaImage image)
    {
        var colours = new HashSet<int>();
        var p = image.Pixels;
        for (int i = 0; i < p.Length; i += 4)
            colours.Add((p[i] >> 3) << 10 | (p[i + 1] >> 3) << 5 | (p[i + 2] >> 3));
        return colours.Count;
    }

    /// <summary>Number of horizontally adjacent pixel pairs whose colours differ clearly (summed channel difference over 60).</summary>
    public static int Edges(RgbaImage image)
    {
        int edges = 0;
        var p = image.Pixels;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x + 1 < image.Width; x++)
            {
                int i = (y * image.Width + x) * 4, j = i + 4;
                if (Math.Abs(p[i] - p[j]) + Math.Abs(p[i + 1] - p[j + 1]) + Math.Abs(p[i + 2] - p[j + 2]) > 60) edges++;
            }
        return edges;
    }

    /// <summary>Mean summed RGB difference between the pixel pairs (x0, y) and (x1, y) over all rows.</summary>
    public static double ColumnDifference(RgbaImage image, int x0, int x1)
    {
        double sum = 0;
        for (int y = 0; y < image.Height; y++)
        {
            var a = image[x0, y];
            var b = image[x1, y];
            sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
        }
        return sum / image.Height;
    }
}
