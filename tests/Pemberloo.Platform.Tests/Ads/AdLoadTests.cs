/*
 * Checks how the simulated ads answer load requests: when, on which thread, and with which ad or
 * error. Each test opens a PlatformScope with a settings string that fixes latency, fill rate or
 * failure, starts loads, and then runs the scope's clock until the answers arrive. Answers come on
 * a thread other than the main one, so each is kept in a result object with its thread id and read
 * after the scope has run. Banners and SDK start-up, which report through their own event or
 * callback, are covered too.
 */
using Pemberloo.Engine;
using Pemberloo.Platform.Ads;
using Pemberloo.Platform.Network;
using Pemberloo.Platform.Tests.Threading;

namespace Pemberloo.Platform.Tests.Ads;

public class AdLoadTests
{
    [Theory]
    [InlineData(Format.Interstitial)]
    [InlineData(Format.Rewarded)]
    [InlineData(Format.RewardedInterstitial)]
    [InlineData(Format.AppOpen)]
    public void A_load_is_answered_after_its_latency_of_unscaled_time_on_a_worker_thread(Format format)
    {
        using var scope = new PlatformScope(new PlatformOptions { AdsSettings = "latency=0.8" });
        Time.timeScale = 0f; // unscaled time drives the latency
        var r = Ads.Load(format);
        // The two runs bracket the 0.8 s latency: at 0.75 s there must be no answer yet, at 0.85 s
        // there must be one.
        scope.Run(0.75f);
        Assert.False(r.Done, "answered before its latency");
        scope.Run(0.1f);
        Assert.True(r.Done, "not answered after its latency");

        Assert.Null(r.Error);
        Assert.NotNull(r.Ad);
        Assert.True(r.Ad!.CanShowAd());
        Assert.NotEqual(scope.MainThreadId, r.Thread);
        var info = r.Ad.GetResponseInfo();
        Assert.Equal(SimulatedAds.AdapterName, info.GetMediationAdapterClassName());
        Assert.False(string.IsNullOrEmpty(info.GetResponseId()));
        // The text form has to contain the response id, so a logged response can be matched to its
        // load.
        Assert.Contains(info.GetResponseId(), info.ToString());
    }

    [Fact]
    public void Any_unit_id_is_served_and_each_response_has_its_own_id()
    {
        using var scope = new PlatformScope(new PlatformOptions { AdsSettings = "latency=0" });
        var a = Ads.LoadNow(scope, Format.Interstitial, "my-own-production-unit");
        var b = Ads.LoadNow(scope, Format.Interstitial, "my-own-production-unit");
        Assert.NotNull(a.Ad);
        Assert.Equal("my-own-production-unit", a.Ad!.AdUnitId);
        // Both loads use the same unit, so the differing ids must belong to the response and not
        // to the unit.
        Assert.NotEqual(a.Ad.GetResponseInfo().ResponseId, b.Ad!.GetResponseInfo().ResponseId);
    }

    /// <summary>
    /// An empty fill and a forced nofill are two routes to the same code; the other settings each
    /// force one kind of failure.
    /// </summary>
    [Theory]
    [InlineData("fill=0", AdErrorCode.NoFill)]
    [InlineData("fail=nofill", AdErrorCode.NoFill)]
    [InlineData("fail=network", AdErrorCode.NetworkError)]
    [InlineData("fail=internal", AdErrorCode.InternalError)]
    [InlineData("fail=invalid", AdErrorCode.InvalidRequest)]
    public void Failures_reach_the_load_callback_with_their_codes(string settings, AdErrorCode code)
    {
        using var scope = new PlatformScope(new PlatformOptions { AdsSettings = settings + ",latency=0.1" });
        // One scope serves the whole loop, so the failure setting must hold for each format and
        // not just for the first load.
        foreach (var format in Enum.GetValues<Format>())
        {
            var r = Ads.LoadNow(scope, format);
            Assert.Null(r.Ad);
            Assert.Equal(code, r.Error!.Code);
            Assert.Equal(AdError.LoadDomain, r.Error.Domain);
            Assert.False(string.IsNullOrWhiteSpace(r.Error.Message));
            Assert.Contains(r.Error.Message, r.Error.ToString());
            Assert.NotEqual(scope.MainThreadId, r.Thread);
        }
    }

    [Fact]
    public void An_empty_unit_id_or_no_request_is_an_invalid_request()
    {
        using var scope = new PlatformScope(new PlatformOptions { AdsSettings = "latency=0" });
        var empty = Ads.LoadNow(scope, Format.Rewarded, "");
        Assert.Equal(AdErrorCode.InvalidRequest, empty.Error!.Code);
        var r = new LoadResult();
        // Calls the ad class directly so that a null request can be passed. The mistake must come
        // back through the callback as an error, not as an exception at the call.
        InterstitialAd.Load(TestAdUnits.Interstitial, null!, (a, e) => r.Set(a, e));
        Assert.True(scope.RunUntil(() => r.Done, 10f));
        Assert.Equal(AdErrorCode.InvalidRequest, r.Error!.Code);
    }

    [Fact]
    public void Fill_rate_decides_a_share_of_loads_repeatably_for_a_seed()
    {
        // Each call opens a scope of its own, so the seeded sequence starts afresh and two runs
        // can be compared.
        int[] Run()
        {
            using var scope = new PlatformScope(new PlatformOptions { AdsSettings = "fill=0.5,latency=0,seed=7" });
            // ToArray starts the 200 loads once, here. Left lazy, the query would start new loads
            // each time it was enumerated.
            var results = Enumerable.Range(0, 200).Select(_ => Ads.Load(Format.Interstitial)).ToArray();
            scope.Step(2);
            Assert.All(results, r => Assert.True(r.Done));
            return results.Select(r => r.Ad is null ? 0 : 1).ToArray();
        }
        var first = Run();
        // At a fill of 0.5 about 100 of 200 loads succeed with a standard deviation near 7, so 70
        // to 130 leaves over four deviations on each side.
        Assert.InRange(first.Sum(), 70, 130);
        // Compares the full sequence of hits and misses, which is stricter than an equal total.
        Assert.Equal(first, Run());
    }

    [Fact]
    public void While_offline_loads_fail_with_a_network_error_and_work_again_once_online()
    {
        using var scope = new PlatformScope(new PlatformOptions { Offline = true, AdsSettings = "latency=0.2" });
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        var offline = Ads.LoadNow(scope, Format.AppOpen);
        Assert.Equal(AdErrorCode.NetworkError, offline.Error!.Code);

        var banner = new BannerView(TestAdUnits.Banner, AdSize.Banner, AdPosition.Bottom);
        LoadAdError? bannerError = null;
        // A banner has no load callback, so the error is taken from its event; the 0.3 s run
        // outlasts the 0.2 s latency.
        banner.OnBannerAdLoadFailed += e => bannerError = e;
        banner.LoadAd(new AdRequest());
        scope.Run(0.3f);
        Assert.Equal(AdErrorCode.NetworkError, bannerError!.Code);

        // Replacing the probe makes the result independent of the network of the machine running
        // the test. The load after these calls must succeed within the same scope.
        Reachability.ProbeOverride = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        Reachability.Refresh();
        Reachability.Toggle();
        var online = Ads.LoadNow(scope, Format.AppOpen);
        Assert.NotNull(online.Ad);
    }

    [Fact]
    public void Initialisation_completes_on_a_worker_thread_with_the_adapter_states()
    {
        using var scope = new PlatformScope();
        InitializationStatus? status = null;
        var thread = 0;
        AdsSdk.Initialize(s =>
        {
            status = s;
            thread = Environment.CurrentManagedThreadId;
        });
        // Initialisation must not finish inside the call itself; the callback and the flag come
        // with the next step.
        Assert.False(AdsSdk.IsInitialized);
        scope.Step();
        Assert.True(AdsSdk.IsInitialized);
        Assert.NotEqual(scope.MainThreadId, thread);
        Assert.Equal(AdapterState.Ready, status!.GetAdapterStatusMap()[SimulatedAds.AdapterName].InitializationState);
    }

    [Fact]
    public void A_load_started_from_a_callback_thread_is_answered_too()
    {
        using var scope = new PlatformScope(new PlatformOptions { AdsSettings = "latency=0.1" });
        var first = Ads.LoadNow(scope, Format.RewardedInterstitial);
        LoadResult? second = null;
        // The load is started on the callback thread, so second stays null until the posted action
        // has run; the pattern in the wait below treats null as not done.
        Pemberloo.Platform.Threading.CallbackThread.Post(() => second = Ads.Load(Format.RewardedInterstitial));
        Assert.True(scope.RunUntil(() => second is { Done: true }, 10f));
        Assert.NotNull(first.Ad);
        Assert.NotNull(second!.Ad);
    }
}
