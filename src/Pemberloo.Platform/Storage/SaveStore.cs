using System.Globalization;
using System.Reflection;
using System.Security;
using Microsoft.Data.Sqlite;
using Pemberloo.Engine;

namespace Pemberloo.Platform.Storage;

/// <summary>
/// The game's save: typed values under string keys, one row per key in an SQLite file (WAL,
/// full sync), each save its own transaction. Values are int, float, bool, string, List&lt;int&gt;,
/// List&lt;float&gt; and lists of record classes with public fields, kept as JSON with a type name.
/// <para>
/// Opening checks the file: a damaged file is moved aside as <c>save.db.corrupt-&lt;UTC time&gt;</c>
/// and a new file is started; a good file is copied to <c>save.db.bak</c>. When the file cannot be
/// used at all (read-only folder, bad path) the store keeps its values in memory for the session.
/// Every call is serialised by a lock; the game calls from its main thread.
/// </para>
/// </summary>
public sealed class SaveStore : IDisposable
{
    public const string DefaultFileName = "save.db";

    private static readonly object DefaultGate = new();
    private static SaveStore? _default;
    private static string? _dataFolder;

    private readonly object _gate = new();
    private SaveDatabase _database;
    private bool _disposed;

    private SaveStore(SaveDatabase database, string? requestedPath)
    {
        _database = database;
        RequestedPath = requestedPath;
    }

    // ---- the default store -------------------------------------------------------------------

    /// <summary><c>$XDG_DATA_HOME/pemberloo/save.db</c>, or <c>~/.local/share/pemberloo/save.db</c>.</summary>
    public static string DefaultFilePath => ResolveDefaultPath(Environment.GetEnvironmentVariable);

    internal static string ResolveDefaultPath(Func<string, string?> environment)
    {
        var dataHome = environment("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid and is ignored.
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathFullyQualified(dataHome))
        {
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dataHome = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(dataHome, "pemberloo", DefaultFileName);
    }

    /// <summary>The store the game uses; opened on the default file at first use unless replaced.</summary>
    public static SaveStore Default
    {
        get
        {
            var store = Volatile.Read(ref _default);
            if (store is not null) return store;
            lock (DefaultGate)
            {
                if (_default is null)
                {
                    var path = DefaultFilePath;
                    _dataFolder ??= FolderOf(path);
                    Volatile.Write(ref _default, Open(path));
                }
                return _default!;
            }
        }
    }

    /// <summary>
    /// The folder of the default store's file; the other stand-ins keep their files there. After
    /// <see cref="UseMemory"/> it is the folder given there, or a new temporary folder.
    /// </summary>
    public static string DataFolder
    {
        get
        {
            lock (DefaultGate) return _dataFolder ??= FolderOf(DefaultFilePath);
        }
    }

    /// <summary>Makes the default store use <paramref name="path"/>; the previous default is closed.</summary>
    public static SaveStore UseFile(string path)
    {
        var store = Open(path);
        ReplaceDefault(store, FolderOf(store.RequestedPath ?? path));
        return store;
    }

    /// <summary>Makes the default store a new, empty memory store; the previous default is closed.</summary>
    public static SaveStore UseMemory(string? dataFolder = null)
    {
        dataFolder ??= Path.Combine(Path.GetTempPath(), $"pemberloo-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try { Directory.CreateDirectory(dataFolder); }
        catch (Exception e) when (IsPathProblem(e)) { Debug.LogWarning($"Save store: cannot create data folder {dataFolder}: {e.Message}"); }
        var store = CreateInMemory();
        ReplaceDefault(store, dataFolder);
        return store;
    }

    private static void ReplaceDefault(SaveStore store, string dataFolder)
    {
        SaveStore? previous;
        lock (DefaultGate)
        {
            previous = _default;
            _dataFolder = dataFolder;
            Volatile.Write(ref _default, store);
        }
        if (!ReferenceEquals(previous, store)) previous?.Dispose();
    }

    private static string FolderOf(string path)
    {
        try { return Path.GetDirectoryName(Path.GetFullPath(path)) ?? Path.GetFullPath("."); }
        catch (Exception e) when (IsPathProblem(e)) { return Path.GetFullPath("."); }
    }

    /// <summary>Makes a record type nameable in imported lines before the game has saved or loaded it.</summary>
    public static void RegisterRecordType<T>() where T : class, new() => SaveType.RegisterRecord(typeof(T));

    /// <summary>Registers every public record class of an assembly that has public fields.</summary>
    public static void RegisterRecordTypes(Assembly assembly)
    {
        foreach (var t in assembly.GetExportedTypes())
        {
            if (t is { IsClass: true, IsAbstract: false, IsGenericType: false } && t.GetConstructor(Type.EmptyTypes) is not null
                && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t)
                && t.GetFields(BindingFlags.Public | BindingFlags.Instance).Length > 0)
                SaveType.RegisterRecord(t);
        }
    }

    // ---- opening -----------------------------------------------------------------------------

    /// <summary>A store with no file, with the same behaviour as a file store.</summary>
    public static SaveStore CreateInMemory() => new(SaveDatabase.OpenMemory(), null);

    /// <summary>
    /// Opens the save file at <paramref name="path"/> (created when missing). Never throws for a
    /// bad file or path: a damaged file is moved aside and replaced by a new one; an unusable path
    /// gives a memory store. Both are reported in the log.
    /// </summary>
    public static SaveStore Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var fullPath = path;
        try
        {
            fullPath = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
            return new SaveStore(OpenChecked(fullPath), fullPath);
        }
        catch (Exception e) when (e is SqliteException or DamagedSaveFileException || IsPathProblem(e))
        {
            Debug.LogError($"Save file {fullPath} cannot be used ({e.Message.ReplaceLineEndings(" ")}); this session's saves are kept in memory only.");
            return new SaveStore(SaveDatabase.OpenMemory(), fullPath);
        }
    }

    private static SaveDatabase OpenChecked(string path)
    {
        SaveDatabase database;
        try
        {
            database = SaveDatabase.OpenFile(path);
        }
        catch (DamagedSaveFileException damaged)
        {
            var (aside, keptBackup) = MoveAside(path);
            var backupNote = keptBackup is null ? "" : $", its last good copy kept as {keptBackup}";
            Debug.LogError($"Save file {path} is damaged ({damaged.Message.ReplaceLineEndings(" ")}); moved it aside to {aside}{backupNote}; starting a new save file.");
            database = SaveDatabase.OpenFile(path);
        }
        try
        {
            database.WriteCopy(path + ".bak");
        }
        catch (Exception e) when (e is SqliteException || IsPathProblem(e))
        {
            Debug.LogWarning($"Save store: could not write the backup {path}.bak: {e.Message}");
        }
        return database;
    }

    /// <summary>
    /// Renames a damaged file (with its WAL, which belongs to it and must not be replayed into the
    /// new file) to <c>&lt;file&gt;.corrupt-&lt;UTC time&gt;</c>. The backup of the last
    /// good file is renamed with the same stamp, so the next good open does not rotate it away.
    /// </summary>
    private static (string Aside, string? KeptBackup) MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        var keptBackup = $"{path}.bak-{stamp}";
        for (var n = 2; File.Exists(aside) || File.Exists(keptBackup); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n}";
            keptBackup = $"{path}.bak-{stamp}-{n}";
        }
        File.Move(path, aside);
        var wal = new FileInfo(path + "-wal");
        if (wal.Exists && wal.Length > 0) wal.MoveTo(aside + "-wal");
        else wal.Delete();
        // The shared-memory index is rebuilt from the WAL whenever needed.
        File.Delete(path + "-shm");
        if (!File.Exists(path + ".bak")) return (aside, null);
        File.Move(path + ".bak", keptBackup);
        return (aside, keptBackup);
    }

    private static bool IsPathProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SecurityException;

    // ---- values ------------------------------------------------------------------------------

    /// <summary>The file this store writes to; null while it keeps its values in memory.</summary>
    public string? FilePath
    {
        get { lock (_gate) return _database.FilePath; }
    }

    public bool IsInMemory => FilePath is null;

    /// <summary>The file this store was opened for (also after falling back to memory); null for <see cref="CreateInMemory"/>.</summary>
    public string? RequestedPath { get; }

    public bool KeyExists(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return Guarded(key, () => _database.Exists(key));
        }
    }

    /// <summary>
    /// The value under <paramref name="key"/> as a <typeparamref name="T"/>. Throws
    /// <see cref="SaveKeyNotFoundException"/> for a missing key and <see cref="SaveTypeMismatchException"/>
    /// when the stored value has another type (an int loads as a float, a list of ints as a list of floats).
    /// Each call returns a new object.
    /// </summary>
    public T Load<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var target = SaveType.Of(typeof(T));
        string storedType = "", json = "";
        bool found;
        lock (_gate)
        {
            ThrowIfDisposed();
            found = Guarded(key, () => _database.TryGet(key, out storedType, out json));
        }
        if (!found) throw new SaveKeyNotFoundException(key);
        return (T)target.Read(key, storedType, json);
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing any earlier value of any type, in one transaction.</summary>
    public void Save<T>(string key, T value)
    {
        CheckKey(key);
        var type = SaveType.Of(typeof(T));
        var json = type.Serialize(value, key);
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _database.Put(key, type.Name, json);
            }
            catch (SqliteException e) when (_database.FilePath is not null)
            {
                FallBackToMemory(e, key);
                _database.Put(key, type.Name, json);
            }
        }
    }

    /// <summary>
    /// A write to the file failed (disk full, file gone, I/O error): say so once, carry the values
    /// that can still be read into memory and go on there, so the game keeps running.
    /// </summary>
    private void FallBackToMemory(SqliteException e, string key)
    {
        var file = _database.FilePath;
        var memory = SaveDatabase.OpenMemory();
        var copied = true;
        try { _database.CopyTo(memory); }
        catch (SqliteException) { copied = false; }
        _database.Dispose();
        _database = memory;
        Debug.LogError($"Save file {file}: saving key \"{key}\" failed ({e.Message}); " +
                       $"this session's saves are kept in memory only{(copied ? "" : ", starting empty because the file could not be read")}.");
    }

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.AsSpan().IndexOfAny('\t', '\r', '\n') >= 0)
            throw new ArgumentException($"Save key \"{key.ReplaceLineEndings(" ")}\" holds a tab or a line break.", nameof(key));
    }

    private TResult Guarded<TResult>(string? key, Func<TResult> read)
    {
        try { return read(); }
        catch (SqliteException e)
        {
            var what = key is null ? "reading the save" : $"reading key \"{key}\"";
            throw new SaveStoreException($"Save file {_database.FilePath ?? "(memory)"}: {what} failed: {e.Message}", key, e);
        }
    }

    // ---- dump and import ---------------------------------------------------------------------

    /// <summary>Every stored value as <c>key TAB type TAB json</c>, sorted by key (ordinal).</summary>
    public IReadOnlyList<string> DumpLines()
    {
        List<(string Key, string Type, string Json)> rows;
        lock (_gate)
        {
            ThrowIfDisposed();
            rows = Guarded(null, _database.ReadAll);
        }
        rows.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return rows.ConvertAll(r => $"{r.Key}\t{r.Type}\t{r.Json}");
    }

    /// <summary>
    /// Reads lines in the form of <see cref="DumpLines"/> and stores them, replacing those keys, in
    /// one transaction. Empty lines are skipped. A malformed line (field count, unknown type, JSON
    /// that is not a value of the type, a key given twice) throws <see cref="SaveImportException"/>
    /// with its line number, and nothing is written. Returns the number of keys written.
    /// </summary>
    public int Import(TextReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var rows = new List<(string Key, string Type, string Json)>();
        var firstLineOfKey = new Dictionary<string, int>(StringComparer.Ordinal);
        var lineNumber = 0;
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            if (lineNumber == 1) line = line.TrimStart('\uFEFF');
            if (line.AsSpan().Trim(' ').IsEmpty) continue;
            var fields = line.Split('\t', 3);
            if (fields.Length != 3)
                throw new SaveImportException(lineNumber, $"expected 3 tab-separated fields (key, type, JSON value), found {fields.Length}");
            var (key, typeName, json) = (fields[0], fields[1], fields[2]);
            if (firstLineOfKey.TryGetValue(key, out var earlier))
                throw new SaveImportException(lineNumber, $"key \"{key}\" was already given on line {earlier}", key);
            firstLineOfKey[key] = lineNumber;
            if (!SaveType.TryParse(typeName, out var type, out var typeError))
                throw new SaveImportException(lineNumber, typeError, key);
            if (!type.TryNormalize(json, out var canonical, out var valueError))
                throw new SaveImportException(lineNumber, $"the value of key \"{key}\" is not a valid {type.Name}: {valueError}", key);
            rows.Add((key, type.Name, canonical));
        }
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _database.PutAll(rows);
            }
            catch (SqliteException e)
            {
                throw new SaveStoreException($"Save file {_database.FilePath ?? "(memory)"}: import failed, nothing was written: {e.Message}", null, e);
            }
        }
        return rows.Count;
    }

    /// <summary>Runs a raw statement on the store's connection: tests read its settings and provoke write failures with it.</summary>
    internal object? ScalarForTests(string sql)
    {
        lock (_gate) return _database.ScalarRaw(sql);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _database.Dispose();
        }
    }
}
