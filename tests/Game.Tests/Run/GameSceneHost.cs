/*
 * Builds a world, fills its save, registers the scenes, loads the game scene and runs two frames,
 * so a test starts on a scene that is already set up. Tests then drive input and time through Host
 * and read the results from Runner, Game and Follower. Those come from static instances, not from
 * this object, so once a second host is built, both hosts return the same runner.
 */
using System.Numerics;
using CardRunner.Game.Content;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Run;

/// <summary>The real game scene on the headless host with a memory save store.</summary>
sealed class GameSceneHost
{
    static GameContent? _content;
    public static GameContent Content => _content ??= ContentLoader.LoadDefault();

    public readonly HeadlessHost Host;
    public World World => Host.World;
    public MemorySaveStore Store => (MemorySaveStore)World.Save;
    public GameManager Game => GameManager.Instance!;
    public Player Runner => Player.Instance!;
    public UIManager Hub => UIManager.Instance!;
    public SplineFollower Follower => Runner.follower;
    public Transform Camera => Runner.mainCamera!.transform;

    public GameSceneHost(Action<MemorySaveStore>? seed = null, GameOptions? options = null)
    {
        var world = new World();
        // Seeding comes before the scene is loaded, so the scene's own start-up code finds the
        // saved values.
        seed?.Invoke((MemorySaveStore)world.Save);
        world.Scenes.Register("GameScene", GameSceneRecipe.Build(Content, options));
        // Empty recipes are enough for a button to switch to these scenes.
        world.Scenes.Register("TradeScene", _ => { });
        world.Scenes.Register("MergeScene", _ => { });
        Host = new HeadlessHost(world);
        world.Scenes.LoadScene("GameScene");
        Host.Step(2);
    }

    public static void SeedStage(MemorySaveStore s, int stage)
    {
        // ToList copies the numbers, because Content is shared by all hosts and a run that changes
        // its cards must not change it. The stage is zero-based, so 9 is captioned "Stage 10".
        var cards = Content.Girls.Select(g => new CardDB { currentCardPower = g.CurrentCardPower.ToList(), currentCardAmount = g.CurrentCardAmount.ToList() }).ToList();
        var specials = Content.SpecialGirls.Select(g => new OpponentCardDB { currentCardPower = g.CurrentCardPower.ToList(), currentCardAmount = g.CurrentCardAmount.ToList() }).ToList();
        s.Save("StageNum", stage);
        s.Save("CardDB", cards);
        s.Save("OpponentCardDB", specials);
        s.Save("IsTradeUI", 1);
    }

    /// <summary>A point in the open middle of the screen, away from the hub buttons.</summary>
    public static readonly Vector2 Middle = new(540, 1100);

    /// <summary>Starts the run with a tap in the middle of the screen.</summary>
    public GameSceneHost TapToStart()
    {
        Host.Tap(Middle);
        return this;
    }
}
