using Pemberloo.Game.Common;
using Pemberloo.Game.Services;
using Pemberloo.Game.Ui;
using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Runner;

/// <summary>
/// The course state: gem count and card level, the rule that turns every 20 gems into a level, the
/// dressing of the player's card, and the stage number, replay choice and gem balance kept in the save.
/// </summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? instance;

    public int gemCount;
    public int StageNum;
    public CardManager? cardManager;
    public Player? player;
    public int TmpStageNum;
    public int imageNum;
    public int isTradeUI;
    public int gems;
    public GameObject? CurrentMap;
    public CoursePath? spline;
    public bool isBig;
    public bool isActualImage;
    public bool isCardPackOpened;
    public int currentLevel;

    public static GameManager? Instance => instance ? instance : null;

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        if (Instance is null) instance = this;
        else Destroy(gameObject);

        var save = SaveStore.Default;
        // A replay choice is a stage index: it is checked against the stages when they are known.
        var content = new SavedContent { Stages = StageDataManager.instance ? StageDataManager.instance!.stageDataList.Count : null };
        if (SavedValues.TryLoad("StageNum", content, StageNum, out int stageNum))
        {
            StageNum = stageNum;
            if (SavedValues.TryLoad("TmpStageNum", content, 0, out int tmp)) TmpStageNum = tmp;
        }
        else save.Save("StageNum", StageNum);

        if (SavedValues.TryLoad("IsTradeUI", content, 0, out int tradeUi)) isTradeUI = tradeUi;
        else save.Save("IsTradeUI", 0);

        if (SavedValues.TryLoad("gems", content, 0, out int savedGems)) gems = savedGems;
        else
        {
            gems = 0;
            save.Save("gems", 0);
        }

        if (TmpStageNum != 0) StageNum = TmpStageNum;
    }

    protected override void Start()
    {
        imageNum = StageStartManager.instance ? StageStartManager.instance!.stageIdx : 0;
        var stages = StageDataManager.instance!.stageDataList;
        if ((uint)imageNum >= (uint)stages.Count)
        {
            Debug.LogError($"Stage index {imageNum} is outside the {stages.Count} stages; stage 0 is played.");
            imageNum = 0;
            if (StageStartManager.instance) StageStartManager.instance!.stageIdx = 0;
        }
        var stage = stages[imageNum];
        DressCard(stage);
        var icon = CountryIconImage();
        if (icon is not null) icon.texture = stage.countryIcon?.texture;
        StartCoroutine(StartAfterLoadCou());
    }

    protected override void FixedUpdate()
    {
        if (isActualImage) return;
        if (gemCount >= 20)
        {
            if (currentLevel >= 2) return;
            gemCount -= 20;
            currentLevel += 1;
            DressCard(CurrentStage());
            RunCoroutine(EvoEffect());
        }
        else if (gemCount < 0)
        {
            if (currentLevel <= 0) return;
            gemCount += 20;
            currentLevel -= 1;
            DressCard(CurrentStage());
            RunCoroutine(BadEffect());
        }
    }

    private StageData CurrentStage() => StageDataManager.instance!.stageDataList[imageNum];

    /// <summary>The card face: child 4 of the card body (child 1 of the player).</summary>
    internal Transform? CardFace()
    {
        if (player is null) return null;
        var body = player.transform.childCount > 1 ? player.transform.GetChild(1) : null;
        return body is { childCount: > 4 } ? body.GetChild(4) : null;
    }

    private RawImage? CountryIconImage()
    {
        var face = CardFace();
        return face is { childCount: > 2 } && face.GetChild(2).childCount > 0
            ? face.GetChild(2).GetChild(0).GetComponent<RawImage>()
            : null;
    }

    /// <summary>Shows the stage's illustration for the current level, and the level's frame from level 1 on.</summary>
    internal void DressCard(StageData stage)
    {
        var face = CardFace();
        if (face is null || face.childCount < 2) return;
        var illust = face.GetChild(0).GetComponent<RawImage>();
        var frame = face.GetChild(1).GetComponent<RawImage>();
        if (illust is not null) illust.texture = stage.girlIllust[currentLevel].texture;
        if (frame is null) return;
        if (currentLevel <= 0) frame.enabled = false;
        else
        {
            frame.enabled = true;
            frame.texture = cardManager!.frameTexture[currentLevel];
        }
    }

    public void StartAfterLoad() => StartCoroutine(StartAfterLoadCou());

    /// <summary>Shows the course interface at the end of the first frame, after every first-frame step ran.</summary>
    public IEnumerator StartAfterLoadCou()
    {
        yield return YieldInstructionCache.WaitForEndOfFrame;
        var hub = GetComponent<UIManager>() ?? UIManager.Instance;
        if (hub?.canvas is { } canvas) canvas.SetActive(true);
    }

    public void StartNewStage()
    {
        Debug.Log("Stage : " + StageNum);
        SceneManager.LoadScene(SceneNames.Game);
    }

    public IEnumerator EvoEffect() => FlashEffects.Flash(player, FlashEffects.Kind.Evolution, startParticle: true);

    public IEnumerator BadEffect() => FlashEffects.Flash(player, FlashEffects.Kind.Loss, startParticle: false);

    /// <summary>The course's card-pack button: a rewarded ad, then a card pack.</summary>
    public void CardPackButton()
    {
        if (!ADMob.Instance) return;
        ADMob.Instance!.AddMethodOnRewardAdComplete(CardPack);
        ADMob.Instance.ShowRewardedAd();
    }

    /// <summary>
    /// Rewarded completion of the card-pack button: the button goes, the purchase is saved, the run
    /// stops and the card-pack panel opens the pack (whose last claim starts the stage again).
    /// </summary>
    public void CardPack()
    {
        isCardPackOpened = true;
        SaveStore.Default.Save("isCardPackOpened", true);
        var hub = UIManager.Instance;
        if (hub?.CardPackButton is { } button) button.SetActive(false);
        if (player is not null) player.IsStart = false;
        hub?.CardPackButtonPannel?.SetActive(true);
    }

    /// <summary>Gems this run put into the balance at the finish; -1 until the run has finished.</summary>
    public int bankedGems = -1;

    /// <summary>
    /// Course gems per gem of the wallet: a good run holds 150–250 at the finish, and a gift token costs
    /// one, so banking them all would fill every character's favorability in one run.
    /// </summary>
    public const int CourseGemsPerWalletGem = 10;

    /// <summary>
    /// Banks the gems the run still holds at the finish (never fewer than none) into the balance the
    /// favorability screen spends. Once per run: a second call adds nothing and returns false.
    /// </summary>
    public bool BankCourseGems()
    {
        if (bankedGems >= 0) return false;
        bankedGems = Math.Max(0, gemCount) / CourseGemsPerWalletGem;
        GainGems(bankedGems);
        return true;
    }

    public void GainGems(int value)
    {
        gems += value;
        SaveStore.Default.Save("gems", gems);
    }

    public void SpendGems(int value)
    {
        gems -= value;
        SaveStore.Default.Save("gems", gems);
    }

    public void GoToMerge() { }
}
