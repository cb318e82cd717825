namespace Pemberloo.Game.Favorability;

/// <summary>One place of the merge board; its token object is its first child.</summary>
public class Slot : Behaviour
{
    public int slotID;
    public bool isLocked;
    public bool IsOccupied;
    public Token? token;

    public int SlotID => slotID;

    protected override void Awake()
    {
        if (transform.childCount > 0) token = transform.GetChild(0).GetComponent<Token>();
    }

    /// <summary>Empties the slot and its saved entry.</summary>
    public void Clear()
    {
        IsOccupied = false;
        if (token && token!.GetComponent<CanvasGroup>() is { } group) group.blocksRaycasts = true;
        var fm = FavorabilityManager.Instance;
        if (fm && fm!.currentCharNo < fm.slotstatesList.Count)
        {
            var states = fm.slotstatesList[fm.currentCharNo].slotStates;
            if (slotID >= 0 && slotID < states.Count) states[slotID] = 0;
        }
    }

    /// <summary>Shows a saved level: 0 (or a level the chain lacks) empties the slot.</summary>
    public void SetSlot(int _lv)
    {
        if (!token) return;
        if (_lv == 0 || TokenDataManager.Instance.GetTokenData(_lv) is null)
        {
            token!.gameObject.SetActive(false);
            Clear();
            return;
        }
        token!.SetToken(_lv);
        IsOccupied = true;
    }
}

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

/// <summary>Scene references of a slot's unlock panel; no behaviour.</summary>
public class SlotUI : Behaviour
{
    public TextLabel? costText;
    public Button? unlockButton;
    public int cost;
    public GameObject? adIcon;
    public Button? openButton;
    public GameObject? lockPanelParent;
}
