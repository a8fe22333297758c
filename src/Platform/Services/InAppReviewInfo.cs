namespace CardRunner.Platform;

/// <summary>The ticket of one review flow: good for a single launch.</summary>
public sealed class InAppReviewInfo
{
    internal bool Used { get; set; }
}
