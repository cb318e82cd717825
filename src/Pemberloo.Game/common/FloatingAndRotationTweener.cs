/*
 * Enabling starts two endless tweens on the object, one for position and one for rotation, and
 * disabling kills both.
 */
namespace Pemberloo.Game.Common;

/// <summary>Floats like <see cref="FloatingTweener"/> and turns once about the world y axis every 4 s.</summary>
public sealed class FloatingAndRotationTweener : Behaviour
{
    public float floatingPower = 0.5f;

    protected override void OnEnable() => StartFloatingAndRotating();

    protected override void OnDisable() => LoopingTweens.KillAll(gameObject);

    public void StartFloatingAndRotating()
    {
        var t = transform;
        LoopingTweens.Float(t, floatingPower);
        // Read before the turn starts, so that the kill callback can restore the angles the object
        // had then.
        var euler = t.localEulerAngles;
        t.DORotate(new Vector3(euler.X, 360f, euler.Z), 4f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental)
            .OnKill(() => { if (t) t.localEulerAngles = euler; });
    }
}
