using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// Draws a sprite as a quad in the object's local xy plane (z = 0), sized sprite pixels ÷ pixels per
/// unit, with the sprite's pivot at the object's origin.
/// <para>Backend reads, for each renderer of <see cref="All"/> that <see cref="Renderer.isActiveAndEnabled"/>
/// and has a <see cref="sprite"/>: <see cref="GetLocalQuad"/> (corners and uvs with the flips applied),
/// the sprite's texture (none = white), <see cref="color"/> (tint, alpha blended),
/// <see cref="Renderer.sortingOrder"/> and <see cref="Renderer.localToWorldMatrix"/>. Sprites are
/// transparent and drawn without back-face culling; <see cref="sharedMaterial"/>, when set, gives
/// the shading (its colour multiplies <see cref="color"/>), otherwise the sprite is unlit.</para>
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private static readonly LiveList<SpriteRenderer> Live = new(128);

    public Sprite? sprite;
    public Color color = Color.white;
    /// <summary>Mirrors the quad left–right about the pivot.</summary>
    public bool flipX;
    /// <summary>Mirrors the quad top–bottom about the pivot.</summary>
    public bool flipY;
    /// <summary>Optional; none draws the sprite unlit.</summary>
    public Material? sharedMaterial;

    /// <summary>Every attached sprite renderer (test <see cref="Renderer.isActiveAndEnabled"/> before drawing).</summary>
    public static ReadOnlySpan<SpriteRenderer> All => Live.Span;

    internal override void OnAttached() => Live.Add(this);
    internal override void OnDetached() => Live.Remove(this);
    static SpriteRenderer() => EngineRuntime.Register(ResetAll);

    internal static void ResetAll() => Live.Clear();

    /// <summary>Width and height of the quad in local units (zero without a sprite).</summary>
    public Vector2 size => sprite is null ? Vector2.Zero : sprite.rect.size / sprite.pixelsPerUnit;

    /// <summary>
    /// Fills four corners in local space (z = 0) and their texture coordinates, in the order bottom
    /// left, bottom right, top right, top left (flips swap the texture coordinates and mirror the
    /// quad about the pivot). Triangles (0, 3, 2) and (0, 2, 1) face −z under the engine's winding rule. Answers false (and fills nothing) without a
    /// sprite or with spans shorter than four.
    /// </summary>
    public bool GetLocalQuad(Span<Vector3> corners, Span<Vector2> uvs)
    {
        var s = sprite;
        if (s is null || corners.Length < 4 || uvs.Length < 4) return false;
        var sz = size;
        var x0 = -s.pivot.X * sz.X;
        var y0 = -s.pivot.Y * sz.Y;
        var x1 = x0 + sz.X;
        var y1 = y0 + sz.Y;
        var uv = s.uv;
        float u0 = uv.xMin, u1 = uv.xMax, v0 = uv.yMin, v1 = uv.yMax;
        // A flip mirrors the quad about the pivot and the picture with it; the corners keep their
        // places (bottom left first) so that the winding does not change.
        if (flipX) { (x0, x1) = (-x1, -x0); (u0, u1) = (u1, u0); }
        if (flipY) { (y0, y1) = (-y1, -y0); (v0, v1) = (v1, v0); }
        corners[0] = new Vector3(x0, y0, 0);
        corners[1] = new Vector3(x1, y0, 0);
        corners[2] = new Vector3(x1, y1, 0);
        corners[3] = new Vector3(x0, y1, 0);
        uvs[0] = new Vector2(u0, v0);
        uvs[1] = new Vector2(u1, v0);
        uvs[2] = new Vector2(u1, v1);
        uvs[3] = new Vector2(u0, v1);
        return true;
    }

    /// <summary>The world-space box around the quad, kept until the transform or the quad changes.</summary>
    public Bounds bounds
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            Span<Vector2> uv = stackalloc Vector2[4];
            var local = new Bounds();
            if (GetLocalQuad(c, uv))
            {
                local.SetMinMax(Vector3.Min(c[0], c[2]), Vector3.Max(c[0], c[2]));
            }
            return WorldBoundsOf(local);
        }
    }
}
