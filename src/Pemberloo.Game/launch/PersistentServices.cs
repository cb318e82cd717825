using Pemberloo.Game.Flow;
using Pemberloo.Game.Services;
using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Launch;

/// <summary>
/// The objects that the boot scene leaves alive for the whole run: the advertisement manager (which
/// brings up the main-thread queue), the consent flow that starts it, the connection guard, the
/// analytics manager, the stage start manager and, when asked, the autoplayer. Once installed they are
/// made before every scene's builder runs, so a scene opened directly has them too.
/// </summary>
public static class PersistentServices
{
    /// <summary>Makes the services in every game scene from now on, before its builder runs (once per engine host).</summary>
    public static void Install()
    {
        SceneManager.sceneBuilding -= OnSceneBuilding;
        SceneManager.sceneBuilding += OnSceneBuilding;
    }

    // Only the game's own scenes: the desktop's showcase and check scenes run without ads, consent or menus.
    private static void OnSceneBuilding(Scene scene)
    {
        if (BuildOrder.Contains(scene.name)) Ensure();
    }

    public static void Ensure()
    {
        // While a scene is built the new objects wake only once it is complete: hand the flow the manager itself.
        // The named resources first: the manager's "AD_LoadFailed" notice, the guard's alert, the loading overlay.
        GameResources.Register();
        var ads = ADMob.Instance;
        if (!ads)
        {
            ads = new GameObject("ADMob").AddComponent<ADMob>();
            // Ordinary buttons request interstitials: restarting the timer on each shown ad keeps them 20 s of play apart.
            ads.ResetOnADShowed = true;
        }
        // Looked up, not only asked for its instance: a flow made earlier in this build has not woken yet.
        if ((GDPR.Instance is null || !GDPR.Instance) && !Object.FindObjectOfType<GDPR>()) CreateConsentFlow(ads!);
        if (!Object.FindObjectOfType<InternetConnectionChecker>()) new GameObject("InternetConnectionChecker").AddComponent<InternetConnectionChecker>();
        if (!Object.FindObjectOfType<FirebaseManager>()) new GameObject("FirebaseManager").AddComponent<FirebaseManager>();
        if (!StageStartManager.instance)
        {
            var manager = new GameObject("StageStartManager").AddComponent<StageStartManager>();
            if (GameScenes.Options.Stage is { } stage) manager.stageIdx = stage;
        }
        SceneLoader.Track();
        if (GameScenes.Options.Autoplay && !AutoPlayer.Instance) new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        GameMenus.Ensure();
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
