using Raylib_cs;
using SkiaSharp;

namespace Pemberloo.Desktop.Window;

/// <summary>
/// The game's icon, painted: a card with a gold frame and a star on the game's purple, on a rounded
/// square. The window shows it; <c>--write-icon</c> saves it as the PNG the Linux desktop entry uses.
/// </summary>
internal static class AppIcon
{
    public const int Size = 256;

    /// <summary>The icon as straight (not premultiplied) RGBA pixels, <see cref="Size"/> square.</summary>
    public static byte[] Paint()
    {
        // Skia draws into premultiplied surfaces only; the pixels are read back straight.
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var surface = SKSurface.Create(info.WithAlphaType(SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = true };

        using (var back = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Size),
                   [new SKColor(0x8E, 0x5C, 0xE6), new SKColor(0x4A, 0x2C, 0x7A)], SKShaderTileMode.Clamp))
        {
            paint.Shader = back;
            c.DrawRoundRect(new SKRect(8, 8, Size - 8, Size - 8), 52, 52, paint);
            paint.Shader = null;
        }

        // The card, tilted a little, with a gold frame.
        c.Save();
        c.RotateDegrees(-8, Size / 2f, Size / 2f);
        var card = new SKRect(70, 40, 186, 216);
        paint.Color = new SKColor(0, 0, 0, 70);
        c.DrawRoundRect(new SKRect(card.Left + 6, card.Top + 8, card.Right + 6, card.Bottom + 8), 16, 16, paint);
        paint.Color = new SKColor(0xFF, 0xCE, 0x54);
        c.DrawRoundRect(card, 16, 16, paint);
        paint.Color = new SKColor(0xFF, 0xF4, 0xE0);
        c.DrawRoundRect(new SKRect(card.Left + 10, card.Top + 10, card.Right - 10, card.Bottom - 10), 10, 10, paint);

        // A star in the middle of the card.
        using var star = new SKPathBuilder();
        var (cx, cy) = (Size / 2f, Size / 2f);
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? 48f : 20f;
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) star.MoveTo(p);
            else star.LineTo(p);
        }
        star.Close();
        using var starPath = star.Detach();
        paint.Color = new SKColor(0xFF, 0x9A, 0x3C);
        c.DrawPath(starPath, paint);
        c.Restore();

        using var image = surface.Snapshot();
        var pixels = new byte[Size * Size * 4];
        unsafe
        {
            fixed (byte* p = pixels) image.ReadPixels(info, (IntPtr)p, Size * 4, 0, 0);
        }
        return pixels;
    }

    /// <summary>Sets the window's icon (on the window's thread, after it opened).</summary>
    public static unsafe void SetOnWindow()
    {
        var pixels = Paint();
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Saves the icon as a PNG; false (with the reason) when it cannot.</summary>
    public static bool Write(string path, out string? error)
    {
        error = null;
        try
        {
            var pixels = Paint();
            var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var bitmap = new SKBitmap(info);
            unsafe
            {
                fixed (byte* p = pixels) Buffer.MemoryCopy(p, (void*)bitmap.GetPixels(), pixels.Length, pixels.Length);
            }
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            using var file = File.Create(path);
            data.SaveTo(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }
}
