/*
 * Keeps a number inside a range and shows it by moving anchors or a fill amount. Each change to
 * the value or its limits ends in Set, which clamps through Clamp and Range, stores the result,
 * redraws with UpdateVisuals and then runs the listeners if asked to. Pointer presses and drags
 * reach Set by way of UpdateDrag and normalizedValue, while navigation moves go through the value
 * property. Enabling and layout passes redraw without notifying.
 */
using System.Numerics;

namespace Pemberloo.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by code (clamped, rounded with
/// <see cref="wholeNumbers"/>) or by pressing and dragging along the slider. The <see cref="fillRect"/> is
/// stretched from the start to the value (or, when it holds a filled <see cref="Image"/>, its fill amount
/// follows); the optional <see cref="handleRect"/> is anchored at the value. <see cref="onValueChanged"/> runs
/// when the value changes. The pointer maps to a value across the handle's parent rectangle (the fill's
/// parent, or the slider itself, when there is no handle).
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IMoveHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    [NotCopied] private bool _reportedRange;
    [NotCopied] private bool _reportedNaN;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public UiEvent<float> onValueChanged = new();

    public float minValue
    {
        get => _minValue;
        set
        {
            if (_minValue == value || float.IsNaN(value)) return;
            _minValue = value;
            // Re-clamps the current value to the new limit and notifies if that moved it: with a
            // value of 2 and a maximum of 10, raising the minimum to 5 gives 5.
            Set(_value, true);
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            if (_maxValue == value || float.IsNaN(value)) return;
            _maxValue = value;
            Set(_value, true);
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            if (_wholeNumbers == value) return;
            _wholeNumbers = value;
            Set(_value, true);
        }
    }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float normalizedValue
    {
        get
        {
            var (lo, hi) = Range();
            // An empty range has no fraction, so it reads as 0 and nothing is divided by a zero
            // width.
            return hi - lo <= 0f ? 0f : Mathf.InverseLerp(lo, hi, _value);
        }
        set
        {
            var (lo, hi) = Range();
            this.value = Mathf.Lerp(lo, hi, value);
        }
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// Orders the limits so that lo never exceeds hi, which the clamping and the fraction rely on;
    /// a minimum of 10 with a maximum of 4 gives (4, 10) and leaves the fields as they are.
    /// </summary>
    private (float lo, float hi) Range()
    {
        if (_maxValue >= _minValue) return (_minValue, _maxValue);
        if (!_reportedRange)
        {
            _reportedRange = true;
            Debug.LogWarning($"Slider '{owner?.name ?? name}': maxValue {_maxValue} is below minValue {_minValue}; the range is taken the other way round.");
        }
        return (_maxValue, _minValue);
    }

    private float Clamp(float input)
    {
        if (float.IsNaN(input))
        {
            if (!_reportedNaN)
            {
                _reportedNaN = true;
                Debug.LogError($"Slider '{owner?.name ?? name}' was given a value that is not a number; it keeps {_value}.");
            }
            input = _value;
        }
        var (lo, hi) = Range();
        var v = Mathf.Clamp(input, lo, hi);
        // Rounding can leave the range, hence the second clamp: with limits 0 and 2.5, an input of
        // 2.5 rounds to 3 and returns to 2.5.
        if (_wholeNumbers) v = Mathf.Clamp(MathF.Round(v, MidpointRounding.AwayFromZero), lo, hi);
        return v;
    }

    private void Set(float input, bool notify)
    {
        var v = Clamp(input);
        if (v == _value)
        {
            // An unchanged value can still sit at another fraction after a limit moved, so the
            // visuals are refreshed, but no listener runs.
            UpdateVisuals();
            return;
        }
        _value = v;
        // Value and visuals are both up to date before listeners run, so a handler that reads the
        // slider sees the new state.
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(_value, false);
    }

    internal override void OnLayoutPass()
    {
        base.OnLayoutPass();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        var axis = Horizontal ? 0 : 1;
        if (fillRect is not null && fillRect)
        {
            if (fillRect.GetComponent<Image>() is { type: ImageType.Filled } filled)
            {
                filled.fillAmount = n;
            }
            else
            {
                var min = Vector2.Zero;
                var max = Vector2.One;
                // A reversed slider fills from the far end: a fraction of 0.25 spans anchors 0.75
                // to 1 on the axis, otherwise 0 to 0.25.
                if (Reversed) min = RectTransform.With(min, axis, 1f - n);
                else max = RectTransform.With(max, axis, n);
                fillRect.anchorMin = min;
                fillRect.anchorMax = max;
            }
        }
        if (handleRect is not null && handleRect)
        {
            var at = Reversed ? 1f - n : n;
            handleRect.anchorMin = RectTransform.With(Vector2.Zero, axis, at);
            handleRect.anchorMax = RectTransform.With(Vector2.One, axis, at);
        }
    }

    private bool MayDrag(PointerEventData e) => isActiveAndEnabled && IsInteractable() && e.button == PointerButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    private void UpdateDrag(PointerEventData e)
    {
        var area = handleRect?.parentRef as RectTransform ?? fillRect?.parentRef as RectTransform ?? rectTransform;
        if (!RectTransformUtility.ToLocalNoSync(area, e.position, null, out var local)) return;
        var r = area.rect;
        var axis = Horizontal ? 0 : 1;
        var size = RectTransform.Get(r.size, axis);
        // A rectangle without length on the axis gives no position and would divide by zero below.
        if (size <= 0f) return;
        // Measured from the rectangle's lower edge: with a minimum of -50 and a size of 200, a
        // local position of 0 gives 0.25, or 0.75 when reversed.
        var t = Mathf.Clamp01((RectTransform.Get(local, axis) - RectTransform.Get(r.min, axis)) / size);
        normalizedValue = Reversed ? 1f - t : t;
    }

    /// <summary>Left and right move the selected slider by a tenth of its range (rounded, at least 1, with whole numbers); up and down navigate.</summary>
    public void OnMove(AxisEventData eventData)
    {
        if (!IsInteractable() || eventData.moveDir is not (MoveDirection.Left or MoveDirection.Right)) return;
        var (lo, hi) = Range();
        // MathF.Round takes halves to the even number, so a whole-number range of 25 steps by 2; a
        // range of 3 would round to 0 and is lifted to 1.
        var step = wholeNumbers ? MathF.Max(1f, MathF.Round((hi - lo) / 10f)) : (hi - lo) / 10f;
        value += eventData.moveDir == MoveDirection.Right ? step : -step;
        eventData.Use();
    }
}
