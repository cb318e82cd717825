using System.Globalization;

namespace Pemberloo.Platform.Consent;

public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }

public enum PrivacyOptionsRequirementStatus { Unknown, NotRequired, Required }

/// <summary>
/// Where the device pretends to be for a consent request (debug settings). <see cref="Unknown"/>:
/// the region cannot be told, so the consent rules of the EEA are applied to be on the safe side.
/// </summary>
public enum DebugGeography { Disabled, EEA, NotEEA, Unknown }

/// <summary>What the player chose on the consent form.</summary>
public enum ConsentChoice { None, Personalised, NonPersonalised }

/// <summary>Debug settings of a consent request. The desktop counts as a test device, so the geography always applies.</summary>
public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; } = DebugGeography.Disabled;

    public List<string> TestDeviceHashedIds { get; set; } = new();
}

public sealed class ConsentRequestParameters
{
    /// <summary>The player is under the age of consent: no form is shown and ads are limited.</summary>
    public bool TagForUnderAgeOfConsent { get; set; }

    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}

/// <summary>Why a consent step failed; <see cref="Message"/> is meant to be shown to the player.</summary>
public sealed class FormError(int errorCode, string message)
{
    public const int InternalError = 1;
    public const int NetworkError = 2;
    public const int InvalidOperation = 3;

    public int ErrorCode { get; } = errorCode;

    public string Message { get; } = message;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"FormError {ErrorCode}: {Message}");
}

/// <summary>A consent step that fails on purpose (settings).</summary>
public enum ConsentFailure { None, Update, Form }

/// <summary>How a consent form answers itself in headless runs.</summary>
public enum ConsentAutoAnswer { Off, Consent, Decline }

/// <summary>
/// How the simulated consent service behaves, read from a string such as
/// <c>geography=eea,fail=none,answer=off,latency=0.3</c>:
/// <c>geography</c> eea | noteea | unknown — the device's region when the request has no debug geography;
/// <c>fail</c> none | update | form — the step that fails; <c>answer</c> off | consent | decline —
/// forms answer themselves; <c>latency</c> — seconds of unscaled time each step takes.
/// </summary>
public sealed record ConsentSettings
{
    public DebugGeography Region { get; init; } = DebugGeography.EEA;

    public ConsentFailure Fail { get; init; } = ConsentFailure.None;

    public ConsentAutoAnswer Answer { get; init; } = ConsentAutoAnswer.Off;

    public float LatencySeconds { get; init; } = 0.3f;

    public static ConsentSettings Default { get; } = new();

    public static ConsentSettings Parse(string? text, ConsentSettings? basis = null)
    {
        var s = basis ?? Default;
        SettingsParser.Parse(text, "Consent",
        [
            new("geography", "eea, noteea or unknown", v =>
            {
                if (!SettingsParser.TryEnum<DebugGeography>(v, out var g) || g == DebugGeography.Disabled) return false;
                s = s with { Region = g };
                return true;
            }),
            new("fail", "none, update or form", v =>
            {
                if (!SettingsParser.TryEnum<ConsentFailure>(v, out var f)) return false;
                s = s with { Fail = f };
                return true;
            }),
            new("answer", "off, consent or decline", v =>
            {
                if (!SettingsParser.TryEnum<ConsentAutoAnswer>(v, out var a)) return false;
                s = s with { Answer = a };
                return true;
            }),
            new("latency", "seconds from 0 to 60", v =>
            {
                if (!SettingsParser.TryFloat(v, 0f, 60f, out var f)) return false;
                s = s with { LatencySeconds = f };
                return true;
            }),
        ]);
        return s;
    }
}
