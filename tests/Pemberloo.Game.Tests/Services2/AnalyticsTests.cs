/*
 * Checks that the analytics manager starts analytics and push messaging once, stays off when
 * dependencies are missing, and logs push messages that carry a notification. A test installs a
 * ServiceRig, creates a manager, then calls Settle to wait for the background start-up before it
 * reads results. Those results come from the files written in the platform data folder and from
 * the host's log. The start-up task is static on FirebaseManager, which is how the tests can wait
 * for it and see that a second manager does not replace it.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Services;
using Pemberloo.Platform.Analytics;
using Pemberloo.Platform;

namespace Pemberloo.Game.Tests.Services2;

/// <summary>Analytics and push messaging, started once per run by the analytics manager.</summary>
public sealed class AnalyticsTests : IDisposable
{
    private ServiceRig _rig = null!;

    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// Has to run before NewManager, since the settings given here decide how the dependency check
    /// ends.
    /// </summary>
    private void Install(string? analytics = null) => _rig = new ServiceRig(new PlatformOptions { AnalyticsSettings = analytics });

    private static FirebaseManager NewManager() => new GameObject("FirebaseManager").AddComponent<FirebaseManager>();

    /// <summary>Waits for the dependency check's handler and the push callbacks it caused.</summary>
    private static void Settle()
    {
        // This blocks the test thread without stepping frames, so tests that depend on later
        // engine work also run the rig for a moment.
        Assert.True(FirebaseManager.Initialization!.Wait(TimeSpan.FromSeconds(5)));
        Assert.True(PlatformServices.WaitForCallbacks());
    }

    private static string[] Events()
    {
        var path = Path.Combine(PlatformData.Folder, AnalyticsService.FileName);
        // A missing file counts as no events, so a test for silence passes without the file having
        // been created.
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    [Fact]
    public void StartsOnceLogsTheTestEventAndReportsTheTokenWithoutItsValue()
    {
        Install();
        var manager = NewManager();
        Settle();
        _rig.Run(0.1f);
        var events = Events();
        Assert.Single(events);
        Assert.Contains("\"Analytics test\"", events[0], StringComparison.Ordinal);
        Assert.Equal(1, _rig.Host.Log.Count("Firebase Initialized"));
        Assert.Equal(1, _rig.Host.Log.Count("[FIREBASE] Received Registration Token"));
        Assert.NotNull(FirebaseManager.App);

        var token = File.ReadAllText(Path.Combine(PlatformData.Folder, PushService.TokenFileName));
        // The token is read back from its file, with the property name matched in any letter case,
        // so that the log can be searched for the actual value.
        var value = System.Text.Json.JsonDocument.Parse(token).RootElement.EnumerateObject()
            .First(p => p.Name.Equals("token", StringComparison.OrdinalIgnoreCase)).Value.GetString();
        Assert.False(string.IsNullOrEmpty(value));
        Assert.DoesNotContain(_rig.Host.Log.Messages, m => m.Contains(value!, StringComparison.Ordinal));
        Assert.True(manager);
    }

    [Fact]
    public void ASecondManagerDestroysItselfWithoutStartingTheServicesAgain()
    {
        Install();
        var first = NewManager();
        Settle();
        var check = FirebaseManager.Initialization;
        var second = NewManager();
        _rig.Run(0.1f);
        // A destroyed engine object converts to false although the variable still holds a
        // reference. The frames run above give the second manager time to remove itself.
        Assert.False(second);
        Assert.True(first);
        Assert.Same(check, FirebaseManager.Initialization);
        Assert.Single(Events());
        Assert.Equal(1, _rig.Host.Log.Count("Firebase Initialized"));
    }

    [Theory]
    [InlineData("deps=missing", "UnavailableMissing")]
    [InlineData("deps=disabled", "UnavailableDisabled")]
    [InlineData("deps=updating", "UnavailableUpdating")]
    public void MissingDependenciesLogTheStatusAndLeaveAnalyticsAndPushOff(string settings, string status)
    {
        Install(settings);
        NewManager();
        Settle();
        // The status line comes from the dependency check's continuation: give it a few frames on a busy machine.
        Assert.True(_rig.RunUntil(() => _rig.Host.Log.Entries.Any(e => e.Level == LogLevel.Error && e.Message == "[FIREBASE] Could not resolve all dependecies: " + status), 3f));
        // These further frames give a start-up that wrongly continued after the failed check a
        // chance to write events or log lines.
        _rig.Run(0.1f);
        Assert.Empty(Events());
        Assert.False(PushService.Started);
        Assert.Equal(0, _rig.Host.Log.Count("Firebase Initialized"));
    }

    [Fact]
    public void AnInboxMessageWithANotificationIsLoggedAndOneWithoutIsNot()
    {
        Install("inbox=0.1");
        NewManager();
        Settle();
        Drop("a.json", """{"from": "news", "notification": {"title": "Hello", "body": "New stage!"}}""");
        Drop("b.json", """{"from": "quiet", "data": {"k": "v"}}""");
        // Waiting for b.json to leave the inbox matters as much as waiting for the log line.
        // Without it, the quiet message might just not have been read yet when the lines are
        // counted.
        Assert.True(_rig.RunUntil(() => _rig.Host.Log.Contains("[FIREBASE] From:") && !File.Exists(Path.Combine(PushService.InboxFolder, "b.json")), 3f));
        _rig.Run(0.2f);
        Assert.Equal(1, _rig.Host.Log.Count("[FIREBASE] From: news, Title: Hello, Text: New stage!"));
        // The shorter text matches any sender, so a count of 1 rules out a line for the quiet
        // message.
        Assert.Equal(1, _rig.Host.Log.Count("[FIREBASE] From:"));
    }

    /// <summary>
    /// The rows cover no arguments at all, a message without a notification, and one with it; a
    /// null line means that nothing may be logged.
    /// </summary>
    public static TheoryData<MessageReceivedEventArgs?, string?> Messages => new()
    {
        { null, null },
        { new MessageReceivedEventArgs(new PushMessage("s", null, null, new Dictionary<string, string>())), null },
        { new MessageReceivedEventArgs(new PushMessage("s", "1", new PushNotification("T", "B"), new Dictionary<string, string>())), "[FIREBASE] From: s, Title: T, Text: B" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void OnlyAMessageWithANotificationPartIsLogged(MessageReceivedEventArgs? e, string? line)
    {
        using var host = new EngineHost();
        // The handlers are called directly on a bare host, with no services or manager. The token
        // call with null arguments must log nothing, since the log is compared as a whole.
        FirebaseManager.OnMessageReceived(null, e);
        FirebaseManager.OnTokenReceived(null, null);
        if (line is null) Assert.Empty(host.Log.Messages);
        else Assert.Equal([line], host.Log.Messages);
    }

    private static void Drop(string name, string json)
    {
        Directory.CreateDirectory(PushService.InboxFolder);
        // The text is written under a temporary name and then moved, so the .json name appears in
        // the inbox only once its content is complete. Writing it in place could let the reader
        // pick up half a message.
        var tmp = Path.Combine(PushService.InboxFolder, name + ".part");
        File.WriteAllText(tmp, json);
        File.Move(tmp, Path.Combine(PushService.InboxFolder, name));
    }
}
