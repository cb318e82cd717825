namespace Pemberloo.Game.Common;

/// <summary>The merge board of one character: the token level per board slot, 0 for an empty slot.</summary>
[Serializable]
public class SlotState
{
    public List<int> slotStates = new();
}
