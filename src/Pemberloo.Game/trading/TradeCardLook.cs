namespace Pemberloo.Game.Trading;

/// <summary>The look of a card object: child 0 carries the illustration material, child 1 the frame sprite.</summary>
public static class TradeCardLook
{
    private static readonly Dictionary<Texture2D, Sprite> FrameSprites = new();

    /// <summary>Pixels per world unit of the frame sprites; the scene scales the frame child to the card's size.</summary>
    public const float FramePixelsPerUnit = 100f;

    public static void SetIllustration(GameObject card, Texture2D texture)
    {
        var renderer = card.transform.GetChild(0).GetComponent<MeshRenderer>();
        renderer?.material.SetTexture("_MainTex", texture);
    }

    public static void SetFrame(GameObject card, Texture2D texture)
    {
        var frame = card.transform.GetChild(1).GetComponent<SpriteRenderer>();
        if (frame is null) return;
        frame.enabled = true;
        frame.sprite = FrameSprite(texture);
    }

    public static void HideFrame(GameObject card)
    {
        var frame = card.transform.GetChild(1).GetComponent<SpriteRenderer>();
        if (frame is not null) frame.enabled = false;
    }

    public static Sprite FrameSprite(Texture2D texture)
    {
        if (!FrameSprites.TryGetValue(texture, out var sprite) || !sprite)
        {
            sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), FramePixelsPerUnit);
            FrameSprites[texture] = sprite;
        }
        return sprite;
    }
}
