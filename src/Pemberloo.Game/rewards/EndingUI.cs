using Pemberloo.Game.Common;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Services;
using Pemberloo.Game.Ui;
using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Rewards;

/// <summary>
/// The stage-end panel: shows the stage's illustration in its level frame, delays its no-thanks button,
/// and offers continue, a rewarded restart and a rewarded epic card.
/// </summary>
public sealed class EndingUI : Behaviour
{
    public GameObject? rewardImg;
    public GameObject? frameImg;
    public RawImage? img;
    public GameObject? noThanksBtn;
    public bool isComplete;

    /// <summary>The rewarded epic-card offer, when this panel has one; hidden where it would give nothing (level 3).</summary>
    public GameObject? epicCardBtn;

    /// <summary>Says how many of the run's gems went into the balance at the finish; hidden when none did.</summary>
    public TextLabel? gemsLabel;

    private static int StageIdx => StageStartManager.instance ? StageStartManager.instance!.stageIdx : 0;

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        var stages = StageDataManager.instance;
        if (gm is null || stages is null) return;
        img = rewardImg?.GetComponent<RawImage>();
        if (img is not null) img.texture = stages.CollectionSearchSprite(StageIdx, 2);
        var frame = frameImg?.GetComponent<RawImage>();
        if (frame is not null)
        {
            frame.enabled = true;
            frame.texture = gm.cardManager!.frameTexture[gm.currentLevel == 3 ? 3 : 2];
        }
        if (gemsLabel is not null)
        {
            gemsLabel.gameObject.SetActive(gm.bankedGems > 0);
            if (gm.bankedGems > 0) gemsLabel.text = $"+{gm.bankedGems} gems";
        }
        if (!isComplete) StartCoroutine(SpawnNothanks());
        epicCardBtn?.SetActive(!RecordsLevelThree(gm, stages));
    }

    /// <summary>
    /// Continue records level 3 when the card reached it or the stage's special illustration is already
    /// unlocked; the epic card (levels 0 to 2) then has nothing to add.
    /// </summary>
    private static bool RecordsLevelThree(GameManager gm, StageDataManager stages)
    {
        if (gm.currentLevel >= 3) return true;
        var stage = StageIdx;
        return (uint)stage < (uint)stages.stageImageGained.Count
            && stages.stageImageGained[stage]?.imageGainedList is { Count: > 3 } flags && flags[3] == 1;
    }

    public IEnumerator SpawnNothanks() => Nothanks.Delay(noThanksBtn);

    public void restart()
    {
        if (!ADMob.Instance) return;
        ADMob.Instance!.AddMethodOnRewardAdComplete(static () =>
        {
            Debug.Log("isrestart");
            var gm = GameManager.Instance;
            if (gm is null) return;
            gm.currentLevel = 0;
            StageDataManager.instance?.ResetStageResult(StageIdx);
            gm.StartNewStage();
        });
        ADMob.Instance.ShowRewardedAd();
    }

    public void RequestEpicCard()
    {
        if (!ADMob.Instance) return;
        ADMob.Instance!.AddMethodOnRewardAdComplete(static () =>
        {
            var data = StageDataManager.instance;
            if (data is null) return;
            var stage = StageIdx;
            var flags = data.stageImageGained[stage].imageGainedList;
            // Illustrations 0 to 2 and progress of at least 2: a progress of 3 and its flag are kept, nothing goes down.
            for (var i = 0; i < flags.Count - 1; i++) flags[i] = 1;
            SaveStore.Default.Save("StageImageGained", data.stageImageGained);
            if (data.stageImageProcess[stage] < 2) data.stageImageProcess[stage] = 2;
            SaveStore.Default.Save("StageImageProcess", data.stageImageProcess);
            SceneManager.LoadScene(SceneNames.StageSelect);
        });
        ADMob.Instance.ShowRewardedAd();
    }

    /// <summary>Records the level reached as progress and gained flags, saves, and returns to the world map (a ready card pack opens first).</summary>
    public void Continue()
    {
        // A full card-pack bar on this panel: the way on opens the pack first; the pack's own end continues.
        if (GetComponentInChildren<CardPackPanel>(includeInactive: true) is { } bar && bar.OpenReadyPack()) return;
        var gm = GameManager.Instance;
        var data = StageDataManager.instance;
        if (gm is null || data is null) return;
        var stage = StageIdx;
        if (data.stageImageProcess[stage] < gm.currentLevel) data.stageImageProcess[stage] = gm.currentLevel;
        var flags = data.stageImageGained[stage].imageGainedList;
        if (flags.Count > 3 && flags[3] == 1)
        {
            data.stageImageProcess[stage] = 3;
            gm.currentLevel = 3;
        }
        data.GainCurrentGirlImage(gm.currentLevel);
        var save = SaveStore.Default;
        save.Save("StageImageProcess", data.stageImageProcess);
        save.Save("TmpStageNum", gm.TmpStageNum);
        save.Save("CardDB", gm.cardManager!.cardDBs);
        save.Save("isCardPackOpened", false);
        var canvas = UIManager.Instance?.canvas;
        if (canvas is not null)
        {
            canvas.SetActive(false);
            canvas.SetActive(true);
        }
        SceneManager.LoadScene(SceneNames.StageSelect);
        ADMob.Instance?.ShowInterstitialAd();
    }
}
