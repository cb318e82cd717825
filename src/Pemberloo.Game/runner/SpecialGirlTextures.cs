namespace Pemberloo.Game.Runner;

/// <summary>Card textures of one special card, one per card level 0..3.</summary>
[Serializable]
public class SpecialGirlTextures
{
    public List<Texture2D> levelCardTexs = new();
}
