using CardRunner.Game;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Trade;

/// <summary>
/// The real trade scene on the headless host, with a memory save store seeded as the game scene leaves it.
/// Random draws are scripted: ints come from <see cref="Ints"/> in order (then the low end), floats are 0 unless queued.
/// </summary>
sealed class TradeFixture
{
    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly MemorySaveStore Store;
    public readonly Queue<int> Ints = new();
    public readonly Queue<float> Floats = new();
    /// <summary>Every int draw made, as (min, maxExclusive, result).</summary>
    public readonly List<(int min, int max, int value)> IntDraws = new();

    public TradeManager Trade => TradeManager.Instance!;
    public CardManager Cards => Trade.cardManager!;
    public EnemyAI Enemy => Trade.enemy!;

    public static int Girls => CardRunner.Game.Tests.Run.GameSceneHost.Content.Girls.Count;
    public static int Specials => CardRunner.Game.Tests.Run.GameSceneHost.Content.SpecialGirls.Count;

    /// <summary>Seeds "StageNum", "CardDB" and "OpponentCardDB"; <paramref name="cards"/> edits the lists first.</summary>
    public TradeFixture(int stage = 1, Action<List<CardDB>, List<OpponentCardDB>>? cards = null, bool withAds = true, bool seed = true,
        AdBehaviour ads = AdBehaviour.None)
    {
        World = new World();
        Store = (MemorySaveStore)World.Save;
        World.Random.IntOverride = (min, max) =>
        {
            int v = Ints.Count > 0 ? Ints.Dequeue() : min;
            IntDraws.Add((min, max, v));
            return v;
        };
        World.Random.FloatOverride = (min, max) => Floats.Count > 0 ? Floats.Dequeue() : Math.Clamp(0f, min, max);
        if (seed)
        {
            var girls = SavedGirls();
            var specials = SavedSpecials();
            cards?.Invoke(girls, specials);
            Store.Save("StageNum", stage);
            Store.Save("CardDB", girls);
            Store.Save("OpponentCardDB", specials);
        }
        World.Scenes.Register("GameScene", _ => { });
        World.SetState(CardRunner.Game.Tests.Run.GameSceneHost.Content);
        World.Scenes.Register("TradeScene", w => TradeSceneRecipe.Build(w, new GameOptions()));
        Host = new HeadlessHost(World);
        if (withAds)
        {
            // The house ads run on a clock that follows the frames and close themselves, as under the autoplayer.
            AdNetwork.Install(World, new AdNetworkOptions { Behaviour = ads, AutoClose = true, Dispatcher = new ManualAdDispatcher { FollowFrames = true } });
            FirstSceneRecipe.AdManager(World, new AdSettings());
            Ads = ADMob.Instance;
        }
    }

    /// <summary>The ad manager, alive across the scene load as in the game; null when made without ads.</summary>
    public ADMob? Ads { get; }

    /// <summary>Every girl with power 1 at every level and no copies; tests set what they need.</summary>
    public static List<CardDB> SavedGirls() => Enumerable.Range(0, Girls).Select(_ => new CardDB
    {
        currentCardPower = [1, 1, 1, 1],
        currentCardAmount = [0, 0, 0, 0],
    }).ToList();

    public static List<OpponentCardDB> SavedSpecials() => Enumerable.Range(0, Specials).Select(_ => new OpponentCardDB
    {
        currentCardPower = [1, 1, 1, 1],
        currentCardAmount = [0, 0, 0, 0],
    }).ToList();

    public TradeFixture Open()
    {
        World.Scenes.LoadScene("TradeScene");
        return this;
    }

    /// <summary>Opens the scene and lets the opening turn (the opponent's first card) finish.</summary>
    public TradeFixture OpenAndWaitForOpening()
    {
        Open();
        Host.Step();
        Assert.True(Host.RunUntil(() => !Trade.isPlayingAnim, 600), "the opening turn never ended");
        return this;
    }

    public void Seconds(double s) => Host.RunSeconds(s);

    public bool RunUntil(Func<bool> cond, double seconds = 20) => Host.RunUntil(cond, (int)(seconds * 60));

    /// <summary>Waits until the opponent's turn is over and the player may act again.</summary>
    public void WaitForTurn(double seconds = 20) =>
        Assert.True(RunUntil(() => !Trade.isPlayingAnim, seconds), "the opponent's turn never ended");

    public int Index(string text, int from = 0)
    {
        var texts = World.Log.Texts;
        for (int i = from; i < texts.Count; i++) if (texts[i] == text) return i;
        return -1;
    }

    public List<string> LogSince(int mark) => World.Log.Texts.Skip(mark).ToList();

    public int LogMark => World.Log.Texts.Count;

    public List<CardDB> SavedCardDB => Store.Load<List<CardDB>>("CardDB");
    public List<OpponentCardDB> SavedOpponentCardDB => Store.Load<List<OpponentCardDB>>("OpponentCardDB");
}
