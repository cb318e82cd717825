using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Favorability;

/// <summary>
/// The favorability screen's state: every character's favorability, grade and board, the gem balance,
/// and the character shown. Loads it on creation, saves it after every board change and drives the screen.
/// </summary>
public class FavorabilityManager : Behaviour
{
    public const string BackSceneName = "GameScene";

    public static FavorabilityManager? instance;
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
        LoadFavorData();
        SetCharacter();
        CheckCompleteChar();
        SetBtnPrice();
    }

    protected override void Start()
    {
        InitSlots();
        SetBackground();
        fGauge?.SetGauge(GetFavor() / currentChar!.maxFavor);
    }

    public void LoadFavorData()
    {
        var save = SaveStore.Default;
        if (save.KeyExists("gems"))
        {
            gems = save.Load<int>("gems");
            SetGemCount();
        }
        favorGradetList = LoadOrSeed(save, "favorGradetList", favorGradetList);
        favorabilityList = LoadOrSeed(save, "favorabilityList", favorabilityList);
        if (save.KeyExists("currentCharNo")) currentCharNo = save.Load<int>("currentCharNo");
        else
        {
            currentCharNo = 0;
            save.Save("currentCharNo", 0);
        }
        slotStateList = LoadOrSeed(save, "slotStateList", slotStateList);
        slotstatesList = LoadOrSeed(save, "slotstatesList", slotstatesList);
    }

    private static T LoadOrSeed<T>(SaveStore save, string key, T authored)
    {
        if (save.KeyExists(key)) return save.Load<T>(key);
        save.Save(key, authored);
        return authored;
    }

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
        for (var g = 0; g < favorGradeTargetList.Count; g++)
        {
            if (favor < favorGradeTargetList[g]) break;
            currentGrade = g;
        }
        if (favorGradetList[currentCharNo] < currentGrade)
        {
            newGradeUnlocked = true;
            favorGradetList[currentCharNo] = currentGrade;
            fGauge?.HighLightNewBtn(currentGrade);
        }
        if (cur_characterImg && cur_characterImg!.transform.childCount > 0
            && cur_characterImg.transform.GetChild(0).GetComponent<ParticleSystem>() is { } effect)
        {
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

    private int TopReachable => Math.Min(completeCount, charDataList.Count - 1);

    public void ChangeNextChar()
    {
        currentCharNo = currentCharNo + 1 > TopReachable ? 0 : currentCharNo + 1;
        ShowSwitchedCharacter();
    }

    public void ChangePrevChar()
    {
        currentCharNo = currentCharNo - 1 < 0 ? TopReachable : currentCharNo - 1;
        currentGrade = favorGradetList[currentCharNo];
        ShowSwitchedCharacter();
    }

    private void ShowSwitchedCharacter()
    {
        SetCharacter();
        fGauge?.SetGauge(GetFavor() / currentChar!.maxFavor);
        SetBackground();
        ChangeSlot();
    }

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
        if (pictures.Count > 1) cur_characterImg!.sprite = pictures[Random.Range(1, pictures.Count)];
        yield return new WaitForSecondsRealtime(2f);
        if (cur_characterImg) cur_characterImg!.sprite = pictures[0];
    }
}
