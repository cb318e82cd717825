using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Scenes;

/// <summary>Buttons that scenes place to open the game's menus.</summary>
public static class MenuButtons
{
    /// <summary>The gear in the top-right corner that opens the settings panel.</summary>
    public static Button Gear(Transform root) =>
        MapUi.IconButton(Kit.At("SettingsButton", root, new Vector2(1f, 1f), new Vector2(-80f, -110f), new Vector2(120f, 120f)), UiIcon.Settings,
            static () => GameMenus.Ensure().ShowSettings());
}
