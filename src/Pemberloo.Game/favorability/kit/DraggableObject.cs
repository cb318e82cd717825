namespace Gravelin.DragAndDrop;

/// <summary>A world object dragged in the plane of the screen at its own depth, with the main camera.</summary>
public class DraggableObject : Behaviour
{
    public bool isDragging;
    public Vector3 offset;
    public float zCoordinate;
    public Vector3 startPosition;

    protected override void OnMouseDown()
    {
        isDragging = true;
        var cam = Camera.main;
        zCoordinate = cam is not null ? cam.WorldToScreenPoint(transform.position).Z : 0f;
        offset = transform.position - GetMouseWorldPos();
        startPosition = transform.position;
    }

    protected override void OnMouseDrag()
    {
        var p = GetMouseWorldPos();
        transform.position = new Vector3(p.X + offset.X, p.Y + offset.Y, transform.position.Z);
    }

    protected override void OnMouseUp() => isDragging = false;

    /// <summary>The pointer's screen position at depth <see cref="zCoordinate"/>, in world space.</summary>
    public Vector3 GetMouseWorldPos()
    {
        var mouse = Input.mousePosition;
        var screen = new Vector3(mouse.X, mouse.Y, zCoordinate);
        var cam = Camera.main;
        return cam is not null ? cam.ScreenToWorldPoint(screen) : screen;
    }
}
