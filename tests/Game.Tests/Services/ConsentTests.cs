/*
 * Checks the consent form from first showing to stored answer, and how it shares the screen with
 * the app open ad shown at the start. Tests build a ServicesFixture, load the game scene, answer
 * by click or by AutoAnswer, and then read the form's counters, the log and the answer file. The
 * order of AdsReady and LoadGame matters: the start's ad can only be shown if it has loaded before
 * the scene does. Tests that keep an answer pass ConsentFile, so a second fixture on the same path
 * acts as a later run of the game.
 */
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Services;

public class ConsentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets an empty
    /// folder and cannot see an answer kept by another. Dispose removes it afterwards.
    /// </summary>
    readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("card-runner-consent");
    string ConsentFile => Path.Combine(_data.FullName, ConsentForm.FileName);
    public void Dispose() => ScratchFolder.Delete(_data);

    [Theory]
    [InlineData(ConsentFormDialog.ConsentButtonName, ConsentFormAnswer.Consented)]
    [InlineData(ConsentFormDialog.DeclineButtonName, ConsentFormAnswer.Declined)]
    public void Consent_is_asked_once_and_the_answer_is_kept_for_later_runs(string button, ConsentFormAnswer answer)
    {
        var f = new ServicesFixture(new ConsentFormOptions { FilePath = ConsentFile }).LoadGame();
        Assert.NotNull(f.Host.FindActive(ConsentFormDialog.ObjectName));
        Assert.True(f.Ads.isGDPRShowing);
        // The form covers the hub: a tap on the open area does not start the run.
        f.Host.Tap(new(540, 1500));
        Assert.False(f.Runner.isStartTouched);

        f.Host.Click(button);
        f.Host.Step(2);
        Assert.Null(f.Host.FindActive(ConsentFormDialog.ObjectName));
        Assert.Equal(answer, f.Consent.Answer);
        Assert.Equal(ConsentFormStatus.Obtained, f.Consent.Status);
        Assert.Contains(answer.ToString(), File.ReadAllText(ConsentFile));

        // The next stage's load updates the information again but shows nothing.
        f.LoadGame();
        f.Host.Step(3);
        Assert.Null(f.Host.FindActive(ConsentFormDialog.ObjectName));
        Assert.Equal(1, f.Consent.ShownCount);
        // Two scene loads give two updates but one showing, so the kept answer stops the form and
        // not the update.
        Assert.Equal(2, f.Consent.UpdateCount);

        // A new run on the same data folder is not asked again.
        var again = new ServicesFixture(new ConsentFormOptions { FilePath = ConsentFile }).LoadGame();
        again.Host.Step(3);
        Assert.Equal(answer, again.Consent.Answer);
        // This fixture has its own ConsentForm with fresh counters, so the answer can only have
        // come from the file.
        Assert.Equal(0, again.Consent.ShownCount);
        Assert.Null(again.Host.FindActive(ConsentFormDialog.ObjectName));
    }

    [Fact]
    public void Nobody_to_answer_the_form_answers_it_with_the_choice_that_shares_nothing()
    {
        var f = new ServicesFixture(new ConsentFormOptions { FilePath = ConsentFile, AutoAnswer = ConsentFormAnswer.Declined }).LoadGame();
        f.Host.Step(2);
        Assert.Null(f.Host.FindActive(ConsentFormDialog.ObjectName));
        Assert.Equal(ConsentFormAnswer.Declined, f.Consent.Answer);
        // An automatic answer still counts as a showing; only the click is replaced.
        Assert.Equal(1, f.Consent.ShownCount);
        f.Host.Tap(new(540, 1500));
        Assert.True(f.Runner.isStartTouched);
        // Nothing half-written is left beside it.
        Assert.Empty(Directory.GetFiles(_data.FullName, ConsentForm.FileName + ".tmp*"));
    }

    [Fact]
    public void An_unattended_start_of_the_whole_game_never_waits_on_the_form()
    {
        var host = new HeadlessHost();
        AdNetwork.Install(host.World, new AdNetworkOptions { AutoClose = true, Dispatcher = new ManualAdDispatcher { FollowFrames = true } });
        GameScenes.RegisterAll(host.World, new GameOptions { DataDir = _data.FullName, Headless = true });
        GameScenes.Start(host.World);
        // Nobody taps here, so the file can only appear if the form answers itself. It is read as
        // soon as it exists, which means it must appear with its content already in it.
        Assert.True(host.RunUntil(() => File.Exists(ConsentFile), 900));
        Assert.Contains("Declined", File.ReadAllText(ConsentFile));
        Assert.Null(host.FindActive(ConsentFormDialog.ObjectName));
    }

    [Theory]
    [InlineData("consent server unreachable", null)]
    [InlineData(null, "consent form could not be loaded")]
    public void A_consent_error_is_logged_and_the_starts_app_open_ad_is_still_shown(string? updateError, string? formError)
    {
        // The ads are made ready before the scene loads, because the load is the one chance for
        // the start's ad.
        var f = new ServicesFixture(new ConsentFormOptions { UpdateError = updateError, FormError = formError }).AdsReady();
        Assert.True(f.Ads.IsOpenAdLoaded());
        f.LoadGame();
        // Each row sets just one of the two errors, and this picks the one that is set.
        Assert.Contains(updateError ?? formError!, f.Log.Errors);
        Assert.Equal(1, f.Count("Showing app open ad."));
        Assert.False(f.Ads.isNewStart);
        Assert.True(f.Ads.isGDPRShowing);
        Assert.Null(f.Host.FindActive(ConsentFormDialog.ObjectName));
        Assert.Equal(0, f.Consent.ShownCount);
    }

    [Fact]
    public void The_starts_app_open_ad_is_shown_once_only_and_not_at_all_when_it_has_not_loaded()
    {
        var f = new ServicesFixture(new ConsentFormOptions { AutoAnswer = ConsentFormAnswer.Declined }).LoadGame();
        // Loaded before the network had an ad: the chance of the start's ad has passed.
        Assert.False(f.Ads.isNewStart);
        // The ad becomes available only now, after the first load has cleared isNewStart. The
        // second load must therefore neither show it nor complain that it is missing.
        f.Host.RunSeconds(1.0);
        Assert.True(f.Ads.IsOpenAdLoaded());
        f.LoadGame();
        Assert.DoesNotContain("Showing app open ad.", f.Log.Texts);
        Assert.DoesNotContain("App open ad is not ready yet.", f.Log.Errors);
    }

    [Fact]
    public void After_the_consent_flow_the_first_return_is_taken_by_the_form_and_the_next_one_shows_the_app_open_ad()
    {
        var f = new ServicesFixture(new ConsentFormOptions { AutoAnswer = ConsentFormAnswer.Consented }).LoadGame();
        f.Host.RunSeconds(1.0);
        Assert.True(f.Ads.IsOpenAdLoaded());
        Assert.True(f.Ads.isGDPRShowing);

        // Pausing and resuming stands for leaving the app and coming back. The first return only
        // clears isGDPRShowing, with no foreground line in the log; the second finds the flag
        // clear, logs the line and shows the ad.
        f.World.SetApplicationPaused(true);
        f.World.SetApplicationPaused(false);
        Assert.False(f.Ads.isGDPRShowing);
        Assert.DoesNotContain("____________ForeGround____________", f.Log.Texts);

        f.World.SetApplicationPaused(true);
        f.World.SetApplicationPaused(false);
        Assert.Equal(1, f.Count("____________ForeGround____________"));
        Assert.Equal(1, f.Count("Showing app open ad."));
        f.Host.Step();
        Assert.NotNull(f.Host.FindActive("HouseAd"));
    }

    /// <summary>
    /// Only one object with a single "answer" key holding the exact name of an answer is accepted.
    /// Enum.Parse would take "0", " Declined" and "Consented, Declined", so those rows guard
    /// against leaning on it alone. A repeated key spoils the file even when it is unrelated, as
    /// "note" is, and so does an escape that is half of a surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{}")]
    [InlineData("{\"answer\": \"Maybe\"}")]
    [InlineData("{\"answer\": 1}")]
    [InlineData("[\"Consented\"]")]
    [InlineData("{\"answer\": \"0\"}")]
    [InlineData("{\"answer\": \"1\"}")]
    [InlineData("{\"answer\": \"consented\"}")]
    [InlineData("{\"answer\": \" Declined\"}")]
    [InlineData("{\"answer\": \"Consented, Declined\"}")]
    [InlineData("{\"answer\": \"Declined\", \"answer\": \"Consented\"}")]
    [InlineData("{\"answer\": \"\\ud800\"}")]
    [InlineData("{\"\\ud800\": 1, \"answer\": \"Declined\"}")]
    [InlineData("{\"answer\": null}")]
    [InlineData("{\"answer\": [\"Consented\"]}")]
    [InlineData("{\"Answer\": \"Consented\"}")]
    [InlineData("{\"answer\": \"Consented\", \"note\": 1, \"note\": 2}")]
    public void A_damaged_consent_file_is_named_in_an_error_and_the_player_is_asked_again(string content)
    {
        File.WriteAllText(ConsentFile, content);
        var f = new ServicesFixture(new ConsentFormOptions { FilePath = ConsentFile }).LoadGame();
        // Exactly one error is expected, so the damage must not be reported a second time by a
        // later step.
        var error = Assert.Single(f.Log.Errors);
        Assert.True(error.Contains(ConsentFile) && error.Contains("asked again"), error);
        Assert.NotNull(f.Host.FindActive(ConsentFormDialog.ObjectName));
        f.Host.Click(ConsentFormDialog.DeclineButtonName);
        Assert.Contains("Declined", File.ReadAllText(ConsentFile));
    }

    /// <summary>
    /// Fails the write at the flush, which gives the effect of a full disk without having to fill
    /// one.
    /// </summary>
    sealed class FullDisk : AtomicFile
    {
        protected override void FlushToDisk(FileStream fs) => throw new IOException("No space left on device");
    }

    [Theory]
    [InlineData("a folder where the file should be")]
    [InlineData("a full disk")]
    public void An_answer_that_cannot_be_kept_is_reported_and_the_game_goes_on(string cause)
    {
        // The case is chosen by the wording of the row: only the first text contains "folder", so
        // rewording the rows can change what is tested.
        bool folder = cause.Contains("folder");
        // The folder takes the file's path before the game starts, so both reading and writing
        // meet it.
        if (folder) Directory.CreateDirectory(ConsentFile);
        var f = new ServicesFixture(new ConsentFormOptions { FilePath = ConsentFile }).LoadGame();
        // The writer is swapped after the load but before the click, since it is the answer that
        // triggers the write.
        if (!folder) f.Consent.Writer = new FullDisk();
        f.Host.Click(ConsentFormDialog.ConsentButtonName);
        f.Host.Step();
        Assert.Contains(f.Log.Errors, e => e.Contains("could not be kept") && e.Contains(ConsentFile));
        Assert.Null(f.Host.FindActive(ConsentFormDialog.ObjectName));
        f.Host.Tap(new(540, 1500));
        Assert.True(f.Runner.isStartTouched);
    }
    /// <summary>
    /// The second load starts another wait while the first is still open. Both must hang on the
    /// same dialog, so one click ends them and the answer is logged once.
    /// </summary>
    [Fact]
    public void A_scene_load_while_the_form_is_up_keeps_one_form_and_the_answer_ends_both_waits()
    {
        var f = new ServicesFixture(new ConsentFormOptions { FilePath = ConsentFile }).LoadGame();
        Assert.NotNull(f.Host.FindActive(ConsentFormDialog.ObjectName));
        f.LoadGame();
        f.Host.Step(2);
        Assert.Single(f.World.FindObjectsOfType<ConsentFormDialog>());
        Assert.Equal(1, f.Consent.ShownCount);
        f.Host.Click(ConsentFormDialog.ConsentButtonName);
        f.Host.Step();
        Assert.Empty(f.World.FindObjectsOfType<ConsentFormDialog>());
        Assert.Empty(f.Log.Errors);
        Assert.Equal(1, f.Count("Consent form answered: Consented"));
    }

    [Fact]
    public void The_form_stays_on_top_of_the_starts_app_open_ad_and_nothing_behind_it_takes_a_tap()
    {
        var f = new ServicesFixture(new ConsentFormOptions { FilePath = ConsentFile }).AdsReady().LoadGame();
        f.Host.Step();
        var ad = f.Host.FindActive("HouseAd");
        Assert.NotNull(ad);
        Assert.NotNull(f.Host.FindActive(ConsentFormDialog.ObjectName));
        // The lookup includes inactive objects, so the position is found even if the close button
        // is not active yet.
        var close = f.World.FindIncludingInactive(AdScreen.CloseButtonName)!.GetComponent<RectTransform>()!.GetScreenRect().center;
        foreach (var spot in new[] { close, new(540, 960), new(540, 200), new(100, 1800) })
        {
            f.Host.Tap(spot);
            f.Host.Step();
            // The hit is tested after the tap, so it also shows that the tap did not dismiss the
            // form. Whatever part is hit must have the dialog among its parents.
            var hit = f.World.UI.HitTest(spot);
            Assert.NotNull(hit);
            Assert.NotNull(hit!.GetComponentInParent<ConsentFormDialog>());
        }
        // The ad came first (a frame before the form); its countdown waits while the form is read, however long.
        var shown = AdNetwork.For(f.World).CurrentAd!;
        float before = shown.Elapsed;
        Assert.True(before < 0.05f, $"{before}");
        f.Host.RunSeconds(5);
        Assert.NotNull(f.Host.FindActive("HouseAd"));
        // The elapsed time must be exactly the same after five seconds, which means the countdown
        // is stopped and not just slowed.
        Assert.Equal(before, shown.Elapsed);
        Assert.DoesNotContain("App open ad was clicked.", f.Log.Texts);
        Assert.DoesNotContain("App open ad full screen content closed.", f.Log.Texts);

        // Answered, the form is gone and the ad is the player's again, its countdown whole.
        f.Host.Click(ConsentFormDialog.DeclineButtonName);
        f.Host.Step(2);
        Assert.Null(f.Host.FindActive(ConsentFormDialog.ObjectName));
        // Hitting nothing passes as well; all that matters is that no part of the form is left
        // there.
        Assert.Null(f.World.UI.HitTest(new(540, 960))?.GetComponentInParent<ConsentFormDialog>());
        Assert.Equal("2", f.Host.FindActive("HouseAdCountdownText")!.GetComponent<Text>()!.text);
        // The countdown is two seconds long and starts once the form is gone. After 1.8 seconds
        // the same ad is still up; 0.3 more makes 2.1, and the fixture's AutoClose has ended it.
        f.Host.RunSeconds(1.8);
        Assert.Same(shown, AdNetwork.For(f.World).CurrentAd);
        f.Host.RunSeconds(0.3);
        Assert.Null(AdNetwork.For(f.World).CurrentAd);
        Assert.Equal(1, f.Count("App open ad full screen content closed."));
    }
}
