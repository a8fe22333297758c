
namespace CardRunner.Platform;

/// <summary>The store's in-app review service of one running game: its behaviour and what it has shown.</summary>
public sealed class InAppReview : WorldService<InAppReview, InAppReviewOptions>, IWorldService<InAppReview, InAppReviewOptions>
{
    static InAppReview IWorldService<InAppReview, InAppReviewOptions>.Create(World world, InAppReviewOptions options) => new(world, options);

    /// <summary>A default one works, and closes itself when nothing is drawn.</summary>
    static InAppReviewOptions IWorldService<InAppReview, InAppReviewOptions>.Defaults(World world) => new InAppReviewOptions { AutoDismiss = world.Renderer == null };

    InAppReview(World world, InAppReviewOptions options)
    {
        World = world;
        Options = options;
    }

    public World World { get; }
    public InAppReviewOptions Options { get; }
    public int RequestCount { get; internal set; }
    /// <summary>How many times the review dialog has been put on screen.</summary>
    public int ShownCount { get; internal set; }
    /// <summary>Stars given in the last review, 0 when the dialog was closed without one.</summary>
    public int LastRating { get; internal set; }
    /// <summary>The dialog on screen, if any.</summary>
    public InAppReviewDialog? Dialog { get; internal set; }
}
