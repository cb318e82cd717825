#pragma warning disable RS0030 // the window's frame clock (its measured frame time is what EngineLoop.Tick receives) and screenshot file names
using System.Diagnostics;
using Debug = Pemberloo.Engine.Debug;
using System.Globalization;
using Pemberloo.Desktop.Audio;
using Pemberloo.Desktop.InputBackend;
using Pemberloo.Desktop.Rendering;
using Pemberloo.Engine;
using Pemberloo.Platform;
using Raylib_cs;

namespace Pemberloo.Desktop.Window;

/// <summary>
/// The game in a raylib window: one engine frame per window frame with the measured frame time,
/// the portrait area worked out from the window's size, keys (F1 overlay, F9 network, F12
/// screenshot), focus and minimising passed to the application, and the screenshot of the last
/// frame. Every raylib call happens on this thread, the one that opened the window.
/// </summary>
internal sealed class WindowLoop
{
    private readonly DesktopOptions _options;
    private readonly FrameTimes _times;
    private RaylibRenderer _renderer = null!;
    private RaylibInputSource _input = null!;
    private RaylibAudio _audio = null!;
    private StatsOverlay _overlay = null!;
    private int _frame;
    private int _appliedFps = int.MinValue;
    private bool? _lastFocused;
    private bool _lastMinimized;
    private bool _quit;
    private bool _f12Shot;
    private bool _f12Off;
    /// <summary>F12 screenshots go here: the folder of the save, beside the services' files (known before the save is open).</summary>
    private readonly string _dataFolder = PlatformData.Folder;
    private string? _screenshotError;
    private long _frameStartTicks;
    private const float AllocationWarmupSeconds = 2.5f;
    private long _allocatedAtWarmup = -1;
    private int _warmupFrame;
    private double _workSeconds;
    private BenchDriver? _bench;

    /// <summary>The rate of the game's own scenes: scenes that set none (or open on their own) get it too.</summary>
    public const int GameFrameCap = 60;
    private WindowMemory _memory = null!;

    private WindowLoop(DesktopOptions options)
    {
        _options = options;
        _times = new FrameTimes(options.BenchTiming);
    }

    public static int Run(DesktopOptions options, int sceneIndex) =>
        new WindowLoop(options).RunWindow(() => sceneIndex, SceneManager.BuildOrder[sceneIndex].Name);

    /// <summary>
    /// Opens the window and shows the plain frame of <paramref name="firstScene"/> before <paramref name="setUp"/>
    /// registers the scenes and answers the build index to open (or minus the exit code to end with).
    /// </summary>
    public static int Run(DesktopOptions options, Func<int> setUp, string firstScene) =>
        new WindowLoop(options).RunWindow(setUp, firstScene);

    private int RunWindow(Func<int> setUp, string firstScene)
    {
        if (DisplayCheck.Verdict() is { } problem)
        {
            Console.Error.WriteLine($"Cannot open a window: {problem}. Use --headless to run without one.");
            return DesktopApp.ExitFailure;
        }
        var flags = ConfigFlags.ResizableWindow;
        if (!_options.BenchTiming) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        _memory = new WindowMemory(_options);
        LaunchTrace.Mark("display");
        InitWindowInDataFolder();
        LaunchTrace.Mark("window");
        if (Raylib.IsWindowReady()) ShowPlainFrame(firstScene);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Cannot open a window (is there a display? DISPLAY=" +
                (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + "). Use --headless to run without one.");
            return DesktopApp.ExitFailure;
        }
        try
        {
            var sceneIndex = setUp();
            if (sceneIndex < 0) return -sceneIndex;
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(90, 160);
            AppIcon.SetOnWindow();
            _memory.Apply();
            var (regular, bold) = FontFiles.Find();
            _renderer = new RaylibRenderer(new FontLibrary(regular, bold)) 
            {
                FrustumCulling = !_options.NoCulling,
                CullingCheck = _options.CullingCheckFolder is { } checks ? new CullingCheck(checks) : null,
                CanvasCheck = _options.CanvasCheckFolder is { } canvasChecks ? new CanvasCheck(canvasChecks) : null,
            };
            _renderer.InstallTextMeasurer();
            LaunchTrace.Mark("renderer");
            _overlay = new StatsOverlay(_renderer, _times) { Visible = _options.Stats };
            _renderer.Overlay = _overlay.Draw;
            _renderer.AfterDraw = AfterDraw;
            _audio = new RaylibAudio();
            LaunchTrace.Mark("audio");
            _input = new RaylibInputSource(_options.TestClicks);
            _bench = BenchDriver.For(_options.BenchScript, _options.BenchRounds, _options.BenchDensity);
            _input.Script = _bench;
            Input.Source = _input;
            UpdateArea();
            SceneManager.sceneLoaded += OnSceneLoaded;
            EngineLoop.Render = _renderer.DrawFrame;

            SceneManager.LoadScene(sceneIndex);
            SceneManager.ProcessSceneChange();
            LaunchTrace.Mark("scene");
            Loop();
            _memory.Remember();
            Debug.Log($"Window: closing after {_frame} frames with {_renderer.Textures.LiveCount} GPU textures and {_renderer.Meshes.LiveCount} GPU meshes live.");
        }
        finally
        {
            EngineLoop.Render = null;
            Input.Source = null;
            SceneManager.sceneLoaded -= OnSceneLoaded;
            _audio?.Dispose();
            _renderer?.Shutdown();
            Raylib.CloseWindow();
        }

        if (_options.BenchTiming)
        {
            var perFrame = _allocatedAtWarmup >= 0 && _frame > _warmupFrame ? (_allocatedAtEnd - _allocatedAtWarmup) / (double)(_frame - _warmupFrame) : double.NaN;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench-timing median-ms={_times.MedianMs(Math.Min(60, _times.Count / 4)):F4} work-ms={_times.MedianWorkMs(Math.Min(60, _times.Count / 4)):F4} frames={_times.Count} alloc-bytes-per-frame={perFrame:F1} p99-ms={_times.PercentileMs(Math.Min(60, _times.Count / 4), 0.99):F4} worst-ms={_times.PercentileMs(Math.Min(60, _times.Count / 4), 1.0):F4} scene={_lastScene}"));
            if (_bench?.Summary() is { } summary) Console.Out.WriteLine(summary);
        }
        if (_screenshotError is not null)
        {
            Console.Error.WriteLine(_screenshotError);
            return DesktopApp.ExitFailure;
        }
        return DesktopApp.ExitOk;
    }

    /// <summary>
    /// raylib takes its own screenshot on F12 (screenshotNNN.png, numbered from 0 each run) into the
    /// working directory of InitWindow, and this build cannot turn that off. Opening the window
    /// from the data folder sends those files there, where <see cref="RemoveRaylibScreenshots"/>
    /// deletes them after our own F12 capture; the working directory is restored at once.
    /// </summary>
    private void InitWindowInDataFolder()
    {
        string? previous;
        try
        {
            Directory.CreateDirectory(_dataFolder);
            previous = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(_dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogWarning($"Window: cannot open the window from the data folder {_dataFolder} ({e.Message}); F12 screenshots are off, and raylib's own F12 file goes to the working directory.");
            previous = null;
            _f12Off = true;
        }
        try
        {
            var (openWidth, openHeight) = _memory.Open();
            WindowStart.InitWindow(openWidth, openHeight, Application.productName, previous);
        }
        finally
        {
            if (previous is not null) Directory.SetCurrentDirectory(previous);
        }
    }

    /// <summary>
    /// Clears the new window to the first scene's backdrop and shows it at once, before the renderer, the
    /// audio and the scene are made: the player sees the game's colour instead of an empty window while
    /// they are. The engine's own first frame follows.
    /// </summary>
    private static void ShowPlainFrame(string sceneName)
    {
        var c = sceneName == Pemberloo.Game.Scenes.BootScene.SceneName
            ? Pemberloo.Game.Scenes.BootScene.Backdrop
            : Pemberloo.Engine.Color.black;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Quads.ToRaylib(c));
        Raylib.EndDrawing();
        LaunchTrace.Mark("plain-frame");
        Debug.Log("Window: plain first frame shown.");
    }

    /// <summary>Deletes raylib's own F12 files (see <see cref="InitWindowInDataFolder"/>) from the data folder.</summary>
    private void RemoveRaylibScreenshots()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(_dataFolder, "screenshot???.png"))
                if (!Path.GetFileName(file).AsSpan(10, 3).ContainsAnyExceptInRange('0', '9')) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Window: could not remove raylib's screenshot from {_dataFolder}: {e.Message}");
        }
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        var (textures, meshes) = _renderer.OnSceneLoaded();
        Debug.Log($"Renderer: scene '{scene.name}' loaded; releasing {textures} GPU textures and {meshes} GPU meshes of the last scene ({_renderer.Textures.LiveCount} and {_renderer.Meshes.LiveCount} kept between scenes).");
        _audio.OnSceneLoaded();
    }

    private void Loop()
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds - 1.0 / 60.0;
        while (!_quit)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = now - last;
            last = now;
            _frameStartTicks = Stopwatch.GetTimestamp();
            HitchTrace.BeginFrame();
            _frame++;

            _memory.Update();
            UpdateArea();
            ApplyFrameRate();
            HandleKeys();
            HandleFocus();
            HitchTrace.Mark("pre");

            EngineLoop.Tick((float)dt);
            _audio.Update();

            if (_frame > 1) _times.Add(dt, _workSeconds);
            _bench?.AfterFrame(dt * 1000.0, (float)dt);
            // Allocation is counted once the scene has settled: 2.5 s in, every effect has cycled once.
            if (_allocatedAtWarmup < 0 && Time.realtimeSinceStartup >= AllocationWarmupSeconds)
            {
                _allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread();
                _warmupFrame = _frame;
            }
            if (_frame == 1) LaunchTrace.Mark("first-frame");
            if (_frame == 1) Debug.Log($"Window: first frame drawn ({Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, area {_renderer.Area.Width}x{_renderer.Area.Height}).");
            if (_options.TestReloadEvery is { } every && _frame % every == 0)
                SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
            if (IsLastFrame()) _quit = true;
        }
        _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        _lastScene = SceneManager.GetActiveScene().name;
    }

    private string _lastScene = "";

    private long _allocatedAtEnd;

    private bool IsLastFrame() =>
        (_options.Frames is { } n && _frame >= n)
        || (_options.Seconds is { } s && Time.realtimeSinceStartup >= s - 1e-4f)
        || Application.QuitRequested
        || _bench is { Finished: true }
        || DesktopApp.StopRequested
        || Raylib.WindowShouldClose();

    private void UpdateArea()
    {
        var area = PortraitArea.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _renderer.Area = area;
        _input.Area = area;
        Screen.SetSize(area.Width, area.Height);
    }

    private void ApplyFrameRate()
    {
        var fps = Application.targetFrameRate;
        // A scene that asks for no rate runs at the game's: opened on its own it behaves as in the game.
        if (fps <= 0) fps = GameFrameCap;
        // Timed runs measure the frame's cost, not the cap (unless told to keep it).
        if (_options.BenchTiming && !_options.BenchCapped) fps = 0;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps > 0 ? fps : 0);
    }

    private void HandleKeys()
    {
        KeyPresses.Drain();
        // The engine's input frame carries F1 and F9 too (a scripted source's); it holds the last frame's.
        if (KeyPresses.WasPressed(KeyboardKey.F1) || Input.GetKeyDown(KeyCode.F1)) _overlay.Visible = !_overlay.Visible;
        if (KeyPresses.WasPressed(KeyboardKey.F12) && !_f12Off) _f12Shot = true;
        if (KeyPresses.WasPressed(KeyboardKey.F9) || Input.GetKeyDown(KeyCode.F9)) Pemberloo.Platform.Network.Reachability.Toggle();
    }

    private void HandleFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        bool minimized = Raylib.IsWindowMinimized();
        // The first state seen is the starting one (a window under a bare X server never gets focus).
        if (_lastFocused is null) _lastFocused = focused;
        else if (focused != _lastFocused)
        {
            _lastFocused = focused;
            Application.SetFocused(focused);
        }
        if (minimized != _lastMinimized)
        {
            _lastMinimized = minimized;
            // Coming back does not resume a game that a system screen (an ad) holds in the background.
            if (minimized || !SystemScreenPauses()) Application.SetPaused(minimized);
        }
    }

    private static bool SystemScreenPauses()
    {
        foreach (var s in Pemberloo.Platform.Screens.SystemScreens.All)
            if (s.PausesApplication) return true;
        return false;
    }

    /// <summary>Runs after the frame is drawn, before it is shown: screenshots read the finished back buffer.</summary>
    private void AfterDraw()
    {
        _workSeconds = Stopwatch.GetElapsedTime(_frameStartTicks).TotalSeconds;
        HitchTrace.Mark("draw");
        // A frame that ends with a scene change shows its picture and goes straight on to the change: the
        // new scene is built in the time the frame cap would have waited, and the next frame restores the cap.
        if (_appliedFps > 0 && SceneManager.SceneChangePending)
        {
            Raylib.SetTargetFPS(0);
            _appliedFps = int.MinValue;
        }
        if (_f12Shot)
        {
            _f12Shot = false;
            var path = Path.Combine(_dataFolder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            Debug.Log(Screenshot.Save(path, out var problem) ? $"Screenshot saved: {path}" : $"Screenshot could not be saved: {path}: {problem}");
            RemoveRaylibScreenshots();
        }
        if (_options.ScreenshotPath is { } shot && IsLastFrame())
        {
            if (Screenshot.Save(shot, out var problem)) Debug.Log($"Screenshot of frame {_frame} saved: {shot}");
            else _screenshotError = $"Cannot save the screenshot '{shot}': {problem}.";
        }
    }
}

/// <summary>PNG of what has been drawn so far in this frame (the back buffer).</summary>
internal static class Screenshot
{
    /// <summary>
    /// Writes the PNG and checks that a non-empty file is there (a full disk can leave an empty
    /// one while the export reports success); an empty file this call created is deleted.
    /// </summary>
    public static bool Save(string path, out string? problem)
    {
        problem = null;
        var existed = File.Exists(path);
        var image = Raylib.LoadImageFromScreen();
        bool exported;
        try
        {
            exported = Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        long length;
        try
        {
            var file = new FileInfo(path);
            length = file.Exists ? file.Length : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            length = -1;
        }
        if (exported && length > 0) return true;
        problem = length < 0 ? "the file was not written" : length == 0 ? "the file was left empty (is the disk full?)" : "the PNG could not be written";
        if (length == 0 && !existed)
        {
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return false;
    }
}
