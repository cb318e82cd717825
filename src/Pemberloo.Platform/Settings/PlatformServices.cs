using Pemberloo.Engine;
using Pemberloo.Platform.Ads;
using Pemberloo.Platform.Analytics;
using Pemberloo.Platform.Consent;
using Pemberloo.Platform.Network;
using Pemberloo.Platform.Review;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform.Threading;

namespace Pemberloo.Platform;

/// <summary>What the executable (or a test) asks of the simulated services. Every field may be left out.</summary>
public sealed record PlatformOptions
{
    /// <summary>Folder for the services' files; none: the save store's folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Start with the network switched off (the executable's <c>--offline</c>).</summary>
    public bool Offline { get; init; }

    /// <summary>Settings of the ad network, e.g. <c>fill=0.9,latency=0.8,fail=none,autoclose=watch</c> (see <see cref="AdsSettings"/>).</summary>
    public string? AdsSettings { get; init; }

    /// <summary>Settings of the consent service, e.g. <c>geography=eea,answer=consent</c> (see <see cref="Consent.ConsentSettings"/>).</summary>
    public string? ConsentSettings { get; init; }

    /// <summary>Settings of the store review, e.g. <c>fail=empty,answer=notnow</c> (see <see cref="Review.ReviewSettings"/>).</summary>
    public string? ReviewSettings { get; init; }

    /// <summary>Settings of analytics and push, e.g. <c>deps=missing</c> (see <see cref="Analytics.AnalyticsSettings"/>).</summary>
    public string? AnalyticsSettings { get; init; }

    /// <summary>
    /// Headless and autoplay runs: the ads and the review dialog answer themselves unless the
    /// settings strings say otherwise — ads are watched to the end, the review dialog says "Not now".
    /// The consent form is left to the player (the autoplayer presses its button as a person would).
    /// </summary>
    public bool AutoAnswer { get; init; }
}

/// <summary>
/// Wires the simulated outside services for the executable and for tests.
/// <para>
/// The game (or the desktop) calls <see cref="Install"/> once on the main thread, after the engine
/// is up and before the first scene loads: it sets the data folder, makes the network reachability
/// the engine's provider (offline if asked), applies the settings strings, and creates the hidden
/// object that ticks the services each frame. The main-thread dispatcher is created separately, on
/// first use. Resetting the engine (a new <c>EngineHost</c>, <see cref="EngineRuntime.Reset"/>) puts
/// every service back to its first state as well — callbacks not yet run are dropped, screens are
/// removed without their handlers — so install again after it.
/// </para>
/// </summary>
public static class PlatformServices
{
    public static PlatformOptions Options { get; private set; } = new();

    public static void Install(PlatformOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        PlatformData.FolderOverride = options.DataFolder;
        Reachability.Offline = options.Offline;
        Reachability.Install();

        var auto = options.AutoAnswer;
        SimulatedAds.Configure(AdsSettings.Parse(options.AdsSettings, auto ? new AdsSettings { AutoClose = AdAutoClose.Watch } : null));
        ConsentInformation.Configure(ConsentSettings.Parse(options.ConsentSettings));
        ReviewService.Configure(ReviewSettings.Parse(options.ReviewSettings, auto ? new ReviewSettings { AutoStars = 0 } : null));
        AnalyticsApp.Configure(AnalyticsSettings.Parse(options.AnalyticsSettings));

        PlatformRunner.Ensure();
        Debug.Log($"Platform services: data folder {PlatformData.Folder}; network {(options.Offline ? "offline" : Reachability.Machine.ToString())}; ads {SimulatedAds.Settings}.");
    }

    /// <summary>Waits (wall clock) until every SDK callback handed to a worker thread has run; false on timeout.</summary>
    public static bool WaitForCallbacks(TimeSpan? timeout = null) => CallbackThread.WaitForIdle(timeout ?? TimeSpan.FromSeconds(5));

    static PlatformServices() => EngineRuntime.Register(static () => Options = new PlatformOptions());
}
