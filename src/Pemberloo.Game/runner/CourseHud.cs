/*
 * Mirrors the course state's gem count and level on screen by comparing them each frame with the
 * values last drawn. It also hides an opening hint after three seconds.
 */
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

    /// <summary>
    /// Ready-made texts for -100 to 200, so common counts allocate no string; count 5 is at index
    /// 105.
    /// </summary>
    private static readonly string[] SmallNumbers = Enumerable.Range(-100, 301).Select(i => i.ToString()).ToArray();

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        if (gm.gemCount != _shownCount && countLabel is not null)
        {
            _shownCount = gm.gemCount;
            countLabel.text = _shownCount is >= -100 and <= 200 ? SmallNumbers[_shownCount + 100] : _shownCount.ToString();
        }
        if (gm.currentLevel != _shownLevel)
        {
            _shownLevel = gm.currentLevel;
            // Level 2 lights stars 0 and 1.
            for (var i = 0; i < stars.Length; i++) stars[i].sprite = i < _shownLevel ? starOn : starOff;
        }
        if (hint is not null && _hintTime > 0f)
        {
            // Unscaled time keeps the hint counting down while the game is paused.
            _hintTime -= Time.unscaledDeltaTime;
            if (_hintTime <= 0f) hint.gameObject.SetActive(false);
        }
    }
}
