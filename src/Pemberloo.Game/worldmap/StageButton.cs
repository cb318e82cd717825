using Pemberloo.Game.Ui;

namespace Pemberloo.Game.WorldMap;

/// <summary>
/// One stage on the world map (a stage button, or a focus overlay): shows the country's flag or the
/// character's profile by the stage's progress, grows when focused and shrinks when not, and reacts to clicks.
/// </summary>
public sealed class StageButton : Behaviour
{
    /// <summary>The button's colour while it shows the profile (progress 2 or more).</summary>
    public static readonly Color ProfileColor = Color.FromRgb(46, 219, 28);

    /// <summary>The button's colour while it shows the flag.</summary>
    public static readonly Color FlagColor = Color.FromRgb(255, 31, 31);

    // Depth scale stays 1: a flat scale would leave the rectangle without an inverse for the pointer's hit test.
    public static readonly Vector3 InactiveScale = new(0.6f, 0.6f, 1f);
    public static readonly Vector3 OvershootScale = new(2.8f, 2.8f, 1f);
    public static readonly Vector3 ActiveScale = new(2.5f, 2.5f, 1f);

    public StageData? stageData;
    public bool isActive;
    public int btnIdx;
    public Image? profile_Icon;
    public Image? flag_Icon;

    /// <summary>The focus growth is running (it counts as not active until it ends).</summary>
    [NotCopied] private bool _growing;

    private Button? Clickable => GetComponent<Button>();

    protected override void OnEnable()
    {
        var button = Clickable;
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(OnClickStageButton);
    }

    public void InitButton()
    {
        if (stageData is null) return;
        if (stageData.stageClearFlag)
        {
            if (profile_Icon) profile_Icon!.sprite = stageData.profileIcon;
            if (flag_Icon) flag_Icon!.gameObject.SetActive(false);
        }
        else if (flag_Icon)
        {
            flag_Icon!.sprite = stageData.countryIcon;
            flag_Icon.gameObject.SetActive(true);
        }
    }

    public void SetButtonIcon(bool _isProfile)
    {
        if (_isProfile)
        {
            if (profile_Icon) profile_Icon!.sprite = stageData?.profileIcon;
        }
        else if (flag_Icon) flag_Icon!.sprite = stageData?.countryIcon;
        if (flag_Icon) flag_Icon!.gameObject.SetActive(!_isProfile);
        if (GetComponent<Image>() is { } image) image.color = _isProfile ? ProfileColor : FlagColor;
    }

    public void ActiveButton()
    {
        if (isActive || _growing) return;
        _growing = true;
        transform.DOScale(OvershootScale, 0.5f).OnComplete(() =>
            transform.DOScale(ActiveScale, 0.2f).OnComplete(() =>
            {
                _growing = false;
                var set = StageSet.instance;
                if (set) set!.ActiveFocusedBtn(btnIdx);
                isActive = true;
                if (Clickable is { } button) button.interactable = true;
                if (set) set!.isFocusing = false;
            }));
    }

    public void InActiveButton()
    {
        if (!isActive && !_growing) return;
        if (_growing)
        {
            // A growth still running is called off, so a button that left the focus does not end up enlarged.
            transform.DOKill();
            _growing = false;
        }
        if (StageSet.instance) StageSet.instance!.InactiveAllFocusBtn();
        if (Clickable is { } button) button.interactable = false;
        transform.DOScale(InactiveScale, 0.2f);
        isActive = false;
    }

    public void OnClickStageButton()
    {
        if (stageData is null) return;
        Debug.Log("Stage " + stageData.stageID + " Button Clicked!");
        // Stage ids count from 1 (stage index + 1); both clicks address the clicked stage by its index.
        var stageIndex = stageData.stageID - 1;
        if (WorldMapDragMove.instance && WorldMapDragMove.instance!.isDragMode)
        {
            if (StageSet.instance) StageSet.instance!.FocusStageButton(stageIndex);
        }
        else if (UIManager.Instance is { } hub) hub.ShowCountryCollectionPage(stageIndex);
    }
}
