using Pemberloo.Game.Common;

namespace Pemberloo.Game.Runner;

/// <summary>The card database: the card records of every character and special card, their textures by level, and the frames.</summary>
public sealed class CardManager : Behaviour
{
    public static CardManager? instance;

    public List<CardDB> cardDBs = new();
    public List<GirlTextures> girlTextures = new();
    public List<OpponentCardDB> opponentCardDBs = new();
    public List<EpicGirlTextures> epicGirlTextures = new();
    public List<SpecialGirlTextures> specialGirlTextures = new();
    public List<Texture2D> frameTexture = new();

    public static CardManager? Instance => instance ? instance : null;

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        // The saved records are the player's cards; the authored lists are only the first-run seed.
        // Without this, a scene that saves "CardDB" would overwrite the cards won in trades.
        // A shorter saved list (cards added since) takes the authored tail; SavedValues mends and saves it back.
        var content = Content();
        if (SavedValues.TryLoad("CardDB", content, cardDBs, out List<CardDB> cards)) cardDBs = cards;
        if (SavedValues.TryLoad("OpponentCardDB", content, opponentCardDBs, out List<OpponentCardDB> specials)) opponentCardDBs = specials;
    }

    /// <summary>The authored records: what saved card lists are checked against and padded from.</summary>
    internal SavedContent Content() => new() { Cards = cardDBs.ToList(), Specials = opponentCardDBs.ToList() };

    private static int BestOwnedLevel(List<int> amounts)
    {
        if (amounts.Count > 2 && amounts[2] >= 1) return 2;
        if (amounts.Count > 1 && amounts[1] >= 1) return 1;
        return 0;
    }

    public Texture2D SearchSprite(int stageNum) =>
        girlTextures[stageNum].levelCardTexs[BestOwnedLevel(cardDBs[stageNum].currentCardAmount)];

    public Texture2D SearchSprite_Result(int stageNum) =>
        girlTextures[stageNum].levelCardTexs[cardDBs[stageNum].currentCardLevel == 3 ? 3 : 2];

    public Texture2D SearchSprite(int stageNum, int dbCount)
    {
        var i = stageNum - dbCount;
        return specialGirlTextures[i].levelCardTexs[BestOwnedLevel(opponentCardDBs[i].currentCardAmount)];
    }

    public Texture2D CollectionSearchSprite(int stageNum, int level) => girlTextures[stageNum].levelCardTexs[level];

    public Texture2D OpponentCollectionSearchSprite(int stageNum, int dbCount, int level) =>
        specialGirlTextures[stageNum - dbCount].levelCardTexs[level];
}
