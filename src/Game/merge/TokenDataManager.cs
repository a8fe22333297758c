using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The item catalogue of every character; made once and kept across scene loads.</summary>
public sealed class TokenDataManager : Behaviour
{
    public List<FavorItem> ItemSetList = new();
    public List<int> spawnCosts = new();

    static TokenDataManager? instance;

    public static TokenDataManager Instance
    {
        get
        {
            if (!IsLive(instance)) instance = null;
            instance ??= FindObjectOfType<TokenDataManager>();
            if (instance == null)
            {
                var go = new GameObject("TokenDataManager");
                instance = go.AddComponent<TokenDataManager>();
            }
            return instance;
        }
    }

    // A catalogue left over from another world (tests run many) or already destroyed does not count.
    static bool IsLive(TokenDataManager? m) => m != null && !m.IsDestroyed && m.World == World.Current;

    protected override void Awake()
    {
        if (!IsLive(instance))
        {
            instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (instance != this)
        {
            Destroy(gameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static List<TokenData> CurrentSet(TokenDataManager m)
    {
        int charNo = FavorabilityManager.Instance?.currentCharNo ?? 0;
        return charNo >= 0 && charNo < m.ItemSetList.Count ? m.ItemSetList[charNo].ItemSet : new List<TokenData>();
    }

    /// <summary>The definition of that level for the character on screen, or null.</summary>
    public TokenData? GetTokenData(int level) => CurrentSet(this).FirstOrDefault(t => t.level == level);

    /// <summary>Whether an item of that level can still merge into the next one.</summary>
    public bool CheckNextToken(int level) => level < CurrentSet(this).Count;
}
