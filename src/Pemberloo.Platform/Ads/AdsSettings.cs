using System.Globalization;

namespace Pemberloo.Platform.Ads;

/// <summary>A failure the simulated network injects into every load (or, for <see cref="Show"/>, every show).</summary>
public enum AdFailure { None, NoFill, Network, Internal, Invalid, Show }

/// <summary>What a shown full-screen ad does by itself: nothing, close after its countdown, or close at once.</summary>
public enum AdAutoClose { Off, Watch, Skip }

/// <summary>
/// How the simulated ad network behaves, read from a string such as
/// <c>fill=0.9,latency=0.8,fail=none,seed=7,autoclose=watch</c>:
/// <list type="bullet">
/// <item><c>fill</c> — chance (0..1) that a load is filled; otherwise it fails with no fill.</item>
/// <item><c>latency</c> — seconds of unscaled time from a load request to its answer.</item>
/// <item><c>fail</c> — none | nofill | network | internal | invalid (every load fails so) | show (loads work, every show fails).</item>
/// <item><c>seed</c> — seed of the network's own random numbers (fill draws, paid amounts, response ids).</item>
/// <item><c>autoclose</c> — off | watch (a shown ad closes itself after its countdown) | skip (closes at once).</item>
/// </list>
/// Unknown words and bad values are logged, naming the word, and ignored.
/// </summary>
public sealed record AdsSettings
{
    public float Fill { get; init; } = 1f;

    public float LatencySeconds { get; init; } = 0.5f;

    public AdFailure Fail { get; init; } = AdFailure.None;

    public int Seed { get; init; } = 1;

    public AdAutoClose AutoClose { get; init; } = AdAutoClose.Off;

    /// <summary>Countdown of an interstitial or app-open ad; it can be closed after <see cref="EarlyCloseSeconds"/>.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>Countdown of a rewarded format; the reward is granted when it reaches zero. Closable at any time.</summary>
    public float RewardedSeconds { get; init; } = 15f;

    public float EarlyCloseSeconds { get; init; } = 2f;

    public static AdsSettings Default { get; } = new();

    /// <summary>Reads <paramref name="text"/> over <paramref name="basis"/> (default settings when none).</summary>
    public static AdsSettings Parse(string? text, AdsSettings? basis = null)
    {
        var s = basis ?? Default;
        SettingsParser.Parse(text, "Ads",
        [
            new("fill", "a number from 0 to 1", v => Set(SettingsParser.TryFloat(v, 0f, 1f, out var f), () => s = s with { Fill = f })),
            new("latency", "seconds from 0 to 600", v => Set(SettingsParser.TryFloat(v, 0f, 600f, out var f), () => s = s with { LatencySeconds = f })),
            new("fail", "none, nofill, network, internal, invalid or show", v => Set(SettingsParser.TryEnum<AdFailure>(v, out var f), () => s = s with { Fail = f })),
            new("seed", "an integer", v => Set(SettingsParser.TryInt(v, out var n), () => s = s with { Seed = n })),
            new("autoclose", "off, watch or skip", v => Set(SettingsParser.TryEnum<AdAutoClose>(v, out var a), () => s = s with { AutoClose = a })),
        ]);
        return s;
    }

    private static bool Set(bool ok, Action apply)
    {
        if (ok) apply();
        return ok;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"fill={Fill},latency={LatencySeconds},fail={Fail.ToString().ToLowerInvariant()},seed={Seed},autoclose={AutoClose.ToString().ToLowerInvariant()}");
}
