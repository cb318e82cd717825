namespace Pemberloo.Game.Runner;

/// <summary>Moves its object from side to side across the road (the moving special gate).</summary>
public sealed class SideToSide : Behaviour
{
    public float amplitude = 12f;
    public float period = 3f;
    private float _t;

    protected override void Update()
    {
        _t += Time.deltaTime;
        var lp = transform.localPosition;
        transform.localPosition = lp with { X = amplitude * MathF.Sin(_t * MathF.Tau / period) };
    }
}
