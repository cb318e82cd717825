namespace Pemberloo.Engine;

/// <summary>
/// Fades and gates a whole branch of UI: <see cref="alpha"/> multiplies down the hierarchy,
/// <see cref="interactable"/> switches off the widgets below, and a group that does not
/// <see cref="blocksRaycasts"/> lets the pointer pass through its branch to what lies behind.
/// A group with <see cref="ignoreParentGroups"/> starts afresh, unaffected by the groups above it.
/// A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>The product of the alphas of the enabled groups on <paramref name="go"/> and above it.</summary>
    public static float GetEffectiveAlpha(GameObject? go)
    {
        var a = 1f;
        for (var t = go?.transform; t is not null; t = t.parentRef)
        {
            var list = t.gameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is not CanvasGroup g || !g.enabled || g.destroyed) continue;
                a *= g._alpha;
                if (g.ignoreParentGroups) return a;
            }
        }
        return a;
    }

    /// <summary>False when an enabled group on <paramref name="go"/> or above it is not interactable.</summary>
    public static bool IsInteractable(GameObject? go) => AllAllow(go, static g => g.interactable);

    /// <summary>False when an enabled group on <paramref name="go"/> or above it lets raycasts through.</summary>
    public static bool BlocksRaycasts(GameObject? go) => AllAllow(go, static g => g.blocksRaycasts);

    private static bool AllAllow(GameObject? go, Func<CanvasGroup, bool> test)
    {
        for (var t = go?.transform; t is not null; t = t.parentRef)
        {
            var list = t.gameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is not CanvasGroup g || !g.enabled || g.destroyed) continue;
                if (!test(g)) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
