using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// Finds the graphics under a screen point, top-most first: canvases front to back (overlays, then by
/// sorting order, later ones first), and inside a canvas later siblings and children before their parents.
/// Only enabled graphics with <see cref="Graphic.raycastTarget"/> are hit; a branch under a canvas group
/// that does not block raycasts is passed through; a point outside a mask's rectangle hits nothing below it.
/// Screen-space canvases are hit in pixels; world-space ones along the canvas camera's ray.
/// </summary>
internal static class UiRaycaster
{
    private static readonly List<Canvas> Canvases = new();

    private readonly struct Query(Ray ray, bool pixels, Canvas canvas, Vector2 screen)
    {
        public readonly Ray Ray = ray;
        public readonly bool Pixels = pixels;
        public readonly Canvas Canvas = canvas;
        public readonly Vector2 Screen = screen;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the hits at <paramref name="screen"/>; only the top-most one when <paramref name="firstOnly"/>.</summary>
    internal static void Raycast(Vector2 screen, List<RaycastResult> into, bool firstOnly)
    {
        into.Clear();
        Canvas.GetDrawOrder(Canvases);
        for (var ci = Canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = Canvases[ci];
            Ray ray;
            var pixels = canvas.renderMode != RenderMode.WorldSpace;
            if (pixels) ray = new Ray(new Vector3(screen, 0f), Vector3.UnitZ);
            else
            {
                var cam = canvas.EventCamera;
                if (cam is null) continue;
                ray = cam.ScreenPointToRay(screen);
            }
            var parent = canvas.transform.parentRef;
            var blocks = parent is null || CanvasGroup.BlocksRaycasts(parent.gameObject);
            var q = new Query(ray, pixels, canvas, screen);
            if (Visit(canvas.transform, q, blocks, into, firstOnly)) break;
        }
        for (var i = 0; i < into.Count; i++)
        {
            var r = into[i];
            r.index = i;
            into[i] = r;
        }
    }

    private static bool Visit(Transform t, in Query q, bool blocks, List<RaycastResult> into, bool firstOnly)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return false;
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is CanvasGroup { enabled: true, destroyed: false } g)
                blocks = (g.ignoreParentGroups || blocks) && g.blocksRaycasts;
            else if (c is RectMask2D { enabled: true, destroyed: false } m && !Hit(m.rectTransform, q, out _, out _, out _))
                return false;
        }
        var children = t.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (Visit(children[i], q, blocks, into, firstOnly)) return true;
        if (!blocks) return false;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not Graphic { enabled: true, destroyed: false, raycastTarget: true } graphic) continue;
            if (!Hit(graphic.rectTransform, q, out var local, out var world, out var distance) || !graphic.IsRaycastLocationValid(local)) continue;
            into.Add(new RaycastResult
            {
                gameObject = go,
                graphic = graphic,
                canvas = q.Canvas,
                distance = distance,
                sortingOrder = q.Canvas.sortingOrder,
                worldPosition = world,
                screenPosition = q.Screen,
            });
            if (firstOnly) return true;
        }
        return false;
    }

    /// <summary>Where the query's ray meets the rectangle's plane, and whether that is inside the rectangle.</summary>
    private static bool Hit(RectTransform rt, in Query q, out Vector2 local, out Vector3 world, out float distance)
    {
        local = default;
        world = default;
        distance = 0f;
        if (!ToLocal(rt, q.Ray, q.Pixels, out local, out var along)) return false;
        world = q.Ray.GetPoint(along);
        distance = q.Pixels ? 0f : along;
        var r = rt.rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax && r.width > 0f && r.height > 0f;
    }

    /// <summary>
    /// The point of <paramref name="rt"/>'s plane along <paramref name="ray"/> in its local units. A pixel ray
    /// (screen-space canvas) is a projection along z and meets the plane on either side.
    /// </summary>
    internal static bool ToLocal(Transform rt, Ray ray, bool pixels, out Vector2 local, out float along)
    {
        local = default;
        along = 0f;
        if (!Matrix4x4.Invert(rt.localToWorldMatrix, out var inv)) return false;
        var o = Vector3.Transform(ray.origin, inv);
        var d = Vector3.TransformNormal(ray.direction, inv);
        if (MathF.Abs(d.Z) < 1e-9f) return false;
        var t = -o.Z / d.Z;
        if (!pixels && t < 0f) return false;
        var p = o + d * t;
        local = new Vector2(p.X, p.Y);
        // Distance in world units along the (unit) ray.
        along = t;
        return true;
    }
}
