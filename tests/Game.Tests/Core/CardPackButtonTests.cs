/*
 * Follows the card pack button from the click to the outcome of the rewarded ad. The fixture's ad
 * behaviour decides whether the ad is watched, closed early, fails to show or is not there at all.
 * Time stands still from the click until the ad is over, and only a watched ad opens the panel and
 * saves that the pack was taken.
 */
using CardRunner.Game.Tests.Ads;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Core;

public class CardPackButtonTests
{
    /// <summary>
    /// Starts from saved stage 3, the stage from which the hub shows the pack button.
    /// </summary>
    static AdsFixture AtStage3(AdBehaviour behaviour) => new AdsFixture(behaviour, seed: s =>
    {
        s.Save("StageNum", 3);
        s.Save("CardDB", StageFixture.SceneCards(5, 4));
        s.Save("OpponentCardDB", new List<OpponentCardDB>());
    }).Ready();

    [Fact]
    public void Watched_ad_opens_the_pack_panel_and_remembers_it()
    {
        var f = AtStage3(AdBehaviour.Fill);
        var hub = f.Stage.Hub;
        Assert.True(hub.CardPackButton!.activeSelf);

        f.Game.CardPackButton();
        // The request may still be pending or the ad may already count as watched; both are
        // accepted.
        Assert.True(f.Ads.IsRewardCardPack || f.Ads.isWatched);
        Assert.Equal(0f, f.TimeScale);
        f.Seconds(12);

        Assert.Equal(1f, f.TimeScale);
        Assert.True(hub.CardPackButtonPannel!.activeSelf);
        Assert.False(hub.CardPackButton!.activeSelf);
        Assert.True(f.Game.isCardPackOpened);
        Assert.True(f.World.Save.Load<bool>("isCardPackOpened"));
        // The watched flag must be used up, or it would still be set for the next reward.
        Assert.False(f.Ads.isWatched);
    }

    [Theory]
    [InlineData(AdBehaviour.CloseEarly)]
    [InlineData(AdBehaviour.FailShow)]
    public void Ad_without_reward_leaves_the_button_and_writes_nothing(AdBehaviour behaviour)
    {
        var f = AtStage3(behaviour);
        f.Game.CardPackButton();
        f.Seconds(12);

        Assert.Equal(1f, f.TimeScale);
        Assert.True(f.Stage.Hub.CardPackButton!.activeSelf);
        Assert.False(f.Stage.Hub.CardPackButtonPannel!.activeSelf);
        // The key must be absent, not merely false, so the offer stays open after a restart.
        Assert.False(f.World.Save.HasKey("isCardPackOpened"));
        Assert.False(f.Game.isCardPackOpened);
    }

    [Fact]
    public void No_loaded_ad_shows_the_notice_and_keeps_time_running()
    {
        var f = AtStage3(AdBehaviour.None);
        f.Game.CardPackButton();
        Assert.Equal(1f, f.TimeScale);
        Assert.False(f.Ads.IsRewardCardPack);
        Assert.True(f.Notice.gameObject.activeInHierarchy);
        f.Seconds(2);
        Assert.False(f.Notice.gameObject.activeInHierarchy);
        Assert.False(f.World.Save.HasKey("isCardPackOpened"));
    }

    [Fact]
    public void Without_an_ad_manager_the_button_says_why_and_does_nothing()
    {
        // The plain stage fixture has no ad manager, so the click must log an error and leave time
        // running.
        var f = new StageFixture().Load();
        f.Step();
        f.Game.CardPackButton();
        Assert.Equal(1f, f.World.Time.timeScale);
        Assert.Contains(f.World.Log.Errors, e => e.StartsWith("CardPackButton: no ad manager", StringComparison.Ordinal));
    }
}
