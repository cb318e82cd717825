namespace Pemberloo.Game.Favorability;

/// <summary>One gift of a character's chain: its level (1 first), its picture and the favorability it grants.</summary>
[Serializable]
public class TokenData
{
    public int level;
    public Sprite? sprite;
    public int favorValue;
}
