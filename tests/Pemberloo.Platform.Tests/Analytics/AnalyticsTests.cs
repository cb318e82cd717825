/*
 * Covers the analytics dependency check and the event log, which holds one JSON object per line in
 * the data folder. Each test works in its own platform scope, whose folder receives the log. Write
 * failures are provoked by redirecting the data folder, and the tests then follow the unwritten
 * lines until a later event gets them to disk.
 */
using System.Text.Json;
using Pemberloo.Engine;
using Pemberloo.Platform.Analytics;
using Pemberloo.Platform.Tests.Threading;

namespace Pemberloo.Platform.Tests.Analytics;

public class AnalyticsTests
{
    [Fact]
    public async Task The_dependency_check_answers_on_a_worker_and_events_are_appended_as_json_lines()
    {
        using var scope = new PlatformScope();
        var thread = 0;
        // The thread is recorded inside a continuation because code after the await may resume on
        // a different thread from the one that completed the check.
        var status = await AnalyticsApp.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            thread = Environment.CurrentManagedThreadId;
            return t.Result;
        });
        Assert.Equal(DependencyStatus.Available, status);
        Assert.NotEqual(scope.MainThreadId, thread);
        Assert.Same(AnalyticsApp.DefaultInstance, AnalyticsApp.DefaultInstance);

        AnalyticsService.LogEvent("Analytics test");
        // The quotes must be escaped in the file, or parsing the second line would fail or give
        // another name.
        AnalyticsService.LogEvent("second \"quoted\" event");
        var lines = File.ReadAllLines(scope.File(AnalyticsService.FileName));
        Assert.Equal(2, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("Analytics test", first.GetProperty("event").GetString());
        Assert.True(DateTime.TryParse(first.GetProperty("time").GetString(), out _));
        Assert.Equal("second \"quoted\" event", JsonDocument.Parse(lines[1]).RootElement.GetProperty("event").GetString());
    }

    [Theory]
    [InlineData("deps=missing", DependencyStatus.UnavailableMissing)]
    [InlineData("deps=updating", DependencyStatus.UnavailableUpdating)]
    public async Task A_setting_makes_the_dependency_check_fail(string settings, DependencyStatus expected)
    {
        using var scope = new PlatformScope(new PlatformOptions { AnalyticsSettings = settings });
        Assert.Equal(expected, await AnalyticsApp.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public void Events_that_cannot_be_written_are_reported_once_kept_and_written_when_possible()
    {
        using var scope = new PlatformScope();
        var blocker = scope.File("blocker");
        File.WriteAllText(blocker, "");
        // The parent of this folder is an ordinary file, so the folder cannot be created and each
        // write fails.
        PlatformData.FolderOverride = Path.Combine(blocker, "data");
        AnalyticsService.LogEvent("one");
        AnalyticsService.LogEvent("two");
        Assert.Equal(2, AnalyticsService.UnwrittenLines);
        // Two events failed, yet one error is expected, so repeated failures do not flood the log.
        Assert.Single(scope.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(AnalyticsService.FileName));

        PlatformData.FolderOverride = scope.Folder;
        // Logging a third event is what triggers the retry: the two kept lines go out before it,
        // which preserves the order one, two, three.
        AnalyticsService.LogEvent("three");
        Assert.Equal(0, AnalyticsService.UnwrittenLines);
        var names = File.ReadAllLines(scope.File(AnalyticsService.FileName)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString());
        Assert.Equal(["one", "two", "three"], names);
    }
}
