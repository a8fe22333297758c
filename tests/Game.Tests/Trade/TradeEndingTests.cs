/*
 * Plays trades to their end and checks the log order, the timing, the panels and the counts that
 * reach the save. Most tests open the scene, wait out the opponent's opening turn, press buttons
 * through the host and then run until EndingUI is active. A few set both states to Deal or start
 * EndOfTrade themselves. The opponent's moves come from the fixture's draws, so numbers must be
 * queued before the turn that uses them; with an empty queue a draw gives its low end. A refusal
 * leads to a different panel and no settlement.
 */
using System.Numerics;
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Trade;

/// <summary>How a trade ends: the player's and the opponent's deals, refusals, the table turn and the settlement.</summary>
public class TradeEndingTests
{
    /// <summary>The player owns one copy of girl 0 at star 0; every draw is 0, so the opponent offers special 0 at star 0 and then deals.</summary>
    static TradeFixture OneCardEach() => new TradeFixture(cards: (g, s) => g[0].currentCardAmount[0] = 1).OpenAndWaitForOpening();

    [Fact]
    public void Deal_after_the_opponent_dealt_logs_End_then_Deal_and_the_end_starts_at_the_button_reset()
    {
        var f = OneCardEach();
        f.Host.Click("Card_0_0");
        f.WaitForTurn();
        Assert.Equal(TradeState.Deal, f.Trade.enemyState);
        Assert.Equal(TradeState.Default, f.Trade.playerState);

        int mark = f.LogMark;
        f.Host.Click("DealButton");
        // "End" comes before "Deal" because the opponent had already dealt, so this press
        // completes the deal. When the opponent is the one to complete it, "End" comes last.
        Assert.Equal(["End", "Deal"], f.LogSince(mark));
        Assert.True(f.Trade.isPlayingAnim);

        // The end waits for the button to reset one second after the press: at 0.9 seconds the
        // table is still, and at 1.2 it must have begun to turn.
        f.Seconds(0.9);
        Assert.Equal(0f, f.Trade.Table!.transform.eulerAngles.Y);
        f.Seconds(0.3);
        Assert.True(f.Trade.Table!.transform.eulerAngles.Y > 0f, "the table should be turning a second after the press");
        // No opponent turn was started: nothing but the press was logged.
        Assert.Equal(["End", "Deal"], f.LogSince(mark));

        Assert.True(f.RunUntil(() => f.Trade.EndingUI!.activeInHierarchy), "the result panel never opened");
        Assert.Equal(Rotation.Euler(0f, 180f, 0f), f.Trade.Table!.transform.rotation);
        Assert.Equal(180f, f.Trade.Table!.transform.eulerAngles.Y);
        // The two cards have changed hands: special girl 0 goes from 0 to 1 copy, and the player's
        // single copy of girl 0 goes to 0.
        Assert.Equal(1, f.SavedOpponentCardDB[0].currentCardAmount[0]);
        Assert.Equal(0, f.SavedCardDB[0].currentCardAmount[0]);
    }

    [Fact]
    public void Opponent_completing_the_deal_keeps_the_player_blocked_until_the_result_panel_shows()
    {
        // Three copies keep Card_0_0 available, so an empty PlayerTradingCard below means the
        // press was refused and not that there was nothing to offer.
        var f = new TradeFixture(cards: (g, s) => g[0].currentCardAmount[0] = 3).OpenAndWaitForOpening();
        int mark = f.LogMark;
        f.Host.Click("DealButton");
        // The opponent's deal runs its second, then the table turns while the turn itself is over.
        Assert.True(f.RunUntil(() => f.LogSince(mark).Contains("End")), "the opponent never completed the deal");
        f.Seconds(0.5);
        Assert.True(f.Trade.isPlayingAnim);
        f.Host.Click("Card_0_0");
        f.Host.Click("NegoButton");
        Assert.Empty(f.Trade.PlayerTradingCard);
        Assert.Equal(TradeState.Deal, f.Trade.playerState);

        Assert.True(f.RunUntil(() => f.Trade.EndingUI!.activeInHierarchy));
        Assert.True(f.Trade.isPlayingAnim);
        // The first "Deal" is the player's press, the second the opponent's answer. Presses are
        // logged even while they are blocked, so Take(3) leaves out the "Nego" clicked after
        // "End".
        Assert.Equal(["Deal", "Deal", "End"], f.LogSince(mark).Where(t => t is "Deal" or "End" or "Nego").Take(3).ToList());
    }

    [Fact]
    public void Settlement_happens_once_although_both_paths_start_the_end()
    {
        var f = OneCardEach();
        f.Host.Click("Card_0_0");
        f.WaitForTurn();
        f.Host.Click("DealButton");
        // A second start, as the opponent's deal and the button reset can both give.
        f.Trade.StartCoroutine(f.Trade.EndOfTrade());
        // With the press's own reset this makes three starts of the same end. A settlement run
        // twice would leave 2 copies below, and the extra two seconds give a late one time to
        // show.
        f.Trade.StartCoroutine(f.Trade.EndOfTrade());
        Assert.True(f.RunUntil(() => f.Trade.EndingUI!.activeInHierarchy));
        f.Seconds(2);
        Assert.Equal(1, f.Cards.opponentCardDBs[0].currentCardAmount[0]);
        Assert.Equal(1, f.SavedOpponentCardDB[0].currentCardAmount[0]);
        Assert.Equal(180f, f.Trade.Table!.transform.eulerAngles.Y);
    }

    [Fact]
    public void Deny_opens_the_refusal_panel_later_and_saves_nothing()
    {
        var f = OneCardEach();
        f.Host.Click("Card_0_0");
        f.WaitForTurn();
        // Keeps the raw text of each key, so the comparison at the end notices a key that was
        // added, removed or rewritten.
        var before = f.Store.Keys.ToDictionary(k => k, k => f.Store.Raw(k)?.ToJsonString());

        int mark = f.LogMark;
        f.Host.Click("DenyButton");
        Assert.Equal(TradeState.Deny, f.Trade.playerState);
        // Both later presses are logged, yet the state stays at Deny: once refused, a trade cannot
        // be reopened or dealt.
        f.Host.Click("NegoButton");
        f.Host.Click("DealButton");
        Assert.Equal(TradeState.Deny, f.Trade.playerState);
        Assert.Equal(["Deny", "Nego", "Deal"], f.LogSince(mark));

        // This is the UIManager's refusal panel, not the trade's EndingUI, which has to stay
        // closed. It must appear between 1.4 and 1.6 seconds after the press.
        var panel = UIManager.Instance!.tradeEndingUI!;
        f.Seconds(1.4);
        Assert.False(panel.activeInHierarchy);
        f.Seconds(0.2);
        Assert.True(panel.activeInHierarchy);
        f.Seconds(3);
        Assert.False(f.Trade.EndingUI!.activeInHierarchy);
        // The player stays blocked after a refusal, so no further move can follow it.
        Assert.True(f.Trade.isPlayingAnim);
        Assert.Equal(before, f.Store.Keys.ToDictionary(k => k, k => f.Store.Raw(k)?.ToJsonString()));
        // The offered card is gone only from the counts in memory.
        Assert.Equal(0, f.Cards.cardDBs[0].currentCardAmount[0]);
        Assert.Equal(1, f.SavedCardDB[0].currentCardAmount[0]);
    }

    [Fact]
    public void Three_copies_of_one_card_add_three_and_the_given_card_is_saved_gone()
    {
        // The opponent offers special 2 at star 1 three times: at the opening and after two Nego presses.
        var f = new TradeFixture(cards: (g, s) => g[4].currentCardAmount[1] = 2);
        // In each pair the first number picks the special girl and the second decides the star:
        // here 2 gives girl 2 and 10 gives star 1. The pair is queued before the scene opens
        // because the opening turn draws it.
        f.Ints.Enqueue(2); f.Ints.Enqueue(10);
        f.OpenAndWaitForOpening();
        f.Host.Click("RareTab");
        f.Host.Click("Card_4_1");
        f.Ints.Enqueue(0); // the opponent deals the offer of 1 against 1
        f.WaitForTurn();
        Assert.Equal(TradeState.Deal, f.Trade.enemyState);
        for (int i = 0; i < 2; i++)
        {
            // Each Nego press makes the opponent lay another card, although it had already dealt,
            // and uses up one pair. The pair must be queued before the click that starts the turn.
            f.Ints.Enqueue(2); f.Ints.Enqueue(10);
            f.Host.Click("NegoButton");
            f.WaitForTurn();
        }
        Assert.Equal(3, f.Trade.OpponentTradingCard.Count(c => c.isSpecial && c.id == 2 && c.star == 1));

        f.Host.Click("DealButton");
        Assert.True(f.RunUntil(() => f.Trade.EndingUI!.activeInHierarchy, 30));
        Assert.Equal(3, f.SavedOpponentCardDB[2].currentCardAmount[1]);
        // Girl 4 had two copies at star 1 and one was offered, so one is left. The three won
        // copies add up in a single count instead of overwriting each other.
        Assert.Equal(1, f.SavedCardDB[4].currentCardAmount[1]);
    }

    /// <summary>
    /// The row with girl 0 shares its id with special girl 0, which the opponent offers at the
    /// opening, so putting a card into the wrong list would show.
    /// </summary>
    public static TheoryData<bool, int, int> SettledCards => new()
    {
        { true, 1, 2 },
        { false, 3, 1 },
        { false, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(SettledCards))]
    public void Settlement_adds_each_offered_card_to_its_own_list(bool special, int id, int star)
    {
        var f = OneCardEach();
        // An offered card of either kind, laid on the table as the opponent lays its own.
        var extra = Component.Instantiate(f.Enemy.Card!);
        f.Trade.OpponentTradingCard.Add(new TradingCard(special, id, star, 0));
        // The offer and its card object are added together, one to each list, as a move of the
        // opponent's would leave them.
        f.Trade.EnemyCards.Add(extra);
        // The inner ToList copies the counts; copying the outer list alone would keep references
        // that the settlement then changes.
        var girlsBefore = f.Cards.cardDBs.Select(c => c.currentCardAmount.ToList()).ToList();
        var specialsBefore = f.Cards.opponentCardDBs.Select(c => c.currentCardAmount.ToList()).ToList();

        f.Trade.playerState = TradeState.Deal;
        f.Trade.enemyState = TradeState.Deal;
        f.Trade.StartCoroutine(f.Trade.EndOfTrade());
        Assert.True(f.RunUntil(() => f.Trade.EndingUI!.activeInHierarchy));

        var girls = f.SavedCardDB;
        var specials = f.SavedOpponentCardDB;
        for (int i = 0; i < girls.Count; i++)
            for (int l = 0; l < 4; l++)
                Assert.Equal(girlsBefore[i][l] + (!special && i == id && l == star ? 1 : 0), girls[i].currentCardAmount[l]);
        for (int j = 0; j < specials.Count; j++)
            for (int l = 0; l < 4; l++)
                Assert.Equal(specialsBefore[j][l] + (j == 0 && l == 0 ? 1 : 0) + (special && j == id && l == star ? 1 : 0), specials[j].currentCardAmount[l]);
    }

    [Fact]
    public void Result_panel_shows_the_opponents_cards_in_order_with_their_star_pictures()
    {
        var f = new TradeFixture();
        // Opening: special 1 star 2; then two answers to Nego: special 0 star 1, special 3 star 0.
        f.Ints.Enqueue(1); f.Ints.Enqueue(15);
        f.OpenAndWaitForOpening();
        foreach (var (g, r) in new[] { (0, 12), (3, 4) })
        {
            f.Ints.Enqueue(g); f.Ints.Enqueue(r);
            f.Host.Click("NegoButton");
            f.WaitForTurn();
        }
        f.Host.Click("DealButton");
        Assert.True(f.RunUntil(() => f.Trade.EndingUI!.activeInHierarchy, 30));

        var content = f.Trade.EndingUI!.GetComponent<TradingEndingUI>()!.Content!;
        var shown = content.transform.Children.Select(c => c.gameObject.GetComponent<RawImage>()!.texture).ToList();
        var sp = f.Cards.specialGirlTextures;
        // The pictures follow the order of the offers, not the ids, and the star is the index into
        // levelCardTexs.
        Assert.Equal([sp[1].levelCardTexs[2], sp[0].levelCardTexs[1], sp[3].levelCardTexs[0]], shown);
    }

    [Fact]
    public void A_single_card_won_is_shown_in_the_middle_of_the_result()
    {
        var f = new TradeFixture().OpenAndWaitForOpening();
        f.Host.Click("DealButton");
        Assert.True(f.RunUntil(() => f.Trade.EndingUI!.activeInHierarchy, 30));
        f.Host.Step(3);
        var content = f.Trade.EndingUI!.GetComponent<TradingEndingUI>()!.Content!;
        Assert.Equal(1, content.transform.childCount);
        // The layout has to be brought up to date before screen positions are read. The centres
        // are compared to two decimals, and only sideways.
        f.World.UI.UpdateLayout();
        var picture = Canvas.RectTransformOf(content.transform.GetChild(0).gameObject).GetScreenRect();
        var strip = Canvas.RectTransformOf(f.World.Find("Rewards")!).GetScreenRect();
        Assert.Equal(strip.center.X, picture.center.X, 2);
    }

    [Fact]
    public void Back_to_the_run_works_when_no_interstitial_can_be_shown()
    {
        var f = OneCardEach();
        f.Host.Click("DenyButton");
        // The refusal panel, which holds the button for going back, is open by 1.6 seconds after
        // the press.
        f.Seconds(1.6);
        f.Host.Click("GoRunButton");
        Assert.True(f.RunUntil(() => f.World.Scenes.ActiveSceneName == "GameScene", 5), "the player was left on the result panel");
        // Leaving the scene must also clear the request, since the ad manager lives on across
        // scene loads.
        Assert.False(f.Ads!.IsGoRun);
    }

    [Fact]
    public void Back_to_the_run_works_without_an_ad_manager()
    {
        // Here no ad manager exists at all, whereas the test above has one that cannot show an ad.
        // Both ways have to end in the game scene.
        var f = new TradeFixture(withAds: false, cards: (g, s) => g[0].currentCardAmount[0] = 1).OpenAndWaitForOpening();
        f.Host.Click("DenyButton");
        f.Seconds(1.6);
        f.Host.Click("GoRunButton");
        Assert.True(f.RunUntil(() => f.World.Scenes.ActiveSceneName == "GameScene", 5));
    }
}
