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
        var euler = t.localEulerAngles;
        t.DORotate(new Vector3(euler.X, 360f, euler.Z), 4f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental)
            .OnKill(() => { if (t) t.localEulerAngles = euler; });
    }
}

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

/// <summary>Scrolls the texture of <see cref="pattern"/> by (<see cref="offsetX"/>, <see cref="offsetY"/>) texture sizes per second.</summary>
public sealed class BackgroundScroll : Behaviour
{
    public RawImage? pattern;
    public float offsetX;
    public float offsetY;

    protected override void Update()
    {
        if (pattern is null) return;
        var dt = Time.deltaTime;
        var uv = pattern.uvRect;
        uv.x += offsetX * dt;
        uv.y += offsetY * dt;
        pattern.uvRect = uv;
    }
}

/// <summary>A drag over this object moves <see cref="ImagePosition"/> with the pointer, its local x and y kept within [min, max].</summary>
public sealed class DragOnTouch : Behaviour, IDragHandler
{
    public GameObject? ImagePosition;
    public float min;
    public float max;

    public void OnDrag(PointerEventData eventData)
    {
        if (ImagePosition is null || !ImagePosition || !ImagePosition.activeInHierarchy) return;
        var dt = Time.deltaTime;
        var stepX = eventData.delta.X * dt * 30f;
        var stepY = eventData.delta.Y * dt * 30f;
        Debug.Log("드래그");
        Debug.Log(stepX);
        Debug.Log(stepY);
        var t = ImagePosition.transform;
        var p = t.localPosition + new Vector3(stepX, stepY, 0f);
        p.X = MathF.Min(MathF.Max(p.X, min), max);
        p.Y = MathF.Min(MathF.Max(p.Y, min), max);
        t.localPosition = p;
    }
}

/// <summary>The tweens the looping effects share.</summary>
internal static class LoopingTweens
{
    /// <summary>World y up by <paramref name="power"/> in 2 s and back, forever; killing it restores the world position.</summary>
    public static void Float(Transform t, float power)
    {
        var start = t.position;
        t.DOMoveY(power, 2f)
            .SetRelative()
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .OnKill(() => { if (t) t.position = start; });
    }

    /// <summary>Kills every tween on the object (its components' too) without completing them.</summary>
    public static void KillAll(GameObject go) => DOTween.Kill(go);
}
