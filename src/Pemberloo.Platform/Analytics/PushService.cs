using System.Security.Cryptography;
using System.Text.Json;
using Pemberloo.Engine;
using Pemberloo.Platform.Threading;

namespace Pemberloo.Platform.Analytics;

/// <summary>The visible part of a push message.</summary>
public sealed class PushNotification(string? title, string? body)
{
    public string? Title { get; } = title;

    public string? Body { get; } = body;
}

/// <summary>A push message: its sender, an optional notification and its data.</summary>
public sealed class PushMessage(string from, string? messageId, PushNotification? notification, IReadOnlyDictionary<string, string> data)
{
    public string From { get; } = from;

    public string? MessageId { get; } = messageId;

    public PushNotification? Notification { get; } = notification;

    public IReadOnlyDictionary<string, string> Data { get; } = data;
}

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}

/// <summary>
/// Simulated push messaging. It starts when the first handler subscribes to either event: the
/// registration token (made once, at random, and kept in <c>push.json</c> of the data folder) is
/// delivered by <see cref="TokenReceived"/>, and messages dropped into the <c>inbox</c> folder of
/// the data folder are delivered by <see cref="MessageReceived"/>. Both events are raised on the
/// callback thread, never on the main thread.
/// <para>
/// An inbox message is a <c>*.json</c> file (write it under another name and rename it, so that it
/// is never read half-written):
/// <c>{"from": "sender", "messageId": "optional", "notification": {"title": "…", "body": "…"}, "data": {"key": "value"}}</c>.
/// Only <c>from</c> is required. A delivered file is moved to <c>inbox/done/</c>; a file that does
/// not parse is reported in one log line naming it and moved to <c>inbox/bad/</c>.
/// </para>
/// </summary>
public static class PushService
{
    public const string TokenFileName = "push.json";
    public const string InboxFolderName = "inbox";

    internal sealed class TokenFile
    {
        public string? Token { get; set; }
    }

    private static readonly object Gate = new();
    private static readonly object ScanGate = new();
    private static readonly Action ScanStep = RunScheduledScan;
    private static readonly HashSet<string> Stuck = new(StringComparer.Ordinal);
    private static EventHandler<TokenReceivedEventArgs>? _tokenReceived;
    private static EventHandler<MessageReceivedEventArgs>? _messageReceived;
    private static volatile bool _started;
    private static string? _token;
    private static float _sinceScan;
    private static int _scanning;

    public static event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            if (value is null) return;
            lock (Gate) _tokenReceived += value;
            var token = Start();
            CallbackThread.Post(() =>
            {
                // A handler removed before its turn came gets nothing.
                lock (Gate)
                    if (_tokenReceived is null || Array.IndexOf(_tokenReceived.GetInvocationList(), value) < 0) return;
                value(null, new TokenReceivedEventArgs(token));
            });
        }
        remove
        {
            lock (Gate) _tokenReceived -= value;
        }
    }

    public static event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            if (value is null) return;
            lock (Gate) _messageReceived += value;
            Start();
        }
        remove
        {
            lock (Gate) _messageReceived -= value;
        }
    }

    public static bool Started => _started;

    public static string InboxFolder => Path.Combine(PlatformData.Folder, InboxFolderName);

    /// <summary>Reads the inbox now on the calling thread (tests, tools); messages are still delivered on the callback thread.</summary>
    public static void PollInbox() => ScanInbox();

    /// <summary>Starts messaging once: loads or makes the token and creates the inbox. Answers the token.</summary>
    private static string Start()
    {
        lock (Gate)
        {
            if (_started && _token is not null) return _token;
            var path = PlatformData.PathOf(TokenFileName);
            var stored = PlatformData.TryReadJson<TokenFile>(path, "Push messaging")?.Token;
            if (string.IsNullOrWhiteSpace(stored))
            {
                stored = MakeToken();
                PlatformData.TryWriteJson(path, new TokenFile { Token = stored }, "Push messaging");
            }
            _token = stored;
            try { Directory.CreateDirectory(InboxFolder); }
            catch (Exception e) when (PlatformData.IsFileProblem(e))
            {
                Debug.LogError($"Push messaging: cannot create the inbox {InboxFolder}: {e.Message}");
            }
            _started = true;
            _sinceScan = 0f;
            return stored;
        }
    }

    private static string MakeToken()
    {
        Span<byte> id = stackalloc byte[8];
        Span<byte> secret = stackalloc byte[96];
        RandomNumberGenerator.Fill(id);
        RandomNumberGenerator.Fill(secret);
        return Base64Url(id) + ":" + Base64Url(secret);
    }

    private static string Base64Url(ReadOnlySpan<byte> bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Counts unscaled time and hands an inbox read to the callback thread when due; main thread.</summary>
    internal static void Tick(float unscaledDelta)
    {
        if (!_started || _messageReceived is null) return;
        _sinceScan += unscaledDelta;
        if (_sinceScan < AnalyticsApp.Settings.InboxPollSeconds) return;
        _sinceScan = 0f;
        // The inbox is read on the callback thread, so its messages follow in order and a test's
        // wait for callbacks covers the read too.
        if (Interlocked.CompareExchange(ref _scanning, 1, 0) == 0) CallbackThread.Post(ScanStep);
    }

    private static void RunScheduledScan()
    {
        try { ScanInbox(); }
        catch (Exception e) { Debug.LogError($"Push inbox: reading the inbox failed: {e.Message}"); }
        finally { Volatile.Write(ref _scanning, 0); }
    }

    private static void ScanInbox()
    {
        lock (ScanGate) ScanInboxLocked();
    }

    private static void ScanInboxLocked()
    {
        EventHandler<MessageReceivedEventArgs>? handlers;
        lock (Gate) handlers = _messageReceived;
        // Messages wait in the inbox until someone listens for them.
        if (!_started || handlers is null) return;
        string[] files;
        var inbox = InboxFolder;
        try
        {
            if (!Directory.Exists(inbox)) return;
            files = Directory.GetFiles(inbox, "*.json");
        }
        catch (Exception e) when (PlatformData.IsFileProblem(e)) { return; }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            lock (Gate)
                if (Stuck.Contains(file)) continue;
            string text;
            try { text = File.ReadAllText(file); }
            catch (Exception e) when (PlatformData.IsFileProblem(e)) { continue; }

            var message = Parse(text, out var problem);
            if (message is null)
            {
                var moved = MoveTo(file, "bad");
                Debug.LogError($"Push inbox: {file} is not a valid message ({problem}); " +
                               (moved is null ? "it could not be moved and is skipped from now on." : $"moved to {moved}."));
                continue;
            }
            if (MoveTo(file, "done") is null)
                Debug.LogError($"Push inbox: {file} could not be moved to {InboxFolderName}/done; it is delivered once and skipped from now on.");
            var args = new MessageReceivedEventArgs(message);
            CallbackThread.Post(() => handlers(null, args));
        }
    }

    /// <summary>Reads one message; none, with the reason, when the text is not a valid message.</summary>
    internal static PushMessage? Parse(string text, out string problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "the file does not hold a JSON object"; return null; }
            if (!root.TryGetProperty("from", out var from) || from.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(from.GetString()))
            {
                problem = "\"from\" is missing or not a text";
                return null;
            }
            string? messageId = null;
            if (root.TryGetProperty("messageId", out var id) && id.ValueKind == JsonValueKind.String) messageId = id.GetString();
            PushNotification? notification = null;
            if (root.TryGetProperty("notification", out var n) && n.ValueKind != JsonValueKind.Null)
            {
                if (n.ValueKind != JsonValueKind.Object) { problem = "\"notification\" is not an object"; return null; }
                notification = new PushNotification(Text(n, "title"), Text(n, "body"));
            }
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("data", out var d) && d.ValueKind != JsonValueKind.Null)
            {
                if (d.ValueKind != JsonValueKind.Object) { problem = "\"data\" is not an object"; return null; }
                foreach (var p in d.EnumerateObject())
                    data[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            }
            problem = "";
            return new PushMessage(from.GetString()!, messageId, notification, data);
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private static string? Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>Moves an inbox file into a subfolder; none (and skipped from then on) when it cannot be moved.</summary>
    private static string? MoveTo(string file, string folder)
    {
        try
        {
            var dir = Path.Combine(Path.GetDirectoryName(file)!, folder);
            Directory.CreateDirectory(dir);
            var target = PlatformData.UniquePath(Path.Combine(dir, Path.GetFileName(file)));
            File.Move(file, target);
            return target;
        }
        catch (Exception e) when (PlatformData.IsFileProblem(e))
        {
            lock (Gate) Stuck.Add(file);
            return null;
        }
    }

    static PushService() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        lock (Gate)
        {
            _tokenReceived = null;
            _messageReceived = null;
            _started = false;
            _token = null;
            _sinceScan = 0f;
            _scanning = 0;
            Stuck.Clear();
        }
    }
}
