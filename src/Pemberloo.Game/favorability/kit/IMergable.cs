namespace Gravelin.Merge;

/// <summary>Something that can be dropped onto another mergeable thing and merged with it.</summary>
public interface IMergable
{
    void Merge(IMergable target);
    void Merge(GameObject target);
    void DestroySelf();
}
