namespace CardRunner.Platform;

public sealed record AnalyticsOptions
{
    /// <summary>What the dependency check reports.</summary>
    public AnalyticsDependencyStatus Status { get; init; } = AnalyticsDependencyStatus.Available;
    /// <summary>File the events are appended to, one JSON line each; null keeps them in memory only.</summary>
    public string? FilePath { get; init; }
    /// <summary>The check completes on a worker thread, as the real service's task does; false completes it at once.</summary>
    public bool Background { get; init; }
    /// <summary>With <see cref="Background"/>: the worker that completes the check (one whose results reach the game at
    /// fixed moments keeps runs repeatable); null uses the thread pool.</summary>
    public CardRunner.Platform.Ads.IAdDispatcher? Worker { get; init; }
}
