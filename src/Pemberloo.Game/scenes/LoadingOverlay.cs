/*
 * Builds the loading picture as a tree of objects and returns its root, which carries the canvas,
 * the CanvasGroup and the LoadingSceneController. Build hands the controller the group and the
 * progress bar, so both fields are set by the time the caller gets the root. The tree starts at
 * alpha 0 and lets touches through until something changes the group.
 */
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Scenes;

/// <summary>The content of the resource "LoadingUI_Prefab": a full-screen loading picture with a progress bar.</summary>
internal static class LoadingOverlay
{
    private static readonly string[] Tips =
    {
        "Every 20 gems raise your card one level!",
        "Red gates take gems away: steer around them.",
        "Trade spare cards for rarer ones at the trading table.",
        "Clear a stage to unlock the next country.",
    };

    public static GameObject Build()
    {
        var canvas = Kit.ScreenCanvas(LoadingSceneController.PrefabName, sortingOrder: 1000);
        var root = canvas.gameObject;
        var group = root.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var controller = root.AddComponent<LoadingSceneController>();
        controller.canvasGroup = group;

        var background = Kit.Raw(Kit.Fill("Background", root.transform), SceneArt.Tex(ArtNames.LoadingBackground));
        // The picture fills the screen, so as a raycast target it catches touches meant for what
        // lies beneath, but only while the group blocks raycasts.
        background.raycastTarget = true;

        var plate = Kit.Rect("BarPlate", root.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(860f, 250f));
        Kit.Image(plate, MapUi.Sliced(ArtNames.Panel), new Color(0.16f, 0.1f, 0.3f, 0.55f), sliced: true);
        Kit.Text(Kit.At("Label", plate, new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(780f, 70f)), "Loading...", 52f);
        var bar = Kit.At("ProgressBar", plate, new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(760f, 64f));
        controller.progressBar = MapUi.Bar(bar, 8f);
        // The frame counter picks the tip once per build: frame 10 gives 10 % 4 = 2, the trading
        // tip.
        var tip = Kit.Text(Kit.At("Tip", plate, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(800f, 60f)),
            Tips[Time.frameCount % Tips.Length], 32f, new Color(1f, 1f, 1f, 0.9f), bold: false);
        tip.wrapping = false;
        return root;
    }
}
