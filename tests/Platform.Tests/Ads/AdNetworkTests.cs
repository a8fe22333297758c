/*
 * Checks an in-process ad network that shows house ads: loads, full-screen shows, rewards,
 * banners, and the failures it can be told to produce. Most tests build a Rig, which joins a
 * World, a hand-driven clock and an AdNetwork, so latency and countdowns pass without real
 * waiting. A test loads an ad by draining the clock, subscribes to its events, shows it, then
 * steps frames with Run and looks at CurrentAd, the event log and the recorded pauses. The order
 * matters: events are heard only from the subscription on, and time stands still until the test
 * advances it.
 */
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Platform.Tests.Ads;

public class AdNetworkTests
{
    /// <summary>
    /// Sits in the world as a component, so it hears the same pause calls a game script would. A
    /// covered and uncovered game leaves [true, false]; an ad that never covered it leaves an empty
    /// list.
    /// </summary>
    sealed class PauseRecorder : Behaviour
    {
        public readonly List<bool> pauses = new();
        protected internal override void OnApplicationPause(bool paused) => pauses.Add(paused);
    }

    sealed class Rig
    {
        public readonly World World = new();
        public readonly ManualAdDispatcher Clock = new();
        public readonly AdNetwork Ads;
        public readonly PauseRecorder Pauses;
        /// <summary>
        /// One log for initialising, loading and showing, in order of arrival, so a test can
        /// compare a whole sequence or look at just the last entry.
        /// </summary>
        public readonly List<string> Events = new();

        public Rig(AdBehaviour behaviour = AdBehaviour.Fill, bool autoClose = false)
        {
            // The network gets the manual clock as its dispatcher, so a load finishes only when a
            // test calls Advance, RunAll or Run.
            Ads = AdNetwork.Install(World, new AdNetworkOptions { Behaviour = behaviour, AutoClose = autoClose, Dispatcher = Clock });
            Pauses = new GameObject(World, "pauses").AddComponent<PauseRecorder>();
            Ads.Initialize(_ => Events.Add("initialised"));
        }

        /// <summary>Frames of real time; the network's clock moves with them.</summary>
        public void Run(double seconds, double frame = 0.05)
        {
            // The small tolerance keeps rounding in the summed steps from adding a frame: Run(1.0)
            // at 0.05 makes 20 frames, even if the sum lands a hair under 1.
            for (double t = 0; t < seconds - 1e-9; t += frame)
            {
                // Both must move by the same step: the world's frame alone would leave the
                // dispatcher's pending work waiting, and the clock alone would give the world no
                // frames.
                World.Frame(frame);
                Clock.Advance(frame);
            }
        }

        /// <summary>
        /// Takes the static Load method of any ad class, as their signatures have the same shape.
        /// Draining the clock delivers the answer before this returns, without running a world
        /// frame. A failed load throws with the event log in its message, so a test never goes on
        /// with a null ad.
        /// </summary>
        public T Load<T>(Action<AdNetwork, string, AdRequest, Action<T?, LoadAdError?>> load, string unit = "unit") where T : class
        {
            T? loaded = null;
            load(Ads, unit, new AdRequest(), (ad, error) => { loaded = ad; Events.Add(error == null ? "loaded" : "load failed: " + error.GetMessage()); });
            Clock.RunAll();
            return loaded ?? throw new InvalidOperationException("no ad: " + string.Join(", ", Events));
        }

        /// <summary>
        /// Must be called before Show, or the opening events can be missed. Tests that watch only
        /// one of two ads rely on the log then holding no show events from the other.
        /// </summary>
        public void Watch(FullScreenAd ad)
        {
            ad.OnAdFullScreenContentOpened += () => Events.Add("opened");
            ad.OnAdImpressionRecorded += () => Events.Add("impression");
            ad.OnAdPaid += v => Events.Add($"paid {v.Value} {v.CurrencyCode}");
            ad.OnAdClicked += () => Events.Add("clicked");
            ad.OnAdFullScreenContentClosed += () => Events.Add("closed");
            ad.OnAdFullScreenContentFailed += e => Events.Add("failed: " + e.GetMessage());
        }
    }

    static RewardedAd LoadRewarded(Rig r) => r.Load<RewardedAd>(RewardedAd.Load);

    /// <summary>
    /// The last two rows show that letter case and surrounding blanks do not matter.
    /// </summary>
    [Theory]
    [InlineData("fill", AdBehaviour.Fill)]
    [InlineData("none", AdBehaviour.None)]
    [InlineData("fail-show", AdBehaviour.FailShow)]
    [InlineData("Close-Early", AdBehaviour.CloseEarly)]
    [InlineData(" slow ", AdBehaviour.Slow)]
    public void Behaviour_names_parse(string text, AdBehaviour expected)
    {
        Assert.True(AdNetworkOptions.TryParseBehaviour(text, out var b, out _));
        Assert.Equal(expected, b);
    }

    /// <summary>
    /// A near miss such as "full" is refused rather than taken for "fill", and null or empty text
    /// returns false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("full")]
    [InlineData("")]
    [InlineData(null)]
    public void Unknown_behaviour_names_the_choices(string? text)
    {
        Assert.False(AdNetworkOptions.TryParseBehaviour(text, out _, out var error));
        Assert.Contains("fill, none, fail-show, close-early, slow", error);
    }

    [Theory]
    [InlineData(AdBehaviour.Fill, 0.5, true)]
    [InlineData(AdBehaviour.FailShow, 0.5, true)]
    [InlineData(AdBehaviour.CloseEarly, 0.5, true)]
    [InlineData(AdBehaviour.Slow, 4.0, true)]
    [InlineData(AdBehaviour.None, 0.5, false)]
    public void A_load_ends_after_its_latency_with_an_ad_or_a_no_fill_error(AdBehaviour behaviour, double latency, bool fills)
    {
        var r = new Rig(behaviour);
        InterstitialAd? ad = null;
        LoadAdError? error = null;
        bool done = false;
        InterstitialAd.Load(r.Ads, "unit", new AdRequest(), (a, e) => { ad = a; error = e; done = true; });
        // Brackets the latency from both sides: with 0.5 s the callback must still be silent at
        // 0.49 and have come by 0.51. No world frame is run, so the clock alone delivers the
        // answer.
        r.Clock.Advance(latency - 0.01);
        Assert.False(done);
        r.Clock.Advance(0.02);
        Assert.True(done);
        Assert.Equal(fills, ad != null);
        Assert.Equal(fills, error == null);
        if (!fills) Assert.Equal("No fill.", error!.GetMessage());
        else Assert.Contains("AdUnit: unit", ad!.GetResponseInfo().ToString());
    }

    [Fact]
    public void An_empty_unit_id_fails_the_load_with_a_clear_error()
    {
        var r = new Rig();
        LoadAdError? error = null;
        // The ID is a single blank, so white space counts as empty too.
        RewardedAd.Load(r.Ads, " ", new AdRequest(), (_, e) => error = e);
        r.Clock.RunAll();
        Assert.Contains("ad unit ID is empty", error!.ToString());
    }

    [Fact]
    public void A_rewarded_ad_earns_its_reward_when_its_countdown_ends_then_closes()
    {
        var r = new Rig();
        var ad = LoadRewarded(r);
        r.Watch(ad);
        Reward? reward = null;
        ad.Show(x => { reward = x; r.Events.Add("reward"); });
        // Read straight after Show with no frame between: the ad on screen is set at once.
        var house = r.Ads.CurrentAd!;
        Assert.True(house.IsRewarded);
        Assert.Matches(@"^ads/house_\d\.png$", house.PicturePath);
        Assert.False(ad.CanShowAd());

        r.Run(1.0);
        Assert.False(house.CloseVisible);
        Assert.False(house.Close());
        // The countdown is 5 s, so 4 are left after 1 s. The next 4.1 s bring the total to 5.1,
        // just past the reward.
        Assert.Equal(4, house.CountdownSeconds);
        r.Run(4.1);
        Assert.True(house.RewardEarned);
        Assert.NotNull(reward);
        Assert.True(house.Close());
        r.Run(0.1);
        Assert.Null(r.Ads.CurrentAd);
        // Compares the whole log, so an event that is repeated, missing or out of order fails the
        // test. The reward must come before the close.
        Assert.Equal(["initialised", "loaded", "opened", "impression", "paid 12000 USD", "reward", "closed"], r.Events);
        Assert.Equal([true, false], r.Pauses.pauses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_a_rewarded_ad_before_its_reward_asks_first_and_the_ad_stands_still_meanwhile(bool close)
    {
        var r = new Rig();
        var ad = LoadRewarded(r);
        r.Watch(ad);
        bool rewarded = false;
        ad.Show(_ => rewarded = true);
        r.Run(2.5);
        var house = r.Ads.CurrentAd!;
        Assert.True(house.CloseVisible);
        Assert.False(house.Close());
        Assert.True(house.ConfirmingClose);
        float elapsed = house.Elapsed;
        // Five more seconds would carry an ad at 2.5 s past its 5 s countdown, so an unchanged
        // Elapsed and no reward prove that the question holds it still.
        r.Run(5);
        Assert.Equal(elapsed, house.Elapsed);
        Assert.Same(house, r.Ads.CurrentAd);
        Assert.False(rewarded);

        house.AnswerClose(close);
        Assert.False(house.ConfirmingClose);
        // If the player stays, the countdown resumes from 2.5 s and 2.6 more make 5.1, enough to
        // earn the reward. If the player leaves, the ad is gone and the same wait earns nothing.
        r.Run(2.6);
        Assert.Equal(!close, rewarded);
        Assert.Equal(close, r.Ads.CurrentAd == null);
        if (close) Assert.Equal("closed", r.Events[^1]);
        else Assert.True(house.Close()); // earned: no question any more
    }

    [Fact]
    public void Offline_every_load_fails_with_a_network_error_and_back_online_the_next_load_fills()
    {
        // The behaviour is Fill, so the failures below come from being offline and not from a lack
        // of ads.
        var r = new Rig();
        var net = Reachability.Install(r.World, new ReachabilityOptions { ForceOffline = true });
        r.Run(0.1);
        var loaded = new List<string>();
        void Load() => RewardedAd.Load(r.Ads, "unit", new AdRequest(), (ad, error) => loaded.Add(ad != null ? "ad" : $"{error!.GetCode()}: {error.GetMessage()}"));
        Load();
        var banner = new BannerView(r.Ads, "banner", AdSize.Banner, AdPosition.Bottom);
        banner.OnBannerAdLoadFailed += e => loaded.Add("banner " + e.GetCode());
        banner.LoadAd(new AdRequest());
        r.Run(1);
        Assert.Equal(["2: Network error: the device is offline.", "banner 2"], loaded);
        Assert.Null(r.Ads.Banner);

        net.ForceOffline = false;
        r.Run(0.1);
        Load();
        r.Run(1);
        Assert.Equal("ad", loaded[^1]);
    }

    [Fact]
    public void Close_early_behaviour_closes_rewarded_ads_before_the_reward()
    {
        var r = new Rig(AdBehaviour.CloseEarly);
        var ad = LoadRewarded(r);
        r.Watch(ad);
        bool rewarded = false;
        ad.Show(_ => rewarded = true);
        // Longer than the 5 s countdown, so a reward that was merely late would show up here.
        r.Run(6);
        Assert.False(rewarded);
        Assert.Null(r.Ads.CurrentAd);
        Assert.Contains("closed", r.Events);
        Assert.Equal([true, false], r.Pauses.pauses);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.AppOpen)]
    [InlineData(AdFormat.Rewarded)]
    public void Fail_show_behaviour_reports_a_failure_and_never_covers_the_game(AdFormat format)
    {
        var r = new Rig(AdBehaviour.FailShow);
        // The load itself must succeed, since Load throws otherwise; only the show fails.
        FullScreenAd ad = format switch
        {
            AdFormat.Interstitial => r.Load<InterstitialAd>(InterstitialAd.Load),
            AdFormat.AppOpen => r.Load<AppOpenAd>(AppOpenAd.Load),
            _ => LoadRewarded(r),
        };
        r.Watch(ad);
        switch (ad)
        {
            case InterstitialAd i: i.Show(); break;
            case AppOpenAd a: a.Show(); break;
            case RewardedAd w: w.Show(_ => r.Events.Add("reward")); break;
        }
        // Outlasts the longest countdown of the three formats, 5 s, so an ad that opened late
        // would be caught.
        r.Run(6);
        Assert.Null(r.Ads.CurrentAd);
        Assert.Equal("failed: The house ad could not be displayed.", r.Events[^1]);
        Assert.DoesNotContain("opened", r.Events);
        Assert.Empty(r.Pauses.pauses);
    }

    [Fact]
    public void An_ad_is_shown_once()
    {
        var r = new Rig();
        var ad = r.Load<InterstitialAd>(InterstitialAd.Load);
        r.Watch(ad);
        ad.Show();
        // The second call fails through the event, not by an exception, and leaves the first
        // showing on screen.
        ad.Show();
        r.Run(0.1);
        Assert.Contains("failed: The ad has already been shown.", r.Events);
        Assert.NotNull(r.Ads.CurrentAd);
    }

    [Fact]
    public void Destroying_an_ad_on_screen_takes_it_off_and_still_reports_the_close()
    {
        var r = new Rig();
        var ad = r.Load<InterstitialAd>(InterstitialAd.Load);
        r.Watch(ad);
        ad.Show();
        // Lets the ad open and pause the game first, so that destroying it has a pause to undo.
        r.Run(0.1);
        ad.Destroy();
        r.Run(0.1);
        Assert.Null(r.Ads.CurrentAd);
        Assert.Equal("closed", r.Events[^1]);
        Assert.Equal([true, false], r.Pauses.pauses);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, 3.0)]
    [InlineData(AdFormat.AppOpen, 2.0)]
    [InlineData(AdFormat.Rewarded, 5.0)]
    public void Auto_close_ends_an_ad_as_soon_as_it_may(AdFormat format, double closesAt)
    {
        var r = new Rig(autoClose: true);
        FullScreenAd ad = format switch
        {
            AdFormat.Interstitial => r.Load<InterstitialAd>(InterstitialAd.Load),
            AdFormat.AppOpen => r.Load<AppOpenAd>(AppOpenAd.Load),
            _ => LoadRewarded(r),
        };
        bool rewarded = false;
        switch (ad)
        {
            case InterstitialAd i: i.Show(); break;
            case AppOpenAd a: a.Show(); break;
            case RewardedAd w: w.Show(_ => rewarded = true); break;
        }
        // Looks 0.2 s before and 0.2 s after the expected end: an interstitial is still up at 2.8
        // s and gone at 3.2 s.
        r.Run(closesAt - 0.2);
        Assert.NotNull(r.Ads.CurrentAd);
        r.Run(0.4);
        Assert.Null(r.Ads.CurrentAd);
        Assert.Equal(format == AdFormat.Rewarded, rewarded);
    }

    [Fact]
    public void The_countdown_runs_in_real_time_while_game_time_stands_still()
    {
        var r = new Rig(autoClose: true);
        var ad = LoadRewarded(r);
        bool rewarded = false;
        // Run still passes real seconds to each frame. A countdown on scaled time would never
        // move, and the reward would not come within 5.2 s.
        r.World.Time.timeScale = 0f;
        ad.Show(_ => rewarded = true);
        r.Run(5.2);
        Assert.True(rewarded);
    }

    [Fact]
    public void Clicking_the_house_ad_reports_a_click()
    {
        var r = new Rig();
        var ad = r.Load<InterstitialAd>(InterstitialAd.Load);
        r.Watch(ad);
        ad.Show();
        r.Ads.CurrentAd!.Click();
        r.Run(0.1);
        Assert.Contains("clicked", r.Events);
    }

    [Fact]
    public void A_second_full_screen_ad_cannot_cover_the_first()
    {
        var r = new Rig();
        var first = r.Load<InterstitialAd>(InterstitialAd.Load);
        var second = r.Load<AppOpenAd>(AppOpenAd.Load);
        // Only the second ad is watched, so the last event can only be its own refusal.
        r.Watch(second);
        first.Show();
        second.Show();
        r.Run(0.1);
        Assert.Same(first, r.Ads.CurrentAd!.Ad);
        Assert.Equal("failed: Another full screen ad is already showing.", r.Events[^1]);
    }

    [Theory]
    [InlineData(AdBehaviour.Fill, true)]
    [InlineData(AdBehaviour.None, false)]
    public void A_loaded_banner_is_docked_for_every_scene(AdBehaviour behaviour, bool shown)
    {
        var r = new Rig(behaviour);
        r.World.Scenes.Register("A", _ => { });
        r.World.Scenes.Register("B", _ => { });
        r.World.Scenes.LoadScene("A");
        var banner = new BannerView(r.Ads, "banner", AdSize.Banner, AdPosition.Bottom);
        var events = new List<string>();
        banner.OnBannerAdLoaded += () => events.Add("loaded");
        banner.OnBannerAdLoadFailed += e => events.Add("failed " + e.GetMessage());
        banner.OnAdImpressionRecorded += () => events.Add("impression");
        banner.LoadAd(new AdRequest());
        r.Run(1);
        // The banner was loaded in scene A; changing to B must destroy neither it nor the
        // network's screen object, which is checked in the no-fill case too.
        r.World.Scenes.LoadScene("B");
        r.Run(0.1);
        Assert.Equal(shown, r.Ads.Banner == banner && banner.IsVisible);
        Assert.Equal(shown ? ["loaded", "impression"] : ["failed No fill."], events);
        Assert.False(r.Ads.Screen!.IsDestroyed);
        Assert.Matches(@"^ads/banner_\d\.png$", r.Ads.BannerPicturePath);
        banner.Destroy();
        r.Run(0.1);
        Assert.Null(r.Ads.Banner);
    }
}
