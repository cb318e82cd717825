using System.Reflection;

namespace Pemberloo.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

public enum RuntimePlatform { LinuxPlayer, Android, IPhonePlayer }

/// <summary>Application data and the pause/focus notices.</summary>
public static class Application
{
    private static bool? _pendingPause;
    private static bool? _pendingFocus;
    private static readonly List<string> Opened = new();

    /// <summary>Frames per second the game asks for; the backend honours it. -1 = as fast as the display allows.</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static string version { get; set; } = ReadVersion();

    public static string identifier { get; set; } = "com.pemberloo.game";

    public static string productName { get; set; } = "Pemberloo";

    public static RuntimePlatform platform => RuntimePlatform.LinuxPlayer;

    public static bool isPlaying => true;

    public static bool isFocused { get; private set; } = true;

    public static bool isPaused { get; private set; }

    public static bool QuitRequested { get; private set; }

    /// <summary>Where the game keeps its files (the platform sets it).</summary>
    public static string persistentDataPath { get; set; } = DefaultDataPath();

    /// <summary>Supplies <see cref="internetReachability"/>; the platform sets it.</summary>
    public static Func<NetworkReachability> ReachabilityProvider { get; set; } = static () => NetworkReachability.ReachableViaLocalAreaNetwork;

    public static NetworkReachability internetReachability
    {
        get
        {
            try { return ReachabilityProvider(); }
            catch (Exception) { return NetworkReachability.NotReachable; }
        }
    }

    /// <summary>Opens a URL; the backend sets the handler. Headless, the URL is only recorded.</summary>
    public static Action<string>? UrlHandler { get; set; }

    public static IReadOnlyList<string> OpenedUrls
    {
        get { lock (Opened) return Opened.ToArray(); }
    }

    public static void OpenURL(string url)
    {
        lock (Opened) Opened.Add(url);
        Debug.Log("OpenURL: " + url);
        try { UrlHandler?.Invoke(url); }
        catch (Exception e) { Debug.LogError($"Opening '{url}' failed: {e.Message}"); }
    }

    public static void Quit() => QuitRequested = true;

    /// <summary>Withdraws a quit request that the host loop has not carried out yet (a driver that keeps a run going).</summary>
    public static void CancelQuit() => QuitRequested = false;

    /// <summary>Sends the application to the background (true) or back (false); delivered at the end of the frame.</summary>
    public static void SetPaused(bool paused)
    {
        if (paused == isPaused && _pendingPause is null) return;
        _pendingPause = paused;
    }

    public static void SetFocused(bool focused)
    {
        if (focused == isFocused && _pendingFocus is null) return;
        _pendingFocus = focused;
    }

    internal static void DeliverNotices()
    {
        if (_pendingFocus is { } f)
        {
            _pendingFocus = null;
            if (f != isFocused)
            {
                isFocused = f;
                World.NotifyFocus(f);
            }
        }
        if (_pendingPause is { } p)
        {
            _pendingPause = null;
            if (p != isPaused)
            {
                isPaused = p;
                World.NotifyPause(p);
            }
        }
    }

    static Application() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        _pendingPause = null;
        _pendingFocus = null;
        isFocused = true;
        isPaused = false;
        QuitRequested = false;
        targetFrameRate = -1;
        lock (Opened) Opened.Clear();
        UrlHandler = null;
        ReachabilityProvider = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    private static string ReadVersion()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) info = asm.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }

    private static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.Combine(baseDir, "pemberloo");
    }
}
