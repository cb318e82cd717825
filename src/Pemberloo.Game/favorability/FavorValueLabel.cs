namespace Pemberloo.Game.Favorability;

/// <summary>The favorability of the shown character against the full mark; redraws only when either changes.</summary>
public sealed class FavorValueLabel : Behaviour
{
    public TextLabel? label;
    private float _favor = float.NaN, _max = float.NaN;

    protected override void Update()
    {
        var fm = FavorabilityManager.Instance;
        if (!fm || label is null || fm!.currentChar is null) return;
        var favor = fm.GetFavor();
        var max = fm.currentChar.maxFavor;
        if (favor == _favor && max == _max) return;
        _favor = favor;
        _max = max;
        label.text = $"{favor:0} / {max:0}";
    }
}
