namespace Pemberloo.Game.Common;

/// <summary>A special card: trade power and count owned per card level 0..3.</summary>
[Serializable]
public class OpponentCardDB
{
    public List<int> currentCardPower = new();
    public List<int> currentCardAmount = new();
}
