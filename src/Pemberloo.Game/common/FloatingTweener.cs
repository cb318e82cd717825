namespace Pemberloo.Game.Common;

/// <summary>
/// Floats its object up by <see cref="floatingPower"/> world units and back, 2 s each way, for as long as
/// it is enabled; disabling it kills the object's tweens and puts the object back where it started.
/// </summary>
public sealed class FloatingTweener : Behaviour
{
    public float floatingPower = 0.5f;

    protected override void OnEnable() => StartFloating();

    protected override void OnDisable() => LoopingTweens.KillAll(gameObject);

    public void StartFloating() => LoopingTweens.Float(transform, floatingPower);
}
