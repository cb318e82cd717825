namespace Pemberloo.Engine;

/// <summary>The size of the game's drawing area in pixels (the backend sets it; headless it stays as set).</summary>
public static class Screen
{
    public static int width { get; private set; } = 1080;
    public static int height { get; private set; } = 1920;
    public static float dpi { get; set; } = 160f;
    public static bool fullScreen { get; set; }

    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    static Screen() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        SetSize(1080, 1920);
        dpi = 160f;
        fullScreen = false;
    }
}
