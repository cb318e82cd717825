using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>Measures text as the backend's font draws it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of <paramref name="text"/> (which may hold line breaks) at <paramref name="size"/>, in the same units as the size.</summary>
    Vector2 Measure(string text, float size, bool bold);
}

/// <summary>
/// The text measurer used by text layout. The default estimates a monospace-like font (0.55 × size per
/// character, 1.2 × size per line) so that layout runs headless; the backend sets its font's measurer.
/// The engine's reset puts the estimate back.
/// </summary>
public static class TextMetrics
{
    public static readonly ITextMeasurer Approximate = new ApproximateTextMeasurer();

    private static ITextMeasurer _measurer = Approximate;

    public static ITextMeasurer Measurer
    {
        get => _measurer;
        set => _measurer = value ?? Approximate;
    }

    static TextMetrics() => EngineRuntime.Register(Reset);

    internal static void Reset() => _measurer = Approximate;

    private sealed class ApproximateTextMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float size, bool bold)
        {
            int lines = 1, longest = 0, current = 0;
            foreach (var ch in text ?? "")
            {
                if (ch == '\n')
                {
                    lines++;
                    current = 0;
                    continue;
                }
                current++;
                if (current > longest) longest = current;
            }
            return new Vector2(longest * 0.55f * size, lines * 1.2f * size);
        }
    }
}
