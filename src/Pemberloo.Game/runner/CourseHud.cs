namespace Pemberloo.Game.Runner;

/// <summary>The course's heads-up display: the gem count and the card level as stars; redrawn only on change.</summary>
public sealed class CourseHud : Behaviour
{
    public TextLabel? countLabel;
    public Image[] stars = [];
    public Sprite? starOn;
    public Sprite? starOff;
    public TextLabel? hint;

    /// <summary>
    /// Starts at a value no normal count has, so the first Update with a course state and a label
    /// draws it.
    /// </summary>
    private int _shownCount = int.MinValue;
    private int _shownLevel = -1;
    private float _hintTime = 3f;

    /// <summary>The texts of every count a course reaches, made once: a pickup only picks one.</summary>
    private const int LowestCached = -999, HighestCached = 999;
    private static readonly string[] SmallNumbers = Enumerable.Range(LowestCached, HighestCached - LowestCached + 1).Select(i => i.ToString()).ToArray();

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        if (gm.gemCount != _shownCount && countLabel is not null)
        {
            _shownCount = gm.gemCount;
            countLabel.text = _shownCount is >= LowestCached and <= HighestCached ? SmallNumbers[_shownCount - LowestCached] : _shownCount.ToString();
        }
        if (gm.currentLevel != _shownLevel)
        {
            _shownLevel = gm.currentLevel;
            for (var i = 0; i < stars.Length; i++) stars[i].sprite = i < _shownLevel ? starOn : starOff;
        }
        if (hint is not null && _hintTime > 0f)
        {
            _hintTime -= Time.unscaledDeltaTime;
            if (_hintTime <= 0f) hint.gameObject.SetActive(false);
        }
    }
}
