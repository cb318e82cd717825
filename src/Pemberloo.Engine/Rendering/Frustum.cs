using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// The six planes bounding what a camera sees, in world space, each with its normal pointing inwards.
/// A value type: making one per camera per frame allocates nothing.
/// </summary>
public struct Frustum
{
    private Plane _near, _far, _left, _right, _bottom, _top;

    /// <summary>The frustum of <paramref name="camera"/> for a viewport of width ÷ height <paramref name="aspect"/>.</summary>
    public static Frustum Of(Camera camera, float aspect)
    {
        var t = camera.transform;
        return Of(t.position, t.forward, t.right, t.up, camera.orthographic, camera.fieldOfView, camera.orthographicSize,
            Math.Max(1e-3f, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 1e-3f, camera.farClipPlane), aspect);
    }

    /// <summary>
    /// The frustum of an eye looking along <paramref name="forward"/> (unit axes <paramref name="right"/>,
    /// <paramref name="up"/>): vertical field of view in degrees when perspective, half height
    /// <paramref name="orthoSize"/> when orthographic.
    /// </summary>
    public static Frustum Of(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, bool orthographic,
        float fieldOfView, float orthoSize, float near, float far, float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect)) aspect = 1f;
        var f = new Frustum
        {
            _near = Through(forward, eye + forward * near),
            _far = Through(-forward, eye + forward * far),
        };
        if (orthographic)
        {
            var halfH = MathF.Abs(orthoSize);
            var halfW = halfH * aspect;
            f._left = Through(right, eye - right * halfW);
            f._right = Through(-right, eye + right * halfW);
            f._bottom = Through(up, eye - up * halfH);
            f._top = Through(-up, eye + up * halfH);
        }
        else
        {
            var tanV = MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179.9f) * 0.5f * Mathf.Deg2Rad);
            var tanH = tanV * aspect;
            // A point v from the eye is inside the right plane when right·v ≤ tanH·(forward·v), and so on.
            f._left = Through(forward * tanH + right, eye);
            f._right = Through(forward * tanH - right, eye);
            f._bottom = Through(forward * tanV + up, eye);
            f._top = Through(forward * tanV - up, eye);
        }
        return f;
    }

    private static Plane Through(Vector3 inward, Vector3 point)
    {
        var n = Vector3.Normalize(inward);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>False only when the box lies wholly outside one plane (boxes near a corner may answer true).</summary>
    public readonly bool Intersects(in Bounds box) =>
        Inside(_near, box) && Inside(_far, box) && Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box);

    private static bool Inside(in Plane p, in Bounds b)
    {
        var n = p.Normal;
        var reach = MathF.Abs(n.X) * b.extents.X + MathF.Abs(n.Y) * b.extents.Y + MathF.Abs(n.Z) * b.extents.Z;
        return Vector3.Dot(n, b.center) + p.D >= -reach;
    }
}
