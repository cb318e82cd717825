namespace Pemberloo.Game.Favorability;

/// <summary>
/// The gift chains of every character and the token price; one manager for the whole run, kept across
/// scene loads.
/// </summary>
public class TokenDataManager : Behaviour
{
    public const string ObjectName = "TokenDataManager";

    public List<FavorItem> ItemSetList = new();
    public List<int> spawnCosts = new();

    public static TokenDataManager? instance;

    /// <summary>The live manager; found among loaded objects or created when there is none.</summary>
    public static TokenDataManager Instance
    {
        get
        {
            if (instance) return instance!;
            instance = Object.FindObjectOfType<TokenDataManager>();
            if (instance) return instance!;
            instance = new GameObject(ObjectName).AddComponent<TokenDataManager>();
            return instance;
        }
    }

    protected override void Awake()
    {
        if (instance && !ReferenceEquals(instance, this))
        {
            Object.Destroy(gameObject);
            return;
        }
        instance = this;
        Object.DontDestroyOnLoad(gameObject);
    }

    private List<TokenData>? CurrentChain
    {
        get
        {
            var fm = FavorabilityManager.Instance;
            var no = fm ? fm!.currentCharNo : 0;
            return no >= 0 && no < ItemSetList.Count ? ItemSetList[no].ItemSet : null;
        }
    }

    /// <summary>The current character's gift of <paramref name="level"/>; none when the chain has no such level.</summary>
    public TokenData? GetTokenData(int level)
    {
        var chain = CurrentChain;
        if (chain is null) return null;
        foreach (var data in chain)
            if (data.level == level) return data;
        return null;
    }

    /// <summary>True while a token of <paramref name="level"/> can still be merged upwards in the current chain.</summary>
    public bool CheckNextToken(int level) => CurrentChain is { } chain && level < chain.Count;
}
