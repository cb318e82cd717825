namespace Pemberloo.Game.Favorability;

/// <summary>One character's gift chain, one <see cref="TokenData"/> per level in level order.</summary>
[Serializable]
public class FavorItem
{
    public List<TokenData> ItemSet = new();
}
