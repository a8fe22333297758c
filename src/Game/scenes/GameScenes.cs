using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Registers every scene recipe of the game under its name (<see cref="SceneNames"/>), first scene first (build index 0).</summary>
public static class GameScenes
{
    /// <summary>The authored data the scenes are built from, read on worker threads while the window opens.</summary>
    public sealed class Preloaded
    {
        internal readonly Task<AdSettings> Ads;
        internal readonly Task<Content.GameContent> Content;

        internal Preloaded(GameOptions options, GameLog? log)
        {
            Ads = Task.Run(() => AdSettings.Load(AssetsRootOrNull(), options.DataDir, log));
            Content = Task.Run(CardRunner.Game.Content.ContentLoader.LoadDefault);
        }
    }

    /// <summary>Starts reading the game's data; hand the result to <see cref="RegisterAll"/>, which waits for it before any frame.</summary>
    public static Preloaded Preload(GameOptions options, GameLog? log = null) => new(options, log);

    /// <param name="preloaded">Data read ahead by <see cref="Preload"/>; read here when null. A broken file throws here either way.</param>
    public static void RegisterAll(World world, GameOptions options, Preloaded? preloaded = null)
    {
        preloaded ??= Preload(options, world.Log);
        // Each subsystem's recipe is added here in build order.
        AdsSetup.Install(world, options);
        ServicesSetup.Install(world, options, AssetsRootOrNull());
        world.Scenes.Register(SceneNames.First, FirstSceneRecipe.Build(preloaded.Ads.GetAwaiter().GetResult()));
        var content = preloaded.Content.GetAwaiter().GetResult();
        world.SetState(content);
        world.Scenes.Register(SceneNames.Game, GameSceneRecipe.Build(content, options));
        world.Scenes.Register(SceneNames.Trade, w => TradeSceneRecipe.Build(w, options));
        world.Scenes.Register(SceneNames.Merge, MergeSceneRecipe.Build);
    }

    static string? AssetsRootOrNull()
    {
        try { return AssetPaths.Root; }
        catch (DirectoryNotFoundException) { return null; }
    }

    /// <summary>Starts the game on its first scene.</summary>
    public static void Start(World world) => world.Scenes.LoadScene(SceneNames.First);
}
