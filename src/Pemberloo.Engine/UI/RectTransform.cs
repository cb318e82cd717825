using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle.
/// <para>
/// Layout model: the anchors (<see cref="anchorMin"/>, <see cref="anchorMax"/>) are fractions of the parent
/// rectangle; the rectangle's size is <c>parentSize × (anchorMax − anchorMin) + sizeDelta</c>; the
/// <see cref="pivot"/> (a fraction of the own rectangle) sits at <see cref="anchoredPosition"/> from the anchor
/// reference point (the point between the anchors, interpolated by the pivot). The local origin of a
/// rectangle is its pivot, so <see cref="rect"/> is relative to the pivot and children are placed relative to it.
/// </para>
/// <para>
/// The layout is the truth; the transform's local x, y follow it. Someone who moves the transform itself
/// (<c>localPosition</c>, <c>position</c>, a reparent that keeps the world position, a tween) moves the
/// anchored position with it. A rectangle whose parent is not a rectangle sits at its anchored position.
/// Under a screen-space canvas world units are screen pixels (origin bottom left).
/// </para>
/// <para>
/// After <c>SetParent(p, false)</c> the transform catches up with the layout at the next call on the
/// rectangle or the next layout pass; a relative move of <c>localPosition</c> in between starts from the
/// old parent's numbers.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    /// <summary>Grows whenever a rectangle's anchors, size or pivot change; rectangle caches follow it.</summary>
    internal static int LayoutEpoch;

    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f);

    // The local x, y this rectangle last wrote into its transform. A different local x, y means the
    // transform was moved from outside; the move is then taken into the anchored position.
    private Vector2 _writtenLocal;

    [NotCopied] private int _rectEpoch = -1;
    [NotCopied] private int _rectWorldVersion = -1;
    [NotCopied] private Rect _rectCache;

    /// <summary>Set while a root screen-space canvas sizes and places this rectangle itself.</summary>
    [NotCopied] internal bool driven;

    // --- layout values ---------------------------------------------------------------------------

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value)
            {
                SyncLocal();
                return;
            }
            Reconcile();
            _anchorMin = value;
            LayoutChanged(movesSelf: true);
        }
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value)
            {
                SyncLocal();
                return;
            }
            Reconcile();
            _anchorMax = value;
            LayoutChanged(movesSelf: true);
        }
    }

    /// <summary>The point the rectangle is placed, rotated and scaled about, as a fraction of its own size.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value)
            {
                SyncLocal();
                return;
            }
            Reconcile();
            _pivot = value;
            LayoutChanged(movesSelf: true);
        }
    }

    /// <summary>The pivot's position relative to the anchor reference point, in parent units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Reconcile();
            return _anchoredPosition;
        }
        set
        {
            Reconcile();
            _anchoredPosition = value;
            WriteLocal();
        }
    }

    /// <summary>The size added to the span of the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value)
            {
                SyncLocal();
                return;
            }
            Reconcile();
            _sizeDelta = value;
            LayoutChanged(movesSelf: false);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            SetLayout(_anchorMin, _anchorMax, _anchoredPosition + offset * (Vector2.One - _pivot), _sizeDelta - offset);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            SetLayout(_anchorMin, _anchorMax, _anchoredPosition + offset * _pivot, _sizeDelta + offset);
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot (x, y is the lower-left corner).</summary>
    public Rect rect
    {
        get
        {
            var worldVersion = World.Version;
            if (_rectEpoch == LayoutEpoch && _rectWorldVersion == worldVersion) return _rectCache;
            var size = ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
            _rectCache = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            _rectEpoch = LayoutEpoch;
            _rectWorldVersion = worldVersion;
            return _rectCache;
        }
    }

    /// <summary>Sets anchors, anchored position and size at once (one layout update).</summary>
    public void SetLayout(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newAnchoredPosition, Vector2 newSizeDelta)
    {
        Reconcile();
        var resized = newAnchorMin != _anchorMin || newAnchorMax != _anchorMax || newSizeDelta != _sizeDelta;
        _anchorMin = newAnchorMin;
        _anchorMax = newAnchorMax;
        _anchoredPosition = newAnchoredPosition;
        _sizeDelta = newSizeDelta;
        if (resized) LayoutChanged(movesSelf: true);
        else WriteLocal();
    }

    /// <summary>Makes the rectangle <paramref name="size"/> long along <paramref name="axis"/>, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var span = Get(ParentSize(), i) * (Get(_anchorMax, i) - Get(_anchorMin, i));
        sizeDelta = With(_sizeDelta, i, size - span);
    }

    /// <summary>Anchors the rectangle to one parent edge, <paramref name="inset"/> from it, <paramref name="size"/> long.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var p = Get(_pivot, axis);
        var pos = end ? -inset - size * (1f - p) : inset + size * p;
        SetLayout(With(_anchorMin, axis, anchor), With(_anchorMax, axis, anchor), With(anchoredPosition, axis, pos), With(_sizeDelta, axis, size));
    }

    /// <summary>
    /// Places the rectangle at a distance from its parent's left and top edges with a size, anchored to the
    /// parent's upper-left corner (what layout groups do to their children).
    /// </summary>
    internal void SetInsetFromTopLeft(float left, float width, float top, float height)
    {
        var position = new Vector2(left + width * _pivot.X, -top - height * (1f - _pivot.Y));
        SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), position, new Vector2(width, height));
    }

    // --- corners and screen ---------------------------------------------------------------------

    /// <summary>Fills the four corners in local units: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 })
        {
            Debug.LogError("GetLocalCorners needs an array of four corners.");
            return;
        }
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>
    /// Fills the four corners in world space: bottom left, top left, top right, bottom right. Under a
    /// screen-space canvas these are screen pixels.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 })
        {
            Debug.LogError("GetWorldCorners needs an array of four corners.");
            return;
        }
        EnsureLayout();
        GetWorldCornersNoSync(corners);
    }

    internal void GetWorldCornersNoSync(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    [ThreadStatic] private static Vector3[]? _cornerScratch;

    /// <summary>
    /// The screen rectangle (pixels, origin bottom left) the rectangle covers: the bounds of its corners,
    /// so a rotated rectangle answers its bounding box. Rectangles of a world-space canvas are projected
    /// through the canvas's camera (or the main camera).
    /// </summary>
    public Rect GetScreenRect()
    {
        EnsureLayout();
        return GetScreenRectNoSync();
    }

    internal Rect GetScreenRectNoSync()
    {
        var corners = _cornerScratch ??= new Vector3[4];
        GetWorldCornersNoSync(corners);
        var canvas = Canvas.FindRootCanvas(this);
        Camera? cam = null;
        if (canvas is { renderMode: RenderMode.WorldSpace })
        {
            cam = canvas.worldCamera ? canvas.worldCamera : Camera.main;
            if (cam is null) return default;
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var p = cam is null ? corners[i] : cam.WorldToScreenPoint(corners[i]);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>
    /// Brings this rectangle and its ancestors up to date (canvas size for the current screen, positions
    /// after reparenting). World queries on rectangles call it; the frame's layout pass does it for all.
    /// </summary>
    public void EnsureLayout() => SyncChain(this);

    private static void SyncChain(Transform t)
    {
        if (t.parentRef is not null) SyncChain(t.parentRef);
        if (t is not RectTransform rt) return;
        var canvas = rt.gameObject.GetComponent<Canvas>();
        if (canvas is not null) canvas.RefreshRoot();
        rt.SyncLocal();
    }

    // --- keeping the transform in step ---------------------------------------------------------

    private Vector2 ParentSize() => parentRef is RectTransform p ? p.rect.size : Vector2.Zero;

    /// <summary>Where the pivot belongs in the parent's local space.</summary>
    private Vector2 LayoutLocalPosition()
    {
        if (parentRef is not RectTransform p) return _anchoredPosition;
        var pr = p.rect;
        var reference = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.position + pr.size * reference + _anchoredPosition;
    }

    /// <summary>Takes an outside move of the transform into the anchored position.</summary>
    private void Reconcile()
    {
        if (driven) return;
        var lp = localPosition;
        if (lp.X == _writtenLocal.X && lp.Y == _writtenLocal.Y) return;
        var moved = new Vector2(lp.X, lp.Y);
        _anchoredPosition += moved - LayoutLocalPosition();
        _writtenLocal = moved;
    }

    /// <summary>Writes the layout position into the transform when it differs.</summary>
    private void WriteLocal()
    {
        if (driven) return;
        var want = LayoutLocalPosition();
        var lp = localPosition;
        if (lp.X != want.X || lp.Y != want.Y) localPosition = new Vector3(want.X, want.Y, lp.Z);
        _writtenLocal = want;
    }

    /// <summary>Reconciles, then writes the layout position (the parent's rectangle may have changed).</summary>
    internal void SyncLocal()
    {
        Reconcile();
        WriteLocal();
    }

    private void LayoutChanged(bool movesSelf)
    {
        LayoutEpoch++;
        if (movesSelf) WriteLocal();
        SyncChildren(this);
    }

    /// <summary>Children's positions depend on this rectangle's size and pivot.</summary>
    internal static void SyncChildren(Transform t)
    {
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child is RectTransform rt) rt.SyncLocal();
            SyncChildren(child);
        }
    }

    /// <summary>Called by a root screen-space canvas: size, pixel position and scale of the whole canvas.</summary>
    internal void SetDriven(Vector2 size, Vector3 worldPosition, float scale)
    {
        driven = true;
        var changed = false;
        if (_anchorMin != Vector2.Zero || _anchorMax != Vector2.Zero || _pivot != new Vector2(0.5f) || _sizeDelta != size)
        {
            _anchorMin = _anchorMax = Vector2.Zero;
            _pivot = new Vector2(0.5f);
            _sizeDelta = size;
            _anchoredPosition = Vector2.Zero;
            LayoutEpoch++;
            changed = true;
        }
        var s = new Vector3(scale);
        if (parentRef is null)
        {
            if (localPosition != worldPosition) { localPosition = worldPosition; changed = true; }
            if (localRotation != Quaternion.Identity) { localRotation = Quaternion.Identity; changed = true; }
            if (localScale != s) { localScale = s; changed = true; }
        }
        else
        {
            var ps = parentRef.lossyScale;
            var local = new Vector3(Div(scale, ps.X), Div(scale, ps.Y), Div(scale, ps.Z));
            if (Vector3.DistanceSquared(position, worldPosition) > 1e-6f) { position = worldPosition; changed = true; }
            if (rotation != Quaternion.Identity) { rotation = Quaternion.Identity; changed = true; }
            if (localScale != local) { localScale = local; changed = true; }
        }
        if (changed) SyncChildren(this);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    internal override void CopyLocalFrom(Transform other)
    {
        base.CopyLocalFrom(other);
        if (other is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _anchoredPosition = r._anchoredPosition;
            _sizeDelta = r._sizeDelta;
            _writtenLocal = r._writtenLocal;
        }
        else
        {
            // A plain transform turned into a rectangle: its position becomes the anchored position.
            _writtenLocal = new Vector2(float.NaN);
        }
        LayoutEpoch++;
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
