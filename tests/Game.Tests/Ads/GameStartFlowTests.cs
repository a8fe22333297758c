using CardRunner.Game.Tests.Services;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Ads;

/// <summary>The whole game from its first scene, on the headless host, with the house ads on screen.</summary>
public class GameStartFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one saves into its own
    /// folder and `Dispose` removes it afterwards.
    /// </summary>
    readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("card-runner-ads");
    public void Dispose() => ScratchFolder.Delete(_data);

    HeadlessHost Start(AdBehaviour ads, bool offline = false)
    {
        var host = new HeadlessHost();
        AdNetwork.Install(host.World, new AdNetworkOptions { Behaviour = ads, Dispatcher = new ManualAdDispatcher { FollowFrames = true } });
        GameScenes.RegisterAll(host.World, new GameOptions { DataDir = _data.FullName, Offline = offline });
        if (offline) ads = AdBehaviour.None; // no ad can load without a network
        GameScenes.Start(host.World);
        Assert.Equal("FirstScene", host.World.Scenes.ActiveSceneName);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == "GameScene", 900));
        // The consent flow shows the start's app-open ad, which holds the game (the loading overlay too) until the
        // player closes it.
        Assert.True(host.RunUntil(() => host.FindActive(AdScreen.CloseButtonName) != null || ads != AdBehaviour.Fill, 300));
        if (host.FindActive(AdScreen.CloseButtonName) != null) host.Click(AdScreen.CloseButtonName);
        Assert.True(host.RunUntil(() => !LoadingSceneController.Instance.gameObject.activeSelf, 300));
        // Stage 3 offers the free card pack.
        host.World.Save.Save("StageNum", 3);
        host.World.Scenes.LoadScene("GameScene");
        host.Step(2);
        Assert.NotNull(host.FindActive("CardPackButton"));
        return host;
    }

    [Fact]
    public void The_card_pack_buttons_ad_plays_as_a_house_ad_and_its_reward_opens_the_pack_panel()
    {
        var host = Start(AdBehaviour.Fill);
        var network = AdNetwork.For(host.World);
        Assert.True(network.Banner?.IsVisible);
        Assert.NotNull(host.FindActive("Banner"));

        host.Click("CardPackButton");
        host.Step();
        Assert.NotNull(host.FindActive("HouseAd"));
        Assert.Equal(0f, host.World.Time.timeScale);
        // The ad must be left open until the reward is earned, since closing it earlier would give
        // none. The null check keeps the wait going while no ad is current.
        Assert.True(host.RunUntil(() => network.CurrentAd?.RewardEarned == true, 400));
        host.Click(AdScreen.CloseButtonName);
        // The button panel hands over to the pack panel at once and the hub (its parent) goes away.
        Assert.True(host.RunUntil(() => host.FindActive("GatchaCanvas") != null, 120));
        Assert.Null(host.FindActive("HouseAd"));
        Assert.Null(host.FindActive("CardPackButton"));
        Assert.Equal(1f, host.World.Time.timeScale);
        Assert.True(host.World.Save.Load<bool>("isCardPackOpened"));
    }

    [Theory]
    [InlineData(AdBehaviour.None, false)]
    [InlineData(AdBehaviour.Fill, true)]
    public void With_no_ads_or_offline_the_button_shows_the_notice_and_nothing_stays_paused(AdBehaviour ads, bool offline)
    {
        var host = Start(ads, offline);
        Assert.Null(host.FindActive("Banner"));
        Assert.Null(AdNetwork.For(host.World).CurrentAd);
        host.Click("CardPackButton");
        host.Step();
        Assert.NotNull(host.FindActive("AdNotice"));
        host.RunSeconds(1.6);
        Assert.Null(host.FindActive("AdNotice"));
        Assert.Equal(1f, host.World.Time.timeScale);
        Assert.NotNull(host.FindActive("CardPackButton"));
        Assert.False(host.World.Save.HasKey("isCardPackOpened") && host.World.Save.Load<bool>("isCardPackOpened"));
    }
}
