/*
 * Holds the favorability state that the gauge, slots, tokens and labels read through Instance.
 * Awake loads the saved lists and picks the character, and Start then fills the board and gauge.
 * Gifts enter through GainFavor, which raises the value, may unlock a grade and updates the gauge;
 * the caller saves afterwards. The per-character lists are all indexed by currentCharNo, so that
 * number has to change before anything is redrawn. Switching characters runs through
 * ShowSwitchedCharacter, which refreshes portrait, gauge, background and board.
 */
using Pemberloo.Game.Common;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Favorability;

/// <summary>
/// The favorability screen's state: every character's favorability, grade and board, the gem balance,
/// and the character shown. Loads it on creation, saves it after every board change and drives the screen.
/// </summary>
public class FavorabilityManager : Behaviour
{
    public const string BackSceneName = SceneNames.Game;

    public static FavorabilityManager? instance;
    /// <summary>
    /// The engine's truth test turns a destroyed manager into a real null, so callers may use ?. on
    /// the result.
    /// </summary>
    public static FavorabilityManager? Instance => instance ? instance : null;

    public List<M_Character> charDataList = new();
    public List<float> favorabilityList = new();
    public List<float> favorGradeTargetList = new();
    public List<int> favorGradetList = new();
    public List<int> slotStateList = new();
    public List<Sprite> backImgList = new();
    public List<SlotState> slotstatesList = new();
    public M_Character? currentChar;
    public FavorabilityGauge? fGauge;
    public Transform? slots;
    public Image? cur_characterImg;
    public Image? backgroundImg;
    public GameObject? showCurrentImg;
    public GameObject? buyBtn;
    public GameObject? nextCharBtn, prevCharBtn;
    public TextLabel? gem_Tmp;
    public int currentCharNo;
    public int gems;
    public int currentGrade;
    public int completeCount;
    public bool newGradeUnlocked;

    private static readonly Color PriceRed = new(1f, 0f, 0f, 1f);

    protected override void Awake()
    {
        instance = this;
        // Loading comes first because SetCharacter indexes by the loaded currentCharNo, and
        // CheckCompleteChar in turn needs the full mark of the character it sets.
        LoadFavorData();
        SetCharacter();
        CheckCompleteChar();
        SetBtnPrice();
    }

    protected override void Start()
    {
        // Slot.SetSlot does nothing until Slot.Awake has found its token, so the board is filled
        // in Start rather than in Awake.
        InitSlots();
        SetBackground();
        fGauge?.SetGauge(GetFavor() / currentChar!.maxFavor);
    }

    public void LoadFavorData()
    {
        var save = SaveStore.Default;
        var content = Content();
        // Unlike the other values, a missing gem count is not seeded: the authored number stays in
        // the field and is first written by SaveFavorData.
        if (SavedValues.TryLoad("gems", content, 0, out int savedGems))
        {
            gems = savedGems;
            SetGemCount();
        }
        favorGradetList = LoadOrSeed(save, "favorGradetList", content, favorGradetList);
        favorabilityList = LoadOrSeed(save, "favorabilityList", content, favorabilityList);
        if (SavedValues.TryLoad("currentCharNo", content, 0, out int charNo)) currentCharNo = charNo;
        else
        {
            currentCharNo = 0;
            save.Save("currentCharNo", 0);
        }
        slotStateList = LoadOrSeed(save, "slotStateList", content, slotStateList);
        slotstatesList = LoadOrSeed(save, "slotstatesList", content, slotstatesList);
    }

    /// <summary>
    /// When nothing usable is stored, the authored value is written at once and returned as the
    /// same instance, so later changes to the list alter the authored object itself.
    /// </summary>
    private static T LoadOrSeed<T>(SaveStore save, string key, SavedContent content, T authored)
    {
        if (SavedValues.TryLoad(key, content, authored, out T saved)) return saved;
        save.Save(key, authored);
        return authored;
    }

    /// <summary>
    /// The screen's content that saved values are checked against: the characters and the authored lists
    /// (padding and seeds), the grades each picture list covers, the board's slots and each gift chain.
    /// </summary>
    private SavedContent Content()
    {
        // Takes the smallest of the target count and the non-empty picture lists, since a grade
        // indexes both: 5 targets with lists of 5 and 4 pictures give 4. It stays null when there
        // is nothing to count.
        int? grades = favorGradeTargetList.Count > 0 ? favorGradeTargetList.Count : null;
        foreach (var c in charDataList)
            if (c is not null && c.charImgList.Count > 0) grades = Math.Min(grades ?? int.MaxValue, c.charImgList.Count);
        var chains = TokenDataManager.instance ? TokenDataManager.instance!.ItemSetList : null;
        return new SavedContent
        {
            Characters = charDataList.Count > 0 ? charDataList.Count : null,
            Favor = favorabilityList.ToList(),
            Grades = favorGradetList.ToList(),
            Boards = slotstatesList.ToList(),
            GradeCount = grades,
            MaxFavor = charDataList.Count > 0 ? charDataList.Max(c => c?.maxFavor ?? 0f) : null,
            BoardSlots = slots is not null && slots.childCount > 0 ? slots.childCount : null,
            ChainLength = c => chains is not null && c < chains.Count && chains[c]?.ItemSet is { Count: > 0 } set ? set.Count : null,
        };
    }

    /// <summary>
    /// Reads the levels back from the live slots into the shown character's board before writing.
    /// Call it only while the slots display currentCharNo; between changing that number and
    /// ChangeSlot it would store the previous character's tokens under the new one.
    /// </summary>
    public void SaveFavorData()
    {
        if (slots is not null && currentCharNo < slotstatesList.Count)
        {
            var states = slotstatesList[currentCharNo].slotStates;
            for (var i = 0; i < slots.childCount && i < states.Count; i++)
            {
                var slot = slots.GetChild(i).GetComponent<Slot>();
                states[i] = slot && slot!.IsOccupied && slot.token ? slot.token!.level : 0;
            }
        }
        var save = SaveStore.Default;
        save.Save("favorabilityList", favorabilityList);
        save.Save("currentCharNo", currentCharNo);
        save.Save("slotStateList", slotStateList);
        save.Save("slotstatesList", slotstatesList);
        save.Save("favorGradetList", favorGradetList);
        save.Save("gems", gems);
    }

    public void SetCharacter()
    {
        currentChar = charDataList[currentCharNo];
        ChangeNewCharImg();
    }

    /// <summary>
    /// Uses the stored grade of the character, not currentGrade, so that grade must be a valid
    /// index into charImgList.
    /// </summary>
    public void ChangeNewCharImg()
    {
        if (cur_characterImg && currentChar is not null)
            cur_characterImg!.sprite = currentChar.charImgList[favorGradetList[currentCharNo]];
    }

    public void SetBackground()
    {
        if (backgroundImg && currentCharNo < backImgList.Count) backgroundImg!.sprite = backImgList[currentCharNo];
    }

    public void InitSlots() => InitSlots(currentCharNo);

    /// <summary>
    /// Pass the shown character's number: SetSlot looks up gifts, and clears entries, by
    /// currentCharNo rather than by _charNo.
    /// </summary>
    public void InitSlots(int _charNo)
    {
        if (slots is null) return;
        var states = slotstatesList[_charNo].slotStates;
        for (var i = 0; i < states.Count && i < slots.childCount; i++)
            slots.GetChild(i).GetComponent<Slot>()?.SetSlot(states[i]);
    }

    public void ChangeSlot() => InitSlots(currentCharNo);

    public void GainFavor(float _value)
    {
        favorabilityList[currentCharNo] += _value;
        var favor = favorabilityList[currentCharNo];
        // Targets must ascend, as the scan stops at the first one not reached: with targets 0, 40
        // and 80, a favorability of 50 ends at grade 1.
        for (var g = 0; g < favorGradeTargetList.Count; g++)
        {
            if (favor < favorGradeTargetList[g]) break;
            currentGrade = g;
        }
        // The stored grade only rises, so the highlight plays once per new grade and not on each
        // gift.
        if (favorGradetList[currentCharNo] < currentGrade)
        {
            newGradeUnlocked = true;
            favorGradetList[currentCharNo] = currentGrade;
            fGauge?.HighLightNewBtn(currentGrade);
        }
        if (cur_characterImg && cur_characterImg!.transform.childCount > 0
            && cur_characterImg.transform.GetChild(0).GetComponent<ParticleSystem>() is { } effect)
        {
            // Bigger gifts emit more particles: a value of 5 gives a rate of 20.
            effect.emission.rateOverTime = _value * 3f + 5f;
            effect.Play();
        }
        fGauge?.SetGauge(favor / currentChar!.maxFavor);
        CheckCompleteChar();
    }

    public float GetFavor() => favorabilityList[currentCharNo];

    /// <summary>Counts the characters from the first on whose favorability reached the shown character's full mark.</summary>
    public void CheckCompleteChar()
    {
        // Without a character the mark is infinite, so nothing counts as complete and both buttons
        // are disabled. With a mark of 100, favorabilities 100, 100, 40 give 2.
        var max = currentChar?.maxFavor ?? float.PositiveInfinity;
        completeCount = 0;
        while (completeCount < favorabilityList.Count && favorabilityList[completeCount] >= max) completeCount++;
        SetUsable(nextCharBtn, completeCount > 0);
        SetUsable(prevCharBtn, completeCount > 0);
    }

    private static void SetUsable(GameObject? go, bool usable)
    {
        if (go && go!.GetComponent<Button>() is { } b) b.interactable = usable;
    }

    /// <summary>
    /// completeCount doubles as the index of the first unfinished character, which may also be
    /// visited. Of three characters, one complete gives 1; all three complete are clamped to 2.
    /// </summary>
    private int TopReachable => Math.Min(completeCount, charDataList.Count - 1);

    public void ChangeNextChar()
    {
        // Stepping past the last reachable character wraps to the first; ChangePrevChar wraps the
        // other way.
        currentCharNo = currentCharNo + 1 > TopReachable ? 0 : currentCharNo + 1;
        ShowSwitchedCharacter();
    }

    public void ChangePrevChar()
    {
        currentCharNo = currentCharNo - 1 < 0 ? TopReachable : currentCharNo - 1;
        currentGrade = favorGradetList[currentCharNo];
        ShowSwitchedCharacter();
    }

    /// <summary>
    /// Expects currentCharNo to be changed already. SetCharacter runs first because the gauge ratio
    /// divides by the new character's full mark. Nothing is saved here; the new number is stored by
    /// the next SaveFavorData.
    /// </summary>
    private void ShowSwitchedCharacter()
    {
        SetCharacter();
        fGauge?.SetGauge(GetFavor() / currentChar!.maxFavor);
        SetBackground();
        ChangeSlot();
    }

    /// <summary>
    /// The index is the grade bound to the clicked gauge button, and child 1 of the panel is the
    /// picture, moved back to its anchor on each opening.
    /// </summary>
    public void ShowCharIllust(int index)
    {
        if (!showCurrentImg || currentChar is null) return;
        showCurrentImg!.SetActive(true);
        var view = showCurrentImg.transform.GetChild(1);
        if (view.GetComponent<RawImage>() is { } raw) raw.texture = currentChar.charIllustList[index];
        if (view is RectTransform rt) rt.anchoredPosition = Vector2.Zero;
    }

    public void SetGemCount()
    {
        if (gem_Tmp) gem_Tmp!.text = gems.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetBtnPrice()
    {
        if (!buyBtn || buyBtn!.transform.childCount == 0) return;
        var label = buyBtn.transform.GetChild(0).GetComponent<TextLabel>();
        if (label is null) return;
        // With no gems only the colour changes; the label keeps the text it had.
        if (gems >= 1)
        {
            label.text = "1";
            label.color = Color.white;
        }
        else label.color = PriceRed;
    }

    /// <summary>Back to the scene that opened this screen (the world map or the course); the course when unknown.</summary>
    public void BackToMain() =>
        SceneManager.LoadScene(Flow.SceneLoader.ReturnScene(BackSceneName, Flow.SceneLoader.StageSelectSceneName, BackSceneName));

    /// <summary>Shows a random mood picture for two real-time seconds, then the first picture.</summary>
    public IEnumerator CharEmotion()
    {
        if (currentChar is null || !cur_characterImg) yield break;
        var pictures = currentChar.charImgList;
        // The integer range excludes its upper bound and starts at 1, so the resting picture 0 is
        // not drawn; a single-picture list skips the change.
        if (pictures.Count > 1) cur_characterImg!.sprite = pictures[Random.Range(1, pictures.Count)];
        yield return new WaitForSecondsRealtime(2f);
        // The image is tested again because it may have been destroyed during the wait.
        if (cur_characterImg) cur_characterImg!.sprite = pictures[0];
    }
}
