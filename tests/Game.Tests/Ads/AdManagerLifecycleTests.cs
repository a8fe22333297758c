/*
 * Checks the ad manager from start-up to its returns from the background, on a house ad network
 * whose clock moves with the game's frames. A test builds an `AdsFixture`, normally calls
 * `Ready()` to let one second pass so the start-up loads have ended, and then judges largely by
 * log text, so the wording of the log lines is part of what is tested. The tests that expect an
 * app-open ad on return clear `isNewStart` first, because a return shows nothing while it is set.
 */
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Ads;

public class AdManagerLifecycleTests
{
    [Theory]
    [InlineData(true, "house-test/")]
    [InlineData(false, "house/")]
    public void All_five_formats_load_with_the_identifiers_isTestAD_picks(bool isTestAD, string prefix)
    {
        var f = new AdsFixture(isTestAD: isTestAD).Ready();
        // Start-up leaves this format out, so it must be asked for by hand; the further second
        // gives its load time to finish.
        f.Ads.LoadRewardedInterstitialAd();
        f.Seconds(1);
        // Each expected text ends in a space and a closing brace, which pins the end of the
        // identifier. Without it, "house/rewarded" would also match inside
        // "house/rewarded-interstitial".
        foreach (var (line, unit) in new[]
                 {
                     ("Interstitial ad loaded with response : ", "interstitial"),
                     ("Banner view loaded an ad with response : ", "banner"),
                     ("Rewarded ad loaded with response : ", "rewarded"),
                     ("Rewarded interstitial ad loaded with response : ", "rewarded-interstitial"),
                     ("App open ad loaded with response : ", "app-open"),
                 })
            Assert.Contains(f.Log.Texts, t => t.StartsWith(line, StringComparison.Ordinal) && t.Contains($"AdUnit: {prefix}{unit} }}"));
        Assert.True(f.Ads.IsRewardedAdLoaded(0));
        Assert.True(f.Ads.IsOpenAdLoaded());
        Assert.NotNull(f.Network.Banner);
    }

    [Fact]
    public void Start_up_loads_app_open_banner_interstitial_and_rewarded_in_that_order()
    {
        var f = new AdsFixture().Ready();
        // The filter keeps every line that begins with "Loading", so the exact list below fails on
        // an extra or repeated load as well as on a wrong order.
        var starts = f.Log.Texts.Where(t => t.StartsWith("Loading", StringComparison.Ordinal) || t == "Creating banner view").ToList();
        Assert.Equal(["Loading the app open ad.", "Creating banner view", "Loading banner ad.", "Loading the interstitial ad.", "Loading the rewarded ad. id : 0"], starts);
        Assert.DoesNotContain("Loading the rewarded interstitial ad.", f.Log.Texts);
    }

    [Fact]
    public void Failed_loads_are_errors_and_leave_the_formats_empty()
    {
        var f = new AdsFixture(AdBehaviour.None).Ready();
        var errors = f.Log.Errors;
        foreach (var line in new[]
                 {
                     "interstitial ad failed to load an ad with error : ", "Banner view failed to load an ad with error : ",
                     "Rewarded ad failed to load an ad with error : ", "app open ad failed to load an ad with error : ",
                 })
            Assert.Contains(errors, e => e.StartsWith(line, StringComparison.Ordinal) && e.Contains("No fill."));
        Assert.False(f.Ads.IsRewardedAdLoaded(0));
        Assert.False(f.Ads.IsOpenAdLoaded());
        // Ten more seconds, 500 frames, pass without a second "Loading" line: a failed rewarded
        // load is not retried by itself.
        f.Seconds(10);
        Assert.Equal(1, f.Count("Loading the rewarded ad. id : 0"));
    }

    [Fact]
    public void A_second_manager_is_destroyed_before_it_touches_the_network()
    {
        var f = new AdsFixture().Ready();
        var first = f.Ads;
        // The clock's pending count is compared straight after the copy is added, before any frame
        // runs, so work scheduled while the component is being added would show. The log position
        // lets the last assertion look only at lines written after that point.
        int pending = f.Clock.Pending;
        int lines = f.Log.Texts.Count;
        var copy = new GameObject(f.World, "ADMob").AddComponent(new ADMob());
        Assert.Equal(pending, f.Clock.Pending);
        f.Seconds(1);
        Assert.True(copy.gameObject.IsDestroyed);
        Assert.Same(first, ADMob.Instance);
        Assert.Null(copy.Network);
        Assert.DoesNotContain(f.Log.Texts.Skip(lines), t => t.StartsWith("Loading", StringComparison.Ordinal));
    }

    [Fact]
    public void The_manager_survives_scene_loads_and_clears_the_scene_flags_once_per_run()
    {
        // The game scene is held back so that the flags can be raised before its first load, which
        // is the load that clears them.
        var f = new AdsFixture(loadGameScene: false);
        var ads = ADMob.Instance!;
        ads.IsContinue = ads.IsRestart = ads.IsPreStage = ads.IsScam = ads.IsGoRun = ads.IsGoTrade = true;
        ads.IsRewardCard = true;
        f.Stage.Load();
        f.Seconds(0.1);
        Assert.False(ads.IsContinue || ads.IsRestart || ads.IsPreStage || ads.IsScam || ads.IsGoRun || ads.IsGoTrade);
        // Only the six scene flags are cleared; a reward flag has to outlive the scene load.
        Assert.True(ads.IsRewardCard);
        // Raised again after the first clearing, the flag must survive the next scene load, which
        // shows that the clearing happens once and not on each load.
        ads.IsContinue = true;
        f.World.Scenes.LoadScene("TradeScene");
        f.Seconds(0.1);
        Assert.Same(ads, ADMob.Instance);
        Assert.True(ads.IsContinue);
    }

    static void Background(AdsFixture f, bool paused) => f.World.SetApplicationPaused(paused);

    [Fact]
    public void Coming_back_right_after_a_rewarded_ad_shows_no_app_open_ad_and_the_next_return_does()
    {
        var f = new AdsFixture().Ready();
        f.Ads.isNewStart = false;
        f.AskForReward(a => a.IsRewardCard = true);
        // 5.5 seconds are 275 frames, enough for the ad to play, pay its reward and close itself,
        // as the fixture closes ads automatically by default.
        f.Seconds(5.5);
        // The ad sent the game to the background and its close brought it back.
        Assert.Equal(1, f.Count("____________BackGround____________"));
        Assert.False(f.Ads.isRewardAdShowing || f.Ads.isInterAdShowing || f.Ads.isGDPRShowing);
        Assert.DoesNotContain("____________ForeGround____________", f.Log.Texts);
        Assert.DoesNotContain("Showing app open ad.", f.Log.Texts);

        Background(f, true);
        Background(f, false);
        Assert.Contains("____________ForeGround____________", f.Log.Texts);
        Assert.Contains("Showing app open ad.", f.Log.Texts);
    }

    /// <summary>
    /// The return at the start shows the ad, and the ad's own closing is a second return. One
    /// "ForeGround" line and one "Showing" line after three seconds mean that the second return was
    /// passed over, without even a "not ready" error.
    /// </summary>
    [Fact]
    public void The_app_open_ads_own_return_does_not_show_another()
    {
        var f = new AdsFixture().Ready();
        f.Ads.isNewStart = false;
        Background(f, true);
        Background(f, false);
        f.Seconds(3);
        Assert.Equal(1, f.Count("Showing app open ad."));
        Assert.Equal(1, f.Count("____________ForeGround____________"));
        Assert.DoesNotContain("App open ad is not ready yet.", f.Log.Errors);
        Assert.Contains("App open ad full screen content closed.", f.Log.Texts);
    }

    [Fact]
    public void Before_the_consent_flow_a_return_to_the_foreground_writes_and_shows_nothing()
    {
        var f = new AdsFixture().Ready();
        Assert.True(f.Ads.isNewStart);
        Background(f, true);
        // Counted after the pause, because going to the background may write a line of its own;
        // only the return has to be silent.
        int lines = f.Log.Texts.Count;
        Background(f, false);
        f.Seconds(0.5);
        Assert.Equal(lines, f.Log.Texts.Count);
        Assert.Null(f.Network.CurrentAd);
    }

    [Fact]
    public void After_a_failed_app_open_load_every_return_reports_it_not_ready()
    {
        var f = new AdsFixture(AdBehaviour.None).Ready();
        f.Ads.isNewStart = false;
        // Two rounds show that a return which finds no ad does not use up or silence the next one.
        for (int i = 0; i < 2; i++)
        {
            Background(f, true);
            Background(f, false);
        }
        Assert.Equal(2, f.Log.Errors.Count(e => e == "App open ad is not ready yet."));
    }
}
