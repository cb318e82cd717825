namespace Pemberloo.Game.WorldMap;

/// <summary>
/// Frames the focused stage so that no stage button lies under the map's fixed buttons (the side buttons,
/// the arrows: every shown button of a screen canvas outside the kept-clear panels): each time the focus camera gets a new target, or the map's scale changes, it picks the
/// follow offset nearest the authored one for which every stage button is clear of them and the focused
/// button is also clear of the panels in <see cref="keepClear"/>. Works in screen pixels from the live
/// layout, so it holds for any window shape. Searches only on a change (a new scale once the fingers are
/// off the screen); nothing is allocated per frame otherwise.
/// </summary>
public sealed class MapFraming : Behaviour
{
    public StageSet? stageSet;
    public VirtualCamera? focusCamera;
    public Camera? viewCamera;

    /// <summary>Panels the focused button must stay clear of (the title, the stage info panel).</summary>
    public List<RectTransform> keepClear = new();

    /// <summary>The authored follow offset, world units; the framing moves away from it only as far as needed.</summary>
    public Vector3 baseOffset;

    /// <summary>Room kept between a stage button and a fixed button, in screen pixels.</summary>
    public float marginPixels = 8f;

    /// <summary>Largest shift of the offset from <see cref="baseOffset"/> on each axis, world units.</summary>
    public float maxShift = 240f;

    public float step = 10f;

    private Transform? _framedFor;
    private float _framedScale = float.NaN;
    private Rect[] _blocked = [];
    private Rect[] _clear = [];
    private Vector2[] _candidates = [];

    protected override void Start()
    {
        if (focusCamera is not null) baseOffset = focusCamera.followOffset;
        BuildCandidates();
    }

    protected override void LateUpdate()
    {
        if (focusCamera is null || stageSet is null || stageSet.isDragMode) return;
        var target = focusCamera.Follow;
        if (target is null) return;
        var scale = target.lossyScale.X;
        if (ReferenceEquals(target, _framedFor) && (scale == _framedScale || Input.touchCount > 0)) return;
        _framedFor = target;
        _framedScale = scale;
        Frame(target);
    }

    /// <summary>Sets the focus camera's offset for <paramref name="target"/>: the candidate nearest the authored offset with no overlap.</summary>
    public void Frame(Transform target)
    {
        if (focusCamera is null || stageSet is null) return;
        if (_candidates.Length == 0) BuildCandidates();
        var cam = viewCamera ? viewCamera : Camera.main;
        if (cam is null || cam.orthographicSize <= 0f) return;
        CollectFixedButtons();
        CollectRects(keepClear, ref _clear);
        var pixelsPerUnit = Screen.height / (2f * cam.orthographicSize);

        var best = Vector2.Zero;
        var bestOverlaps = int.MaxValue;
        foreach (var c in _candidates)
        {
            var overlaps = Overlaps(target, new Vector2(baseOffset.X + c.X, baseOffset.Y + c.Y), pixelsPerUnit, bestOverlaps);
            if (overlaps >= bestOverlaps) continue;
            best = c;
            bestOverlaps = overlaps;
            if (overlaps == 0) break;
        }
        focusCamera.followOffset = new Vector3(baseOffset.X + best.X, baseOffset.Y + best.Y, baseOffset.Z);
    }

    /// <summary>How many stage buttons overlap a fixed button (the focused one also a kept-clear panel) with the camera at target + offset.</summary>
    public int Overlaps(Transform target, Vector2 offset, float pixelsPerUnit, int stopAt = int.MaxValue)
    {
        if (stageSet is null) return 0;
        var camX = target.position.X + offset.X;
        var camY = target.position.Y + offset.Y;
        float w = Screen.width, h = Screen.height;
        var count = 0;
        for (var i = 0; i < stageSet.StageCount && count < stopAt; i++)
        {
            var btn = stageSet.stageBtnList[i];
            if (!btn.activeSelf) continue;
            var focused = ReferenceEquals(btn.transform, target);
            var rt = btn.transform as RectTransform;
            var side = rt is null ? 0f : rt.rect.width;
            var scale = (focused ? StageButton.ActiveScale.X : StageButton.InactiveScale.X) * (btn.transform.parent?.lossyScale.X ?? 1f);
            var half = side * scale * 0.5f * pixelsPerUnit + marginPixels;
            var p = btn.transform.position;
            var sx = w / 2f + (p.X - camX) * pixelsPerUnit;
            var sy = h / 2f + (p.Y - camY) * pixelsPerUnit;
            var box = new Rect(sx - half, sy - half, half * 2f, half * 2f);
            if (Hits(box, _blocked) || (focused && (Hits(box, _clear) || !Inside(box, w, h)))) count++;
        }
        return count;
    }

    private static bool Inside(Rect box, float w, float h) => box.xMin >= 0f && box.yMin >= 0f && box.xMax <= w && box.yMax <= h;

    private static bool Hits(Rect box, Rect[] rects)
    {
        foreach (var r in rects)
            if (r.width > 0f && box.Overlaps(r)) return true;
        return false;
    }

    private readonly List<RectTransform> _fixedButtons = new();

    /// <summary>The shown buttons of screen canvases, outside the kept-clear panels: the map's fixed buttons.</summary>
    private void CollectFixedButtons()
    {
        _fixedButtons.Clear();
        foreach (var button in FindObjectsOfType<Button>())
        {
            if (button.transform is not RectTransform rt || !button.gameObject.activeInHierarchy) continue;
            var canvas = button.GetComponentInParent<Canvas>();
            if (canvas is null || canvas.rootCanvas.renderMode == RenderMode.WorldSpace || InsideKeptClear(rt)) continue;
            _fixedButtons.Add(rt);
        }
        CollectRects(_fixedButtons, ref _blocked);
    }

    private bool InsideKeptClear(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
            foreach (var panel in keepClear)
                if (ReferenceEquals(p, panel)) return true;
        return false;
    }

    /// <summary>The screen rectangles of the shown widgets (each with its direct children); hidden ones as empty.</summary>
    private static void CollectRects(List<RectTransform> widgets, ref Rect[] into)
    {
        if (into.Length != widgets.Count) into = new Rect[widgets.Count];
        for (var i = 0; i < widgets.Count; i++)
        {
            var rt = widgets[i];
            if (rt is null || !rt.gameObject.activeInHierarchy)
            {
                into[i] = default;
                continue;
            }
            var r = rt.GetScreenRect();
            for (var k = 0; k < rt.childCount; k++)
                if (rt.GetChild(k) is RectTransform child && child.gameObject.activeSelf) r = Union(r, child.GetScreenRect());
            into[i] = r;
        }
    }

    private static Rect Union(Rect a, Rect b)
    {
        var xMin = MathF.Min(a.xMin, b.xMin);
        var yMin = MathF.Min(a.yMin, b.yMin);
        return new Rect(xMin, yMin, MathF.Max(a.xMax, b.xMax) - xMin, MathF.Max(a.yMax, b.yMax) - yMin);
    }

    /// <summary>The shifts to try, nearest first.</summary>
    private void BuildCandidates()
    {
        var n = (int)MathF.Floor(maxShift / MathF.Max(step, 1f));
        var list = new List<Vector2>((2 * n + 1) * (2 * n + 1));
        for (var x = -n; x <= n; x++)
            for (var y = -n; y <= n; y++) list.Add(new Vector2(x * step, y * step));
        list.Sort(static (a, b) => a.LengthSquared().CompareTo(b.LengthSquared()));
        _candidates = list.ToArray();
    }
}
