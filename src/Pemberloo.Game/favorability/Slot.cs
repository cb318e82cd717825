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
