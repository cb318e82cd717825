/*
 * Runs SaveStore on a small mounted disk that is made read-only or filled up. Each test first
 * writes progress and a backup, then breaks the disk and opens the save again: the store must show
 * the old values from memory and report why it can't write. Once the disk works again, the next
 * Save call moves the whole session to the file, and a fresh open proves what was written.
 */
using Pemberloo.Platform.Storage;

namespace Pemberloo.Platform.Tests.Storage;

/// <summary>The save on a real read-only or full file system: progress stays visible and nothing of the session is lost.</summary>
public class SaveStoreDiskTests
{
    /// <summary>
    /// Leaves a closed save with two values, gems = 5 and a three-item list. It has to run while
    /// the disk is still writable, before ReadOnly or Fill.
    /// </summary>
    private static void WriteProgress(string path)
    {
        using (var store = SaveStore.Open(path))
        {
            store.Save("StageImageProcess", new List<int> { 3, 2, 0 });
            store.Save("gems", 5);
        }
        SaveStore.Open(path).Dispose(); // with its backup
    }

    [MountFact]
    public void A_read_only_folder_shows_the_progress_keeps_the_session_in_memory_and_catches_up_when_writable()
    {
        using var disk = new SmallDisk(1024);
        using var log = new LogCapture();
        var path = disk.File("save.db");
        WriteProgress(path);
        disk.ReadOnly(true);

        using (var store = SaveStore.Open(path))
        {
            Assert.True(store.IsInMemory);
            Assert.Equal([3, 2, 0], store.Load<List<int>>("StageImageProcess"));
            Assert.Equal(5, store.Load<int>("gems"));
            Assert.Equal("the save folder is read-only", store.WriteProblem);
            var notice = store.TakeNotice();
            Assert.NotNull(notice);
            Assert.Contains("cannot be saved right now: the save folder is read-only", notice.Text);
            // Assert.Single also proves that opening logs just one line naming this path.
            Assert.Contains("showing its 2 values", Assert.Single(log.LinesWith(path)));

            // The folder is still read-only here, so this value lives only in memory until a later
            // save succeeds.
            store.Save("gems", 6);
            Assert.True(store.IsInMemory);
            Assert.Equal(6, store.Load<int>("gems"));
            Assert.Null(store.TakeNotice()); // told once

            disk.ReadOnly(false);
            // Making the folder writable changes nothing by itself; this save triggers the retry.
            // It writes 3 values: the two loaded at opening, with gems now 6, and stars.
            store.Save("stars", 1);
            Assert.False(store.IsInMemory);
            Assert.Contains("wrote this session's 3 values", log.LinesWith(path)[^1]);
        }
        using var reopened = SaveStore.Open(path);
        Assert.Equal(["StageImageProcess\tlist<int>\t[3,2,0]", "gems\tint\t6", "stars\tint\t1"], reopened.DumpLines());
    }

    [MountFact]
    public void A_damaged_save_in_a_read_only_folder_shows_the_backups_values()
    {
        using var disk = new SmallDisk(1024);
        using var log = new LogCapture();
        var path = disk.File("save.db");
        WriteProgress(path);
        // Overwrites only the main file, so the .bak made by WriteProgress stays readable.
        File.WriteAllText(path, "not a save any more");
        disk.ReadOnly(true);

        using (var store = SaveStore.Open(path))
        {
            Assert.True(store.IsInMemory);
            Assert.Equal([3, 2, 0], store.Load<List<int>>("StageImageProcess"));
            Assert.Contains($"showing the 2 values of the backup {path}.bak", Assert.Single(log.LinesWith(path)));
            // Two notices are waiting and each TakeNotice call removes one, so the order of these
            // two assertions matters: the restore first, then the write problem.
            Assert.StartsWith("Your save was damaged and has been restored from ", store.TakeNotice()?.Text);
            Assert.Contains("cannot be saved right now: the save folder is read-only", store.TakeNotice()?.Text);

            disk.ReadOnly(false);
            // Replaces the backup's 5, which shows that session values win over restored ones when
            // the file is written again.
            store.Save("gems", 9);
            Assert.False(store.IsInMemory);
        }
        // The damaged file went aside once it could; the save now holds the backup's values and the session's.
        Assert.Equal("not a save any more", File.ReadAllText(Assert.Single(Directory.GetFiles(disk.Path, "save.db.corrupt-*"))));
        using var reopened = SaveStore.Open(path);
        Assert.Equal(["StageImageProcess\tlist<int>\t[3,2,0]", "gems\tint\t9"], reopened.DumpLines());
    }

    [MountFact]
    public void A_full_disk_at_start_shows_the_progress_and_the_first_save_after_space_is_freed_writes_the_session()
    {
        using var disk = new SmallDisk(384);
        using var log = new LogCapture();
        var path = disk.File("save.db");
        WriteProgress(path);
        // Must come after WriteProgress, which needs room to write. The returned path is deleted
        // later to free the space.
        var filler = disk.Fill();

        using (var store = SaveStore.Open(path))
        {
            Assert.Equal([3, 2, 0], store.Load<List<int>>("StageImageProcess"));
            // A value this large can't fit on the filled disk, yet the save doesn't throw; the
            // store keeps it in memory and it loads back in full below.
            store.Save("big", new string('x', 200_000));
            store.Save("gems", 7);
            Assert.True(store.IsInMemory);
            Assert.Equal("the disk is full", store.WriteProblem);
            Assert.Contains("the disk is full", store.TakeNotice()?.Text);
            Assert.Equal(200_000, store.Load<string>("big").Length);

            File.Delete(filler);
            // Saving only stars also writes big and gems, which were held in memory while the disk
            // was full.
            store.Save("stars", 2);
            Assert.False(store.IsInMemory);
        }
        using var reopened = SaveStore.Open(path);
        Assert.Equal(7, reopened.Load<int>("gems"));
        Assert.Equal(2, reopened.Load<int>("stars"));
        Assert.Equal(200_000, reopened.Load<string>("big").Length);
        Assert.Equal([3, 2, 0], reopened.Load<List<int>>("StageImageProcess"));
    }
}
