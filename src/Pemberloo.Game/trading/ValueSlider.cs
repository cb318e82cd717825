namespace Pemberloo.Game.Trading;

/// <summary>The cost gauge: the opponent's cost minus the player's, limited to −10..10.</summary>
public sealed class ValueSlider : Behaviour
{
    public Slider? slider;

    protected override void Start()
    {
        slider ??= GetComponent<Slider>();
        UpdateSliderValue();
    }

    public void UpdateSliderValue()
    {
        var tm = TradeManager.Instance;
        slider ??= GetComponent<Slider>();
        if (tm is null || slider is null) return;
        slider.value = Math.Clamp(tm.EnemyCost - tm.PlayerCost, -10, 10);
    }
}
