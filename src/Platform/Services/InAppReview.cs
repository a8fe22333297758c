
namespace CardRunner.Platform;

/// <summary>The store's in-app review service of one running game: its behaviour and what it has shown.</summary>
public sealed class InAppReview
{
    InAppReview(World world, InAppReviewOptions options)
    {
        World = world;
        Options = options;
    }

    /// <summary>The service of a world; a default one (works; closes itself when nothing is drawn) is made on first use.</summary>
    public static InAppReview For(World world) =>
        world.State(w => new InAppReview(w, new InAppReviewOptions { AutoDismiss = w.Renderer == null }));

    public static InAppReview Install(World world, InAppReviewOptions options)
    {
        var s = new InAppReview(world, options);
        world.SetState(s);
        return s;
    }

    public static bool IsInstalled(World world) => world.TryGetState<InAppReview>(out _);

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
