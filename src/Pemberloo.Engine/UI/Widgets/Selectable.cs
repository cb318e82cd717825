namespace Pemberloo.Engine;

public enum SelectableTransition { None, ColorTint }

/// <summary>Tint colours of a widget's states.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    /// <summary>Multiplies the state colour (a multiplier of 2 can brighten up to twice).</summary>
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>The visual state of a widget.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of the widgets the pointer operates. A widget is interactable when <see cref="interactable"/> is
/// set and no canvas group above it switches interaction off; a non-interactable widget still takes the
/// pointer's hits (so nothing behind it reacts) but ignores them. With the colour-tint transition the
/// <see cref="targetGraphic"/> (the object's own graphic when none is set) is tinted by state, at once.
/// </summary>
public class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private static readonly LiveList<Selectable> Active = new(64);

    private bool _interactable = true;

    /// <summary>Every selectable on an active object, enabled, in the order they were enabled.</summary>
    public static ReadOnlySpan<Selectable> allSelectables => Active.Span;

    static Selectable() => EngineRuntime.Register(ResetAll);

    internal static void ResetAll() => Active.Clear();

    /// <summary>This widget is the event system's selected object.</summary>
    public bool isSelected => owner is not null && ReferenceEquals(EventSystem.Selected, owner);

    /// <summary>
    /// The pointer could press this widget now: interactable, on a screen canvas, its centre on the
    /// screen and nothing above it there. Keyboard and gamepad navigation move only between these.
    /// </summary>
    public bool IsReachable() => UiNavigation.IsReachable(this);

    /// <summary>Makes this widget the selected one.</summary>
    public void Select() => EventSystem.Select(owner);

    public virtual void OnSelect(BaseEventData eventData) => ApplyTint();

    public virtual void OnDeselect(BaseEventData eventData) => ApplyTint();

    public SelectableTransition transition = SelectableTransition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;

    [NotCopied] private bool _pointerInside;
    [NotCopied] private bool _pointerDown;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>Set and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.IsInteractable(owner);

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown) return SelectionState.Pressed;
            if (isSelected) return SelectionState.Selected;
            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected bool isPointerDown => _pointerDown;
    protected bool isPointerInside => _pointerInside;

    protected override void Awake()
    {
        if (targetGraphic is null) targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        Active.Add(this);
        ApplyTint();
    }

    protected override void OnDisable()
    {
        Active.Remove(this);
        _pointerDown = false;
        _pointerInside = false;
        ApplyTint();
    }

    internal override void OnLayoutPass() => ApplyTint();

    /// <summary>Sets the target graphic's tint for the current state (when the transition is a colour tint).</summary>
    protected void ApplyTint()
    {
        if (transition != SelectableTransition.ColorTint) return;
        // A graphic added after the widget is still found.
        if (targetGraphic is null && owner is not null) targetGraphic = owner.GetComponent<Graphic>();
        if (targetGraphic is null || !targetGraphic) return;
        var c = currentSelectionState switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        } * colors.colorMultiplier;
        if (targetGraphic.tintColor != c) targetGraphic.tintColor = c;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        _pointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        _pointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ApplyTint();
    }
}

/// <summary>A widget that runs <see cref="onClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The click event of a button.</summary>
    public sealed class ButtonClickedEvent : UiEvent;

    public ButtonClickedEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Enter, Space or the pad's A on the selected button: the same as a click.</summary>
    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off widget: a click flips <see cref="isOn"/>; its <see cref="graphic"/> (the check mark) is enabled while on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;

    public Graphic? graphic;
    public UiEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateGraphic();
    }

    internal override void OnLayoutPass()
    {
        base.OnLayoutPass();
        UpdateGraphic();
    }

    private void UpdateGraphic()
    {
        if (graphic is not null && graphic && graphic.enabled != _isOn) graphic.enabled = _isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}
