using SkiaSharp;

namespace Pemberloo.Desktop.Tests;

/// <summary>A PNG read back for pixel checks. Coordinates are window pixels from the top left.</summary>
public sealed class Screenshot
{
    private readonly SKBitmap _bitmap;

    private Screenshot(SKBitmap bitmap) => _bitmap = bitmap;

    public static Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var bitmap = SKBitmap.Decode(path) ?? throw new InvalidOperationException($"{path} is not a picture");
        return new Screenshot(bitmap);
    }

    public int Width => _bitmap.Width;
    public int Height => _bitmap.Height;

    public (byte R, byte G, byte B) At(int x, int y)
    {
        var c = _bitmap.GetPixel(x, y);
        return (c.Red, c.Green, c.Blue);
    }

    /// <summary>Share of the pixels of a box (left, top, width, height) that pass <paramref name="test"/>.</summary>
    public double Share(int x, int y, int w, int h, Func<byte, byte, byte, bool> test)
    {
        var n = 0;
        for (var j = y; j < y + h; j++)
        for (var i = x; i < x + w; i++)
        {
            var c = _bitmap.GetPixel(i, j);
            if (test(c.Red, c.Green, c.Blue)) n++;
        }
        return n / (double)(w * h);
    }

    /// <summary>Pixels of a box that differ (by more than a little) from the same box of another picture.</summary>
    public int Differences(Screenshot other, int x, int y, int w, int h)
    {
        var n = 0;
        for (var j = y; j < y + h; j++)
        for (var i = x; i < x + w; i++)
        {
            var a = _bitmap.GetPixel(i, j);
            var b = other._bitmap.GetPixel(i, j);
            if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 60) n++;
        }
        return n;
    }

    public static bool Near((byte R, byte G, byte B) c, (int R, int G, int B) expected, int tolerance = 14) =>
        Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance;
}
