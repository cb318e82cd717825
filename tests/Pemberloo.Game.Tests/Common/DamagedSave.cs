using Microsoft.Data.Sqlite;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.Common;

/// <summary>
/// A save file in a folder of its own, into which values can be written as raw rows: what another
/// version or a hand edit could leave (a JSON null, a type the game does not expect), past the
/// store's own checks. The folder is deleted on dispose.
/// </summary>
internal sealed class DamagedSave : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "pemberloo-damaged-" + Guid.NewGuid().ToString("N"));

    public string FilePath => Path.Combine(Folder, SaveStore.DefaultFileName);

    /// <summary>Makes the file the default store.</summary>
    public SaveStore Open() => SaveStore.UseFile(FilePath);

    /// <summary>Stores one row as it stands, replacing the key's earlier row.</summary>
    public static void Write(SaveStore store, string key, string type, string json)
    {
        using var connection = new SqliteConnection($"Data Source={store.FilePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO save_values (key, type, value) VALUES ($key, $type, $value) " +
                              "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$type", type);
        command.Parameters.AddWithValue("$value", json);
        command.ExecuteNonQuery();
    }

    /// <summary>The dump line of <paramref name="key"/> split into its type and JSON.</summary>
    public static (string Type, string Json) Row(SaveStore store, string key)
    {
        var line = store.DumpLines().Single(l => l.StartsWith(key + "\t", StringComparison.Ordinal));
        var fields = line.Split('\t', 3);
        return (fields[1], fields[2]);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
