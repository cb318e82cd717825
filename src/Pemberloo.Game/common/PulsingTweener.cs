namespace Pemberloo.Game.Common;

/// <summary>Grows to <see cref="pulsingPower"/> times its size and back, <see cref="Duration"/> seconds each way.</summary>
public sealed class PulsingTweener : Behaviour
{
    public float pulsingPower = 1.5f;
    public float Duration = 0.5f;

    protected override void OnEnable() => StartPulsing();

    protected override void OnDisable() => LoopingTweens.KillAll(gameObject);

    public void StartPulsing()
    {
        var t = transform;
        var scale = t.localScale;
        t.DOScale(scale * pulsingPower, Duration)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .OnKill(() => { if (t) t.localScale = scale; });
    }
}
