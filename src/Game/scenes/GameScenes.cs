using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Registers every scene recipe of the game, first scene first (build index 0).</summary>
public static class GameScenes
{
    public const string First = "FirstScene";
    public const string Game = "GameScene";
    public const string Trade = "TradeScene";
    public const string Merge = "MergeScene";

    public static void RegisterAll(World world, GameOptions options)
    {
        // Each subsystem's recipe is added here in build order.
        AdsSetup.Install(world, options);
        ServicesSetup.Install(world, options, AssetsRootOrNull());
        world.Scenes.Register(First, FirstSceneRecipe.Build(AdSettings.Load(AssetsRootOrNull(), DataFolder.Choose(options.DataDir))));
        var content = Content.ContentLoader.LoadDefault();
        world.SetState(content);
        world.Scenes.Register(Game, GameSceneRecipe.Build(content, options));
        world.Scenes.Register(Trade, w => TradeSceneRecipe.Build(w, options));
        world.Scenes.Register(Merge, MergeSceneRecipe.Build);
    }

    static string? AssetsRootOrNull()
    {
        try { return AssetPaths.Root; }
        catch (DirectoryNotFoundException) { return null; }
    }

    /// <summary>Starts the game on its first scene.</summary>
    public static void Start(World world) => world.Scenes.LoadScene(First);
}
