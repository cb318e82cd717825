namespace Pemberloo.Game.Common;

/// <summary>A drag over this object moves <see cref="ImagePosition"/> with the pointer, its local x and y kept within [min, max].</summary>
public sealed class DragOnTouch : Behaviour, IDragHandler
{
    public GameObject? ImagePosition;
    public float min;
    public float max;

    public void OnDrag(PointerEventData eventData)
    {
        if (ImagePosition is null || !ImagePosition || !ImagePosition.activeInHierarchy) return;
        var dt = Time.deltaTime;
        var stepX = eventData.delta.X * dt * 30f;
        var stepY = eventData.delta.Y * dt * 30f;
        Debug.Log("드래그");
        Debug.Log(stepX);
        Debug.Log(stepY);
        var t = ImagePosition.transform;
        var p = t.localPosition + new Vector3(stepX, stepY, 0f);
        p.X = MathF.Min(MathF.Max(p.X, min), max);
        p.Y = MathF.Min(MathF.Max(p.Y, min), max);
        t.localPosition = p;
    }
}
