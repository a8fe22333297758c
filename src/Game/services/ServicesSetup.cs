using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Gives a world its consent form, review service, analytics and reachability as the command line chose them.</summary>
public static class ServicesSetup
{

    /// <summary>Installs each service the host (a test) has not installed yet; a bad review setting stops the start.</summary>
    public static void Install(World world, GameOptions options, string? assetsRoot)
    {
        var dataDir = options.DataDir;
        // Nobody is there to answer a dialog in a headless run, under the autoplayer or with nothing drawn.
        bool drawn = options.Drawn ?? world.Renderer != null;
        bool unattended = options.Headless || options.Autoplay || !drawn;
        float answerAfter = drawn ? 1f : 0f;
        if (!ConsentForm.IsInstalled(world))
            ConsentForm.Install(world, new ConsentFormOptions
            {
                FilePath = InFolder(dataDir, ConsentForm.FileName),
                // Answered for the player, the answer is the one that shares nothing.
                AutoAnswer = unattended ? ConsentFormAnswer.Declined : null,
                AutoAnswerSeconds = answerAfter,
            });
        if (!InAppReview.IsInstalled(world))
            InAppReview.Install(world, new InAppReviewOptions { AutoDismiss = unattended, AutoDismissSeconds = answerAfter * 1.5f });
        if (!Analytics.IsInstalled(world))
            Analytics.Install(world, new AnalyticsOptions { FilePath = InFolder(dataDir, Analytics.FileName), Background = true, Worker = AdsSetup.Worker(world, options) });
        if (!Reachability.IsInstalled(world))
            Reachability.Install(world, Reachability.SystemOptions(options.Offline) with { FrameSynced = options.FrameSyncedServices });
        world.SetState(ReviewSettings.Load(assetsRoot, dataDir, world.Log));
    }

    static string? InFolder(string? folder, string name) => folder == null ? null : Path.Combine(folder, name);

    /// <summary>The review setting of a world (the default when none was installed).</summary>
    public static ReviewSettings Review(World world) => world.TryGetState<ReviewSettings>(out var s) ? s : new ReviewSettings();
}
