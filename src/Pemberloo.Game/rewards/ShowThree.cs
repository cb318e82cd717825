/*
 * Fills a row of three card views from the card records and starts the replay of a stage whose
 * card is missing. UpdateImgs handles stage cards, UpdateOpponentImgs special cards and
 * UpdateEpicTest the level 3 special cards; the first two share ShowMissing and ShowOwned. A
 * replay goes from the get button to GotoStage, which stores the stage and asks for an ad, then to
 * ThrowGotoStage, the ad's callback, which reads the stage back and loads the game scene.
 */
using Pemberloo.Game.Common;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Services;
using Pemberloo.Game.Ui;
using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Rewards;

/// <summary>
/// The three-card view: one card's levels 0..2, owned ones open full screen, and for a stage the player
/// has already played a missing level offers a rewarded replay of that stage.
/// </summary>
public sealed class ShowThree : Behaviour
{
    public List<Image> imgs = new();
    public GameObject? getButton;
    public GameObject? ShowCurrentCard;
    public GameObject? Text;
    public RawImage? img;
    public Sprite? locked;

    /// <summary>
    /// Falls back to the global card manager, so the view also works in a scene without a
    /// GameManager.
    /// </summary>
    private static CardManager? Cards => GameManager.Instance?.cardManager ?? CardManager.Instance;

    /// <summary>The replay choice: the course state's when there is one (the course), else this view's own (the world map).</summary>
    private int _tmpStageNum;

    /// <summary>
    /// Carries the chosen stage from GotoStage to ThrowGotoStage, which takes no argument. The
    /// setter writes both copies, so the field still holds the choice if the course state is gone
    /// when it is read.
    /// </summary>
    private int TmpStageNum
    {
        get => GameManager.Instance?.TmpStageNum ?? _tmpStageNum;
        set
        {
            _tmpStageNum = value;
            if (GameManager.Instance is { } gm) gm.TmpStageNum = value;
        }
    }

    public void UpdateImgs(int index)
    {
        var cm = Cards;
        // The uint cast turns a negative index into a huge number, -1 into 4294967295, so one
        // comparison rejects both ends of the range.
        if (cm is null || (uint)index >= (uint)cm.cardDBs.Count) return;
        if (Text is not null)
        {
            Text.SetActive(true);
            var label = Text.GetComponent<TextLabel>();
            // Indexes start at 0 and labels at 1: index 4 reads "Stage 5".
            if (label is not null) label.text = "Stage " + (index + 1);
        }
        var played = HasPlayed(index);
        var getBtn = getButton?.GetComponent<Button>();
        for (var k = 0; k < 3 && k < imgs.Count; k++)
        {
            var view = imgs[k];
            var a = cm.cardDBs[index].currentCardAmount[k];
            if (a <= 0)
            {
                ShowMissing(view);
                if (played)
                {
                    getButton?.SetActive(true);
                    // Cleared before adding, since several missing levels can reach this line in
                    // one call and one press must ask for one ad only.
                    getBtn?.onClick.RemoveAllListeners();
                    var stage = index;
                    getBtn?.onClick.AddListener(() => GotoStage(stage));
                }
            }
            else
            {
                ShowOwned(view, cm.girlTextures[index].levelCardTexs[k]);
                getButton?.SetActive(false);
            }
        }
    }

    /// <summary>
    /// The player has played stage <paramref name="index"/>: it has illustration progress or a gained
    /// illustration (a finish at level 0 gains the first one). Read from the stage data when it is
    /// loaded, else from the save.
    /// </summary>
    public static bool HasPlayed(int index)
    {
        List<int>? progress;
        List<ImageGained>? gained;
        if (StageDataManager.instance is { } data)
        {
            progress = data.stageImageProcess;
            gained = data.stageImageGained;
        }
        else
        {
            var save = SaveStore.Default;
            // Without loaded stage data the lists come from the save; an absent key gives null,
            // which the tests below count as not played.
            progress = save.KeyExists("StageImageProcess") ? save.Load<List<int>>("StageImageProcess") : null;
            gained = save.KeyExists("StageImageGained") ? save.Load<List<ImageGained>>("StageImageGained") : null;
        }
        if (progress is not null && index >= 0 && index < progress.Count && progress[index] > 0) return true;
        // Reached when progress is absent, too short or 0, so a stage with progress 0 still counts
        // as played if its gained list contains 1.
        return gained is not null && index >= 0 && index < gained.Count && gained[index].imageGainedList.Contains(1);
    }

    /// <summary>
    /// Shows levels 0 to 2 of one special card. No replay is offered: both branches hide the get
    /// button, and the stage label is switched off.
    /// </summary>
    public void UpdateOpponentImgs(int index)
    {
        var cm = Cards;
        if (cm is null || (uint)index >= (uint)cm.opponentCardDBs.Count) return;
        Text?.SetActive(false);
        var getBtn = getButton?.GetComponent<Button>();
        for (var k = 0; k < 3 && k < imgs.Count; k++)
        {
            var view = imgs[k];
            if (cm.opponentCardDBs[index].currentCardAmount[k] <= 0)
            {
                ShowMissing(view);
                getButton?.SetActive(false);
                getBtn?.onClick.RemoveAllListeners();
            }
            else
            {
                ShowOwned(view, cm.specialGirlTextures[index].levelCardTexs[k]);
                getButton?.SetActive(false);
            }
        }
    }

    /// <summary>The special (level 3) cards of the opponents, one per view.</summary>
    public void UpdateEpicTest()
    {
        var cm = Cards;
        if (cm is null) return;
        for (var i = 0; i < imgs.Count && i < cm.opponentCardDBs.Count; i++)
        {
            var view = imgs[i];
            var t = view.transform;
            var button = view.GetComponent<Button>();
            // Cleared before the ownership check, so a refresh does not stack listeners and a
            // missing card's button opens no picture.
            button?.onClick.RemoveAllListeners();
            // Index 3 is the special level, so the record needs at least four amounts, and the
            // textures below four entries when the card is owned.
            if (cm.opponentCardDBs[i].currentCardAmount[3] <= 0)
            {
                // Child 0 holds the picture, child 1 marks a missing card and child 2 shows only
                // with an owned one. ShowMissing and ShowOwned expect another layout, where child
                // 0 marks the missing card.
                t.GetChild(0).gameObject.SetActive(false);
                t.GetChild(1).gameObject.SetActive(true);
                t.GetChild(2).gameObject.SetActive(false);
            }
            else
            {
                t.GetChild(0).gameObject.SetActive(true);
                t.GetChild(1).gameObject.SetActive(false);
                t.GetChild(2).gameObject.SetActive(true);
                var tex = cm.specialGirlTextures[i].levelCardTexs[3];
                var picture = t.GetChild(0).GetChild(0).GetComponent<Image>();
                if (picture is not null) picture.sprite = CollectionTest.WholeSprite(tex);
                button?.onClick.AddListener(() => ShowImage(tex));
            }
        }
    }

    /// <summary>Replays a passed stage after a rewarded ad.</summary>
    public void GotoStage(int index)
    {
        // Stored before the ad is requested, because the callback reads it. With no ad service the
        // choice is kept but no replay starts.
        TmpStageNum = index;
        if (!ADMob.Instance) return;
        ADMob.Instance!.AddMethodOnRewardAdComplete(ThrowGotoStage);
        ADMob.Instance.ShowRewardedAd();
    }

    /// <summary>
    /// Both the chosen stage and the changed card records are saved before the scene load at the
    /// end.
    /// </summary>
    public void ThrowGotoStage()
    {
        Debug.Log("CoroutineStart");
        UIManager.Instance?.canvas?.SetActive(true);
        var stage = TmpStageNum;
        var save = SaveStore.Default;
        save.Save("TmpStageNum", stage);
        if (Cards is { } cm && (uint)stage < (uint)cm.cardDBs.Count)
        {
            // Only the card's current level restarts at 0; the amounts owned stay as they are. A
            // stage outside the card list skips this step but still loads.
            cm.cardDBs[stage].currentCardLevel = 0;
            save.Save("CardDB", cm.cardDBs);
        }
        var active = SceneManager.GetActiveScene();
        if (active.name == SceneNames.Game) SceneManager.LoadScene(active.buildIndex);
        else
        {
            // Opened from another scene (the world map), reloading that scene would replay nothing: play the chosen stage.
            if (StageStartManager.instance) StageStartManager.instance!.stageIdx = stage;
            SceneManager.LoadScene(SceneNames.Game);
        }
    }

    public void ShowImage(Texture2D texture)
    {
        ShowCurrentCard?.SetActive(true);
        if (img is not null) img.texture = texture;
    }

    private static void ShowMissing(Image view)
    {
        view.transform.GetChild(0).gameObject.SetActive(true);
        view.transform.GetChild(1).gameObject.SetActive(false);
        // Disables just the view's own Image; the child switched on above stays visible.
        view.enabled = false;
        view.GetComponent<Button>()?.onClick.RemoveAllListeners();
    }

    private void ShowOwned(Image view, Texture2D tex)
    {
        view.enabled = true;
        view.transform.GetChild(0).gameObject.SetActive(false);
        view.transform.GetChild(1).gameObject.SetActive(true);
        view.sprite = CollectionTest.WholeSprite(tex);
        var button = view.GetComponent<Button>();
        button?.onClick.RemoveAllListeners();
        // The listener captures this card's texture, so it must replace the one from an earlier
        // call, or a press would also open the old card.
        button?.onClick.AddListener(() => ShowImage(tex));
    }
}
