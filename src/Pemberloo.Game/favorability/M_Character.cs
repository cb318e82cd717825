namespace Pemberloo.Game.Favorability;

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
