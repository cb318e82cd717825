using System.CommandLine;
using System.CommandLine.Invocation;
using System.Globalization;
using Pemberloo.Game.Launch;

namespace Pemberloo.Desktop;

/// <summary>A click injected into the window's input path at a given frame (window tests).</summary>
public readonly record struct TestClick(float X, float Y, int Frame);

/// <summary>The executable's options, parsed from the command line.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string? Scene { get; init; }
    public int? Stage { get; init; }
    public bool Autoplay { get; init; }
    public string? SavePath { get; init; }
    public int Seed { get; init; } = 1;
    public bool Offline { get; init; }
    public string? AdsSettings { get; init; }

    /// <summary>The simulated consent region: "eea" (the consent form is asked), "other" (no form) or "unknown" (asked, to be safe).</summary>
    public string ConsentRegion { get; init; } = "eea";

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }

    /// <summary>--width or --height was given: the remembered window size does not apply to this run.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Open in a window for this run even when the settings say full screen.</summary>
    public bool Windowed { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float? Seconds { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? LogPath { get; init; }
    public bool Stats { get; init; }
    public bool SaveDump { get; init; }
    public string? SaveImportPath { get; init; }

    /// <summary>Saves the game's icon as a PNG and quits (for packaging).</summary>
    public string? WriteIconPath { get; init; }

    /// <summary>Prints the median frame time of the run when it ends (the window benchmark).</summary>
    public bool BenchTiming { get; init; }

    /// <summary>Draws every object, seen or not (window tests compare pictures against culling).</summary>
    public bool NoCulling { get; init; }

    /// <summary>A scripted benchmark run in the window (map, trade, favor, course, hitch).</summary>
    public string? BenchScript { get; init; }

    /// <summary>Copies of the course for the course script (1 = the course alone).</summary>
    public int BenchDensity { get; init; } = 1;

    /// <summary>Rounds of the hitch script's scene cycle.</summary>
    public int BenchRounds { get; init; } = 10;

    /// <summary>Timed runs keep the game's frame cap instead of running as fast as they can.</summary>
    public bool BenchCapped { get; init; }

    /// <summary>Folder of the pictures of frames drawn with and without culling, compared in the log (window tests).</summary>
    public string? CullingCheckFolder { get; init; }

    /// <summary>Folder of the pictures of frames drawn with and without the canvas's shortcuts, compared in the log (window tests).</summary>
    public string? CanvasCheckFolder { get; init; }

    /// <summary>Loads the current scene again every this many frames (window tests of GPU resource release).</summary>
    public int? TestReloadEvery { get; init; }

    /// <summary>Clicks fed through the window's input backend at given frames, in window pixels from the top left.</summary>
    public IReadOnlyList<TestClick> TestClicks { get; init; } = [];

    /// <summary>Seeded random input for this many events (with --seed), then a summary line and the end of the run.</summary>
    public int? Monkey { get; init; }

    public GameLaunchOptions ToLaunchOptions() => new()
    {
        Scene = Scene,
        Stage = Stage,
        Autoplay = Autoplay,
        Seed = Seed,
        Offline = Offline,
        AdsSettings = AdsSettings,
        ConsentSettings = "geography=" + (ConsentRegion == "other" ? "noteea" : ConsentRegion),
    };
}

/// <summary>The outcome of reading the command line: options to run with, or an exit code (help, errors).</summary>
public sealed record ParsedCommandLine(DesktopOptions? Options, int ExitCode, string? Message);

/// <summary>Reads the command line with System.CommandLine.</summary>
public static class DesktopCommandLine
{
    public const int UsageError = 2;

    public static ParsedCommandLine Parse(IReadOnlyList<string> args, TextWriter? helpOutput = null)
    {
        var scene = new Option<string?>("--scene") { Description = "Scene to open first, by name (default: the game's first scene; the showcase when the game has none).", HelpName = "NAME" };
        var stage = new Option<int?>("--stage") { Description = "Stage index for a course opened directly.", HelpName = "N" };
        var autoplay = new Option<bool>("--autoplay") { Description = "A scripted player acts through the real input; PEMBERLOO_AUTOPLAY=best|worst|random picks its line (best)." };
        var save = new Option<string?>("--save") { Description = "Save file to use instead of the default one.", HelpName = "PATH" };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random generator.", HelpName = "N", DefaultValueFactory = _ => 1 };
        var offline = new Option<bool>("--offline") { Description = "Start with the network unreachable." };
        var ads = new Option<string?>("--ads") { Description = "Settings of the simulated ads network, e.g. fill=0.9,latency=0.8.", HelpName = "SETTINGS" };
        var consentRegion = new Option<string>("--consent-region")
        {
            Description = "Simulated region for advertising consent: eea asks for consent on first launch, other does not, unknown asks to be safe.",
            HelpName = "eea|other|unknown",
            DefaultValueFactory = _ => "eea",
        };
        consentRegion.AcceptOnlyFromAmong("eea", "other", "unknown");
        var width = new Option<int>("--width") { Description = "Window width in pixels.", HelpName = "PIXELS", DefaultValueFactory = _ => DesktopOptions.DefaultWidth };
        var height = new Option<int>("--height") { Description = "Window height in pixels.", HelpName = "PIXELS", DefaultValueFactory = _ => DesktopOptions.DefaultHeight };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window full screen." };
        var windowed = new Option<bool>("--windowed") { Description = "Open in a window for this run, even when the settings say full screen." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window: frames of 1/60 s as fast as possible." };
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames.", HelpName = "N" };
        var seconds = new Option<float?>("--seconds") { Description = "Quit after this many seconds of the engine's clock.", HelpName = "S" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG before quitting.", HelpName = "PATH" };
        var log = new Option<string?>("--log") { Description = "Also write the log to this file.", HelpName = "PATH" };
        var stats = new Option<bool>("--stats") { Description = "Show the statistics overlay (F1 toggles it)." };
        var saveDump = new Option<bool>("--save-dump") { Description = "Print every saved value (key, type, JSON) and quit." };
        var saveImport = new Option<string?>("--save-import") { Description = "Store the values of a dump file in the save and quit.", HelpName = "FILE" };
        var benchTiming = new Option<bool>("--bench-timing") { Hidden = true };
        var testClick = new Option<string[]>("--test-click") { Hidden = true, AllowMultipleArgumentsPerToken = false };
        var testReload = new Option<int?>("--test-reload-every") { Hidden = true };
        var noCulling = new Option<bool>("--test-no-culling") { Hidden = true };
        var cullingCheck = new Option<string?>("--test-culling-check") { Hidden = true };
        var canvasCheck = new Option<string?>("--test-canvas-check") { Hidden = true };
        var benchScript = new Option<string?>("--bench-script") { Hidden = true };
        var benchRounds = new Option<int>("--bench-rounds") { Hidden = true, DefaultValueFactory = _ => 10 };
        var benchCapped = new Option<bool>("--bench-capped") { Hidden = true };
        var benchDensity = new Option<int>("--bench-density") { Hidden = true, DefaultValueFactory = _ => 1 };
        var monkey = new Option<int?>("--monkey") { Description = "Drive the game with this many seeded random input events (see --seed), then print a summary and quit.", HelpName = "EVENTS" };
        var writeIcon = new Option<string?>("--write-icon") { Hidden = true };

        width.Validators.Add(r => { if (TryValue<int>(r, out var w) && w is < 90 or > 16384) r.AddError("--width must be between 90 and 16384 pixels."); });
        height.Validators.Add(r => { if (TryValue<int>(r, out var h) && h is < 160 or > 16384) r.AddError("--height must be between 160 and 16384 pixels."); });
        frames.Validators.Add(r => { if (Value<int?>(r) is < 1) r.AddError("--frames must be at least 1."); });
        seconds.Validators.Add(r =>
        {
            if (Value<float?>(r) is { } s && (!(s > 0f) || float.IsInfinity(s))) r.AddError("--seconds must be a positive number.");
        });
        stage.Validators.Add(r => { if (Value<int?>(r) is < 0) r.AddError("--stage must not be negative."); });
        monkey.Validators.Add(r => { if (Value<int?>(r) is < 1) r.AddError("--monkey must be at least 1 event."); });
        testReload.Validators.Add(r => { if (Value<int?>(r) is < 2) r.AddError("--test-reload-every must be at least 2."); });
        foreach (var pathOption in new[] { save, screenshot, log, saveImport })
        {
            pathOption.Validators.Add(r =>
            {
                var value = Value<string?>(r);
                if (value is not null && (value.Length == 0 || value.IndexOfAny(Path.GetInvalidPathChars()) >= 0))
                    r.AddError($"{r.Option.Name} needs a valid file path.");
            });
        }
        testClick.Validators.Add(r =>
        {
            foreach (var v in Value<string[]>(r) ?? [])
                if (!TryParseClick(v, out _)) r.AddError($"--test-click expects X,Y@FRAME, got '{v}'.");
        });

        var root = new RootCommand("Pemberloo, a portrait one-finger card game.")
        {
            scene, stage, autoplay, save, seed, offline, ads, consentRegion, width, height, fullscreen, windowed, headless, frames, seconds,
            screenshot, log, stats, saveDump, saveImport, benchTiming, testClick, testReload, writeIcon, monkey,
            noCulling, cullingCheck, canvasCheck, benchScript, benchRounds, benchCapped, benchDensity,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null) r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            if (r.GetValue(headless) && r.GetValue(fullscreen)) r.AddError("--fullscreen cannot be used with --headless.");
            if (r.GetValue(fullscreen) && r.GetValue(windowed)) r.AddError("--fullscreen and --windowed cannot be used together.");
            if (r.GetValue(saveDump) && r.GetValue(saveImport) is not null) r.AddError("--save-dump and --save-import cannot be used together.");
            if (r.GetValue(monkey) is not null && r.GetValue(autoplay)) r.AddError("--monkey and --autoplay cannot be used together.");
        });

        var result = root.Parse(args);
        // The root command has no action of its own: any action here is --help or --version.
        if (result.Action is not null and not ParseErrorAction)
        {
            var output = helpOutput ?? Console.Out;
            var code = result.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return new ParsedCommandLine(null, code, null);
        }
        if (result.Errors.Count > 0)
        {
            var message = string.Join(Environment.NewLine, result.Errors.Select(e => e.Message).Distinct())
                + Environment.NewLine + "Run with --help to see the options.";
            return new ParsedCommandLine(null, UsageError, message);
        }

        var clicks = new List<TestClick>();
        foreach (var v in result.GetValue(testClick) ?? [])
            if (TryParseClick(v, out var c)) clicks.Add(c);

        var options = new DesktopOptions
        {
            Scene = result.GetValue(scene),
            Stage = result.GetValue(stage),
            Autoplay = result.GetValue(autoplay),
            SavePath = result.GetValue(save),
            Seed = result.GetValue(seed),
            Offline = result.GetValue(offline),
            AdsSettings = result.GetValue(ads),
            ConsentRegion = result.GetValue(consentRegion) ?? "eea",
            Width = result.GetValue(width),
            Height = result.GetValue(height),
            Fullscreen = result.GetValue(fullscreen),
            Windowed = result.GetValue(windowed),
            SizeGiven = result.GetResult(width) is { Implicit: false } || result.GetResult(height) is { Implicit: false },
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Seconds = result.GetValue(seconds),
            ScreenshotPath = result.GetValue(screenshot),
            LogPath = result.GetValue(log),
            Stats = result.GetValue(stats),
            SaveDump = result.GetValue(saveDump),
            SaveImportPath = result.GetValue(saveImport),
            BenchTiming = result.GetValue(benchTiming),
            TestClicks = clicks,
            TestReloadEvery = result.GetValue(testReload),
            NoCulling = result.GetValue(noCulling),
            CullingCheckFolder = result.GetValue(cullingCheck),
            CanvasCheckFolder = result.GetValue(canvasCheck),
            BenchScript = result.GetValue(benchScript),
            BenchRounds = result.GetValue(benchRounds),
            BenchCapped = result.GetValue(benchCapped),
            BenchDensity = result.GetValue(benchDensity),
            Monkey = result.GetValue(monkey),
            WriteIconPath = result.GetValue(writeIcon),
        };
        return new ParsedCommandLine(options, 0, null);
    }

    /// <summary>The option's value for a validator; default when the text did not convert (that error is reported already).</summary>
    private static T? Value<T>(System.CommandLine.Parsing.OptionResult r) => TryValue<T>(r, out var v) ? v : default;

    private static bool TryValue<T>(System.CommandLine.Parsing.OptionResult r, out T? value)
    {
        try
        {
            value = r.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default;
            return false;
        }
    }

    /// <summary>Reads "X,Y@FRAME" (window pixels from the top left, frame number from 1).</summary>
    public static bool TryParseClick(string text, out TestClick click)
    {
        click = default;
        var at = text.IndexOf('@');
        if (at < 0) return false;
        var comma = text.IndexOf(',');
        if (comma < 0 || comma > at) return false;
        var inv = CultureInfo.InvariantCulture;
        if (!float.TryParse(text.AsSpan(0, comma), NumberStyles.Float, inv, out var x)) return false;
        if (!float.TryParse(text.AsSpan(comma + 1, at - comma - 1), NumberStyles.Float, inv, out var y)) return false;
        if (!int.TryParse(text.AsSpan(at + 1), NumberStyles.Integer, inv, out var frame) || frame < 1) return false;
        if (!float.IsFinite(x) || !float.IsFinite(y)) return false;
        click = new TestClick(x, y, frame);
        return true;
    }
}
