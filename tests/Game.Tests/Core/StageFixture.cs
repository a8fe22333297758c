/*
 * Builds a small stage out of plain game objects, without the full scene recipe. The constructor
 * seeds the store and registers the scenes, Load runs Build through the scene loader, and Step
 * then moves time on. The managers are reached through their static instances, so the getters are
 * of use only after Load.
 */
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

/// <summary>A small game scene: card data, the managers and a runner with its card display, on a memory save store.</summary>
sealed class StageFixture
{
    public readonly World World;
    public readonly MemorySaveStore Store;
    public GameManager Game => GameManager.Instance!;
    public CardManager Cards => CardManager.Instance!;
    public UIManager Hub => UIManager.Instance!;
    public Player Runner => Player.Instance!;
    public CardDisplay Display => Runner.GetComponentInChildren<CardDisplay>(true)!;

    /// <summary>
    /// Init properties are set after the constructor has run. Build reads them only when Load is
    /// called, so values given in an object initializer still count.
    /// </summary>
    public int Girls { get; init; } = 5;
    public int Specials { get; init; } = 3;
    /// <summary>Entries per level list of the scene's girls (3 for the earlier form).</summary>
    public int SceneLevels { get; init; } = 4;

    public StageFixture(Action<MemorySaveStore>? seed = null)
    {
        World = new World();
        Store = (MemorySaveStore)World.Save;
        // Runs before any scene is built, so the managers start from the seeded save.
        seed?.Invoke(Store);
        World.Scenes.Register("GameScene", Build);
        // Empty scenes, registered so that a switch to the trade or merge board has somewhere to
        // go.
        World.Scenes.Register("TradeScene", _ => { });
        World.Scenes.Register("MergeScene", _ => { });
    }

    public StageFixture Load()
    {
        World.Scenes.LoadScene("GameScene");
        return this;
    }

    /// <summary>One 0.02 s frame: exactly one fixed step.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Frame(0.02);
    }

    public static Texture2D Tex(string name) => new(name, 4, 4);

    /// <summary>
    /// Power is 10 * (level + 1) + card index, so each card and level can be told apart with up to
    /// ten cards: card 2 at level 1 has 22. No copies are owned.
    /// </summary>
    public static List<CardDB> SceneCards(int girls, int levels) =>
        Enumerable.Range(0, girls).Select(i => new CardDB
        {
            currentCardPower = Enumerable.Range(0, levels).Select(l => 10 * (l + 1) + i).ToList(),
            currentCardAmount = Enumerable.Repeat(0, levels).ToList(),
        }).ToList();

    void Build(World w)
    {
        var cardsGo = new GameObject(w, "CardManager");
        cardsGo.AddComponent(new CardManager(), c =>
        {
            c.cardDBs = SceneCards(Girls, SceneLevels);
            // Four pictures per girl whatever SceneLevels says, so a scene with three-entry lists
            // still has a picture for a fourth level.
            c.girlTextures = Enumerable.Range(0, Girls).Select(i => new GirlTextures
            { levelCardTexs = Enumerable.Range(0, 4).Select(l => Tex($"girl{i}_lv{l}")).ToList() }).ToList();
            c.opponentCardDBs = Enumerable.Range(0, Specials).Select(_ => new OpponentCardDB
            { currentCardPower = [50, 60, 70, 80], currentCardAmount = [0, 0, 0, 0] }).ToList();
            c.specialGirlTextures = Enumerable.Range(0, Specials).Select(j => new SpecialGirlTextures
            { levelCardTexs = Enumerable.Range(0, 4).Select(l => Tex($"special{j}_lv{l}")).ToList() }).ToList();
            // The lowest level has no frame, so index 0 is null and the list still lines up with
            // the levels.
            c.frameTexture = [null, Tex("frame1"), Tex("frame2"), Tex("frame3")];
        });

        var runnerGo = new GameObject(w, "Player");
        // Order of creation sets the child index: the camera is child 0 of the runner and the body
        // child 1. Under the body, four parts come before the card.
        var cam = new GameObject(w, "Main Camera", runnerGo.transform);
        var body = new GameObject(w, "Body", runnerGo.transform) { tag = "Player" };
        for (int i = 0; i < 4; i++) new GameObject(w, $"Part{i}", body.transform);
        var card = new GameObject(w, "Card", body.transform);
        new GameObject(w, "Picture", card.transform);
        new GameObject(w, "Frame", card.transform);
        card.AddComponent<CardDisplay>();
        var follower = runnerGo.AddComponent<SplineFollower>();
        // The runner stands still until a test sets IsStart.
        runnerGo.AddComponent(new Player(), p => { p.follower = follower; p.mainCamera = cam; p.IsStart = false; });

        var managerGo = new GameObject(w, "GameManager");
        var canvas = new GameObject(w, "HubCanvas");
        // The hub starts hidden, so a test can see when the game brings it up.
        canvas.SetActive(false);
        GameObject Button(string name) => new(w, name, canvas.transform);
        managerGo.AddComponent(new UIManager(), u =>
        {
            u.canvas = canvas;
            u.CollectionButton = Button("CollectionButton");
            u.EpicCollectionButton = Button("EpicCollectionButton");
            u.TradeButton = Button("TradeButton");
            u.CardPackButton = Button("CardPackButton");
            u.favorBtn = Button("favorBtn");
            u.CardPackButtonPannel = Button("CardPackButtonPannel");
            u.CardPackButtonPannel.SetActive(false);
        });
        // Added last, because it takes the CardManager and the Player from the objects made above.
        managerGo.AddComponent(new GameManager(), g =>
        {
            g.cardManager = cardsGo.GetComponent<CardManager>()!;
            g.player = runnerGo.GetComponent<Player>()!;
        });
    }
}
