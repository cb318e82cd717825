using Microsoft.Data.Sqlite;
using Pemberloo.Engine;

namespace Pemberloo.Platform.Storage;

/// <summary>
/// One open SQLite connection holding the save table, in a file or in memory. Not thread-safe:
/// <see cref="SaveStore"/> serialises every call.
/// </summary>
internal sealed class SaveDatabase : IDisposable
{
    /// <summary>Marks a file as a Pemberloo save ("PMBL").</summary>
    internal const long ApplicationId = 0x504D424C;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>
    /// Seconds a statement waits for a lock held by another connection before it fails with
    /// "database is locked" (the library's default is 30 s, a freeze to the player).
    /// </summary>
    internal const int BusyTimeoutSeconds = 2;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    private readonly SqliteCommand _exists;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _selectKey;
    private readonly SqliteParameter _existsKey;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertType;
    private readonly SqliteParameter _upsertValue;

    private SaveDatabase(SqliteConnection connection, string? filePath, bool wasBlank = false)
    {
        _connection = connection;
        FilePath = filePath;
        WasBlank = wasBlank;
        _select = Prepare("SELECT type, value FROM save_values WHERE key = $key", out _selectKey);
        _exists = Prepare("SELECT 1 FROM save_values WHERE key = $key", out _existsKey);
        _upsert = Prepare(
            "INSERT INTO save_values (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value",
            out _upsertKey);
        _upsertType = _upsert.Parameters.Add("$type", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Text);
    }

    private SqliteCommand Prepare(string sql, out SqliteParameter key)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add("$key", SqliteType.Text);
        return command;
    }

    /// <summary>The file, or null for a memory database.</summary>
    public string? FilePath { get; }

    /// <summary>The file was missing, empty or held no tables before this open created the save table.</summary>
    public bool WasBlank { get; }

    public static SaveDatabase OpenMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
        connection.Open();
        CreateSchema(connection);
        return new SaveDatabase(connection, null);
    }

    /// <summary>
    /// Opens a save file, creating it when missing, and checks it. Throws
    /// <see cref="DamagedSaveFileException"/> when the file fails its integrity check, is not a
    /// database or is another program's database; <see cref="SqliteException"/> when it cannot be
    /// opened or written at all (permissions, a directory in its place, ...).
    /// </summary>
    public static SaveDatabase OpenFile(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString());
        try
        {
            connection.Open();
            // SQLite opens a file it may not write read-only without a word: say so now, not at the first save.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new SqliteException("attempt to write a readonly database", 8);
            CheckIntegrity(connection);
            var blank = CheckOrCreateSchema(connection);
            var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            // Some file systems cannot share the WAL index; the rollback journal is as safe, only slower.
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Debug.LogWarning($"Save file {path}: the WAL journal is not available here, using the {mode} journal.");
            // Per connection, not stored in the file: every commit waits until it is on the disk.
            Execute(connection, "PRAGMA synchronous = FULL");
            return new SaveDatabase(connection, path, blank);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            CloseWithoutCheckpoint(connection);
            throw new DamagedSaveFileException(e.Message, e);
        }
        catch (DamagedSaveFileException)
        {
            CloseWithoutCheckpoint(connection);
            throw;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Closes a connection to a damaged file without the usual checkpoint on close, which would
    /// write the WAL into the file and delete it: the file and its WAL are kept as they were found.
    /// </summary>
    private static void CloseWithoutCheckpoint(SqliteConnection connection)
    {
        if (connection.Handle is { } handle)
            SQLitePCL.raw.sqlite3_db_config(handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
        connection.Dispose();
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        var problems = new List<string>();
        using (var reader = command.ExecuteReader())
            while (reader.Read())
                problems.Add(reader.GetString(0).ReplaceLineEndings(" ").Trim());
        if (problems is ["ok"]) return;
        var summary = string.Join("; ", problems);
        if (summary.Length > 200) summary = summary[..200] + "...";
        throw new DamagedSaveFileException("integrity check failed: " + summary);
    }

    /// <summary>
    /// Reads a save file that cannot be opened for writing (read-only folder or file system, full
    /// disk) into a new memory database. Tries a plain read-only open first, then an immutable one
    /// (a WAL file in a folder where its index cannot be created is readable only so; a clean exit
    /// leaves no WAL behind). Throws <see cref="DamagedSaveFileException"/> for a damaged file and
    /// <see cref="SqliteException"/> when it cannot be read at all; a missing file reads as empty.
    /// </summary>
    public static SaveDatabase ReadIntoMemory(string path)
    {
        var memory = OpenMemory();
        if (!File.Exists(path)) return memory;
        try
        {
            try
            {
                CopyReadOnly(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = BusyTimeoutSeconds }.ToString(), memory);
            }
            catch (SqliteException e) when (e.SqliteErrorCode is not (SqliteCorrupt or SqliteNotADatabase))
            {
                var uri = "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";
                CopyReadOnly(new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString(), memory);
            }
            return memory;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            memory.Dispose();
            throw new DamagedSaveFileException(e.Message, e);
        }
        catch
        {
            memory.Dispose();
            throw;
        }
    }

    private static void CopyReadOnly(string connectionString, SaveDatabase memory)
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        CheckIntegrity(connection);
        if (!CheckSchema(connection)) return;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM save_values";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string, string)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2)));
        memory.PutAll(rows);
    }

    /// <summary>True when the save table is there; false for a file with no tables at all; throws for another program's database.</summary>
    private static bool CheckSchema(SqliteConnection connection)
    {
        var applicationId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"));
        var columns = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM pragma_table_info('save_values') ORDER BY cid";
            using var reader = command.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        if (columns.Count == 0)
        {
            var objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"));
            if (objects != 0 || applicationId != 0)
                throw new DamagedSaveFileException("the file is another program's database, not a Pemberloo save");
            return false;
        }
        if (applicationId != ApplicationId || columns is not ["key", "type", "value"])
            throw new DamagedSaveFileException("the file is another program's database, not a Pemberloo save");
        return true;
    }

    /// <summary>Checks the schema, creating it in a file with no tables; answers whether it had to be created.</summary>
    private static bool CheckOrCreateSchema(SqliteConnection connection)
    {
        if (CheckSchema(connection)) return false;
        CreateSchema(connection);
        return true;
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText =
            "CREATE TABLE save_values (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value TEXT NOT NULL) WITHOUT ROWID;" +
            $"PRAGMA application_id = {ApplicationId};" +
            "PRAGMA user_version = 1;";
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public bool Exists(string key)
    {
        _existsKey.Value = key;
        return _exists.ExecuteScalar() is not null;
    }

    public bool TryGet(string key, out string type, out string json)
    {
        _selectKey.Value = key;
        using var reader = _select.ExecuteReader();
        if (!reader.Read())
        {
            type = json = "";
            return false;
        }
        type = reader.GetString(0);
        json = reader.GetString(1);
        return true;
    }

    /// <summary>Writes one value in its own transaction (the statement commits on its own).</summary>
    public void Put(string key, string type, string json)
    {
        _upsertKey.Value = key;
        _upsertType.Value = type;
        _upsertValue.Value = json;
        _upsert.ExecuteNonQuery();
    }

    /// <summary>Writes all the values in one transaction: all of them or none.</summary>
    public void PutAll(IReadOnlyList<(string Key, string Type, string Json)> rows) => Write(rows, clearFirst: false);

    /// <summary>Makes the database hold exactly <paramref name="rows"/>, in one transaction.</summary>
    public void ReplaceAll(IReadOnlyList<(string Key, string Type, string Json)> rows) => Write(rows, clearFirst: true);

    private void Write(IReadOnlyList<(string Key, string Type, string Json)> rows, bool clearFirst)
    {
        using var transaction = _connection.BeginTransaction();
        if (clearFirst)
        {
            using var clear = _connection.CreateCommand();
            clear.Transaction = transaction;
            clear.CommandText = "DELETE FROM save_values";
            clear.ExecuteNonQuery();
        }
        _upsert.Transaction = transaction;
        try
        {
            foreach (var (key, type, json) in rows) Put(key, type, json);
            transaction.Commit();
        }
        finally
        {
            _upsert.Transaction = null;
        }
    }

    /// <summary>
    /// Copies every committed page from the WAL into the main file and empties the WAL, so that
    /// the main file alone holds every value. False when another connection kept it from finishing.
    /// </summary>
    public bool Checkpoint()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
        using var reader = command.ExecuteReader();
        return !reader.Read() || reader.GetInt64(0) == 0;
    }

    public int Count() => Convert.ToInt32(Scalar(_connection, "SELECT count(*) FROM save_values"));

    public List<(string Key, string Type, string Json)> ReadAll()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM save_values";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string, string)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2)));
        return rows;
    }

    /// <summary>Copies every value into another database (the SQLite backup API).</summary>
    public void CopyTo(SaveDatabase destination) => _connection.BackupDatabase(destination._connection);

    /// <summary>
    /// Writes a consistent copy of the database to <paramref name="path"/> with VACUUM INTO, syncs
    /// it to the disk and only then renames it over the old copy, so a crash midway leaves the
    /// previous copy intact.
    /// </summary>
    public void WriteCopy(string path)
    {
        var temporary = path + ".tmp";
        File.Delete(temporary);
        using (var command = _connection.CreateCommand())
        {
            command.CommandText = "VACUUM INTO $path";
            command.Parameters.AddWithValue("$path", temporary);
            command.ExecuteNonQuery();
        }
        // VACUUM INTO does not sync its output.
        using (var stream = new FileStream(temporary, FileMode.Open, FileAccess.ReadWrite))
            stream.Flush(flushToDisk: true);
        File.Move(temporary, path, overwrite: true);
    }

    internal object? ScalarRaw(string sql) => Scalar(_connection, sql);

    public void Dispose()
    {
        _select.Dispose();
        _exists.Dispose();
        _upsert.Dispose();
        _connection.Dispose();
    }
}
