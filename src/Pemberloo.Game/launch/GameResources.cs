using Pemberloo.Game.Flow;
using Pemberloo.Game.Scenes;

namespace Pemberloo.Game.Launch;

/// <summary>
/// The game's resources loaded by name, each with the builder of its content: the loading overlay
/// "LoadingUI_Prefab", the connection alert "Popup_ConnectionAlert" and the advertisement manager's
/// notice "AD_LoadFailed". Registering again adds nothing.
/// </summary>
public static class GameResources
{
    public const string LoadFailedNotice = "AD_LoadFailed";

    public static void Register()
    {
        RegisterOnce(LoadingSceneController.PrefabName, LoadingOverlay.Build);
        RegisterOnce(InternetConnectionChecker.AlertResource, ConnectionAlertPopup.Build);
        RegisterOnce(LoadFailedNotice, CourseInterface.BuildLoadFailedNotice);
    }

    private static void RegisterOnce(string name, Func<GameObject> build)
    {
        if (!Resources.Contains(name)) Resources.Register(name, build);
    }
}
