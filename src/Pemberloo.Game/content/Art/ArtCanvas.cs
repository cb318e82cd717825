using System.Runtime.InteropServices;
using SkiaSharp;

namespace Pemberloo.Game.Content.Art;

/// <summary>Runs one drawing on its own raster surface and reads the result back as an <see cref="RgbaImage"/>.</summary>
internal static class ArtCanvas
{
    public static RgbaImage Render(string name, int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info)
            ?? throw new InvalidOperationException($"Skia could not create a {width} x {height} surface for {name}");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();

        var pixels = new byte[width * height * 4];
        var readInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            if (!surface.ReadPixels(readInfo, handle.AddrOfPinnedObject(), width * 4, 0, 0))
                throw new InvalidOperationException($"Skia could not read back {name}");
        }
        finally
        {
            handle.Free();
        }
        return new RgbaImage(name, width, height, pixels);
    }

    /// <summary>Wraps an image's pixels as a Skia image for drawing it into another picture (copying them).</summary>
    public static SKImage ToSkImage(RgbaImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var data = SKData.CreateCopy(image.Pixels);
        return SKImage.FromPixels(info, data, image.Width * 4)
            ?? throw new InvalidOperationException($"Skia could not wrap {image.Name}");
    }
}
