using System.Reflection;
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Ui;
using Pemberloo.Platform.Consent;

namespace Pemberloo.Game.Services;

/// <summary>
/// Gathers the player's advertising consent through the consent service on its first frame (when
/// online), shows the service's message in <see cref="ErrorPopup"/> when a step fails, and once the
/// step is over and ads may be requested calls <see cref="selectedMethodName"/> on
/// <see cref="targetScript"/>. Two optional buttons reopen the privacy options form and reset the
/// stored consent. Offline at its first frame it requests nothing until the network is back, then
/// gathers consent once. The first flow created takes <see cref="Instance"/>, through which the
/// settings panel reopens the privacy options (<see cref="ShowPrivacyOptions"/>).
/// </summary>
public sealed class GDPR : Behaviour
{
    /// <summary>The flow that serves <see cref="ShowPrivacyOptions"/>: the first one created that is still alive.</summary>
    public static GDPR? Instance { get; private set; }

    public bool DisplayConsent = true;
    public Button? ResetConsentButton;
    public Button? UpdateConsentButton;
    public GameObject? ErrorPopup;
    public TextLabel? ErrorText;
    public Component? targetScript;
    public string selectedMethodName = "";

    /// <summary>Whether the consent service allows ads to be requested.</summary>
    public bool CanRequestAds => ConsentInformation.CanRequestAds();

    /// <summary>Whether the privacy options form can be opened now (the consent service requires privacy options in the region).</summary>
    public static bool PrivacyOptionsAvailable =>
        ConsentInformation.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required;

    private bool _awaitingNetwork;

    /// <summary>
    /// Opens the privacy options form, where the player changes the answer given on the consent form
    /// (the settings panel's "Privacy" entry). A failure (for instance privacy options not required in
    /// the region) is logged and shown in the flow's popup. Call on the main thread.
    /// </summary>
    public static void ShowPrivacyOptions()
    {
        if (Instance is { } flow && flow) flow.ShowConsentOptionsForm(LogOptionsFailure);
        else ConsentForm.ShowPrivacyOptionsForm(error => LogOptionsFailure(error?.Message));
    }

    private static void LogOptionsFailure(string? message)
    {
        if (message is not null) Debug.LogError("Privacy options could not be shown: " + message);
    }

    protected override void Awake()
    {
        if (Instance is null || !Instance) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        if (!DisplayConsent) return;
        if (ErrorPopup) ErrorPopup!.SetActive(false);
        UpdateConsentButton?.onClick.AddListener(ShowConsentAgain);
        ResetConsentButton?.onClick.AddListener(ResetConsentInformation);
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            _awaitingNetwork = true;
            return;
        }
        InitializeGoogleMobileAdsConsent();
    }

    protected override void Update()
    {
        if (!_awaitingNetwork || Application.internetReachability == NetworkReachability.NotReachable) return;
        _awaitingNetwork = false;
        InitializeGoogleMobileAdsConsent();
    }

    public void InitializeGoogleMobileAdsConsent()
    {
        Debug.Log("Google Mobile Ads gathering consent.");
        GatherConsent(message =>
        {
            if (message is not null) Debug.LogError("Failed to gather consent: " + message);
            else Debug.Log("Consent Status: " + ConsentInformation.ConsentStatus);
        });
    }

    public void GatherConsent(Action<string?>? onComplete)
    {
        Debug.Log("Gathering consent.");
        var complete = Then(onComplete);
        ConsentInformation.Update(new ConsentRequestParameters(), updateError =>
        {
            UpdateConsentInfo();
            if (updateError is not null)
            {
                complete(updateError.Message);
                return;
            }
            ConsentForm.LoadAndShowConsentFormIfRequired(formError =>
            {
                UpdateConsentInfo();
                complete(formError?.Message);
                if (CanRequestAds) CallSelectedFunction();
            });
        });
    }

    /// <summary>Reopens the privacy options form without a completion of its own.</summary>
    public void ShowConsentAgain() => ShowConsentOptionsForm(null);

    public void ShowConsentOptionsForm(Action<string?>? onComplete)
    {
        var complete = Then(onComplete);
        ConsentForm.ShowPrivacyOptionsForm(error =>
        {
            UpdateConsentInfo();
            complete(error?.Message);
        });
    }

    public void ResetConsentInformation()
    {
        ConsentInformation.Reset();
        UpdateConsentInfo();
    }

    /// <summary>The options button is usable exactly while the service says privacy options are required.</summary>
    public void UpdateConsentInfo()
    {
        if (UpdateConsentButton is null || !UpdateConsentButton) return;
        UpdateConsentButton.interactable =
            ConsentInformation.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required;
    }

    public void UpdateErrorPopup(string? message)
    {
        if (string.IsNullOrEmpty(message)) return;
        if (ErrorText) ErrorText!.text = message;
        if (ErrorPopup) ErrorPopup!.SetActive(true);
    }

    /// <summary>Calls the public parameterless operation named <see cref="selectedMethodName"/> on <see cref="targetScript"/>, if it has one.</summary>
    public void CallSelectedFunction()
    {
        if (targetScript is null || !targetScript || string.IsNullOrEmpty(selectedMethodName)) return;
        var method = targetScript.GetType().GetMethod(selectedMethodName, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        method?.Invoke(targetScript, null);
    }

    private Action<string?> Then(Action<string?>? onComplete) =>
        onComplete is null ? UpdateErrorPopup : message => { onComplete(message); UpdateErrorPopup(message); };

    /// <summary>
    /// A small screen-space popup for the consent service's message, hidden, with a close button; answers
    /// the popup and its message label for <see cref="ErrorPopup"/> and <see cref="ErrorText"/>.
    /// </summary>
    public static (GameObject popup, TextLabel text) BuildErrorPopup(string name = "ConsentErrorPopup")
    {
        SceneArt.Ensure(ArtGroup.Ui);
        var canvas = Kit.ScreenCanvas(name, sortingOrder: 80);
        var box = Kit.At("Box", canvas.transform, Kit.Center, new Vector2(0f, 120f), new Vector2(860f, 420f));
        MapUi.Panel(box);
        Kit.Text(Kit.At("Title", box, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(760f, 70f)), "Privacy settings", 50f, MapUi.Ink);
        var text = Kit.Text(Kit.At("Message", box, Kit.Center, new Vector2(0f, 10f), new Vector2(760f, 150f)), "", 34f, MapUi.SoftInk, bold: false);
        var go = canvas.gameObject;
        MapUi.TextButton(Kit.At("Close", box, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(320f, 110f)), UiColor.Blue, "OK", 44f,
            () => go.SetActive(false));
        go.SetActive(false);
        return (go, text);
    }
}
