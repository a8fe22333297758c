namespace CardRunner.Platform;

public sealed record ReachabilityOptions
{
    /// <summary>Report the device offline whatever the operating system says (--offline).</summary>
    public bool ForceOffline { get; init; }
    /// <summary>Asks the operating system; null always reports a local network (a world no host configured).</summary>
    public Func<ReachabilityStatus>? Probe { get; init; }
    /// <summary>Real seconds between two questions to the operating system.</summary>
    public double RefreshSeconds { get; init; } = 1.0;
    /// <summary>The worker's answer reaches the game at the next frame's hand-over rather than at once, and a change
    /// is told (<see cref="Reachability.Changed"/>), so a recording can keep the frame it came in.</summary>
    public bool FrameSynced { get; init; }
}
