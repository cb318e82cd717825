#pragma warning disable RS0030 // the stored consent state records when it was last updated
using Pemberloo.Engine;
using Pemberloo.Platform.Threading;

namespace Pemberloo.Platform.Consent;

/// <summary>
/// The simulated consent service: the player's consent state, kept in <c>consent.json</c> of the
/// data folder between runs. <see cref="Update"/> asks for the state that applies to the device
/// (required in the EEA and where the region is unknown, not required elsewhere); <see cref="ConsentForm"/> shows the forms.
/// Completion callbacks run on the main thread, in the platform runner's frame update, after the
/// step's latency of unscaled time.
/// </summary>
public static class ConsentInformation
{
    public const string FileName = "consent.json";
    private const string What = "Consent";

    internal sealed class StateFile
    {
        public ConsentStatus Status { get; set; }
        public PrivacyOptionsRequirementStatus PrivacyOptions { get; set; }
        public ConsentChoice Choice { get; set; }
        public DebugGeography Geography { get; set; }
        public DateTime? UpdatedUtc { get; set; }
    }

    private static readonly object Gate = new();
    private static readonly DelayedSteps Steps = new("Consent", 4);
    private static StateFile? _state;
    private static ConsentSettings _settings = ConsentSettings.Default;

    public static ConsentSettings Settings => Volatile.Read(ref _settings);

    public static void Configure(string? settings) => Configure(ConsentSettings.Parse(settings));

    public static void Configure(ConsentSettings settings) => Volatile.Write(ref _settings, settings);

    public static ConsentStatus ConsentStatus => State(s => s.Status);

    public static PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus => State(s => s.PrivacyOptions);

    public static ConsentChoice Choice => State(s => s.Choice);

    /// <summary>True when ads may be requested: consent was obtained (either way) or is not required.</summary>
    public static bool CanRequestAds() => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>True when a consent form can be shown for the current state.</summary>
    public static bool IsConsentFormAvailable() => ConsentStatus == ConsentStatus.Required;

    /// <summary>Requests the consent state that applies to the device; <paramref name="consentInfoUpdateCallback"/> gets none or the error.</summary>
    public static void Update(ConsentRequestParameters request, Action<FormError?> consentInfoUpdateCallback)
    {
        ArgumentNullException.ThrowIfNull(consentInfoUpdateCallback);
        request ??= new ConsentRequestParameters();
        Schedule(() => CompleteUpdate(request, consentInfoUpdateCallback));
    }

    /// <summary>Forgets the stored consent: the state returns to unknown until the next update.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            _state = new StateFile();
            var path = PlatformData.PathOf(FileName);
            try { File.Delete(path); }
            catch (Exception e) when (PlatformData.IsFileProblem(e))
            {
                Debug.LogError($"{What}: cannot delete {path}: {e.Message}; the reset holds for this run only.");
            }
        }
        Debug.Log("Consent information reset.");
    }

    private static void CompleteUpdate(ConsentRequestParameters request, Action<FormError?> callback)
    {
        var settings = Settings;
        FormError? error = null;
        if (Application.internetReachability == NetworkReachability.NotReachable)
            error = new FormError(FormError.NetworkError, "Consent information could not be updated: the network is not reachable.");
        else if (settings.Fail == ConsentFailure.Update)
            error = new FormError(FormError.InternalError, "Consent information could not be updated: the consent server failed (injected by fail=update).");
        else
        {
            var debug = request.ConsentDebugSettings?.DebugGeography ?? DebugGeography.Disabled;
            var region = debug == DebugGeography.Disabled ? settings.Region : debug;
            lock (Gate)
            {
                var s = LoadState();
                var obtainedHere = s.Status == ConsentStatus.Obtained && s.Geography == region;
                if (request.TagForUnderAgeOfConsent || region == DebugGeography.NotEEA)
                {
                    s.Status = ConsentStatus.NotRequired;
                    s.PrivacyOptions = PrivacyOptionsRequirementStatus.NotRequired;
                }
                else
                {
                    s.Status = obtainedHere ? ConsentStatus.Obtained : ConsentStatus.Required;
                    s.PrivacyOptions = PrivacyOptionsRequirementStatus.Required;
                }
                if (!obtainedHere) s.Choice = ConsentChoice.None;
                s.Geography = region;
                s.UpdatedUtc = DateTime.UtcNow;
                Save(s);
            }
        }
        Invoke("consent information update", callback, error);
    }

    /// <summary>Records the player's answer on a form.</summary>
    internal static void RecordChoice(ConsentChoice choice)
    {
        lock (Gate)
        {
            var s = LoadState();
            s.Status = ConsentStatus.Obtained;
            s.Choice = choice;
            s.UpdatedUtc = DateTime.UtcNow;
            Save(s);
        }
    }

    /// <summary>Runs <paramref name="step"/> on the main thread once the settings' latency of unscaled time has passed.</summary>
    internal static void Schedule(Action step)
    {
        Steps.Add(Settings.LatencySeconds, step);
    }

    internal static void Invoke(string what, Action<FormError?> callback, FormError? error)
    {
        try { callback(error); }
        catch (Exception e) { Debug.LogError($"Consent: the {what} callback threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    internal static void Tick() => Steps.Tick();

    private static T State<T>(Func<StateFile, T> read)
    {
        lock (Gate) return read(LoadState());
    }

    private static StateFile LoadState() =>
        _state ??= PlatformData.TryReadJson<StateFile>(PlatformData.PathOf(FileName), What) ?? new StateFile();

    private static void Save(StateFile s) => PlatformData.TryWriteJson(PlatformData.PathOf(FileName), s, What);

    /// <summary>Forgets the cached state and pending steps; the next read loads the file again (tests).</summary>
    static ConsentInformation() => EngineRuntime.Register(ResetService);

    internal static void ResetService()
    {
        lock (Gate) _state = null;
        Steps.Clear();
        Volatile.Write(ref _settings, ConsentSettings.Default);
    }
}
