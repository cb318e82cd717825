/*
 * Exercises push messaging through the files it uses: a stored token and an inbox folder where
 * each JSON file is one message. Tests drop files into the inbox, let the service poll it by
 * running the scope or by polling directly, and collect what the events deliver. Handlers run on
 * worker threads, hence the concurrent queues. Handled files end up in a subfolder, done or bad,
 * depending on whether they could be read as messages.
 */
using System.Collections.Concurrent;
using Pemberloo.Engine;
using Pemberloo.Platform.Analytics;
using Pemberloo.Platform.Tests.Threading;

namespace Pemberloo.Platform.Tests.Analytics;

public class PushMessagingTests
{
    /// <summary>
    /// Writes under a .tmp name and then renames, so a poll that looks for .json files cannot pick
    /// up a half-written message. The name must not be in the inbox already, since the move throws
    /// if its target exists.
    /// </summary>
    private static void Drop(PlatformScope scope, string name, string json)
    {
        var inbox = Path.Combine(scope.Folder, PushService.InboxFolderName);
        Directory.CreateDirectory(inbox);
        File.WriteAllText(Path.Combine(inbox, name + ".tmp"), json);
        File.Move(Path.Combine(inbox, name + ".tmp"), Path.Combine(inbox, name));
    }

    [Fact]
    public void The_token_is_made_once_kept_and_delivered_on_a_worker_after_start()
    {
        using var scope = new PlatformScope();
        var tokens = new ConcurrentQueue<(string token, int thread)>();
        PushService.TokenReceived += (_, e) => tokens.Enqueue((e.Token, Environment.CurrentManagedThreadId));
        Assert.True(PlatformServices.WaitForCallbacks());
        var (token, thread) = Assert.Single(tokens);
        Assert.True(token.Length > 100);
        Assert.NotEqual(scope.MainThreadId, thread);
        Assert.Contains(token, File.ReadAllText(scope.File(PushService.TokenFileName)));

        // A second install on the same folder stands in for a restart. The token must come from
        // the stored file, so the new listener gets the same one.
        PlatformServices.Install(new PlatformOptions { DataFolder = scope.Folder });
        var again = new ConcurrentQueue<string>();
        PushService.TokenReceived += (_, e) => again.Enqueue(e.Token);
        Assert.True(PlatformServices.WaitForCallbacks());
        Assert.Equal(token, Assert.Single(again));
    }

    [Fact]
    public void Inbox_messages_are_delivered_on_a_worker_and_moved_to_done()
    {
        using var scope = new PlatformScope();
        var messages = new ConcurrentQueue<(PushMessage message, int thread)>();
        // Dropped before anyone subscribes, and still expected to arrive. The number 4 in the data
        // is delivered as the string "4".
        Drop(scope, "early.json", """{"from": "/topics/news", "notification": {"title": "Hello", "body": "World"}, "data": {"stage": "3", "n": 4}}""");
        PushService.MessageReceived += (_, e) => messages.Enqueue((e.Message, Environment.CurrentManagedThreadId));
        Drop(scope, "later.json", """{"from": "server"}""");
        Assert.True(scope.RunUntil(() => messages.Count == 2, 4f));

        var (first, thread) = messages.First();
        Assert.Equal("/topics/news", first.From);
        Assert.Equal("Hello", first.Notification!.Title);
        Assert.Equal("World", first.Notification.Body);
        Assert.Equal("3", first.Data["stage"]);
        Assert.Equal("4", first.Data["n"]);
        Assert.NotEqual(scope.MainThreadId, thread);
        Assert.Null(messages.Last().message.Notification);

        var inbox = Path.Combine(scope.Folder, PushService.InboxFolderName);
        Assert.Empty(Directory.GetFiles(inbox, "*.json"));
        Assert.Equal(["early.json", "later.json"], Directory.GetFiles(Path.Combine(inbox, "done")).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// The cases are text that is not JSON, JSON that is not an object, an object without "from",
    /// and a "data" value that is not an object.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""["an", "array"]""")]
    [InlineData("""{"notification": {"title": "no sender"}}""")]
    [InlineData("""{"from": "x", "data": "not an object"}""")]
    public void A_file_that_is_not_a_message_is_reported_by_name_and_moved_to_bad(string content)
    {
        using var scope = new PlatformScope();
        var messages = new ConcurrentQueue<PushMessage>();
        PushService.MessageReceived += (_, e) => messages.Enqueue(e.Message);
        Drop(scope, "broken.json", content);
        Drop(scope, "good.json", """{"from": "ok"}""");
        // The second poll shows that the broken file is neither reported again nor blocks the
        // inbox: one error and one good message remain the totals.
        PushService.PollInbox();
        PushService.PollInbox();
        Assert.True(PlatformServices.WaitForCallbacks());

        Assert.Equal("ok", Assert.Single(messages).From);
        Assert.Single(scope.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken.json"));
        var bad = Path.Combine(scope.Folder, PushService.InboxFolderName, "bad", "broken.json");
        Assert.Equal(content, File.ReadAllText(bad));
    }

    [Fact]
    public void Messages_wait_in_the_inbox_until_someone_listens_for_them()
    {
        using var scope = new PlatformScope();
        // Listening for tokens alone must not make the service consume messages, so the file has
        // to stay where it is.
        PushService.TokenReceived += (_, _) => { };
        Drop(scope, "waiting.json", """{"from": "x"}""");
        scope.Run(2f);
        Assert.True(File.Exists(Path.Combine(scope.Folder, PushService.InboxFolderName, "waiting.json")));
    }
}
