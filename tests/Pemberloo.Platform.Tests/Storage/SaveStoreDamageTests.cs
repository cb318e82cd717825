/*
 * Puts SaveStore through damaged, missing, foreign, locked and full save files, and checks that
 * values survive and that the log and the player are told. Tests work in a temporary folder, and
 * many follow the same path: write and close a good save, spoil the file from outside, open it
 * again and compare values, backups, files set aside and log lines. Backups are taken when a store
 * opens, so the number and order of opens decide what each generation holds. A store must be
 * closed before its path is opened again, because a second open is refused.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Platform.Tests.Storage;

public class SaveStoreDamageTests
{
    /// <summary>
    /// The damage offsets are multiples of this, so each zeroed block covers exactly one page as
    /// long as the save file uses pages of this size.
    /// </summary>
    private const int PageSize = 4096;

    /// <summary>
    /// Writes a good save with enough rows to span many pages, closed cleanly (WAL checkpointed),
    /// and opens it once more so that its backup holds the values too.
    /// </summary>
    private static void WriteGoodSave(string path)
    {
        // Closing this store before the next open matters twice: the values reach the main file,
        // and the path is free again.
        using (var store = SaveStore.Open(path))
        {
            store.Save("StageNum", 4);
            store.Save("CardDB", SaveStoreValueTests.Cards());
            for (var i = 0; i < 300; i++) store.Save($"filler{i:D3}", Enumerable.Range(i, 40).ToList());
        }
        SaveStore.Open(path).Dispose();
    }

    public static TheoryData<string> Damages => new(Damage.Keys);

    /// <summary>
    /// Maps a damage name to a function from good bytes to bad ones. Several entries change the
    /// array they are given, so callers must pass a fresh copy of the file. The middle page is
    /// found by whole-number division: a file of 41 pages gives 41 / 2 = 20, so the block starts at
    /// 20 * 4096 = 81920, on a page boundary.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[], byte[]>> Damage = new()
    {
        ["truncated to half"] = bytes => bytes[..(bytes.Length / 2)],
        ["truncated inside the header"] = bytes => bytes[..60],
        ["bad header"] = bytes => Overwrite(bytes, 0, "Not a database!!"u8.ToArray()),
        ["zeroed second page"] = bytes => Overwrite(bytes, PageSize, new byte[PageSize]),
        ["zeroed middle page"] = bytes => Overwrite(bytes, bytes.Length / PageSize / 2 * PageSize, new byte[PageSize]),
        ["scrambled cell pointers"] = bytes => Overwrite(bytes, 3 * PageSize + 8, Enumerable.Repeat((byte)0x7F, 64).ToArray()),
        ["zeroed last page"] = bytes => Overwrite(bytes, bytes.Length - PageSize, new byte[PageSize]),
        ["garbage"] = bytes =>
        {
            // The fixed seed gives the same garbage on each run, so a failure can be repeated.
            new Random(7).NextBytes(bytes);
            return bytes;
        },
        ["text file"] = _ => Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("StageNum=4\ngems=120\n", 50))),
    };

    /// <summary>
    /// Changes the array in place and returns the same one. The replacement must fit between the
    /// offset and the end, otherwise CopyTo throws.
    /// </summary>
    private static byte[] Overwrite(byte[] bytes, int at, byte[] with)
    {
        with.CopyTo(bytes, at);
        return bytes;
    }

    /// <summary>
    /// Pairs each kind of loss with and without backups: three kinds that are not byte damage plus
    /// the nine in Damage, times two, gives 24 cases.
    /// </summary>
    public static TheoryData<string, bool> Losses()
    {
        var data = new TheoryData<string, bool>();
        foreach (var kind in new[] { "missing", "empty", "no values" }.Concat(Damage.Keys))
        {
            data.Add(kind, true);
            data.Add(kind, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Losses))]
    public void Missing_empty_or_damaged_file_is_restored_from_the_newest_good_backup(string loss, bool withBackup)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("save.db");
        WriteGoodSave(path);
        // Removes every backup generation, leaving the store nothing to restore from.
        if (!withBackup)
            foreach (var name in folder.Names("save.db.bak*")) File.Delete(folder.File(name));
        // Stays null for a missing, empty or valueless file. The checks further down use that to
        // decide whether a file should have been set aside and which log text to expect.
        byte[]? damaged = null;
        switch (loss)
        {
            case "missing": File.Delete(path); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "no values":
                // A sound save that lost its values (not by a reset: that empties the newest backup too).
                var bare = folder.File("bare.db");
                SaveStore.Open(bare).Dispose();
                SaveStore.Open(bare).Dispose();
                // Replaces the good save with a valid database that holds no keys, so only the
                // lack of values can trigger the restore.
                File.Copy(bare, path, overwrite: true);
                break;
            default:
                damaged = Damage[loss](File.ReadAllBytes(path));
                File.WriteAllBytes(path, damaged);
                break;
        }

        using (var store = SaveStore.Open(path))
        {
            Assert.Equal(path, store.FilePath);
            // Without a backup the store must still open on the same path, only empty.
            Assert.Equal(withBackup, store.KeyExists("StageNum"));
            if (withBackup)
            {
                Assert.Equal(4, store.Load<int>("StageNum"));
                Deep.Equal(SaveStoreValueTests.Cards(), store.Load<List<CardDB>>("CardDB"));
                var notice = store.TakeNotice();
                Assert.NotNull(notice);
                Assert.StartsWith("Your save was damaged and has been restored from ", notice.Text);
                Assert.Contains(DateTime.Now.Year.ToString(), notice.Text);
            }
            // A notice is handed out once, so this second call returns null. Without a backup it
            // is the first call, and there was no restore to report.
            Assert.Null(store.TakeNotice());
            // Shows that the store accepts writes after recovery. The value is looked for again
            // after reopening.
            store.Save("gems", 12);
        }

        // A damaged file is kept aside byte for byte; a missing or empty one has nothing to keep.
        var aside = folder.Names("save.db.corrupt-*");
        if (damaged is null) Assert.Empty(aside);
        else
        {
            Assert.Matches(@"^save\.db\.corrupt-\d{8}T\d{6}Z$", Assert.Single(aside));
            Assert.Equal(damaged, File.ReadAllBytes(folder.File(aside[0])));
        }
        var lines = log.LinesWith(path);
        if (withBackup)
        {
            // A restore is reported in a single line that carries the reason, the backup used and,
            // for a damaged file, where the old one went.
            var line = Assert.Single(lines);
            Assert.Contains($"restored the backup {path}.bak taken ", line);
            // The expected reason follows the case: a damaged file "is damaged", a valueless one
            // "holds no values", and the other two give "is missing" or "is empty".
            Assert.Contains(damaged is null ? (loss == "no values" ? "holds no values" : "is " + loss) : "is damaged", line);
            if (damaged is not null) Assert.Contains(folder.File(aside[0]), line);
        }
        else if (damaged is not null) Assert.Contains("no good backup was found", Assert.Single(lines));
        else Assert.Empty(lines);

        // The file is sound now: reopening it moves nothing and says nothing.
        using (var again = SaveStore.Open(path))
        {
            Assert.Equal(12, again.Load<int>("gems"));
            Assert.Equal(withBackup, again.KeyExists("StageNum"));
        }
        // Both counts are compared with those from before the reopen, so a second recovery would
        // show up as an extra file or an extra line.
        Assert.Equal(aside.Length, folder.Names("save.db.corrupt-*").Length);
        Assert.Equal(lines.Length, log.LinesWith(path).Length);
    }

    [Fact]
    public void A_damaged_newest_backup_is_passed_over_for_an_older_good_one()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.db");
        WriteGoodSave(path);
        // The backup taken by WriteGoodSave holds 4. This open adds no generation because nothing
        // has changed since, and the 5 is saved only afterwards, so it reaches a backup at the
        // next open.
        using (var store = SaveStore.Open(path)) store.Save("StageNum", 5);
        SaveStore.Open(path).Dispose(); // save.db.bak: StageNum 5, save.db.bak.1: StageNum 4
        // With the main file and the newest backup both spoiled, the only 4 left is in
        // save.db.bak.1. Getting 5 or no value would mean the wrong source was used.
        File.WriteAllBytes(path + ".bak", Damage["garbage"](File.ReadAllBytes(path + ".bak")));
        File.WriteAllBytes(path, Damage["bad header"](File.ReadAllBytes(path)));
        using var restored = SaveStore.Open(path);
        Assert.Equal(4, restored.Load<int>("StageNum"));
    }

    /// <summary>The values of one backup generation, read on their own.</summary>
    private static string[] BackupKeys(string path) =>
        SaveStore.ReadOnlyDumpForTests(path).Select(l => l.Split('\t')[0]).ToArray();

    [Fact]
    public void Backups_rotate_over_three_generations_and_never_give_way_to_fewer_values_without_a_reset()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("save.db");
        // Each open backs up what the previous round left, before the new key is saved. The opens
        // for b, c and d copy {a}, {a, b} and {a, b, c}, and the extra open below copies all four.
        // Only three generations are kept, so {a} has dropped off the end.
        foreach (var key in new[] { "a", "b", "c", "d" })
            using (var store = SaveStore.Open(path)) store.Save(key, 1);
        SaveStore.Open(path).Dispose();
        Assert.Equal(["a", "b", "c", "d"], BackupKeys(path + ".bak"));
        Assert.Equal(["a", "b", "c"], BackupKeys(path + ".bak.1"));
        Assert.Equal(["a", "b"], BackupKeys(path + ".bak.2"));
        Assert.Equal(["save.db.bak", "save.db.bak.1", "save.db.bak.2"], folder.Names("save.db.bak*"));

        // Opening without a change takes no new copy: the older generations stay distinct.
        SaveStore.Open(path).Dispose();
        Assert.Equal(["a", "b", "c"], BackupKeys(path + ".bak.1"));

        // A save file with fewer values (an old copy put back by hand, say) does not push the backups out.
        using (var other = SaveStore.Open(folder.File("other.db"))) other.Save("a", 1);
        // The save now holds one key against four in the newest backup. Rotating it in would push
        // out {a, b}, and repeated opens would lose the rest.
        File.Copy(folder.File("other.db"), path, overwrite: true);
        SaveStore.Open(path).Dispose();
        Assert.Equal(["a", "b", "c", "d"], BackupKeys(path + ".bak"));
        Assert.Contains("the backups are kept as they are", Assert.Single(log.LinesWith(path)));

        // The player's own reset: the progress before it stays one generation down, and later opens take backups again.
        using (var store = SaveStore.Open(path))
        {
            store.Save("e", 1);
            // The reset adds two generations: first the values just before it, a and e, then an
            // empty one. That moves {a, b, c, d} from the newest place to the oldest, and the two
            // generations behind it drop out.
            store.ResetProgress();
            Assert.Empty(store.DumpLines());
        }
        Assert.Empty(BackupKeys(path + ".bak"));
        Assert.Equal(["a", "e"], BackupKeys(path + ".bak.1"));
        Assert.Equal(["a", "b", "c", "d"], BackupKeys(path + ".bak.2"));
        using (var store = SaveStore.Open(path))
        {
            Assert.Empty(store.DumpLines());
            store.Save("f", 1);
        }
        // After a reset the newest backup is empty, so a save with one key is not fewer values and
        // rotates in as usual.
        SaveStore.Open(path).Dispose();
        Assert.Equal(["f"], BackupKeys(path + ".bak"));

        // A store in memory only clears its values too.
        using var memory = SaveStore.CreateInMemory();
        memory.Save("g", 1);
        memory.ResetProgress();
        Assert.Empty(memory.DumpLines());
    }

    [Fact]
    public void Another_programs_database_is_moved_aside_not_written_into()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("save.db");
        // Pooling is off so that disposing the connection really closes the file. A pooled
        // connection would keep it open while the store tries to move it.
        using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = "CREATE TABLE notes (body TEXT); INSERT INTO notes VALUES ('keep me');";
            command.ExecuteNonQuery();
        }
        using (var store = SaveStore.Open(path))
        {
            Assert.False(store.IsInMemory);
            store.Save("gems", 1);
        }
        var aside = Assert.Single(folder.Names("save.db.corrupt-*"));
        Assert.Contains("another program's database", Assert.Single(log.LinesWith(path)));
        // Read-only mode lets the test look into the file that was set aside without changing it.
        using var kept = new SqliteConnection($"Data Source={folder.File(aside)};Pooling=False;Mode=ReadOnly");
        kept.Open();
        using var read = kept.CreateCommand();
        read.CommandText = "SELECT body FROM notes";
        Assert.Equal("keep me", read.ExecuteScalar());
    }

    [Fact]
    public void Leftover_wal_of_a_damaged_file_goes_aside_with_it()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.db");
        WriteGoodSave(path);
        // A WAL beside a damaged main file belongs to the damaged file: replayed into the restored file it would corrupt it.
        using (var store = SaveStore.Open(path))
        {
            // Stops SQLite from moving pages into the main file by itself, so the saved 5 stays in
            // the WAL long enough to be copied.
            store.ScalarForTests("PRAGMA wal_autocheckpoint = 0");
            store.Save("StageNum", 5);
            // Has to happen while the store is open, because closing it empties the WAL into the
            // main file.
            File.Copy(path + "-wal", folder.File("wal-copy"));
        }
        var damaged = Damage["bad header"](File.ReadAllBytes(path));
        File.WriteAllBytes(path, damaged);
        // This copy does not overwrite, so it would throw if the closed store had left a WAL
        // behind. The one now in place is therefore the test's own.
        File.Copy(folder.File("wal-copy"), path + "-wal");

        using (var store = SaveStore.Open(path))
        {
            Assert.False(store.IsInMemory);
            // The 5 was never backed up, so reading 5 here would mean that the old WAL had been
            // replayed.
            Assert.Equal(4, store.Load<int>("StageNum")); // the backup's value
            store.Save("gems", 3);
        }
        // The files that go along share the same name prefix and differ by suffix. Filtering them
        // out leaves the main file as the single match.
        var aside = Assert.Single(folder.Names("save.db.corrupt-*"), n => !n.EndsWith("-wal", StringComparison.Ordinal) && !n.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(folder.File(aside)));
        Assert.Equal(File.ReadAllBytes(folder.File("wal-copy")), File.ReadAllBytes(folder.File(aside + "-wal")));
        using var reopened = SaveStore.Open(path);
        Assert.Equal(3, reopened.Load<int>("gems"));
    }

    public static TheoryData<string> UnusablePaths => new() { "folder is a file", "path is a folder" };

    [Theory]
    [MemberData(nameof(UnusablePaths))]
    public void Unusable_path_falls_back_to_memory_and_says_so_once(string kind)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string path;
        if (kind == "folder is a file")
        {
            File.WriteAllText(folder.File("plain-file"), "x");
            // A path that runs through a plain file can be neither opened nor created, since no
            // folder can exist there.
            path = Path.Combine(folder.File("plain-file"), "save.db");
        }
        else
        {
            path = folder.File("save.db");
            Directory.CreateDirectory(path);
        }

        using var store = SaveStore.Open(path);
        Assert.True(store.IsInMemory);
        // FilePath is null while nothing is kept on disk, and RequestedPath still tells which file
        // was asked for.
        Assert.Null(store.FilePath);
        Assert.Equal(path, store.RequestedPath);
        var line = Assert.Single(log.LinesWith(path));
        Assert.Contains("memory", line);
        // Saving and loading go on working within the session even though no file stands behind
        // them.
        store.Save("gems", 40);
        Assert.Equal(40, store.Load<int>("gems"));
    }

    [Fact]
    public void Write_failure_mid_session_keeps_the_values_in_memory_and_the_next_save_catches_up()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("save.db");
        using (var store = SaveStore.Open(path))
        {
            // These values are on disk before the failure. They must still be readable once the
            // store has moved to memory.
            store.Save("gems", 7);
            store.Save("CardDB", SaveStoreValueTests.Cards());
            // This connection may not grow the file any more: the next large write fails with "database or disk is full".
            store.ScalarForTests("PRAGMA max_page_count = 1");
            // 100,000 characters need about 25 pages of 4096 bytes, more than the capped file can
            // take. Save does not throw: the store switches to memory and reports the trouble
            // through its properties, its notice and the log.
            store.Save("big", new string('x', 100_000));

            Assert.True(store.IsInMemory);
            Assert.Equal("the disk is full", store.WriteProblem);
            Assert.Contains("cannot be saved right now: the disk is full", store.TakeNotice()?.Text);
            Assert.Equal(100_000, store.Load<string>("big").Length);
            Assert.Equal(7, store.Load<int>("gems"));
            Deep.Equal(SaveStoreValueTests.Cards(), store.Load<List<CardDB>>("CardDB"));
            Assert.Contains("\"big\"", Assert.Single(log.LinesWith(path)));

            // The next save opens the file afresh (without the limit) and writes the whole session into it.
            store.Save("gems", 8);
            Assert.False(store.IsInMemory);
            Assert.Null(store.WriteProblem);
            Assert.Contains("can be written again", log.LinesWith(path)[^1]);
        }
        // Reading through a new store shows that the values came from the file and not from the
        // session's memory.
        using var reopened = SaveStore.Open(path);
        Assert.Equal(8, reopened.Load<int>("gems"));
        Assert.Equal(100_000, reopened.Load<string>("big").Length);
        Deep.Equal(SaveStoreValueTests.Cards(), reopened.Load<List<CardDB>>("CardDB"));
    }

    [Fact]
    public void A_lock_held_by_another_connection_costs_at_most_the_busy_timeout_and_loses_nothing()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.db");
        using var store = SaveStore.Open(path);
        store.Save("gems", 1);
        using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            using var begin = other.CreateCommand();
            begin.CommandText = "BEGIN EXCLUSIVE";
            // From here on the other connection holds the exclusive lock, so the store's next
            // write has to wait and then give up.
            begin.ExecuteNonQuery();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            store.Save("gems", 2);
            // The busy wait is 2 s; anything near the library's 30 s default is the freeze this guards against.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"the save waited {clock.Elapsed.TotalSeconds:F1} s");
            Assert.True(store.IsInMemory);
            Assert.Equal("the save file is locked by another program", store.WriteProblem);
            // The value that could not be written is held in memory, so the caller still reads the
            // newest one.
            Assert.Equal(2, store.Load<int>("gems"));
        }
        // Disposing the other connection has released the lock. This save must write not only
        // stars but also the gems value that was held back.
        store.Save("stars", 3);
        Assert.False(store.IsInMemory);
        // Closed by hand because the path cannot be opened again while this store holds it.
        store.Dispose();
        using var reopened = SaveStore.Open(path);
        Assert.Equal(["gems\tint\t2", "stars\tint\t3"], reopened.DumpLines());
    }

    [Fact]
    public void A_second_store_on_the_same_file_is_refused_until_the_first_is_closed()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.db");
        // Not in a using statement, because the test has to close this store halfway through.
        var first = SaveStore.Open(path);
        first.Save("gems", 1);
        var refused = Assert.Throws<SaveFileInUseException>(() => SaveStore.Open(path));
        Assert.Equal(path, refused.Path);
        Assert.Contains("in use by another copy", refused.Message);
        // The refused attempt must leave the first store working and its values in place.
        Assert.Equal(1, first.Load<int>("gems"));
        first.Dispose();
        using var second = SaveStore.Open(path);
        Assert.Equal(1, second.Load<int>("gems"));
    }

    [Fact]
    public void Closing_empties_the_wal_into_the_file_so_the_file_alone_holds_every_value()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.db");
        using (var store = SaveStore.Open(path))
        {
            // Keeps the saved pages in the WAL, so the length check below proves there was
            // something for closing to move.
            store.ScalarForTests("PRAGMA wal_autocheckpoint = 0");
            store.Save("StageImageProcess", new List<int> { 3, 1, 0 });
            Assert.True(new FileInfo(path + "-wal").Length > 0);
        }
        // Passes when the WAL is gone and also when it is there but empty.
        Assert.False(File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0, "the WAL still holds pages");
        Directory.CreateDirectory(folder.File("moved"));
        // Only the main file is copied to the new folder, so a value left in the WAL would be
        // missing there.
        File.Copy(path, folder.File("moved/save.db"));
        using var moved = SaveStore.Open(folder.File("moved/save.db"));
        Assert.Equal([3, 1, 0], moved.Load<List<int>>("StageImageProcess"));
    }

    [Fact]
    public void Every_open_uses_the_wal_journal_with_full_sync()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.db");
        // The first round creates the file and the second opens an existing one. SQLite records
        // WAL mode in the file, but the synchronous level belongs to the connection and has to be
        // set at each open.
        for (var open = 0; open < 2; open++)
        {
            using var store = SaveStore.Open(path);
            store.Save("gems", open);
            Assert.Equal("wal", store.ScalarForTests("PRAGMA journal_mode"));
            Assert.Equal(2L, store.ScalarForTests("PRAGMA synchronous")); // FULL
        }
    }

    [Fact]
    public void Opening_a_good_file_refreshes_its_backup_with_the_values_at_open()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.db");
        using (var store = SaveStore.Open(path)) store.Save("gems", 1);
        // This open backs up the 1 before the 2 is saved, so the backup is one session behind the
        // file.
        using (var store = SaveStore.Open(path)) store.Save("gems", 2);
        Assert.Empty(folder.Names("*.tmp"));
        // The backup is copied under another name and opened as a save of its own, which also
        // shows that a backup is a complete save file.
        File.Copy(path + ".bak", folder.File("copy.db"));
        using var backup = SaveStore.Open(folder.File("copy.db"));
        Assert.Equal(1, backup.Load<int>("gems"));
    }
}
