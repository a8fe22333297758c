/*
 * Checks what the trade scene loads and writes back when it opens, and how the arm and a button
 * move on a press. A test builds a TradeFixture, whose constructor fills the memory store, then
 * loads the scene with Open, which steps no frame, or with OpenAndWaitForOpening, which runs until
 * the opponent's first turn is over. It then compares the lists in CardManager, the keys in the
 * store and the error log. Edits to the save must come before the scene is opened. Lists or
 * records of the wrong shape are expected to be usable afterwards.
 */
using System.Text.Json.Nodes;
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Trade;

/// <summary>What the trade scene reads and writes when it opens, and the arm and button presses.</summary>
public class TradeCreationTests
{
    [Fact]
    public void Opening_reads_the_saved_cards_and_marks_the_trade_as_seen()
    {
        // The callback edits the lists before the fixture saves them, so the 6 and the 44 can
        // reach CardManager only through the store. Open steps no frame, which means the checks
        // below hold as soon as the scene is loaded.
        var f = new TradeFixture(stage: 4, cards: (g, s) =>
        {
            g[2].currentCardAmount[1] = 6;
            s[3].currentCardPower[2] = 44;
        }).Open();
        Assert.Equal(4, f.Trade.StageNum);
        Assert.Equal(1, f.Trade.isTradeUI);
        Assert.Equal(1, f.Store.Load<int>("IsTradeUI"));
        Assert.Equal(6, f.Cards.cardDBs[2].currentCardAmount[1]);
        Assert.Equal(44, f.Cards.opponentCardDBs[3].currentCardPower[2]);
        // The substring also matches "OpponentCardDB", so one check covers complaints about either
        // key.
        Assert.DoesNotContain(f.World.Log.Errors, e => e.Contains("CardDB"));
    }

    [Fact]
    public void A_second_trade_table_removes_itself_and_leaves_the_trade_alone()
    {
        var f = new TradeFixture(cards: (g, s) => g[0].currentCardAmount[0] = 1).OpenAndWaitForOpening();
        var first = f.Trade;
        // A copy of the list, because comparing the live list with itself later would pass
        // whatever was added to it.
        var offered = first.OpponentTradingCard.ToList();

        var go = new GameObject(f.World, "SecondTradeManager");
        var cards = go.AddComponent<CardManager>();
        // The second manager gets its own CardManager but shares the first one's opponent. Three
        // seconds leave time for a stray opening turn to show up as an extra offered card, a busy
        // flag or a changed count in the save.
        var second = go.AddComponent(new TradeManager(), t => { t.cardManager = cards; t.enemy = first.enemy; });
        f.Seconds(3);

        Assert.True(go.IsDestroyed);
        Assert.Same(first, TradeManager.Instance);
        Assert.Equal(offered, first.OpponentTradingCard);
        Assert.False(first.isPlayingAnim);
        Assert.Equal(1, f.SavedCardDB[0].currentCardAmount[0]);
    }

    /// <summary>
    /// Neither row saves "OpponentCardDB", so the special girls have to come from the scene in
    /// both; the rows differ in whether "CardDB" is there to be read.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void Missing_card_keys_are_saved_from_the_scene(bool hasCardDB, bool hasOpponentCardDB)
    {
        var f = new TradeFixture(seed: false);
        f.Store.Save("StageNum", 1);
        var saved = TradeFixture.SavedGirls();
        // The 9 marks the saved list: it must survive loading and saving when "CardDB" exists, and
        // the scene's own count must appear when it does not.
        saved[0].currentCardAmount[2] = 9;
        if (hasCardDB) f.Store.Save("CardDB", saved);
        if (hasOpponentCardDB) f.Store.Save("OpponentCardDB", TradeFixture.SavedSpecials());
        f.Open();

        var scene = CardRunner.Game.Tests.Run.GameSceneHost.Content;
        Assert.Equal(hasCardDB ? 9 : scene.Girls[0].CurrentCardAmount[2], f.Cards.cardDBs[0].currentCardAmount[2]);
        Assert.Equal(scene.SpecialGirls.Select(g => g.CurrentCardPower.ToList()), f.SavedOpponentCardDB.Select(o => o.currentCardPower));
        Assert.Equal(f.Cards.cardDBs.Count, f.SavedCardDB.Count);
        Assert.Equal(hasCardDB ? 9 : scene.Girls[0].CurrentCardAmount[2], f.SavedCardDB[0].currentCardAmount[2]);
    }

    /// <summary>
    /// Three kinds of damage: a number where a list belongs, a girl with two levels, and a special
    /// girl with five powers and a negative count. The last two lists also hold a single record,
    /// fewer than the game has.
    /// </summary>
    public static TheoryData<string, JsonNode> DamagedCards => new()
    {
        { "CardDB", JsonValue.Create(7) },
        { "CardDB", new JsonArray(new JsonObject { ["currentCardPower"] = new JsonArray(1, 2), ["currentCardAmount"] = new JsonArray(0, 0) }) },
        { "OpponentCardDB", new JsonArray(new JsonObject { ["currentCardPower"] = new JsonArray(1, 2, 3, 4, 5), ["currentCardAmount"] = new JsonArray(-2, 0, 0, 0) }) },
    };

    [Theory]
    [MemberData(nameof(DamagedCards))]
    public void Damaged_saved_cards_are_kept_aside_and_the_deal_is_saved(string key, JsonNode damaged)
    {
        var f = new TradeFixture(cards: (g, s) => g[0].currentCardAmount[0] = 1);
        // The fixture has already saved good lists, so this replaces one key and leaves the other
        // intact. It must happen before the scene opens.
        f.Store.Save<JsonNode>(key, damaged);
        var before = f.Store.Raw(key)!.ToJsonString();
        f.OpenAndWaitForOpening();
        // The quotes are part of the search, so an error about "OpponentCardDB" cannot pass for
        // one about "CardDB".
        Assert.Contains(f.World.Log.Errors, e => e.Contains($"\"{key}\"") && e.Contains($"\"{key}.damaged\""));

        // The trade plays to a deal (a balance the opponent accepts) and its settlement reaches the save.
        var won = f.Trade.OpponentTradingCard.ToList();
        f.Trade.EnemyCost = f.Trade.PlayerCost + 1;
        f.Host.Click("DealButton");
        Assert.True(f.RunUntil(() => f.Trade.EndingUI!.activeInHierarchy, 30));
        Assert.Equal(before, f.Store.Raw(key + ".damaged")!.ToJsonString());
        Assert.Equal(f.Cards.cardDBs.Count, f.SavedCardDB.Count);
        Assert.Equal(f.Cards.opponentCardDBs.Count, f.SavedOpponentCardDB.Count);
        // A won card's id indexes the list that isSpecial picks, and its star indexes the counts.
        // The check is for at least 1, since the same card may have been won more than once or
        // owned before.
        foreach (var card in won)
        {
            var saved = card.isSpecial ? f.SavedOpponentCardDB[card.id].currentCardAmount : f.SavedCardDB[card.id].currentCardAmount;
            Assert.True(saved[card.star] >= 1, $"the won card {card.id}/{card.star} is saved");
        }
    }

    [Theory]
    // girls and special girls saved, relative to the game's
    [InlineData(-2, -1)]
    [InlineData(1, 2)]
    [InlineData(0, -99)]
    public void Saved_card_lists_of_another_length_are_traded_on_and_the_settlement_is_saved(int girlsDelta, int specialsDelta)
    {
        var f = new TradeFixture(seed: false);
        var girls = TradeFixture.SavedGirls();
        var specials = TradeFixture.SavedSpecials();
        // The marked records sit at indices 0 and 2 because Resize cuts from the end, so they are
        // still there when two girls are missing.
        girls[2].currentCardAmount[1] = 1;
        girls[2].currentCardPower[1] = 7;
        girls[0].currentCardAmount[3] = 4;
        Resize(girls, TradeFixture.Girls + girlsDelta, () => new CardDB { currentCardPower = [1, 1, 1, 1], currentCardAmount = [9, 9, 9, 9] });
        // Without the lower bound of 0, the -99 row would ask Resize for a negative length, and
        // its first loop would call RemoveAt(-1) once the list was empty.
        Resize(specials, Math.Max(0, TradeFixture.Specials + specialsDelta), () => new OpponentCardDB { currentCardPower = [1, 1, 1, 1], currentCardAmount = [9, 9, 9, 9] });
        f.Store.Save("StageNum", 3);
        f.Store.Save("CardDB", girls);
        f.Store.Save("OpponentCardDB", specials);
        f.OpenAndWaitForOpening();

        Assert.Equal(TradeFixture.Girls, f.Cards.cardDBs.Count);
        Assert.Equal(TradeFixture.Specials, f.Cards.opponentCardDBs.Count);
        // The player's own card is on offer and can be put on the table.
        f.Host.Click("RareTab");
        f.Host.Click("Card_2_1");
        var offered = Assert.Single(f.Trade.PlayerTradingCard);
        Assert.Equal((false, 2, 1), (offered.isSpecial, offered.id, offered.star));

        // The offer handed the turn to the opponent, who may lay down another card. The list of
        // won cards is therefore copied after the turn, and the balance is set after it too.
        f.WaitForTurn();
        var won = f.Trade.OpponentTradingCard.ToList();
        f.Trade.EnemyCost = f.Trade.PlayerCost + 1;
        f.Host.Click("DealButton");
        Assert.True(f.RunUntil(() => f.Trade.EndingUI!.activeInHierarchy, 30));

        Assert.Equal(TradeFixture.Girls, f.SavedCardDB.Count);
        Assert.Equal(TradeFixture.Specials, f.SavedOpponentCardDB.Count);
        // Girl 2 had one copy at star 1 and it was offered, which leaves 0. The 4 copies of girl 0
        // were not touched and must come through the resizing unchanged.
        Assert.Equal(0, f.SavedCardDB[2].currentCardAmount[1]);
        Assert.Equal(4, f.SavedCardDB[0].currentCardAmount[3]);
        foreach (var card in won)
        {
            var saved = card.isSpecial ? f.SavedOpponentCardDB[card.id].currentCardAmount : f.SavedCardDB[card.id].currentCardAmount;
            Assert.True(saved[card.star] >= 1, $"the won card {card.id}/{card.star} is saved");
        }
        // Girls the save did not have start with no copies.
        for (int j = specials.Count; j < TradeFixture.Specials; j++)
            Assert.True(f.SavedOpponentCardDB[j].currentCardAmount.Sum() <= won.Count(c => c.isSpecial && c.id == j));
    }

    /// <summary>
    /// Shortens or lengthens the list at its end, so earlier indices keep their records. The
    /// factory runs once per added record, which keeps the added records from sharing one object.
    /// </summary>
    static void Resize<T>(List<T> list, int count, Func<T> extra)
    {
        while (list.Count > count) list.RemoveAt(list.Count - 1);
        while (list.Count < count) list.Add(extra());
    }

    /// <summary>
    /// Three levels are filled up with a 0, five are cut to four so that the 6 copies of the fifth
    /// are dropped, and a lone count of 2 becomes 2, 0, 0, 0 beside its four powers.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 6, 7 }, new[] { 2, 0, 1 }, new[] { 2, 0, 1, 0 })]
    [InlineData(new[] { 5, 6, 7, 8, 9 }, new[] { 2, 0, 1, 3, 6 }, new[] { 2, 0, 1, 3 })]
    [InlineData(new[] { 5, 6, 7, 8 }, new[] { 2 }, new[] { 2, 0, 0, 0 })]
    public void A_special_girl_record_of_another_length_keeps_its_copies(int[] power, int[] amount, int[] expected)
    {
        var f = new TradeFixture(cards: (g, s) => s[1] = new OpponentCardDB { currentCardPower = power.ToList(), currentCardAmount = amount.ToList() });
        var before = f.Store.Raw("OpponentCardDB")!.ToJsonString();
        f.OpenAndWaitForOpening();
        Assert.Equal(expected, f.Cards.opponentCardDBs[1].currentCardAmount);
        Assert.Equal(4, f.Cards.opponentCardDBs[1].currentCardPower.Count);
        // Compares the powers that were saved and leaves out one that was filled in: with three
        // saved, the fourth is not checked; with five, the first four are.
        Assert.Equal(power.Take(4), f.Cards.opponentCardDBs[1].currentCardPower.Take(power.Length));
        Assert.Contains(f.World.Log.Errors, e => e.Contains("special girl 1") && e.Contains("\"OpponentCardDB.damaged\""));
        Assert.Equal(before, f.Store.Raw("OpponentCardDB.damaged")!.ToJsonString());
    }

    [Fact]
    public void Three_level_saves_are_grown_before_star_three_is_read()
    {
        var f = new TradeFixture(cards: (g, s) =>
        {
            foreach (var c in g) { c.currentCardPower = [1, 2, 3]; c.currentCardAmount = [1, 0, 0]; }
        }).OpenAndWaitForOpening();
        // The added fourth level gets power 10 and no copies. Unlike a special girl's record of
        // another length, this growth must not be logged as an error, as the last check shows.
        Assert.All(f.Cards.cardDBs, c => Assert.Equal([1, 2, 3, 10], c.currentCardPower));
        Assert.All(f.Cards.cardDBs, c => Assert.Equal([1, 0, 0, 0], c.currentCardAmount));
        f.Host.Click("EpicTab");
        Assert.DoesNotContain(f.World.Log.Errors, e => e.Contains("CardDB"));
    }

    /// <summary>
    /// The number indexes both PlayerBtns and ButtonNames, so each row ties one button to the arm's
    /// flag for the same move.
    /// </summary>
    [Theory]
    [InlineData(0, "isDeny")]
    [InlineData(1, "isNego")]
    [InlineData(2, "isDeal")]
    public void A_press_moves_the_arm_and_the_button_and_both_rest_a_second_later(int button, string armBool)
    {
        var f = new TradeFixture(cards: (g, s) => g[0].currentCardAmount[0] = 1).OpenAndWaitForOpening();
        var anims = f.Trade.animationManager!;
        var btn = anims.PlayerBtns[button];
        f.Host.Click(TradeSceneUI.ButtonNames[button] + "Button");
        Assert.True(anims.PlayerArm!.GetBool(armBool));
        Assert.True(btn.GetBool("Push"));
        Assert.False(anims.EnemyArm!.GetBool(armBool));
        // The two waits bracket the reset at one second: at 0.95 the button is still pushed, at
        // 1.05 it must have been released.
        f.Seconds(0.95);
        Assert.True(btn.GetBool("Push"));
        f.Seconds(0.1);
        Assert.False(anims.PlayerArm!.GetBool(armBool));
        Assert.False(btn.GetBool("Push"));
    }

    [Fact]
    public void A_reset_with_one_side_at_Deal_starts_nothing()
    {
        var f = new TradeFixture(cards: (g, s) => g[0].currentCardAmount[0] = 1).OpenAndWaitForOpening();
        var anims = f.Trade.animationManager!;
        // The state is set by hand and the push called directly, so no Deal press runs and the
        // opponent is given no turn. The 1.5 seconds pass the one-second reset, at which the table
        // would begin to turn if both sides had dealt.
        f.Trade.playerState = TradeState.Deal;
        anims.PlayerButtonPush(anims.PlayerBtns[2]);
        f.Seconds(1.5);
        Assert.Equal(0f, f.Trade.Table!.transform.eulerAngles.Y);
        // A button of another name moves nothing.
        var other = new GameObject(f.World, "Other").AddComponent<Animator>();
        anims.PlayerButtonPush(other);
        Assert.False(other.GetBool("Push"));
        // The arm's flag from the first push has been cleared by now, so finding it false shows
        // that the unknown button set nothing.
        Assert.False(anims.PlayerArm!.GetBool("isDeal"));
    }
}
