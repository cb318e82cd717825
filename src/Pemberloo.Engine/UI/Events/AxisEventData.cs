namespace Pemberloo.Engine;

/// <summary>A navigation move: the direction pressed.</summary>
public sealed class AxisEventData : BaseEventData
{
    public MoveDirection moveDir;
}
