/*
 * Checks how ad settings are gathered and how start options shape the ad network. Settings start
 * from built-in defaults, are overridden by the assets folder's file and then by the "ads" section
 * of the data folder's settings, and bad input must raise a GameStartException that names its
 * source. The later tests pass start options to AdsSetup.Install and look at the resulting
 * network's behaviour, auto-close and timing.
 */
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Ads;

public class AdSettingsTests
{
    [Fact]
    public void Without_files_the_house_networks_own_identifiers_are_used()
    {
        var s = AdSettings.Load(null, null);
        Assert.True(s.isTestAD);
        Assert.Equal(HouseAdUnits.RewardedTest, s.rewardedAdTestUnitId);
        Assert.Equal(HouseAdUnits.AppOpen, s.appOpenAdUnitId);
    }

    [Fact]
    public void The_data_folders_settings_override_the_assets_file()
    {
        var root = Directory.CreateTempSubdirectory("ads-settings");
        try
        {
            var assets = Directory.CreateDirectory(Path.Combine(root.FullName, "assets", "data"));
            // The settings merge key by key, not file by file. Here isTestAD goes from true to
            // false and the banner from "from-assets" to "from-data", while the app-open id,
            // absent from the data folder, stays "assets-open" and the interstitial id, absent
            // from both, keeps its default. The unrelated "other" key beside "ads" is accepted.
            File.WriteAllText(Path.Combine(assets.FullName, "ads.json"), """{ "isTestAD": true, "bannerAdUnitId": "from-assets", "appOpenAdUnitId": "assets-open" }""");
            var data = Directory.CreateDirectory(Path.Combine(root.FullName, "data"));
            File.WriteAllText(Path.Combine(data.FullName, "settings.json"), """{ "other": 1, "ads": { "isTestAD": false, "bannerAdUnitId": "from-data" } }""");

            var s = AdSettings.Load(Path.Combine(root.FullName, "assets"), data.FullName);
            Assert.False(s.isTestAD);
            Assert.Equal("from-data", s.bannerAdUnitId);
            Assert.Equal("assets-open", s.appOpenAdUnitId);
            Assert.Equal(HouseAdUnits.Interstitial, s.interstitialAdUnitId);
        }
        finally { root.Delete(true); }
    }

    [Fact]
    public void The_game_reads_its_shipped_settings_file()
    {
        var s = AdSettings.Load(CardRunner.Platform.AssetPaths.Root, null);
        // Compares by value with a default instance, so changing a default without changing the
        // shipped file, or the reverse, fails here.
        Assert.Equal(new AdSettings(), s);
    }

    [Theory]
    [InlineData("""{ "isTestAD": "yes" }""", "\"isTestAD\" must be true or false, not a string")]
    [InlineData("""{ "bannerAdUnitId": 5 }""", "\"bannerAdUnitId\" must be a string, not a number")]
    [InlineData("""{ "rewardedAdUnitId": "  " }""", "\"rewardedAdUnitId\" must not be empty")]
    [InlineData("""{ "bannerAdUnitID": "x" }""", "unknown ad setting \"bannerAdUnitID\"")]
    [InlineData("""[1, 2]""", "expected an object of ad settings, not a list")]
    [InlineData("""{ "isTestAD": tru }""", "not valid JSON")]
    [InlineData("""{ "bannerAdUnitId": null }""", "\"bannerAdUnitId\" must be a string, not null")]
    [InlineData("""{ "appOpenAdUnitId": { "id": "x" } }""", "\"appOpenAdUnitId\" must be a string, not an object")]
    [InlineData("""{ "isTestAD": [false] }""", "\"isTestAD\" must be true or false, not a list")]
    [InlineData("""{ "\udc00": "x" }""", "holds a key that is not valid text")]
    public void A_bad_settings_file_stops_the_start_naming_the_file_and_key(string json, string message)
    {
        var e = Assert.Throws<GameStartException>(() => AdSettings.Parse(json, "ads.json"));
        Assert.StartsWith("ads.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_bad_ads_section_in_the_data_folder_names_that_file()
    {
        var data = Directory.CreateTempSubdirectory("ads-data");
        try
        {
            var path = Path.Combine(data.FullName, "settings.json");
            File.WriteAllText(path, """{ "ads": "house" }""");
            var e = Assert.Throws<GameStartException>(() => AdSettings.Load(null, data.FullName));
            // The whole message is compared, so the full path of settings.json must lead it, not
            // just the file name.
            Assert.Equal($"{path}: \"ads\" must be an object of ad settings, not a string", e.Message);
        }
        finally { data.Delete(true); }
    }

    /// <summary>
    /// Auto-close is expected when the run is headless or on autoplay, since nobody is there to
    /// press the close button; the first row has neither and leaves it off.
    /// </summary>
    [Theory]
    [InlineData("fill", false, false, AdBehaviour.Fill, false)]
    [InlineData("close-early", true, false, AdBehaviour.CloseEarly, true)]
    [InlineData("none", false, true, AdBehaviour.None, true)]
    public void The_command_line_chooses_the_networks_behaviour(string ads, bool headless, bool autoplay, AdBehaviour behaviour, bool autoClose)
    {
        var world = new CardRunner.Platform.World();
        var n = AdsSetup.Install(world, new GameOptions { Ads = ads, Headless = headless, Autoplay = autoplay });
        Assert.Equal(behaviour, n.Options.Behaviour);
        Assert.Equal(autoClose, n.Options.AutoClose);
    }

    // Each row: headless, or a window run with its services on the game's clock (a window test that steps its frames).
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void On_the_games_clock_the_networks_latency_is_game_time_however_fast_the_frames_go(bool headless, bool gameClock)
    {
        var world = new CardRunner.Platform.World();
        var n = AdsSetup.Install(world, new GameOptions { Headless = headless, ServicesOnGameClock = gameClock, FrameSyncedServices = true });
        int initialisedAt = -1;
        // The callback only queues the assignment, so the number recorded is that of the frame in
        // which the main thread runs it. Until then -1 keeps the loop going, for at most 60 frames
        // or one second of game time.
        n.Initialize(_ => world.MainThread.Enqueue(() => initialisedAt = world.Time.frameCount));
        // The frames go as fast as the machine runs them, far faster than 60 a second.
        for (int i = 0; i < 60 && initialisedAt < 0; i++) world.Frame(1.0 / 60.0);
        // Due 0.2 s in: handed over in frame 13 on the game's clock, however little wall time went by.
        Assert.Equal(13, initialisedAt);
    }

    [Fact]
    public void An_unknown_ads_option_stops_the_start()
    {
        // The bad value must be refused during Install itself, with a message that names the
        // option and lists the accepted words.
        var e = Assert.Throws<GameStartException>(() => AdsSetup.Install(new CardRunner.Platform.World(), new GameOptions { Ads = "always" }));
        Assert.Equal("--ads: Unknown ad behaviour 'always'; expected one of: fill, none, fail-show, close-early, slow", e.Message);
    }
}
