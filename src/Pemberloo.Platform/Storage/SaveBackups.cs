using Microsoft.Data.Sqlite;
using Pemberloo.Engine;

namespace Pemberloo.Platform.Storage;

/// <summary>A backup found sound: where it is, when it was taken, how many values it holds.</summary>
internal sealed record GoodBackup(string Path, DateTime TakenUtc, int Count);

/// <summary>
/// The last good copies of a save file: <c>save.db.bak</c> (newest), <c>save.db.bak.1</c> and
/// <c>save.db.bak.2</c> (oldest). A copy is written only from a database that opened and checked
/// clean, only when its values differ from the newest copy, and never over a newest copy that holds
/// more values (unless the player reset the progress), so a file that lost its values cannot push
/// the good copies out.
/// </summary>
internal static class SaveBackups
{
    public const int Kept = 3;

    public static string PathOf(string savePath, int generation) =>
        generation == 0 ? savePath + ".bak" : $"{savePath}.bak.{generation}";

    /// <summary>The values of a backup, or null when it is missing or not a sound save.</summary>
    private static List<(string Key, string Type, string Json)>? TryRead(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var copy = SaveDatabase.ReadIntoMemory(path);
            return copy.ReadAll();
        }
        catch (Exception e) when (e is SqliteException or DamagedSaveFileException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The newest backup that reads as a sound save, or null.</summary>
    public static GoodBackup? FindGood(string savePath)
    {
        for (var g = 0; g < Kept; g++)
        {
            var path = PathOf(savePath, g);
            if (TryRead(path) is { } rows) return new GoodBackup(path, File.GetLastWriteTimeUtc(path), rows.Count);
        }
        return null;
    }

    /// <summary>Reads a backup into memory (for a store that cannot write its file).</summary>
    public static SaveDatabase Read(GoodBackup backup) => SaveDatabase.ReadIntoMemory(backup.Path);

    /// <summary>Writes the values of a good backup as the save file (through a synced temporary file and a rename).</summary>
    public static void RestoreInto(GoodBackup backup, string savePath)
    {
        using var copy = SaveDatabase.ReadIntoMemory(backup.Path);
        copy.WriteCopy(savePath);
    }

    /// <summary>
    /// Takes a backup of <paramref name="database"/>, which opened and checked clean: the older
    /// copies move down one place and the oldest is dropped. Nothing happens when the newest copy
    /// already holds these values, or (unless <paramref name="playerReset"/>) more values than
    /// the database. Throws what writing throws (<see cref="SqliteException"/>, I/O errors).
    /// </summary>
    public static void Refresh(SaveDatabase database, string savePath, bool playerReset = false)
    {
        var current = Sorted(database.ReadAll());
        var newestPath = PathOf(savePath, 0);
        var newest = TryRead(newestPath);
        if (newest is not null && !playerReset)
        {
            if (newest.Count > current.Count)
            {
                Debug.LogWarning($"Save file {savePath} holds {current.Count} values, its backup {newestPath} {newest.Count}: the backups are kept as they are.");
                return;
            }
            if (Sorted(newest).SequenceEqual(current)) return;
        }
        // A damaged newest copy is replaced, not kept in the rotation.
        if (newest is not null)
        {
            for (var g = Kept - 1; g >= 1; g--)
            {
                var older = PathOf(savePath, g - 1);
                if (File.Exists(older)) File.Move(older, PathOf(savePath, g), overwrite: true);
            }
        }
        database.WriteCopy(newestPath);
    }

    private static List<(string Key, string Type, string Json)> Sorted(List<(string Key, string Type, string Json)> rows)
    {
        rows.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return rows;
    }
}
