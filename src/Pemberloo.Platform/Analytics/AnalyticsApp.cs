#pragma warning disable RS0030 // each analytics event line carries its UTC time
using System.Globalization;
using System.Text;
using System.Text.Json;
using Pemberloo.Engine;

namespace Pemberloo.Platform.Analytics;

/// <summary>The answer of the dependency check: <see cref="Available"/> means everything the SDKs need is there.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableMissing, UnavailableUpdating, UnavailableOther }

/// <summary>
/// How the simulated analytics and push services behave: <c>deps=available|disabled|missing|updating|other</c>
/// (the answer of the dependency check) and <c>inbox=seconds</c> (how often the push inbox is read, in
/// unscaled time).
/// </summary>
public sealed record AnalyticsSettings
{
    public DependencyStatus Dependencies { get; init; } = DependencyStatus.Available;

    public float InboxPollSeconds { get; init; } = 1f;

    public static AnalyticsSettings Default { get; } = new();

    public static AnalyticsSettings Parse(string? text, AnalyticsSettings? basis = null)
    {
        var s = basis ?? Default;
        SettingsParser.Parse(text, "Analytics",
        [
            new("deps", "available, disabled, missing, updating or other", v =>
            {
                var name = v.Equals("available", StringComparison.OrdinalIgnoreCase) ? v : "Unavailable" + v;
                if (!SettingsParser.TryEnum<DependencyStatus>(name, out var d)) return false;
                s = s with { Dependencies = d };
                return true;
            }),
            new("inbox", "seconds from 0.05 to 60", v =>
            {
                if (!SettingsParser.TryFloat(v, 0.05f, 60f, out var f)) return false;
                s = s with { InboxPollSeconds = f };
                return true;
            }),
        ]);
        return s;
    }
}

/// <summary>The analytics SDK's application object and its dependency check.</summary>
public sealed class AnalyticsApp
{
    private static readonly AnalyticsApp Default = new("[DEFAULT]");
    private static AnalyticsSettings _settings = AnalyticsSettings.Default;

    private AnalyticsApp(string name) => Name = name;

    public string Name { get; }

    /// <summary>The default application object.</summary>
    public static AnalyticsApp DefaultInstance => Default;

    public static AnalyticsSettings Settings => Volatile.Read(ref _settings);

    public static void Configure(string? settings) => Configure(AnalyticsSettings.Parse(settings));

    public static void Configure(AnalyticsSettings settings) => Volatile.Write(ref _settings, settings);

    /// <summary>Checks (and would fix) what the SDKs need; completes on a worker thread with the status the settings give.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = Settings.Dependencies;
        return Task.Run(() => status);
    }

    static AnalyticsApp() => EngineRuntime.Register(Reset);

    internal static void Reset() => Volatile.Write(ref _settings, AnalyticsSettings.Default);
}

/// <summary>
/// Analytics events, appended as one JSON line each (<c>{"time":"…","event":"name"}</c>, UTC time) to
/// <c>analytics.jsonl</c> in the data folder. From any thread. Lines that cannot be written are kept
/// in memory and written with the next event that can be.
/// </summary>
public static class AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private static readonly object Gate = new();
    private static readonly StringBuilder Unwritten = new();

    /// <summary>Lines waiting for the file to become writable.</summary>
    public static int UnwrittenLines
    {
        get { lock (Gate) return CountLines(); }
    }

    public static void LogEvent(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Debug.LogWarning("Analytics: an event without a name was ignored.");
            return;
        }
        var line = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["time"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
            ["event"] = name,
        });
        lock (Gate)
        {
            Unwritten.Append(line).Append('\n');
            if (PlatformData.TryAppendText(PlatformData.PathOf(FileName), Unwritten.ToString(), "Analytics")) Unwritten.Clear();
        }
    }

    private static int CountLines()
    {
        var n = 0;
        for (var i = 0; i < Unwritten.Length; i++)
            if (Unwritten[i] == '\n') n++;
        return n;
    }

    static AnalyticsService() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        lock (Gate) Unwritten.Clear();
    }
}
