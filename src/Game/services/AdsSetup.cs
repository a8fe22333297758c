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
        });
    }
}
