using System.Text.Json;
using System.Text.Json.Serialization;
using Pemberloo.Engine;

namespace Pemberloo.Platform;

/// <summary>The window's remembered place and size; none of a field: the window's default.</summary>
public sealed record WindowPlacement
{
    public int? Width { get; init; }
    public int? Height { get; init; }
    public int? X { get; init; }
    public int? Y { get; init; }
}

/// <summary>
/// The player's own settings (volumes, full screen, map mode, the window), kept in
/// <c>settings.json</c> of the data folder and never in the game save, so that resetting progress
/// keeps them and a copied save carries none of them. A file that is garbage, has unknown keys or
/// values out of range is corrected (clamped, defaults for the rest), logged once and rewritten;
/// it never stops the game. Read and written on the main thread.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "settings.json";
    private const string What = "Settings";

    public static readonly GameSettings Defaults = new();

    /// <summary>Music volume, 0..1.</summary>
    public float MusicVolume { get; init; } = 0.6f;

    /// <summary>Sound-effect volume, 0..1.</summary>
    public float SoundVolume { get; init; } = 1f;

    public bool FullScreen { get; init; }

    /// <summary>The world map moves by free drag (true) or by the arrows (false).</summary>
    public bool MapDragMode { get; init; }

    public WindowPlacement Window { get; init; } = new();

    private static GameSettings? _current;

    /// <summary>Raised on the main thread after <see cref="Change"/> stored new settings.</summary>
    public static event Action<GameSettings>? Changed;

    /// <summary>The settings in force: read from the data folder on first use.</summary>
    public static GameSettings Current => _current ??= Load();

    /// <summary>Stores <paramref name="change"/> applied to the current settings, writes the file and raises <see cref="Changed"/>.</summary>
    public static GameSettings Change(Func<GameSettings, GameSettings> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        var next = change(Current).Sanitized(out _);
        _current = next;
        Write(next);
        Changed?.Invoke(next);
        return next;
    }

    /// <summary>Forgets the settings read (tests, a new data folder): the next read loads the file again.</summary>
    static GameSettings() => EngineRuntime.Register(Reset);

    public static void Reset()
    {
        _current = null;
        Changed = null;
    }

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static string FilePath => PlatformData.PathOf(FileName);

    private static GameSettings Load()
    {
        var path = FilePath;
        string text;
        try
        {
            if (!File.Exists(path)) return Defaults;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (PlatformData.IsFileProblem(e))
        {
            Debug.LogError($"{What}: cannot read {path}: {e.Message}; using the defaults.");
            return Defaults;
        }

        var (read, problem) = Parse(text);
        var sound = read.Sanitized(out var corrected);
        if (problem is not null || corrected.Count > 0)
        {
            var what = problem ?? string.Join(", ", corrected);
            Debug.LogWarning($"{What}: {path} {what}; corrected and rewritten.");
            Write(sound);
        }
        return sound;
    }

    /// <summary>Reads the file's text: the settings it holds, or the defaults (and what was wrong) when it does not parse.</summary>
    internal static (GameSettings Settings, string? Problem) Parse(string text)
    {
        try
        {
            return (JsonSerializer.Deserialize<GameSettings>(text, Json) ?? Defaults, null);
        }
        catch (JsonException strict)
        {
            // Unknown keys or one bad field: keep what reads, drop the rest.
            try
            {
                var lenient = JsonSerializer.Deserialize<GameSettings>(text, Lenient);
                if (lenient is not null) return (lenient, "had unknown or unreadable entries (" + strict.Message.Split('.')[0] + ")");
            }
            catch (JsonException) { }
            return (Defaults, "did not parse (" + strict.Message.Split('.')[0] + ")");
        }
    }

    private static readonly JsonSerializerOptions Lenient = new(Json) { UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip };

    /// <summary>These settings with every value in range; <paramref name="corrected"/> names what was changed.</summary>
    internal GameSettings Sanitized(out List<string> corrected)
    {
        var fixes = new List<string>();
        float Volume(float v, float fallback, string name)
        {
            if (float.IsNaN(v)) { fixes.Add($"{name} was not a number"); return fallback; }
            var c = Math.Clamp(v, 0f, 1f);
            if (c != v) fixes.Add($"{name} was {v} (outside 0..1)");
            return c;
        }
        int? Size(int? v, string name)
        {
            if (v is null) return null;
            if (v < 200 || v > 16384) { fixes.Add($"window {name} was {v}"); return null; }
            return v;
        }
        int? Place(int? v, string name)
        {
            if (v is null) return null;
            if (v < -16384 || v > 16384) { fixes.Add($"window {name} was {v}"); return null; }
            return v;
        }
        var window = Window ?? new WindowPlacement();
        if (Window is null) fixes.Add("window was null");
        var result = this with
        {
            MusicVolume = Volume(MusicVolume, Defaults.MusicVolume, "musicVolume"),
            SoundVolume = Volume(SoundVolume, Defaults.SoundVolume, "soundVolume"),
            Window = new WindowPlacement
            {
                Width = Size(window.Width, "width"),
                Height = Size(window.Height, "height"),
                X = Place(window.X, "x"),
                Y = Place(window.Y, "y"),
            },
        };
        corrected = fixes;
        return result;
    }

    private static void Write(GameSettings settings) =>
        PlatformData.TryWriteText(FilePath, JsonSerializer.Serialize(settings, Json), What);
}
