/*
 * Starts tweens on UI components, passing the component as both subject, which the accessors cast
 * back, and target. The start value is read when the tween starts, and each step writes the
 * property again, so two tweens on the same property compete and the one later in the runner's
 * list wins that frame.
 */
using System.Numerics;
using static Pemberloo.Engine.ShortcutExtensions;

namespace Pemberloo.Engine;

/// <summary>Tweens of user-interface rectangles, canvas groups and graphics.</summary>
public static class UiShortcutExtensions
{
    public static Tweener DOAnchorPos(this RectTransform t, Vector2 endValue, float duration) =>
        Tweener.Value(t, t, static o => V(((RectTransform)o).anchoredPosition), static (o, v) => ((RectTransform)o).anchoredPosition = V2(v), V(endValue), duration);

    /// <summary>
    /// Re-reads the position on each write and replaces only X, so a Y tween can run alongside.
    /// From X 10 to 110, linear and halfway, it writes 60 and leaves Y as found.
    /// </summary>
    public static Tweener DOAnchorPosX(this RectTransform t, float endValue, float duration) =>
        Tweener.Value(t, t, static o => S(((RectTransform)o).anchoredPosition.X),
            static (o, v) => { var rt = (RectTransform)o; var p = rt.anchoredPosition; p.X = v.X; rt.anchoredPosition = p; }, S(endValue), duration);

    /// <summary>
    /// The single animated number travels in v.X even though it lands in Y.
    /// </summary>
    public static Tweener DOAnchorPosY(this RectTransform t, float endValue, float duration) =>
        Tweener.Value(t, t, static o => S(((RectTransform)o).anchoredPosition.Y),
            static (o, v) => { var rt = (RectTransform)o; var p = rt.anchoredPosition; p.Y = v.X; rt.anchoredPosition = p; }, S(endValue), duration);

    public static Tweener DOSizeDelta(this RectTransform t, Vector2 endValue, float duration) =>
        Tweener.Value(t, t, static o => V(((RectTransform)o).sizeDelta), static (o, v) => ((RectTransform)o).sizeDelta = V2(v), V(endValue), duration);

    /// <summary>
    /// Canvas multiplies group alpha into the graphics below, so this fades a subtree without
    /// touching their own colours.
    /// </summary>
    public static Tweener DOFade(this CanvasGroup g, float endValue, float duration) =>
        Tweener.Value(g, g, static o => S(((CanvasGroup)o).alpha), static (o, v) => ((CanvasGroup)o).alpha = v.X, S(endValue), duration);

    /// <summary>Fades the alpha of an image, a text or any other graphic.</summary>
    public static Tweener DOFade(this Graphic g, float endValue, float duration) =>
        Tweener.Value(g, g, static o => S(((Graphic)o).color.a),
            static (o, v) => { var gr = (Graphic)o; var c = gr.color; c.a = v.X; gr.color = c; }, S(endValue), duration);

    /// <summary>
    /// Alpha is animated too, so it competes with DOFade on the same graphic.
    /// </summary>
    public static Tweener DOColor(this Graphic g, Color endValue, float duration) =>
        Tweener.Value(g, g, static o => ((Graphic)o).color.ToVector4(), static (o, v) => ((Graphic)o).color = C(v), endValue.ToVector4(), duration);

    /// <summary>
    /// Only the given end is clamped: 1.5 becomes 1.
    /// </summary>
    public static Tweener DOFillAmount(this Image image, float endValue, float duration) =>
        Tweener.Value(image, image, static o => S(((Image)o).fillAmount), static (o, v) => ((Image)o).fillAmount = v.X, S(Mathf.Clamp01(endValue)), duration);
}
