/*
 * Tests the GDPR component by itself, with an error popup, two buttons and a counting target wired
 * in by hand. Start builds the rig and these objects, then NewFlow creates the component with its
 * fields filled, and a short run lets the flow finish or stop at an open form. From there the
 * tests press buttons and forms, run frames, and judge the result by log counts, the popup's state
 * and the target's counters. The consent state belongs to the service and not to the component, so
 * a second flow in the same test sees the first one's answer.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Services;
using Pemberloo.Platform.Consent;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform;

namespace Pemberloo.Game.Tests.Services2;

/// <summary>What the consent flow calls once ads may be requested.</summary>
public sealed class ConsentTarget : Behaviour
{
    /// <summary>
    /// Goes up once for each call of the operation the flow is configured with, so it exposes a
    /// repeated call as well as a missing one.
    /// </summary>
    public int calls;
    /// <summary>
    /// Touched only by the methods that the lookup has to refuse, so any value but zero means that
    /// the wrong kind of method was invoked.
    /// </summary>
    public int others;

    /// <summary>
    /// Public and without parameters, which is the shape the lookup by name accepts.
    /// </summary>
    public void AdsReady() => calls++;

    public void WithArgument(int n) => others += n;

#pragma warning disable IDE0051 // looked up by name only
    private void Hidden() => others++;
#pragma warning restore IDE0051
}

/// <summary>The consent flow over the simulated consent service.</summary>
public sealed class ConsentFlowTests : IDisposable
{
    private ServiceRig _rig = null!;
    private GDPR _gdpr = null!;
    private ConsentTarget _target = null!;
    private GameObject _popup = null!;
    private TextLabel _text = null!;
    private Button _options = null!, _reset = null!;

    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// The online state is set as the rig is built, before the flow exists, so the flow's start
    /// already sees it. The 0.3 seconds at the end are enough, at zero latency, to reach a result
    /// or a form waiting for its answer.
    /// </summary>
    private void Start(string consent, bool online = true, Action<GDPR>? author = null)
    {
        _rig = new ServiceRig(new PlatformOptions { ConsentSettings = consent }) { Online = online };
        _target = new GameObject("AdsStarter").AddComponent<ConsentTarget>();
        (_popup, _text) = GDPR.BuildErrorPopup();
        _options = ServiceRig.NewButton("PrivacyOptions");
        _reset = ServiceRig.NewButton("ResetConsent");
        _gdpr = NewFlow(author);
        _rig.Run(0.3f);
    }

    /// <summary>
    /// Reads the popup, button and target fields, so those must be filled first. The optional
    /// author action runs after the defaults and can override them. The caller decides whether to
    /// keep the returned component in _gdpr.
    /// </summary>
    private GDPR NewFlow(Action<GDPR>? author = null) => ServiceRig.Authored<GDPR>("GDPR", g =>
    {
        g.ErrorPopup = _popup;
        g.ErrorText = _text;
        g.UpdateConsentButton = _options;
        g.ResetConsentButton = _reset;
        g.targetScript = _target;
        g.selectedMethodName = nameof(ConsentTarget.AdsReady);
        author?.Invoke(g);
    });

    private ServiceRig Rig => _rig;

    private int Count(string text) => Rig.Host.Log.Count(text);

    private static SystemScreen? Form() => SystemScreens.Find(ConsentForm.ScreenKind);

    /// <summary>
    /// Declining still calls the operation, because ads may be requested after either answer. Both
    /// kinds of failure end with no call, and the message that was logged is repeated in the popup.
    /// </summary>
    [Theory]
    [InlineData("geography=noteea,latency=0", 1, "Consent Status: NotRequired", null)]
    [InlineData("geography=eea,answer=consent,latency=0", 1, "Consent Status: Obtained", null)]
    [InlineData("geography=eea,answer=decline,latency=0", 1, "Consent Status: Obtained", null)]
    [InlineData("fail=update,latency=0", 0, "Failed to gather consent: Consent information could not be updated", "Consent information could not be updated")]
    [InlineData("geography=eea,fail=form,latency=0", 0, "Failed to gather consent: The consent form could not be loaded", "The consent form could not be loaded")]
    public void TheFlowEndsWithTheStatusOrTheServicesMessageAndCallsTheOperationOnlyWhenAdsMayBeRequested(
        string consent, int calls, string line, string? popupMessage)
    {
        Start(consent);
        Assert.Equal(1, Count("Google Mobile Ads gathering consent."));
        Assert.Equal(1, Count("Gathering consent."));
        Assert.Equal(1, Count(line));
        Assert.Equal(calls, _target.calls);
        Assert.Null(Form());
        // The popup is tied to failure in both directions: visible when a message is expected,
        // hidden on each successful row.
        Assert.Equal(popupMessage is not null, _popup.activeSelf);
        if (popupMessage is not null)
        {
            Assert.StartsWith(popupMessage, _text.text, StringComparison.Ordinal);
            Assert.Contains(Rig.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Failed to gather consent: ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ARequiredFormWaitsForTheAnswerThenCallsTheOperationAndEnablesTheOptionsButton()
    {
        Start("geography=eea,latency=0");
        Assert.NotNull(Form());
        Assert.Equal(0, _target.calls);
        // No status line yet: the flow reports its result only after the form has been answered,
        // not when the form opens.
        Assert.Equal(0, Count("Consent Status:"));
        Assert.True(_options.interactable); // privacy options are required in the region

        Assert.True(Form()!.Press(ConsentForm.ConsentLabel));
        // The answer reaches the flow through later frames, so the checks that follow would come
        // too early without this run.
        Rig.Run(0.1f);
        Assert.Null(Form());
        Assert.Equal(1, _target.calls);
        Assert.Equal(1, Count("Consent Status: Obtained"));
        Assert.False(_popup.activeSelf);
    }

    [Fact]
    public void ConsentGivenInAnEarlierRunShowsNoFormAndCallsTheOperation()
    {
        Start("geography=eea,answer=consent,latency=0");
        Assert.Equal(1, _target.calls);
        // The first flow goes away while the service keeps its state, which stands for a new run
        // that finds an earlier answer.
        Pemberloo.Engine.Object.Destroy(_gdpr.gameObject);
        // Takes the automatic answer away. If the second flow asked again, its form would stay
        // open and the call count would remain at 1.
        ConsentInformation.Configure("geography=eea,latency=0"); // no one would answer a form now
        Rig.Run(0.05f);

        NewFlow();
        Assert.True(Rig.RunUntil(() => _target.calls == 2, 1f));
        Rig.Run(0.2f);
        Assert.Null(Form());
        // Two lines, because both flows write to the same rig's log.
        Assert.Equal(2, Count("Consent Status: Obtained"));
        Assert.Equal(2, _target.calls);
    }

    [Fact]
    public void DisplayConsentOffDoesNothingAtAll()
    {
        // Repeats the steps of Start by hand, because the popup has to be switched on before the
        // flow is created. A popup that is still visible at the end shows that the flow did not
        // even hide it.
        _rig = new ServiceRig(new PlatformOptions { ConsentSettings = "latency=0" });
        _target = new GameObject("AdsStarter").AddComponent<ConsentTarget>();
        (_popup, _text) = GDPR.BuildErrorPopup();
        _popup.SetActive(true); // as the scene has it
        _options = ServiceRig.NewButton("PrivacyOptions");
        _reset = ServiceRig.NewButton("ResetConsent");
        NewFlow(g => g.DisplayConsent = false);
        Rig.Run(0.3f);
        Assert.Equal(0, Count("Gathering consent."));
        Assert.True(_popup.activeSelf);
        Assert.Equal(0, _options.onClick.listenerCount);
        Assert.Equal(0, _reset.onClick.listenerCount);
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
        Assert.Equal(0, _target.calls);
    }

    [Fact]
    public void OfflineAtStartRequestsNothingButWiresBothButtons()
    {
        Start("geography=eea,latency=0", online: false);
        Assert.Equal(0, Count("Gathering consent."));
        // The buttons are wired although no request was made, so they can be used once the player
        // is online again.
        Assert.Equal(1, _options.onClick.listenerCount);
        Assert.Equal(1, _reset.onClick.listenerCount);
        Assert.False(_popup.activeSelf);
        Assert.Null(Form());
    }

    [Fact]
    public void ResetRefreshesTheOptionsButtonAndTheOptionsFormThenReportsItsError()
    {
        Start("geography=eea,answer=consent,latency=0");
        Assert.True(_options.interactable);
        // No frames run before the next two checks: the reset must clear the status and refresh
        // the options button within the click itself.
        _reset.onClick.Invoke();
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
        Assert.False(_options.interactable);

        // Privacy options are not required after the reset: the options form fails with the service's message.
        _options.onClick.Invoke();
        Rig.Run(0.1f);
        Assert.True(_popup.activeSelf);
        Assert.StartsWith("The privacy options form is not available", _text.text, StringComparison.Ordinal);
        // Still the one call made during Start; a failed options form must not start the ads.
        Assert.Equal(1, _target.calls);
    }

    [Fact]
    public void TheOptionsFormReopensAndNeverCallsTheOperation()
    {
        Start("geography=eea,latency=0");
        Form()!.Press(ConsentForm.ConsentLabel);
        Rig.Run(0.1f);
        Assert.Equal(1, _target.calls);

        _options.onClick.Invoke();
        Rig.Run(0.1f);
        var form = Form();
        Assert.NotNull(form);
        Assert.Equal("Privacy options", form!.Title);
        form.Press(ConsentForm.DeclineLabel);
        Rig.Run(0.1f);
        Assert.Null(Form());
        Assert.Equal(ConsentChoice.NonPersonalised, ConsentInformation.Choice);
        // The count stays where the launch flow left it. Changing an answer later must not start
        // the ads a second time.
        Assert.Equal(1, _target.calls);
        Assert.False(_popup.activeSelf);
    }

    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("NoSuchOperation", 0, 0)]
    [InlineData("Hidden", 0, 0)]        // not public
    [InlineData("WithArgument", 0, 0)]  // takes an argument
    [InlineData("AdsReady", 1, 0)]
    public void TheConfiguredOperationIsLookedUpByNameAtTheCall(string name, int calls, int others)
    {
        // Offline, the flow never gets as far as calling the operation, so the counters reflect
        // nothing but the direct call below.
        Start("geography=noteea,latency=0", online: false);
        // The name is changed after the component has started, so a method looked up once at start
        // would fail the "AdsReady" row.
        _gdpr.selectedMethodName = name;
        var lines = Rig.Host.Log.Entries.Count;
        _gdpr.CallSelectedFunction();
        Assert.Equal(calls, _target.calls);
        Assert.Equal(others, _target.others);
        // A name that cannot be used is passed over silently: no exception, and no new line in the
        // log.
        Assert.Equal(lines, Rig.Host.Log.Entries.Count);
    }

    [Fact]
    public void AnEmptyMessageLeavesThePopupHidden()
    {
        Start("geography=noteea,latency=0", online: false);
        // Null and empty text are both ignored. The real message afterwards shows that the popup
        // stayed hidden because of the text and not because it was badly wired.
        _gdpr.UpdateErrorPopup("");
        _gdpr.UpdateErrorPopup(null);
        Assert.False(_popup.activeSelf);
        _gdpr.UpdateErrorPopup("Something failed.");
        Assert.True(_popup.activeSelf);
        Assert.Equal("Something failed.", _text.text);
    }
}
