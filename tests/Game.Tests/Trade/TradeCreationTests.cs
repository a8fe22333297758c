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
        Assert.False(f.Trade.IsSaveBlocked);
    }

    [Fact]
    public void A_second_trade_table_removes_itself_and_leaves_the_trade_alone()
    {
        var f = new TradeFixture(cards: (g, s) => g[0].currentCardAmount[0] = 1).OpenAndWaitForOpening();
        var first = f.Trade;
        var offered = first.OpponentTradingCard.ToList();

        var go = new GameObject(f.World, "SecondTradeManager");
        var cards = go.AddComponent<CardManager>();
        var second = go.AddComponent(new TradeManager(), t => { t.cardManager = cards; t.enemy = first.enemy; });
        f.Seconds(3);

        Assert.True(go.IsDestroyed);
        Assert.Same(first, TradeManager.Instance);
        Assert.Equal(offered, first.OpponentTradingCard);
        Assert.False(first.isPlayingAnim);
        Assert.Equal(1, f.SavedCardDB[0].currentCardAmount[0]);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void Missing_card_keys_are_saved_from_the_scene(bool hasCardDB, bool hasOpponentCardDB)
    {
        var f = new TradeFixture(seed: false);
        f.Store.Save("StageNum", 1);
        var saved = TradeFixture.SavedGirls();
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

    public static TheoryData<string, JsonNode> DamagedCards => new()
    {
        { "CardDB", JsonValue.Create(7) },
        { "CardDB", new JsonArray(new JsonObject { ["currentCardPower"] = new JsonArray(1, 2), ["currentCardAmount"] = new JsonArray(0, 0) }) },
        { "OpponentCardDB", new JsonArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedCards))]
    public void Unusable_saved_cards_are_reported_and_never_overwritten(string key, JsonNode damaged)
    {
        var f = new TradeFixture(cards: (g, s) => g[0].currentCardAmount[0] = 1);
        f.Store.Save<JsonNode>(key, damaged);
        var before = f.Store.Raw(key)!.ToJsonString();
        f.OpenAndWaitForOpening();
        Assert.True(f.Trade.IsSaveBlocked);
        Assert.Contains(f.World.Log.Errors, e => e.Contains($"\"{key}\"") && e.Contains("unusable"));

        // The trade still plays to a deal (a balance the opponent accepts), but the save keeps what it had.
        f.Trade.EnemyCost = f.Trade.PlayerCost + 1;
        f.Host.Click("DealButton");
        Assert.True(f.RunUntil(() => f.Trade.EndingUI!.activeInHierarchy, 30));
        Assert.Equal(before, f.Store.Raw(key)!.ToJsonString());
        Assert.Contains(f.World.Log.Errors, e => e.Contains("not saved"));
    }

    [Fact]
    public void Three_level_saves_are_grown_before_star_three_is_read()
    {
        var f = new TradeFixture(cards: (g, s) =>
        {
            foreach (var c in g) { c.currentCardPower = [1, 2, 3]; c.currentCardAmount = [1, 0, 0]; }
        }).OpenAndWaitForOpening();
        Assert.All(f.Cards.cardDBs, c => Assert.Equal([1, 2, 3, 10], c.currentCardPower));
        Assert.All(f.Cards.cardDBs, c => Assert.Equal([1, 0, 0, 0], c.currentCardAmount));
        f.Host.Click("EpicTab");
        Assert.False(f.Trade.IsSaveBlocked);
    }

    [Theory]
    [InlineData(0, "isDeny")]
    [InlineData(1, "isNego")]
    [InlineData(2, "isDeal")]
    public void A_press_moves_the_arm_and_the_button_and_both_rest_a_second_later(int button, string armBool)
    {
        var f = new TradeFixture(cards: (g, s) => g[0].currentCardAmount[0] = 1).OpenAndWaitForOpening();
        var anims = f.Trade.animationManager!;
        var btn = anims.PlayerBtns[button];
        f.Host.Click(TradeTableParts.ButtonNames[button] + "Button");
        Assert.True(anims.PlayerArm!.GetBool(armBool));
        Assert.True(btn.GetBool("Push"));
        Assert.False(anims.EnemyArm!.GetBool(armBool));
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
        f.Trade.playerState = TradeState.Deal;
        anims.PlayerButtonPush(anims.PlayerBtns[2]);
        f.Seconds(1.5);
        Assert.Equal(0f, f.Trade.Table!.transform.eulerAngles.Y);
        // A button of another name moves nothing.
        var other = new GameObject(f.World, "Other").AddComponent<Animator>();
        anims.PlayerButtonPush(other);
        Assert.False(other.GetBool("Push"));
        Assert.False(anims.PlayerArm!.GetBool("isDeal"));
    }
}
