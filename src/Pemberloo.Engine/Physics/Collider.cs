namespace Pemberloo.Engine;

/// <summary>A shape that takes part in contacts and queries.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public bool enabled = true;
}
