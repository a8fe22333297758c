namespace CardRunner.Platform;

public sealed record ReachabilityOptions
{
    /// <summary>Report the device offline whatever the operating system says (--offline).</summary>
    public bool ForceOffline { get; init; }
    /// <summary>Asks the operating system; null always reports a local network (a world no host configured).</summary>
    public Func<ReachabilityStatus>? Probe { get; init; }
    /// <summary>Real seconds between two questions to the operating system.</summary>
    public double RefreshSeconds { get; init; } = 1.0;
    /// <summary>Ask on the main thread when a refresh is due instead of on a worker, so the answer's moment is fixed by
    /// the game's clock (recorded and replayed runs).</summary>
    public bool Synchronous { get; init; }
}
