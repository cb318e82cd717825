using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>A rectangle of a texture with a pivot and, for sliced drawing, a border.</summary>
public sealed class Sprite : Object
{
    private Sprite(Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture?.name ?? "Sprite";
    }

    public Texture2D? texture { get; }

    /// <summary>Pixel rectangle inside the texture (origin bottom left).</summary>
    public Rect rect { get; }

    /// <summary>Pivot as a fraction of the rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Border in pixels for sliced drawing: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>The rectangle as texture coordinates 0..1 (origin bottom left).</summary>
    public Rect uv => texture is null
        ? new Rect(0, 0, 1, 1)
        : new Rect(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    public static Sprite Create(Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (texture is null) Debug.LogError("Sprite.Create without a texture: the sprite draws as a plain rectangle.");
        return new Sprite(texture, rect, pivot, pixelsPerUnit <= 0 ? 100f : pixelsPerUnit, border);
    }

    /// <summary>A sprite covering the whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f, border);
}
