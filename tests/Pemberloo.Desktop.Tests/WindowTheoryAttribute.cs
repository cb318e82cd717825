namespace Pemberloo.Desktop.Tests;

/// <summary>A theory that needs a display: skipped, saying why, on the same terms as <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!VirtualDisplay.CanMake && !VirtualDisplay.OnCi)
            Skip = "Window test skipped: no display (Xvfb is not installed and DISPLAY is not set).";
    }
}
