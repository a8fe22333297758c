namespace CardRunner.Platform;

public sealed record InAppReviewOptions
{
    public InAppReviewBehaviour Behaviour { get; init; } = InAppReviewBehaviour.Works;
    /// <summary>The review dialog closes itself (headless runs, the autoplayer): nobody is there to rate.</summary>
    public bool AutoDismiss { get; init; }
    /// <summary>Real seconds the dialog stays up before it closes itself.</summary>
    public float AutoDismissSeconds { get; init; }
}
