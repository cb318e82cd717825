/*
 * Awake builds one hidden mark under this object; LateUpdate then fits it each frame to the event
 * system's selection, converting screen pixels to canvas units, or hides it. The frame picture is
 * computed pixel by pixel on first use and kept in a static field, so later instances share it.
 */
namespace Pemberloo.Game.Ui;

/// <summary>
/// The visible focus of keyboard and gamepad navigation: a glowing gold frame around the event system's
/// selected object, drawn above every canvas and gently pulsing; hidden while nothing is selected.
/// </summary>
public sealed class FocusHighlight : Behaviour
{
    public const float Padding = 18f;

    private static Sprite? _frame;
    private RectTransform? _mark;
    private Image? _image;
    private Canvas? _canvas;

    /// <summary>The object the frame is around now, or none.</summary>
    public GameObject? shownOn { get; private set; }

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        // Both anchors sit at the parent's lower-left corner and the pivot is central, so
        // anchoredPosition is the frame's centre measured from that corner.
        var rt = Kit.Rect("FocusMark", transform, Vector2.Zero, Vector2.Zero, pivot: Kit.Center);
        _image = Kit.Image(rt, Frame(), new Color(1f, 0.84f, 0.25f), sliced: true);
        _mark = rt;
        rt.gameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (_mark is null || _image is null) return;
        var selected = EventSystem.current?.currentSelectedGameObject;
        // An object that is inactive in the hierarchy, or has no RectTransform, counts as no
        // selection.
        var rect = selected is not null && selected.activeInHierarchy ? selected.transform as RectTransform : null;
        if (rect is null)
        {
            if (_mark.gameObject.activeSelf) _mark.gameObject.SetActive(false);
            shownOn = null;
            return;
        }
        var scale = _canvas is not null ? _canvas.scaleFactor : 1f;
        // The scale is a divisor below, so zero or less falls back to 1.
        if (scale <= 0f) scale = 1f;
        var r = rect.GetScreenRect();
        _mark.anchoredPosition = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f) / scale;
        // At scale 0.5, a button 100 pixels wide is 200 canvas units, and 18 of padding on each
        // side makes the frame 236.
        _mark.sizeDelta = new Vector2(r.width, r.height) / scale + new Vector2(Padding * 2f, Padding * 2f);
        // Alpha swings between 0.5 and 1 about once a second, on unscaled time so that a zero time
        // scale doesn't freeze it.
        var pulse = 0.75f + 0.25f * MathF.Sin(Time.unscaledTime * 6f);
        _image.color = new Color(1f, 0.84f, 0.25f, pulse);
        if (_mark.GetSiblingIndex() != transform.childCount - 1) _mark.SetAsLastSibling();
        if (!_mark.gameObject.activeSelf) _mark.gameObject.SetActive(true);
        shownOn = selected;
    }

    /// <summary>A 64 px rounded frame, 10 px thick with a soft outer glow, sliced at 24 px.</summary>
    private static Sprite Frame()
    {
        if (_frame is not null) return _frame;
        const int size = 64;
        const float radius = 22f, thickness = 9f;
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance to the rounded rectangle's outline, inset by the glow.
                var qx = MathF.Max(MathF.Abs(x + 0.5f - size / 2f) - (size / 2f - radius - 4f), 0f);
                var qy = MathF.Max(MathF.Abs(y + 0.5f - size / 2f) - (size / 2f - radius - 4f), 0f);
                var d = MathF.Sqrt(qx * qx + qy * qy) - radius;
                // d is 0 on the outline and negative inside. The ring covers d from -9 to 0,
                // centred on -4.5, with a soft edge; the glow fades to nothing 9 px either side of
                // that centre.
                var ring = Mathf.Clamp01(thickness / 2f - MathF.Abs(d + thickness / 2f) + 0.5f);
                var glow = Mathf.Clamp01(1f - MathF.Abs(d + thickness / 2f) / 9f) * 0.45f;
                var a = MathF.Max(ring, glow);
                var white = ring > 0.5f && d > -thickness * 0.45f && d < -thickness * 0.25f ? 1f : 0f;
                var i = (y * size + x) * 4;
                px[i] = 255;
                px[i + 1] = (byte)(255f * (0.85f + 0.15f * white));
                px[i + 2] = (byte)(255f * (0.55f + 0.45f * white));
                px[i + 3] = (byte)(255f * a);
            }
        var tex = new Texture2D("focus.frame", size, size, px);
        // The 26 px border is the 22 px radius plus the 4 px margin, so the corners keep their
        // shape and only the straight sides stretch.
        return _frame = Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(26f, 26f, 26f, 26f));
    }
}
