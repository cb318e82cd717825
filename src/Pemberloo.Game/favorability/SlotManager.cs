namespace Pemberloo.Game.Favorability;

/// <summary>The board: its slots in board order.</summary>
public class SlotManager : Behaviour
{
    public static SlotManager? Instance;

    public List<Slot> slots = new();

    protected override void Awake() => Instance = this;

    /// <summary>A random slot that is neither locked nor occupied; none when the board is full.</summary>
    public Slot? FindEmptySlot()
    {
        var free = 0;
        foreach (var s in slots)
            if (s && !s.isLocked && !s.IsOccupied) free++;
        if (free == 0) return null;
        var pick = Random.Range(0, free);
        foreach (var s in slots)
        {
            if (!s || s.isLocked || s.IsOccupied) continue;
            if (pick-- == 0) return s;
        }
        return null;
    }

    /// <summary>Empties every slot, then places one free level-1 token.</summary>
    public void ClearSlots()
    {
        foreach (var s in slots)
            if (s && s.token) s.token!.BeDisabled(false);
        TokenSpawner.GenerateToken();
    }
}
