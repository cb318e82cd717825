/*
 * Keeps the review settings, the delayed steps and a cached record of past answers, and rewrites
 * that record to a JSON file each time Record runs. Gate guards the record, while the settings are
 * swapped as one reference through volatile access, outside the lock. Schedule queues steps and
 * Tick drives them.
 */
#pragma warning disable RS0030 // the stored review record keeps when the review flow was last launched
using Pemberloo.Engine;
using Pemberloo.Platform.Threading;

namespace Pemberloo.Platform.Review;

/// <summary>The state behind <see cref="ReviewManager"/>: settings, pending steps and the stored answers.</summary>
public static class ReviewService
{
    public const string FileName = "review.json";

    /// <summary>What <c>review.json</c> holds.</summary>
    public sealed class ReviewRecord
    {
        public int Launches { get; set; }
        public int Submitted { get; set; }
        public int LastStars { get; set; }
        public bool LastSubmitted { get; set; }
        public DateTime? LastUtc { get; set; }
    }

    private static readonly DelayedSteps Steps = new("Review", 2);
    private static readonly object Gate = new();
    private static ReviewSettings _settings = ReviewSettings.Default;
    private static ReviewRecord? _record;

    public static ReviewSettings Settings => Volatile.Read(ref _settings);

    public static void Configure(string? settings) => Configure(ReviewSettings.Parse(settings));

    public static void Configure(ReviewSettings settings) => Volatile.Write(ref _settings, settings);

    /// <summary>The stored answers (read from the data folder on first use).</summary>
    public static ReviewRecord Stored()
    {
        // Hands out the cached object itself, so a later Record changes what the caller holds.
        lock (Gate) return Load();
    }

    internal static void Record(int stars, bool submitted)
    {
        lock (Gate)
        {
            var r = Load();
            // From 3 launches and 1 submitted, Record(4, false) gives 4 and 1, and still sets
            // LastStars to 4.
            r.Launches++;
            if (submitted) r.Submitted++;
            r.LastStars = stars;
            r.LastSubmitted = submitted;
            r.LastUtc = DateTime.UtcNow;
            PlatformData.TryWriteJson(PlatformData.PathOf(FileName), r, "Store review");
        }
    }

    internal static void Schedule(Action step)
    {
        // The delay is read here, at queueing time.
        Steps.Add(Settings.LatencySeconds, step);
    }

    internal static void Tick() => Steps.Tick();

    /// <summary>
    /// Callers hold Gate. A missing or unparsable file gives a zeroed record, cached until Reset.
    /// </summary>
    private static ReviewRecord Load() =>
        _record ??= PlatformData.TryReadJson<ReviewRecord>(PlatformData.PathOf(FileName), "Store review") ?? new ReviewRecord();

    static ReviewService() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        lock (Gate)
        {
            // Only the cache is dropped; the file stays and the next Load reads it again.
            _record = null;
        }
        Steps.Clear();
        Volatile.Write(ref _settings, ReviewSettings.Default);
    }
}
