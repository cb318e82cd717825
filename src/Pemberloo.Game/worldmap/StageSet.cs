using Pemberloo.Game.Common;

namespace Pemberloo.Game.WorldMap;

/// <summary>
/// The world map's stage buttons: lays them out from the stage list, keeps one focused (enlarged, followed
/// by the focus camera, named in the info panel), moves the focus with the arrows within the stages
/// reached, and starts the focused stage. In drag mode the arrows are hidden and the buttons near the
/// screen centre become active when a drag of the map ends.
/// </summary>
public sealed class StageSet : Behaviour
{
    public const string CourseSceneName = SceneNames.Game;

    public static StageSet? instance;

    public List<GameObject> stageBtnList = new();
    public List<StageData> stageDatas = new();
    public float radius = 200f;
    public bool isDragMode;
    public int focusIdx;
    public Transform? prevBtn;
    public Button? moveNextBtn;
    public Button? movePrevBtn;
    public GameObject? stageInfoPanel;
    public Button? startBtn;
    public TextLabel? stageName_TMP;
    public Image? stageCountryIcon;
    public Transform? activatedBtn;
    public bool isFocusing;
    /// <summary>Shows a short notice on the map: why an arrow did not reach a stage that is not open yet.</summary>
    public Action<string>? showNotice;

    protected override void Awake()
    {
        if (!instance) instance = this;
        else Destroy(gameObject);
        InitStageButtons();
    }

    protected override void Start()
    {
        if (isDragMode) return;
        focusIdx = LastFocusable;
        if (focusIdx < 0) return;
        SetStageInfo();
        FocusStageButton();
    }

    /// <summary>Illustration progress per stage, as the stage data manager holds it.</summary>
    private static List<int>? Progress => StageDataManager.instance ? StageDataManager.instance!.stageImageProcess : null;

    private static int ProgressOf(int stage)
    {
        var p = Progress;
        return p is not null && stage >= 0 && stage < p.Count ? p[stage] : 0;
    }

    /// <summary>Buttons that carry stage data: the first min(buttons, stages).</summary>
    public int StageCount => Math.Min(stageBtnList.Count, stageDatas.Count);

    /// <summary>The lowest stage index whose progress is below 2; the length of the progress list when there is none.</summary>
    public static int FrontierStage()
    {
        var p = Progress;
        if (p is null) return 0;
        for (var i = 0; i < p.Count; i++)
            if (p[i] < 2) return i;
        return p.Count;
    }

    /// <summary>
    /// The highest stage the focus may reach: the frontier stage, or the last stage with a button and
    /// data when the frontier lies past it (every stage at progress 2 or more, or a longer saved list).
    /// </summary>
    public int LastFocusable => Math.Min(FrontierStage(), StageCount - 1);

    /// <summary>
    /// Why the stage after the focus limit is not open yet ("Clear Korea with 2 stars to open Japan"), from the
    /// stages' own names; null when every stage with a button is within reach.
    /// </summary>
    public string? LockReason()
    {
        var frontier = FrontierStage();
        if (frontier + 1 >= StageCount) return null;
        return "Clear " + stageDatas[frontier].stageName + " with 2 stars to open " + stageDatas[frontier + 1].stageName;
    }

    /// <summary>Tells the player why an arrow went around instead of on to the next stage.</summary>
    private void NoticeLocked()
    {
        if (LockReason() is { } reason) showNotice?.Invoke(reason);
    }

    /// <summary>A stage can be started when it is the first one or the previous stage's progress is not 0.</summary>
    public static bool CanStart(int stage) => stage <= 0 || ProgressOf(stage - 1) != 0;

    public void InitStageButtons()
    {
        stageBtnList.Clear();
        for (var i = 0; i < transform.childCount; i++) stageBtnList.Add(transform.GetChild(i).gameObject);

        for (var i = 0; i < stageBtnList.Count; i++)
        {
            var btn = stageBtnList[i];
            if (i > stageDatas.Count - 1)
            {
                btn.SetActive(false);
                continue;
            }
            var sb = btn.GetComponent<StageButton>();
            if (sb is null) continue;
            sb.stageData = stageDatas[i];
            btn.transform.DOScale(StageButton.InactiveScale, 0.1f);
            sb.btnIdx = i;
            sb.InitButton();
            if (btn.GetComponent<Button>() is { } clickable) clickable.interactable = false;
            sb.SetButtonIcon(ProgressOf(i) > 1);
        }

        if (activatedBtn)
        {
            for (var i = 0; i < activatedBtn!.childCount; i++)
            {
                var overlay = activatedBtn.GetChild(i).gameObject;
                if (i <= stageDatas.Count - 1 && overlay.GetComponent<StageButton>() is { } sb)
                {
                    sb.stageData = stageDatas[i];
                    sb.btnIdx = i;
                    sb.InitButton();
                    sb.SetButtonIcon(ProgressOf(i) > 1);
                }
                overlay.SetActive(false);
            }
        }

        if (moveNextBtn)
        {
            moveNextBtn!.onClick.RemoveAllListeners();
            moveNextBtn.onClick.AddListener(FocusNextButton);
        }
        if (movePrevBtn)
        {
            movePrevBtn!.onClick.RemoveAllListeners();
            movePrevBtn.onClick.AddListener(FocusPrevButton);
        }
        if (isDragMode)
        {
            if (moveNextBtn) moveNextBtn!.gameObject.SetActive(false);
            if (movePrevBtn) movePrevBtn!.gameObject.SetActive(false);
        }
    }

    public void FocusNextButton()
    {
        if (isFocusing || StageCount == 0) return;
        isFocusing = true;
        focusIdx += 1;
        var count = Progress?.Count ?? 0;
        if (focusIdx >= count || focusIdx > LastFocusable)
        {
            focusIdx = 0;
            NoticeLocked();
        }
        SetStageInfo();
        FocusStageButton();
    }

    public void FocusPrevButton()
    {
        if (isFocusing || StageCount == 0) return;
        isFocusing = true;
        focusIdx -= 1;
        if (focusIdx < 0)
        {
            focusIdx = Math.Max(LastFocusable, 0);
            NoticeLocked();
        }
        SetStageInfo();
        FocusStageButton();
    }

    public void FocusStage(int _idx)
    {
        if (_idx < 0 || _idx >= StageCount) return;
        focusIdx = _idx;
        FocusStageButton();
        SetStageInfo();
    }

    public void FocusStageButton()
    {
        if (!Focus(focusIdx)) isFocusing = false;
    }

    /// <summary>
    /// Focuses the button at <paramref name="_focusIdx"/> (a stage button's click in drag mode) without
    /// touching <see cref="isFocusing"/>. Drag mode has no arrows, so the clicked stage also becomes the
    /// one the info panel shows and the start button plays; without that no stage could be started.
    /// </summary>
    public void FocusStageButton(int _focusIdx)
    {
        var wasFocusing = isFocusing;
        var focused = Focus(_focusIdx);
        isFocusing = wasFocusing;
        if (!focused || !isDragMode) return;
        focusIdx = _focusIdx;
        SetStageInfo();
    }

    /// <summary>Shrinks the others and grows the target; false when there is no such stage button.</summary>
    private bool Focus(int index)
    {
        if (index < 0 || index >= StageCount) return false;
        var target = stageBtnList[index].transform;
        foreach (var btn in stageBtnList)
        {
            if (ReferenceEquals(btn.transform, target)) continue;
            btn.GetComponent<StageButton>()?.InActiveButton();
        }
        if (CameraMovingManager.instance) CameraMovingManager.instance!.SetFocusTarget(target);
        var sb = target.GetComponent<StageButton>();
        if (sb is null) return false;
        sb.ActiveButton();
        if (sb.isActive) isFocusing = false;
        return true;
    }

    public void SetStageInfo()
    {
        if (focusIdx < 0 || focusIdx >= StageCount) return;
        var data = stageBtnList[focusIdx].GetComponent<StageButton>()?.stageData;
        if (data is null) return;
        if (stageName_TMP) stageName_TMP!.text = data.stageName;
        if (stageCountryIcon) stageCountryIcon!.sprite = data.countryIcon;
        if (stageInfoPanel) stageInfoPanel!.SetActive(true);
        if (startBtn) startBtn!.interactable = CanStart(focusIdx);
    }

    public void ActiveStageButton(Vector3 _pos)
    {
        var centre = new Vector3(_pos.X, _pos.Y, 0f);
        foreach (var btn in stageBtnList)
        {
            if (!btn.activeSelf) continue;
            var sb = btn.GetComponent<StageButton>();
            if (sb is null) continue;
            if (Vector3.Distance(centre, btn.transform.position) <= radius) sb.ActiveButton();
            else sb.InActiveButton();
        }
    }

    public void InactiveAllFocusBtn()
    {
        if (!activatedBtn) return;
        for (var i = 0; i < activatedBtn!.childCount; i++) activatedBtn.GetChild(i).gameObject.SetActive(false);
    }

    public void ActiveFocusedBtn(int _idx)
    {
        InactiveAllFocusBtn();
        if (activatedBtn && _idx >= 0 && _idx < activatedBtn!.childCount) activatedBtn.GetChild(_idx).gameObject.SetActive(true);
    }

    public void StartRunning()
    {
        if (!StageStartManager.instance)
        {
            Debug.LogError("No StageStartManager: the chosen stage cannot be carried into the course.");
            return;
        }
        StageStartManager.instance!.stageIdx = focusIdx;
        SceneManager.LoadScene(CourseSceneName);
    }
}
