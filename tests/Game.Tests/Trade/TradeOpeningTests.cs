/*
 * Checks the opening turn, in which the opponent lays its first card while the player's buttons
 * have no effect.
 */
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Trade;

public class TradeOpeningTests
{
    [Fact]
    public void Opening_offer_arrives_and_buttons_wait_for_it()
    {
        var f = new TradeFixture(withAds: false).Open();
        f.Host.Step();
        Assert.True(f.Trade.isPlayingAnim);
        int mark = f.LogMark;
        f.Host.Click("DealButton");
        f.Host.Click("NegoButton");
        Assert.Equal(TradeState.Default, f.Trade.playerState);
        // Ignored presses are still logged, so playerState is what shows that they were refused.
        Assert.Equal(["Deal", "Nego"], f.LogSince(mark));

        // At 1.9 seconds the turn is running but the card is not yet listed.
        f.Seconds(1.9);
        Assert.True(f.Trade.isPlayingAnim);
        Assert.Empty(f.Trade.OpponentTradingCard);
        f.WaitForTurn();

        var card = Assert.Single(f.Trade.OpponentTradingCard);
        Assert.True(card.isSpecial);
        Assert.Single(f.Trade.EnemyCards);
        Assert.Equal(card.cost, f.Trade.EnemyCost);
        Assert.Equal(0, f.Trade.PlayerCost);
        Assert.Equal(TradeState.Default, f.Trade.enemyState);
        Assert.Equal(0, f.World.Log.ErrorCount);
    }
}
