namespace Pemberloo.Desktop.Tests;

/// <summary>A test that starts an X server of its own: skipped, saying why, where Xvfb is not installed (never on CI).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (VirtualDisplay.FindOnPath("Xvfb") is null && !VirtualDisplay.OnCi)
            Skip = "Skipped: this test starts its own Xvfb, which is not installed (apt-get install xvfb).";
    }
}
