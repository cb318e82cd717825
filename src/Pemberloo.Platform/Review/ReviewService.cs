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

    private static readonly List<(float readyAt, Action step)> Steps = new(2);
    private static readonly List<Action> DueSteps = new(2);
    private static readonly object Gate = new();
    private static int _stepCount;
    private static ReviewSettings _settings = ReviewSettings.Default;
    private static ReviewRecord? _record;

    public static ReviewSettings Settings => Volatile.Read(ref _settings);

    public static void Configure(string? settings) => Configure(ReviewSettings.Parse(settings));

    public static void Configure(ReviewSettings settings) => Volatile.Write(ref _settings, settings);

    /// <summary>The stored answers (read from the data folder on first use).</summary>
    public static ReviewRecord Stored()
    {
        lock (Gate) return Load();
    }

    internal static void Record(int stars, bool submitted)
    {
        lock (Gate)
        {
            var r = Load();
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
        if (!PlatformRunner.Alive && !CallbackThread.IsCallbackThread) PlatformRunner.Ensure();
        lock (Gate)
        {
            Steps.Add((Time.unscaledTime + Settings.LatencySeconds, step));
            _stepCount = Steps.Count;
        }
    }

    internal static void Tick()
    {
        if (Volatile.Read(ref _stepCount) == 0) return;
        var now = Time.unscaledTime;
        lock (Gate)
        {
            for (var i = 0; i < Steps.Count; i++)
            {
                if (Steps[i].readyAt > now) continue;
                DueSteps.Add(Steps[i].step);
                Steps.RemoveAt(i--);
            }
            _stepCount = Steps.Count;
        }
        foreach (var step in DueSteps)
        {
            try { step(); }
            catch (Exception e) { Debug.LogError($"Review: a step threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        DueSteps.Clear();
    }

    private static ReviewRecord Load() =>
        _record ??= PlatformData.TryReadJson<ReviewRecord>(PlatformData.PathOf(FileName), "Store review") ?? new ReviewRecord();

    internal static void Reset()
    {
        lock (Gate)
        {
            Steps.Clear();
            _stepCount = 0;
            _record = null;
        }
        DueSteps.Clear();
        Volatile.Write(ref _settings, ReviewSettings.Default);
    }
}
