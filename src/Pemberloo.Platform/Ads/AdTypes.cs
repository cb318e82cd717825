using Pemberloo.Engine;

namespace Pemberloo.Platform.Ads;

/// <summary>What an ad request asks for: targeting keywords and extra values.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();

    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);

    public AdRequest() { }

    public AdRequest(params string[] keywords) => Keywords.AddRange(keywords);

    public override string ToString() => Keywords.Count == 0 ? "AdRequest" : $"AdRequest(keywords: {string.Join(", ", Keywords)})";
}

/// <summary>The size of a banner in density-independent pixels (dp).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50 dp.</summary>
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize LargeBanner = new(320, 100);
    public static readonly AdSize MediumRectangle = new(300, 250);
}

public enum AdPosition { Bottom, Top, Center }

/// <summary>The money an impression earned: <see cref="Value"/> in micros (millionths) of <see cref="CurrencyCode"/>.</summary>
public sealed class AdValue(AdValue.PrecisionType precision, long value, string currencyCode)
{
    public enum PrecisionType { Unknown, Estimated, PublisherProvided, Precise }

    public PrecisionType Precision { get; } = precision;

    public long Value { get; } = value;

    public string CurrencyCode { get; } = currencyCode;

    public override string ToString() => $"{Value} {CurrencyCode}";
}

/// <summary>What a rewarded format grants when it was watched to the end.</summary>
public sealed class Reward(string type, double amount)
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;

    public override string ToString() => $"{Amount} {Type}";
}

/// <summary>Where a loaded (or failed) ad came from.</summary>
public sealed class ResponseInfo(string responseId, string? adapterClassName, string adUnitId, string format)
{
    public string ResponseId { get; } = responseId;

    /// <summary>The adapter that served the ad; none when nothing was served.</summary>
    public string? MediationAdapterClassName { get; } = adapterClassName;

    public string AdUnitId { get; } = adUnitId;

    public string Format { get; } = format;

    /// <summary>What the ad's paid event will report, drawn when the load was answered.</summary>
    internal long PaidMicros { get; init; }

    public string GetResponseId() => ResponseId;

    public string? GetMediationAdapterClassName() => MediationAdapterClassName;

    public override string ToString() =>
        $"{{ \"ResponseId\": \"{ResponseId}\", \"MediationAdapterClassName\": \"{MediationAdapterClassName ?? ""}\", \"AdUnitId\": \"{AdUnitId}\", \"Format\": \"{Format}\" }}";
}

/// <summary>Error codes of loads (0–3) and of presenting a full-screen ad (10 and up).</summary>
public enum AdErrorCode
{
    InternalError = 0,
    InvalidRequest = 1,
    NetworkError = 2,
    NoFill = 3,
    AdAlreadyUsed = 10,
    AdNotReady = 11,
    AnotherAdShowing = 12,
    PresentationFailed = 13,
}

/// <summary>Why an ad could not be shown (or, as <see cref="LoadAdError"/>, loaded).</summary>
public class AdError(AdErrorCode code, string message, string domain)
{
    public const string LoadDomain = "pemberloo.ads.load";
    public const string ShowDomain = "pemberloo.ads.show";

    public AdErrorCode Code { get; } = code;

    public string Message { get; } = message;

    public string Domain { get; } = domain;

    public int GetCode() => (int)Code;

    public string GetMessage() => Message;

    public string GetDomain() => Domain;

    public override string ToString() => $"Code: {(int)Code} ({Code}), Message: {Message}, Domain: {Domain}";
}

/// <summary>Why a load failed, with the response information of the failed request.</summary>
public sealed class LoadAdError(AdErrorCode code, string message, ResponseInfo? responseInfo)
    : AdError(code, message, LoadDomain)
{
    public ResponseInfo? GetResponseInfo() => responseInfo;
}

public enum AdapterState { NotReady, Ready }

public sealed class AdapterStatus(AdapterState state, string description, int latencyMillis)
{
    public AdapterState InitializationState { get; } = state;

    public string Description { get; } = description;

    public int Latency { get; } = latencyMillis;
}

/// <summary>The answer of <see cref="AdsSdk.Initialize"/>: the state of each adapter.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, AdapterStatus> adapters)
{
    public IReadOnlyDictionary<string, AdapterStatus> GetAdapterStatusMap() => adapters;

    public override string ToString() => string.Join(", ", adapters.Select(a => $"{a.Key}: {a.Value.InitializationState}"));
}

/// <summary>
/// The published sample unit ids of each format (publisher 3940256099942544). The simulated network
/// serves any id; a test id only makes the shown ad say "Test Ad".
/// </summary>
public static class TestAdUnits
{
    public const string Publisher = "ca-app-pub-3940256099942544";

    public const string Banner = Publisher + "/6300978111";
    public const string AdaptiveBanner = Publisher + "/9214589741";
    public const string Interstitial = Publisher + "/1033173712";
    public const string Rewarded = Publisher + "/5224354917";
    public const string RewardedInterstitial = Publisher + "/5354046379";
    public const string AppOpen = Publisher + "/9257395921";

    public const string IosBanner = Publisher + "/2934735716";
    public const string IosInterstitial = Publisher + "/4411468910";
    public const string IosRewarded = Publisher + "/1712485313";
    public const string IosRewardedInterstitial = Publisher + "/6978759866";
    public const string IosAppOpen = Publisher + "/5575463023";

    public static bool IsTestUnit(string? adUnitId) =>
        adUnitId is not null && adUnitId.StartsWith(Publisher + "/", StringComparison.Ordinal);
}

internal enum AdFormat { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen }

internal static class AdFormatNames
{
    public static string Name(this AdFormat f) => f switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.RewardedInterstitial => "rewarded_interstitial",
        _ => "app_open",
    };
}

/// <summary>Runs a user handler of an ad event, logging (not passing on) what it throws.</summary>
internal static class AdEvents
{
    public static void Invoke(string what, Action? handler)
    {
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Debug.LogError($"Ads: a handler of {what} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    public static void Invoke<T>(string what, Action<T>? handler, T arg)
    {
        if (handler is null) return;
        try { handler(arg); }
        catch (Exception e) { Debug.LogError($"Ads: a handler of {what} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }
}
