/*
 * Checks the opening of a trade, from the opponent's wait to its first card on the table. Each
 * test builds a TradeFixture, opens it, steps game time to a point inside the wait and asserts
 * what must not have happened yet, then calls WaitForTurn and asserts the result. The second test
 * also swaps in a recording renderer, so that picture requests can be compared with the moment the
 * card is drawn.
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
        // Marked just before the clicks, so LogSince returns only what they log: both are logged,
        // yet playerState stays Default while isPlayingAnim is true.
        int mark = f.LogMark;
        f.Host.Click("DealButton");
        f.Host.Click("NegoButton");
        Assert.Equal(TradeState.Default, f.Trade.playerState);
        Assert.Equal(["Deal", "Nego"], f.LogSince(mark));

        f.Seconds(1.9);
        Assert.True(f.Trade.isPlayingAnim);
        Assert.Empty(f.Trade.OpponentTradingCard);
        f.WaitForTurn();

        var card = Assert.Single(f.Trade.OpponentTradingCard);
        Assert.True(card.isSpecial);
        Assert.Single(f.Trade.EnemyCards);
        // With a single card offered, its cost must be the opponent's whole total.
        Assert.Equal(card.cost, f.Trade.EnemyCost);
        Assert.Equal(0, f.Trade.PlayerCost);
        Assert.Equal(TradeState.Default, f.Trade.enemyState);
        Assert.Equal(0, f.World.Log.ErrorCount);
    }

    sealed class ReadAheadLog : IRenderer
    {
        /// <summary>
        /// A list keeps repeated requests, so its count shows whether a later spawn asks for
        /// anything again.
        /// </summary>
        public readonly List<(Texture2D texture, float width, float height)> Asked = new();
        public void Draw(World world) { }
        public void Prefetch(Texture2D texture, float shownWidth, float shownHeight) => Asked.Add((texture, shownWidth, shownHeight));
    }

    [Fact]
    public void Every_card_the_opponent_may_throw_is_read_ahead_during_its_wait_before_it_is_chosen()
    {
        var f = new TradeFixture(withAds: false);
        var renderer = new ReadAheadLog();
        // Set before Open, so requests made while the trade opens are recorded too.
        f.World.Renderer = renderer;
        f.Open();
        f.Host.Step();
        f.Seconds(1.5);
        // Still waiting: no card drawn from the random numbers yet, but every picture it may show is being read.
        Assert.Empty(f.Trade.OpponentTradingCard);
        // The girl is drawn with the opponent card count as upper bound; no such draw means she is
        // still unchosen.
        Assert.DoesNotContain(f.IntDraws, d => d.max == f.Cards.opponentCardDBs.Count);
        var asked = renderer.Asked.Select(a => a.texture).ToHashSet();
        var pictures = f.Cards.specialGirlTextures.SelectMany(g => g.levelCardTexs).ToList();
        Assert.NotEmpty(pictures);
        Assert.All(pictures, p => Assert.Contains(p, asked));
        Assert.All(f.Cards.frameTexture.OfType<Texture2D>(), t => Assert.Contains(t, asked));
        Assert.Contains(asked, t => t.name == "card_back");
        // Small copies: the whole pictures are read once a card is drawn.
        Assert.All(renderer.Asked, a => Assert.True(a.width < a.texture.width && a.height < a.texture.height, a.texture.name));

        f.WaitForTurn();
        Assert.Single(f.Trade.OpponentTradingCard);
        int before = renderer.Asked.Count;
        f.Trade.StartCoroutine(f.Enemy.SpawnCard());
        f.Seconds(1.2);
        Assert.Equal(2, f.Trade.OpponentTradingCard.Count);
        Assert.Equal(before, renderer.Asked.Count); // once a table
    }
}
