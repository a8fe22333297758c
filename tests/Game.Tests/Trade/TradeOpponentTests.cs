using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Trade;

/// <summary>The opponent's turn: the decision table, its patience, the card draw table and the forced refusal.</summary>
public class TradeOpponentTests
{
    /// <summary>Special j's power at level l is 10 j + l + 1, so every card's cost tells which card it is.</summary>
    static void DistinctPowers(List<CardDB> girls, List<OpponentCardDB> specials)
    {
        // Levels add only 1 to 4 to steps of 10, so no two costs coincide: special 2 has 21, 22,
        // 23 and 24.
        for (int j = 0; j < specials.Count; j++) specials[j].currentCardPower = [10 * j + 1, 10 * j + 2, 10 * j + 3, 10 * j + 4];
    }

    /// <summary>The ranges of the int draws made during the turn, in order.</summary>
    sealed record Turn(string? Move, bool Smiled, bool Angry, int CardsAdded, List<(int min, int max)> Draws, string? Said, string? Detail);

    /// <summary>Runs one opponent turn from the given balance and reports what it did.</summary>
    static Turn RunTurn(TradeFixture f, int playerCost, int enemyCost, TradeState playerState, params int[] draws)
    {
        f.Trade.PlayerCost = playerCost;
        f.Trade.EnemyCost = enemyCost;
        f.Trade.playerState = playerState;
        foreach (var d in draws) f.Ints.Enqueue(d);
        int cards = f.Trade.OpponentTradingCard.Count;
        int mark = f.LogMark;
        int drawMark = f.IntDraws.Count;
        bool smiled = false, angry = false;
        string? said = null, detail = null;
        var bubble = f.World.FindIncludingInactive("EnemyMoveBubble")!.GetComponent<MoveBubble>()!;
        var turn = f.Trade.StartCoroutine(f.Enemy.Idle());
        for (int i = 0; i < 60 * 20 && turn.IsRunning; i++)
        {
            f.Host.Step();
            if (bubble.Shown != "") said ??= bubble.Shown;
            if (bubble.ShownDetail != "") detail ??= bubble.ShownDetail;
            smiled |= f.Enemy.SmileEmoji.Any(e => e.activeSelf);
            angry |= f.Enemy.AngryEmoji.Any(e => e.activeSelf);
        }
        var move = f.LogSince(mark).FirstOrDefault(t => t is "Deal" or "Nego" or "Deny");
        int added = f.Trade.OpponentTradingCard.Count - cards;
        var ranges = f.IntDraws.Skip(drawMark).Select(d => (d.min, d.max)).ToList();
        return new Turn(added > 0 ? "card" : move, smiled, angry, added, ranges, said, detail);
    }

    /// <summary>
    /// Rows sit on both sides of the limits. A player lead of 4 brings a smile (14 to 10) and a
    /// lead of 3 does not. At 10 to 10 a draw of 7 deals and a draw of 8 adds a card. An opponent
    /// lead of 3 or 4 can still end in a deal or a card, while a lead of 5 (10 to 15) gives Nego.
    /// </summary>
    public static TheoryData<int, int, TradeState, int[], string, bool> DecisionRows => new()
    {
        // player cost, enemy cost, player state, draws, move, smile
        { 0, 0, TradeState.Deal, [], "card", false },
        { 14, 10, TradeState.Negotiate, [], "card", true },
        { 14, 10, TradeState.Default, [], "Deal", true },
        { 13, 10, TradeState.Negotiate, [], "card", false },
        { 11, 10, TradeState.Deal, [], "Deal", false },
        { 10, 10, TradeState.Default, [7], "Deal", false },
        { 10, 14, TradeState.Default, [8], "card", false },
        { 10, 12, TradeState.Negotiate, [], "card", false },
        { 10, 13, TradeState.Deny, [], "Deal", false },
        { 10, 15, TradeState.Default, [], "Nego", false },
    };

    [Theory]
    [MemberData(nameof(DecisionRows))]
    public void Each_row_of_the_decision_table_gives_its_move(int playerCost, int enemyCost, TradeState state, int[] draws, string move, bool smile)
    {
        var f = new TradeFixture().OpenAndWaitForOpening();
        var turn = RunTurn(f, playerCost, enemyCost, state, draws);
        Assert.Equal(move, turn.Move);
        // A move is said out loud in the opponent's bubble; a card offer says nothing.
        Assert.Equal(move == "card" ? null : move, turn.Said);
        // A Nego says what the opponent wants of the player.
        Assert.Equal(move == "Nego" ? TradeSceneUI.EnemyNegoDetail : null, turn.Detail);
        Assert.Equal(smile, turn.Smiled);
        Assert.Equal(enemyCost - playerCost >= 5, turn.Angry);
        // Only a deal that completes the trade keeps the player's input blocked after the turn.
        Assert.Equal(move == "Deal" && state == TradeState.Deal, f.Trade.isPlayingAnim);
        if (move == "card" && state == TradeState.Negotiate) Assert.Equal(TradeState.Default, f.Trade.enemyState);
        // Only the undecided balance draws its 8-in-10 chance; a card offer draws its girl and its row.
        var expected = new List<(int, int)>();
        if (draws.Length > 0) expected.Add((0, 10));
        if (move == "card") expected.AddRange([(0, TradeFixture.Specials), (0, 20)]);
        Assert.Equal(expected, turn.Draws);
    }

    [Theory]
    [InlineData(0, "Deny")]
    [InlineData(8, "Deny")]
    [InlineData(9, "Deal")]
    public void Patience_gives_four_Negos_then_a_refusal_or_rarely_a_deal(int draw, string last)
    {
        var f = new TradeFixture().OpenAndWaitForOpening();
        // Starting at 3 leaves room for one more Nego, which raises the count to 4; the turn after
        // that has to decide by a draw.
        f.Enemy.endureCount = 3;
        Assert.Equal("Nego", RunTurn(f, 0, 5, TradeState.Default).Move);
        Assert.Equal(4, f.Enemy.endureCount);
        Assert.Equal(TradeState.Negotiate, f.Trade.enemyState);

        var refusal = RunTurn(f, 0, 5, TradeState.Default, draw);
        Assert.Equal(last, refusal.Move);
        // Out of 0 to 9 only a 9 deals, so the rows test 8 and 9 as the two sides of the limit.
        Assert.Equal([(0, 10)], refusal.Draws);
        // A deal clears the count, while a refusal leaves it at 4.
        Assert.Equal(last == "Deal" ? 0 : 4, f.Enemy.endureCount);
        Assert.Equal(last == "Deal" ? TradeState.Deal : TradeState.Deny, f.Trade.enemyState);
    }

    [Fact]
    public void The_opponents_deal_reads_Deal_only_after_its_button_second_and_resets_patience()
    {
        var f = new TradeFixture().OpenAndWaitForOpening();
        f.Enemy.endureCount = 2;
        f.Trade.PlayerCost = 9;
        f.Trade.EnemyCost = 10;
        f.Trade.playerState = TradeState.Default;
        // At 9 to 10 the balance is undecided, so a draw is made; 0 is below 8 and gives the deal.
        f.Ints.Enqueue(0);
        int mark = f.LogMark;
        f.Trade.StartCoroutine(f.Enemy.Idle());
        Assert.True(f.RunUntil(() => f.LogSince(mark).Contains("Deal")));
        // The move is logged at once but takes effect later: nothing has changed after 0.9
        // seconds, and after 1.1 seconds the state and the patience have.
        f.Seconds(0.9);
        Assert.Equal(TradeState.Default, f.Trade.enemyState);
        Assert.Equal(2, f.Enemy.endureCount);
        f.Seconds(0.2);
        Assert.Equal(TradeState.Deal, f.Trade.enemyState);
        Assert.Equal(0, f.Enemy.endureCount);
    }

    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    public void Fifteen_cards_on_the_table_make_the_turn_refuse_before_its_move(int cards, bool refuses)
    {
        var f = new TradeFixture().OpenAndWaitForOpening();
        // One opponent card lies on the table already; the player's side brings the rest, the scam card counted.
        for (int i = 0; i < cards - 1; i++) f.Trade.PlayerTradingCard.Add(new TradingCard(false, 0, 0, 0));
        f.Trade.PlayerCost = 1;
        f.Trade.EnemyCost = 2;
        f.Trade.playerState = TradeState.Deal;
        // The whole store is kept as JSON text, so a change to any saved key would show up in the
        // later comparison.
        var before = f.Store.Keys.ToDictionary(k => k, k => f.Store.Raw(k)?.ToJsonString());
        int mark = f.LogMark;
        f.Trade.StartCoroutine(f.Enemy.Idle());
        // A fixed time is used because the refusing case must show that the ending screen does not
        // appear.
        f.Seconds(12);

        var moves = f.LogSince(mark).Where(t => t is "Deal" or "Nego" or "Deny" or "End").ToList();
        // The refusal does not stop the turn: Deal and End are still logged after Deny, which is
        // why the saved data is checked as well.
        Assert.Equal(refuses ? ["Deny", "Deal", "End"] : ["Deal", "End"], moves);
        var refusal = UIManager.Instance!.tradeEndingUI!;
        Assert.Equal(refuses, refusal.activeInHierarchy);
        if (refuses)
        {
            // The refusal ends the trade: the deal that follows it exchanges nothing.
            Assert.False(f.Trade.EndingUI!.activeInHierarchy);
            Assert.Equal(0f, f.Trade.Table!.transform.eulerAngles.Y);
            Assert.Equal(before, f.Store.Keys.ToDictionary(k => k, k => f.Store.Raw(k)?.ToJsonString()));
            Assert.True(f.Trade.isPlayingAnim);
        }
        else
        {
            Assert.True(f.Trade.EndingUI!.activeInHierarchy);
        }
    }

    /// <summary>
    /// The second draw picks the row: 0 to 9 is star 0, 10 to 14 star 1, 15 to 17 star 2, and 18 or
    /// 19 the rarest row. There a b of 0 gives a star-2 card with frame 3, and its girl comes from
    /// the last draw: [5, 18, 0, 2] offers girl 2, not 5, at 10 * 2 + 2 + 1 = 23.
    /// </summary>
    public static TheoryData<int[], int, int, int, int?> DrawRows => new()
    {
        // draws (g, r[, b, g]), girl, star, picture, frame (null: the template's hidden frame)
        { [4, 0], 4, 0, 0, null },
        { [1, 9], 1, 0, 0, null },
        { [2, 10], 2, 1, 1, 1 },
        { [5, 14], 5, 1, 1, 1 },
        { [3, 15], 3, 2, 2, 2 },
        { [0, 17], 0, 2, 2, 2 },
        { [5, 18, 0, 2], 2, 2, 2, 3 },
        { [4, 19, 0, 1], 1, 2, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(DrawRows))]
    public void The_opponents_offer_follows_its_draw_table(int[] draws, int girl, int star, int picture, int? frame)
    {
        var f = new TradeFixture(cards: DistinctPowers);
        // Queued before the scene opens, because the opening turn makes these draws.
        foreach (var d in draws) f.Ints.Enqueue(d);
        f.OpenAndWaitForOpening();

        var offered = Assert.Single(f.Trade.OpponentTradingCard);
        Assert.Equal((true, girl, star, 10 * girl + star + 1), (offered.isSpecial, offered.id, offered.star, offered.cost));
        Assert.Equal(offered.cost, f.Trade.EnemyCost);
        var card = Assert.Single(f.Trade.EnemyCards);
        Assert.Same(f.Cards.specialGirlTextures[girl].levelCardTexs[picture], Picture(card));
        var sr = card.transform.GetChild(1).GetComponent<SpriteRenderer>()!;
        // A star-0 card keeps its frame renderer disabled, so there is no texture to compare.
        Assert.Equal(frame != null, sr.enabled);
        if (frame is int fr) Assert.Same(f.Cards.frameTexture[fr], sr.sprite!.texture);
        Assert.Same(f.Trade.Table!.transform, card.transform.parent);
        // The girl among all special girls, the row in [0, 20); the rarest row then draws b in [0, 2) and its girl among the first three only.
        var ranges = f.IntDraws.Select(d => (d.min, d.max)).ToList();
        List<(int, int)> expected = [(0, TradeFixture.Specials), (0, 20)];
        // Only rows 18 and 19 ask for two further draws; a shorter script leaves the rest of the
        // table untouched.
        if (draws[1] >= 18) expected.AddRange([(0, 2), (0, 3)]);
        Assert.Equal(expected, ranges);
        Assert.False(f.Trade.isEnemyScam);
    }

    static Texture2D? Picture(GameObject card) => card.transform.GetChild(0).GetComponent<MeshRenderer>()!.material.mainTexture;

    [Fact]
    public void The_scam_card_raises_the_opponents_cost_only_once_and_then_the_rare_card_comes_instead()
    {
        var f = new TradeFixture(cards: DistinctPowers);
        // Row 18 with b = 1 selects the scam card, and the last draw, 2, selects the girl that
        // prices it.
        foreach (var d in new[] { 5, 18, 1, 2 }) f.Ints.Enqueue(d);
        f.OpenAndWaitForOpening();
        Assert.True(f.Trade.isEnemyScam);
        Assert.Empty(f.Trade.OpponentTradingCard);
        Assert.Empty(f.Trade.EnemyCards);
        // The price is girl 2's power at level index 3, 10 * 2 + 4 = 24. It counts towards the
        // cost although both card lists stay empty.
        Assert.Equal(10 * 2 + 4, f.Trade.EnemyCost);
        var scam = f.Trade.EnemyScamCard!;
        // The picture is girl 0's, not that of girl 2, who set the price.
        Assert.Same(f.Cards.specialGirlTextures[0].levelCardTexs[2], Picture(scam));
        Assert.Same(f.Cards.frameTexture[3], scam.transform.GetChild(1).GetComponent<SpriteRenderer>()!.sprite!.texture);

        // A second draw of the scam row gives the star-2 card with the star-3 frame.
        foreach (var d in new[] { 0, 19, 1, 1 }) f.Ints.Enqueue(d);
        f.Trade.StartCoroutine(f.Enemy.SpawnCard());
        f.Seconds(3);
        var card = Assert.Single(f.Trade.OpponentTradingCard);
        // With the scam card already out, b = 1 falls back to a real card: girl 1 at star 2 costs
        // 10 * 1 + 3 = 13.
        Assert.Equal((1, 2, 13), (card.id, card.star, card.cost));
        // The same object must remain, since a replaced scam card would mean it had been played
        // twice.
        Assert.Same(scam, f.Trade.EnemyScamCard);
        Assert.Equal(24 + 13, f.Trade.EnemyCost);
    }

    [Fact]
    public void Emoji_frames_appear_one_by_one_and_vanish_together()
    {
        var f = new TradeFixture().OpenAndWaitForOpening();
        var frames = f.Enemy.AngryEmoji;
        f.Trade.StartCoroutine(f.Enemy.ShowEmojis(frames, 0.2f));
        var seen = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            // Sampled before the step, so the first entry shows the state right after the
            // coroutine starts, when one emoji is already visible.
            seen.Add(frames.Count(e => e.activeSelf));
            f.Host.Step();
        }
        var distinct = seen.Distinct().ToList();
        // Distinct keeps the order of first appearance, so the counts must climb 1, 2 and so on up
        // to the full number and then drop straight to 0.
        Assert.Equal(Enumerable.Range(1, frames.Length).Append(0).ToList(), distinct);
        Assert.All(frames, e => Assert.False(e.activeSelf));
    }
}
