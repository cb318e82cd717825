namespace Pemberloo.Game.Content.Art;

/// <summary>
/// A painted picture: RGBA8888, unpremultiplied, row 0 is the top row. Engine textures are made
/// from it elsewhere.
/// </summary>
public sealed class RgbaImage
{
    public string Name;
    public int Width, Height;
    public byte[] Pixels;

    public RgbaImage(string name, int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"{name}: {pixels.Length} bytes for {width} x {height} pixels", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>The pixel at (x, y), y counted from the top.</summary>
    public ArtColor this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new ArtColor(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }
}
