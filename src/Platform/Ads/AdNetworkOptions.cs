namespace CardRunner.Platform.Ads;

/// <summary>Settings of the house ad network: its behaviour, its latencies and how long its ads run (real seconds).</summary>
public sealed record AdNetworkOptions
{
    public AdBehaviour Behaviour { get; init; } = AdBehaviour.Fill;
    /// <summary>Ads close themselves as soon as they may (headless runs and the autoplayer): rewarded ones after their reward.</summary>
    public bool AutoClose { get; init; }
    /// <summary>Where callbacks run; null gives the network its own background thread.</summary>
    public IAdDispatcher? Dispatcher { get; init; }

    public double InitSeconds { get; init; } = 0.2;
    public double LoadSeconds { get; init; } = 0.5;
    /// <summary>Load latency in the slow behaviour (and its initialisation takes a second).</summary>
    public double SlowLoadSeconds { get; init; } = 4.0;

    /// <summary>Interstitial: its countdown; the close button appears when it ends.</summary>
    public float InterstitialSeconds { get; init; } = 3f;
    public float AppOpenSeconds { get; init; } = 2f;
    /// <summary>Rewarded formats: the reward is earned when this countdown ends.</summary>
    public float RewardedSeconds { get; init; } = 5f;
    /// <summary>Rewarded formats: the close button appears this early; closing before the reward earns nothing.</summary>
    public float RewardedClosableAfterSeconds { get; init; } = 2f;
    /// <summary>Close-early behaviour: a rewarded ad closes itself after this long.</summary>
    public float CloseEarlySeconds { get; init; } = 1f;
    /// <summary>Banner pictures change this often.</summary>
    public float BannerRotateSeconds { get; init; } = 15f;

    public int HousePictureCount { get; init; } = 4;
    public int BannerPictureCount { get; init; } = 2;

    public static readonly IReadOnlyList<string> BehaviourNames = ["fill", "none", "fail-show", "close-early", "slow"];

    /// <summary>Reads a behaviour name as given on the command line ("fill", "none", "fail-show", "close-early", "slow").</summary>
    public static bool TryParseBehaviour(string? text, out AdBehaviour behaviour, out string error)
    {
        behaviour = AdBehaviour.Fill;
        error = "";
        switch (text?.Trim().ToLowerInvariant())
        {
            case "fill": behaviour = AdBehaviour.Fill; return true;
            case "none": behaviour = AdBehaviour.None; return true;
            case "fail-show": behaviour = AdBehaviour.FailShow; return true;
            case "close-early": behaviour = AdBehaviour.CloseEarly; return true;
            case "slow": behaviour = AdBehaviour.Slow; return true;
            default:
                error = $"Unknown ad behaviour '{text}'; expected one of: {string.Join(", ", BehaviourNames)}";
                return false;
        }
    }
}
