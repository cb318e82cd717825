/*
 * Drives the game from scene load to first ad request and checks the order in which consent,
 * network state and ads act on each other. A test calls Launch, which ends any earlier rig and
 * builds a new engine, save store, scene registry and launch options over the same temporary
 * folder. It then advances frames with Run or RunUntil and reads the outcome from the system
 * screens, the service components and the host's log. The folder is the one thing carried from one
 * launch to the next, so a second Launch inside a test sees what the first one stored. Nothing
 * that uses the rig works before the first Launch.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Common;
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.Services;
using Pemberloo.Game.Tests.Runner;
using Pemberloo.Game.Ui;
using Pemberloo.Platform.Consent;
using Pemberloo.Platform.Network;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.Services2;

/// <summary>
/// The game's launch as a player meets it: the boot scene's consent flow runs first and only its
/// completion starts the ads. Each launch is a fresh engine on the same data folder, as a restart is.
/// </summary>
public sealed class ConsentFirstTests : IDisposable
{
    /// <summary>
    /// Builds nothing, because only its name matters: the failing-consent test waits for
    /// "AfterBoot" to become the active scene as proof that the boot scene was left.
    /// </summary>
    private sealed class NextScene : SceneDefinition
    {
        public override string Name => "AfterBoot";
        public override void Build(Scene scene) { }
    }

    /// <summary>A scene that only brings up the services every game scene has.</summary>
    private sealed class ServicesScene(string name) : SceneDefinition
    {
        public override string Name => name;
        public override void Build(Scene scene) => PersistentServices.Ensure();
    }

    /// <summary>
    /// xUnit creates a new instance for each test case, so a stored answer survives a relaunch
    /// within a test but cannot leak into another test.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("pemberloo-consent-").FullName;
    /// <summary>
    /// Stays null until the first Launch, which is why Dispose checks for null while Host, Run and
    /// RunUntil do not.
    /// </summary>
    private HostRig? _rig;

    private EngineHost Host => _rig!.Host;

    /// <summary>
    /// Tests read this path after a launch to see what was kept, or occupy it before a launch to
    /// make loading fail.
    /// </summary>
    private string ConsentFile => Path.Combine(_folder, ConsentInformation.FileName);

    public void Dispose()
    {
        // The engine goes first, so that it is gone before its data folder is deleted. An
        // IOException from the delete is swallowed: a folder left behind must not turn a passing
        // test into a failing one.
        _rig?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Starts the game at the boot scene (or at <paramref name="scene"/>) with the given consent settings.</summary>
    private void Launch(string consent, bool autoplay = false, bool offline = false, string? scene = null)
    {
        // The previous run must end before the next host exists. Its log goes with it, so log
        // counts taken after a second Launch cover that launch alone.
        _rig?.Dispose();
        _rig = new HostRig();
        // Points storage at the test's folder on each launch, which is what makes the second
        // launch behave as a restart and not as a first installation.
        SaveStore.UseMemory(_folder);
        SceneArt.Ensure(ArtGroup.Loading | ArtGroup.Ui);
        SceneManager.Register(new BootScene());
        SceneManager.Register(new NextScene());
        // Two names for the same kind of scene let a test change scenes while both ask for the
        // persistent services, which would reveal a second copy.
        SceneManager.Register(new ServicesScene("Direct"));
        SceneManager.Register(new ServicesScene("DirectToo"));
        GameScenes.RegisterAll(new GameLaunchOptions
        {
            ConsentSettings = consent + ",latency=0.1",
            AdsSettings = "latency=0.05",
            Autoplay = autoplay,
            Offline = offline,
        });
        SceneManager.LoadScene(scene ?? BootScene.SceneName);
        Run(0.1f);
    }

    private void Run(float seconds) => _rig!.Run(seconds);

    /// <summary>
    /// Returns whether the condition came true within the given time, so callers must assert the
    /// result; a bare call would let a timeout pass unnoticed.
    /// </summary>
    private bool RunUntil(Func<bool> condition, float seconds) => _rig!.RunUntil(condition, seconds);

    /// <summary>
    /// Null means that no consent form is on screen, and the tests rely on both outcomes.
    /// </summary>
    private static SystemScreen? Form() => SystemScreens.Find(ConsentForm.ScreenKind);

    /// <summary>The analytics dependency check answers on the thread pool, not through the callbacks a frame waits for.</summary>
    private static bool AnalyticsAnswered() => FirebaseManager.Initialization!.Wait(TimeSpan.FromSeconds(5));

    /// <summary>
    /// The pattern is also false while there is no ADMob instance, so it can be polled from the
    /// first frame.
    /// </summary>
    private static bool AdsStarted => ADMob.Instance is { AdsInitialized: true };

    /// <summary>
    /// Gives the position of the first match, or -1 if there is none. Comparing two positions tells
    /// which event came first, but -1 sorts before any real line and has to be ruled out
    /// separately.
    /// </summary>
    private int FirstLine(Func<string, bool> match) => Host.Log.Messages.ToList().FindIndex(m => match(m));

    /// <summary>
    /// Matches the load line of any ad type; -1 means that no ad has been requested in this launch.
    /// </summary>
    private int FirstAdLoad => FirstLine(m => m.StartsWith("Loading ", StringComparison.Ordinal) && m.EndsWith(" ad.", StringComparison.Ordinal));

    /// <summary>Presses the form's consent button where it is drawn, as the mouse does.</summary>
    private static void ClickConsent()
    {
        // The form must already be up, so callers wait for it first. The click is aimed at the
        // centre of the drawn rectangle, which also tests the button's placement, unlike a direct
        // Press by label.
        var button = Form()!.Button(ConsentForm.ConsentLabel)!;
        Assert.True(SystemScreens.Click(button.Rect.center));
    }

    /// <summary>
    /// An unknown geography has to be handled like the consent region: the form appears and the ads
    /// wait for its answer.
    /// </summary>
    [Theory]
    [InlineData("geography=eea")]
    [InlineData("geography=unknown")]
    public void InAConsentRegionNoAdIsRequestedUntilTheFormIsAnsweredThenTheAdsStart(string region)
    {
        Launch(region);
        Assert.True(RunUntil(() => Form() is not null, 2f));
        // Three seconds is far beyond the 0.1 and 0.05 second latencies, so an ad request that did
        // not wait for the answer would have been logged by now.
        Run(3f);
        Assert.False(AdsStarted);
        Assert.Equal(-1, FirstAdLoad);
        Assert.False(ADMob.Instance!.HasLoaded(ADMob.AdType.AppOpen));

        ClickConsent();
        Assert.True(RunUntil(() => ADMob.Instance!.HasLoaded(ADMob.AdType.Rewarded), 2f));
        Assert.Null(Form());
        var request = FirstLine(m => m == "Gathering consent.");
        var completion = FirstLine(m => m == "Consent Status: Obtained");
        // Checking request against zero matters: with a missing line, -1 < 9 < 12 would pass as a
        // correct order. Positions such as 4, 9 and 12 satisfy all three conditions.
        Assert.True(request >= 0 && request < completion && completion < FirstAdLoad, $"{request} {completion} {FirstAdLoad}");
        Assert.Contains("\"status\": \"Obtained\"", File.ReadAllText(ConsentFile));
    }

    [Fact]
    public void OutsideAConsentRegionNoFormIsShownAndTheAdsStartFromTheFlowsCompletion()
    {
        Launch("geography=noteea");
        Assert.True(RunUntil(() => ADMob.Instance!.HasLoaded(ADMob.AdType.Rewarded), 2f));
        Assert.Null(Form());
        // The pattern only names the position so that it can be tested twice; the check against
        // zero rejects a completion line that was never logged.
        Assert.True(FirstLine(m => m == "Consent Status: NotRequired") is var done && done >= 0 && done < FirstAdLoad);
    }

    [Fact]
    public void ARememberedAnswerIsNotAskedAgainOnTheNextLaunch()
    {
        Launch("geography=eea");
        Assert.True(RunUntil(() => Form() is not null, 2f));
        ClickConsent();
        Assert.True(RunUntil(() => AdsStarted, 1f));

        // Same settings and same folder, and nobody clicks this time, so the ads can start only if
        // the first launch's answer was read back.
        Launch("geography=eea");
        Assert.True(RunUntil(() => AdsStarted, 2f));
        // The extra second gives a form that opens late the chance to show itself before its
        // absence is asserted.
        Run(1f);
        Assert.Null(Form());
        // One line, not two, because the count is taken from the second launch's own log.
        Assert.Equal(1, Host.Log.Count("Consent Status: Obtained"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnreadableConsentFileIsNotYetAskedLoggedAndNeverACrash(bool folderInTheWay)
    {
        // Garbage in the file, or a folder where the file should be (it can be neither read nor written).
        if (folderInTheWay) Directory.CreateDirectory(ConsentFile);
        else File.WriteAllText(ConsentFile, "{ this is not consent");
        // The obstacle has to be in place before this call, since the launch is what reads the
        // file. The form appearing shows that the failed read counts as no answer.
        Launch("geography=eea");
        Assert.True(RunUntil(() => Form() is not null, 2f));
        Assert.Contains(Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Consent: ", StringComparison.Ordinal));
        ClickConsent();
        Assert.True(RunUntil(() => AdsStarted, 1f)); // the answer holds for this run

        Launch("geography=eea");
        if (folderInTheWay) Assert.True(RunUntil(() => Form() is not null, 2f)); // nothing could be kept
        else
        {
            Assert.True(RunUntil(() => AdsStarted, 2f)); // the file was written afresh
            Assert.Null(Form());
        }
    }

    [Fact]
    public void AFailingConsentStepIsLoggedRequestsNoAdsAndTheGameStillStarts()
    {
        Launch("geography=eea,fail=update");
        // The next scene is prepared by a background worker: space the frames on the wall clock for it.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Each turn advances one sixtieth of a second of game time and sleeps briefly in real
        // time, which the background worker needs. If the twenty seconds run out the loop just
        // ends, and the assertion after it reports the scene that was stuck.
        while (SceneManager.GetActiveScene().name != "AfterBoot" && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            Run(1f / 60f);
        }
        Assert.Equal("AfterBoot", SceneManager.GetActiveScene().name);
        Assert.Contains(Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Failed to gather consent: ", StringComparison.Ordinal));
        Assert.False(AdsStarted);
        Assert.Equal(-1, FirstAdLoad);
    }

    [Fact]
    public void OfflineAtLaunchTheFlowWaitsAndTheNetworkComingBackStartsConsentAndAds()
    {
        Launch("geography=noteea", offline: true);
        Run(1f);
        // The components exist while offline, but the flow must not contact the consent service
        // until the network is back.
        Assert.Equal(0, Host.Log.Count("Gathering consent."));
        Assert.Equal(0f, Time.timeScale); // the guard froze the game

        // Toggle answers false on this switch back to online. The flow then has to resume by
        // itself, as the test makes no other call.
        Assert.False(Reachability.Toggle()); // F9
        Assert.True(RunUntil(() => AdsStarted, 2f));
        // Exactly one request: the wait while offline must neither queue up several nor lose the
        // one that is due.
        Assert.Equal(1, Host.Log.Count("Gathering consent."));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheAutoplayerAnswersTheFormByTouchingItsConsentButton()
    {
        Launch("geography=eea", autoplay: true);
        // With the service's own automatic answer off, a closed form can only come from the
        // autoplayer pressing the button.
        Assert.Equal(ConsentAutoAnswer.Off, ConsentInformation.Settings.Answer); // no one answers but the finger
        Assert.True(RunUntil(() => Form() is not null, 2f));
        Assert.True(RunUntil(() => AdsStarted, 5f));
        Assert.Equal(1, Host.Log.Count("Consent form answered: Personalised."));
        Assert.Null(Form());
    }

    [Fact]
    public void ThePrivacyEntryReopensTheOptionsFormWhereTheyAreRequiredAndOnlyLogsElsewhere()
    {
        Launch("geography=eea");
        Assert.True(RunUntil(() => Form() is not null, 2f));
        ClickConsent();
        Assert.True(RunUntil(() => AdsStarted, 1f));
        Assert.True(GDPR.PrivacyOptionsAvailable);
        GDPR.ShowPrivacyOptions();
        Assert.True(RunUntil(() => Form() is { Title: "Privacy options" }, 1f));
        // Declining here replaces the consent given at launch, so the choice read afterwards
        // proves that the options form changes an answer already kept.
        Assert.True(Form()!.Press(ConsentForm.DeclineLabel));
        Run(0.2f);
        Assert.Equal(ConsentChoice.NonPersonalised, ConsentInformation.Choice);

        // The folder still carries the first launch's answer, so this part shows that the region
        // decides whether the options are available, not the mere presence of an answer.
        Launch("geography=noteea");
        Assert.True(RunUntil(() => AdsStarted, 2f));
        Assert.False(GDPR.PrivacyOptionsAvailable);
        GDPR.ShowPrivacyOptions();
        Run(0.3f);
        Assert.Null(Form());
        Assert.Contains(Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Privacy options could not be shown: ", StringComparison.Ordinal));
    }

    [Fact]
    public void ASceneOpenedDirectlyHasTheGuardTheAnalyticsAndTheConsentFlowOnceAcrossSceneChanges()
    {
        Launch("geography=noteea", scene: "Direct");
        Assert.True(RunUntil(() => AdsStarted, 2f));
        SceneManager.LoadScene("DirectToo");
        Run(0.2f);
        Assert.Equal("DirectToo", SceneManager.GetActiveScene().name);
        // Assert.Single fails on zero as well as on two, so these checks cover both a missing
        // service and one duplicated by the scene change.
        Assert.Single(Pemberloo.Engine.Object.FindObjectsOfType<InternetConnectionChecker>());
        Assert.Single(Pemberloo.Engine.Object.FindObjectsOfType<FirebaseManager>());
        Assert.Single(Pemberloo.Engine.Object.FindObjectsOfType<GDPR>());
        // Must come before the log count below: the answer arrives from another thread, and
        // counting earlier could miss its line.
        Assert.True(AnalyticsAnswered());
        Assert.Equal(1, Host.Log.Count("Firebase Initialized"));
        Assert.Equal(1, Host.Log.Count("Gathering consent."));
    }

    /// <summary>A game scene's builder makes no service: the launch's hook makes them before it runs, once.</summary>
    [Fact]
    public void AGameSceneOpenedDirectlyGetsTheRunsServicesFromTheLaunchBeforeItsBuilder()
    {
        // Uses real game scenes in place of the helper that calls PersistentServices, so the
        // services found here can only come from the launch options' registration.
        Launch("geography=noteea", scene: SceneNames.Trade);
        Assert.True(RunUntil(() => AdsStarted, 2f));
        SceneManager.LoadScene(SceneNames.Favorability);
        Run(0.3f);
        Assert.Equal(SceneNames.Favorability, SceneManager.GetActiveScene().name);
        Assert.Single(Pemberloo.Engine.Object.FindObjectsOfType<InternetConnectionChecker>());
        Assert.Single(Pemberloo.Engine.Object.FindObjectsOfType<FirebaseManager>());
        Assert.Single(Pemberloo.Engine.Object.FindObjectsOfType<GDPR>());
        Assert.Single(Pemberloo.Engine.Object.FindObjectsOfType<ADMob>());
        Assert.Equal(1, Host.Log.Count("Gathering consent."));
    }
}
