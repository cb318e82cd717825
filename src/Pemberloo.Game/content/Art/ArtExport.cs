using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>Debug export: every painted picture as a PNG file, and contact sheets to look at many at once.</summary>
public static class ArtExport
{
    /// <summary>Paints everything with <paramref name="seed"/> and writes one PNG per picture into <paramref name="folder"/>, plus a contact sheet of the card illustrations.</summary>
    public static IReadOnlyList<string> WriteAll(string folder, int seed = ArtLibrary.DefaultSeed)
    {
        var art = ArtLibrary.PaintAll(seed);
        var written = WriteImages(folder, art.Values);
        var sheet = ContactSheet("contact.illustrations", art.Values.Where(i => i.Name.StartsWith(ArtNames.IllustrationPrefix, StringComparison.Ordinal)).ToList(), 4, 192);
        var path = Path.Combine(folder, sheet.Name + ".png");
        WritePng(sheet, path);
        return written.Append(path).ToList();
    }

    public static IReadOnlyList<string> WriteImages(string folder, IEnumerable<RgbaImage> images)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (var image in images)
        {
            var path = Path.Combine(folder, FileName(image.Name));
            WritePng(image, path);
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>A file name from a picture name: only letters, digits, dots, dashes and underscores are kept.</summary>
    public static string FileName(string imageName)
    {
        var chars = imageName.Select(ch => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '-' or '_' ? ch : '_').ToArray();
        var name = new string(chars).Trim('.');
        return (name.Length == 0 ? "image" : name) + ".png";
    }

    public static void WritePng(RgbaImage image, string path)
    {
        using var sk = ArtCanvas.ToSkImage(image);
        using var data = sk.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException($"could not encode {image.Name}");
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>The images in a grid, each scaled to <paramref name="cellWidth"/> pixels wide, on a dark background.</summary>
    public static RgbaImage ContactSheet(string name, IReadOnlyList<RgbaImage> images, int columns, int cellWidth)
    {
        if (images.Count == 0) throw new ArgumentException("no images", nameof(images));
        int cellHeight = (int)MathF.Ceiling(cellWidth * images.Max(i => (float)i.Height / i.Width));
        int gap = 8, rows = (images.Count + columns - 1) / columns;
        int w = columns * (cellWidth + gap) + gap, h = rows * (cellHeight + gap) + gap;
        return ArtCanvas.Render(name, w, h, c =>
        {
            c.Clear(new SKColor(0x30, 0x2C, 0x3A));
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            for (int i = 0; i < images.Count; i++)
            {
                using var sk = ArtCanvas.ToSkImage(images[i]);
                float x = gap + i % columns * (cellWidth + gap), y = gap + i / columns * (cellHeight + gap);
                float scale = (float)cellWidth / images[i].Width;
                c.DrawImage(sk, new SKRect(x, y, x + cellWidth, y + images[i].Height * scale), sampling, null);
            }
        });
    }
}
