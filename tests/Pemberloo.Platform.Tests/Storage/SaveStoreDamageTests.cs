using System.Text;
using Microsoft.Data.Sqlite;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Platform.Tests.Storage;

public class SaveStoreDamageTests
{
    private const int PageSize = 4096;

    /// <summary>
    /// Writes a good save with enough rows to span many pages, closed cleanly (WAL checkpointed),
    /// and opens it once more so that its backup holds the values too.
    /// </summary>
    private static void WriteGoodSave(string path)
    {
        using (var store = SaveStore.Open(path))
        {
            store.Save("StageNum", 4);
            store.Save("CardDB", SaveStoreValueTests.Cards());
            for (var i = 0; i < 300; i++) store.Save($"filler{i:D3}", Enumerable.Range(i, 40).ToList());
        }
        SaveStore.Open(path).Dispose();
    }

    public static TheoryData<string> Damages => new(Damage.Keys);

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
            new Random(7).NextBytes(bytes);
            return bytes;
        },
        ["text file"] = _ => Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("StageNum=4\ngems=120\n", 50))),
    };

    private static byte[] Overwrite(byte[] bytes, int at, byte[] with)
    {
        with.CopyTo(bytes, at);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_file_is_moved_aside_kept_and_replaced_by_a_working_store(string damage)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("save.db");
        WriteGoodSave(path);
        var damaged = Damage[damage](File.ReadAllBytes(path));
        File.WriteAllBytes(path, damaged);

        using (var store = SaveStore.Open(path))
        {
            Assert.Equal(path, store.FilePath);
            Assert.False(store.KeyExists("StageNum"));
            store.Save("gems", 12);
            Assert.Equal(12, store.Load<int>("gems"));
        }

        var aside = Assert.Single(folder.Names("save.db.corrupt-*"));
        Assert.Matches(@"^save\.db\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Equal(damaged, File.ReadAllBytes(folder.File(aside)));
        var line = Assert.Single(log.LinesWith(path));
        Assert.Contains("damaged", line);
        Assert.Contains(folder.File(aside), line);

        // The backup of the last good file is kept under the same stamp, with the old values.
        var keptBackup = folder.File("save.db.bak-" + aside["save.db.corrupt-".Length..]);
        Assert.Contains(keptBackup, line);
        using (var old = SaveStore.Open(keptBackup))
            Assert.Equal(4, old.Load<int>("StageNum"));

        // The new file is sound: reopening it moves nothing and says nothing.
        using (var again = SaveStore.Open(path))
            Assert.Equal(12, again.Load<int>("gems"));
        Assert.Single(folder.Names("save.db.corrupt-*"));
        Assert.Single(log.LinesWith(path));
    }

    [Fact]
    public void Another_programs_database_is_moved_aside_not_written_into()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("save.db");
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
        // A WAL beside a damaged main file belongs to the damaged file: replayed into the new file it would corrupt it.
        using (var store = SaveStore.Open(path))
        {
            store.ScalarForTests("PRAGMA wal_autocheckpoint = 0");
            store.Save("StageNum", 5);
            File.Copy(path + "-wal", folder.File("wal-copy"));
        }
        var damaged = Damage["bad header"](File.ReadAllBytes(path));
        File.WriteAllBytes(path, damaged);
        File.Copy(folder.File("wal-copy"), path + "-wal");

        using (var store = SaveStore.Open(path))
        {
            Assert.False(store.IsInMemory);
            Assert.False(store.KeyExists("StageNum"));
            store.Save("gems", 3);
        }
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
            path = Path.Combine(folder.File("plain-file"), "save.db");
        }
        else
        {
            path = folder.File("save.db");
            Directory.CreateDirectory(path);
        }

        using var store = SaveStore.Open(path);
        Assert.True(store.IsInMemory);
        Assert.Null(store.FilePath);
        Assert.Equal(path, store.RequestedPath);
        var line = Assert.Single(log.LinesWith(path));
        Assert.Contains("memory", line);
        store.Save("gems", 40);
        Assert.Equal(40, store.Load<int>("gems"));
    }

    [Fact]
    public void Write_failure_mid_session_keeps_the_values_in_memory()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File("save.db");
        using (var store = SaveStore.Open(path))
        {
            store.Save("gems", 7);
            store.Save("CardDB", SaveStoreValueTests.Cards());
            // The file may not grow any more: the next large write fails with "database or disk is full".
            store.ScalarForTests("PRAGMA max_page_count = 1");
            store.Save("big", new string('x', 100_000));

            Assert.True(store.IsInMemory);
            Assert.Equal(100_000, store.Load<string>("big").Length);
            Assert.Equal(7, store.Load<int>("gems"));
            Deep.Equal(SaveStoreValueTests.Cards(), store.Load<List<CardDB>>("CardDB"));
            store.Save("gems", 8);
            Assert.Equal(8, store.Load<int>("gems"));
            var line = Assert.Single(log.LinesWith(path));
            Assert.Contains("\"big\"", line);
        }
        // The file keeps what was committed before the failure.
        using var reopened = SaveStore.Open(path);
        Assert.Equal(7, reopened.Load<int>("gems"));
        Assert.False(reopened.KeyExists("big"));
    }

    [Fact]
    public void Every_open_uses_the_wal_journal_with_full_sync()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.db");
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
        using (var store = SaveStore.Open(path)) store.Save("gems", 2);
        Assert.Empty(folder.Names("*.tmp"));
        File.Copy(path + ".bak", folder.File("copy.db"));
        using var backup = SaveStore.Open(folder.File("copy.db"));
        Assert.Equal(1, backup.Load<int>("gems"));
    }
}
