using Pemberloo.Game.Scenes;
using Pemberloo.Platform;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Flow;

/// <summary>What the executable's options ask of the game.</summary>
public sealed record GameLaunchOptions
{
    /// <summary>The scene to open first (none: build index 0).</summary>
    public string? Scene { get; init; }

    /// <summary>Stage index for a course started directly with --scene GameScene.</summary>
    public int? Stage { get; init; }

    /// <summary>A scripted player that acts through the real input.</summary>
    public bool Autoplay { get; init; }

    public int Seed { get; init; } = 1;

    public bool Offline { get; init; }

    /// <summary>Settings handed to the simulated ads network, e.g. "fill=0.9,latency=0.8,fail=none".</summary>
    public string? AdsSettings { get; init; }

    /// <summary>
    /// Settings handed to the simulated consent service, e.g. "geography=eea" (the executable always
    /// gives the region). None: a region without consent rules, so rigs that start the game meet no form.
    /// </summary>
    public string? ConsentSettings { get; init; }
}

/// <summary>Registers the game's scenes in build order and prepares what every start needs.</summary>
public static class GameScenes
{
    public static GameLaunchOptions Options { get; private set; } = new();
    static GameScenes() => EngineRuntime.Register(static () => Options = new());

    /// <summary>Registers the scenes and installs the platform services; answers the build index to open first.</summary>
    public static int RegisterAll(GameLaunchOptions options)
    {
        Options = options;
        SaveStore.RegisterRecordTypes(typeof(GameScenes).Assembly);
        PlatformServices.Install(new PlatformOptions
        {
            DataFolder = SaveStore.DataFolder,
            Offline = options.Offline,
            AdsSettings = options.AdsSettings,
            ConsentSettings = options.ConsentSettings ?? "geography=noteea",
            AutoAnswer = options.Autoplay,
        });
        FlowScenes.Register();
        if (SceneManager.BuildIndexOf(GameScene.SceneName) < 0) SceneManager.Register(new GameScene());
        TradeScenes.Register();
        FavorabilityScenes.Register();
        AutoPlayer.MapStartButton = static () => StageSet.instance?.startBtn is { interactable: true } b ? b.gameObject : null;
        return 0;
    }
}

/// <summary>
/// The objects that the boot scene leaves alive for the whole run: the advertisement manager (which
/// brings up the main-thread queue), the consent flow that starts it, the connection guard, the
/// analytics manager, the stage start manager and, when asked, the autoplayer. Every scene calls this,
/// so a scene opened directly has them too.
/// </summary>
public static class PersistentServices
{
    public static void Ensure()
    {
        // While a scene is built the new objects wake only once it is complete: hand the flow the manager itself.
        var ads = ADMob.Instance;
        if (!ads)
        {
            ads = new GameObject("ADMob").AddComponent<ADMob>();
            // Ordinary buttons request interstitials: restarting the timer on each shown ad keeps them 20 s of play apart.
            ads.ResetOnADShowed = true;
        }
        if (GDPR.Instance is null || !GDPR.Instance) CreateConsentFlow(ads!);
        if (!Object.FindObjectOfType<InternetConnectionChecker>()) new GameObject("InternetConnectionChecker").AddComponent<InternetConnectionChecker>();
        if (!Object.FindObjectOfType<FirebaseManager>()) new GameObject("FirebaseManager").AddComponent<FirebaseManager>();
        if (!StageStartManager.instance)
        {
            var manager = new GameObject("StageStartManager").AddComponent<StageStartManager>();
            if (GameScenes.Options.Stage is { } stage) manager.stageIdx = stage;
        }
        SceneLoader.Track();
        if (GameScenes.Options.Autoplay && !AutoPlayer.Instance) new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        Ui.GameMenus.Ensure();
    }

    /// <summary>The consent flow, kept for the whole run: once ads may be requested it starts the advertisement manager.</summary>
    private static void CreateConsentFlow(ADMob ads)
    {
        var (popup, text) = GDPR.BuildErrorPopup();
        Object.DontDestroyOnLoad(popup);
        var go = new GameObject("GDPR");
        go.SetActive(false);
        var flow = go.AddComponent<GDPR>();
        flow.ErrorPopup = popup;
        flow.ErrorText = text;
        flow.targetScript = ads;
        flow.selectedMethodName = nameof(ADMob.InitializeAds);
        Object.DontDestroyOnLoad(go);
        go.SetActive(true);
    }
}
