/*
 * Checks card packs from grant to last claim: the free pack of the hub, the pack that a filled
 * progress bar opens at a stage's end, and the second pack offered after it. HubPack and
 * PackAtStageEnd bring a CardsHost to an open pack, OpenAndClaim then opens it and takes its
 * cards, and ShowResult puts up the result screen for the tests that start there. The cards are
 * granted when the pack appears, so opening and claiming only reveal them. What the tests follow
 * is the owned count in memory and in the save, the buttons shown, the saved bar fill and the
 * stage number.
 */
using System.Numerics;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Cards;

public class CardPackTests
{
    /// <summary>
    /// Sums the copies over all girls and levels in memory, while SavedOwned sums the list read
    /// back from the save; comparing the two shows that a grant was also written.
    /// </summary>
    static int Owned(CardsHost h) => h.Cards.cardDBs.Sum(d => d.currentCardAmount.Sum());
    static int SavedOwned(CardsHost h) => h.World.Save.Load<List<CardDB>>("CardDB").Sum(d => d.currentCardAmount.Sum());

    /// <summary>The free pack of the hub: its ad watched, the pack panel is up.</summary>
    static CardsHost HubPack(AdBehaviour ads = AdBehaviour.Fill)
    {
        var h = new CardsHost(stage: 4, ads);
        h.Click("CardPackButton");
        // Long enough for the ad to play, pay its reward and close, and for the pack panel to come
        // up after it.
        h.Seconds(8);
        return h;
    }

    /// <summary>
    /// Needs a pack that is up but not opened. The wait before the first claim is the long one
    /// after opening, so the loop waits only from the second claim on. With 0 claims it stops at
    /// the shown claim button, and after the last claim it runs no frame, so the caller sees the
    /// state right after the click.
    /// </summary>
    static void OpenAndClaim(CardsHost h, int claims)
    {
        h.Click("OpenButton");
        Assert.True(h.Host.RunUntil(() => h.Shown("ClaimButton"), 400));
        for (int i = 0; i < claims; i++)
        {
            if (i > 0) Assert.True(h.Host.RunUntil(() => h.Shown("ClaimButton"), 200));
            h.Click("ClaimButton");
        }
    }

    [Fact]
    public void The_hub_pack_grants_three_cards_at_once_and_shows_the_pack_in_front_of_the_camera()
    {
        var h = HubPack();
        Assert.True(h.Shown("GatchaCanvas"));
        Assert.False(h.Hub.canvas!.activeSelf);
        // Three cards are owned although OpenButton has not been clicked yet.
        Assert.Equal(3, Owned(h));
        Assert.Equal(3, SavedOwned(h));
        Assert.True(h.Shown("OpenButton"));
        Assert.False(h.Shown("ClaimButton"));
        Assert.False(h.Game.CurrentMap!.activeSelf);
        // The hub's pack keeps the runner; the camera looks at the pack.
        Assert.True(h.Game.player.gameObject.activeSelf);
        Assert.Equal(h.Find("CamPos").transform.position, h.Game.player.mainCamera!.transform.position);
        Assert.Equal(h.Find("CardPackSpawnPos").transform.position, h.Get<GachaScript>("GatchaCanvas").CurrentPack!.transform.position);
    }

    [Fact]
    public void A_tap_between_the_free_pack_ad_and_its_pack_does_not_start_the_run_under_the_pack()
    {
        var h = new CardsHost(stage: 4);
        h.Click("CardPackButton");
        // The ad has closed and game time runs again, but the pack is not handed out yet.
        Assert.True(h.Host.RunUntil(() => h.World.Time.timeScale == 1f, 1200));
        Assert.True(h.Game.isCardPackPending);
        h.Host.Tap(new System.Numerics.Vector2(540, 1100));
        Assert.False(Player.Instance!.isStartTouched);

        h.Seconds(1);
        Assert.False(h.Game.isCardPackPending);
        Assert.True(h.Shown("GatchaCanvas"));
        Assert.Equal(3, Owned(h));
    }

    [Fact]
    public void The_hub_coming_back_while_the_pack_is_up_opens_no_second_pack()
    {
        var h = HubPack();
        // Kept to compare by reference: an equal count alone would not show that the pack on
        // screen was left in place.
        var pack = h.Get<GachaScript>("GatchaCanvas").CurrentPack;
        Assert.Equal(3, Owned(h));

        // What a result screen's retry does when no ad is loaded.
        h.Hub.canvas!.SetActive(true);
        h.Seconds(1);

        Assert.Equal(3, Owned(h));
        Assert.Equal(3, SavedOwned(h));
        Assert.Same(pack, h.Get<GachaScript>("GatchaCanvas").CurrentPack);
        Assert.True(h.Hub.canvas.activeSelf);
        Assert.Empty(h.World.Log.Errors);
    }

    [Fact]
    public void Claim_waits_5_s_of_real_time_after_opening_and_2_s_after_each_claim()
    {
        var h = HubPack();
        h.Click("OpenButton");
        var gacha = h.Get<GachaScript>("GatchaCanvas");
        var pack = gacha.CurrentPack!.GetComponent<Animator>()!;
        Assert.True(pack.GetBool("Open"));
        // Opened once: the button is gone and the pack sounds.
        Assert.False(h.Shown("OpenButton"));
        Assert.Equal(1, gacha.openSound!.playCount);
        // The waits bracket the limits: 4.8 s and 5.1 s around the 5 s after opening, then 1.9 s
        // and 2.1 s around the 2 s after a claim.
        h.Seconds(4.8);
        Assert.False(h.Shown("ClaimButton"));
        h.Seconds(0.3);
        Assert.True(h.Shown("ClaimButton"));
        h.Click("ClaimButton");
        // The first claim brings the second card and the second claim the third, hence Appear2 and
        // Appear3; the third claim has no card left to show and ends the pack.
        Assert.True(pack.GetBool("Appear2"));
        h.Seconds(1.9);
        Assert.False(h.Shown("ClaimButton"));
        h.Seconds(0.2);
        Assert.True(h.Shown("ClaimButton"));
        h.Click("ClaimButton");
        Assert.True(pack.GetBool("Appear3"));
    }

    [Fact]
    public void The_claim_comes_on_time_while_the_pause_panel_stops_the_game()
    {
        // The pause panel stops game time, not the wait after opening (the later claims wait in game time).
        var h = HubPack();
        h.Host.ConnectGamepad(true);
        h.Click("OpenButton");
        h.Host.PressPad(GamepadButton.Start);
        Assert.True(h.Shown(PausePanel.PanelName));
        Assert.Equal(0f, h.TimeScale);
        // Time scale is 0 during this wait, so a wait counted in game time would not end and the
        // button would stay hidden.
        h.Seconds(GachaScript.OpenSeconds + 0.2);
        Assert.True(h.Shown("ClaimButton"));

        h.Host.PressPad(GamepadButton.Start);
        h.Click("ClaimButton");
        Assert.True(h.Get<GachaScript>("GatchaCanvas").CurrentPack!.GetComponent<Animator>()!.GetBool("Appear2"));
    }

    [Fact]
    public void The_third_claim_of_the_hub_pack_starts_a_new_stage()
    {
        var h = HubPack();
        OpenAndClaim(h, 3);
        // The third claim loads the scene anew; two frames let that load happen before the log and
        // the new state are read.
        h.Host.Step(2);
        Assert.Contains("Stage : 4", h.World.Log.Texts);
        // The new load of the scene sees the pack as taken, and the cards as granted.
        Assert.True(h.Game.isCardPackOpened);
        Assert.Equal(3, Owned(h));
        Assert.False(h.Shown("GatchaCanvas"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(39, 0)]
    [InlineData(40, 1)]
    [InlineData(69, 1)]
    [InlineData(70, 2)]
    [InlineData(99, 2)]
    public void The_draw_decides_the_level(int draw, int level)
    {
        var h = new CardsHost(stage: 4);
        // Percent draws get `draw`, girl draws girl 5.
        h.World.Random.IntOverride = (min, max) => max == 100 ? draw : 5;
        h.Find("GatchaCanvas").SetActive(true);
        h.Host.Step();
        // All three cards get the same two draws, so girl 5 gains three copies of one level: a
        // draw of 40 makes currentCardAmount[1] equal to 3.
        Assert.Equal(3, h.Cards.cardDBs[5].currentCardAmount[level]);
        Assert.Equal(3, h.SavedAmount(5)[level]);
        var gacha = h.Get<GachaScript>("GatchaCanvas");
        var card = gacha.Cards[0];
        Assert.Same(h.Cards.girlTextures[5].levelCardTexs[level], card.GetComponent<MeshRenderer>()!.material.GetTexture("_MainTex"));
        var frame = card.transform.parent!.GetChild(6).gameObject.GetComponent<SpriteRenderer>()!;
        // A level 0 card has no frame, so the renderer is off and there is no sprite to compare.
        Assert.Equal(level > 0, frame.enabled);
        if (level > 0) Assert.Same(h.Cards.frameTexture[level], frame.sprite!.texture);
    }

    [Fact]
    public void The_progress_bar_fills_a_third_a_showing_and_opens_a_pack_on_the_third()
    {
        var h = new CardsHost(stage: 4);
        var panel = h.Find("CardPackPanel");
        var expected = new[] { 0.333f, 0.666f };
        foreach (var saved in expected)
        {
            // Each activation of the panel counts as one showing and adds a third, so the loop
            // switches it off again before the next round.
            panel.SetActive(true);
            Assert.False(h.Shown("NextBtn"));
            h.Seconds(1.7);
            Assert.Equal(saved, h.World.Save.Load<float>("Percentage"), 3);
            Assert.True(h.Shown("NextBtn"));
            Assert.False(h.Shown("GatchaCanvas"));
            panel.SetActive(false);
        }
        Assert.Equal("67%", h.TextOf("ProgressText"));
        panel.SetActive(true);
        h.Seconds(1.7);
        // 0.666 + 0.333 is 0.999, not 1, yet it counts as full and leaves exactly 0.
        Assert.Equal(0f, h.World.Save.Load<float>("Percentage"));
        Assert.True(h.Shown("GatchaCanvas"));
        Assert.False(h.Shown("CardPackPanel"));
        Assert.Equal(3, Owned(h));
    }

    // Each row: the fill saved before the showing, the fill saved once its pack is open.
    [Theory]
    [InlineData(0.666f, 0f)]     // the third showing fills the bar exactly
    [InlineData(0.999f, 0.333f)] // a pack still owed from an earlier stage: the third beyond full carries over
    public void A_full_bar_opens_its_pack_over_the_hub_and_keeps_what_was_beyond_full(float before, float after)
    {
        var h = new CardsHost(stage: 4, seed: s => s.Save("Percentage", before));
        h.Find("CardPackPanel").SetActive(true);
        h.Seconds(1.7);
        Assert.True(h.Shown("GatchaCanvas"));
        Assert.False(h.Hub.canvas!.activeSelf);
        // For the second row, 0.999 + 0.333 = 1.332; taking off a full bar of 0.999 leaves 0.333.
        // Taking off 1 would leave 0.332, which the three decimals compared here would catch.
        Assert.Equal(after, h.World.Save.Load<float>("Percentage"), 3);
    }

    [Fact]
    public void A_fresh_install_saves_0_first_and_the_text_runs_just_past_the_third()
    {
        var h = new CardsHost(stage: 4);
        // Deleted after the host is built, so that the panel itself meets a save without the key.
        h.World.Save.DeleteKey("Percentage");
        h.Find("CardPackPanel").SetActive(true);
        // No frame has run since the panel came up: the 0 is written on activation, before the bar
        // starts to fill.
        Assert.Equal(0f, h.World.Save.Load<float>("Percentage"));
        h.Seconds(1.7);
        Assert.Equal(0.333f, h.World.Save.Load<float>("Percentage"), 4);
        Assert.Equal("34%", h.TextOf("ProgressText"));
    }

    [Fact]
    public void A_damaged_fill_is_reported_and_the_bar_starts_empty()
    {
        var h = new CardsHost(stage: 4, seed: s => s.Save("Percentage", 7.5f));
        h.Find("CardPackPanel").SetActive(true);
        Assert.Contains(h.World.Log.Errors, e => e.Contains("\"Percentage\"") && e.Contains("7.5"));
        // The bad value is dropped, not clamped: starting from 0, one showing gives 0.333, while a
        // clamped full bar would have opened a pack.
        h.Seconds(1.7);
        Assert.Equal(0.333f, h.World.Save.Load<float>("Percentage"), 4);
    }

    /// <summary>A stage's end with the bar two thirds full: the result's Continue brings up the bar, which opens a pack.</summary>
    static CardsHost PackAtStageEnd(AdBehaviour ads = AdBehaviour.Fill)
    {
        var h = new CardsHost(stage: 4, ads, seed: s => s.Save("Percentage", 0.666f));
        h.Hub.canvas!.SetActive(false);
        h.Hub.EndingUITwo!.SetActive(true);
        // Calls Continue directly, so there is no wait for its button; the tests that click the
        // button let 2.1 s pass first.
        Result(h).Continue();
        Assert.True(h.Host.RunUntil(() => h.Shown("GatchaCanvas"), 300));
        return h;
    }

    [Fact]
    public void A_pack_from_the_result_hides_the_runner_and_the_result_but_keeps_the_camera()
    {
        var h = PackAtStageEnd();
        Assert.False(h.Game.player.gameObject.activeSelf);
        // Checked in the hierarchy because the pack is seen through this camera: it must not go
        // inactive together with the runner.
        Assert.True(h.Game.player.mainCamera!.activeInHierarchy);
        Assert.False(h.Hub.EndingUITwo!.activeInHierarchy);
        Assert.False(h.Shown("CardPackPanel"));
    }

    [Fact]
    public void The_first_pack_at_a_stage_end_offers_a_second_and_its_last_claim_continues()
    {
        var h = PackAtStageEnd();
        // Counted with the first pack already granted, so the + 3 further down is the second pack
        // alone.
        int owned = Owned(h);
        var first = h.Get<GachaScript>("GatchaCanvas").CurrentPack!;
        OpenAndClaim(h, 3);
        Assert.True(h.Shown("RewardPanel"));
        // The claimed pack and its claim button are put away under the offer.
        Assert.False(first.activeSelf);
        Assert.False(h.Shown("ClaimButton"));
        Assert.False(h.Shown("NothanksButton"));
        // The refusal comes later than the offer itself: it is hidden at first and there after 2.1
        // s.
        h.Seconds(2.1);
        Assert.True(h.Shown("NothanksButton"));

        h.Click("GetRewardButton");
        h.Seconds(8);
        Assert.False(h.Shown("RewardPanel"));
        Assert.True(h.Shown("GatchaCanvas"));
        Assert.Equal(owned + 3, Owned(h));
        OpenAndClaim(h, 3);
        // The second pack makes no further offer; its last claim goes on, and the saved stage
        // moves from 4 to 5.
        Assert.False(h.Shown("RewardPanel"));
        Assert.Contains("again", h.World.Log.Texts);
        Assert.Equal(5, h.World.Save.Load<int>("StageNum"));
    }

    [Fact]
    public void No_thanks_to_the_second_pack_continues()
    {
        var h = PackAtStageEnd();
        OpenAndClaim(h, 3);
        h.Seconds(2.1);
        h.Click("NothanksButton");
        Assert.Contains("again", h.World.Log.Texts);
        Assert.Equal(5, h.World.Save.Load<int>("StageNum"));
    }

    [Fact]
    public void No_ad_for_the_second_pack_shows_the_notice_and_keeps_the_offer()
    {
        var h = PackAtStageEnd(AdBehaviour.None);
        int owned = Owned(h);
        OpenAndClaim(h, 3);
        h.Click("GetRewardButton");
        Assert.True(h.Notice.gameObject.activeInHierarchy);
        // The flag must not stay up after the refusal, or a later reward could be taken for this
        // pack.
        Assert.False(h.Ads.isCardPack);
        Assert.True(h.Shown("RewardPanel"));
        Assert.Equal(owned, Owned(h));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(720, 1281)]
    public void Every_revealed_card_lies_inside_the_screen(int width, int height)
    {
        // Two of the sizes are 9:16 at different scales; 720x1281 is one pixel taller than that,
        // so its layout can't rely on an exact ratio.
        var h = new CardsHost(stage: 4, screenWidth: width, screenHeight: height);
        h.Click("CardPackButton");
        h.Seconds(8);
        var pack = h.Get<GachaScript>("GatchaCanvas").CurrentPack!;
        var motion = pack.GetComponent<CardPackMotion>()!;
        var camera = h.Game.player.mainCamera!.GetComponent<Camera>()!;
        // Opens the pack without claiming, which leaves the first card alone on screen for the
        // first round.
        OpenAndClaim(h, 0);
        for (int shown = 1; shown <= 3; shown++)
        {
            if (shown > 1)
            {
                Assert.True(h.Host.RunUntil(() => h.Shown("ClaimButton"), 200));
                h.Click("ClaimButton");
            }
            // Gives the cards time to reach their places for this stage; the layout changes with
            // the number shown, so the earlier cards are measured again in each round.
            h.Seconds(1.5);
            Assert.Equal(shown, motion.stage);
            for (int i = 0; i < shown; i++)
            {
                var face = motion.cards[i].GetChild(0);
                // The corners of the card's face in its own space, where it is one unit wide and
                // high around its centre; TransformPoint adds the position, turn and size it has
                // at this moment.
                foreach (var (cx, cy) in new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (-0.5f, 0.5f), (0.5f, 0.5f) })
                {
                    var corner = face.TransformPoint(new Vector3(cx, cy, 0f));
                    var p = camera.WorldToScreenPoint(corner);
                    Assert.True(p.X >= 0 && p.X <= width && p.Y >= 0 && p.Y <= height,
                        $"card {i} corner ({cx}, {cy}) at {p} is off a {width}x{height} screen with {shown} shown");
                }
            }
        }
    }

    static EndingUI Result(CardsHost h) => h.Hub.EndingUITwo!.GetComponent<EndingUI>()!;

    /// <summary>
    /// The one frame lets the result screen do its first work, including the cards it grants
    /// itself, so count owned cards after this call.
    /// </summary>
    static void ShowResult(CardsHost h)
    {
        h.Hub.canvas!.SetActive(false); // the run's first tap hid the hub
        h.Hub.EndingUITwo!.SetActive(true);
        h.Host.Step();
    }

    [Fact]
    public void The_result_comes_first_and_its_Continue_brings_up_the_bar_whose_Next_goes_on()
    {
        // From 0.333 the showing ends at 0.666, short of full, so the panel offers Next instead of
        // opening a pack.
        var h = new CardsHost(stage: 4, seed: s => s.Save("Percentage", 0.333f));
        ShowResult(h);
        // The stage's own offers are there to take before anything covers them.
        Assert.False(h.Shown("CardPackPanel"));
        Assert.True(h.Shown("EpicCard"));
        Assert.NotNull(h.World.Find("Retry"));
        h.Seconds(2.1);
        h.Click("Continue");

        Assert.True(h.Shown("CardPackPanel"));
        // The first Continue only brings up the bar: the stage is not advanced or saved until
        // Next.
        Assert.Equal(4, h.World.Save.Load<int>("StageNum"));
        Assert.DoesNotContain("again", h.World.Log.Texts);
        h.Seconds(1.7);
        Assert.Equal(0.666f, h.World.Save.Load<float>("Percentage"), 3);
        h.Click("NextBtn");
        // Next is the result's Continue, which this time goes on instead of bringing up the bar again.
        Assert.False(h.Shown("CardPackPanel"));
        Assert.Contains("again", h.World.Log.Texts);
        Assert.True(h.Host.RunUntil(() => h.Game.StageNum == 5, 120));
        // Still 0.666 in the next stage, so going on through Next did not count as another
        // showing.
        Assert.Equal(0.666f, h.World.Save.Load<float>("Percentage"), 3);
    }

    [Fact]
    public void A_bar_that_fills_opens_its_pack_before_the_interstitial_and_the_pack_ends_in_Continue()
    {
        var h = new CardsHost(stage: 4, AdBehaviour.Fill, seed: s => s.Save("Percentage", 0.666f));
        ShowResult(h);
        int owned = Owned(h); // with the result's own copies
        Result(h).Continue();
        h.Seconds(1.7);

        Assert.True(h.Shown("GatchaCanvas"));
        Assert.False(h.Shown("CardPackPanel"));
        // The pack has to come before the interstitial, so no ad may be on screen at this point.
        Assert.Null(AdNetwork.For(h.World).CurrentAd);
        Assert.Equal(4, h.World.Save.Load<int>("StageNum"));
        Assert.DoesNotContain("again", h.World.Log.Texts);
        Assert.Equal(0f, h.World.Save.Load<float>("Percentage"));

        OpenAndClaim(h, 3);
        Assert.True(h.Shown("RewardPanel"));
        h.Seconds(2.1);
        h.Click("NothanksButton");
        Assert.Contains("again", h.World.Log.Texts);
        Assert.Equal(5, h.World.Save.Load<int>("StageNum"));
        // The count taken in memory before Continue is compared with the save, which shows that
        // the pack was stored before the stage went on.
        Assert.Equal(owned + 3, SavedOwned(h));
    }
}
