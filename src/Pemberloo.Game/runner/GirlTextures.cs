namespace Pemberloo.Game.Runner;

/// <summary>Card textures of one stage character, one per card level 0..3.</summary>
[Serializable]
public class GirlTextures
{
    public List<Texture2D> levelCardTexs = new();
}
