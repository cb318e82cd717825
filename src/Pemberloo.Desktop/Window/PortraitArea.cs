using System.Numerics;

namespace Pemberloo.Desktop.Window;

/// <summary>
/// The game's drawing area inside the window: the whole window when it is 9:16 or narrower, and
/// a centred 9:16 column with bars beside it when it is wider. Window pixels count from the top
/// left (as raylib's do); the engine's screen pixels count from the bottom left of the area.
/// </summary>
public readonly record struct PortraitArea(int X, int Y, int Width, int Height, int WindowWidth, int WindowHeight)
{
    public const float Aspect = 9f / 16f;

    /// <summary>Reference size of screen-space canvases.</summary>
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static PortraitArea For(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (windowWidth <= windowHeight * Aspect + 0.5f)
            return new PortraitArea(0, 0, windowWidth, windowHeight, windowWidth, windowHeight);
        var w = Math.Max(1, (int)MathF.Round(windowHeight * Aspect));
        var x = (windowWidth - w) / 2;
        return new PortraitArea(x, 0, w, windowHeight, windowWidth, windowHeight);
    }

    /// <summary>Scale from the 1080 × 1920 reference to this area (the smaller of the two axes).</summary>
    public float CanvasScale => MathF.Min(Width / ReferenceWidth, Height / ReferenceHeight);

    public bool HasBars => Width < WindowWidth || Height < WindowHeight;

    /// <summary>A window point (top-left origin) as a screen point (bottom-left origin of the area).</summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>A screen point (bottom-left origin of the area) as a window point (top-left origin).</summary>
    public Vector2 ScreenToWindow(Vector2 screen) => new(screen.X + X, Y + Height - screen.Y);

    /// <summary>
    /// A rectangle in screen pixels (bottom-left origin) as a window rectangle: left, top, width, height.
    /// </summary>
    public (float Left, float Top, float Width, float Height) ScreenRectToWindow(float x, float y, float w, float h) =>
        (x + X, Y + Height - (y + h), w, h);
}
