#pragma warning disable RS0030 // a file moved aside is named with the calendar time it was moved
using System.Globalization;
using System.Reflection;
using System.Security;
using System.Text;
using Microsoft.Data.Sqlite;
using Pemberloo.Engine;

namespace Pemberloo.Platform.Storage;

/// <summary>
/// The game's save: typed values under string keys, one row per key in an SQLite file (WAL,
/// full sync), each save its own transaction. Values are int, float, bool, string, List&lt;int&gt;,
/// List&lt;float&gt; and lists of record classes with public fields, kept as JSON with a type name.
/// <para>
/// Opening takes the lock beside the file (one game per save) and checks the file. A file that
/// checks clean is copied to the rotated backups (see <see cref="SaveBackups"/>). A missing, empty
/// or damaged file is replaced by the newest good backup (a damaged one is first moved aside as
/// <c>save.db.corrupt-&lt;UTC time&gt;</c>) and the player is told. A file that cannot be written
/// (read-only folder, full disk) is read into memory so its progress is shown; the session's saves
/// are kept there and written to the file at the first save that can write it. Closing empties the
/// WAL into the file, so the file alone holds every value.
/// Every call is serialised by a lock; the game calls from its main thread.
/// </para>
/// </summary>
public sealed class SaveStore : IDisposable
{
    public const string DefaultFileName = "save.db";

    /// <summary>The longest value an import accepts, in bytes of its JSON text.</summary>
    public const int MaxImportValueBytes = 1024 * 1024;

    private static readonly object DefaultGate = new();
    private static SaveStore? _default;
    private static string? _dataFolder;

    private readonly object _gate = new();
    private SaveFileLock? _fileLock;
    private readonly Queue<SaveNotice> _notices = new(2);
    private volatile int _noticeCount;
    private SaveDatabase _database;
    private bool _disposed;
    /// <summary>The values live in memory because the file could not be written; each save tries the file again.</summary>
    private bool _unwritten;
    /// <summary>The player reset the progress while the file could not be written: the backups follow when it can.</summary>
    private bool _resetUnwritten;
    private bool _toldCannotSave;
    /// <summary>Values were saved into memory that the file does not have yet.</summary>
    private bool _unsavedChanges;

    private SaveStore(SaveDatabase database, string? requestedPath, SaveFileLock? fileLock = null)
    {
        _database = database;
        RequestedPath = requestedPath;
        _fileLock = fileLock;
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

    /// <summary>
    /// True when another copy of the game holds the save at <paramref name="path"/> now (its lock is taken).
    /// A quick look that takes and gives back the lock: the store's own opening still decides, so a copy that
    /// takes the save between the two is refused there, the same way.
    /// </summary>
    public static bool IsHeldElsewhere(string path)
    {
        string fullPath;
        try { fullPath = Path.GetFullPath(path); }
        catch (Exception e) when (IsPathProblem(e)) { return false; }
        try
        {
            SaveFileLock.Acquire(fullPath, out _)?.Dispose();
            return false;
        }
        catch (SaveFileInUseException)
        {
            return true;
        }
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

    /// <summary>The default store if it has been opened, without opening it.</summary>
    internal static SaveStore? DefaultIfOpen => Volatile.Read(ref _default);

    /// <summary>
    /// Closes the default store when the application quits: its WAL is emptied into the file, so
    /// the file alone holds every value. Safe to call more than once and from any thread; later
    /// calls on the closed store throw <see cref="ObjectDisposedException"/>.
    /// </summary>
    public static void CloseDefault()
    {
        SaveStore? store;
        lock (DefaultGate) store = _default;
        store?.Dispose();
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

    internal static string FolderOf(string path)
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
    /// Opens the save file at <paramref name="path"/> (created when missing). Throws
    /// <see cref="SaveFileInUseException"/> when another copy of the game has it open; never throws
    /// for a bad file or path: a missing, empty or damaged file is restored from the newest good
    /// backup (or, with none, started anew), a file that cannot be written is read into memory,
    /// and an unusable path gives an empty memory store. Each is reported in the log.
    /// </summary>
    public static SaveStore Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception e) when (IsPathProblem(e))
        {
            Debug.LogError($"Save file {path} cannot be used ({e.Message}); this session's saves are kept in memory only.");
            return new SaveStore(SaveDatabase.OpenMemory(), path);
        }
        try { Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!); }
        catch (Exception e) when (IsPathProblem(e)) { /* the open below fails and says why */ }

        var fileLock = SaveFileLock.Acquire(fullPath, out var lockProblem);
        try
        {
            var database = OpenChecked(fullPath, out var restored);
            if (lockProblem is not null) Debug.LogWarning($"Save file {fullPath}: {lockProblem}; another copy of the game could open it too.");
            var store = new SaveStore(database, fullPath, fileLock);
            if (restored is not null) store.AddRestoredNotice(restored);
            return store;
        }
        catch (Exception e) when (e is SqliteException or DamagedSaveFileException || IsPathProblem(e))
        {
            return OpenUnwritable(fullPath, fileLock, e);
        }
        catch
        {
            fileLock?.Dispose();
            throw;
        }
    }

    /// <summary>A backup's time for the player: local time, to the minute.</summary>
    internal static string DescribeTime(DateTime utc) =>
        utc.ToLocalTime().ToString("d MMMM yyyy, HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Opens a file that can be written. A sound file refreshes the backups; a missing, empty or
    /// damaged one, or one without values beside a backup with values, is replaced by the newest
    /// good backup (<paramref name="restored"/>); a damaged one is moved aside first.
    /// </summary>
    private static SaveDatabase OpenChecked(string path, out GoodBackup? restored)
    {
        restored = null;
        SaveDatabase? database = null;
        try
        {
            return OpenCheckedInto(path, ref database, out restored);
        }
        catch
        {
            database?.Dispose();
            throw;
        }
    }

    private static SaveDatabase OpenCheckedInto(string path, ref SaveDatabase? database, out GoodBackup? restored)
    {
        restored = null;
        var existed = File.Exists(path);
        string? damage = null;
        try
        {
            database = SaveDatabase.OpenFile(path);
        }
        catch (DamagedSaveFileException damaged)
        {
            damage = damaged.Message.ReplaceLineEndings(" ");
        }
        GoodBackup? good = null;
        // A sound file with no values beside a backup with values lost them: a reset by the player
        // would have made the newest backup empty too.
        if (database is { WasBlank: false } && (database.Count() > 0 || (good = SaveBackups.FindGood(path)) is not { Count: > 0 }))
        {
            try
            {
                SaveBackups.Refresh(database, path);
            }
            catch (Exception e) when (e is SqliteException || IsPathProblem(e))
            {
                Debug.LogWarning($"Save store: could not write the backup {SaveBackups.PathOf(path, 0)}: {e.Message}");
            }
            return database;
        }

        good ??= SaveBackups.FindGood(path);
        if (good is null)
        {
            // A first start, or nothing left to restore from.
            if (database is not null) return database;
            var lone = MoveAside(path);
            Debug.LogError($"Save file {path} is damaged ({damage}); moved it aside to {lone}; no good backup was found, starting a new save file.");
            return SaveDatabase.OpenFile(path);
        }

        string what;
        if (database is not null)
        {
            // The file holds no value (at most the table this open created).
            what = !existed ? "is missing" : database.WasBlank ? "is empty" : "holds no values";
            database.Dispose();
            database = null;
            foreach (var file in new[] { path, path + "-wal", path + "-shm" }) File.Delete(file);
        }
        else
        {
            what = $"is damaged ({damage}); moved it aside to {MoveAside(path)}";
        }
        SaveBackups.RestoreInto(good, path);
        var restoredDatabase = SaveDatabase.OpenFile(path);
        Debug.LogError($"Save file {path} {what}; restored the backup {good.Path} taken {good.TakenUtc:yyyy-MM-dd HH:mm:ss}Z ({good.Count} values).");
        restored = good;
        return restoredDatabase;
    }

    /// <summary>
    /// The file cannot be opened for writing: its values (or, when it cannot be read, the newest
    /// good backup's) are read into memory, so the progress is shown, and the session goes on there.
    /// </summary>
    private static SaveStore OpenUnwritable(string path, SaveFileLock? fileLock, Exception why)
    {
        SaveDatabase? memory = null;
        string? unreadable = null;
        if (File.Exists(path))
        {
            try { memory = SaveDatabase.ReadIntoMemory(path); }
            catch (Exception e) when (e is SqliteException or DamagedSaveFileException || IsPathProblem(e)) { unreadable = e.Message.ReplaceLineEndings(" "); }
        }
        string source;
        GoodBackup? shown = null;
        if (memory is not null && memory.Count() > 0) source = $"showing its {memory.Count()} values";
        else
        {
            // Missing, unreadable or without values: the newest good backup stands in (as it would be restored).
            var state = unreadable is not null ? $"it cannot be read either ({unreadable})" : memory is null ? "it does not exist" : "it holds no values";
            var good = SaveBackups.FindGood(path);
            if (good is not null && (memory is null || good.Count > 0))
            {
                memory?.Dispose();
                memory = SaveBackups.Read(good);
                shown = good;
                source = $"{state}, showing the {good.Count} values of the backup {good.Path}";
            }
            else
            {
                memory ??= SaveDatabase.OpenMemory();
                source = $"{state}, starting with no values";
            }
        }
        Debug.LogError($"Save file {path} cannot be written ({why.Message.ReplaceLineEndings(" ")}); {source}, " +
                       "and this session's saves are kept in memory until it can be written.");
        var store = new SaveStore(memory, path, fileLock) { _unwritten = true };
        if (shown is not null) store.AddRestoredNotice(shown);
        // Written at the next save that can: the file then holds the backup's values.
        if (shown is not null) store._unsavedChanges = true;
        store.TellCannotSave(why);
        return store;
    }

    /// <summary>
    /// Renames a damaged file (with its WAL, which belongs to it and must not be replayed into the
    /// new file) to <c>&lt;file&gt;.corrupt-&lt;UTC time&gt;</c>.
    /// </summary>
    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        File.Move(path, aside);
        var wal = new FileInfo(path + "-wal");
        if (wal.Exists && wal.Length > 0) wal.MoveTo(aside + "-wal");
        else wal.Delete();
        // The shared-memory index is rebuilt from the WAL whenever needed.
        File.Delete(path + "-shm");
        return aside;
    }

    private static bool IsPathProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SecurityException;

    // ---- notices for the player --------------------------------------------------------------

    /// <summary>The next message for the player (the save was restored, progress cannot be saved), once each; null when none.</summary>
    public SaveNotice? TakeNotice()
    {
        if (_noticeCount == 0) return null;
        lock (_gate)
        {
            if (_notices.Count == 0) return null;
            _noticeCount = _notices.Count - 1;
            return _notices.Dequeue();
        }
    }

    private void AddRestoredNotice(GoodBackup backup) =>
        AddNotice(new SaveNotice("Save restored", $"Your save was damaged and has been restored from {DescribeTime(backup.TakenUtc)}."));

    private void AddNotice(SaveNotice notice)
    {
        lock (_gate)
        {
            _notices.Enqueue(notice);
            _noticeCount = _notices.Count;
        }
    }

    private void TellCannotSave(Exception why)
    {
        WriteProblem = DiskIsFull(RequestedPath) ? "the disk is full" : Describe(why);
        if (_toldCannotSave) return;
        _toldCannotSave = true;
        AddNotice(new SaveNotice("Progress not saved",
            $"Your progress cannot be saved right now: {WriteProblem}. You can keep playing; the game keeps trying and saves everything as soon as it can."));
    }

    /// <summary>SQLite reports a full disk as an I/O error when the WAL index cannot grow: look at the free space itself.</summary>
    private static bool DiskIsFull(string? path)
    {
        if (path is null || Path.GetDirectoryName(path) is not { } folder) return false;
        try
        {
            return Directory.Exists(folder) && new DriveInfo(folder).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (IsPathProblem(e))
        {
            return false;
        }
    }

    private static string Describe(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: 8 } => "the save folder is read-only",
        SqliteException { SqliteErrorCode: 13 } => "the disk is full",
        SqliteException { SqliteErrorCode: 5 or 6 } => "the save file is locked by another program",
        SqliteException { SqliteErrorCode: 14 } => "the save file cannot be opened for writing",
        IOException { HResult: 28 } => "the disk is full",
        UnauthorizedAccessException => "the game may not write to the save folder",
        _ => "the save file cannot be written",
    };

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

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/>, replacing any earlier value of
    /// any type, in one transaction. While the file cannot be written the value is kept in memory
    /// and every value of the session is written to the file as soon as a save can write it.
    /// </summary>
    public void Save<T>(string key, T value)
    {
        CheckKey(key);
        var type = SaveType.Of(typeof(T));
        var json = type.Serialize(value, key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_unwritten)
            {
                _database.Put(key, type.Name, json);
                _unsavedChanges = true;
                TryCatchUp();
                return;
            }
            try
            {
                _database.Put(key, type.Name, json);
            }
            catch (SqliteException e) when (_database.FilePath is not null)
            {
                FallBackToMemory(e, $"saving key \"{key}\"");
                _database.Put(key, type.Name, json);
                _unsavedChanges = true;
            }
        }
    }

    /// <summary>Why the session's saves are kept in memory (read-only folder, full disk, ...); null while the file is written.</summary>
    public string? WriteProblem { get; private set; }

    /// <summary>
    /// A write to the file failed (disk full, file gone, I/O error): say so, carry the values that
    /// can still be read into memory and go on there; the next save tries the file again.
    /// </summary>
    private void FallBackToMemory(SqliteException e, string what)
    {
        var file = _database.FilePath;
        var memory = SaveDatabase.OpenMemory();
        var copied = true;
        try { _database.CopyTo(memory); }
        catch (SqliteException) { copied = false; }
        _database.Dispose();
        _database = memory;
        _unwritten = true;
        Debug.LogError($"Save file {file}: {what} failed ({e.Message}); " +
                       $"this session's saves are kept in memory until the file can be written{(copied ? "" : ", starting empty because the file could not be read")}.");
        TellCannotSave(e);
    }

    /// <summary>
    /// While the values are in memory: opens the file again and, when it can be written, makes it
    /// hold exactly the session's values and goes back to it. Quiet while it still cannot.
    /// </summary>
    private bool TryCatchUp()
    {
        if (!_unwritten || RequestedPath is not { } path) return false;
        SaveDatabase? file = null;
        try
        {
            // Opened where the lock file could not be made: take the lock before writing anything.
            _fileLock ??= SaveFileLock.Acquire(path, out _);
            try
            {
                file = SaveDatabase.OpenFile(path);
            }
            catch (DamagedSaveFileException damaged)
            {
                // The session started from the backup; the damaged file is kept, not written into.
                var aside = MoveAside(path);
                Debug.LogError($"Save file {path} is damaged ({damaged.Message.ReplaceLineEndings(" ")}); moved it aside to {aside}.");
                file = SaveDatabase.OpenFile(path);
            }
            var rows = _database.ReadAll();
            file.ReplaceAll(rows);
            _database.Dispose();
            _database = file;
            _unwritten = false;
            WriteProblem = null;
            _toldCannotSave = false;
            _unsavedChanges = false;
            Debug.Log($"Save file {path} can be written again; wrote this session's {rows.Count} values into it.");
        }
        catch (Exception e) when (e is SqliteException or DamagedSaveFileException or SaveFileInUseException || IsPathProblem(e))
        {
            file?.Dispose();
            return false;
        }
        if (_resetUnwritten)
        {
            _resetUnwritten = false;
            WriteBackupsAfterReset();
        }
        return true;
    }

    /// <summary>
    /// Clears every saved value: the player's own reset of the progress. The values before the reset
    /// stay in the rotated backups, and the newest backup becomes the empty save, so later opens go on
    /// taking backups (a backup is otherwise never replaced by a save with fewer values).
    /// </summary>
    public void ResetProgress()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            var cleared = _database.ReadAll().Count;
            if (!_unwritten && _database.FilePath is { } path)
            {
                try { SaveBackups.Refresh(_database, path, playerReset: true); }
                catch (Exception e) when (e is SqliteException || IsPathProblem(e))
                {
                    Debug.LogWarning($"Save store: could not write the backup {SaveBackups.PathOf(path, 0)} before the reset: {e.Message}");
                }
                try { _database.ReplaceAll([]); }
                catch (SqliteException e) { FallBackToMemory(e, "resetting the progress"); }
            }
            else if (!_unwritten)
            {
                // A store in memory only (tests, an unusable path): its values are the progress.
                _database.ReplaceAll([]);
            }
            if (_unwritten)
            {
                _database.ReplaceAll([]);
                _resetUnwritten = true;
                _unsavedChanges = true;
                TryCatchUp();
            }
            else if (_database.FilePath is not null)
            {
                WriteBackupsAfterReset();
            }
            Debug.Log($"Save file {RequestedPath ?? "(memory)"}: progress reset by the player; {cleared} values cleared.");
        }
    }

    private void WriteBackupsAfterReset()
    {
        var path = _database.FilePath!;
        try { SaveBackups.Refresh(_database, path, playerReset: true); }
        catch (Exception e) when (e is SqliteException || IsPathProblem(e))
        {
            Debug.LogWarning($"Save store: could not write the backup {SaveBackups.PathOf(path, 0)} after the reset: {e.Message}");
        }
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
    /// Checks each imported value as the game would read it: given the key, the type name and the
    /// value's JSON, it answers what is wrong with the value, or null when the game takes it as it
    /// is. An import with a value it refuses writes nothing. Null: no check beyond the type.
    /// </summary>
    public static Func<string, string, string, string?>? ImportCheck { get; set; }

    private static string? CheckImported(string key, string typeName, string json)
    {
        if (ImportCheck is not { } check) return null;
        try { return check(key, typeName, json); }
        catch (Exception e) { return $"the check failed ({e.GetType().Name}: {e.Message})"; }
    }

    /// <summary>
    /// Reads lines in the form of <see cref="DumpLines"/> and stores them, replacing those keys, in
    /// one transaction. Empty lines are skipped. A malformed line (field count, an empty key, unknown
    /// type, a value over <see cref="MaxImportValueBytes"/>, JSON that is not a value of the type, a
    /// key given twice, a value refused by <see cref="ImportCheck"/>) throws <see cref="SaveImportException"/>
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
            if (key.Length == 0) throw new SaveImportException(lineNumber, "the key is empty");
            if (json.Length > MaxImportValueBytes / 3 && Encoding.UTF8.GetByteCount(json) > MaxImportValueBytes)
                throw new SaveImportException(lineNumber, $"the value of key \"{key}\" is {Encoding.UTF8.GetByteCount(json).ToString("N0", CultureInfo.InvariantCulture)} bytes, more than the {MaxImportValueBytes.ToString("N0", CultureInfo.InvariantCulture)} allowed", key);
            if (firstLineOfKey.TryGetValue(key, out var earlier))
                throw new SaveImportException(lineNumber, $"key \"{key}\" was already given on line {earlier}", key);
            firstLineOfKey[key] = lineNumber;
            if (!SaveType.TryParse(typeName, out var type, out var typeError))
                throw new SaveImportException(lineNumber, typeError, key);
            if (!type.TryNormalize(json, out var canonical, out var valueError))
                throw new SaveImportException(lineNumber, $"the value of key \"{key}\" is not a valid {type.Name}: {valueError}", key);
            if (CheckImported(key, type.Name, canonical) is { } problem)
                throw new SaveImportException(lineNumber, $"the value of key \"{key}\" is refused: {problem.TrimEnd('.')}", key);
            rows.Add((key, type.Name, canonical));
        }
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_unwritten)
            {
                _database.PutAll(rows);
                _unsavedChanges = true;
                TryCatchUp();
                return rows.Count;
            }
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

    /// <summary>The dump of a save file read without opening a store on it (no lock, no backup, no repair): tests read backups with it.</summary>
    internal static IReadOnlyList<string> ReadOnlyDumpForTests(string path)
    {
        using var store = new SaveStore(SaveDatabase.ReadIntoMemory(path), null);
        return store.DumpLines();
    }

    /// <summary>Runs a raw statement on the store's connection: tests read its settings and provoke write failures with it.</summary>
    internal object? ScalarForTests(string sql)
    {
        lock (_gate) return _database.ScalarRaw(sql);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>
    /// Closes the store: values still kept in memory get a last chance to be written, the WAL is
    /// emptied into the file, the file is closed and its lock released.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (_unwritten && _unsavedChanges && !TryCatchUp() && RequestedPath is not null)
                Debug.LogError($"Save file {RequestedPath}: {WriteProblem}; the saves of this session could not be written and are lost.");
            if (_database.FilePath is { } path)
            {
                try
                {
                    if (!_database.Checkpoint()) Debug.LogWarning($"Save file {path}: another connection kept the WAL from being emptied into the file.");
                }
                catch (SqliteException e)
                {
                    Debug.LogWarning($"Save file {path}: emptying the WAL into the file failed ({e.Message}); it is replayed at the next open.");
                }
            }
            _database.Dispose();
            _fileLock?.Dispose();
        }
    }
}
