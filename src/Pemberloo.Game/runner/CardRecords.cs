namespace Pemberloo.Game.Runner;

/// <summary>The player's card of one stage character: its level and, per card level 0..3, trade power and count owned.</summary>
[Serializable]
public class CardDB
{
    public int currentCardLevel;
    public List<int> currentCardPower = new();
    public List<int> currentCardAmount = new();
}

/// <summary>A special card: trade power and count owned per card level 0..3.</summary>
[Serializable]
public class OpponentCardDB
{
    public List<int> currentCardPower = new();
    public List<int> currentCardAmount = new();
}

/// <summary>Card textures of one stage character, one per card level 0..3.</summary>
[Serializable]
public class GirlTextures
{
    public List<Texture2D> levelCardTexs = new();
}

/// <summary>Card textures of one special card, one per card level 0..3.</summary>
[Serializable]
public class SpecialGirlTextures
{
    public List<Texture2D> levelCardTexs = new();
}

[Serializable]
public class EpicGirlTextures;
