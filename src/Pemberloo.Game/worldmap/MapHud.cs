namespace Pemberloo.Game.WorldMap;

/// <summary>
/// The world map's extra read-outs around the stage info panel: the focused stage's number and progress
/// stars, the hint on a locked stage, and how many stages have been finished. Redraws only on a change.
/// </summary>
public sealed class MapHud : Behaviour
{
    public StageSet? stageSet;
    public TextLabel? stageNumber;
    public TextLabel? cleared;
    public Image[] stars = [];
    public Sprite? starFilled;
    public Sprite? starEmpty;
    public GameObject? lockedHint;
    /// <summary>The hint line's label: on a locked stage what opens it, on the last open stage what it opens.</summary>
    public TextLabel? lockedHintLabel;
    /// <summary>A short notice over the map (a locked stage the arrows did not reach); hides after <see cref="NoticeSeconds"/>.</summary>
    public GameObject? notice;
    public TextLabel? noticeLabel;
    public const float NoticeSeconds = 2.5f;
    public const string LockedText = "Finish the previous stage to unlock";

    private float _noticeLeft;

    private int _shownStage = -1;
    private int _shownProgress = -1;
    private bool _shownStartable;

    protected override void Start()
    {
        var progress = StageDataManager.instance ? StageDataManager.instance!.stageImageProcess : null;
        var total = stageSet ? stageSet!.StageCount : 0;
        var done = 0;
        for (var i = 0; progress is not null && i < total && i < progress.Count; i++)
            if (progress[i] > 0) done++;
        if (cleared) cleared!.text = done + " / " + total;
    }

    public void ShowNotice(string text)
    {
        if (noticeLabel) noticeLabel!.text = text;
        if (notice) notice!.SetActive(true);
        _noticeLeft = NoticeSeconds;
    }

    public bool NoticeShown => notice && notice!.activeSelf;

    protected override void Update()
    {
        if (_noticeLeft > 0f)
        {
            _noticeLeft -= Time.unscaledDeltaTime;
            if (_noticeLeft <= 0f && notice) notice!.SetActive(false);
        }
        if (!stageSet) return;
        var stage = stageSet!.focusIdx;
        var progress = StageDataManager.instance is { } data && stage >= 0 && stage < data.stageImageProcess.Count
            ? data.stageImageProcess[stage]
            : 0;
        var startable = StageSet.CanStart(stage);
        if (stage == _shownStage && progress == _shownProgress && startable == _shownStartable) return;
        _shownStage = stage;
        _shownProgress = progress;
        _shownStartable = startable;
        if (stageNumber) stageNumber!.text = "STAGE " + (stage + 1);
        for (var i = 0; i < stars.Length; i++)
            if (stars[i]) stars[i].sprite = progress > i ? starFilled : starEmpty;
        // The hint line: on a locked stage what opens it; on the last stage the arrows reach, what it opens next.
        var reason = !startable ? LockedText : stage == stageSet.LastFocusable ? stageSet.LockReason() : null;
        if (lockedHintLabel && reason is not null) lockedHintLabel!.text = reason;
        if (lockedHint) lockedHint!.SetActive(reason is not null);
    }
}
