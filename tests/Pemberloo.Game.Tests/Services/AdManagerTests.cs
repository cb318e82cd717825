/*
 * Runs the advertisement manager against a simulated ads network and checks loading, showing,
 * rewards, retries and the pause behind a full-screen ad. Start builds the host, installs the
 * platform services with a settings string that picks latency and failures, then activates and
 * initializes one ADMob. Tests advance frames through Step, Run and RunUntil, and judge the
 * outcome from log lines, the manager's flags and the ad screen. Start must come first in a test,
 * because the rig and the manager do not exist before it.
 */
using System.Collections;
using Pemberloo.Engine;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Services;
using Pemberloo.Game.Tests.Runner;
using Pemberloo.Platform.Ads;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform.Storage;
using Pemberloo.Platform.Threading;
using Pemberloo.Platform;

namespace Pemberloo.Game.Tests.Services;

/// <summary>The advertisement manager over the simulated ads network, on its own (no course scene).</summary>
public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// Both fields are filled by Start rather than a constructor, because each test picks its own
    /// network settings. Dispose therefore allows for a rig that was never made.
    /// </summary>
    private HostRig _rig = null!;
    private ADMob _ads = null!;

    private void Start(string settings, Action<ADMob>? author = null)
    {
        _rig = new HostRig();
        SaveStore.UseMemory();
        PlatformServices.Install(new PlatformOptions { AdsSettings = settings });
        GameResources.Register();
        // The map scene is registered just when it has no build index yet, so calling Start again
        // does not register it twice. Tests later load it by name.
        if (SceneManager.BuildIndexOf(WorldMapStand.SceneName) < 0) SceneManager.Register(new WorldMapStand());
        var go = CourseRig.Inactive("ADMob");
        _ads = go.AddComponent<ADMob>();
        // The object is still inactive here, so author can change options such as isTestAD or
        // EnableTimedInterstitalAds before activation starts the component. Changing them after
        // SetActive could come too late for whatever reads them at start-up.
        author?.Invoke(_ads);
        go.SetActive(true);
        _ads.InitializeAds(); // as the consent flow does once ads may be requested
        Step();
    }

    public void Dispose()
    {
        _rig?.Dispose();
    }

    private void Step(int frames = 1) => _rig.Step(frames);

    private void Run(float seconds) => _rig.Run(seconds);

    private bool RunUntil(Func<bool> condition, float seconds) => _rig.RunUntil(condition, seconds);

    private int Count(string text) => _rig.Log.Count(text);

    [Fact]
    public void StartUpLoadsBannerAppOpenInterstitialAndRewardedInThatOrderWithTheTestIds()
    {
        Start("latency=0.05");
        Assert.True(RunUntil(() => _ads.HasLoaded(ADMob.AdType.Rewarded) && _ads.HasLoaded(ADMob.AdType.AppOpen) && _ads.HasLoaded(ADMob.AdType.Interstitial), 2f));
        var lines = _rig.Log.Messages.ToList();
        var order = new[] { "Loading banner ad.", "Loading the app open ad.", "Loading the interstitial ad.", "Loading the rewarded ad." }
            .Select(l => lines.FindIndex(m => m == l)).ToList();
        // A missing line has index −1 and would sort to the front, where it could pass the order
        // check below, so absence is ruled out first.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.OrderBy(i => i), order);
        Assert.Equal(0, Count("Loading the rewarded interstitial ad."));
        Assert.True(_ads.CanShowAppOpenAd);
        foreach (var id in new[] { "ca-app-pub-3940256099942544/9257395921", "ca-app-pub-3940256099942544/1033173712", "ca-app-pub-3940256099942544/5224354917" })
            Assert.Contains(lines, m => m.Contains("loaded with response", StringComparison.Ordinal) && m.Contains(id, StringComparison.Ordinal));
    }

    [Fact]
    public void WorkingIdsAreUsedWhenTestAdsAreOff()
    {
        Start("latency=0.05", a => a.isTestAD = false);
        Assert.True(RunUntil(() => _ads.HasLoaded(ADMob.AdType.Rewarded), 2f));
        // The chosen id is checked in two places: the manager's own field, and the ad response in
        // the log, which shows what the network was really asked for.
        Assert.Equal(_ads.AndroidRewardedId, _ads.rewardedId);
        Assert.True(_rig.Log.Contains("\"AdUnitId\": \"" + _ads.AndroidRewardedId + "\""));
        Assert.False(_rig.Log.Contains("ca-app-pub-3940256099942544/5224354917"));
    }

    [Fact]
    public void OnlyTheLastRegisteredHandlerRunsAndOnlyOnceEvenAcrossASceneChange()
    {
        Start("latency=0.05");
        Assert.True(RunUntil(() => _ads.HasLoaded(ADMob.AdType.Rewarded), 2f));
        int first = 0, second = 0;
        _ads.AddMethodOnRewardAdComplete(() => first++);
        _ads.AddMethodOnRewardAdComplete(() => second++);
        _ads.ShowRewardedAd();
        Assert.True(_ads.isADShowing);
        Step();
        var screen = Assert.IsType<AdScreen>(SystemScreens.Find("ad"));
        // The scene change is requested while the ad is up. It has to wait for the close, and the
        // handler registered in the old scene must still run afterwards.
        SceneManager.LoadScene(WorldMapStand.SceneName);

        // Behind the ad the game stands still: the reward is granted, but neither the scene change nor the handler happens yet.
        Assert.True(RunUntil(() => screen.RewardGranted, 20f));
        // The extra half second gives a handler that wrongly ignored the pause time to run before
        // the counters are compared.
        Run(0.5f);
        Assert.Equal((0, 0), (first, second));
        Assert.NotEqual(WorldMapStand.SceneName, SceneManager.GetActiveScene().name);

        screen.Close();
        Assert.True(RunUntil(() => second > 0, 2f));
        Assert.Equal(WorldMapStand.SceneName, SceneManager.GetActiveScene().name);
        Assert.Equal((0, 1), (first, second));
        Assert.Null(ADMob.OnRewardAdComplete);
        // One response comes from the load at start-up, and the second from the reload that
        // follows the close.
        Assert.True(RunUntil(() => Count("Rewarded ad loaded with response") == 2, 2f)); // reloaded after the close
        _ads.ShowRewardedAd();
        Step();
        Assert.True(RunUntil(() => SystemScreens.Find("ad") is AdScreen { RewardGranted: true }, 20f));
        Run(0.5f);
        Assert.Equal((0, 1), (first, second)); // nothing stays registered after a reward
    }

    [Fact]
    public void TheHandlerRunsInTheFirstGameFrameAfterTheAdThatPaidClosed()
    {
        Start("latency=0.05");
        Assert.True(RunUntil(() => _ads.HasLoaded(ADMob.AdType.Rewarded), 2f));
        // Frame numbers are not negative, so −1 marks a handler that has not run.
        var ranIn = -1;
        _ads.AddMethodOnRewardAdComplete(() => ranIn = Time.frameCount);
        _ads.ShowRewardedAd();
        Step();
        var screen = Assert.IsType<AdScreen>(SystemScreens.Find("ad"));

        // The queue delivers the reward while the ad is up; the sequence it starts waits for a game frame.
        Assert.True(RunUntil(() => screen.RewardGranted && MainThreadDispatcher.PendingCount == 0, 20f));
        Step(5);
        Assert.Equal(-1, ranIn);

        screen.Close();
        var firstGameFrame = -1;
        Assert.True(RunUntil(() =>
        {
            // The condition is evaluated between frames, so the first time the pause is seen to be
            // over, the coming frame is the first game frame. If that is noticed at frame 100, the
            // handler must run in frame 101.
            if (firstGameFrame < 0 && !Application.isPaused) firstGameFrame = Time.frameCount + 1;
            return ranIn > 0;
        }, 2f));
        Assert.Equal(firstGameFrame, ranIn);
    }

    [Fact]
    public void AShownAdLogsItsEventsAndIsReloadedAfterItCloses()
    {
        Start("latency=0.05,autoclose=skip");
        Assert.True(RunUntil(() => _ads.HasLoaded(ADMob.AdType.Rewarded), 2f));
        _ads.ShowRewardedAd();
        // The second response can arrive only after the ad has closed and been requested again, so
        // by then the opened, impression and closed lines are all in the log.
        Assert.True(RunUntil(() => Count("Rewarded ad loaded with response") == 2, 5f));
        var lines = _rig.Log.Messages.ToList();
        var order = new[] { "Rewarded ad full screen content opened.", "Rewarded ad recorded an impression.", "Rewarded ad full screen content closed." }
            .Select(l => lines.IndexOf(l)).ToList();
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.OrderBy(i => i), order);
        // The paid value is in micros of the currency, and says so.
        Assert.Contains(lines, m => System.Text.RegularExpressions.Regex.IsMatch(m, @"^Rewarded ad paid \d+ micros USD\.$"));
        Assert.Equal(2, Count("Loading the rewarded ad."));
    }

    [Fact]
    public void AnAdThatFailsToOpenIsLoggedAndLoadedAgain()
    {
        // With fail=show the ads load normally and fail when presented. The interstitial timer is
        // switched off so that the request reaches the network instead of being refused for coming
        // too early.
        Start("fail=show,latency=0.05", a => a.EnableTimedInterstitalAds = false);
        Assert.True(RunUntil(() => _ads.HasLoaded(ADMob.AdType.Interstitial), 2f));
        _ads.ShowInterstitialAd();
        Assert.True(RunUntil(() => Count("Loading the interstitial ad.") == 2, 2f));
        Assert.Contains(_rig.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Interstitial ad failed to open full screen content with error : ", StringComparison.Ordinal));
        Assert.Null(SystemScreens.Find("ad"));
    }

    [Fact]
    public void TheBannerShowsHidesAndIsDestroyedOnRequest()
    {
        Start("latency=0.05");
        Assert.True(RunUntil(() => _rig.Log.Contains("Banner view loaded an ad with response : "), 2f));
        var banner = Assert.Single(SimulatedAds.Banners);
        _ads.HideBanner();
        Assert.True(_rig.Log.Contains("Hiding banner view."));
        Assert.False(banner.IsVisible);
        _ads.ShowBanner();
        Assert.True(_rig.Log.Contains("Showing banner view."));
        Assert.True(banner.IsVisible);
        _ads.DestroyBanner();
        Assert.True(_rig.Log.Contains("Destroying banner view."));
        Assert.Empty(SimulatedAds.Banners);
        // After the destroy there is no banner left to show, so this call must add no second log
        // line.
        _ads.ShowBanner();
        Assert.Equal(1, Count("Showing banner view."));
    }

    [Fact]
    public void ARewardedAdClosedEarlyRunsNothingAndKeepsTheHandlerForTheNextRegistrationToReplace()
    {
        Start("latency=0.05");
        Assert.True(RunUntil(() => _ads.HasLoaded(ADMob.AdType.Rewarded), 2f));
        var ran = 0;
        // The delegate is kept in a variable so that the Assert.Same below can tell that this very
        // handler is still registered.
        ADMob.ADCompleteDelegate handler = () => ran++;
        _ads.AddMethodOnRewardAdComplete(handler);
        _ads.ShowRewardedAd();
        // One second is too short to earn the reward, so the press on Close ends the ad unpaid.
        // The second after it leaves time for the replacement to load.
        Run(1f);
        Assert.True(SystemScreens.Find("ad")!.Press("Close"));
        Run(1f);
        Assert.Equal(0, ran);
        Assert.Same(handler, ADMob.OnRewardAdComplete);
        Assert.True(_ads.HasLoaded(ADMob.AdType.Rewarded));
    }

    [Fact]
    public void WithoutARewardedAdTheLoadFailedNoticeShowsForTwoGameSecondsAndNoLoadIsRequested()
    {
        // A latency of 100 keeps the load pending for the whole test, about five seconds long, so
        // the rewarded ad is missing without any failure or retry being involved.
        Start("latency=100");
        Run(0.2f);
        var ran = false;
        _ads.AddMethodOnRewardAdComplete(() => ran = true);
        var loads = Count("Loading the rewarded ad.");
        _ads.ShowRewardedAd();
        Assert.False(_ads.isADShowing);
        var notice = CourseRig.LoadFailedNotice();
        Assert.True(notice is { activeSelf: true });

        Time.timeScale = 0f; // the notice waits game time
        Run(3f);
        Assert.True(notice!.activeSelf);
        Time.timeScale = 1f;
        // The notice has used up no game time while the scale was 0. After 1.9 s it must still
        // show, and the next 0.2 s brings the total to 2.1 s, past the limit of two.
        Run(1.9f);
        Assert.True(notice.activeSelf);
        Run(0.2f);
        Assert.False(notice.activeSelf);
        Assert.False(ran);
        Assert.Equal(loads, Count("Loading the rewarded ad."));
        Assert.Equal(0, SystemScreens.Count);

        // The notice belongs to its scene; the next scene gets a new one.
        SceneManager.LoadScene(WorldMapStand.SceneName);
        Step(2);
        // The C# reference is still set, but an engine object converts to false once it is
        // destroyed, so this checks the destruction and not a null variable.
        Assert.False(notice);
        // No rewarded interstitial is loaded at start-up, so this call takes the same missing-ad
        // path and has to create a fresh notice in the new scene.
        _ads.ShowRewardedInterstitialAd();
        Assert.True(CourseRig.LoadFailedNotice() is { activeSelf: true });
    }

    [Fact]
    public void InterstitialsWaitForTwentySecondsOfGameTime()
    {
        Start("latency=0.05,autoclose=skip");
        Assert.True(RunUntil(() => _ads.HasLoaded(ADMob.AdType.Interstitial), 2f));
        _ads.ShowInterstitialAd();
        Assert.Contains(_rig.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "Interstitial ad is not ready yet.");
        Assert.False(_ads.isADShowing);
        Assert.Null(SystemScreens.Find("ad"));

        Time.timeScale = 0f;
        // Thirty seconds would be well past the limit if the timer counted real time. With the
        // time scale at 0 the flag must stay off.
        Run(30f);
        Assert.False(_ads.FlagInterstitial);
        Time.timeScale = 1f;
        // The short wait for the load has already added a little to the timer, so 19.5 s stays
        // just below 20 and the following 0.6 s carries it over.
        Run(19.5f);
        _ads.ShowInterstitialAd();
        Assert.Equal(2, Count("Interstitial ad is not ready yet."));
        Run(0.6f);
        Assert.True(_ads.FlagInterstitial);
        var elapsed = _ads.elapsedTime;
        // The timer advances in whole frames, so it may stop slightly above 20; the range allows
        // 0.02 s of overshoot.
        Assert.InRange(elapsed, 20f, 20.02f);
        Run(1f);
        Assert.Equal(elapsed, _ads.elapsedTime); // the timer stops once the flag is set

        _ads.ShowInterstitialAd();
        Assert.True(_rig.Log.Contains("Showing interstitial ad."));
        Assert.True(_ads.isADShowing);
        Assert.True(_ads.FlagInterstitial); // not reset: ResetOnADShowed is off
        Step();
        Assert.NotNull(SystemScreens.Find("ad"));
    }

    [Fact]
    public void ResetOnShowRestartsTheInterstitialTimer()
    {
        Start("latency=0.05", a => a.ResetOnADShowed = true);
        Assert.True(RunUntil(() => _ads.HasLoaded(ADMob.AdType.Rewarded), 2f));
        // Placing the timer just under the limit lets two frames set the flag, without running
        // twenty seconds of game time.
        _ads.elapsedTime = 19.99f;
        Step(2);
        Assert.True(_ads.FlagInterstitial);
        _ads.ShowRewardedAd();
        // No frame is stepped between the show and this check, so the flag has to be cleared by
        // the call itself and not by the later close.
        Assert.False(_ads.FlagInterstitial);
        Assert.True(_ads.elapsedTime < 0.05f);
    }

    [Theory]
    [InlineData(ADMob.AdType.AppOpen, "App open ad")]
    [InlineData(ADMob.AdType.Rewarded, "Rewarded ad")]
    public void AnyFullScreenAdClosingRestartsTheInterstitialTimer(ADMob.AdType type, string label)
    {
        Start("latency=0.05,autoclose=skip"); // the reset on show is off: only the close restarts the timer
        Assert.True(RunUntil(() => _ads.HasLoaded(type) && _ads.HasLoaded(ADMob.AdType.Interstitial), 2f));
        _ads.elapsedTime = 19.99f;
        Step(2);
        Assert.True(_ads.FlagInterstitial);

        if (type == ADMob.AdType.AppOpen) _ads.ShowAppOpenAd();
        else _ads.ShowRewardedAd();
        Assert.True(RunUntil(() => _rig.Log.Contains(label + " full screen content closed."), 5f));
        Step(2);
        Assert.False(_ads.FlagInterstitial);
        Assert.InRange(_ads.elapsedTime, 0f, 0.1f);
        // An interstitial was already loaded before the other ad was shown, so it is the restarted
        // timer that refuses this request.
        _ads.ShowInterstitialAd();
        Assert.False(_rig.Log.Contains("Showing interstitial ad."));
    }

    [Fact]
    public void AnAppOpenAdCountsAsShownThisLaunchOnlyOnceOneIsShown()
    {
        Start("latency=0.05,autoclose=skip");
        // Start has run a single frame, which is less than the 0.05 s latency, so no app open ad
        // can be ready here.
        _ads.ShowAppOpenAd(); // nothing loaded yet: nothing shown
        Assert.False(_ads.AppOpenShownThisLaunch);
        Assert.True(RunUntil(() => _ads.CanShowAppOpenAd, 2f));
        _ads.ShowAppOpenAd();
        Assert.True(_ads.AppOpenShownThisLaunch);
        Assert.True(RunUntil(() => _ads.CanShowAppOpenAd, 5f)); // reloaded after the close, and still counted
        Assert.True(_ads.AppOpenShownThisLaunch);
    }

    [Fact]
    public void WithoutTheTimerAnInterstitialShowsAsSoonAsOneIsLoaded()
    {
        Start("latency=0.05", a => a.EnableTimedInterstitalAds = false);
        Assert.True(RunUntil(() => _ads.HasLoaded(ADMob.AdType.Interstitial), 2f));
        _ads.ShowInterstitialAd();
        Assert.True(_rig.Log.Contains("Showing interstitial ad."));
        // With the timer option off the elapsed time does not advance at all, so showing does not
        // depend on it.
        Assert.Equal(0f, _ads.elapsedTime);
    }

    /// <summary>Game time of every "Loading the rewarded ad." line that appears within <paramref name="seconds"/>.</summary>
    private List<float> RewardedLoadTimes(float seconds)
    {
        var times = new List<float>();
        // Lines logged before the call are left out. The retry test counts its first load among
        // the results, so it relies on that line being logged after Start has returned.
        var seen = Count("Loading the rewarded ad.");
        var frames = (int)MathF.Ceiling(seconds / _rig.Host.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            Step();
            var now = Count("Loading the rewarded ad.");
            // Should several load lines appear in one frame, each of them is recorded with that
            // frame's time.
            for (; seen < now; seen++) times.Add(Time.time);
        }
        return times;
    }

    [Fact]
    public void FailedLoadsAreRetriedAfterOneToTwoTwoToFourAndFourToEightSecondsThenGivenUpUntilASuccess()
    {
        Start("fail=nofill,latency=0");
        // The longest waits add up to 2 + 4 + 8 = 14 s, so a window of 30 s leaves about half its
        // length to show that no fourth retry follows.
        var times = RewardedLoadTimes(30f);
        Assert.Equal(4, times.Count); // the first load and three retries
        const float slack = 0.15f; // the frames between a failure, its queued retry and the queued reload
        Assert.InRange(times[1] - times[0], 1f, 2f + slack);
        Assert.InRange(times[2] - times[1], 2f, 4f + slack);
        Assert.InRange(times[3] - times[2], 4f, 8f + slack);
        // The count stays at 3 after the manager gives up. It is a successful load that sets it
        // back to 0, as checked below.
        Assert.Equal(3, _ads.RetryCountOf(ADMob.AdType.Rewarded));
        Assert.Equal(3, _ads.RetryCountOf(ADMob.AdType.Interstitial));
        Assert.Equal(3, _ads.RetryCountOf(ADMob.AdType.AppOpen));
        Assert.Equal(4, Count("Rewarded ad failed to load an ad with error : "));

        // A later load that succeeds resets the count, so the next failure is retried again.
        SimulatedAds.Configure("latency=0");
        _ads.LoadRewardedAd();
        Assert.True(RunUntil(() => _ads.HasLoaded(ADMob.AdType.Rewarded), 1f));
        Assert.Equal(0, _ads.RetryCountOf(ADMob.AdType.Rewarded));
        SimulatedAds.Configure("fail=network,latency=0");
        _ads.LoadRewardedAd();
        // The first retry comes within about 2.15 s, while the second needs at least 1 + 2 = 3 s.
        // A window of 2.5 s therefore holds exactly two loads: the one requested above and its
        // first retry.
        var again = RewardedLoadTimes(2.5f);
        Assert.Equal(2, again.Count);
        Assert.InRange(again[1] - again[0], 1f, 2f + slack);
        Assert.Equal(2, _ads.RetryCountOf(ADMob.AdType.Rewarded)); // the retry failed too: the second retry waits
    }

    [Fact]
    public void AFailedRewardedInterstitialLoadIsLoggedAndNeverRetried()
    {
        Start("fail=internal,latency=0");
        // Start-up does not load this format, so the test requests it by hand.
        _ads.LoadRewardedInterstitialAd();
        // Twelve seconds is far beyond the one to two seconds after which the other formats make
        // their first retry, so a retry here would be seen as a second load line.
        Run(12f);
        Assert.Equal(1, Count("Loading the rewarded interstitial ad."));
        Assert.Contains(_rig.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("rewarded interstitial ad failed to load an ad with error : ", StringComparison.Ordinal));
    }

    [Fact]
    public void ResumingAfterAnAdShowsNoAppOpenAdTheNextResumeShowsOne()
    {
        Start("latency=0.05,autoclose=skip");
        Assert.True(RunUntil(() => _ads.HasLoaded(ADMob.AdType.Rewarded) && _ads.CanShowAppOpenAd, 2f));
        _ads.ShowRewardedAd();
        // Closing the ad resumes the application, and that resume finds the showing flag still
        // set. It clears the flag and shows nothing, which leaves the next resume free to show an
        // app open ad.
        Assert.True(RunUntil(() => SystemScreens.Count == 0 && !Application.isPaused, 5f));
        Step(3);
        Assert.False(_ads.isADShowing);
        Assert.Equal(0, Count("Showing app open ad."));

        Application.SetPaused(true);
        Step(2);
        Application.SetPaused(false);
        Step(2);
        Assert.Equal(1, Count("Showing app open ad."));
        Assert.True(_ads.isADShowing);
        Assert.IsType<AdScreen>(SystemScreens.Find("ad"));
    }

    [Theory]
    [InlineData(true, true, 0)] // the review flow (or an ad) set the flag: cleared, nothing shown
    [InlineData(false, false, 0)] // the resume option is off
    public void AResumeShowsNoAppOpenAdWhenTheFlagIsSetOrTheOptionIsOff(bool showing, bool enabled, int shown)
    {
        Start("latency=0.05", a => a.EnableAppOpenOnResume = enabled);
        Assert.True(RunUntil(() => _ads.CanShowAppOpenAd, 2f));
        // The flag is written directly, so no real ad is needed to reproduce a resume that follows
        // one. In the second row it is false from the start, and the disabled option alone
        // prevents the ad.
        _ads.isADShowing = showing;
        Application.SetPaused(true);
        Step(2);
        Application.SetPaused(false);
        Step(2);
        Assert.Equal(shown, Count("Showing app open ad."));
        Assert.False(_ads.isADShowing);
        Assert.Null(SystemScreens.Find("ad"));
    }

    [Fact]
    public void ShowingAnAppOpenAdWithNothingLoadedDoesNothing()
    {
        Start("latency=100");
        Run(0.5f);
        // Comparing the number of entries catches any new log line, whatever its text. The frame
        // stepped after the call also brings out lines that are queued.
        var lines = _rig.Log.Entries.Count;
        _ads.ShowAppOpenAd();
        Step();
        Assert.Equal(lines, _rig.Log.Entries.Count);
        Assert.False(_ads.isADShowing);
        Assert.False(_ads.CanShowAppOpenAd);
    }

    /// <summary>
    /// Loading this scene creates a second ADMob while the first one, which survives scene changes,
    /// is still alive.
    /// </summary>
    private sealed class SceneWithAnotherManager : SceneDefinition
    {
        public override string Name => "AdsAgain";

        public override void Build(Scene scene) => new GameObject("ADMob").AddComponent<ADMob>();
    }

    [Fact]
    public void ASecondManagerInALaterSceneDestroysItselfAndLoadsNothing()
    {
        Start("latency=0.05");
        Assert.True(RunUntil(() => _ads.HasLoaded(ADMob.AdType.Rewarded), 2f));
        var loads = Count("Loading the rewarded ad.");
        SceneManager.Register(new SceneWithAnotherManager());
        SceneManager.LoadScene("AdsAgain");
        Step(3);
        Assert.Equal("AdsAgain", SceneManager.GetActiveScene().name);
        Assert.Same(_ads, ADMob.Instance);
        Assert.True(_ads);
        Assert.DoesNotContain(Pemberloo.Engine.Object.FindObjectsOfType<ADMob>(), a => !ReferenceEquals(a, _ads));
        // The extra second would reveal a banner or rewarded load started late by the second
        // manager.
        Run(1f);
        Assert.Equal(1, Count("Loading banner ad."));
        Assert.Equal(loads, Count("Loading the rewarded ad."));
        Assert.Single(SimulatedAds.Banners);
    }
    /// <summary>A piece of the game that moves each frame, each physics step and in a real-time sequence.</summary>
    private sealed class GameProbe : Behaviour
    {
        public int updates, steps, beats;

        protected override void Start() => StartCoroutine(Beat());
        protected override void Update() => updates++;
        protected override void FixedUpdate() => steps++;

        /// <summary>
        /// The wait uses real time, so setting the time scale to 0 would not stop it. Beats that
        /// stand still therefore show that the application itself is paused.
        /// </summary>
        private IEnumerator Beat()
        {
            while (true)
            {
                yield return new WaitForSecondsRealtime(0.25f);
                beats++;
            }
        }
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    [InlineData("app open")]
    public void TheGameStandsStillBehindAFullScreenAdAndResumesWhereItWasAfterTheClose(string format)
    {
        // Resetting on show clears the interstitial flag and restarts the timer. With the flag
        // left set the timer would be stopped anyway, and an unchanged elapsed time behind the ad
        // would prove nothing.
        Start("latency=0.05", a => a.ResetOnADShowed = true);
        Assert.True(RunUntil(() => _ads.HasLoaded(ADMob.AdType.Rewarded) && _ads.HasLoaded(ADMob.AdType.Interstitial) && _ads.CanShowAppOpenAd, 2f));
        var probe = new GameObject("probe").AddComponent<GameProbe>();
        var body = new GameObject("body").AddComponent<Rigidbody>();
        // Without gravity the body travels at a steady 10 units per second along Z, so its
        // position measures how long physics has run.
        body.useGravity = false;
        body.velocity = new System.Numerics.Vector3(0f, 0f, 10f);
        Run(1f);
        // The flag is set by hand because only about a second has passed, and the interstitial
        // case would otherwise be refused by the timer.
        _ads.FlagInterstitial = true;
        switch (format)
        {
            case "interstitial": _ads.ShowInterstitialAd(); break;
            case "rewarded": _ads.ShowRewardedAd(); break;
            default: _ads.ShowAppOpenAd(); break;
        }
        Step(); // the ad comes up; the application pauses at the end of this frame
        var screen = Assert.IsType<AdScreen>(SystemScreens.Find("ad"));
        var frozen = (probe.updates, probe.steps, probe.beats, Time.time, body.position.Z, _ads.elapsedTime, _ads.FlagInterstitial);
        var countdown = screen.Countdown!.Remaining;

        Run(3f);
        Assert.Equal(frozen, (probe.updates, probe.steps, probe.beats, Time.time, body.position.Z, _ads.elapsedTime, _ads.FlagInterstitial));
        Assert.InRange(countdown - screen.Countdown.Remaining, 2.9f, 3.1f); // the ad's own countdown runs on the wall clock

        screen.Close();
        Assert.True(RunUntil(() => !Application.isPaused, 1f));
        var resumedAt = Time.time;
        Run(1f);
        Assert.InRange(Time.time - resumedAt, 0.95f, 1.05f);
        // At one beat per 0.25 s, a second gives about four. The margin of one allows for a wait
        // that was partly over when the ad came up.
        Assert.InRange(probe.beats - frozen.beats, 3, 5);
        Assert.True(probe.updates > frozen.updates && probe.steps > frozen.steps);
        // Item5 is the body's Z position in the frozen tuple.
        Assert.InRange(body.position.Z - frozen.Item5, 5f, 11f); // about one second of travel, none for the ad's three
    }
}
