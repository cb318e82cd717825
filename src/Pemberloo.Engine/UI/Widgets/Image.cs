using System.Numerics;

namespace Pemberloo.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced,
    /// <summary>A part of the sprite shown, by <see cref="Image.fillMethod"/> and <see cref="Image.fillAmount"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Origins of <see cref="Image.fillOrigin"/> for horizontal fills.</summary>
public enum OriginHorizontal { Left = 0, Right = 1 }

/// <summary>Origins of <see cref="Image.fillOrigin"/> for vertical fills.</summary>
public enum OriginVertical { Bottom = 0, Top = 1 }

/// <summary>Origins of <see cref="Image.fillOrigin"/> for radial fills: where the sweep starts.</summary>
public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>
/// Draws a sprite over the rectangle, or a plain rectangle in <see cref="Graphic.color"/> when it has none.
/// Geometry helpers give the renderer the parts to draw in local units (relative to the pivot):
/// <see cref="GetDrawingRect"/> (with <see cref="preserveAspect"/>), <see cref="GetSlicedBorder"/>,
/// <see cref="TryGetLinearFill"/> and <see cref="GetRadialFill"/>.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin;

    /// <summary>Radial fills sweep clockwise when set.</summary>
    public bool fillClockwise = true;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (Simple and Filled).</summary>
    public bool preserveAspect;

    /// <summary>Sliced images draw their middle when set.</summary>
    public bool fillCenter = true;

    /// <summary>Divides the sliced border size: 2 draws the border at half size.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>The filled part, 0..1 (values outside are clamped; not a number is 0).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>The sprite's part of its texture in texture coordinates (all of it without a sprite).</summary>
    public Rect uv => sprite is null ? new Rect(0f, 0f, 1f, 1f) : sprite.uv;

    private float SpriteUnits => sprite is null ? 1f : (canvas?.referencePixelsPerUnit ?? 100f) / sprite.pixelsPerUnit;

    public override float GetPreferredSize(int axis)
    {
        if (sprite is null) return 0f;
        if (type == ImageType.Sliced)
        {
            var b = sprite.border;
            return (axis == 0 ? b.X + b.Z : b.Y + b.W) * SpriteUnits / MathF.Max(pixelsPerUnitMultiplier, 1e-4f);
        }
        return (axis == 0 ? sprite.rect.width : sprite.rect.height) * SpriteUnits;
    }

    /// <summary>The rectangle the sprite covers, in local units: all of it, or the centred part that keeps the aspect.</summary>
    public Rect GetDrawingRect()
    {
        var r = rectTransform.rect;
        if (!preserveAspect || sprite is null || type == ImageType.Sliced) return r;
        var sw = sprite.rect.width;
        var sh = sprite.rect.height;
        if (sw <= 0f || sh <= 0f || r.width <= 0f || r.height <= 0f) return r;
        var spriteAspect = sw / sh;
        if (r.width / r.height > spriteAspect)
        {
            var w = r.height * spriteAspect;
            return new Rect(r.x + (r.width - w) * rectTransform.pivot.X, r.y, w, r.height);
        }
        var h = r.width / spriteAspect;
        return new Rect(r.x, r.y + (r.height - h) * rectTransform.pivot.Y, r.width, h);
    }

    /// <summary>
    /// The nine-slice border in local units (left, bottom, right, top), shrunk in proportion when the
    /// rectangle is too small for it. Zero without a sprite.
    /// </summary>
    public Vector4 GetSlicedBorder()
    {
        if (sprite is null) return Vector4.Zero;
        var b = sprite.border * (SpriteUnits / MathF.Max(pixelsPerUnitMultiplier, 1e-4f));
        var r = rectTransform.rect;
        var w = b.X + b.Z;
        if (w > r.width && w > 0f) { var k = MathF.Max(r.width, 0f) / w; b.X *= k; b.Z *= k; }
        var h = b.Y + b.W;
        if (h > r.height && h > 0f) { var k = MathF.Max(r.height, 0f) / h; b.Y *= k; b.W *= k; }
        return b;
    }

    /// <summary>
    /// For a horizontal or vertical fill: the filled part of the drawing rectangle (local units) and the
    /// matching part of the sprite's texture coordinates. False for other image types and radial fills.
    /// </summary>
    public bool TryGetLinearFill(out Rect localRect, out Rect uvRect)
    {
        localRect = GetDrawingRect();
        uvRect = uv;
        if (type != ImageType.Filled || fillMethod == FillMethod.Radial360) return false;
        var f = _fillAmount;
        if (fillMethod == FillMethod.Horizontal)
        {
            var fromRight = fillOrigin == (int)OriginHorizontal.Right;
            var w = localRect.width * f;
            var uw = uvRect.width * f;
            localRect = new Rect(fromRight ? localRect.xMax - w : localRect.x, localRect.y, w, localRect.height);
            uvRect = new Rect(fromRight ? uvRect.xMax - uw : uvRect.x, uvRect.y, uw, uvRect.height);
        }
        else
        {
            var fromTop = fillOrigin == (int)OriginVertical.Top;
            var h = localRect.height * f;
            var uh = uvRect.height * f;
            localRect = new Rect(localRect.x, fromTop ? localRect.yMax - h : localRect.y, localRect.width, h);
            uvRect = new Rect(uvRect.x, fromTop ? uvRect.yMax - uh : uvRect.y, uvRect.width, uh);
        }
        return true;
    }

    /// <summary>
    /// For a radial fill: a triangle fan over the filled sector. <paramref name="positions"/> gets the centre
    /// first, then the outline points in sweep order (local units); <paramref name="uvs"/> the matching texture
    /// coordinates. Draw triangles (0, i, i + 1). Both lists are cleared first; empty at fill 0.
    /// </summary>
    public void GetRadialFill(List<Vector2> positions, List<Vector2> uvs)
    {
        positions.Clear();
        uvs.Clear();
        var f = _fillAmount;
        if (f <= 0f) return;
        var r = GetDrawingRect();
        var u = uv;
        var start = (Origin360)Math.Clamp(fillOrigin, 0, 3) switch
        {
            Origin360.Bottom => -90f,
            Origin360.Right => 0f,
            Origin360.Top => 90f,
            _ => 180f,
        };
        var sign = fillClockwise ? -1f : 1f;
        var sweep = 360f * f;
        Add(positions, uvs, r, u, Vector2.Zero);
        AddOutline(positions, uvs, r, u, start);
        // Corners of the square (at 45°, 135°, ...) that fall inside the sweep keep the outline on the edge.
        var firstCorner = sign < 0f
            ? MathF.Floor((start - 45f) / 90f) * 90f + 45f
            : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
        for (var a = firstCorner; MathF.Abs(a - start) < sweep; a += sign * 90f) AddOutline(positions, uvs, r, u, a);
        AddOutline(positions, uvs, r, u, start + sign * sweep);
    }

    private static void AddOutline(List<Vector2> positions, List<Vector2> uvs, Rect r, Rect u, float degrees)
    {
        var rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var k = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        Add(positions, uvs, r, u, d / k);
    }

    // p is a point of the square -1..1 centred on the rectangle.
    private static void Add(List<Vector2> positions, List<Vector2> uvs, Rect r, Rect u, Vector2 p)
    {
        var t = (p + Vector2.One) * 0.5f;
        positions.Add(new Vector2(r.x + r.width * t.X, r.y + r.height * t.Y));
        uvs.Add(new Vector2(u.x + u.width * t.X, u.y + u.height * t.Y));
    }
}
