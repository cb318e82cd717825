using Pemberloo.Engine;
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Ui;
using Pemberloo.Platform.Storage;
using Pemberloo.Platform;

namespace Pemberloo.Game.Tests.Menus;

/// <summary>
/// The game's real scenes, headless, with the run's menus (back key, focus mark, music) on an in-memory
/// save whose data folder (settings.json) is a fresh temporary folder.
/// </summary>
internal sealed class MenusRig : HostRig
{
    public SaveStore Save { get; }
    public string DataFolder { get; }

    public MenusRig(string scene)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "pemberloo-menus-" + Guid.NewGuid().ToString("N"));
        Save = SaveStore.UseMemory(DataFolder);
        Application.ReachabilityProvider = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        SceneArt.Ensure(ArtGroup.Ui);
        GameScenes.RegisterAll(new GameLaunchOptions { AdsSettings = "latency=0.2,fill=0" });
        GameMenus.Ensure();
        Load(scene);
    }

    public GameMenus Menus => GameMenus.Instance!;
    public BackNavigator Back => Menus.GetComponent<BackNavigator>()!;
    public string Scene => SceneManager.GetActiveScene().name;

    public void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Host.Step(3);
    }

    /// <summary>Escape pressed for one frame; answers what the back key did.</summary>
    public BackNavigator.Outcome PressBack(KeyCode key = KeyCode.Escape)
    {
        Host.PressKey(key);
        return Back.lastOutcome;
    }

    public static T? Find<T>() where T : Component => Pemberloo.Engine.Object.FindObjectOfType<T>(true);

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
