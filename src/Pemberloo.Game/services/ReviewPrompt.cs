using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Ui;
using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Services;

/// <summary>
/// Opens the world map's review prompt once, at a happy moment: on reaching the map when at least
/// <see cref="StagesToClear"/> stages are cleared at level <see cref="LevelToClear"/> or more. Either
/// answer is kept in the save under <see cref="AnsweredKey"/>, and an answered prompt never opens again.
/// </summary>
public sealed class ReviewPrompt : Behaviour
{
    public const string AnsweredKey = "ReviewPromptAnswered";
    public const int StagesToClear = 3;
    public const int LevelToClear = 2;

    /// <summary>The prompt with its <see cref="ReviewPanel"/> (the hub's <c>ReviewPanel</c>).</summary>
    public ReviewPanel? panel;

    protected override void Start()
    {
        if (panel is null || !panel) return;
        panel.yesBtn?.onClick.AddListener(RecordAnswer);
        panel.noBtn?.onClick.AddListener(RecordAnswer);
        if (!IsDue()) return;
        panel.gameObject.SetActive(true);
        Debug.Log("Review prompt shown.");
    }

    /// <summary>True when the prompt was never answered and enough stages are cleared at the level.</summary>
    public static bool IsDue()
    {
        var save = SaveStore.Default;
        if (save.KeyExists(AnsweredKey) && save.Load<bool>(AnsweredKey)) return false;
        var progress = StageDataManager.instance?.stageImageProcess;
        if (progress is null) return false;
        var cleared = 0;
        foreach (var level in progress)
            if (level >= LevelToClear) cleared++;
        return cleared >= StagesToClear;
    }

    private static void RecordAnswer()
    {
        SaveStore.Default.Save(AnsweredKey, true);
        Debug.Log("Review prompt answered.");
    }

    /// <summary>
    /// Builds the prompt hidden over the map (a dim, a panel, "Rate us" and "Not now"), sets it as
    /// <paramref name="hub"/>'s <c>ReviewPanel</c> and adds the rule that opens it.
    /// </summary>
    public static ReviewPanel Build(UIManager hub)
    {
        SceneArt.Ensure(ArtGroup.Ui);
        var canvas = Kit.ScreenCanvas("ReviewCanvas", sortingOrder: 60);
        var root = Kit.Fill("ReviewPanel", canvas.transform);
        Kit.Image(root, null, new Color(0.05f, 0.03f, 0.12f, 0.72f), raycast: true);
        var box = Kit.At("Box", root, Kit.Center, new Vector2(0f, 60f), new Vector2(900f, 760f));
        MapUi.Panel(box);
        var ribbon = Kit.At("Title", box, new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(760f, 180f));
        MapUi.SlicedImage(ribbon, ArtNames.Ribbon);
        Kit.Text(Kit.At("Text", ribbon, Kit.Center, new Vector2(0f, 12f), new Vector2(620f, 110f)), "Enjoying the tour?", 62f);
        Kit.Image(Kit.At("Star", box, Kit.Center, new Vector2(0f, 130f), new Vector2(150f, 150f)), SceneArt.Sprite(ArtNames.Star)).preserveAspect = true;
        Kit.Text(Kit.At("Message", box, Kit.Center, new Vector2(0f, -5f), new Vector2(780f, 120f)),
            "Three countries cleared!\nWould you rate Pemberloo on the store?", 40f, MapUi.Ink);
        var yes = MapUi.TextButton(Kit.At("YesButton", box, new Vector2(0.5f, 0f), new Vector2(0f, 225f), new Vector2(560f, 140f)), UiColor.Green, "RATE US", 60f);
        var no = MapUi.TextButton(Kit.At("NoButton", box, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(420f, 110f)), UiColor.Blue, "Not now", 44f);

        var go = root.gameObject;
        go.SetActive(false); // the panel wakes, and wires its buttons, when it first opens
        var panel = go.AddComponent<ReviewPanel>();
        panel.yesBtn = yes;
        panel.noBtn = no;
        hub.ReviewPanel = go;
        canvas.gameObject.AddComponent<ReviewPrompt>().panel = panel;
        return panel;
    }
}
