namespace Pemberloo.Game.Common;

/// <summary>The player's card of one stage character: its level and, per card level 0..3, trade power and count owned.</summary>
[Serializable]
public class CardDB
{
    public int currentCardLevel;
    public List<int> currentCardPower = new();
    public List<int> currentCardAmount = new();
}
