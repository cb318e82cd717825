/*
 * Checks what happens from showing a simulated ad to its closing: the order of events, the threads
 * they come on, and the pausing of the game around them. Start gives each test a scope and an
 * event log fed by a pause recorder; the tests load an ad, show it with a log attached, then let
 * it close itself or press the buttons on the system screen. Ad events and pause events may share
 * one log, so a single list can prove their order. Refused and failed shows, destroyed ads and
 * banners are checked the same way.
 */
using Pemberloo.Engine;
using Pemberloo.Platform.Ads;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform.Tests.Threading;

namespace Pemberloo.Platform.Tests.Ads;

public class AdShowTests
{
    /// <summary>
    /// The caller must dispose the returned scope, which the tests do through a using variable. The
    /// recorder writes pause and resume to the returned log, even for ads whose own events go to
    /// another log.
    /// </summary>
    private static (PlatformScope scope, EventLog events) Start(string settings = "latency=0")
    {
        var scope = new PlatformScope(new PlatformOptions { AdsSettings = settings });
        var events = new EventLog();
        new GameObject("recorder").AddComponent<PauseRecorder>().Events = events;
        return (scope, events);
    }

    [Theory]
    [InlineData(Format.Interstitial, "opened,impression,paid")]
    [InlineData(Format.AppOpen, "opened,impression,paid")]
    [InlineData(Format.Rewarded, "opened,impression,paid,reward:1 reward")]
    [InlineData(Format.RewardedInterstitial, "opened,impression,paid,reward:1 reward")]
    public void Pause_and_resume_surround_every_shown_ad_watched_to_the_end(Format format, string during)
    {
        // With autoclose=watch the ad plays to its end and closes itself, so no button has to be
        // pressed.
        var (scope, events) = Start("latency=0,autoclose=watch");
        using var _ = scope;
        var ad = Ads.LoadNow(scope, format).Ad!;
        Ads.Show(ad, events);
        // Showing uses the ad up at once, not when it closes.
        Assert.False(ad.CanShowAd());
        Assert.Same(ad, SimulatedAds.Showing);
        Assert.IsType<AdScreen>(SystemScreens.Top);

        Assert.True(scope.RunUntil(() => events.Has("closed"), 30f));
        // The extra steps give late or doubled events time to arrive, which the exact list below
        // would then reveal.
        scope.Step(5);
        // The middle part comes from the test case, and the frame around it is the same for each
        // format. Resume stands before closed, so the game is already running when it hears that
        // the ad is gone.
        Assert.Equal(["pause", .. during.Split(','), "resume", "closed"], events.Names);
        // Pairs each event with the thread it came on: pause and resume belong to the main thread,
        // the ad's own events to another.
        Assert.All(events.Names.Zip(events.Threads), e =>
        {
            if (e.First is "pause" or "resume") Assert.Equal(scope.MainThreadId, e.Second);
            else Assert.NotEqual(scope.MainThreadId, e.Second);
        });
        Assert.Null(SystemScreens.Top);
        Assert.Null(SimulatedAds.Showing);
        Assert.False(Application.isPaused);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_grants_nothing_and_watched_to_the_end_grants_once()
    {
        var (scope, events) = Start();
        using var _ = scope;

        var early = Ads.LoadNow(scope, Format.Rewarded).Ad!;
        Ads.Show(early, events);
        // Three seconds are well short of the 15 s countdown, so closing here is leaving early.
        scope.Run(3f);
        Assert.True(SystemScreens.Top!.Press(AdScreen.CloseLabel), "a rewarded ad can be closed at any time");
        scope.Step(5);
        Assert.DoesNotContain(events.Names, n => n.StartsWith("reward"));
        Assert.Equal("closed", events.Names[^1]);

        // The second ad gets its own log, so rewards can be counted for it alone; the pause events
        // still go to the first log and are missing from the list below.
        var watched = new EventLog();
        var full = Ads.LoadNow(scope, Format.Rewarded).Ad!;
        Ads.Show(full, watched);
        var screen = (AdScreen)SystemScreens.Top!;
        Assert.Contains("Watch to the end to get your reward", screen.Text); // no currency: the game decides the reward
        Assert.DoesNotContain("coins", screen.Text);
        Assert.Equal(15f, screen.Countdown!.Total);
        // 14.5 s stays just under the 15 s countdown, and one more second passes it at 15.5 s.
        scope.Run(14.5f);
        Assert.False(screen.RewardGranted);
        scope.Run(1f);
        Assert.True(screen.RewardGranted);
        scope.Run(10f); // lingering on the finished ad grants nothing more
        Assert.True(screen.Press(AdScreen.CloseLabel));
        scope.Step(5);
        Assert.Single(watched.Names, n => n.StartsWith("reward"));
        Assert.Equal(["opened", "impression", "paid", "reward:1 reward", "closed"], watched.Names);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_a_short_delay_and_a_visit_is_a_click()
    {
        var (scope, events) = Start();
        using var _ = scope;
        var ad = Ads.LoadNow(scope, Format.Interstitial).Ad!;
        Ads.Show(ad, events);
        var screen = (AdScreen)SystemScreens.Top!;
        Assert.False(screen.Press(AdScreen.CloseLabel));
        // Closing is refused at 0 and 1.5 s and accepted at 2.1 s, so the delay has to end between
        // the last two.
        scope.Run(1.5f);
        Assert.False(screen.Press(AdScreen.CloseLabel));
        // A visit works while closing is still refused. It records a click and leaves the ad open,
        // so the close press below still has a screen to act on.
        Assert.True(screen.Press(AdScreen.VisitLabel));
        scope.Run(0.6f);
        Assert.True(screen.Press(AdScreen.CloseLabel));
        scope.Step(5);
        Assert.Equal(["pause", "opened", "impression", "paid", "clicked", "resume", "closed"], events.Names);
    }

    [Fact]
    public void Autoclose_skip_closes_a_rewarded_ad_at_once_without_its_reward()
    {
        var (scope, events) = Start("latency=0,autoclose=skip");
        using var _ = scope;
        var ad = Ads.LoadNow(scope, Format.RewardedInterstitial).Ad!;
        Ads.Show(ad, events);
        scope.Step(6);
        // This format pays a reward when watched to the end, so the missing reward entry is the
        // point of the check.
        Assert.Equal(["pause", "opened", "impression", "paid", "resume", "closed"], events.Names);
    }

    [Fact]
    public void A_used_ad_cannot_be_shown_again_and_fail_show_reports_a_presentation_failure()
    {
        var (scope, events) = Start("latency=0,autoclose=skip");
        using var _ = scope;
        var ad = Ads.LoadNow(scope, Format.Interstitial).Ad!;
        Ads.Show(ad, events);
        scope.Step(6);
        ((InterstitialAd)ad).Show();
        scope.Step(2);
        // The handlers attached by the first show are still on the ad, so the refusal arrives in
        // the same log, after closed.
        Assert.Equal("failed:" + AdErrorCode.AdAlreadyUsed, events.Names[^1]);

        // New settings take effect in the running scope. fail=show lets the load succeed and makes
        // only the presentation fail.
        SimulatedAds.Configure("latency=0,fail=show");
        var failing = Ads.LoadNow(scope, Format.Rewarded).Ad!;
        var failEvents = new EventLog();
        Ads.Show(failing, failEvents);
        Assert.Null(SystemScreens.Top);
        scope.Step(3);
        Assert.Equal(["failed:" + AdErrorCode.PresentationFailed], failEvents.Names);
        // A presentation that fails still uses the ad up, unlike a show refused because another ad
        // is on screen.
        Assert.False(failing.CanShowAd());
        // The two entries are the pause and resume of the first ad, so neither failed show paused
        // the game.
        Assert.Equal(2, events.Names.Count(n => n is "pause" or "resume"));
    }

    [Fact]
    public void A_second_ad_while_one_is_on_screen_fails_and_a_destroyed_ad_stays_silent()
    {
        var (scope, events) = Start();
        using var _ = scope;
        var first = Ads.LoadNow(scope, Format.Interstitial).Ad!;
        var second = Ads.LoadNow(scope, Format.AppOpen).Ad!;
        var firstEvents = new EventLog();
        Ads.Show(first, firstEvents);
        var secondEvents = new EventLog();
        Ads.Show(second, secondEvents);
        scope.Step(2);
        Assert.Equal(["failed:" + AdErrorCode.AnotherAdShowing], secondEvents.Names);
        Assert.True(second.CanShowAd(), "a refused show does not use the ad up");
        Assert.Equal(["opened", "impression", "paid"], firstEvents.Names);

        // Destroying the ad silences its events but leaves its screen up. The player still has to
        // close it, and the game must still resume; 2.5 s is enough to get past the close delay.
        first.Destroy();
        scope.Run(2.5f);
        Assert.True(SystemScreens.Top!.Press(AdScreen.CloseLabel));
        scope.Step(5);
        Assert.Equal(["opened", "impression", "paid"], firstEvents.Names);
        Assert.Equal(["pause", "resume"], events.Names);
    }

    [Fact]
    public void A_banner_loads_into_a_bottom_strip_shows_hides_and_is_destroyed()
    {
        var (scope, events) = Start("latency=0.3");
        using var _ = scope;
        var banner = new BannerView(TestAdUnits.Banner, AdSize.Banner, AdPosition.Bottom);
        banner.OnBannerAdLoaded += () => events.Add("loaded");
        banner.OnAdImpressionRecorded += () => events.Add("impression");
        banner.OnAdPaid += _ => events.Add("paid");
        banner.OnAdClicked += () => events.Add("clicked");
        // The strip is 960 wide and centred on a 1080-wide reference screen, which leaves 60 on
        // each side; y is 0 at the bottom edge.
        Assert.Equal(new Rect(60, 0, 960, 150), banner.ReferenceRect);
        Assert.Contains(banner, SimulatedAds.Banners);

        // Hidden before it loads, the banner reports that it loaded but no impression or payment;
        // those come once it is shown.
        banner.Hide();
        banner.LoadAd(new AdRequest());
        // Two runs of 0.2 s fall on either side of the 0.3 s latency.
        scope.Run(0.2f);
        Assert.False(banner.IsLoaded);
        scope.Run(0.2f);
        Assert.True(banner.IsLoaded);
        Assert.False(banner.IsVisible);
        Assert.Equal(["loaded"], events.Names);
        Assert.NotNull(banner.GetResponseInfo());

        banner.Show();
        scope.Step();
        Assert.True(banner.IsVisible);
        Assert.True(banner.Click());
        scope.Step();
        Assert.Equal(["loaded", "impression", "paid", "clicked"], events.Names);

        banner.Destroy();
        Assert.False(banner.IsVisible);
        Assert.DoesNotContain(banner, SimulatedAds.Banners);
        // A destroyed banner refuses the click by returning false, without throwing.
        Assert.False(banner.Click());
    }

    [Fact]
    public void A_banner_load_failure_reaches_its_failed_event()
    {
        var (scope, _) = Start("latency=0,fail=nofill");
        using var __ = scope;
        var banner = new BannerView("any-banner-id", AdSize.Banner, AdPosition.Top);
        LoadAdError? error = null;
        var thread = 0;
        banner.OnBannerAdLoadFailed += e => { error = e; thread = Environment.CurrentManagedThreadId; };
        banner.LoadAd(new AdRequest());
        scope.Step(2);
        Assert.Equal(AdErrorCode.NoFill, error!.Code);
        Assert.NotEqual(scope.MainThreadId, thread);
        Assert.False(banner.IsVisible);
        // A top banner keeps its place even though the load failed: y counts from the bottom, so
        // its lower edge lies at 1920 - 150 = 1770.
        Assert.Equal(1920 - 150, banner.ReferenceRect.y);
    }
}
