using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Owns the card lists of its scene and answers texture lookups.</summary>
public class CardManager : Behaviour
{
    public List<CardDB> cardDBs = new();
    public List<GirlTextures> girlTextures = new();
    public List<OpponentCardDB> opponentCardDBs = new();
    public List<SpecialGirlTextures> specialGirlTextures = new();
    /// <summary>Frame drawn over a card, by level; entry 0 is never shown.</summary>
    public List<Texture2D?> frameTexture = new();

    public static CardManager? Instance => World.Current?.Singles.Get<CardManager>();

    protected override void Awake()
    {
        Time.targetFrameRate = 60;
        Singles.ClaimOrDestroy(this);
    }

    protected override void OnDestroy() => Singles.Release(this);

    /// <summary>The best picture the player owns of girl <paramref name="stageNum"/>: level 2, else 1, else 0.</summary>
    public Texture2D SearchSprite(int stageNum) =>
        girlTextures[stageNum].levelCardTexs[OwnedLevel(cardDBs[stageNum].currentCardAmount)];

    /// <summary>The picture the stage result offers: level 3 for a level-3 card, else level 2.</summary>
    public Texture2D SearchSprite_Result(int stageNum) =>
        girlTextures[stageNum].levelCardTexs[cardDBs[stageNum].currentCardLevel == 3 ? 3 : 2];

    /// <summary>As <see cref="SearchSprite(int)"/> for special girl <paramref name="stageNum"/> - <paramref name="dbCount"/>.</summary>
    public Texture2D SearchSprite(int stageNum, int dbCount)
    {
        int j = stageNum - dbCount;
        return specialGirlTextures[j].levelCardTexs[OwnedLevel(opponentCardDBs[j].currentCardAmount)];
    }

    public Texture2D CollectionSearchSprite(int stageNum, int level) => girlTextures[stageNum].levelCardTexs[level];

    public Texture2D OpponentCollectionSearchSprite(int stageNum, int dbCount, int level) =>
        specialGirlTextures[stageNum - dbCount].levelCardTexs[level];

    // Level-3 copies are not consulted: the album shows the highest card won by playing.
    static int OwnedLevel(List<int> amount)
    {
        if (amount[2] >= 1) return 2;
        if (amount[1] >= 1) return 1;
        return 0;
    }
}
