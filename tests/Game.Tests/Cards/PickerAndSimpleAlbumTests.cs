/*
 * Tests the stage card picker, the epic view and the simple album, which shows one cell per girl,
 * six to a page. The picker tests mostly start from PickGirl, which opens the picker on a chosen
 * girl; the ad tests then press "GetButton" and follow the pick through TmpStageNum, where 0 means
 * no pick, while StageNum keeps the player's own stage. ContinueTheStage ends a replay so that
 * both numbers can be checked afterwards. The simple album tests open it from the hub and read a
 * cell's state through CellOwned and CellLocked.
 */
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Cards;

public class StageCardPickerTests
{
    /// <summary>
    /// Sets the picker active and calls UpdateImgs directly instead of pressing a girl's cell,
    /// because the cell of a girl without cards is disabled and could not be clicked. Here girl is
    /// a zero-based index among the ordinary girls.
    /// </summary>
    static CardsHost PickGirl(int girl, int stage, AdBehaviour ads = AdBehaviour.Fill, params (int k, int level, int copies)[] owned)
    {
        var h = new CardsHost(stage, ads, owned);
        h.Click("CollectionButton");
        h.Click("GirlsButton");
        h.Picker.gameObject.SetActive(true);
        h.Picker.UpdateImgs(girl);
        return h;
    }

    static bool SlotOwned(CardsHost h, int level)
    {
        var slot = h.Get<Image>($"PickerSlot{level}");
        // Requires the picture on, child 1 active and child 0 inactive, all together. False
        // therefore means "not fully shown as owned", which includes a slot in a mixed state.
        return slot.enabled && slot.transform.GetChild(1).gameObject.activeSelf && !slot.transform.GetChild(0).gameObject.activeSelf;
    }

    [Theory]
    // girl, stage, owned levels, get button shown
    [InlineData(4, 7, new[] { 0 }, true)]        // played, missing levels come last
    [InlineData(4, 7, new[] { 1, 2 }, false)]    // level 2 owned comes last and hides it
    [InlineData(4, 7, new[] { 0, 1, 2 }, false)]
    [InlineData(7, 7, new int[0], false)]        // her stage not yet played
    [InlineData(6, 7, new int[0], true)]
    public void The_get_button_follows_the_last_level(int girl, int stage, int[] levels, bool get)
    {
        // Gives one copy of each listed level. The button depends on level 2 and on the stage: at
        // stage 7 girl 4 with only level 0 gets it, with levels 1 and 2 she doesn't, and girl 7
        // doesn't because only girls 0 to 6 have been played.
        var h = PickGirl(girl, stage, owned: levels.Select(l => (girl, l, 1)).ToArray());
        Assert.Equal("Stage" + (girl + 1), h.TextOf("StageTitle"));
        for (int l = 0; l < 3; l++) Assert.Equal(levels.Contains(l), SlotOwned(h, l));
        Assert.Equal(get, h.Shown("GetButton"));
    }

    [Fact]
    public void An_owned_slot_opens_the_large_view()
    {
        var h = PickGirl(4, 7, owned: [(4, 1, 1)]);
        h.Click("PickerSlot1");
        Assert.True(h.Shown("ShowCurrentCard"));
        Assert.Same(h.Cards.girlTextures[4].levelCardTexs[1], h.Get<RawImage>("CardView").texture);
    }

    [Fact]
    public void Special_girls_hide_the_title_and_never_offer_a_replay()
    {
        // Starts on ordinary girl 4, for whom the title and the get button are shown, so the
        // switch to a special girl has to hide both.
        var h = PickGirl(4, 7, owned: [(CardsHost.N + 1, 2, 1)]);
        // Takes the index within the special girls, so 1 here is the girl passed as N + 1 when
        // setting up the cards.
        h.Picker.UpdateOpponentImgs(1);
        Assert.False(h.Shown("StageTitle"));
        Assert.False(h.Shown("GetButton"));
        Assert.True(SlotOwned(h, 2));
        Assert.False(SlotOwned(h, 0));
        Assert.Same(h.Cards.specialGirlTextures[1].levelCardTexs[2], h.Get<Image>("PickerSlot2").sprite!.texture);
    }

    [Fact]
    public void A_watched_ad_replays_the_girls_stage_from_level_0()
    {
        var h = PickGirl(4, 7);
        // Starts from a level other than 0, so the 0 found in the save further down proves the
        // reset.
        h.Cards.cardDBs[4].currentCardLevel = 3;
        h.Click("GetButton");
        Assert.Equal(0f, h.TimeScale);
        // Waits for the log line that marks the start of the replay, then runs two more steps so
        // that the checks below see the reloaded scene.
        Assert.True(h.Host.RunUntil(() => h.World.Log.Texts.Any(t => t.StartsWith("ThrowGotoStage: replaying", StringComparison.Ordinal)), 600));
        h.Host.Step(2);
        // The pick goes into TmpStageNum and the player's own stage 7 stays in StageNum. Both are
        // zero-based, while the toast names stage 4 as "stage 5".
        Assert.Equal(4, h.World.Save.Load<int>("TmpStageNum"));
        Assert.Equal(7, h.World.Save.Load<int>("StageNum"));
        Assert.Equal(0, h.World.Save.Load<List<CardDB>>("CardDB")[4].currentCardLevel);
        // The reloaded scene plays the picked stage.
        Assert.Equal(4, h.Game.StageNum);
        Assert.Equal(4, h.Game.imageNum);
        Assert.Equal("Replaying stage 5", RewardToast.Of(h.Ads)!.Shown);
        Assert.False(h.Ads.isWatched);
        Assert.Equal(1f, h.TimeScale);
    }

    [Theory]
    [InlineData(AdBehaviour.CloseEarly)]
    [InlineData(AdBehaviour.FailShow)]
    [InlineData(AdBehaviour.None)]
    public void Without_a_reward_the_pick_is_dropped_and_time_runs(AdBehaviour behaviour)
    {
        var h = PickGirl(4, 7, behaviour);
        h.Cards.cardDBs[4].currentCardLevel = 2;
        // Taken after the level was changed in memory only, so both an unwanted save and an
        // unwanted reset to 0 would show up below.
        var cards = h.World.Save.Raw("CardDB")?.ToJsonString();
        h.Click("GetButton");
        h.Seconds(8);
        Assert.Equal(1f, h.TimeScale);
        Assert.Equal(0, h.Game.TmpStageNum);
        Assert.Equal(0, h.World.Save.Load<int>("TmpStageNum"));
        Assert.Equal(cards, h.World.Save.Raw("CardDB")?.ToJsonString());
        Assert.Equal(2, h.Cards.cardDBs[4].currentCardLevel);
        Assert.True(h.Shown("ShowThree"));
        if (behaviour == AdBehaviour.None) Assert.Contains(h.World.Log.Texts, t => t.StartsWith("ThrowGotoStage: ad not watched", StringComparison.Ordinal));
    }

    /// <summary>
    /// Finishes the stage on the track as a player would. The order matters: Next belongs to the
    /// card pack bar, which is brought up by Continue.
    /// </summary>
    static void ContinueTheStage(CardsHost h)
    {
        // Inactive objects are included so that the ending screen is found even while it is
        // hidden.
        h.World.FindObjectsOfType<EndingUI>(includeInactive: true).First().Continue();
        // The first Continue brings up the card pack bar; its Next goes on.
        Assert.True(h.Shown("CardPackPanel"));
        h.Seconds(1.7);
        h.Click("NextBtn");
    }

    [Theory]
    [InlineData(AdBehaviour.CloseEarly)]
    [InlineData(AdBehaviour.FailShow)]
    [InlineData(AdBehaviour.None)]
    public void A_pick_dropped_while_replaying_a_picked_stage_never_lowers_the_players_own_stage(AdBehaviour behaviour)
    {
        // Own stage 7, replaying stage 4; the picker is opened on girl 2 and her ad gives no reward.
        var h = new CardsHost(7, behaviour, seed: s => s.Save("TmpStageNum", 4));
        Assert.Equal(4, h.Game.StageNum);
        h.Click("CollectionButton");
        h.Click("GirlsButton");
        h.Picker.gameObject.SetActive(true);
        h.Picker.UpdateImgs(2);
        h.Click("GetButton");
        h.Seconds(8);
        Assert.Equal(1f, h.TimeScale);
        // The stage on the track is still the replay of stage 4.
        Assert.Equal(4, h.Game.TmpStageNum);
        // The dropped pick must fall back to the replay under way. A 0 here would make the game
        // take stage 4 for the player's own, and a 2 would keep the pick that was not paid for.
        Assert.Equal(4, h.World.Save.Load<int>("TmpStageNum"));

        ContinueTheStage(h);
        // Finishing the replay clears TmpStageNum and must leave StageNum at 7, not move it to a
        // stage counted from 4.
        Assert.Equal(7, h.World.Save.Load<int>("StageNum"));
        Assert.Equal(0, h.World.Save.Load<int>("TmpStageNum"));
    }

    [Fact]
    public void A_replay_of_girl_0_plays_girl_0s_stage_and_leaves_the_own_stage_alone()
    {
        var h = PickGirl(0, 7);
        h.Cards.cardDBs[0].currentCardLevel = 2;
        Assert.True(h.Shown("GetButton"));
        h.Click("GetButton");
        Assert.True(h.Host.RunUntil(() => h.World.Log.Texts.Any(t => t.StartsWith("ThrowGotoStage: replaying", StringComparison.Ordinal)), 600));
        h.Host.Step(2);

        int picked = h.World.Save.Load<int>("TmpStageNum");
        // Girl 0 can't be stored as 0, so her pick has to be a non-zero multiple of N. With 12
        // girls, 12 would do: 12 % 12 = 0 still leads to her pictures.
        Assert.NotEqual(0, picked); // 0 still means no pick
        Assert.Equal(0, picked % CardsHost.N);
        Assert.Equal(0, h.Game.imageNum);
        Assert.Equal(picked, h.Game.StageNum);
        Assert.Equal(0, h.World.Save.Load<List<CardDB>>("CardDB")[0].currentCardLevel);
        Assert.Equal(7, h.World.Save.Load<int>("StageNum"));

        ContinueTheStage(h);
        Assert.Equal(7, h.World.Save.Load<int>("StageNum"));
        Assert.Equal(0, h.World.Save.Load<int>("TmpStageNum"));
    }

    [Fact]
    public void The_epic_view_shows_owned_level_3_special_cards_only()
    {
        // Special girl 0 owns only level 3, and special girl 1 owns all levels but 3. The second
        // must still count as missing, as lower levels don't matter in this view.
        var h = new CardsHost(4, owned: [(CardsHost.N, 3, 1), (CardsHost.N + 1, 0, 1), (CardsHost.N + 1, 1, 1), (CardsHost.N + 1, 2, 1)]);
        h.Click("EpicCollectionButton");
        Assert.True(h.Shown("EpicShowThree"));
        var owned = h.Find("EpicSlot0").transform;
        Assert.True(owned.GetChild(0).gameObject.activeSelf && !owned.GetChild(1).gameObject.activeSelf && owned.GetChild(2).gameObject.activeSelf);
        Assert.Same(h.Cards.specialGirlTextures[0].levelCardTexs[3], owned.GetChild(0).GetChild(0).gameObject.GetComponent<Image>()!.sprite!.texture);
        var missing = h.Find("EpicSlot1").transform;
        Assert.True(!missing.GetChild(0).gameObject.activeSelf && missing.GetChild(1).gameObject.activeSelf && !missing.GetChild(2).gameObject.activeSelf);
        h.Click("EpicSlot0");
        Assert.True(h.Shown("ShowCurrentCard"));
        h.Click("CloseCardView");
        // Unlike a locked cell of the simple album, a missing epic slot accepts the click; it just
        // must not open the large view.
        h.Click("EpicSlot1");
        Assert.False(h.Shown("ShowCurrentCard"));
    }
}

public class SimpleAlbumTests
{
    static CardsHost Open(params (int k, int level, int copies)[] owned)
    {
        var h = new CardsHost(4, owned: owned);
        h.Click("CollectionButton");
        h.Click("GirlsButton");
        return h;
    }

    /// <summary>
    /// Looks at the button, the picture and two frame children found by position: child 3 is active
    /// for an owned girl, child 1 for a locked one.
    /// </summary>
    static bool CellOwned(CardsHost h, int i) => h.Get<Button>($"GirlCell{i}").enabled && h.Get<Image>($"GirlPicture{i}").enabled
        && h.Find($"GirlFrame{i}").transform.GetChild(3).gameObject.activeSelf && !h.Find($"GirlFrame{i}").transform.GetChild(1).gameObject.activeSelf;

    [Fact]
    public void A_cell_shows_the_best_card_owned_below_level_3()
    {
        // Girl 0 owns levels 0 and 2 and must show 2, the higher one. Girl 1 owns only level 3,
        // which this album leaves out, so her cell stays locked.
        var h = Open((0, 0, 1), (0, 2, 1), (1, 3, 1), (2, 1, 2));
        Assert.True(CellOwned(h, 0));
        Assert.Same(h.Cards.girlTextures[0].levelCardTexs[2], h.Get<Image>("GirlPicture0").sprite!.texture);
        Assert.False(CellOwned(h, 1)); // only level 3
        Assert.True(CellOwned(h, 2));
        Assert.Same(h.Cards.girlTextures[2].levelCardTexs[1], h.Get<Image>("GirlPicture2").sprite!.texture);
        Assert.False(CellOwned(h, 3));
        // The simple album writes the stage with a space, unlike the picker's title "Stage1".
        Assert.Equal("Stage 1", h.TextOf("GirlName0"));
    }

    [Fact]
    public void Pressing_an_owned_girl_opens_her_stage_card_picker_and_a_locked_one_does_nothing()
    {
        var h = Open((2, 1, 2));
        h.Click("GirlCell2");
        Assert.True(h.Shown("ShowThree"));
        Assert.Equal("Stage3", h.TextOf("StageTitle"));
        h.Click("CloseShowThree");
        // Click throws on the disabled button, and that exception is the proof that a locked cell
        // can't be pressed.
        Assert.Throws<InvalidOperationException>(() => h.Click("GirlCell3"));
        Assert.False(h.Shown("ShowThree"));
    }

    /// <summary>
    /// Turns round each condition of CellOwned instead of negating the whole, so a cell in a mixed
    /// state is neither owned nor locked.
    /// </summary>
    static bool CellLocked(CardsHost h, int i) => !h.Get<Button>($"GirlCell{i}").enabled && !h.Get<Image>($"GirlPicture{i}").enabled
        && h.Find($"GirlFrame{i}").transform.GetChild(1).gameObject.activeSelf && !h.Find($"GirlFrame{i}").transform.GetChild(3).gameObject.activeSelf;

    /// <summary>Special girls kept (of six), the last page index ((12 + kept) div 6), and the girls on that page.</summary>
    [Theory]
    [InlineData(6, 3, 0)]   // 18 girls fill pages 0 to 2; page 3 shows six locked cells
    [InlineData(1, 2, 1)]   // 13 girls: page 2 shows one girl and five locked cells
    [InlineData(0, 2, 0)]   // 12 girls: pages 0 to 2, page 2 all locked
    public void The_last_page_index_is_the_girl_count_div_6_and_cells_without_a_girl_show_their_lock(int specials, int last, int girlsOnLast)
    {
        var h = new CardsHost(4, owned: [(CardsHost.N, 0, 1)]);
        // Cuts cards and textures to the same length, and does so before the album opens, so that
        // its first page count already uses the shorter lists.
        h.Cards.opponentCardDBs.RemoveRange(specials, CardsHost.M - specials);
        h.Cards.specialGirlTextures.RemoveRange(specials, CardsHost.M - specials);
        h.Click("CollectionButton");
        h.Click("GirlsButton");
        var seen = new List<int>();
        // Presses Next last + 1 times, once more than there are pages after the first, so the list
        // ends with the wrap to 0: for last = 2 it is 1, 2, 0.
        for (int i = 0; i <= last; i++) { h.Click("SimpleNextPage"); seen.Add(h.SimpleAlbum.PageIndex); }
        Assert.Equal([.. Enumerable.Range(1, last), 0], seen);
        Assert.Equal($"1/{last + 1}", h.TextOf("SimplePageText"));
        h.Click("SimplePrePage");
        Assert.Equal(last, h.SimpleAlbum.PageIndex);
        // Starts behind the girls on the page: with one special girl, 13 girls leave 13 - 2 * 6 =
        // 1 on page 2, so cells 1 to 5 must be locked and nameless.
        for (int i = girlsOnLast; i < Collection.CellsPerPage; i++)
        {
            Assert.True(CellLocked(h, i), $"cell {i} of the last page is not locked");
            Assert.Equal("", h.TextOf($"GirlName{i}"));
        }
    }

    [Fact]
    public void A_special_girl_opens_the_picker_on_her()
    {
        // Special girls follow the 12 ordinary ones, so the first has index 12, which is page 2,
        // cell 0 at six cells a page.
        var h = Open((CardsHost.N, 0, 1));
        h.Click("SimpleNextPage");
        h.Click("SimpleNextPage");
        Assert.Equal(2, h.SimpleAlbum.PageIndex);
        // Page 2: special girl 0 in the first cell, opening the picker on her.
        Assert.True(CellOwned(h, 0));
        Assert.Equal("Special", h.TextOf("GirlName0"));
        h.Click("GirlCell0");
        Assert.False(h.Shown("StageTitle"));
        Assert.Same(h.Cards.specialGirlTextures[0].levelCardTexs[0], h.Get<Image>("PickerSlot0").sprite!.texture);
    }

    [Fact]
    public void Reopening_keeps_the_page()
    {
        var h = Open();
        h.Click("SimpleNextPage");
        h.Click("CloseSimpleCollection");
        h.Click("GirlsButton");
        // The page outlives closing here, whereas the level album goes back to page 0. The total
        // of 4 is 18 / 6 + 1, counting the page of locked cells.
        Assert.Equal(1, h.SimpleAlbum.PageIndex);
        Assert.Equal("2/4", h.TextOf("SimplePageText"));
    }
}
