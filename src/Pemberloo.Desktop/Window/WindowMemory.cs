using Pemberloo.Engine;
using Pemberloo.Platform;
using Raylib_cs;

namespace Pemberloo.Desktop.Window;

/// <summary>
/// The window remembers itself in settings.json: its size, its place (where the window manager lets a
/// program place its window) and full screen, restored at the next start. The command line wins for
/// its run (--width/--height, --fullscreen, --windowed) and what it chose is not remembered unless the
/// player then resizes or moves the window. A remembered size larger than the screen is shrunk to fit
/// and a place off the screen is brought back on it. Full screen follows the setting while the game runs.
/// </summary>
internal sealed class WindowMemory
{
    /// <summary>The window to open: size, full screen and, when remembered, the place.</summary>
    public readonly record struct Start(int Width, int Height, bool FullScreen, int? X, int? Y, bool Remembered);

    private readonly DesktopOptions _options;
    private Start _start;
    private bool _fullScreen;
    private bool _settingFullScreen;
    private int _width, _height, _x, _y;
    private bool _placed;

    public WindowMemory(DesktopOptions options) => _options = options;

    /// <summary>What to open: the command line's size or the remembered one, full screen by option or setting.</summary>
    public static Start Choose(DesktopOptions options, GameSettings settings)
    {
        var w = settings.Window;
        var remembered = !options.SizeGiven && w.Width is not null && w.Height is not null;
        var full = options.Fullscreen || (!options.Windowed && settings.FullScreen);
        return new Start(
            remembered ? w.Width!.Value : options.Width,
            remembered ? w.Height!.Value : options.Height,
            full,
            options.SizeGiven ? null : w.X,
            options.SizeGiven ? null : w.Y,
            remembered);
    }

    /// <summary>Fits a window into a screen: at most its size, and its place such that all of it is on the screen.</summary>
    public static (int Width, int Height, int? X, int? Y) Fit(Start s, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (s.Width, s.Height, s.X, s.Y);
        var w = Math.Min(s.Width, screenWidth);
        var h = Math.Min(s.Height, screenHeight);
        int? x = s.X is { } px ? Math.Clamp(px, 0, screenWidth - w) : null;
        int? y = s.Y is { } py ? Math.Clamp(py, 0, screenHeight - h) : null;
        return (w, h, x, y);
    }

    /// <summary>The size to open the window at.</summary>
    public (int Width, int Height) Open()
    {
        _start = Choose(_options, GameSettings.Current);
        return (_start.Width, _start.Height);
    }

    /// <summary>After the window opened: fits it to the monitor, places it, and goes full screen when chosen.</summary>
    public void Apply()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (w, h, x, y) = Fit(_start, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (w != _start.Width || h != _start.Height)
        {
            Debug.LogWarning($"Window: the remembered size {_start.Width}x{_start.Height} does not fit the screen; opening at {w}x{h}.");
            Raylib.SetWindowSize(w, h);
        }
        if (x is { } px && y is { } py) Raylib.SetWindowPosition(px, py);
        _settingFullScreen = GameSettings.Current.FullScreen;
        if (_start.FullScreen) SetFullScreen(true);
        _width = w;
        _height = h;
        (_x, _y) = Position();
        _placed = x is not null;
        if (_start.Remembered) Debug.Log($"Window: opened at the remembered {w}x{h}" + (_placed ? $" at {_x},{_y}." : "."));
    }

    /// <summary>Each frame: a change of the full-screen setting is carried out at once.</summary>
    public void Update()
    {
        var setting = GameSettings.Current.FullScreen;
        if (setting != _settingFullScreen)
        {
            _settingFullScreen = setting;
            if (setting != _fullScreen) SetFullScreen(setting);
        }
        if (!_fullScreen && !Raylib.IsWindowMinimized())
        {
            _width = Raylib.GetScreenWidth();
            _height = Raylib.GetScreenHeight();
            (_x, _y) = Position();
        }
    }

    private static (int X, int Y) Position()
    {
        var p = Raylib.GetWindowPosition();
        return ((int)p.X, (int)p.Y);
    }

    private void SetFullScreen(bool on)
    {
        if (on == _fullScreen) return;
        Raylib.ToggleBorderlessWindowed();
        _fullScreen = on;
        Screen.fullScreen = on;
        Debug.Log(on ? "Window: full screen." : "Window: in a window.");
    }

    /// <summary>At the end of the run: the window's last size and place are remembered when the player changed them (or nothing was remembered yet).</summary>
    public void Remember()
    {
        var w = GameSettings.Current.Window;
        var changed = _width != _start.Width || _height != _start.Height || (_placed && (w.X != _x || w.Y != _y));
        var first = w.Width is null && !_options.SizeGiven;
        if (!changed && !first) return;
        if (_width < 200 || _height < 200) return;
        GameSettings.Change(s => s with { Window = new WindowPlacement { Width = _width, Height = _height, X = _x, Y = _y } });
        Debug.Log($"Window: remembered {_width}x{_height} at {_x},{_y}.");
    }
}
