namespace Gravelin.DragAndDrop;

/// <summary>
/// An interface element that follows the pointer while dragged and snaps back when released. During
/// the drag it lets pointer rays through so that the ray finds what lies beneath it.
/// </summary>
public class DraggableUI : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Vector2 originalPosition;
    public RectTransform? rectTransform;
    public CanvasGroup? canvasGroup;
    public Canvas? canvas;

    protected override void Awake()
    {
        rectTransform = transform as RectTransform;
        canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        canvas = GetComponentInParent<Canvas>();
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (rectTransform is not null) originalPosition = rectTransform.anchoredPosition;
        if (canvasGroup is not null)
        {
            canvasGroup.blocksRaycasts = false;
            canvasGroup.alpha = 0.6f;
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (rectTransform is null) return;
        var scale = canvas is not null ? canvas.scaleFactor : 1f;
        rectTransform.anchoredPosition += eventData.delta / scale;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.blocksRaycasts = true;
            canvasGroup.alpha = 1f;
        }
        ReturnToOrigin();
    }

    /// <summary>Puts the element back where the drag began.</summary>
    protected void ReturnToOrigin()
    {
        if (rectTransform is not null) rectTransform.anchoredPosition = originalPosition;
    }
}
