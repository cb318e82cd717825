/*
 * Builds tweens that read and write one property of a transform, sprite renderer or material, and
 * forwards control calls for a target to DOTween. A property tween is handed to Tweener as a
 * getter and a setter that exchange values as Vector4, so one value type serves scalars, vectors
 * and colours; the helpers at the end pack and unpack it. The lambdas are static and capture
 * nothing, which is why the animated object arrives as the argument o and is cast back. Start
 * values are read when the tween starts, after its delay, not when the shortcut is called, so the
 * property may still change in between.
 */
using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// Tweens of the properties of engine objects. Each tween's target is the object it animates, so
/// <c>obj.DOKill()</c> or <see cref="DOTween.Kill"/> stops it. Single-axis tweens leave the other axes to
/// whoever else moves them.
/// </summary>
public static class ShortcutExtensions
{
    // --- transform: position ---------------------------------------------------------------------------

    public static Tweener DOMove(this Transform t, Vector3 endValue, float duration) =>
        Tweener.Value(t, t, static o => V(((Transform)o).position), static (o, v) => ((Transform)o).position = V3(v), V(endValue), duration);

    /// <summary>
    /// The setter reads the position again at each write and replaces only X, so a DOMoveY running
    /// on the same transform keeps its own progress. Holding on to the position from the start
    /// would undo the other tween's writes.
    /// </summary>
    public static Tweener DOMoveX(this Transform t, float endValue, float duration) =>
        Tweener.Value(t, t, static o => S(((Transform)o).position.X),
            static (o, v) => { var tf = (Transform)o; var p = tf.position; p.X = v.X; tf.position = p; }, S(endValue), duration);

    /// <summary>
    /// The scalar travels in the X slot whatever axis it drives: S(5) is (5, 0, 0, 0), so the
    /// setter takes v.X for p.Y. Reading v.Y here would give 0.
    /// </summary>
    public static Tweener DOMoveY(this Transform t, float endValue, float duration) =>
        Tweener.Value(t, t, static o => S(((Transform)o).position.Y),
            static (o, v) => { var tf = (Transform)o; var p = tf.position; p.Y = v.X; tf.position = p; }, S(endValue), duration);

    /// <summary>
    /// As with Y, the value comes back in v.X and goes to p.Z.
    /// </summary>
    public static Tweener DOMoveZ(this Transform t, float endValue, float duration) =>
        Tweener.Value(t, t, static o => S(((Transform)o).position.Z),
            static (o, v) => { var tf = (Transform)o; var p = tf.position; p.Z = v.X; tf.position = p; }, S(endValue), duration);

    /// <summary>
    /// Writes all three local components at each step, so a single-axis local tween running at the
    /// same time has its axis overwritten, or overwrites it, depending on which applies last.
    /// </summary>
    public static Tweener DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tweener.Value(t, t, static o => V(((Transform)o).localPosition), static (o, v) => ((Transform)o).localPosition = V3(v), V(endValue), duration);

    public static Tweener DOLocalMoveX(this Transform t, float endValue, float duration) =>
        Tweener.Value(t, t, static o => S(((Transform)o).localPosition.X),
            static (o, v) => { var tf = (Transform)o; var p = tf.localPosition; p.X = v.X; tf.localPosition = p; }, S(endValue), duration);

    public static Tweener DOLocalMoveY(this Transform t, float endValue, float duration) =>
        Tweener.Value(t, t, static o => S(((Transform)o).localPosition.Y),
            static (o, v) => { var tf = (Transform)o; var p = tf.localPosition; p.Y = v.X; tf.localPosition = p; }, S(endValue), duration);

    public static Tweener DOLocalMoveZ(this Transform t, float endValue, float duration) =>
        Tweener.Value(t, t, static o => S(((Transform)o).localPosition.Z),
            static (o, v) => { var tf = (Transform)o; var p = tf.localPosition; p.Z = v.X; tf.localPosition = p; }, S(endValue), duration);

    // --- transform: rotation and scale -------------------------------------------------------------------

    /// <summary>Rotates to the world Euler angles <paramref name="endValue"/> (degrees) in the given way.</summary>
    public static Tweener DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweener.Rotation(t, false, endValue, duration, mode);

    /// <summary>Rotates to the local Euler angles <paramref name="endValue"/> (degrees) in the given way.</summary>
    public static Tweener DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweener.Rotation(t, true, endValue, duration, mode);

    /// <summary>
    /// The end value is an absolute scale for each axis, not a factor on the current one.
    /// </summary>
    public static Tweener DOScale(this Transform t, Vector3 endValue, float duration) =>
        Tweener.Value(t, t, static o => V(((Transform)o).localScale), static (o, v) => ((Transform)o).localScale = V3(v), V(endValue), duration);

    /// <summary>
    /// Spreads the number over all three axes, so uneven proportions are lost: from (1, 2, 1),
    /// DOScale(3) ends at (3, 3, 3).
    /// </summary>
    public static Tweener DOScale(this Transform t, float endValue, float duration) => t.DOScale(new Vector3(endValue), duration);

    /// <summary>
    /// Reads the scale afresh and changes X alone, so it can run beside DOScaleY and DOScaleZ, but
    /// not beside DOScale, which writes every axis.
    /// </summary>
    public static Tweener DOScaleX(this Transform t, float endValue, float duration) =>
        Tweener.Value(t, t, static o => S(((Transform)o).localScale.X),
            static (o, v) => { var tf = (Transform)o; var s = tf.localScale; s.X = v.X; tf.localScale = s; }, S(endValue), duration);

    public static Tweener DOScaleY(this Transform t, float endValue, float duration) =>
        Tweener.Value(t, t, static o => S(((Transform)o).localScale.Y),
            static (o, v) => { var tf = (Transform)o; var s = tf.localScale; s.Y = v.X; tf.localScale = s; }, S(endValue), duration);

    public static Tweener DOScaleZ(this Transform t, float endValue, float duration) =>
        Tweener.Value(t, t, static o => S(((Transform)o).localScale.Z),
            static (o, v) => { var tf = (Transform)o; var s = tf.localScale; s.Z = v.X; tf.localScale = s; }, S(endValue), duration);

    /// <summary>
    /// Swings the local scale out by <paramref name="punch"/> and back in decaying swings (<paramref name="vibrato"/>
    /// half-swings; <paramref name="elasticity"/> 0..1 is how far the swings go past the start), ending where it began.
    /// </summary>
    public static Tweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweener.Punch(t, static o => V(((Transform)o).localScale), static (o, v) => ((Transform)o).localScale = V3(v), V(punch), duration, vibrato, elasticity);

    /// <summary>The same swing as <see cref="DOPunchScale"/>, on the local position.</summary>
    public static Tweener DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweener.Punch(t, static o => V(((Transform)o).localPosition), static (o, v) => ((Transform)o).localPosition = V3(v), V(punch), duration, vibrato, elasticity);

    // --- renderers and materials -------------------------------------------------------------------------

    public static Tweener DOColor(this SpriteRenderer r, Color endValue, float duration) =>
        Tweener.Value(r, r, static o => ((SpriteRenderer)o).color.ToVector4(), static (o, v) => ((SpriteRenderer)o).color = C(v), endValue.ToVector4(), duration);

    /// <summary>
    /// Only alpha is replaced in the colour read at each write, so red, green and blue set
    /// elsewhere during the fade survive. DOColor writes alpha too; when both run on one renderer,
    /// the later write decides it.
    /// </summary>
    public static Tweener DOFade(this SpriteRenderer r, float endValue, float duration) =>
        Tweener.Value(r, r, static o => S(((SpriteRenderer)o).color.a),
            static (o, v) => { var s = (SpriteRenderer)o; var c = s.color; c.a = v.X; s.color = c; }, S(endValue), duration);

    /// <summary>
    /// The target is the material itself, so a kill keyed on a renderer or game object that uses it
    /// does not match through the target. Use the DOKill overload for materials, or give the tween
    /// an id.
    /// </summary>
    public static Tweener DOColor(this Material m, Color endValue, float duration) =>
        Tweener.Value(m, m, static o => ((Material)o).color.ToVector4(), static (o, v) => ((Material)o).color = C(v), endValue.ToVector4(), duration);

    public static Tweener DOFade(this Material m, float endValue, float duration) =>
        Tweener.Value(m, m, static o => S(((Material)o).color.a),
            static (o, v) => { var mat = (Material)o; var c = mat.color; c.a = v.X; mat.color = c; }, S(endValue), duration);

    // --- control by target ---------------------------------------------------------------------------------

    /// <summary>Kills every tween whose target is this component, without completing it unless told; answers how many.</summary>
    public static int DOKill(this Component c, bool complete = false) => DOTween.Kill(c, complete);

    /// <summary>Kills every tween of this object and of its components.</summary>
    public static int DOKill(this GameObject go, bool complete = false) => DOTween.Kill(go, complete);

    /// <summary>
    /// Needed for tweens made by the material shortcuts, since their target is compared by
    /// reference with the key, and another material with equal colours does not match.
    /// </summary>
    public static int DOKill(this Material m, bool complete = false) => DOTween.Kill(m, complete);

    /// <summary>
    /// Tween.Complete ignores a tween nested in a sequence, because the sequence drives its
    /// position; complete the sequence instead.
    /// </summary>
    public static int DOComplete(this Component c) => DOTween.Complete(c);

    /// <summary>
    /// A paused tween keeps its position and the part of its delay already waited, so playing it
    /// again carries on from there.
    /// </summary>
    public static int DOPause(this Component c) => DOTween.Pause(c);

    /// <summary>
    /// Resumes but does not rewind: a completed tween kept alive with auto-kill off stays at its
    /// end, as Advance skips complete tweens. Restart plays it again.
    /// </summary>
    public static int DOPlay(this Component c) => DOTween.Play(c);

    // --- value packing -------------------------------------------------------------------------------------

    internal static Vector4 S(float x) => new(x, 0f, 0f, 0f);
    internal static Vector4 V(Vector2 v) => new(v.X, v.Y, 0f, 0f);
    internal static Vector4 V(Vector3 v) => new(v, 0f);
    internal static Vector2 V2(Vector4 v) => new(v.X, v.Y);
    /// <summary>
    /// Drops W, which V fills with 0, so a Vector3 comes back unchanged from the round trip.
    /// </summary>
    internal static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    /// <summary>
    /// Expects all four channels, as ToVector4 gives them. A fade value packed with S must not pass
    /// through here: S(0.5) would put 0.5 in the first channel and 0 in the rest.
    /// </summary>
    internal static Color C(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
