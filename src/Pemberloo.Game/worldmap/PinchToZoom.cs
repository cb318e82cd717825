using Pemberloo.Platform.Screens;

namespace Pemberloo.Game.WorldMap;

/// <summary>
/// Two-finger zoom of a user-interface rectangle between a smallest and a largest scale, shifted toward
/// the pointer as it zooms, and panned by the fingers' average movement within the zoomed bounds.
/// The target's anchors are expected at its parent's centre, where local and anchored positions agree.
/// The fingers act only on the target itself: not while a system screen is up, nor when the point between
/// them is over an interface object (a book, a panel, a button) that is not part of the target.
/// </summary>
public sealed class PinchToZoom : Behaviour
{
    public RectTransform? _zoomTargetRt;
    public float _ZOOM_IN_MAX = 2f;
    public float _ZOOM_OUT_MAX = 1f;
    public float _ZOOM_SPEED = 0.8f;
    public bool _isZooming;

    protected override void FixedUpdate()
    {
        if (!_zoomTargetRt || !_zoomTargetRt!.gameObject.activeInHierarchy) return;
        if (Input.touchCount == 2 && FingersOnTarget()) ZoomAndPan();
        else _isZooming = false;
    }

    private static readonly List<RaycastResult> Hits = new(16);
    private readonly PointerEventData _probe = new(int.MinValue);

    /// <summary>True when the two fingers' midpoint is over the target (or over no interface at all) and no system screen is up.</summary>
    public bool FingersOnTarget()
    {
        if (SystemScreens.CapturesInput) return false;
        var es = EventSystem.current;
        if (es is null || Input.touchCount < 2) return true;
        _probe.position = (Input.GetTouch(0).position + Input.GetTouch(1).position) / 2f;
        es.RaycastAll(_probe, Hits);
        if (Hits.Count == 0) return true;
        var top = Hits[0].gameObject?.transform;
        for (var t = top; t is not null; t = t.parent)
            if (ReferenceEquals(t, _zoomTargetRt)) return true;
        return false;
    }

    public void ZoomAndPan()
    {
        var rt = _zoomTargetRt;
        if (!rt || Input.touchCount < 2) return;
        _isZooming = true;
        var touch0 = Input.GetTouch(0);
        var touch1 = Input.GetTouch(1);
        Vector2 t0 = touch0.position, t1 = touch1.position, d0 = touch0.deltaPosition, d1 = touch1.deltaPosition;

        var now = Vector2.Distance(Normalize(t0), Normalize(t1));
        var before = Vector2.Distance(Normalize(t0 - d0), Normalize(t1 - d1));

        var s = rt!.localScale.X;
        var step = _ZOOM_SPEED * (now - before) * s;
        var wanted = s + step;
        var lo = MathF.Min(_ZOOM_OUT_MAX, _ZOOM_IN_MAX);
        var hi = MathF.Max(_ZOOM_OUT_MAX, _ZOOM_IN_MAX);
        // A scale that is not a number (bad input) is dropped; the step keeps the current scale.
        var scale = float.IsFinite(wanted) ? Math.Clamp(wanted, lo, hi) : Math.Clamp(s, lo, hi);
        rt.localScale = new Vector3(scale, scale, scale);

        float w = Screen.width, h = Screen.height;
        var a = rt.anchoredPosition;
        var k = float.IsFinite(wanted) && wanted >= lo && wanted <= hi ? step : 0f;
        var m = Input.mousePosition;
        rt.anchoredPosition = a - k * ((m - new Vector2(w / 2f, h / 2f) - a) / scale);

        var local = rt.localPosition;
        var q = new Vector2(local.X, local.Y) + (d0 + d1) / 2f;
        // Below scale 1 (a smaller authored minimum) the rectangle is held at the centre, as at 1.
        var limitX = MathF.Max(0f, (scale * w - w) / 2f);
        var limitY = MathF.Max(0f, (scale * h - h) / 2f);
        rt.anchoredPosition = new Vector2(Math.Clamp(q.X, -limitX, limitX), Math.Clamp(q.Y, -limitY, limitY));
    }

    /// <summary>A screen point in units where the screen spans −1..1 on each axis.</summary>
    public Vector2 Normalize(Vector2 position)
    {
        float hw = Screen.width / 2f, hh = Screen.height / 2f;
        return new Vector2((position.X - hw) / hw, (position.Y - hh) / hh);
    }
}
