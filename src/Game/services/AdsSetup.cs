using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game;

/// <summary>Gives a world its house ad network as the command line chose it.</summary>
public static class AdsSetup
{
    /// <summary>Installs the network unless the host (a test) already did; a bad --ads value stops the start.</summary>
    public static AdNetwork Install(World world, GameOptions options)
    {
        if (AdNetwork.IsInstalled(world)) return AdNetwork.For(world);
        if (!AdNetworkOptions.TryParseBehaviour(options.Ads, out var behaviour, out var error))
            throw new GameStartException("--ads: " + error);
        return AdNetwork.Install(world, new AdNetworkOptions
        {
            Behaviour = behaviour,
            // Nobody is there to close an ad in a headless run or under the autoplayer.
            AutoClose = options.Headless || options.Autoplay,
            Dispatcher = Worker(world, options),
        });
    }

    /// <summary>The thread ad results (and the analytics start-up) come from: one per world, synced to frames when asked.</summary>
    public static IAdDispatcher? Worker(World world, GameOptions options)
    {
        if (!options.FrameSyncedServices) return null;
        bool gameClock = options.Headless || options.ServicesOnGameClock;
        // In the window the thread outlives a player's pauses between ads: starting it again would be a hitch in the frame that needs it.
        return world.State(w => new ServicesThread(new FrameSyncDispatcher(gameClock ? () => w.Time.realtimeSinceStartup : null)
        { IdleSeconds = options.Headless ? 5 : 60 })).Dispatcher;
    }

    /// <summary>The world's one services thread, kept with the rest of its per-run state.</summary>
    sealed record ServicesThread(IAdDispatcher Dispatcher);
}
