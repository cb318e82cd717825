namespace Pemberloo.Game.Favorability;

/// <summary>One gift of a character's chain: its level (1 first), its picture and the favorability it grants.</summary>
[Serializable]
public class TokenData
{
    public int level;
    public Sprite? sprite;
    public int favorValue;
}

/// <summary>One character's gift chain, one <see cref="TokenData"/> per level in level order.</summary>
[Serializable]
public class FavorItem
{
    public List<TokenData> ItemSet = new();
}

/// <summary>The merge board of one character: the token level per board slot, 0 for an empty slot.</summary>
[Serializable]
public class SlotState
{
    public List<int> slotStates = new();
}

/// <summary>A favorability character: the gauge's full mark, a picture per grade and an illustration per grade button.</summary>
[Serializable]
public class M_Character
{
    public int charNo;
    public float maxFavor;
    public List<Sprite> charImgList = new();
    public List<Texture2D> charIllustList = new();

    public float MaxFavor => maxFavor;
}
