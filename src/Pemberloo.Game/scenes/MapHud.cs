namespace Pemberloo.Game.Scenes;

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

    protected override void Update()
    {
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
        if (lockedHint) lockedHint!.SetActive(!startable);
    }
}
