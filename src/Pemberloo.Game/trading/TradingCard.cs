namespace Pemberloo.Game.Trading;

/// <summary>One card on the trade table: which card it is, its level and the trade power it was thrown with.</summary>
[Serializable]
public class TradingCard
{
    /// <summary>True: <see cref="id"/> indexes the special cards; false: the stage characters.</summary>
    public bool isSpecial;
    public int cost;
    /// <summary>Card level 0..3 (one-star, two-star, three-star, epic).</summary>
    public int star;
    public int id;

    public TradingCard(bool _isSpecial, int _id, int _star, int _cost)
    {
        isSpecial = _isSpecial;
        id = _id;
        star = _star;
        cost = _cost;
    }

    public int Id { get => id; set => id = value; }
    public int Star { get => star; set => star = value; }
    public int Cost { get => cost; set => cost = value; }
    public bool IsSpecial { get => isSpecial; set => isSpecial = value; }
}
