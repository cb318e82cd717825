/*
 * Checks how the simulated ads read their settings string and how platform options combine with
 * it. Parsing is tested directly, while the automatic answer option is tested through the settings
 * in force after an install.
 */
using Pemberloo.Platform.Ads;
using Pemberloo.Platform.Tests.Threading;

namespace Pemberloo.Platform.Tests.Ads;

public class AdsSettingsTests
{
    [Fact]
    public void A_settings_string_sets_each_value_and_bad_words_are_reported_by_name_and_ignored()
    {
        using var scope = new PlatformScope();
        // Commas, semicolons and spaces all separate entries here. Of the nine entries five set a
        // value and four are reported. The rejected fill=2 follows fill=0.9, and Fill must still
        // be 0.9.
        var s = AdsSettings.Parse("fill=0.9, latency=0.8;fail=network seed=12,autoclose=watch,volume=11,fill=2,fail=sometimes,latency");
        Assert.Equal(0.9f, s.Fill);
        Assert.Equal(0.8f, s.LatencySeconds);
        Assert.Equal(AdFailure.Network, s.Fail);
        Assert.Equal(12, s.Seed);
        Assert.Equal(AdAutoClose.Watch, s.AutoClose);
        foreach (var word in new[] { "'volume=11'", "'fill=2'", "'fail=sometimes'", "'latency'" })
            Assert.Single(scope.Log.Messages, m => m.Contains(word));
        Assert.Equal(4, scope.Log.Messages.Count(m => m.StartsWith("Ads settings:")));
    }

    [Fact]
    public void No_settings_give_the_defaults_and_auto_answer_watches_ads()
    {
        Assert.Equal(AdsSettings.Default, AdsSettings.Parse(null));
        Assert.Equal(AdsSettings.Default, AdsSettings.Parse("  "));
        using var scope = new PlatformScope(new PlatformOptions { AutoAnswer = true });
        Assert.Equal(AdAutoClose.Watch, SimulatedAds.Settings.AutoClose);
        // An explicit autoclose=off wins over AutoAnswer, which on its own gives Watch.
        PlatformServices.Install(new PlatformOptions { AutoAnswer = true, AdsSettings = "autoclose=off", DataFolder = scope.Folder });
        Assert.Equal(AdAutoClose.Off, SimulatedAds.Settings.AutoClose);
    }
}
