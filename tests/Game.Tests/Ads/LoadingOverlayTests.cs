using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Ads;

public class LoadingOverlayTests
{
    sealed class Start
    {
        public readonly World World = new();
        public double? at90, loadedAt;
        public readonly List<string> loads = new();
        const double Frame = 1 / 60.0;

        public Start(AdBehaviour ads)
        {
            AdNetwork.Install(World, new AdNetworkOptions
            {
                Behaviour = ads,
                LoadSeconds = 0.1,
                InitSeconds = 0.05,
                Dispatcher = new ManualAdDispatcher { FollowFrames = true },
            });
            World.Scenes.Register("FirstScene", FirstSceneRecipe.Build(new AdSettings()));
            World.Scenes.Register("GameScene", w => new GameObject(w, "Hub"));
            World.Scenes.Register("TradeScene", w => { });
            // Subscribed before FirstScene is loaded, so that load is in the list too; ??= keeps
            // the time of the first GameScene load only.
            World.Scenes.sceneLoaded += (s, _) =>
            {
                loads.Add(s.name);
                if (s.name == "GameScene") loadedAt ??= World.Time.unscaledTime;
            };
            World.Scenes.LoadScene("FirstScene");
        }

        /// <summary>
        /// Reads the static instance at each call, so a test that compares overlays must keep its
        /// own reference to the first one.
        /// </summary>
        public LoadingSceneController Overlay => LoadingSceneController.Instance;

        public void Run(double seconds)
        {
            // Rounded before the cast, because a quotient a hair under a whole number would lose a
            // frame: 0.25 s gives 15 frames.
            for (int i = 0; i < (int)Math.Round(seconds / Frame); i++)
            {
                World.Frame(Frame);
                if (at90 == null && Overlay.progressBar.fillAmount >= 0.9f) at90 = World.Time.unscaledTime;
            }
        }
    }

    [Theory]
    [InlineData(AdBehaviour.Fill, 1.0)]
    [InlineData(AdBehaviour.None, 5.0)]
    public void The_game_scene_activates_a_second_after_90_percent_with_the_ad_or_after_five_without(AdBehaviour ads, double after)
    {
        var s = new Start(ads);
        s.Run(0.25);
        Assert.True(s.Overlay.gameObject.activeSelf);
        Assert.True(s.Overlay.canvasGroup.alpha > 0f);
        s.Run(1);
        Assert.NotNull(s.at90);
        Assert.Equal(ads == AdBehaviour.Fill, ADMob.Instance!.IsOpenAdLoaded());
        s.Run(after + 1);
        Assert.NotNull(s.loadedAt);
        // Both times are read on whole frames of about 0.017 s, so the window allows roughly one
        // frame early and two late.
        Assert.InRange(s.loadedAt!.Value - s.at90!.Value, after - 0.02, after + 0.04);
        Assert.Equal(1f, s.Overlay.progressBar.fillAmount);
        Assert.Equal(["FirstScene", "GameScene"], s.loads);
        // Faded out and hidden once the scene is there; the ad manager lives on.
        Assert.False(s.Overlay.gameObject.activeSelf);
        Assert.Equal(0f, s.Overlay.canvasGroup.alpha);
        Assert.NotNull(ADMob.Instance);
    }

    [Fact]
    public void The_overlay_covers_the_screen_while_it_loads_and_fades_in_a_third_of_a_second()
    {
        var s = new Start(AdBehaviour.Fill);
        s.Run(0.1);
        // Six frames are 0.1 s, about 0.3 of a fade that takes a third of a second; the window
        // leaves a frame or more on either side.
        Assert.InRange(s.Overlay.canvasGroup.alpha, 0.2f, 0.45f);
        s.Run(0.3);
        Assert.Equal(1f, s.Overlay.canvasGroup.alpha);
        Assert.Equal(LoadingUITemplate.Name, "LoadingUI_Prefab");
        Assert.Equal("LoadingUI", s.Overlay.gameObject.name);
    }

    [Fact]
    public void Another_scene_loading_meanwhile_does_not_fade_the_overlay_out()
    {
        // Without ads the overlay waits five seconds after 90 percent, so it is still up when
        // TradeScene loads at 1 s.
        var s = new Start(AdBehaviour.None);
        s.Run(1);
        s.World.Scenes.LoadScene("TradeScene");
        s.Run(0.5);
        Assert.True(s.Overlay.gameObject.activeSelf);
        Assert.Equal(1f, s.Overlay.canvasGroup.alpha);
    }

    [Fact]
    public void A_second_overlay_destroys_itself()
    {
        var s = new Start(AdBehaviour.Fill);
        var first = s.Overlay;
        var second = s.World.Instantiate(LoadingUITemplate.Template);
        s.Run(0.1);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, LoadingSceneController.Instance);
        Assert.False(first.gameObject.IsDestroyed);
    }

    [Fact]
    public void Loading_a_scene_that_is_not_there_reports_it_and_uncovers_the_screen()
    {
        var s = new Start(AdBehaviour.Fill);
        s.Run(2.5);
        s.Overlay.LoadScene("NoSuchScene");
        s.Run(1);
        Assert.Contains("Scene 'NoSuchScene' couldn't be loaded because it is not registered", s.World.Log.Errors);
        Assert.False(s.Overlay.gameObject.activeSelf);
    }
}
