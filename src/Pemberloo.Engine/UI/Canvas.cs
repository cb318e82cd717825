using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>How a canvas is placed on screen.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Laid out and hit-tested in screen pixels like an overlay, drawn in the camera's pass: after the 3D scene, below every overlay canvas.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle in the world (its RectTransform in world units), drawn by the camera.</summary>
    WorldSpace,
}

/// <summary>How a screen-space canvas turns its units into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.constantScaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps the proportions of <see cref="Canvas.referenceResolution"/>, scaled to the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>One graphic to draw, with the colour to draw it in and its clip rectangle.</summary>
/// <param name="Graphic">The graphic: <see cref="Image"/>, <see cref="RawImage"/>, <see cref="TextLabel"/> or a custom one.</param>
/// <param name="Color">The graphic's colour × its tint, alpha × the canvas groups' alpha: draw images in it.</param>
/// <param name="Modulate">The tint with the groups' alpha: multiply per-segment text colours by it.</param>
/// <param name="Clipped">True when a mask above the graphic clips it.</param>
/// <param name="ClipRect">The clip rectangle in screen pixels (origin bottom left), when <paramref name="Clipped"/>.</param>
public readonly record struct UiDrawItem(Graphic Graphic, Color Color, Color Modulate, bool Clipped, Rect ClipRect);

/// <summary>
/// The root of a tree of UI. A root canvas (one with no enabled canvas above it) in a screen-space mode is
/// sized to the screen: its unit is <see cref="scaleFactor"/> pixels, and its world space is screen pixels
/// with the origin at the bottom left. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> (the default)
/// the factor is <c>2^lerp(log2(W / refW), log2(H / refH), matchWidthOrHeight)</c>: at the reference
/// 1080 × 1920 it is 1, at 540 × 960 it is 0.5, and with the default match 0.5 a screen of another shape
/// takes the geometric mean of the two ratios. A world-space canvas keeps its own RectTransform, in world units.
/// <para>
/// Drawing: <see cref="GetDrawOrder"/> lists the root canvases back to front (world and camera canvases
/// first, then overlays; within each, by <see cref="sortingOrder"/>, then creation). Inside a canvas,
/// graphics draw in hierarchy order (parents before children, earlier siblings first), which
/// <see cref="GetDrawItems"/> lists. A nested canvas is drawn as part of its root canvas.
/// </para>
/// </summary>
public sealed class Canvas : UiBehaviour
{
    private static readonly LiveList<Canvas> Live = new(32);
    private static int _nextSerial;

    /// <summary>Grows when a canvas is enabled or disabled: cached canvas lookups follow it and the world's version.</summary>
    internal static int EnabledEpoch;

    [NotCopied] internal int serial;
    [NotCopied] private int _rootCacheVersion = -1;
    [NotCopied] private int _rootCacheEpoch = -1;
    [NotCopied] private Canvas? _rootCache;

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>Canvases with a higher order draw later (on top) and are hit first.</summary>
    public int sortingOrder;

    /// <summary>The camera of a world-space or camera canvas; the main camera when none.</summary>
    public Camera? worldCamera;

    /// <summary>Distance from the camera a camera canvas would be drawn at, for a renderer that places it in 3D.</summary>
    public float planeDistance = 100f;

    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080f, 1920f);

    /// <summary>0 follows the screen's width, 1 its height, between them a blend in log space.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Pixels per canvas unit with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float constantScaleFactor = 1f;

    /// <summary>Canvas units per sprite unit, for sizing images natively.</summary>
    public float referencePixelsPerUnit = 100f;

    /// <summary>Screen pixels per canvas unit (1 for a world-space canvas).</summary>
    public float scaleFactor => renderMode == RenderMode.WorldSpace ? 1f : scaleMode switch
    {
        CanvasScaleMode.ConstantPixelSize => constantScaleFactor > 1e-4f ? constantScaleFactor : 1e-4f,
        _ => ComputeScale(Screen.width, Screen.height, referenceResolution, matchWidthOrHeight),
    };

    /// <summary>Scale of a screen of <paramref name="width"/> × <paramref name="height"/> against a reference resolution.</summary>
    public static float ComputeScale(float width, float height, Vector2 reference, float match)
    {
        var rw = reference.X > 1f ? reference.X : 1f;
        var rh = reference.Y > 1f ? reference.Y : 1f;
        var lw = MathF.Log2(MathF.Max(width, 1f) / rw);
        var lh = MathF.Log2(MathF.Max(height, 1f) / rh);
        var m = float.IsNaN(match) ? 0.5f : Mathf.Clamp01(match);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>The scale of the current screen against 1080 × 1920 (match 0.5): pixel sizes of UI thresholds follow it.</summary>
    public static float ReferenceScale => ComputeScale(Screen.width, Screen.height, new Vector2(1080f, 1920f), 0.5f);

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool isRootCanvas => ReferenceEquals(rootCanvas, this);

    /// <summary>The top-most enabled canvas at or above this one.</summary>
    public Canvas rootCanvas
    {
        get
        {
            if (_rootCacheVersion == World.Version && _rootCacheEpoch == EnabledEpoch && _rootCache is not null) return _rootCache;
            var root = this;
            for (var t = owner?.transform.parentRef; t is not null; t = t.parentRef)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled) root = c;
            }
            _rootCache = root;
            _rootCacheVersion = World.Version;
            _rootCacheEpoch = EnabledEpoch;
            return root;
        }
    }

    /// <summary>The root canvas of the enabled canvas nearest above <paramref name="t"/>, if any.</summary>
    internal static Canvas? FindRootCanvas(Transform t)
    {
        for (var p = t; p is not null; p = p.parentRef)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c is not null && c.enabled) return c.rootCanvas;
        }
        return null;
    }

    /// <summary>The camera that sees a world-space canvas.</summary>
    internal Camera? EventCamera => worldCamera ? worldCamera : Camera.main;

    internal override void OnAttached()
    {
        base.OnAttached();
        serial = ++_nextSerial;
        Live.Add(this);
        RefreshRoot();
    }

    internal override void OnDetached()
    {
        Live.Remove(this);
        if (owner?.transform is RectTransform rt) rt.driven = false;
    }

    internal override void OnActiveChanged(bool active) => RefreshRoot();

    protected override void OnEnable()
    {
        EnabledEpoch++;
        RefreshRoot();
    }

    protected override void OnDisable()
    {
        EnabledEpoch++;
        if (owner?.transform is RectTransform rt) rt.driven = false;
    }

    static Canvas() => EngineRuntime.Register(ResetAll);

    internal static void ResetAll()
    {
        Live.Clear();
        _nextSerial = 0;
    }

    /// <summary>Sizes and places a root screen-space canvas for the current screen; releases it otherwise.</summary>
    internal void RefreshRoot()
    {
        if (owner?.transform is not RectTransform rt) return;
        var drive = renderMode != RenderMode.WorldSpace && enabled && !destroyed && isRootCanvas;
        if (!drive)
        {
            rt.driven = false;
            return;
        }
        var s = scaleFactor;
        float w = Screen.width, h = Screen.height;
        rt.SetDriven(new Vector2(w / s, h / s), new Vector3(w * 0.5f, h * 0.5f, 0f), s);
    }

    /// <summary>Fills <paramref name="into"/> with the live root canvases, back to front, without allocating.</summary>
    public static void GetDrawOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in Live.Span)
            if (c.isActiveAndEnabled && c.isRootCanvas) into.Add(c);
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(into[j], c)) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    private static int Layer(Canvas c) => c.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        if (Layer(a) != Layer(b)) return Layer(a) > Layer(b);
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder > b.sortingOrder;
        return a.serial > b.serial;
    }

    /// <summary>Every live canvas, root or nested (for the layout pass).</summary>
    internal static LiveList<Canvas> All => Live;

    /// <summary>
    /// Brings every canvas up to date: canvas sizes for the screen, content-size fitters, layout groups,
    /// widget visuals and rectangle positions. The engine runs it at the start of the pointer-event step;
    /// a renderer should call it once more before drawing, since updates may have changed the UI since.
    /// </summary>
    public static void ForceUpdateCanvases() => UiLayout.Run();

    /// <summary>
    /// Fills <paramref name="into"/> with the graphics of this canvas in draw order: active and enabled ones,
    /// with their colours, canvas-group alpha and mask clipping. A <see cref="Mask"/> whose
    /// <see cref="Mask.showMaskGraphic"/> is off still clips but is not listed. Allocates nothing.
    /// Call it after <see cref="ForceUpdateCanvases"/> in the same frame (positions are read as they are).
    /// </summary>
    public void GetDrawItems(List<UiDrawItem> into)
    {
        into.Clear();
        if (owner is null || !owner.activeInHierarchy) return;
        CollectDrawItems(transform, 1f, false, default, into);
    }

    private static void CollectDrawItems(Transform t, float alpha, bool clipped, Rect clip, List<UiDrawItem> into)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        var list = go.ComponentList;
        RectMask2D? mask = null;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is CanvasGroup { enabled: true, destroyed: false } g)
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            else if (list[i] is RectMask2D { enabled: true, destroyed: false } m)
                mask = m;
        }
        var hideOwnGraphic = mask is Mask { showMaskGraphic: false };
        for (var i = 0; i < list.Count && !hideOwnGraphic; i++)
        {
            if (list[i] is not Graphic { enabled: true, destroyed: false } graphic) continue;
            var modulate = graphic.tintColor;
            modulate.a *= alpha;
            into.Add(new UiDrawItem(graphic, graphic.color * modulate, modulate, clipped, clip));
        }
        if (mask is not null)
        {
            var r = mask.rectTransform.GetScreenRectNoSync();
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) CollectDrawItems(children[i], alpha, clipped, clip, into);
    }
}
