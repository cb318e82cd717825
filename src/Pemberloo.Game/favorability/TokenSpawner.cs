namespace Pemberloo.Game.Favorability;

/// <summary>Buys level-1 tokens into free board slots.</summary>
public class TokenSpawner : Behaviour
{
    public List<Slot> slots = new();

    protected override void Start()
    {
        if (SlotManager.Instance) slots = new List<Slot>(SlotManager.Instance!.slots);
    }

    /// <summary>Places a free level-1 token in a random empty unlocked slot; false when there is none.</summary>
    public static bool GenerateToken()
    {
        var slot = SlotManager.Instance ? SlotManager.Instance!.FindEmptySlot() : null;
        if (slot is null || !slot.token) return false;
        var token = slot.token!;
        token.level = 1;
        token.tokenData = TokenDataManager.Instance.GetTokenData(1);
        token.UpdateToken();
        token.gameObject.SetActive(true);
        slot.IsOccupied = true;
        token.UpdateToken();
        FavorabilityManager.Instance?.SaveFavorData();
        return true;
    }

    /// <summary>The buy button: spends the token price when a free slot takes a new token.</summary>
    public void SpawnTokenInRandomSlot()
    {
        var fm = FavorabilityManager.Instance;
        var costs = TokenDataManager.Instance.spawnCosts;
        if (!fm || costs.Count < 2) return;
        var price = costs[1];
        if (fm!.gems < price) return;
        if (!GenerateToken()) return;
        fm.gems -= price;
        fm.SetGemCount();
        fm.SetBtnPrice();
        // The board was saved before the price was taken; save again so the spent gems cannot come back.
        fm.SaveFavorData();
    }
}
