namespace Pemberloo.Game.Common;

/// <summary>Spins its object about the world z axis at <see cref="speed"/> degrees per second, without pause between turns.</summary>
public sealed class RotationTweener : Behaviour
{
    public float speed;
    public Vector3 originalRotation;

    protected override void OnEnable() => StartRotating();

    protected override void OnDisable() => LoopingTweens.KillAll(gameObject);

    public void StartRotating()
    {
        var t = transform;
        originalRotation = t.eulerAngles;
        t.DORotate(new Vector3(0f, 0f, 360f), speed, RotateMode.FastBeyond360)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental)
            .OnKill(() => { if (t) t.eulerAngles = originalRotation; });
    }
}
