/*
 * Moves a content rectangle under a view rectangle in response to left-button drags, leftover
 * velocity and normalized positions set from code. UpdateBounds must run first in each path,
 * because CalculateOffset and the normalized getters and setters read the view rectangle and
 * content bounds it caches. Drag handlers place the content directly, while LateUpdate measures
 * the drag's velocity and, once the drag ends, applies glide, spring-back or clamping. Position
 * changes go through SetContentPosition, which refreshes the bounds and then raises
 * onValueChanged.
 */
using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// Decides what happens to the offset from CalculateOffset: Unrestricted gets a zero offset,
/// Clamped applies it in full, and Elastic gives part of it back while dragging and eases it away
/// after release.
/// </summary>
public enum ScrollMovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its edges, with resistance, and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// Scrolls its <see cref="content"/> inside its <see cref="viewport"/> (its own rectangle when none) by
/// dragging, along the enabled axes. The content is kept covering the viewport as
/// <see cref="movementType"/> says; once released it glides on with <see cref="inertia"/>, its velocity
/// multiplied by <see cref="decelerationRate"/> each second, and an elastic content springs back within about
/// <see cref="elasticity"/> seconds. The content must be a child of the viewport. Movement runs on unscaled
/// time, so it works while the game is paused. Put a <see cref="RectMask2D"/> on the viewport to clip the
/// content (and its pointer hits) to it.
/// </summary>
public sealed class ScrollRect : UiBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovementType movementType = ScrollMovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    /// <summary>Content units per second; set by dragging and decays with inertia.</summary>
    public Vector2 velocity;
    public UiEvent<Vector2> onValueChanged = new();

    [NotCopied] private bool _dragging;
    /// <summary>
    /// Both drag anchors are captured in OnBeginDrag and stay fixed until the next one, so OnDrag
    /// can work from absolute distances.
    /// </summary>
    [NotCopied] private Vector2 _pointerStartLocal;
    [NotCopied] private Vector2 _contentStartPosition;
    /// <summary>
    /// Content position at the end of the last LateUpdate that had valid bounds; the drag velocity
    /// is measured against it.
    /// </summary>
    [NotCopied] private Vector2 _prevPosition;
    [NotCopied] private bool _reportedHierarchy;
    [NotCopied] private Rect _view;
    /// <summary>
    /// Content bounds in the view's local units, padded to at least the view's size. They go stale
    /// when the content moves, until UpdateBounds runs again.
    /// </summary>
    [NotCopied] private Vector2 _contentMin, _contentMax;
    private static readonly Vector3[] Corners = new Vector3[4];

    public RectTransform viewRect => viewport is not null && viewport ? viewport : rectTransform;

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool isDragging => _dragging;

    // --- positions -------------------------------------------------------------------------------

    /// <summary>Scroll position per axis: 0 shows the left / bottom end of the content, 1 the right / top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // The axes are applied one after the other, so onValueChanged can fire twice, the
            // first time with the vertical position not yet changed.
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>
    /// Divides the part hidden before the view's lower edge by the total hidden length. With a view
    /// of 400 starting at 0 and content of 1000 starting at -150, that is 150 / 600 = 0.25. The
    /// result passes 0 or 1 while content is pulled beyond an edge.
    /// </summary>
    private float GetNormalized(int axis)
    {
        if (!UpdateBounds()) return 0f;
        var viewMin = RectTransform.Get(_view.min, axis);
        var contentMin = RectTransform.Get(_contentMin, axis);
        var contentSize = RectTransform.Get(_contentMax - _contentMin, axis);
        var viewSize = RectTransform.Get(_view.size, axis);
        // Nothing is hidden on this axis, so the division below would be by about zero; the answer
        // is just one end or the other.
        if (contentSize <= viewSize + 1e-4f) return viewMin > contentMin + 1e-4f ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// Inverts GetNormalized: for 0.25 with 600 units hidden, the content's lower edge goes 150
    /// below the view's. The value is not clamped, and NaN is ignored. Shifts under 0.01 unit
    /// change nothing, velocity included.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (float.IsNaN(value) || !UpdateBounds()) return;
        var hidden = RectTransform.Get(_contentMax - _contentMin, axis) - RectTransform.Get(_view.size, axis);
        var targetMin = RectTransform.Get(_view.min, axis) - value * hidden;
        var shift = targetMin - RectTransform.Get(_contentMin, axis);
        if (MathF.Abs(shift) < 0.01f) return;
        var pos = content!.anchoredPosition;
        // Forced, so code can position an axis that dragging is not allowed to move.
        SetContentPosition(RectTransform.With(pos, axis, RectTransform.Get(pos, axis) + shift), force: true);
        velocity = RectTransform.With(velocity, axis, 0f);
    }

    /// <summary>Stops the content gliding.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // --- dragging --------------------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || !UpdateBounds()) return;
        // The pointer is measured in the view's space, not the content's, because the content
        // moves during the drag and would shift its own reference.
        if (!RectTransformUtility.ToLocalNoSync(viewRect, eventData.position, null, out _pointerStartLocal)) return;
        _contentStartPosition = content!.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerButton.Left || !isActiveAndEnabled || !UpdateBounds()) return;
        if (!RectTransformUtility.ToLocalNoSync(viewRect, eventData.position, null, out var local)) return;
        // Recomputed from the drag's start instead of adding up steps, so the resistance below
        // does not accumulate from event to event.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - content!.anchoredPosition);
        // Brings the content fully back to the edge; the elastic case then lets a reduced part of
        // the overshoot through again.
        position += offset;
        if (movementType == ScrollMovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, _view.width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, _view.height);
        }
        SetContentPosition(position, force: false);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) _dragging = false;
    }

    /// <summary>
    /// Ends the drag too, so later OnDrag calls are ignored until a new OnBeginDrag.
    /// </summary>
    protected override void OnDisable()
    {
        _dragging = false;
        velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (!UpdateBounds()) return;
        var dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var c = content!;
        if (!_dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0f)
        {
            var position = c.anchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var v = RectTransform.Get(velocity, axis);
                var p = RectTransform.Get(position, axis);
                var o = RectTransform.Get(offset, axis);
                if (movementType == ScrollMovementType.Elastic && o != 0f)
                {
                    // Springs back even when inertia is off, starting from the current velocity so
                    // the release is smooth.
                    p = SmoothDamp(p, p + o, ref v, MathF.Max(elasticity, 1e-4f), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135
                    // and 1/60 s, a velocity of 600 drops to about 580.
                    v *= MathF.Pow(Mathf.Clamp01(decelerationRate), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                velocity = RectTransform.With(velocity, axis, v);
                position = RectTransform.With(position, axis, p);
            }
            if (movementType == ScrollMovementType.Clamped)
            {
                // The offset computed earlier was for the position before this frame's glide, so
                // it is taken again for the new one.
                offset = CalculateOffset(position - c.anchoredPosition);
                position += offset;
            }
            SetContentPosition(position, force: false);
        }
        if (_dragging && inertia && dt > 0f)
        {
            var current = (c.anchoredPosition - _prevPosition) / dt;
            // Blends towards the latest speed to even out jerky input: a 0.02 s frame takes 20% of
            // it, and frames of 0.1 s or more take it whole.
            velocity = Vector2.Lerp(velocity, current, MathF.Min(dt * 10f, 1f));
        }
        _prevPosition = c.anchoredPosition;
    }

    private void SetContentPosition(Vector2 position, bool force)
    {
        var c = content!;
        var current = c.anchoredPosition;
        if (!horizontal && !force) position.X = current.X;
        if (!vertical && !force) position.Y = current.Y;
        if (position == current) return;
        c.anchoredPosition = position;
        // Refreshed before the event so that listeners receive the new normalized position.
        UpdateBounds();
        onValueChanged.Invoke(normalizedPosition);
    }

    // --- bounds ----------------------------------------------------------------------------------

    /// <summary>Reads the view rectangle and the content's bounds in the viewport's local units.</summary>
    private bool UpdateBounds()
    {
        var c = content;
        if (c is null || !c) return false;
        var view = viewRect;
        if (!ReferenceEquals(c.parentRef, view) && !_reportedHierarchy)
        {
            _reportedHierarchy = true;
            Debug.LogWarning($"ScrollRect '{owner?.name ?? name}': the content '{c.name}' is not a child of the viewport '{view.name}'; it may scroll at the wrong speed.");
        }
        _view = view.rect;
        c.GetWorldCornersNoSync(Corners);
        Matrix4x4.Invert(view.localToWorldMatrix, out var inv);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(Corners[i], inv);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view is taken as view-sized, placed by its pivot.
        var size = max - min;
        var excess = _view.size - size;
        var pivot = c.pivot;
        // The padding is split by pivot: content 100 wide in a view of 300 with pivot 0.5 gains
        // 100 on each side. Thus the content can't fall short of both edges at once, and
        // CalculateOffset may correct just one.
        if (excess.X > 0f) { min.X -= excess.X * pivot.X; max.X += excess.X * (1f - pivot.X); }
        if (excess.Y > 0f) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1f - pivot.Y); }
        _contentMin = min;
        _contentMax = max;
        return true;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to cover the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == ScrollMovementType.Unrestricted) return offset;
        var min = _contentMin;
        var max = _contentMax;
        // A disabled axis keeps a zero offset, so it is neither clamped nor sprung back.
        if (horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            if (min.X > _view.xMin) offset.X = _view.xMin - min.X;
            else if (max.X < _view.xMax) offset.X = _view.xMax - max.X;
        }
        if (vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            if (max.Y < _view.yMax) offset.Y = _view.yMax - max.Y;
            else if (min.Y > _view.yMin) offset.Y = _view.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Returns how much overshoot to keep, with its sign. Pulling 100 past the edge of a 200-unit
    /// view gives (1 - 1 / 1.275) * 200, about 43; the result approaches the view size but stays
    /// below it.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0f) return overStretching;
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>
    /// Steps a critically damped spring, with a polynomial standing in for the exponential decay.
    /// From 0 to 10 with smoothTime 0.1, dt 0.02 and no velocity, it returns about 0.62 and leaves
    /// velocity near 54. dt must be above zero.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // The step reached or passed the target, so it lands exactly there and the velocity
        // becomes zero, which prevents oscillation.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
