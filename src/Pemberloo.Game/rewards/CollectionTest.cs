/*
 * Shows stage illustrations from the gained flags in StageDataManager, either one stage per page
 * with its four levels or, through UpdateButtons, three stages side by side. DrawSlot gives a slot
 * its locked or unlocked look and its click. A locked slot leads through RewardCardButton to a
 * rewarded ad, whose completion calls RewardCard to set the flag, redraw and save. The index field
 * is the current page in both layouts, and callers set it before redrawing. While isFocusPage is
 * true, a page turn also moves the world map's StageSet to the same stage.
 */
using System.Globalization;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Services;
using Pemberloo.Game.Ui;
using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Rewards;

/// <summary>
/// The collection book: one page per stage with the character's four illustrations, unlocked ones
/// shown and pickable as the large picture, locked ones with a rewarded unlock button. Opened from the
/// world map, its page turns move the map's focus along.
/// </summary>
public sealed class CollectionTest : Behaviour
{
    public List<GameObject> buttons = new();
    public List<GameObject> frames = new();
    public List<GameObject> Images = new();
    public List<GameObject> reward = new();
    public Sprite? locked;
    public GameObject? btns;
    public int maxIndex;
    public int index;
    public GameObject? ShowThree;
    public int imageCnt = 12;
    public TextLabel? stage_Country;
    public TextLabel? stageText1;
    public TextLabel? stageText2;
    public TextLabel? stageText3;
    public TextLabel? cntText;
    public TextLabel? pageText;
    public int cardCnt;
    public Image? countryImg;
    public Image? countryIllust;
    public GameObject? ShowCurrentCard;
    public RawImage? img;
    public RawImage? frame;
    public bool isFocusPage;

    /// <summary>Lets the hub open the book on a country's page: switch the book on, then set the page.</summary>
    public static void InstallPageOpener() => UIManager.CollectionPageOpener = static (hub, idx) =>
    {
        if (hub.collection is null) return;
        // Switching the book on can run OnEnable, which puts index back to 0, so the requested
        // page is set only after this; in the other order the first page would open.
        hub.collection.SetActive(true);
        var book = hub.collection.GetComponent<CollectionTest>();
        if (book is null) return;
        book.isFocusPage = true;
        book.index = idx;
        book.UpdateTexts();
        book.UpdateButtons_Country();
    };

    /// <summary>
    /// Uses the object's own truth test and turns a failed one into a plain null, so the methods
    /// below need only a null check.
    /// </summary>
    private static StageDataManager? Stages => StageDataManager.instance ? StageDataManager.instance : null;

    protected override void OnEnable()
    {
        index = 0;
        // Filled from the stage list only while it is 0, so a value set beforehand stays. Ten
        // stages give 9, the last valid index.
        if (maxIndex == 0 && Stages is { } s) maxIndex = s.stageDataList.Count - 1;
        UpdateTexts();
        UpdateButtons_Country();
    }

    /// <summary>
    /// Opens a page of a book that is already on and ties later page turns to the map.
    /// </summary>
    public void ShowCollection(int idx)
    {
        isFocusPage = true;
        index = idx;
        UpdateTexts();
        UpdateButtons_Country();
    }

    /// <summary>
    /// Unties the book from the map: later page turns change only the book's own page.
    /// </summary>
    public void ShowCollectionGlobal() => isFocusPage = false;

    public void UpdateTexts()
    {
        // Both numbers are shown counting from one: index 0 with maxIndex 9 reads "1/10". This is
        // written even when the stage lookup below gives up.
        if (cntText is not null) cntText.text = (index + 1).ToString(CultureInfo.InvariantCulture) + "/" + (maxIndex + 1).ToString(CultureInfo.InvariantCulture);
        var stages = Stages;
        // The unsigned cast turns a negative index into a huge number, so one comparison rejects
        // both ends of the range.
        if (stages is null || (uint)index >= (uint)stages.stageDataList.Count) return;
        var stage = stages.stageDataList[index];
        if (stage_Country is not null) stage_Country.text = stage.stageName;
        if (countryImg is not null) countryImg.sprite = stage.countryIcon;
    }

    public void UpdateButtons_Country()
    {
        var stages = Stages;
        if (stages is null || (uint)index >= (uint)stages.stageDataList.Count) return;
        var s = index;
        var flags = stages.stageImageGained[s].imageGainedList;
        // On this page the slot number is also the illustration level, 0 to 3, so at most four
        // slots are drawn.
        var slots = Math.Min(4, SlotCount);
        // The unlock buttons start hidden; DrawSlot brings back those of locked slots.
        for (var n = 0; n < slots; n++) reward[n].SetActive(false);
        for (var n = 0; n < slots; n++)
        {
            ResetImageOffsets(n);
            var g = SlotRoot(n);
            g.GetChild(5).gameObject.SetActive(true);
            if (n >= 1) SetUpLevelFrame(g, n);
            // A flag list shorter than the level counts as locked.
            var gained = n < flags.Count ? flags[n] : 0;
            // Picking an unlocked picture here only swaps the large one; the overview layout opens
            // the full view instead.
            DrawSlot(s, n, n, gained, unlocked: t => SetIllust(t));
        }

        // Finds the highest unlocked level, not the first: flags 1, 0, 1, 0 give 2. With nothing
        // unlocked it stays -1, which empties the large picture and shows its first child instead.
        var best = -1;
        for (var i = 0; i < flags.Count; i++)
            if (flags[i] > 0) best = i;
        if (countryIllust is null) return;
        var illust = stages.stageDataList[s].girlIllust;
        countryIllust.sprite = best >= 0 && best < illust.Count ? illust[best] : null;
        if (countryIllust.transform.childCount > 0) countryIllust.transform.GetChild(0).gameObject.SetActive(best < 0);
        var button = countryIllust.GetComponent<Button>();
        if (button is null) return;
        button.interactable = true;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() =>
        {
            // The sprite is read at the moment of the click, so the full view shows whichever
            // picture SetIllust put there last.
            if (countryIllust.sprite?.texture is { } tex) ShowImage(tex, 0);
        });
    }

    /// <summary>The overview page: three stages across and four levels down per page.</summary>
    public void UpdateButtons()
    {
        var stages = Stages;
        if (stages is null) return;
        var p = index;
        var n = stages.stageDataList.Count;
        var k = Math.Min(imageCnt, SlotCount);
        for (var i = 0; i < k; i++) reward[i].SetActive(false);
        for (var i = 0; i < k; i++)
        {
            ResetImageOffsets(i);
            var g = SlotRoot(i);
            // Slots are numbered row by row, three to a row, so the row number is the level; rows
            // 1 to 3 get a level frame.
            switch (i / 3)
            {
                case 0:
                    g.GetChild(5).gameObject.SetActive(true);
                    break;
                case 1:
                case 2:
                    g.GetChild(5).gameObject.SetActive(true);
                    SetUpLevelFrame(g, i / 3);
                    break;
                case 3:
                    SetUpLevelFrame(g, 3);
                    break;
            }
            // Slot 7 of page 1 is stage 3 + 1 = 4 at level 2.
            var s = 3 * p + i % 3;
            var level = i / 3;
            // The second test covers a last page whose row is only partly filled: with 10 stages,
            // slot 1 of page 3 passes the first test (37 is below 40) but would be stage 10, one
            // past the end.
            if (p * imageCnt + i >= 4 * n || s >= n) continue;
            var flags = stages.stageImageGained[s].imageGainedList;
            var gained = level < flags.Count ? flags[level] : 0;
            DrawSlot(s, level, i, gained, unlocked: t => ShowImage(t, i));
        }
    }

    public void NextPage() => TurnPage(forward: true);

    public void PrePage() => TurnPage(forward: false);

    /// <summary>
    /// Turns one page with wrap-around, so with maxIndex 9 forward from 9 gives 0 and back from 0
    /// gives 9. It needs the world map's stage set even when the book is not tied to the map.
    /// </summary>
    private void TurnPage(bool forward)
    {
        var set = StageSet.instance;
        if (set is null)
        {
            Debug.LogError("The collection book turns pages with the world map's stage set, and there is none.");
            return;
        }
        if (set.isFocusing) return;
        // Raised before anything moves, so another press is ignored while the map is focusing.
        // Nothing in this class lowers it again.
        if (isFocusPage) set.isFocusing = true;
        if (forward) index = index + 1 > maxIndex ? 0 : index + 1;
        else index = index == 0 ? maxIndex : index - 1;
        UpdateTexts();
        UpdateButtons_Country();
        if (!isFocusPage) return;
        // The map's target has to be set before the two calls that follow it.
        set.focusIdx = index;
        set.FocusStageButton();
        set.SetStageInfo();
    }

    public void SetIllust(Texture2D texture)
    {
        if (countryIllust is null) return;
        countryIllust.sprite = WholeSprite(texture);
    }

    /// <summary>
    /// Opens the full view on a texture and puts its second child back at the anchor, so an offset
    /// left from the previous picture does not carry over.
    /// </summary>
    public void ShowImage(Texture2D texture, int _)
    {
        if (ShowCurrentCard is null) return;
        ShowCurrentCard.SetActive(true);
        if (img is not null) img.texture = texture;
        if (ShowCurrentCard.transform.childCount > 1 && ShowCurrentCard.transform.GetChild(1) is RectTransform area)
            area.anchoredPosition = Vector2.Zero;
    }

    public void ShowPage(int index)
    {
        ShowThree?.SetActive(true);
        ShowThree?.GetComponent<ShowThree>()?.UpdateImgs(index);
    }

    /// <summary>
    /// The index counts opponents after the player cards; taking dbCount off leaves the opponent's
    /// own number.
    /// </summary>
    public void ShowPage(int index, int dbCount)
    {
        ShowThree?.SetActive(true);
        ShowThree?.GetComponent<ShowThree>()?.UpdateOpponentImgs(index - dbCount);
    }

    /// <summary>Owned card levels over the card database; the special level of opponent cards is not counted.</summary>
    public string UpdateCardCnt()
    {
        // Counts levels held, not copies: a player card with amounts 3, 0, 1 adds 2. For opponents
        // the last entry is left out, so 1, 0, 2, 5 also adds 2.
        var cm = GameManager.Instance?.cardManager ?? CardManager.Instance;
        if (cm is null) return "0";
        var count = 0;
        foreach (var card in cm.cardDBs)
            foreach (var a in card.currentCardAmount)
                if (a > 0) count++;
        foreach (var card in cm.opponentCardDBs)
            for (var i = 0; i < card.currentCardAmount.Count - 1; i++)
                if (card.currentCardAmount[i] > 0) count++;
        return count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The callback is registered before the ad is shown, so it is in place when the ad completes.
    /// It carries the stage and level of the pressed slot, and without an ad service the press does
    /// nothing.
    /// </summary>
    public void RewardCardButton(int stageNum, int level)
    {
        if (!ADMob.Instance) return;
        ADMob.Instance!.AddMethodOnRewardAdComplete(() => RewardCard(stageNum, level));
        ADMob.Instance.ShowRewardedAd();
    }

    /// <summary>Records an illustration unlocked by a rewarded ad and redraws the page.</summary>
    public void RewardCard(int stageNum, int level)
    {
        var stages = Stages;
        if (stages is null) return;
        var save = SaveStore.Default;
        // Only a progress of exactly 2 moves up to 3; an earlier stage keeps its progress and
        // gains just the picture.
        if (level == 3 && stages.stageImageProcess[stageNum] == 2)
        {
            stages.stageImageProcess[stageNum] = 3;
            save.Save("StageImageProcess", stages.stageImageProcess);
        }
        // Pads a short list with locked entries so that the write below has a place: a list of 2
        // grows to 4 for level 3.
        var flags = stages.stageImageGained[stageNum].imageGainedList;
        while (flags.Count <= level) flags.Add(0);
        flags[level] = 1;
        UpdateTexts();
        UpdateButtons_Country();
        save.Save("StageImageGained", stages.stageImageGained);
    }

    /// <summary>
    /// Slot n is one entry in each of four parallel lists, so the shortest decides how many can be
    /// used.
    /// </summary>
    private int SlotCount => Math.Min(Math.Min(buttons.Count, frames.Count), Math.Min(Images.Count, reward.Count));

    /// <summary>The slot's root: the great-grandparent of its illustration image.</summary>
    private Transform SlotRoot(int n) => Images[n].transform.parent!.parent!.parent!;

    /// <summary>
    /// Zero offsets make the picture fill its anchor rectangle again.
    /// </summary>
    private void ResetImageOffsets(int n)
    {
        if (Images[n].transform is RectTransform rt)
        {
            rt.offsetMin = Vector2.Zero;
            rt.offsetMax = Vector2.Zero;
        }
    }

    /// <summary>
    /// Turns the frame object on but leaves its image disabled; DrawSlot, which must run
    /// afterwards, enables the image for an unlocked slot. A level without a frame texture keeps
    /// the one it had.
    /// </summary>
    private void SetUpLevelFrame(Transform g, int level)
    {
        var child = g.GetChild(4);
        child.gameObject.SetActive(true);
        var raw = child.GetComponent<RawImage>();
        var cm = CardManager.Instance;
        if (raw is null) return;
        if (cm is not null && level < cm.frameTexture.Count) raw.texture = cm.frameTexture[level];
        raw.enabled = false;
    }

    /// <summary>Draws slot <paramref name="n"/> as stage <paramref name="s"/>'s illustration <paramref name="level"/>, locked or unlocked.</summary>
    private void DrawSlot(int s, int level, int n, int gained, Action<Texture2D> unlocked)
    {
        var g = SlotRoot(n);
        var levelFrame = g.GetChild(4).GetComponent<RawImage>();
        var button = buttons[n].GetComponent<Button>();
        var buttonImage = buttons[n].GetComponent<Image>();
        var picture = Images[n].GetComponent<Image>();
        var frameImage = frames[n].GetComponent<Image>();
        var rewardButton = reward[n].GetComponent<Button>();
        if (gained < 1)
        {
            buttons[n].SetActive(false);
            if (button is not null) button.enabled = false;
            if (buttonImage is not null) buttonImage.enabled = false;
            if (picture is not null) picture.enabled = false;
            if (levelFrame is not null) levelFrame.enabled = false;
            button?.onClick.RemoveAllListeners();
            // Without this, each redraw would add one more handler, and a single press would ask
            // for several ads.
            rewardButton?.onClick.RemoveAllListeners();
            if (frameImage is not null) frameImage.enabled = true;
            frames[n].transform.GetChild(1).gameObject.SetActive(true);
            frames[n].transform.GetChild(3).gameObject.SetActive(false);
            reward[n].SetActive(true);
            rewardButton?.onClick.AddListener(() => RewardCardButton(s, level));
            return;
        }
        // Both callers have returned already if there is no stage data, so Stages is not null
        // here. A missing texture still gives the unlocked look, but with an empty picture and no
        // click.
        var t = Stages!.CollectionSearchSprite(s, level);
        buttons[n].SetActive(true);
        if (button is not null) button.enabled = true;
        if (buttonImage is not null) buttonImage.enabled = true;
        button?.onClick.RemoveAllListeners();
        if (t is not null) button?.onClick.AddListener(() => unlocked(t));
        if (frameImage is not null) frameImage.enabled = false;
        frames[n].transform.GetChild(1).gameObject.SetActive(false);
        frames[n].transform.GetChild(3).gameObject.SetActive(true);
        Images[n].transform.parent!.parent!.gameObject.SetActive(true);
        if (picture is not null)
        {
            picture.enabled = true;
            picture.sprite = t is null ? null : WholeSprite(t);
        }
        if (levelFrame is not null) levelFrame.enabled = true;
        reward[n].SetActive(false);
    }

    /// <summary>
    /// Makes a new sprite over the full texture with its pivot in the centre; the card book uses it
    /// too.
    /// </summary>
    internal static Sprite WholeSprite(Texture2D t) => Sprite.Create(t, new Rect(0, 0, t.width, t.height), new Vector2(0.5f, 0.5f));
}
