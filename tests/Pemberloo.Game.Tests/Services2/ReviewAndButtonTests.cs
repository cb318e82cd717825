/*
 * Covers three users of the ad component's state: the static store review, the GooglePlayManager
 * variant of it, and the hook that makes ordinary buttons request an interstitial. Start prepares
 * a rig whose ads are already loaded, and each test then presses something, runs a few frames and
 * looks at the dialogs, opened addresses and log lines. The flag isADShowing links the two
 * subjects, since a review raises it to hold back the app open ad that a resume would otherwise
 * show.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Services;
using Pemberloo.Game.Tests.Runner;
using Pemberloo.Platform.Review;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform;

namespace Pemberloo.Game.Tests.Services2;

/// <summary>The store review components and the interstitial hook on ordinary buttons.</summary>
public sealed class ReviewAndButtonTests : IDisposable
{
    private ServiceRig _rig = null!;
    private ADMob _ads = null!;

    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// Both ad types are loaded before a test goes on. When an ad is later missing, the reason is
    /// then the rule under test and not an empty ad slot. The optional action adjusts the ad
    /// component as it is created.
    /// </summary>
    private void Start(string? review = null, Action<ADMob>? authorAds = null)
    {
        _rig = new ServiceRig(new PlatformOptions { ReviewSettings = review, AdsSettings = "latency=0.05" });
        GameResources.Register();
        _ads = ServiceRig.Authored<ADMob>("ADMob", authorAds);
        _ads.InitializeAds(); // as the consent flow does once ads may be requested
        Assert.True(_rig.RunUntil(() => _ads.HasLoaded(ADMob.AdType.Interstitial) && _ads.CanShowAppOpenAd, 3f));
    }

    private static SystemScreen? ReviewDialog() => SystemScreens.Find(ReviewManager.ScreenKind);

    /// <summary>
    /// Built from the current identifier at each read, so it follows a change of
    /// Application.identifier.
    /// </summary>
    private static string OwnPage => StoreReview.StoreDetailsPage + Application.identifier;

    /// <summary>
    /// The first row is the only one with a dialog. An empty answer, a failed request and a service
    /// that throws all lead to the store page, and the last two log no line about the review info.
    /// </summary>
    [Theory]
    [InlineData("latency=0", true, "playReviewInfo Not Null!", false)]
    [InlineData("fail=empty,latency=0", false, "playReviewInfo Null", true)]
    [InlineData("fail=request,latency=0", false, null, true)]
    [InlineData("fail=throw", false, null, true)]
    public void TheReviewFlowOpensOrFallsBackToTheStorePage(string review, bool dialog, string? line, bool store)
    {
        Start(review);
        StoreReview.LaunchReview();
        // Checked before any frame runs, because the flag has to be up by the time the dialog
        // pauses the game.
        Assert.True(_ads.isADShowing);
        _rig.Run(0.1f);
        Assert.Equal(dialog, ReviewDialog() is not null);
        if (line is not null) Assert.Equal(1, _rig.Host.Log.Count(line));
        else Assert.Equal(0, _rig.Host.Log.Count("playReviewInfo"));
        Assert.Equal(store ? [OwnPage] : [], Application.OpenedUrls);
        if (review == "fail=throw")
            Assert.Contains(_rig.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("not available", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStorePageNamesTheRunningApplication()
    {
        Start("fail=empty,latency=0");
        var own = Application.identifier;
        // The identifier is static and would stay changed for later tests, hence the restore in
        // the finally block.
        Application.identifier = "com.example.other";
        try
        {
            StoreReview.OpenUrl();
            Assert.Equal(["https://play.google.com/store/apps/details?id=com.example.other"], Application.OpenedUrls);
        }
        finally { Application.identifier = own; }
    }

    [Fact]
    public void YesHidesThePromptAtOnceAndTheResumeAfterTheReviewShowsNoAppOpenAd()
    {
        Start("latency=0");
        var prompt = NewPrompt(out var yes, out _);
        yes.onClick.Invoke();
        Assert.False(prompt.activeSelf);
        Assert.True(_ads.isADShowing);

        Assert.True(_rig.RunUntil(() => ReviewDialog() is not null, 1f));
        _rig.Run(0.1f);
        // The open dialog pauses the application, so closing it produces the very resume that
        // could trigger an app open ad.
        Assert.True(Application.isPaused);
        ReviewDialog()!.Press(ReviewManager.NotNowLabel);
        _rig.Run(0.2f);
        Assert.False(Application.isPaused);
        // The flag has to be lowered again after the resume; left up, it would also hold back the
        // ad expected in the last part.
        Assert.False(_ads.isADShowing);
        Assert.Equal(0, _rig.Host.Log.Count("Showing app open ad."));

        // An ordinary resume does show one: the review's flag is what held it back.
        Application.SetPaused(true);
        // Frames run between pausing and resuming, so that the two are met as separate events.
        _rig.Run(0.1f);
        Application.SetPaused(false);
        _rig.Run(0.1f);
        Assert.Equal(1, _rig.Host.Log.Count("Showing app open ad."));
    }

    [Fact]
    public void NoHidesThePromptAndAsksForNothing()
    {
        Start("latency=0");
        var prompt = NewPrompt(out _, out var no);
        no.onClick.Invoke();
        _rig.Run(0.2f);
        Assert.False(prompt.activeSelf);
        Assert.Null(ReviewDialog());
        Assert.Empty(Application.OpenedUrls);
        Assert.False(_ads.isADShowing);
    }

    /// <summary>
    /// Differs from the static review in two ways: isADShowing stays down, and the fallback address
    /// is fixed instead of being built from the running application's identifier.
    /// </summary>
    [Theory]
    [InlineData("latency=0", true, false)]
    [InlineData("fail=empty,latency=0", false, true)]
    [InlineData("fail=request,latency=0", false, true)]
    public void GooglePlayManagerKeepsItsManagerLeavesTheAdFlagAndFallsBackToTheFixedPage(string review, bool dialog, bool store)
    {
        Start(review);
        var manager = new GameObject("GooglePlayManager").AddComponent<GooglePlayManager>();
        // The instance is available as soon as the component is added, before any frame.
        Assert.Same(manager, GooglePlayManager.Instance);
        manager.LaunchReview();
        Assert.NotNull(manager.reviewManager);
        _rig.Run(0.1f);
        Assert.False(_ads.isADShowing);
        Assert.Equal(dialog, ReviewDialog() is not null);
        Assert.Equal(store ? ["https://play.google.com/store/apps/details?id=com.brindlewick.pemberloo3"] : [], Application.OpenedUrls);

        Pemberloo.Engine.Object.Destroy(manager.gameObject);
        // The destruction needs a frame to take effect, after which the static instance must be
        // cleared and not point at a dead component.
        _rig.Run(0.05f);
        Assert.Null(GooglePlayManager.Instance);
    }

    [Fact]
    public void OrdinaryButtonsInactiveOnesTooRequestAnInterstitialButAdbuttonOnesDoNot()
    {
        // With the timer off, a press on a hooked button shows its ad at once, so the log
        // separates hooked buttons from exempt ones.
        Start(authorAds: a => a.EnableTimedInterstitalAds = false);
        var root = new GameObject("Menu", rect: true);
        var plain = ServiceRig.NewButton("Play", root.transform);
        var hidden = ServiceRig.NewButton("Settings", root.transform, active: false);
        var exempt = ServiceRig.NewButton("WatchAd", root.transform, tag: AddAdToAllButtons.ExemptTag);
        // Added last, so that the three buttons are already children of the root when the hook
        // looks for them.
        var hook = root.AddComponent<AddAdToAllButtons>();
        _rig.Run(0.05f);
        // The hook's list includes the exempt button; the tag only decides whether a listener is
        // attached to it.
        Assert.Equal(3, hook.buttons.Length);
        Assert.Equal(1, plain.onClick.listenerCount);
        Assert.Equal(1, hidden.onClick.listenerCount);
        Assert.Equal(0, exempt.onClick.listenerCount);

        exempt.onClick.Invoke();
        _rig.Run(0.1f);
        Assert.Equal(0, _rig.Host.Log.Count("Showing interstitial ad."));

        // Invoked while its object is inactive, which proves that the listener was attached
        // without the button ever being shown.
        hidden.onClick.Invoke();
        _rig.Run(0.1f);
        Assert.Equal(1, _rig.Host.Log.Count("Showing interstitial ad."));
        Assert.NotNull(SystemScreens.Top);
    }

    [Fact]
    public void TheInterstitialStillWaitsForThePlayTimeTimer()
    {
        Start();
        var root = new GameObject("Menu", rect: true);
        var plain = ServiceRig.NewButton("Play", root.transform);
        root.AddComponent<AddAdToAllButtons>();
        _rig.Run(0.05f);
        plain.onClick.Invoke();
        _rig.Run(0.05f);
        Assert.Equal(0, _rig.Host.Log.Count("Showing interstitial ad."));
        // Start has already made sure that an interstitial is loaded, so this refusal comes from
        // the timer although the message speaks of readiness.
        Assert.Equal(1, _rig.Host.Log.Count("Interstitial ad is not ready yet."));
    }

    /// <summary>
    /// The object is inactive while the panel is added and its buttons are assigned. It is switched
    /// on only afterwards, so that the panel wakes up with both buttons in place.
    /// </summary>
    private static GameObject NewPrompt(out Button yes, out Button no)
    {
        var go = new GameObject("ReviewPrompt", rect: true);
        go.SetActive(false);
        var panel = go.AddComponent<ReviewPanel>();
        panel.yesBtn = yes = ServiceRig.NewButton("Yes", go.transform);
        panel.noBtn = no = ServiceRig.NewButton("No", go.transform);
        go.SetActive(true);
        return go;
    }
}
