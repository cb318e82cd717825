/*
 * Releasing the object after a drag searches the colliders around it, passes the first mergeable
 * one to Merge, then returns the object to startPosition.
 */
using Gravelin.DragAndDrop;

namespace Gravelin.Merge;

/// <summary>A draggable world object that, when released, tries to merge with a mergeable neighbour.</summary>
public class MergeableObject : DraggableObject
{
    private const float SearchRadius = 0.5f;

    protected override void OnMouseUp()
    {
        if (isDragging) CheckMerge();
        base.OnMouseUp();
    }

    public virtual void Merge(IMergable other)
    {
        if (other is MergeableObject) Debug.Log("Merge successful.");
        else transform.position = startPosition;
    }

    public virtual void DestroySelf() => Object.Destroy(gameObject);

    public virtual void CheckMerge()
    {
        foreach (var collider in Physics.OverlapSphere(transform.position, SearchRadius))
        {
            // The sphere is centred on this object, so its own collider can be among the hits.
            if (collider.gameObject == gameObject) continue;
            var other = collider.GetComponent<IMergable>();
            if (other is null || ReferenceEquals(other, this)) continue;
            Merge(other);
            // One merge per release; OverlapSphere guarantees no order, so the neighbour taken
            // need not be the nearest.
            break;
        }
        transform.position = startPosition;
    }
}
