/*
 * Builds tweens over arbitrary values from a getter and setter pair. Each overload wraps the pair
 * in an Access object, hands it to Tweener.Value as the subject, and supplies converters to and
 * from the Vector4 the tweener computes with. The tween joins the runner at once, but the getter
 * is first called when the tween starts, so the start value is the one current then.
 */
using System.Numerics;

namespace Pemberloo.Engine;

public abstract partial class Tween
{
    /// <summary>Tweens a float read by <paramref name="getter"/> and written by <paramref name="setter"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        // Checked here so a missing delegate fails at the call, not frames later inside the
        // runner.
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        // The target is null because delegates name no owner; SetTarget can attach one.
        return Tweener.Value(new Access<float>(getter, setter), null,
            static o => new Vector4(((Access<float>)o).Get(), 0f, 0f, 0f),
            static (o, v) => ((Access<float>)o).Set(v.X),
            new Vector4(endValue, 0f, 0f, 0f), duration);
    }

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        // Static lambdas capture nothing, so the pair must arrive through the subject, and the
        // cast must name the same type argument as the Access built here.
        return Tweener.Value(new Access<Vector2>(getter, setter), null,
            static o => { var v = ((Access<Vector2>)o).Get(); return new Vector4(v.X, v.Y, 0f, 0f); },
            static (o, v) => ((Access<Vector2>)o).Set(new Vector2(v.X, v.Y)),
            new Vector4(endValue.X, endValue.Y, 0f, 0f), duration);
    }

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Tweener.Value(new Access<Vector3>(getter, setter), null,
            static o => new Vector4(((Access<Vector3>)o).Get(), 0f),
            static (o, v) => ((Access<Vector3>)o).Set(new Vector3(v.X, v.Y, v.Z)),
            new Vector4(endValue, 0f), duration);
    }

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Tweener.Value(new Access<Color>(getter, setter), null,
            static o => ((Access<Color>)o).Get().ToVector4(),
            static (o, v) => ((Access<Color>)o).Set(new Color(v.X, v.Y, v.Z, v.W)),
            endValue.ToVector4(), duration);
    }

    /// <summary>
    /// A reference type, so passing it as the object subject boxes nothing on each frame's read and
    /// write.
    /// </summary>
    private sealed class Access<T>(Func<T> get, Action<T> set)
    {
        public readonly Func<T> Get = get;
        public readonly Action<T> Set = set;
    }
}
