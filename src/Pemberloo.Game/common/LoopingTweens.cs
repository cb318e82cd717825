namespace Pemberloo.Game.Common;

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
