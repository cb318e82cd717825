#pragma warning disable RS0030 // a log entry carries the calendar time it was written; nothing is timed by it
using System.Collections.Concurrent;
using System.Text;

namespace Pemberloo.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the engine's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime UtcTime);

/// <summary>Receives every log line. Sinks may be called from any thread.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Writes log lines to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(Debug.Format(entry));
    }
}

/// <summary>Appends log lines to a file, flushed line by line.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
        {
            AutoFlush = true,
        };
        Path = path;
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        lock (_gate) _writer.WriteLine(Debug.Format(entry));
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}

/// <summary>Keeps log lines in memory, for tests and the in-game overlay.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    public void Write(in LogEntry entry) => _entries.Enqueue(entry);

    public IReadOnlyList<LogEntry> Entries => _entries.ToArray();

    public IEnumerable<string> Messages => _entries.Select(e => e.Message);

    public bool Contains(string text) => _entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => _entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear() => _entries.Clear();
}

/// <summary>The engine's log: every line goes to every registered sink.</summary>
public static class Debug
{
    private static ILogSink[] _sinks = [new ConsoleLogSink()];
    private static readonly object Gate = new();

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Removes the console sink (headless runs and tests that want a quiet console).</summary>
    public static void SetConsoleEnabled(bool enabled)
    {
        lock (Gate)
        {
            var others = _sinks.Where(s => s is not ConsoleLogSink).ToArray();
            _sinks = enabled ? [new ConsoleLogSink(), .. others] : others;
        }
    }

    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, object? message)
    {
        var entry = new LogEntry(level, message?.ToString() ?? "Null", DateTime.UtcNow);
        var sinks = _sinks;
        foreach (var sink in sinks)
        {
            try { sink.Write(entry); }
            catch (IOException) { /* a full disk or closed pipe must not stop the game */ }
            catch (ObjectDisposedException) { }
        }
    }

    internal static string Format(in LogEntry entry) => entry.Level switch
    {
        LogLevel.Warning => "[warn] " + entry.Message,
        LogLevel.Error => "[error] " + entry.Message,
        _ => entry.Message,
    };
}
