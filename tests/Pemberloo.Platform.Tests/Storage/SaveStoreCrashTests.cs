using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Pemberloo.Platform.Storage;
using Xunit.Abstractions;

namespace Pemberloo.Platform.Tests.Storage;

public class SaveStoreCrashTests(ITestOutputHelper output)
{
    private const int Runs = 20;

    private static string ChildDll => Path.Combine(AppContext.BaseDirectory, "Pemberloo.SaveCrashChild.dll");

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }

    private sealed record Run(int? LastReported, string Output);

    /// <summary>
    /// Starts the child saving into <paramref name="path"/> and kills it with SIGKILL: usually a
    /// random moment after it opened the store, every fourth run a random moment after its start
    /// (which may fall while it opens, checks or backs up the file).
    /// </summary>
    private static Run SaveUntilKilled(string path, Random random, int run)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildDll);
        start.ArgumentList.Add(path);
        var output = new ConcurrentQueue<string>();
        using var opened = new ManualResetEventSlim();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            output.Enqueue(e.Data);
            if (e.Data.StartsWith("opened ", StringComparison.Ordinal)) opened.Set();
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) output.Enqueue("stderr: " + e.Data);
        };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (run % 4 == 3)
        {
            Thread.Sleep(random.Next(0, 400));
        }
        else
        {
            Assert.True(opened.Wait(TimeSpan.FromSeconds(20)) || child.HasExited, "the child did not open the store");
            Thread.Sleep(random.Next(0, 120));
        }
        Assert.False(child.HasExited, "the child stopped by itself:\n" + string.Join("\n", output));
        child.Kill(); // SIGKILL
        child.WaitForExit();
        int? last = null;
        foreach (var line in output)
            if (line.StartsWith("committed ", StringComparison.Ordinal))
                last = int.Parse(line["committed ".Length..]);
        return new Run(last, string.Join("\n", output.TakeLast(5)));
    }

    [Fact]
    public void Killed_while_saving_the_file_stays_sound_and_keeps_every_committed_value()
    {
        Assert.True(File.Exists(ChildDll), "crash child not built next to the tests: " + ChildDll);
        using var folder = new TempFolder();
        var path = folder.File("save.db");
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var known = 0; // the counter value known to be committed
        var reportedEver = 0; // the highest round reported complete: counter and list both saved
        var runsWithCommits = 0;
        var unreportedCommits = 0;
        for (var run = 0; run < Runs; run++)
        {
            var result = SaveUntilKilled(path, random, run);
            var context = $"seed {seed}, run {run}, child said:\n{result.Output}";
            if (result.LastReported is { } reported)
            {
                Assert.True(reported > known, $"the child reported {reported} after {known} was read; {context}");
                known = reportedEver = reported;
                runsWithCommits++;
            }

            if (File.Exists(path))
            {
                using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
                raw.Open();
                using var check = raw.CreateCommand();
                check.CommandText = "PRAGMA quick_check";
                Assert.Equal("ok", check.ExecuteScalar());
            }

            using var store = SaveStore.Open(path);
            Assert.False(store.IsInMemory, context);
            Assert.Empty(folder.Names("save.db.corrupt-*"));
            var counter = store.KeyExists("counter") ? store.Load<int>("counter") : 0;
            // The value read is the last one reported, or one more that was committed but not yet reported.
            Assert.True(counter == known || counter == known + 1, $"read {counter}, last committed {known}; {context}");
            if (counter == known + 1) unreportedCommits++;
            if (!store.KeyExists("recent"))
            {
                // Only a kill between the very first two saves leaves the list unwritten.
                Assert.True(counter <= 1 && reportedEver == 0, $"no list beside counter {counter}; {context}");
            }
            else
            {
                var recent = store.Load<List<int>>("recent");
                var newest = recent[^1];
                // The list is saved after the counter in each round, so it may lag behind, but never behind a reported round.
                Assert.True(newest >= reportedEver && newest <= counter, $"recent ends at {newest}, counter is {counter}, last reported round {reportedEver}; {context}");
                Assert.Equal([newest - 2, newest - 1, newest], recent);
            }
            known = counter;
        }
        output.WriteLine($"seed {seed}: {Runs} kills, {runsWithCommits} while saving, counter reached {known}, " +
                         $"{unreportedCommits} kills between a commit and its report");
        Assert.True(runsWithCommits >= Runs / 2, $"only {runsWithCommits} runs were killed while saving (seed {seed})");
    }
}
