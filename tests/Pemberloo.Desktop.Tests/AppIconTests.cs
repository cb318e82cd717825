/*
 * Checks the painted icon twice: first as raw pixels in memory, sampling alpha at two opposite
 * corners and two inner points, then as a file on disk, including a write that has to fail.
 */
using Pemberloo.Desktop.Window;

namespace Pemberloo.Desktop.Tests;

/// <summary>The painted icon: rounded (clear corners), opaque inside, saved as a PNG for the menu entry.</summary>
public class AppIconTests
{
    [Fact]
    public void The_icon_has_clear_corners_an_opaque_body_and_saves_as_a_png()
    {
        var px = AppIcon.Paint();
        Assert.Equal(AppIcon.Size * AppIcon.Size * 4, px.Length);
        // Pixels are row by row, four bytes each with alpha last, so (2, 2) reads byte (2 * Size +
        // 2) * 4 + 3.
        byte Alpha(int x, int y) => px[(y * AppIcon.Size + x) * 4 + 3];
        Assert.Equal(0, Alpha(2, 2));
        Assert.Equal(0, Alpha(AppIcon.Size - 3, AppIcon.Size - 3));
        Assert.Equal(255, Alpha(AppIcon.Size / 2, AppIcon.Size / 2));
        Assert.Equal(255, Alpha(30, AppIcon.Size / 2));

        var path = Path.Combine(DesktopProcess.NewDataFolder(), "icon.png");
        Assert.True(AppIcon.Write(path, out var error), error);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, bytes[..4]);

        // The parent path runs through icon.png, a file, so no folder can exist there; the failure
        // must come back as false with an error, not as an exception.
        Assert.False(AppIcon.Write(Path.Combine(path, "no", "such", "folder.png"), out error));
        Assert.NotNull(error);
    }
}
