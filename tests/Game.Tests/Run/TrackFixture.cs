/*
 * Sets up a small, fully known game scene for tests that need exact positions, card values and ad
 * behaviour. The constructor prepares the world, the save, the ad network and the ad manager, and
 * registers the scenes. Load then runs Build, which makes the objects, and lets one second pass.
 * After that a test moves time with Step, Seconds or RunUntil, or puts the runner in front of an
 * object with RunThrough. Game, Cards, Hub and Runner are static instances that Build's scene
 * supplies, so call Load before using them.
 */
using System.Numerics;
using CardRunner.Game.Content;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Run;

/// <summary>
/// A game scene with a straight test track: card data, the managers, a runner with its body collider and effects,
/// the result screens, the map spawner and the ad manager on a house ad network that follows the frames.
/// Every frame is 0.02 s, so one fixed step each.
/// </summary>
sealed class TrackFixture
{
    public const float Length = 600f;

    public readonly World World;
    public readonly MemorySaveStore Store;
    /// <summary>
    /// The ad network gets this clock as its dispatcher, so ad events advance with the frames a
    /// test steps and not with real time.
    /// </summary>
    public readonly ManualAdDispatcher Clock = new() { FollowFrames = true };
    public readonly AdNetwork Network;
    public readonly CanvasGroup Notice;
    readonly IReadOnlyList<MapContent> _maps;

    public GameManager Game => GameManager.Instance!;
    public CardManager Cards => CardManager.Instance!;
    public UIManager Hub => UIManager.Instance!;
    public Player Runner => Player.Instance!;
    public ADMob Ads => ADMob.Instance!;
    public GameLog Log => World.Log;
    /// <summary>
    /// Looked up again on every read, so it follows imageNum when the carried card changes; a
    /// CardDB kept from an earlier read does not.
    /// </summary>
    public CardDB Carried => Cards.cardDBs[Game.imageNum];
    public CardDisplay Display => Runner.GetComponentInChildren<CardDisplay>(true)!;
    /// <summary>
    /// An object initializer sets this after the constructor has finished. It still counts because
    /// Build reads it only when the scene loads, so it must be set before Load.
    /// </summary>
    public int Girls { get; init; } = 5;

    public TrackFixture(params MapContent[] maps) : this(maps, null) { }

    public TrackFixture(IReadOnlyList<MapContent> maps, Action<MemorySaveStore>? seed,
        AdBehaviour behaviour = AdBehaviour.Fill, bool autoClose = true)
    {
        _maps = maps;
        World = new World();
        Store = (MemorySaveStore)World.Save;
        // The save is filled before the ad manager and the scene exist, so both start from the
        // seeded values.
        seed?.Invoke(Store);
        // The network is installed before the ad manager is created, and Notice can be read only
        // after that, since it comes from the manager's instance.
        Network = AdNetwork.Install(World, new AdNetworkOptions { Behaviour = behaviour, AutoClose = autoClose, Dispatcher = Clock });
        FirstSceneRecipe.AdManager(World, new AdSettings { isTestAD = true });
        Notice = ADMob.Instance!.uiElement!;
        // This only registers the scene. Nothing in Build runs until the scene is loaded, and it
        // runs afresh on each later load.
        World.Scenes.Register("GameScene", Build);
        World.Scenes.Register("TradeScene", _ => { });
        World.Scenes.Register("MergeScene", _ => { });
    }

    /// <summary>Loads the game scene and runs until the ads have loaded and the runner holds the track.</summary>
    public TrackFixture Load()
    {
        World.Scenes.LoadScene("GameScene");
        Seconds(1.0);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Frame(0.02);
    }

    /// <summary>
    /// Rounds to the nearest frame: 0.3 s is 15 frames, and less than half a frame runs none. The
    /// frames are counted in unscaled time, so a paused game gets just as many.
    /// </summary>
    public void Seconds(double seconds) => Step((int)Math.Round(seconds / 0.02));

    /// <summary>Puts the runner just before <paramref name="distance"/> at side <paramref name="side"/> and lets it run through.</summary>
    public void RunThrough(float distance, float side = 0f, double seconds = 0.3)
    {
        var f = Runner.follower;
        f.motion.offset = new Vector2(side, 0);
        // The start lies 4 units short of the object. At a speed of 48 the default 0.3 s covers
        // 14.4 units, so the runner ends about 10 units past it. Pass a longer time for anything
        // that takes effect later.
        f.SetDistance(distance - 4f);
        // Setting the flag directly starts the runner without a tap.
        Runner.IsStart = true;
        Seconds(seconds);
    }

    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        // The condition is tested before each frame and once more after the last, so one that
        // already holds runs no frames. A limit of 2 s allows 100 frames; a limit shorter than one
        // frame only tests the condition.
        for (int i = 0; i < (int)(maxSeconds / 0.02); i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Matches whole lines only, so a line that merely contains the text is not counted.
    /// </summary>
    public int Count(string line) => Log.Texts.Count(t => t == line);

    public float TimeScale { get => World.Time.timeScale; set => World.Time.timeScale = value; }

    /// <summary>
    /// Also finds switched-off objects, such as the buttons under the hub canvas that Build hides.
    /// </summary>
    public GameObject? Find(string name) => World.FindIncludingInactive(name);

    // ---------- maps ----------

    public static TrackObjectContent Obj(TrackObjectKind kind, float distance, float side = 0f, int value = 0, string? name = null,
        string? trap = null, IReadOnlyList<string>? pictures = null, float changeImageTime = 0.4f, float sweep = 0f, float? width = null) =>
        new(kind, distance, side, width ?? TrackLimits.DefaultWidth(kind), value, name, trap, pictures ?? [], changeImageTime, sweep);

    public static readonly string[] Pictures = ["cards/girls/girl00_lv3.png", "cards/girls/girl01_lv3.png", "cards/girls/girl02_lv3.png"];

    /// <summary>A straight map with a finish near its end and the given objects.</summary>
    public static MapContent Map(int index, params TrackObjectContent[] objects)
    {
        // Objects may be given in any order, since they are sorted together with the finish at
        // 560. The sort is stable, so objects at the same distance, like the two gates at 300 in
        // FourMaps, keep the order they were passed in.
        var all = objects.Append(Obj(TrackObjectKind.Finish, Length - 40f)).OrderBy(o => o.Distance).ToList();
        // The three points lie on one straight line, so the given length is the true arc length
        // and a distance equals the z position.
        return new MapContent(index, "Test map " + index, [new Vector3(0, 0, 0), new Vector3(0, 0, Length / 2), new Vector3(0, 0, Length)], Length, all);
    }

    /// <summary>Four maps; the first holds the moving reward gate and its replay twin.</summary>
    public static MapContent[] FourMaps() =>
    [
        Map(0,
            Obj(TrackObjectKind.RewardGate, 300, 6, name: "GateRewardMoving2", pictures: Pictures, sweep: 8),
            Obj(TrackObjectKind.RewardGate, 300, 6, name: "GateRewardMovingParent", pictures: Pictures)),
        Map(1, Obj(TrackObjectKind.BonusGate, 100, -9, 10)),
        Map(2, Obj(TrackObjectKind.BonusGate, 100, -9, 20)),
        Map(3, Obj(TrackObjectKind.BonusGate, 100, -9, 30)),
    ];

    // ---------- scene ----------

    public static Texture2D Tex(string name) => new(name, 4, 4);

    /// <summary>
    /// The order of creation matters: the card manager and the player must exist before the game
    /// manager, which fetches both, and the hub before the result screens that are built on it.
    /// </summary>
    void Build(World w)
    {
        var cardsGo = new GameObject(w, "CardManager");
        cardsGo.AddComponent(new CardManager(), c =>
        {
            // All girls start with the same powers and no cards, so any amount above zero comes
            // from the test's own run. The four entries stand for the levels, matching the four
            // textures of each girl.
            c.cardDBs = Enumerable.Range(0, Girls).Select(i => new CardDB
            {
                currentCardPower = [10, 20, 30, 40],
                currentCardAmount = [0, 0, 0, 0],
            }).ToList();
            c.girlTextures = Enumerable.Range(0, Girls).Select(i => new GirlTextures
            { levelCardTexs = Enumerable.Range(0, 4).Select(l => Tex($"girl{i}_lv{l}")).ToList() }).ToList();
            c.opponentCardDBs = Enumerable.Range(0, 3).Select(_ => new OpponentCardDB
            { currentCardPower = [50, 60, 70, 80], currentCardAmount = [0, 0, 0, 0] }).ToList();
            c.specialGirlTextures = Enumerable.Range(0, 3).Select(j => new SpecialGirlTextures
            { levelCardTexs = Enumerable.Range(0, 4).Select(l => Tex($"special{j}_lv{l}")).ToList() }).ToList();
            // The first of the four frames is null, so code that shows a frame has to accept an
            // entry without a texture.
            c.frameTexture = [null, Tex("frame1"), Tex("frame2"), Tex("frame3")];
        });

        // Runner: child 0 the camera, child 1 the body with the collider (its child 4 the card), child 2 the fire.
        var runnerGo = new GameObject(w, "Player");
        var cam = new GameObject(w, "Main Camera", runnerGo.transform);
        cam.transform.localPosition = new Vector3(0, 12, -20);
        var body = new GameObject(w, "Body", runnerGo.transform) { tag = "Player" };
        body.AddComponent(new BoxCollider(), b => { b.center = new Vector3(0, 1.5f, 0); b.size = new Vector3(2, 3, 2); });
        // These four take indexes 0 to 3 under the body, which puts the card at index 4. The order
        // must stay, as children are found by index.
        for (int i = 0; i < 4; i++) new GameObject(w, $"Part{i}", body.transform);
        var card = new GameObject(w, "Card", body.transform);
        new GameObject(w, "Picture", card.transform);
        new GameObject(w, "Frame", card.transform);
        card.AddComponent<CardDisplay>();
        new GameObject(w, "Fire", runnerGo.transform);
        // The effects are made after the camera, body and fire, so they take later indexes and
        // leave 0 to 2 alone. Each starts switched off.
        ParticleSystem Particle(string name)
        {
            var go = new GameObject(w, name, runnerGo.transform);
            var ps = go.AddComponent<ParticleSystem>();
            go.SetActive(false);
            return ps;
        }
        var anim = runnerGo.AddComponent<Animator>();
        anim.DeclareBool("Evolution").DeclareBool("Jump").DeclareBool("Final");
        var audio = runnerGo.AddComponent<AudioSource>();
        var follower = runnerGo.AddComponent<SplineFollower>();
        var evo = Particle("EvoParticle");
        var bad = Particle("BadParticle");
        var good = Particle("GoodParticle");
        runnerGo.AddComponent(new Player(), p =>
        {
            p.follower = follower;
            p.mainCamera = cam;
            // The runner stays put after loading until a test starts it, for instance through
            // RunThrough.
            p.IsStart = false;
            p.anim = anim;
            p.audio = audio;
            p.moneySound = new AudioClip("money", null, 0.3f);
            p.upSound = new AudioClip("up", null, 0.3f);
            p.downSound = new AudioClip("down", null, 0.3f);
            p.ClapSound = new AudioClip("clap", null, 1f);
            p.evoParticle = evo;
            p.badParticle = bad;
            p.goodParticle = good;
        });

        var managerGo = new GameObject(w, "GameManager");
        var canvas = new GameObject(w, "HubCanvas");
        canvas.SetActive(false);
        // Buttons made under the inactive canvas are hidden with it, although each one is itself
        // switched on.
        GameObject Button(string name) => new(w, name, canvas.transform);
        var hub = managerGo.AddComponent(new UIManager(), u =>
        {
            u.canvas = canvas;
            u.CollectionButton = Button("CollectionButton");
            u.EpicCollectionButton = Button("EpicCollectionButton");
            u.TradeButton = Button("TradeButton");
            u.CardPackButton = Button("CardPackButton");
            u.favorBtn = Button("favorBtn");
            u.CardPackButtonPannel = Button("CardPackButtonPannel");
        });
        managerGo.AddComponent(new GameManager(), g =>
        {
            g.cardManager = cardsGo.GetComponent<CardManager>()!;
            g.player = runnerGo.GetComponent<Player>()!;
        });
        ResultScreens.Build(w, hub);

        var spawner = new GameObject(w, "MapSpawner");
        // The map templates are built from the constructor's maps on every scene load, so a reload
        // does not reuse objects from the previous run.
        spawner.AddComponent(new MapSpawner(), m => m.Maps = MapTemplates.Build(_maps));
    }
}
