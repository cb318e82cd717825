using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pemberloo.Engine;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Platform;

/// <summary>
/// The data folder of the simulated services (consent, analytics, push, review files) and careful
/// file access for them: writes are atomic (a temporary file moved into place), a file that cannot
/// be written is reported once in the log and the service keeps its state in memory, and a file
/// that does not parse is reported, kept aside as <c>name.bad</c>, and replaced by fresh state.
/// </summary>
public static class PlatformData
{
    private static readonly ConcurrentDictionary<string, byte> FailingWrites = new(StringComparer.Ordinal);
    private static volatile string? _folderOverride;

    internal static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Replaces the data folder (tests, the executable's options); none returns to the save store's folder.</summary>
    public static string? FolderOverride
    {
        get => _folderOverride;
        set => _folderOverride = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The folder the services keep their files in: the override, else the save store's folder.</summary>
    public static string Folder => _folderOverride ?? SaveStore.DataFolder;

    public static string PathOf(string fileName) => Path.Combine(Folder, fileName);

    /// <summary>Writes <paramref name="content"/> to <paramref name="path"/> atomically; false (reported once) when it cannot.</summary>
    internal static bool TryWriteText(string path, string content, string what)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(temp, content, new UTF8Encoding(false));
            File.Move(temp, path, overwrite: true);
            WriteSucceeded(path, what);
            return true;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            TryDelete(temp);
            WriteFailed(path, what, e);
            return false;
        }
    }

    /// <summary>Appends <paramref name="text"/> to <paramref name="path"/>; false (reported once) when it cannot.</summary>
    internal static bool TryAppendText(string path, string text, string what)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, text, new UTF8Encoding(false));
            WriteSucceeded(path, what);
            return true;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            WriteFailed(path, what, e);
            return false;
        }
    }

    internal static bool TryWriteJson<T>(string path, T value, string what) =>
        TryWriteText(path, JsonSerializer.Serialize(value, Json), what);

    /// <summary>
    /// Reads a JSON file: none when it does not exist or cannot be read; a file that does not parse
    /// is reported, moved aside to <c>name.bad</c> (kept), and none is answered.
    /// </summary>
    internal static T? TryReadJson<T>(string path, string what) where T : class
    {
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            Debug.LogError($"{what}: cannot read {path}: {e.Message}; starting from fresh state.");
            return null;
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, Json);
            if (value is not null) return value;
            throw new JsonException("the file holds no value");
        }
        catch (JsonException e)
        {
            var aside = MoveAside(path);
            Debug.LogError($"{what}: {path} does not parse ({e.Message}); " +
                           (aside is null ? "it could not be moved aside" : $"kept as {aside}") + "; starting from fresh state.");
            return null;
        }
    }

    /// <summary>Moves a damaged file to <c>name.bad</c> (or <c>name.bad.2</c>, …); answers the new path or none.</summary>
    internal static string? MoveAside(string path)
    {
        try
        {
            var target = UniquePath(path + ".bad");
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (IsFileProblem(e)) { return null; }
    }

    /// <summary><paramref name="path"/> if free, else the first of <c>path.2</c>, <c>path.3</c>, … that is.</summary>
    internal static string UniquePath(string path)
    {
        if (!File.Exists(path)) return path;
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        for (var i = 2; ; i++)
        {
            var candidate = Path.Combine(dir, $"{stem}-{i}{ext}");
            if (!File.Exists(candidate)) return candidate;
        }
    }

    internal static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;

    internal static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsFileProblem(e)) { }
    }

    private static void WriteFailed(string path, string what, Exception e)
    {
        if (FailingWrites.TryAdd(path, 0))
            Debug.LogError($"{what}: cannot write {path}: {e.Message}; keeping the data in memory and going on.");
    }

    private static void WriteSucceeded(string path, string what)
    {
        if (FailingWrites.TryRemove(path, out _)) Debug.Log($"{what}: {path} is writable again.");
    }

    static PlatformData() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        FailingWrites.Clear();
        _folderOverride = null;
    }
}
