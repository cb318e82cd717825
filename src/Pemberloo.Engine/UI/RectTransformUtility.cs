using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>Screen points and rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under <paramref name="screenPoint"/>, in its local units
    /// (relative to its pivot). Under a screen-space canvas the point maps by pixels and
    /// <paramref name="cam"/> is ignored; under a world-space canvas it is found along the ray of
    /// <paramref name="cam"/>, or of the canvas's camera, or the main camera. False when there is no such
    /// camera or the plane is edge-on or behind it.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect is null || !rect) return false;
        rect.EnsureLayout();
        return ToLocalNoSync(rect, screenPoint, cam, out localPoint);
    }

    internal static bool ToLocalNoSync(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        var canvas = Canvas.FindRootCanvas(rect);
        if (canvas is { renderMode: RenderMode.WorldSpace })
        {
            var c = cam ? cam : canvas.EventCamera;
            if (c is null) return false;
            return UiRaycaster.ToLocal(rect, c.ScreenPointToRay(screenPoint), false, out localPoint, out _);
        }
        return UiRaycaster.ToLocal(rect, new Ray(new Vector3(screenPoint, 0f), Vector3.UnitZ), true, out localPoint, out _);
    }

    /// <summary>True when <paramref name="screenPoint"/> falls inside <paramref name="rect"/> (see <see cref="ScreenPointToLocalPointInRectangle"/>).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var p)) return false;
        var r = rect.rect;
        return p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
    }
}
