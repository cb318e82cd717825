using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// Something a canvas draws over its rectangle. <see cref="color"/> is the authored colour;
/// <see cref="tintColor"/> is a runtime multiplier set by widgets (a button's press tint). The renderer
/// draws <c>color × tintColor</c> with the alpha of the canvas groups above (see <see cref="GetDrawColor()"/>
/// and <see cref="Canvas.GetDrawItems"/>). A graphic with <see cref="raycastTarget"/> takes pointer hits
/// over its rectangle (a fully transparent one too), so it can block what lies behind it.
/// </summary>
public abstract class Graphic : UiBehaviour
{
    [NotCopied] private int _canvasVersion = -1;
    [NotCopied] private int _canvasEpoch = -1;
    [NotCopied] private Canvas? _canvas;

    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>Runtime tint multiplied into the colour (transition colours of widgets).</summary>
    public Color tintColor = Color.white;

    /// <summary>The nearest enabled canvas at or above the graphic, if any.</summary>
    public Canvas? canvas
    {
        get
        {
            if (_canvasVersion == World.Version && _canvasEpoch == Canvas.EnabledEpoch) return _canvas;
            _canvas = null;
            for (var t = owner?.transform; t is not null; t = t.parentRef)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled) { _canvas = c; break; }
            }
            _canvasVersion = World.Version;
            _canvasEpoch = Canvas.EnabledEpoch;
            return _canvas;
        }
    }

    /// <summary>The colour to draw with: colour × tint, alpha × the canvas groups' alpha.</summary>
    public Color GetDrawColor() => GetDrawColor(color);

    /// <summary><paramref name="baseColor"/> × tint, alpha × the canvas groups' alpha (text segments use it).</summary>
    public Color GetDrawColor(Color baseColor)
    {
        var c = baseColor * tintColor;
        c.a *= CanvasGroup.GetEffectiveAlpha(owner);
        return c;
    }

    /// <summary>The size a layout group gives this graphic when it controls child sizes (0 when it has none).</summary>
    public virtual float GetPreferredSize(int axis) => 0f;

    /// <summary>Makes the rectangle its natural size (a sprite's pixel size, a text's preferred size).</summary>
    public virtual void SetNativeSize()
    {
        var rt = rectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, GetPreferredSize(0));
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, GetPreferredSize(1));
    }

    /// <summary>Whether a hit at <paramref name="localPoint"/> (inside the rectangle, local units) counts.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;
}

/// <summary>Draws a texture (or white) over the rectangle, taking the <see cref="uvRect"/> part of it.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;

    /// <summary>The part of the texture drawn, in texture coordinates 0..1 (origin bottom left).</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    public override float GetPreferredSize(int axis) => texture is null ? 0f : axis == 0 ? texture.width * uvRect.width : texture.height * uvRect.height;
}

/// <summary>
/// Clips the drawing and the pointer hits of everything below it to its rectangle. The renderer reads the
/// clip rectangle from <see cref="Canvas.GetDrawItems"/>; a rotated mask clips to its screen bounding box
/// when drawn, and exactly when hit-tested.
/// </summary>
public class RectMask2D : UiBehaviour
{
    /// <summary>The clip rectangle in screen pixels.</summary>
    public Rect GetClipScreenRect() => rectTransform.GetScreenRect();
}

/// <summary>
/// A mask made of its object's graphic: clips like <see cref="RectMask2D"/> (to the rectangle), and
/// draws its own graphic only when <see cref="showMaskGraphic"/> is set.
/// </summary>
public sealed class Mask : RectMask2D
{
    public bool showMaskGraphic = true;
}
