/*
 * Covers the player's side of a trade: the card panels, offers and their place on the table, the
 * balance slider, the tabs, the tray's arrows and the scam card that a watched ad pays for. Tests
 * click through the headless host and read the result from TradeManager, CardManager and the
 * scene's objects. An offer starts the opponent's turn, and while isPlayingAnim is set, offers and
 * tabs are ignored, so tests call WaitForTurn between presses. Scam tests start from ScamReady,
 * which waits for the rewarded ad to load, because the press needs one.
 */
using System.Globalization;
using CardRunner.Game;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Trade;

/// <summary>The player's side: offer panels and their counts, the card throw, the slider, the star tabs and the scam card.</summary>
public class TradeOfferTests
{
    /// <summary>
    /// A card button's first child is its count badge, whose own first child is the text. The
    /// second child of the button is the frame. These helpers depend on that order.
    /// </summary>
    static GameObject Badge(GameObject button) => button.transform.GetChild(0).gameObject;
    static Text Count(GameObject button) => Badge(button).transform.GetChild(0).GetComponent<Text>()!;

    /// <summary>
    /// A null text means a hidden badge, as a single copy shows no number. With 2 owned the badge
    /// disappears after one offer; with 5 it goes on to show 4.
    /// </summary>
    [Theory]
    [InlineData(1, null, null)]
    [InlineData(2, "2", null)]
    [InlineData(5, "5", "4")]
    public void A_card_owned_several_times_shows_its_count_and_loses_one_per_offer(int owned, string? shown, string? afterOffer)
    {
        var f = new TradeFixture(cards: (g, s) => g[3].currentCardAmount[0] = owned).OpenAndWaitForOpening();
        var button = f.Host.FindActive("Card_3_0")!;
        Assert.Equal(shown != null, Badge(button).activeSelf);
        if (shown != null) Assert.Equal(shown, Count(button).text);

        f.Host.Click("Card_3_0");
        f.Host.Step();
        Assert.Equal(owned - 1, f.Cards.cardDBs[3].currentCardAmount[0]);
        // Offering the last copy removes the button, while any other offer keeps the same button
        // and updates its badge.
        if (owned == 1)
        {
            Assert.True(button.IsDestroyed);
        }
        else
        {
            Assert.False(button.IsDestroyed);
            Assert.Equal(afterOffer != null, Badge(button).activeSelf);
            if (afterOffer != null) Assert.Equal(afterOffer, Count(button).text);
        }

        // Shown again, the panel is rebuilt from the lowered counts.
        f.WaitForTurn();
        // Going to another tab and back forces a rebuild. It has to wait for the turn to end,
        // since tabs do nothing before that.
        f.Host.Click("RareTab");
        f.Host.Click("NormalTab");
        f.Host.Step();
        var rebuilt = f.Host.FindActive("Card_3_0");
        Assert.Equal(owned > 1, rebuilt != null);
        // Five owned now shows "4". Two owned leaves a button without a badge, and one owned
        // leaves no button at all.
        if (owned > 2) Assert.Equal((owned - 1).ToString(CultureInfo.InvariantCulture), Count(rebuilt!).text);
        if (owned == 2) Assert.False(Badge(rebuilt!).activeSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_panel_lists_own_girls_first_with_frames_and_special_girls_after_without(int star)
    {
        var f = new TradeFixture(cards: (g, s) =>
        {
            g[5].currentCardAmount[star] = 1;
            g[1].currentCardAmount[star] = 1;
            s[2].currentCardAmount[star] = 1;
            s[0].currentCardAmount[star] = 1;
        }).OpenAndWaitForOpening();
        f.Host.Click(TradeSceneUI.TabNames[star]);
        f.Host.Step();
        var panel = f.Trade.tradeUIManager!;
        var contents = GameObject.Find(TradeSceneUI.PanelNames[star])!.GetComponent<TradePlayerScroll>()!.Contents!;
        // Buttons that are already destroyed can still be listed as children after a rebuild, so
        // they are left out before names and order are compared.
        var buttons = contents.transform.Children.Select(c => c.gameObject).Where(g => !g.IsDestroyed).ToList();
        Assert.Equal([$"Card_1_{star}", $"Card_5_{star}", $"SpecialCard_0_{star}", $"SpecialCard_2_{star}"], buttons.Select(b => b.name));

        var cm = f.Cards;
        Assert.Same(cm.girlTextures[1].levelCardTexs[star], buttons[0].GetComponent<Image>()!.sprite!.texture);
        Assert.Same(cm.specialGirlTextures[2].levelCardTexs[star], buttons[3].GetComponent<Image>()!.sprite!.texture);
        for (int i = 0; i < 4; i++)
        {
            var frame = buttons[i].transform.GetChild(1).gameObject;
            // Frames go to the player's own girls, the first two buttons, from star 1 upwards. At
            // star 0 nothing is framed, and special girls have no frame at any star.
            bool framed = i < 2 && star > 0;
            Assert.Equal(framed, frame.activeSelf);
            if (framed) Assert.Same(cm.frameTexture[star], frame.GetComponent<RawImage>()!.texture);
        }
        Assert.NotNull(panel);
    }

    [Fact]
    public void Offering_a_card_throws_it_onto_the_table_adds_its_value_and_hands_over_the_turn()
    {
        var f = new TradeFixture(cards: (g, s) =>
        {
            g[2].currentCardAmount[1] = 1;
            g[2].currentCardPower[1] = 7;
            s[4].currentCardAmount[1] = 2;
            s[4].currentCardPower[1] = 30;
        }).OpenAndWaitForOpening();
        f.Host.Click("RareTab");
        f.Host.Click("Card_2_1");
        Assert.Equal(7, f.Trade.PlayerCost);
        Assert.True(f.Trade.isPlayingAnim);
        Assert.Equal(TradeState.Default, f.Trade.playerState);
        var offered = Assert.Single(f.Trade.PlayerTradingCard);
        Assert.Equal((false, 2, 1, 7), (offered.isSpecial, offered.id, offered.star, offered.cost));
        var slider = f.Trade.valueSlider!.GetComponent<Slider>()!;
        // The slider shows the opponent's total minus the player's, and is read here before the
        // opponent answers.
        Assert.Equal(f.Trade.EnemyCost - 7, slider.value);

        // A press during the opponent's turn does nothing.
        f.Host.Click("SpecialCard_4_1");
        // The press on the special card is ignored while the opponent plays: no second offer is
        // recorded and both copies remain.
        Assert.Single(f.Trade.PlayerTradingCard);
        Assert.Equal(2, f.Cards.opponentCardDBs[4].currentCardAmount[1]);

        f.WaitForTurn();
        // Single also proves that one offer puts exactly one card on the table. On the card, child
        // 0 carries the picture and child 1 the frame.
        var card = f.Trade.Table!.transform.Children.Select(c => c.gameObject).Single(g => g.name.StartsWith("PlayerCard", StringComparison.Ordinal));
        Assert.Same(f.Cards.girlTextures[2].levelCardTexs[1], card.transform.GetChild(0).GetComponent<MeshRenderer>()!.material.mainTexture);
        Assert.Same(f.Cards.frameTexture[1], card.transform.GetChild(1).GetComponent<SpriteRenderer>()!.sprite!.texture);
        // It landed on the felt, on the player's half, and lies still.
        var body = card.GetComponent<Rigidbody>()!;
        Assert.True(body.IsSleeping());
        Assert.InRange(card.transform.position.Y, TradeSceneRecipe.TableTopY, TradeSceneRecipe.TableTopY + 0.5f);
        // The player's half has negative Z, so the card must lie between the near edge of the
        // table and its middle.
        Assert.InRange(card.transform.position.Z, -TradeSceneRecipe.TableRadius, 0f);

        f.Host.Click("SpecialCard_4_1");
        Assert.Equal(37, f.Trade.PlayerCost);
        // The offers add up to 7 + 30 = 37, which takes the balance below the range, so the slider
        // rests at its lower limit.
        Assert.Equal(-ValueSlider.Limit, slider.value);
    }

    /// <summary>
    /// The expected value is enemy minus player, held between -10 and 10: 13 against 10 gives 3,
    /// while 30 against 10 would give 20 and shows 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(13, 10, 3)]
    [InlineData(10, 13, -3)]
    [InlineData(20, 10, 10)]
    [InlineData(30, 10, 10)]
    [InlineData(10, 20, -10)]
    [InlineData(0, 99, -10)]
    public void The_slider_shows_the_balance_within_ten_either_way(int enemy, int player, int expected)
    {
        var f = new TradeFixture().OpenAndWaitForOpening();
        // No frame is stepped between these assignments and the check, so the slider has to follow
        // them at once.
        f.Trade.EnemyCost = enemy;
        f.Trade.playerCost = player;
        Assert.Equal(expected, f.Trade.valueSlider!.GetComponent<Slider>()!.value);
    }

    [Fact]
    public void Tabs_do_nothing_while_the_opponent_plays()
    {
        // Open with a single step leaves the opening turn still running, which is the state in
        // which the first tab press must be ignored.
        var f = new TradeFixture().Open();
        f.Host.Step();
        f.Host.Click("EpicTab");
        Assert.True(f.Host.FindActive("OneStarScroll") != null);
        Assert.Null(f.Host.FindActive("EpicScroll"));

        f.WaitForTurn();
        f.Host.Click("EpicTab");
        Assert.NotNull(f.Host.FindActive("EpicScroll"));
        Assert.Null(f.Host.FindActive("OneStarScroll"));
        // The scam button works for the panel on view, so its scroll has to change along with the
        // tab.
        Assert.Equal("EpicScroll", f.Trade.tradeUIManager!.scam!.scroll!.name);
    }

    /// <summary>A trade whose rewarded ad (the house stand-in, closing by itself) is ready before the scam press.</summary>
    static TradeFixture ScamReady(int stage, AdBehaviour ads = AdBehaviour.Fill)
    {
        // Each special girl gets a power of her own at star 3, 100 plus her index, so a scam
        // card's cost tells whose power was used: 103 means girl 3.
        var f = new TradeFixture(stage: stage, ads: ads, cards: (g, s) =>
        {
            g[0].currentCardAmount[0] = 1;
            for (int j = 0; j < s.Count; j++) s[j].currentCardPower[3] = 100 + j;
        }).OpenAndWaitForOpening();
        Assert.True(f.RunUntil(() => f.Ads!.IsRewardedAdLoaded(0), 5), "the rewarded ad never loaded");
        return f;
    }

    /// <summary>
    /// The picture and the cost can come from different girls: at stage 12 a draw of 4 shows girl 4
    /// but costs what girl 1 does, 101. The first two rows queue nothing, so a draw would give its
    /// low end.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0], 0, 0)]
    [InlineData(1, new int[0], 0, 0)]
    [InlineData(5, new[] { 3 }, 3, 3)]
    [InlineData(12, new[] { 4 }, 4, 1)]
    public void A_watched_scam_ad_throws_the_scam_card_for_its_value(int stage, int[] draws, int pictureGirl, int costGirl)
    {
        var f = ScamReady(stage);
        var counts = f.Cards.cardDBs.Select(c => c.currentCardAmount.ToList()).ToList();
        f.Host.Click("ScamButton");
        // The press takes effect at once, before the ad has ended: the flag is set, the button is
        // hidden and game time stops.
        Assert.True(f.Trade.isPlayerScam);
        Assert.Null(f.Host.FindActive("ScamButton"));
        Assert.Equal(0f, f.World.Time.timeScale);
        foreach (var d in draws) f.Ints.Enqueue(d);

        Assert.True(f.RunUntil(() => f.Trade.PlayerTradingCard.Count == 1, 20), "the scam card was never thrown");
        var scam = f.Trade.PlayerTradingCard[0];
        // The offer is recorded as special girl 1 at star 3 whichever girl is pictured. The
        // picture itself comes from index 2 of the drawn girl's textures, not from the recorded
        // star.
        Assert.Equal((true, 1, 3, 100 + costGirl), (scam.isSpecial, scam.id, scam.star, scam.cost));
        Assert.Equal(100 + costGirl, f.Trade.PlayerCost);
        Assert.Same(f.Cards.specialGirlTextures[pictureGirl].levelCardTexs[2],
            f.Trade.ScamCard!.transform.GetChild(0).GetComponent<MeshRenderer>()!.material.mainTexture);
        Assert.Same(f.Trade.Table!.transform, f.Trade.ScamCard.transform.parent);
        // Once the card is thrown, the reward flag must be used up and game time running again.
        // The counts of the player's own girls stay as they were, since a scam card costs no copy.
        Assert.False(f.Ads!.isWatched);
        Assert.Equal(1f, f.World.Time.timeScale);
        Assert.Equal(counts, f.Cards.cardDBs.Select(c => c.currentCardAmount.ToList()).ToList());
        // The opponent answers the new offer.
        Assert.True(f.Trade.isPlayingAnim);
        f.WaitForTurn();
    }

    [Fact]
    public void A_scam_deal_reveals_both_fakes_and_gives_neither()
    {
        var f = ScamReady(1);
        f.Host.Click("ScamButton");
        Assert.True(f.RunUntil(() => f.Trade.PlayerTradingCard.Count == 1, 20));
        f.WaitForTurn();
        // The opponent's own fake: r 18, b 1, girl 2.
        foreach (var d in new[] { 0, 18, 1, 2 }) f.Ints.Enqueue(d);
        // The opponent's card is spawned directly, without a turn, so the four queued numbers go
        // to this spawn in the order given.
        f.Trade.StartCoroutine(f.Enemy.SpawnCard());
        f.Seconds(3);
        Assert.True(f.Trade.isEnemyScam);

        var enemyScam = f.Trade.EnemyScamCard!;
        var playerScam = f.Trade.ScamCard!;
        // Copied before the settlement, which changes these lists in memory.
        var amounts = f.Cards.opponentCardDBs.Select(c => c.currentCardAmount.ToList()).ToList();
        f.Trade.playerState = TradeState.Deal;
        f.Trade.enemyState = TradeState.Deal;
        f.Trade.StartCoroutine(f.Trade.EndOfTrade());
        Assert.True(f.RunUntil(() => f.Trade.EndingUI!.activeInHierarchy, 30), "the reveals never ended");

        // A revealed fake leaves the table and so loses its parent; in the tests above a thrown
        // scam card is a child of the table.
        Assert.Null(playerScam.transform.parent);
        Assert.Null(enemyScam.transform.parent);
        Assert.False(enemyScam.GetComponent<Rigidbody>()!.isKinematic);
        // Only the opponent's real opening card is won.
        amounts[0][0] += 1;
        Assert.Equal(amounts, f.SavedOpponentCardDB.Select(c => c.currentCardAmount).ToList());
    }

    [Fact]
    public void An_unwatched_scam_ad_throws_nothing_and_keeps_the_button_hidden()
    {
        var f = ScamReady(3, AdBehaviour.CloseEarly);
        f.Host.Click("ScamButton");
        // The ad closes early and gives no reward. Game time running again marks the end of the
        // wait, and the half second after it would let a wrongly thrown card appear.
        Assert.True(f.RunUntil(() => f.World.Time.timeScale == 1f, 20), "the game stayed paused");
        f.Seconds(0.5);
        Assert.False(f.Trade.isPlayerScam);
        Assert.Empty(f.Trade.PlayerTradingCard);
        Assert.Equal(0, f.Trade.PlayerCost);
        // The chance is spent although nothing was thrown: the button stays hidden, the flag is
        // cleared and the turn is not handed over.
        Assert.Null(f.Host.FindActive("ScamButton"));
        Assert.False(f.Trade.isPlayingAnim);

        // A later deal reveals no scam card of the player's.
        var prototype = f.Trade.ScamCard!;
        f.Host.Click("DealButton");
        Assert.True(f.RunUntil(() => f.Trade.EndingUI!.activeInHierarchy, 30));
        // Without a throw, ScamCard still refers to the inactive card it held before. The end of
        // the trade must neither replace it nor bring it into view.
        Assert.Same(prototype, f.Trade.ScamCard);
        Assert.False(prototype.activeInHierarchy);
    }

    [Fact]
    public void A_scam_press_without_an_ad_manager_does_not_leave_the_game_paused()
    {
        var f = new TradeFixture(withAds: false, cards: (g, s) => g[0].currentCardAmount[0] = 1).OpenAndWaitForOpening();
        f.Host.Click("ScamButton");
        // Checked straight after the click, with no frame run: with no ad to close, nothing would
        // later start the clock again.
        Assert.Equal(1f, f.World.Time.timeScale);
        f.Seconds(1);
        Assert.False(f.Trade.isPlayerScam);
        Assert.False(f.Trade.IsScamPending);
        Assert.Empty(f.Trade.PlayerTradingCard);
        Assert.Null(f.Host.FindActive("ScamButton"));
        Assert.Contains(f.World.Log.Errors, e => e.Contains("no ad manager"));
        // The trade goes on.
        f.Host.Click("Card_0_0");
        Assert.Single(f.Trade.PlayerTradingCard);
    }

    [Fact]
    public void The_scam_button_ignores_presses_while_busy_or_after_both_dealt()
    {
        var f = ScamReady(1);
        var scroll = GameObject.Find("OneStarScroll")!.GetComponent<TradePlayerScroll>()!;
        var button = GameObject.Find("ScamButton")!;

        // The states are set by hand and SpawnScamCard is called directly, so each refusal is
        // tested alone: first a running turn, then a trade in which both sides have dealt.
        f.Trade.isPlayingAnim = true;
        scroll.SpawnScamCard(button);
        Assert.False(f.Trade.isPlayerScam);

        f.Trade.isPlayingAnim = false;
        f.Trade.playerState = TradeState.Deal;
        f.Trade.enemyState = TradeState.Deal;
        scroll.SpawnScamCard(button);
        Assert.False(f.Trade.isPlayerScam);
        // A refused press must not use up the chance or pause the game, so the button stays
        // visible and time keeps running.
        Assert.True(button.activeSelf);
        Assert.Equal(1f, f.World.Time.timeScale);
    }

    [Fact]
    public void Tabs_wait_while_the_scam_ad_runs_so_the_poll_is_not_cut_short()
    {
        var f = ScamReady(1);
        f.Host.Click("ScamButton");
        f.Seconds(1);
        Assert.True(f.Trade.IsScamPending);
        // Epic is called directly, as a tab press would do. Switching hides the panel on view, the
        // one the scam press came from, so it has to be refused until the card is thrown.
        f.Trade.tradeUIManager!.Epic();
        Assert.NotNull(f.Host.FindActive("OneStarScroll"));
        Assert.True(f.RunUntil(() => f.Trade.PlayerTradingCard.Count == 1, 20), "the scam card was never thrown");
        Assert.False(f.Trade.IsScamPending);
        Assert.False(f.Ads!.isWatched);
    }

    /// <summary>
    /// The range follows the stage and is capped: stage 4 draws from 0 to 3, while stage 9 draws
    /// among at most six girls, or among all of them if there are fewer.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(9, 6)]
    public void The_scam_girl_is_drawn_among_the_special_girls_there_are(int stage, int range)
    {
        var f = ScamReady(stage);
        f.Host.Click("ScamButton");
        Assert.True(f.RunUntil(() => f.Trade.PlayerTradingCard.Count == 1, 20), "the scam card was never thrown");
        Assert.Contains(f.IntDraws, d => (d.min, d.max) == (0, Math.Min(range, TradeFixture.Specials)));
        // Errors containing " ad" are left out of the count, so messages about ads do not fail a
        // test of the draw.
        Assert.Equal(0, f.World.Log.Errors.Count(e => !e.Contains(" ad")));
    }

    [Fact]
    public void The_scam_reveal_stops_near_its_target_and_the_flip_stops_face_down()
    {
        var f = ScamReady(1);
        f.Host.Click("ScamButton");
        Assert.True(f.RunUntil(() => f.Trade.PlayerTradingCard.Count == 1, 20));
        f.WaitForTurn();
        var card = f.Trade.ScamCard!;
        f.Trade.playerState = TradeState.Deal;
        f.Trade.enemyState = TradeState.Deal;
        f.Trade.StartCoroutine(f.Trade.EndOfTrade());

        // Wait for the reveal to take the card off the table, then for it to hold still.
        Assert.True(f.RunUntil(() => card.transform.parent == null, 10));
        var last = card.transform.rotation;
        // Counts frames in a row with an unchanged rotation and starts over at any movement.
        // Twenty such frames mean the flip has stopped, and the limit of 600 frames keeps a card
        // that never rests from hanging the test.
        int still = 0;
        for (int i = 0; i < 600 && still < 20; i++)
        {
            f.Host.Step();
            still = card.transform.rotation == last ? still + 1 : 0;
            last = card.transform.rotation;
        }
        var target = new System.Numerics.Vector3(0f, -23.55f, 4f);
        float d = System.Numerics.Vector3.Distance(card.transform.position, target);
        // The lower bound matters too: the card stops near the target without landing exactly on
        // it. An X angle of 270 degrees is the face-down position.
        Assert.InRange(d, 0.0001f, 0.5f);
        Assert.Equal(270f, card.transform.eulerAngles.X);
        Assert.True(card.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Theory]
    [InlineData("DenyButton", "Deny")]
    [InlineData("NegoButton", "Nego")]
    [InlineData("DealButton", "Deal")]
    public void The_players_move_is_named_in_a_bubble_for_a_moment(string button, string said)
    {
        var f = new TradeFixture(cards: (g, s) => g[0].currentCardAmount[0] = 1).OpenAndWaitForOpening();
        // Looked up with inactive objects included, since the bubble may be hidden while it has
        // nothing to say.
        var bubble = f.World.FindIncludingInactive("PlayerMoveBubble")!.GetComponent<MoveBubble>()!;
        Assert.Equal("", bubble.Shown);
        f.Host.Click(button);
        f.Host.Step();
        Assert.Equal(said, bubble.Shown);
        // The wait is taken from the bubble's own duration, so the test still fits if that setting
        // is changed.
        f.Seconds(bubble.seconds + 0.2);
        Assert.Equal("", bubble.Shown);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(6, false)]
    [InlineData(9, false)]
    [InlineData(4, true)]
    public void Offered_cards_lie_on_the_players_half_without_covering_each_other(int offers, bool scam)
    {
        // One copy each of the first few girls, so every offer is a different card and uses up its
        // button. The game must have at least as many girls as the largest row offers.
        var f = new TradeFixture(ads: AdBehaviour.Fill, cards: (g, s) => { for (int i = 0; i < offers; i++) g[i].currentCardAmount[0] = 1; }).OpenAndWaitForOpening();
        if (scam)
        {
            // The scam card lies in the row with the others.
            Assert.True(f.RunUntil(() => f.Ads!.IsRewardedAdLoaded(0), 5), "the rewarded ad never loaded");
            f.Host.Click("ScamButton");
            Assert.True(f.RunUntil(() => f.Trade.PlayerTradingCard.Count == 1, 20), "the scam card was never thrown");
            f.WaitForTurn();
        }
        for (int i = 0; i < offers; i++)
        {
            // Each offer hands over the turn, so the next click would be ignored without the wait.
            f.Host.Click($"Card_{i}_0");
            f.WaitForTurn();
        }
        f.Seconds(1.5);
        var table = f.Trade.Table!.transform;
        // Neither prefix is the start of the other, so both are needed to collect the ordinary
        // cards and the scam card.
        var cards = table.Children.Where(c => c.name.StartsWith("PlayerCard", StringComparison.Ordinal) || c.name.StartsWith("PlayerScamCard", StringComparison.Ordinal)).ToList();
        Assert.Equal(offers + (scam ? 1 : 0), cards.Count);
        // Sizes are taken from the first card's scale and used for all of them, so the checks
        // below assume one common scale.
        float width = TradeSceneRecipe.CardWidth * cards[0].localScale.X, depth = TradeSceneRecipe.CardHeight * cards[0].localScale.X;
        // Large while few, still readable when many.
        Assert.True(width > TradeSceneRecipe.CardWidth * (cards.Count <= 4 ? 1.3f : 0.9f), $"{cards.Count} cards are {width} wide");
        for (int i = 0; i < cards.Count; i++)
        {
            var a = cards[i].localPosition;
            Assert.InRange(a.Z + depth / 2f, -TradeSceneRecipe.TableRadius, 0f);
            // Measures from the middle of the table to the card's farthest corner, which must stay
            // 0.2 inside the edge.
            Assert.True(new System.Numerics.Vector2(MathF.Abs(a.X) + width / 2f, MathF.Abs(a.Z) + depth / 2f).Length() <= TradeSceneRecipe.TableRadius - 0.2f, $"card {i} at {a} reaches off the table");
            for (int j = 0; j < i; j++)
            {
                var b = cards[j].localPosition;
                // Two cards are clear of each other if they are at least one width apart along X
                // or one depth apart along Z. The 0.01 allows for rounding.
                Assert.True(MathF.Abs(a.X - b.X) >= width - 0.01f || MathF.Abs(a.Z - b.Z) >= depth - 0.01f, $"cards {j} at {b} and {i} at {a} overlap");
            }
        }
    }

    [Theory]
    [InlineData(CardRunner.Game.Tests.Core.Device.Keyboard)]
    [InlineData(CardRunner.Game.Tests.Core.Device.Gamepad)]
    public void A_long_tray_shows_its_arrows_which_scroll_it_and_keys_reach_its_far_end(CardRunner.Game.Tests.Core.Device device)
    {
        // One copy of every girl makes the row longer than the tray, which is what brings up the
        // arrows.
        var f = new TradeFixture(cards: (g, s) => { foreach (var girl in g) girl.currentCardAmount[0] = 1; }).OpenAndWaitForOpening();
        if (device == CardRunner.Game.Tests.Core.Device.Gamepad) f.Host.ConnectGamepad(true);
        f.Host.Step();
        bool Shown(string n) => f.World.Find(n) != null;
        var content = f.World.Find("OneStarScroll")!.GetComponent<TradePlayerScroll>()!.Contents!.GetComponent<RectTransform>()!;
        // The tray starts at its left end, so just the arrow towards the hidden cards is shown.
        Assert.False(Shown("TrayLeft"));
        Assert.True(Shown("TrayRight"));

        float x0 = content.anchoredPosition.X;
        var p = new CardRunner.Game.Tests.Core.KeyPlayer(f.Host, device);
        p.Press("TrayRight");
        // The content moves left as the tray scrolls right, so X has to fall, here by more than
        // 300. The empty offer list after it shows that the press did not also play a card.
        Assert.True(content.anchoredPosition.X < x0 - 300f, "the tray did not scroll");
        Assert.True(Shown("TrayLeft"));
        Assert.Empty(f.Trade.PlayerTradingCard);

        // The focus walked to the last card brings it in, and the tray ends there.
        p.Walk($"Card_{TradeFixture.Girls - 1}_0");
        f.Host.Step();
        // With the last card in view there is nothing further to the right, so that arrow goes.
        // One press back brings it up again.
        Assert.False(Shown("TrayRight"));
        Assert.True(Shown("TrayLeft"));
        f.Host.Click("TrayLeft");
        Assert.True(Shown("TrayRight"));
    }
}
