/*
 * Assembles the main scene by running a fixed list of part functions over one shared
 * GameSceneBuild. Parts store what they make in that object and later parts read it: Managers
 * needs the cards and the player, and Results needs the hub made by Managers. The order of the
 * list is therefore a dependency order. A part that throws is logged and the loop goes on, so a
 * later part can find a property still null.
 */
using System.Numerics;
using CardRunner.Game.Content;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The "GameScene": hub and runner stage. The scene is a list of parts, each a small function that adds its
/// objects and wires them through <see cref="GameSceneBuild"/>; later parts may read what earlier ones made.
/// </summary>
public static class GameSceneRecipe
{
    public static readonly Color Sky = Color.Hex("#8FD8FF");
    public static readonly Color Grass = Color.Hex("#8EE07A");

    /// <summary>The parts in build order.</summary>
    public static readonly IReadOnlyList<(string name, Action<GameSceneBuild> build)> Parts =
    [
        ("Environment", Environment),
        ("Cards", Cards),
        ("Runner", RunnerPart),
        ("Managers", Managers),
        ("Track", Track),
        ("Hub", Hub),
        ("Results", Results),
        ("CardScreens", CardScreensPart),
        ("Autoplay", Autoplay),
        ("Services", ServiceParts.GameScene),
    ];

    /// <summary>
    /// The returned delegate captures content and options, but creates a new GameSceneBuild on each
    /// run, so a reloaded scene starts without references to the objects of the previous load.
    /// </summary>
    public static Action<World> Build(GameContent content, GameOptions? options = null) => world =>
    {
        var b = new GameSceneBuild(world, content, options ?? new GameOptions());
        foreach (var (name, build) in Parts)
        {
            // Objects a part made before it threw are not removed here, and its results may be
            // missing. If Cards throws, for example, b.Cards stays null and Managers stores that
            // null in the GameManager, because the ! operator checks nothing at run time.
            try { build(b); }
            catch (Exception e) { world.Log.Error($"GameScene part \"{name}\" failed: {e}"); }
        }
    };

    // ---------- parts ----------

    static void Environment(GameSceneBuild b)
    {
        var w = b.World;
        var sun = new GameObject(w, "Directional Light");
        sun.transform.rotation = Rotation.Euler(52f, -35f, 0f);
        sun.AddComponent(new Light(), l => { l.intensity = 1.05f; l.ambientColor = new Color(0.62f, 0.62f, 0.7f); });

        var ground = new GameObject(w, "Ground");
        ground.transform.position = new Vector3(0f, -2.5f, 1000f);
        ground.transform.localScale = new Vector3(400f, 1f, 400f);
        ground.AddComponent(new MeshRenderer(), r => { r.mesh = PrimitiveType.Plane; r.material = new Material(Grass); r.castShadows = false; });
    }

    static void Cards(GameSceneBuild b)
    {
        var w = b.World;
        var go = new GameObject(w, "CardManager");
        b.Cards = go.AddComponent(new CardManager(), c =>
        {
            // Both card lists are filled in the same pass, so one index means the same girl in
            // cardDBs and girlTextures. ToList copies the power and amount lists, which keeps
            // changes made during play out of the loaded content that the next scene load reads
            // again.
            foreach (var g in b.Content.Girls)
            {
                c.cardDBs.Add(new CardDB { currentCardPower = g.CurrentCardPower.ToList(), currentCardAmount = g.CurrentCardAmount.ToList() });
                c.girlTextures.Add(new GirlTextures { levelCardTexs = g.Pictures.Select(w.Assets.LoadTexture).ToList() });
            }
            foreach (var g in b.Content.SpecialGirls)
            {
                c.opponentCardDBs.Add(new OpponentCardDB { currentCardPower = g.CurrentCardPower.ToList(), currentCardAmount = g.CurrentCardAmount.ToList() });
                c.specialGirlTextures.Add(new SpecialGirlTextures { levelCardTexs = g.Pictures.Select(w.Assets.LoadTexture).ToList() });
            }
            // Levels 0 to 3 each add an entry, with null for a level that has no frame picture, so
            // the list index stays equal to the level.
            for (int level = 0; level < 4; level++)
                c.frameTexture.Add(b.Content.FramePicture(level) is { } path ? w.Assets.LoadTexture(path) : null);
        });
    }

    static void RunnerPart(GameSceneBuild b)
    {
        // The runner starts at the first control point of the first map, or at the origin when
        // there are no maps. A first map must have at least one control point, or the index throws
        // and this part ends before the player is set.
        b.Player = RunnerBuilder.Build(b.World, b.Content.Maps.Count > 0 ? b.Content.Maps[0].ControlPoints[0] : Vector3.Zero);
        b.Camera = b.Player.mainCamera!.GetComponent<Camera>();
        if (b.Camera != null) b.Camera.backgroundColor = Sky;
    }

    static void Managers(GameSceneBuild b)
    {
        var go = new GameObject(b.World, "GameManager");
        // The hub must be stored here, before the Results part passes b.Hub on.
        b.Hub = go.AddComponent<UIManager>();
        b.Game = go.AddComponent(new GameManager(), g =>
        {
            g.cardManager = b.Cards!;
            g.player = b.Player!;
        });
    }

    static void Track(GameSceneBuild b)
    {
        var go = new GameObject(b.World, "MapSpawner");
        go.AddComponent(new MapSpawner(), m => m.Maps = MapTemplates.Build(b.Content.Maps));
    }

    static void Hub(GameSceneBuild b) => HubBuilder.Build(b);

    static void Results(GameSceneBuild b) => ResultScreens.Build(b.World, b.Hub!);

    static void CardScreensPart(GameSceneBuild b) => CardScreens.Build(b);

    static void Autoplay(GameSceneBuild b)
    {
        if (b.Options.Autoplay) new GameObject(b.World, "Autoplayer").AddComponent<Autoplayer>();
    }
}

/// <summary>What the parts of the game scene have made so far.</summary>
public sealed class GameSceneBuild(World world, GameContent content, GameOptions options)
{
    public World World { get; } = world;
    public GameContent Content { get; } = content;
    public GameOptions Options { get; } = options;
    /// <summary>
    /// Set only after the manager is completely filled, so a failure while loading pictures leaves
    /// this null rather than half built.
    /// </summary>
    public CardManager? Cards { get; set; }
    public Player? Player { get; set; }
    public Camera? Camera { get; set; }
    public GameManager? Game { get; set; }
    public UIManager? Hub { get; set; }
    /// <summary>The hub canvas (also <see cref="UIManager.canvas"/>).</summary>
    public Canvas? HubCanvas { get; set; }
    /// <summary>The always-on top bar (stage, gems, level bar); screens opened over the hub cover it.</summary>
    public Canvas? TopCanvas { get; set; }
}
