/*
 * Looks up ad buttons by object name in a running game and checks them from two sides: the ad icon
 * sits on a child image, and a click with no ad available brings up the notice without stopping
 * time. The game scene's buttons run through CardsHost, the scam button of a trade through
 * TradeFixture.
 */
using CardRunner.Game.Tests.Cards;
using CardRunner.Game.Tests.Trade;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Ads;

/// <summary>Every button that asks for a rewarded ad looks like it, and says so when no ad is ready.</summary>
public class AdButtonTests
{
    /// <summary>
    /// The button's own image does not count, inactive children do, and an image without a sprite
    /// is passed over. Backslashes are turned round so the path ending matches on Windows too.
    /// </summary>
    static bool CarriesAdIcon(GameObject button) =>
        button.GetComponentsInChildren<Image>(true).Any(i => i.gameObject != button && i.sprite?.texture.Path is { } p && p.Replace('\\', '/').EndsWith("ui/icons/ad.png", StringComparison.Ordinal));

    [Theory]
    [InlineData("CardPackButton")]
    [InlineData("GetRewardButton")]
    [InlineData("Reward0")]
    [InlineData("GetButton")]
    [InlineData("Retry")]
    [InlineData("EpicCard")]
    public void A_button_of_the_game_scene_that_asks_for_an_ad_carries_the_ad_icon(string name)
    {
        var h = new CardsHost();
        // Several objects may share the name and each must carry the icon. The NotEmpty check
        // matters because Assert.All passes on an empty list.
        var buttons = h.World.FindObjectsOfType<Button>(includeInactive: true).Where(b => b.gameObject.name == name).ToList();
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.True(CarriesAdIcon(b.gameObject), $"{name} has no ad icon"));
    }

    [Theory]
    [InlineData("CardPackButton", new string[0])]
    [InlineData("Reward4", new[] { "CollectionButton" })]
    [InlineData("GetButton", new[] { "CollectionButton", "stageText1" })]
    [InlineData("GetRewardButton", new[] { "!GatchaCanvas", "!RewardPanel" })]
    public void With_no_ad_every_reward_button_of_the_game_scene_shows_the_notice_and_the_game_runs_on(string button, string[] before)
    {
        var h = new CardsHost(ads: AdBehaviour.None);
        foreach (var step in before)
        {
            // A step with "!" switches an object on directly, so "!RewardPanel" activates
            // RewardPanel; any other step is a click.
            if (step.StartsWith('!')) h.Find(step[1..]).SetActive(true);
            else h.Click(step);
        }
        h.Click(button);
        h.Host.Step();
        Assert.True(h.Notice.gameObject.activeInHierarchy, $"{button}: no notice");
        Assert.Equal(1f, h.TimeScale);
        h.Seconds(2);
        Assert.False(h.Notice.gameObject.activeInHierarchy);
        Assert.Equal(1f, h.TimeScale);
    }

    [Fact]
    public void The_scam_button_has_the_ad_icon_and_with_no_ad_shows_the_notice_and_stays()
    {
        var f = new TradeFixture(ads: AdBehaviour.None, cards: (g, s) => g[0].currentCardAmount[0] = 1).OpenAndWaitForOpening();
        var scam = f.Host.FindActive("ScamButton")!;
        Assert.True(CarriesAdIcon(scam));
        f.Host.Click("ScamButton");
        f.Host.Step();
        Assert.True(f.Ads!.uiElement!.gameObject.activeInHierarchy, "no notice");
        Assert.Equal(1f, f.World.Time.timeScale);
        // The click must leave the trade as it was: no scam recorded, the button still active and
        // no card handed over.
        Assert.False(f.Trade.isPlayerScam);
        Assert.NotNull(f.Host.FindActive("ScamButton"));
        Assert.Empty(f.Trade.PlayerTradingCard);
    }
}
