/*
 * Binds one button group per favorability grade and keeps the groups in step with the manager's
 * state. In a group, child 0 holds the highlight particles and child 1 the button. InitGauge wires
 * and places the groups once; afterwards the manager calls SetGauge when favorability or character
 * changes, and HighLightNewBtn when a grade is reached. A click then returns to the manager to
 * show the illustration.
 */
namespace Pemberloo.Game.Favorability;

/// <summary>The favorability gauge: a slider and one marker button per grade, placed along a 0..160 scale.</summary>
public class FavorabilityGauge : Behaviour
{
    /// <summary>The favorability at the right end of the marker scale, whatever a character's full mark.</summary>
    public const float MarkerScale = 160f;

    public Slider? favorSlider;
    public M_Character? currentChar;
    public Transform? btns;

    protected override void Start() => InitGauge();

    public void InitGauge()
    {
        var fm = FavorabilityManager.Instance;
        if (!fm || btns is null || favorSlider is null) return;
        var favor = fm!.GetFavor();
        var width = ((RectTransform)favorSlider.transform).rect.width;
        var targets = fm.favorGradeTargetList;
        for (var g = 0; g < targets.Count && g < btns.childCount; g++)
        {
            var group = btns.GetChild(g);
            group.gameObject.SetActive(true);
            var button = group.GetChild(1).GetComponent<Button>()!;
            button.onClick.RemoveAllListeners();
            // The lambdas run long after the loop, and a for variable is shared by its iterations;
            // without this copy each button would open the same grade.
            var grade = g;
            var groupObject = group.gameObject;
            button.onClick.AddListener(() => fm.ShowCharIllust(grade));
            button.onClick.AddListener(() => InactiveHightLight(groupObject));
            // Maps 0..160 onto the slider's width, centred on zero: with width 800, a target of 40
            // gives 200 - 400 = -200.
            if (group is RectTransform rt)
                rt.anchoredPosition = new Vector2(targets[g] / MarkerScale * width - 0.5f * width, rt.anchoredPosition.Y);
            button.interactable = favor >= targets[g];
        }
    }

    public void SetGauge(float fill)
    {
        if (favorSlider is not null) favorSlider.value = fill;
        var fm = FavorabilityManager.Instance;
        if (!fm || btns is null) return;
        var favor = fm!.GetFavor();
        var targets = fm.favorGradeTargetList;
        for (var g = 0; g < targets.Count && g < btns.childCount; g++)
            if (btns.GetChild(g).GetChild(1).GetComponent<Button>() is { } b) b.interactable = favor >= targets[g];
    }

    public void HighLightNewBtn(int _grade)
    {
        if (btns is null || _grade < 0 || _grade >= btns.childCount) return;
        btns.GetChild(_grade).GetChild(0).GetComponent<ParticleSystem>()?.Play();
    }

    /// <summary>
    /// Runs as the click's second listener. A newly reached grade changes the portrait here, not in
    /// GainFavor, and newGradeUnlocked makes that happen once.
    /// </summary>
    public void InactiveHightLight(GameObject _btn)
    {
        _btn.transform.GetChild(0).GetComponent<ParticleSystem>()?.Stop();
        var fm = FavorabilityManager.Instance;
        if (fm && fm!.newGradeUnlocked)
        {
            fm.newGradeUnlocked = false;
            fm.ChangeNewCharImg();
        }
    }
}
