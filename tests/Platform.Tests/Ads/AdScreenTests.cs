/*
 * Runs a headless game with a full-screen house ad or a banner over it and checks what the player
 * sees, what can be pressed and when the reward comes. The tests build a Rig, whose constructor
 * installs and initializes the ad network and loads a scene with one Play button. For a rewarded
 * ad the path is Rewarded(), which steps the host until the load has answered, then Show, then at
 * least one more step before the ad's screen is read. Press lets one test give the same answers by
 * mouse, keys or pad.
 */
using CardRunner.Platform.Ads;

namespace CardRunner.Platform.Tests.Ads;

public class AdScreenTests
{
    sealed class Rig
    {
        /// <summary>
        /// Made by its initializer before the constructor body runs, which the body needs because
        /// World reads through it.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly AdNetwork Ads;
        public World World => Host.World;

        public Rig(AdBehaviour behaviour = AdBehaviour.Fill)
        {
            Ads = AdNetwork.Install(World, new AdNetworkOptions { Behaviour = behaviour, Dispatcher = new ManualAdDispatcher { FollowFrames = true } });
            Ads.Initialize(_ => { });
            // Registered by name so that a test can load it again. Each load builds a new canvas
            // and button, but the clicks add up in the rig's own field.
            World.Scenes.Register("Game", w =>
            {
                var canvas = UIFactory.Canvas(w, "GameCanvas");
                UIFactory.Button(canvas.transform, "Play", System.Numerics.Vector2.Zero, new(600, 600), "Play").onClick.AddListener(() => played++);
            });
            World.Scenes.LoadScene("Game");
        }

        public int played;

        /// <summary>
        /// The load answers through a callback, so the host has to be run until it has. The error
        /// argument is dropped: a load that gives no ad returns null here, and the caller fails at
        /// Show.
        /// </summary>
        public RewardedAd Rewarded()
        {
            RewardedAd? ad = null;
            RewardedAd.Load(Ads, "unit", new AdRequest(), (a, _) => ad = a);
            Host.RunUntil(() => ad != null, 120);
            return ad!;
        }
    }

    [Fact]
    public void The_house_ad_covers_the_game_with_its_picture_countdown_and_a_late_close_button()
    {
        var r = new Rig();
        var ad = r.Rewarded();
        bool rewarded = false;
        ad.Show(_ => rewarded = true);
        r.Host.Step();

        var screen = r.Ads.Screen!;
        Assert.True(screen.houseAd.activeInHierarchy);
        Assert.StartsWith("house_", screen.picture.sprite!.name);
        Assert.Equal("5", screen.countdown.text);
        Assert.Equal("Reward in 5 s", screen.caption.text);
        // The button is held back at first; the test of closing early finds it after 2.5 s.
        Assert.Null(r.Host.FindActive(AdScreen.CloseButtonName));
        // The ad lies over the game: a tap on the game's button lands on the ad.
        r.Host.Click("HouseAdPicture");
        Assert.Throws<InvalidOperationException>(() => r.Host.Click("Play"));
        Assert.Equal(0, r.played);

        // Just past the 5 s countdown, so the reward is due.
        r.Host.RunSeconds(5.1);
        Assert.True(rewarded);
        Assert.Equal("Reward earned!", screen.caption.text);
        // With the reward earned, this one click closes the ad and no question comes between.
        r.Host.Click(AdScreen.CloseButtonName);
        r.Host.Step();
        Assert.False(screen.houseAd.activeSelf);
        Assert.Null(r.Ads.CurrentAd);
        r.Host.Click("Play");
        Assert.Equal(1, r.played);
    }

    [Fact]
    public void An_ad_is_showing_from_its_show_to_its_close_and_a_world_without_a_network_gets_none_by_asking()
    {
        var bare = new World();
        Assert.False(AdNetwork.IsShowing(bare));
        // Asked second on purpose: had IsShowing installed a network in order to answer, this
        // would see it.
        Assert.False(AdNetwork.IsInstalled(bare));

        var r = new Rig();
        var ad = r.Rewarded();
        // A loaded ad does not count as showing until Show is called.
        Assert.False(AdNetwork.IsShowing(r.World));
        ad.Show(_ => { });
        r.Host.Step();
        Assert.True(AdNetwork.IsShowing(r.World));
        r.Host.RunSeconds(5.1);
        r.Host.Click(AdScreen.CloseButtonName);
        r.Host.Step();
        Assert.False(AdNetwork.IsShowing(r.World));
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Hand { Mouse, Keys, Pad }

    /// <summary>
    /// Keys and pad have no way to aim at a name, so they move the focus step by step until it is
    /// visibly on the control and then confirm. Eight moves are the limit: a control that cannot be
    /// reached fails the assert below instead of looping for ever.
    /// </summary>
    static void Press(Rig r, Hand hand, string name)
    {
        if (hand == Hand.Mouse) { r.Host.Click(name); return; }
        for (int i = 0; i < 8 && !(r.World.UI.focusVisible && r.World.UI.focused?.name == name); i++)
            if (hand == Hand.Keys) r.Host.PressKey(Key.Tab);
            else r.Host.PressPad(GamepadButton.DpadDown);
        Assert.Equal(name, r.World.UI.focused?.name);
        if (hand == Hand.Keys) r.Host.PressKey(Key.Enter);
        else r.Host.PressPad(GamepadButton.A);
    }

    [Theory]
    [InlineData(Hand.Mouse, true)]
    [InlineData(Hand.Mouse, false)]
    [InlineData(Hand.Keys, true)]
    [InlineData(Hand.Keys, false)]
    [InlineData(Hand.Pad, true)]
    [InlineData(Hand.Pad, false)]
    public void Closing_a_rewarded_ad_before_its_reward_asks_whether_to_lose_it_with_the_mouse_keys_or_a_pad(Hand hand, bool close)
    {
        var r = new Rig();
        if (hand == Hand.Pad) r.Host.ConnectGamepad(true);
        var ad = r.Rewarded();
        bool rewarded = false;
        ad.Show(_ => rewarded = true);
        // Half of the 5 s countdown: about 2.5 s are left, which the caption gives as 3.
        r.Host.RunSeconds(2.5);
        var screen = r.Ads.Screen!;
        Assert.Equal("Reward in 3 s", screen.caption.text);

        Press(r, hand, AdScreen.CloseButtonName);
        Assert.True(screen.confirm.activeInHierarchy);
        Assert.Equal("Close the ad?", r.World.Find("HouseAdConfirmTitle")!.GetComponent<Text>()!.text);
        Assert.Equal("You will lose your reward.", r.World.Find("HouseAdConfirmText")!.GetComponent<Text>()!.text);
        // The question covers the ad: a tap on it neither closes it nor counts as a click.
        Assert.Throws<InvalidOperationException>(() => r.Host.Click(AdScreen.CloseButtonName));
        Assert.Throws<InvalidOperationException>(() => r.Host.Click("HouseAdPicture"));
        // The focus starts on the answer that keeps the reward, so confirming twice in a row does
        // not lose it.
        if (hand != Hand.Mouse) Assert.Equal(AdScreen.KeepWatchingName, r.World.UI.focused?.name);
        // Longer than the 2.5 s that were left. The unchanged caption shows that the countdown
        // stands still while the question is open.
        r.Host.RunSeconds(3);
        Assert.Equal("Reward in 3 s", screen.caption.text);

        // Staying is answered with the back key or back button for keys and pad, so those cases
        // also show that Back means keep watching.
        if (close) Press(r, hand, AdScreen.ConfirmCloseName);
        else if (hand == Hand.Keys) r.Host.PressKey(Key.Escape);
        else if (hand == Hand.Pad) r.Host.PressPad(GamepadButton.B);
        else r.Host.Click(AdScreen.KeepWatchingName);
        Assert.False(screen.confirm.activeInHierarchy);
        Assert.Equal(close, r.Ads.CurrentAd == null);
        // 2.5 s before the question and 2.6 s after it make 5.1 s watched, just past the 5 s
        // needed. For a closed ad the same wait shows that no reward arrives late.
        r.Host.RunSeconds(2.6);
        Assert.Equal(!close, rewarded);
        if (!close) Assert.Equal("Reward earned!", screen.caption.text);
    }

    [Fact]
    public void The_banner_is_docked_at_the_bottom_across_scene_loads()
    {
        var r = new Rig();
        var banner = new BannerView(r.Ads, "banner", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        r.Host.RunSeconds(1);
        // Loads the scene a second time while the banner is up; the banner must outlive the
        // change.
        r.World.Scenes.LoadScene("Game");
        r.Host.Step();
        var image = r.Ads.Screen!.banner;
        Assert.True(image.gameObject.activeInHierarchy);
        Assert.StartsWith("banner_", image.sprite!.name);
        // The rectangle read next comes from the layout, so that is brought up to date first.
        r.World.UI.UpdateLayout();
        var rect = image.rectTransform.GetScreenRect();
        // Zero is the bottom edge of the screen and 1080 its full width; both are compared to one
        // decimal place.
        Assert.Equal(0f, rect.y, 1);
        Assert.Equal(1080f, rect.width, 1);
        banner.Hide();
        r.Host.Step();
        Assert.False(image.gameObject.activeSelf);
    }

    /// <summary>
    /// Draws nothing and keeps each prefetch request in order, repeats included, so a picture asked
    /// for twice would show up in the list.
    /// </summary>
    sealed class ReadAheadLog : IRenderer
    {
        public readonly List<(string texture, float width, float height)> Asked = new();
        public void Draw(World world) { }
        public void Prefetch(Texture2D texture, float shownWidth, float shownHeight) => Asked.Add((texture.name, shownWidth, shownHeight));
    }

    [Fact]
    public void The_next_ads_picture_is_read_ahead_while_no_ad_shows_at_the_size_it_will_cover()
    {
        var r = new Rig();
        var renderer = new ReadAheadLog();
        r.World.Renderer = renderer;
        r.Host.Step();
        // The pictures are 1080 by 1920, as is the test's screen.
        Assert.Equal(("house_0", 1080f, 1920f), Assert.Single(renderer.Asked));

        var ad = r.Rewarded();
        ad.Show(_ => { });
        r.Host.Step();
        Assert.Equal("house_0", r.Ads.Screen!.picture.sprite!.name);
        r.Host.RunSeconds(5.1);
        r.Host.Click(AdScreen.CloseButtonName);
        // The first step after the close lets the next picture be asked for, and the second gives
        // a repeated request the chance to appear.
        r.Host.Step();
        r.Host.Step();
        // Once each, not every frame.
        Assert.Equal([("house_0", 1080f, 1920f), ("house_1", 1080f, 1920f)], renderer.Asked);
    }
}
