using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>The item catalogue of every character; made once and kept across scene loads.</summary>
public sealed class TokenDataManager : Behaviour
{
    public List<FavorItem> ItemSetList = new();
    public List<int> spawnCosts = new();

    public static TokenDataManager Instance =>
        World.RequireCurrent.Singles.GetOrCreate(static w => new GameObject(w, "TokenDataManager", null).AddComponent<TokenDataManager>());

    protected override void Awake()
    {
        if (Singles.ClaimOrDestroy(this)) DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        Singles.Release(this);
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
