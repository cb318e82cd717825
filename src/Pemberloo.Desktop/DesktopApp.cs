using Pemberloo.Desktop.Showcase;
using Pemberloo.Desktop.Window;
using Pemberloo.Engine;
using Pemberloo.Game.Launch;
using Pemberloo.Platform;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Desktop;

/// <summary>Reads the options, prepares logging, the save and the scenes, and runs the window or the headless loop.</summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    /// <summary>Another copy of the game has the save open.</summary>
    public const int ExitSaveInUse = 3;

    private static volatile string? _stopSignal;

    /// <summary>Set when SIGINT, SIGTERM or SIGHUP asked the game to quit: the loops end the run cleanly.</summary>
    public static bool StopRequested => _stopSignal is not null;

    internal static void RequestStop(string signal) => _stopSignal ??= signal;

    /// <summary>The log file of this run, when --log was given.</summary>
    public static string? LogFilePath { get; private set; }

    public static int Run(string[] args)
    {
        var parsed = DesktopCommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            if (parsed.Message is not null) Console.Error.WriteLine(parsed.Message);
            return parsed.ExitCode;
        }
        Window.LaunchTrace.Enabled = options.BenchScript == Window.BenchDriver.Launch;
        Window.LaunchTrace.Mark("options");

        if (options.LogPath is { } logPath)
        {
            try
            {
                Debug.AddSink(new FileLogSink(logPath));
                LogFilePath = Path.GetFullPath(logPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Cannot write the log file '{logPath}': {e.Message}");
                return ExitUsage;
            }
        }

        if (options.ScreenshotPath is { } shot && !ScreenshotFolderExists(shot, out var folder))
        {
            Console.Error.WriteLine($"Cannot save the screenshot '{shot}': the folder '{folder}' does not exist.");
            return ExitUsage;
        }

        if (options.WriteIconPath is { } iconPath)
        {
            if (Window.AppIcon.Write(iconPath, out var iconError)) return ExitOk;
            Console.Error.WriteLine($"Cannot write the icon '{iconPath}': {iconError}");
            return ExitFailure;
        }
        // After the log file is in place (the workers may log): a window's run checks the display and loads the
        // window system on a worker while the main thread goes on towards the window.
        if (OpensWindow(options))
        {
            Window.DisplayCheck.StartEarly();
            // The game's artwork needs neither the save nor the window: its painting starts on a worker now.
            // Only the game's scenes use it: the desktop's own (showcase, render check) start without.
            if (!IsDesktopCheck(options.Scene)) Pemberloo.Game.Scenes.BootScene.PaintAhead();
        }
        using var signals = ShutdownSignals.Install();
        Task? saveOpening = null;
        try
        {
            var savePath = options.SavePath ?? SaveStore.DefaultFilePath;
            // A window that opens before its scenes are registered does not wait for the save either: the save
            // opens on a worker while the window system starts, and the scenes are registered once it is open.
            // The window reads only the settings, from the folder the save's path names.
            if (OpensWindow(options) && FirstSceneBeforeRegistering(options.Scene) is { } first)
            {
                PlatformData.FolderOverride = FolderOfSave(savePath);
                // The window opens from the data folder (the working directory changes meanwhile): a relative path
                // is made full here, against the directory it was given in.
                var opened = FullPathOrAsGiven(savePath);
                // A save another copy holds is said before any window shows (the opening below still checks).
                if (SaveStore.IsHeldElsewhere(opened))
                {
                    ReportSaveInUse(savePath);
                    return ExitSaveInUse;
                }
                saveOpening = Task.Factory.StartNew(() => SaveStore.UseFile(opened), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
                return RunGame(options, first, () => SaveOpened(saveOpening, savePath));
            }
            if (!TryUseSave(savePath)) return ExitSaveInUse;
            if (options.SaveDump) return DumpSave();
            if (options.SaveImportPath is { } importPath) return ImportSave(importPath);
            return RunGame(options, null, null);
        }
        finally
        {
            // A save still opening (the window failed first) is open before it is closed.
            try { saveOpening?.Wait(); }
            catch (AggregateException) { }
            // The file alone holds every value after any exit that reaches here.
            SaveStore.CloseDefault();
        }
    }

    /// <summary>Opens the save at <paramref name="path"/>; false, with the message, when another copy of the game has it open.</summary>
    private static bool TryUseSave(string path)
    {
        try
        {
            SaveStore.UseFile(path);
            return true;
        }
        catch (SaveFileInUseException)
        {
            ReportSaveInUse(path);
            return false;
        }
    }

    /// <summary>Waits for the save opening on a worker; false, with the message, when another copy of the game has it open.</summary>
    private static bool SaveOpened(Task opening, string path)
    {
        try
        {
            opening.GetAwaiter().GetResult();
            return true;
        }
        catch (SaveFileInUseException)
        {
            ReportSaveInUse(path);
            return false;
        }
    }

    private static void ReportSaveInUse(string path) =>
        Console.Error.WriteLine($"Pemberloo is already running on the save '{path}': close that copy first (or use --save with another file).");

    private static string FullPathOrAsGiven(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            return path;
        }
    }

    /// <summary>
    /// The folder the save store takes as the data folder for a save at <paramref name="path"/> (by the store's own
    /// rule: the full path's folder, else the working directory), known before the store has opened it.
    /// </summary>
    internal static string FolderOfSave(string path) => SaveStore.FolderOf(path);

    /// <summary>
    /// Runs the game. With <paramref name="windowFirst"/> (the first scene's name) the window opens and shows its
    /// plain frame before <paramref name="saveOpened"/> is awaited and the scenes are registered.
    /// </summary>
    private static int RunGame(DesktopOptions options, string? windowFirst, Func<bool>? saveOpened)
    {
        Pemberloo.Engine.Random.InitState(options.Seed);
        // A window's artwork is painting on a worker since the options were read (headless runs paint it in step);
        // the physics library compiles on a worker too, before the first thrown card needs it.
        if (!options.Headless && !IsDesktopCheck(options.Scene)) PhysicsWarmup.RunInBackground();
        if (saveOpened is null) Window.LaunchTrace.Mark("save");
        Pemberloo.Game.Launch.Monkey? monkey = null;
        // Registers the scenes, picks the first one and reports it: its build index, or minus the exit code.
        int SetUp()
        {
            if (saveOpened is not null)
            {
                if (!saveOpened()) return -ExitSaveInUse;
                Window.LaunchTrace.Mark("save");
            }
            var firstIndex = RegisterScenes(options.ToLaunchOptions());
            Window.LaunchTrace.Mark("scenes");
            var index = ChooseScene(options.Scene, firstIndex, out var error);
            if (index < 0)
            {
                Console.Error.WriteLine(error);
                return -ExitUsage;
            }
            Debug.Log($"Pemberloo {Application.version}: scene '{SceneManager.BuildOrder[index].Name}'" + (options.Headless ? ", headless" : ""));
            monkey = options.Monkey is { } events ? new Pemberloo.Game.Launch.Monkey(events, options.Seed) : null;
            monkey?.Install();
            return index;
        }
        try
        {
            // A window whose first scene is known by name opens before the scenes are registered: its plain
            // frame shows while they are. An unknown name is reported before any window opens.
            if (windowFirst is not null) return WindowLoop.Run(options, SetUp, windowFirst);
            var index = SetUp();
            if (index < 0) return -index;
            return options.Headless ? HeadlessLoop.Run(options, index) : WindowLoop.Run(options, index);
        }
        finally
        {
            if (monkey is not null)
            {
                monkey.Uninstall();
                Debug.Log(monkey.Summary);
            }
        }
    }

    private static bool IsDesktopCheck(string? scene) => scene is ShowcaseScene.SceneName or RenderCheckScene.SceneName;

    /// <summary>Whether these options lead to the game's window (not headless, nor a save or icon command).</summary>
    private static bool OpensWindow(DesktopOptions options) =>
        !options.Headless && !options.SaveDump && options.SaveImportPath is null && options.WriteIconPath is null;

    /// <summary>
    /// The scene a run opens first when that is known before any scene is registered: the game's first scene
    /// without --scene, else a name of the game's or of the desktop's own scenes; null for any other name.
    /// </summary>
    internal static string? FirstSceneBeforeRegistering(string? name) => name switch
    {
        null => BuildOrder.Scenes[0].Name,
        ShowcaseScene.SceneName or RenderCheckScene.SceneName or TextWrapCheckScene.SceneName => name,
        _ => BuildOrder.Contains(name) ? name : null,
    };

    /// <summary>Registers the game's scenes, then the showcase and the render check after them; answers the game's first build index.</summary>
    internal static int RegisterScenes(GameLaunchOptions launch)
    {
        var first = GameScenes.RegisterAll(launch);
        if (SceneManager.BuildIndexOf(ShowcaseScene.SceneName) < 0) SceneManager.Register(new ShowcaseScene());
        if (SceneManager.BuildIndexOf(RenderCheckScene.SceneName) < 0) SceneManager.Register(new RenderCheckScene());
        if (SceneManager.BuildIndexOf(TextWrapCheckScene.SceneName) < 0) SceneManager.Register(new TextWrapCheckScene());
        return first;
    }

    /// <summary>
    /// The build index to open: the named scene, else the game's first scene, else (nothing of the
    /// game registered) the showcase. An unknown name answers -1 with a message naming it.
    /// </summary>
    internal static int ChooseScene(string? name, int gameFirstIndex, out string? error)
    {
        error = null;
        var scenes = SceneManager.BuildOrder;
        if (name is not null)
        {
            var i = SceneManager.BuildIndexOf(name);
            if (i >= 0) return i;
            error = $"Unknown scene '{name}'. Scenes: {string.Join(", ", scenes.Select(s => s.Name))}.";
            return -1;
        }
        var showcase = SceneManager.BuildIndexOf(ShowcaseScene.SceneName);
        // Nothing of the game before the desktop's own scenes: open the showcase.
        if (showcase == 0) return 0;
        return gameFirstIndex >= 0 && gameFirstIndex < scenes.Count ? gameFirstIndex : 0;
    }

    private static bool ScreenshotFolderExists(string path, out string folder)
    {
        folder = ".";
        try
        {
            folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
            return Directory.Exists(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            folder = path;
            return false;
        }
    }

    private static int DumpSave()
    {
        var store = SaveStore.Default;
        foreach (var line in store.DumpLines()) Console.Out.WriteLine(line);
        return ExitOk;
    }

    private static int ImportSave(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"Cannot import '{path}': the file does not exist.");
            return ExitUsage;
        }
        var store = SaveStore.Default;
        if (store.IsInMemory)
        {
            // Imported values would live in memory only and be lost at exit.
            Console.Error.WriteLine($"Cannot import '{path}': the save file {store.RequestedPath} cannot be written ({store.WriteProblem ?? "it cannot be used"}); nothing was imported.");
            return ExitFailure;
        }
        // A value the game would have to mend on reading is refused, so an import cannot plant one.
        SaveStore.ImportCheck ??= Pemberloo.Game.Common.SavedValues.Problem;
        try
        {
            using var reader = File.OpenText(path);
            var count = store.Import(reader);
            Console.Out.WriteLine($"Imported {count} values into {store.FilePath}.");
            return ExitOk;
        }
        catch (SaveStoreException e)
        {
            Console.Error.WriteLine($"Cannot import '{path}': {e.Message}");
            return ExitFailure;
        }
    }
}
