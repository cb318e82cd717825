using RColor = Raylib_cs.Color;

namespace Pemberloo.Desktop.Rendering;

/// <summary>Styled runs from text with colour, bold and size markup.</summary>
internal static class RichTextRuns
{
    public static bool TryBuild(string text, RColor color, bool bold, float size, List<StyledRun> into, out string plain)
    {
        _ = color; _ = bold; _ = size; _ = into;
        plain = text;
        return false;
    }
}
