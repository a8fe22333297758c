/*
 * Builds the game scene for the card tests on a headless host and gives short access to its
 * objects, save and input. The constructor fills the save, installs the ad network and ad manager,
 * registers the scenes, loads the game and runs one second so that tests start at a ready hub.
 * Cards are addressed by a combined index: 0 to N - 1 are the ordinary girls, and N onwards the
 * special ones.
 */
using CardRunner.Game.Content;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Cards;

/// <summary>The real game scene with the ad manager beside it on a house ad network that follows the frames.</summary>
sealed class CardsHost
{
    /// <summary>
    /// Loaded on first use and shared by every host in the test run, so tests must not change it.
    /// </summary>
    static GameContent? _content;
    public static GameContent Content => _content ??= ContentLoader.LoadDefault();
    public static int N => Content.Girls.Count;
    public static int M => Content.SpecialGirls.Count;

    public readonly HeadlessHost Host;
    public World World => Host.World;
    public MemorySaveStore Store => (MemorySaveStore)World.Save;
    /// <summary>
    /// Looked up at each access, so after a scene load it gives the new manager. Two hosts alive
    /// together see the same static instance.
    /// </summary>
    public GameManager Game => GameManager.Instance!;
    public CardManager Cards => CardManager.Instance!;
    public ADMob Ads => ADMob.Instance!;
    public UIManager Hub => UIManager.Instance!;
    public CanvasGroup Notice => Ads.uiElement!;
    public float TimeScale => World.Time.timeScale;

    /// <param name="stage">"StageNum" saved before the scene loads.</param>
    /// <param name="owned">(combined card index, level, copies) owned from the start.</param>
    public CardsHost(int stage = 4, AdBehaviour ads = AdBehaviour.Fill, IEnumerable<(int k, int level, int copies)>? owned = null,
        Action<MemorySaveStore>? seed = null, int screenWidth = 1080, int screenHeight = 1920)
    {
        var world = new World();
        var store = (MemorySaveStore)world.Save;
        // ToList gives each host its own lists. Without the copies, cards won in one test would
        // change the shared content for the next.
        var cards = Content.Girls.Select(g => new CardDB { currentCardPower = g.CurrentCardPower.ToList(), currentCardAmount = g.CurrentCardAmount.ToList() }).ToList();
        var specials = Content.SpecialGirls.Select(g => new OpponentCardDB { currentCardPower = g.CurrentCardPower.ToList(), currentCardAmount = g.CurrentCardAmount.ToList() }).ToList();
        foreach (var (k, level, copies) in owned ?? [])
        {
            // With 12 ordinary girls, k = 14 is special girl 14 - 12 = 2.
            if (k < cards.Count) cards[k].currentCardAmount[level] = copies;
            else specials[k - cards.Count].currentCardAmount[level] = copies;
        }
        // Everything is saved before the scene loads, because the managers read it as they start.
        // The seed action runs last and can replace any of these values.
        store.Save("StageNum", stage);
        store.Save("CardDB", cards);
        store.Save("OpponentCardDB", specials);
        store.Save("IsTradeUI", 1);
        seed?.Invoke(store);

        // The ad's clock follows the host's frames, so a test passes through an ad by running
        // seconds instead of waiting in real time.
        AdNetwork.Install(world, new AdNetworkOptions { Behaviour = ads, AutoClose = true, Dispatcher = new ManualAdDispatcher { FollowFrames = true } });
        FirstSceneRecipe.AdManager(world, new AdSettings { isTestAD = true });
        world.Scenes.Register("GameScene", GameSceneRecipe.Build(Content));
        // Empty scenes, so that loading one of these names finds something registered.
        world.Scenes.Register("TradeScene", _ => { });
        world.Scenes.Register("MergeScene", _ => { });
        Host = new HeadlessHost(world, screenWidth, screenHeight);
        world.Scenes.LoadScene("GameScene");
        // The hub comes up at the end of the first frame; the ads load within the first second.
        Host.RunSeconds(1.0);
    }

    public void Click(string name) => Host.Click(name);
    public void Seconds(double s) => Host.RunSeconds(s);

    /// <summary>
    /// Finds inactive objects too and throws on an unknown name. Shown answers false for an unknown
    /// name, so a misspelt name can let an Assert.False on it pass.
    /// </summary>
    public GameObject Find(string name) => World.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object \"{name}\"");
    public bool Shown(string name) => World.FindIncludingInactive(name) is { } go && go.activeInHierarchy;
    public T Get<T>(string name) where T : Component => Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"\"{name}\" has no {typeof(T).Name}");
    public string TextOf(string name) => Get<Text>(name).text;

    public CollectionTest Album => Get<CollectionTest>("CollectionPanel");
    public Collection SimpleAlbum => Get<Collection>("SimpleCollectionPanel");
    public ShowThree Picker => Get<ShowThree>("ShowThree");

    /// <summary>The saved amount list of combined card index k.</summary>
    public List<int> SavedAmount(int k) => k < N
        ? World.Save.Load<List<CardDB>>("CardDB")[k].currentCardAmount
        : World.Save.Load<List<OpponentCardDB>>("OpponentCardDB")[k - N].currentCardAmount;

    /// <summary>
    /// The live list of the same index SavedAmount reads from the save.
    /// </summary>
    public List<int> Amount(int k) => k < N ? Cards.cardDBs[k].currentCardAmount : Cards.opponentCardDBs[k - N].currentCardAmount;
}
