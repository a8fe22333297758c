/*
 * Checks when a store review is asked for, what happens when it cannot be had, and which store
 * page is opened in its place. Most game tests start from AtStage, then launch the review from the
 * pause panel or through GooglePlayManager and step the host until the dialog or the recorded
 * address can be read. Nothing leaves the process, because RecordingServices only notes the
 * addresses it is given. The remaining tests cover the review manager without a scene and the
 * reading of the review setting.
 */
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Services;

public class ReviewTests
{
    /// <summary>
    /// The stage is written to the save store while the fixture is being built, so it is there
    /// before LoadGame reads it. Consent is not required, which keeps the form off the buttons
    /// these tests click.
    /// </summary>
    static ServicesFixture AtStage(int stage, InAppReviewOptions? review = null, bool urlOpens = true) =>
        new(new ConsentFormOptions { Required = false }, review, s => ServicesFixture.Stage(s, stage), urlOpens);

    // The game never asks for a review by itself; "isReviewShowed" keeps the false written at the first start.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(7)]
    public void The_hub_never_asks_for_a_review_by_itself_at_any_stage(int stage)
    {
        var f = AtStage(stage).LoadGame();
        // Both the first load and a repeated one get three seconds, so a delayed request would be
        // counted too.
        f.Host.RunSeconds(3);
        f.LoadGame();
        f.Host.RunSeconds(3);
        Assert.Equal(0, f.Review.RequestCount);
        Assert.False(f.Store.Load<bool>("isReviewShowed"));
    }

    [Fact]
    public void Rate_the_game_in_the_pause_panel_asks_for_the_review_over_the_stopped_game()
    {
        var f = AtStage(2).LoadGame();
        f.Host.Click(PausePanel.ButtonName);
        f.Host.Click(PausePanel.RateName);
        // The request needs some frames before the dialog exists, so the test waits for it instead
        // of stepping a fixed number.
        Assert.True(f.Host.RunUntil(() => f.Host.FindActive(InAppReviewDialog.ObjectName) != null, 60));
        Assert.Equal(1, f.Count("인앱리뷰 실행!"));
        // Game time stands still behind the panel, so the dialog has to open and take its click at
        // a time scale of zero.
        Assert.Equal(0f, f.World.Time.timeScale);

        f.Host.Click(InAppReviewDialog.StarButtonName(5));
        f.Host.Step();
        Assert.Null(f.Host.FindActive(InAppReviewDialog.ObjectName));
        Assert.Equal(5, f.Review.LastRating);
        Assert.Empty(f.Urls.Opened);
        Assert.False(f.Store.Load<bool>("isReviewShowed"));
        f.Host.Click(PausePanel.ResumeName);
        Assert.Equal(1f, f.World.Time.timeScale);
    }

    [Fact]
    public void The_pause_panel_does_not_open_over_the_consent_form()
    {
        // With null options the default form is used, which is required and waits for an answer.
        var f = new ServicesFixture(null, null, s => ServicesFixture.Stage(s, 3)).LoadGame();
        f.Host.RunSeconds(1);
        Assert.NotNull(f.Host.FindActive(ConsentFormDialog.ObjectName));
        f.Host.PressKey(Key.Escape);
        f.Host.PressPad(GamepadButton.Start);
        Assert.Null(f.Host.FindActive(PausePanel.PanelName));
        f.Host.Click(ConsentFormDialog.ConsentButtonName);
        f.Host.Step();
        // The same key opens the panel once the form is answered, which proves that the form was
        // what blocked it before.
        f.Host.PressKey(Key.Escape);
        Assert.NotNull(f.Host.FindActive(PausePanel.PanelName));
        Assert.Equal(0, f.Review.RequestCount);
    }

    [Theory]
    [InlineData(InAppReviewBehaviour.RequestFails, null)]
    [InlineData(InAppReviewBehaviour.NoReviewInfo, "인앱리뷰 실행안됨!")]
    [InlineData(InAppReviewBehaviour.ClientFails, "The store's review service is not available on this device.")]
    public void A_review_that_cannot_be_had_opens_the_store_page_instead(InAppReviewBehaviour behaviour, string? line)
    {
        var f = AtStage(0, new InAppReviewOptions { Behaviour = behaviour }).LoadGame();
        // The instance belongs to the loaded scene, so this call must come after LoadGame.
        GooglePlayManager.Instance!.LaunchReview();
        f.Host.Step(2);
        Assert.Equal([ReviewSettings.DefaultReviewUrl], f.Urls.Opened);
        Assert.Null(f.Host.FindActive(InAppReviewDialog.ObjectName));
        Assert.DoesNotContain("인앱리뷰 실행!", f.Log.Texts);
        // The RequestFails row has no log line to look for; its null skips the check.
        if (line != null) Assert.Contains(line, f.Log.Texts);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_store_page_that_does_not_open_is_an_error_naming_the_address()
    {
        // With urlOpens false, OpenUrl still records the address but returns false, and that
        // answer is what leads to the error.
        var f = AtStage(0, new InAppReviewOptions { Behaviour = InAppReviewBehaviour.RequestFails }, urlOpens: false).LoadGame();
        GooglePlayManager.Instance!.LaunchReview();
        f.Host.Step(2);
        Assert.Contains(f.Log.Errors, e => e.Contains(ReviewSettings.DefaultReviewUrl));
    }

    [Fact]
    public void Not_now_closes_the_review_without_a_rating_and_an_unattended_review_closes_itself()
    {
        var f = AtStage(0).LoadGame();
        GooglePlayManager.Instance!.LaunchReview();
        f.Host.Step(2);
        f.Host.Click(InAppReviewDialog.NotNowButtonName);
        Assert.Null(f.Host.FindActive(InAppReviewDialog.ObjectName));
        // A rating of 0 means that none was given.
        Assert.Equal(0, f.Review.LastRating);

        var auto = AtStage(0, new InAppReviewOptions { AutoDismiss = true }).LoadGame();
        // Instance is static and now refers to the second game, as that game's ShownCount confirms
        // below.
        GooglePlayManager.Instance!.LaunchReview();
        auto.Host.Step(3);
        Assert.Equal(1, auto.Review.ShownCount);
        Assert.Null(auto.Host.FindActive(InAppReviewDialog.ObjectName));
    }

    [Fact]
    public void A_review_info_is_good_for_one_launch()
    {
        var world = new World();
        InAppReview.Install(world, new InAppReviewOptions());
        var manager = new InAppReviewManager(world);
        var request = manager.RequestReviewFlow();
        // The request completes on a frame, so its result is read only after one has passed.
        world.Frame(0.02);
        var info = request.GetResult()!;
        var first = manager.LaunchReviewFlow(info);
        // Reusing the info fails with ErrorValue and must not disturb the first launch. That one
        // stays pending while its dialog is open and finishes without error when the dialog is
        // closed.
        var second = manager.LaunchReviewFlow(info);
        world.Frame(0.02);
        Assert.Equal(InAppReviewErrorCode.ErrorValue, second.Error);
        Assert.False(first.IsDone);
        InAppReview.For(world).Dialog!.Close(4);
        Assert.True(first.IsDone);
        Assert.Equal(InAppReviewErrorCode.NoError, first.Error);
    }

    /// <summary>
    /// Each message must begin with the file's name and then state the fault. A misspelt key is
    /// refused instead of being ignored, since otherwise the default page would be used without a
    /// word.
    /// </summary>
    [Theory]
    [InlineData("{\"REVIEW_URL\": \"javascript:alert(1)\"}", "must be an http or https address")]
    [InlineData("{\"REVIEW_URL\": \"not an address\"}", "must be an http or https address")]
    [InlineData("{\"REVIEW_URL\": 7}", "must be a string")]
    [InlineData("{\"REVEIW_URL\": \"https://example.com\"}", "unknown review setting \"REVEIW_URL\"")]
    [InlineData("[1]", "expected an object")]
    [InlineData("{", "not valid JSON")]
    [InlineData("{\"REVIEW_URL\": null}", "\"REVIEW_URL\" must be a string, not null")]
    [InlineData("{\"REVIEW_URL\": [\"https://example.com\"]}", "\"REVIEW_URL\" must be a string, not array")]
    public void A_bad_review_setting_stops_the_start_naming_the_file_and_the_key(string json, string message)
    {
        var e = Assert.Throws<GameStartException>(() => ReviewSettings.Parse(json, "review.json"));
        Assert.StartsWith("review.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_data_folders_review_setting_is_the_store_page_the_game_opens()
    {
        var dir = Directory.CreateTempSubdirectory("card-runner-review");
        try
        {
            // In settings.json the setting sits inside a "review" object, whereas Parse in the
            // test above is given the inner object itself.
            File.WriteAllText(Path.Combine(dir.FullName, "settings.json"), "{\"review\": {\"REVIEW_URL\": \"https://store.example/card-runner\"}}");
            var host = new HeadlessHost();
            host.World.Services = new RecordingServices();
            // A failing review client forces the fallback to the store page, which makes the
            // configured address visible in Opened.
            InAppReview.Install(host.World, new InAppReviewOptions { Behaviour = InAppReviewBehaviour.ClientFails });
            GameScenes.RegisterAll(host.World, new GameOptions { DataDir = dir.FullName, Headless = true });
            host.World.Scenes.LoadScene("GameScene");
            host.Step(2);
            GooglePlayManager.Instance!.LaunchReview();
            Assert.Equal(["https://store.example/card-runner"], ((RecordingServices)host.World.Services).Opened);
        }
        finally { ScratchFolder.Delete(dir); }
    }
}
