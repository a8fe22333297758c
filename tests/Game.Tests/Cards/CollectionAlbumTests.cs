/*
 * Drives the card album through a CardsHost and checks what it shows, grants and saves. Each test
 * gets a host from OpenAlbum, which goes in through the hub button, then turns pages with TurnTo
 * and presses objects by name. A page holds three girls as columns and four levels as rows, so a
 * cell number is level * 3 + column and girl k is page * 3 + column, with the special girls
 * numbered on from N. The ad tests press a Reward button, let time run with Seconds, then compare
 * the amounts in memory, in the save and on screen.
 */
using CardRunner.Platform;
using CardRunner.Platform.Ads;

namespace CardRunner.Game.Tests.Cards;

public class CollectionAlbumTests
{
    /// <summary>
    /// Ordinary girls have four levels and special girls three, so with 12 and 6 girls this is 48 +
    /// 18 = 66, the total shown in "CardCount".
    /// </summary>
    static int CardCells => 4 * CardsHost.N + 3 * CardsHost.M;
    /// <summary>
    /// Rounds up at three girls a page: (12 + 6 + 2) / 3 = 6. Without the + 2 a partly filled last
    /// page would not be counted.
    /// </summary>
    static int Pages => (CardsHost.N + CardsHost.M + 2) / 3;

    /// <summary>
    /// In owned, k runs over both kinds of girl: 0 to N - 1 are ordinary and N + i is special girl
    /// i. The album is left open on page 0.
    /// </summary>
    static CardsHost OpenAlbum(int stage = 4, AdBehaviour ads = AdBehaviour.Fill, params (int k, int level, int copies)[] owned)
    {
        var h = new CardsHost(stage, ads, owned);
        h.Click("CollectionButton");
        return h;
    }

    static void TurnTo(CardsHost h, int page)
    {
        // Turns forward from the page now shown, so page is the target index only when the album
        // stands on page 0; otherwise it is a number of turns.
        for (int i = 0; i < page; i++) h.Click("NextPage");
    }

    [Fact]
    public void Hub_button_opens_the_album_on_page_0_with_its_counters()
    {
        // Girl 0's two copies of one card count once, so the counter reads 3 and not 4.
        var h = OpenAlbum(owned: [(0, 0, 2), (1, 2, 1), (1, 3, 1), (CardsHost.N, 0, 1)]);
        Assert.True(h.Shown("CollectionPanel"));
        // Three ordinary cards owned; the special card is not counted.
        Assert.Equal($"3/{CardCells}", h.TextOf("CardCount"));
        Assert.Equal($"1/{Pages}", h.TextOf("PageText"));
        Assert.Equal(["Stage1", "Stage2", "Stage3"], new[] { "stageText1", "stageText2", "stageText3" }.Select(n => h.TextOf(n)));
    }

    [Theory]
    // cell, state: owned shows the card button, locked the reward button and lock
    [InlineData(0, true)]   // girl 0, level 0
    [InlineData(3, false)]  // girl 0, level 1
    [InlineData(7, true)]   // girl 1, level 2
    [InlineData(10, true)]  // girl 1, level 3
    [InlineData(11, false)] // girl 2, level 3
    public void Cells_show_owned_cards_in_colour_and_missing_ones_locked(int cell, bool owned)
    {
        // Cell 10 is level 3 of girl 1 (3 * 3 + 1), owned four times, so its count must read "x4";
        // cell 0 reads "x2".
        var h = OpenAlbum(owned: [(0, 0, 2), (1, 2, 1), (1, 3, 4)]);
        Assert.Equal(owned, h.Shown($"Card{cell}"));
        Assert.Equal(!owned, h.Shown($"Reward{cell}"));
        var frame = h.Find($"Cell{cell}");
        // Children are picked by position: child 1 is active on a missing card and child 3 on an
        // owned one. Reordering a cell frame's children breaks these checks.
        Assert.Equal(!owned, frame.transform.GetChild(1).gameObject.activeSelf);
        Assert.Equal(owned, frame.transform.GetChild(3).gameObject.activeSelf);
        Assert.Equal(!owned, frame.GetComponent<Image>()!.enabled);
        if (owned)
        {
            // Reverses the cell numbering, which gives the girl directly only because the album is
            // on page 0: cell 7 is 7 % 3 = girl 1 and 7 / 3 = level 2.
            int k = cell % 3, level = cell / 3;
            Assert.Same(h.Cards.CollectionSearchSprite(k, level), h.Get<Image>($"Picture{cell}").sprite!.texture);
            Assert.Equal("x" + h.Amount(k)[level], h.TextOf("CountText", cell));
        }
    }

    [Fact]
    public void Pressing_an_owned_card_opens_it_large_and_centred()
    {
        var h = OpenAlbum(owned: [(1, 2, 1)]);
        var view = h.Find("CardView").GetComponent<RectTransform>()!;
        // Moves the view off centre first; otherwise the zero position checked below could be
        // there without the opening having set it.
        view.anchoredPosition = new System.Numerics.Vector2(120, -80);
        h.Click("Card7");
        Assert.True(h.Shown("ShowCurrentCard"));
        Assert.Same(h.Cards.CollectionSearchSprite(1, 2), h.Get<RawImage>("CardView").texture);
        Assert.Equal(System.Numerics.Vector2.Zero, view.anchoredPosition);
        h.Click("CloseCardView");
        Assert.False(h.Shown("ShowCurrentCard"));
        Assert.True(h.Shown("CollectionPanel"));
    }

    [Fact]
    public void A_page_with_the_last_ordinary_girls_and_the_special_girls()
    {
        // 12 ordinary and 6 special girls: page 3 holds girls 9 to 11, page 4 special girls 0 to 2.
        Assert.Equal(12, CardsHost.N);
        Assert.Equal(6, CardsHost.M);
        // Special girl 0 is given a level-3 card, for which the album has no cell, and special
        // girl 1 a level-1 card, which lands in cell 4 (1 * 3 + 1).
        var h = OpenAlbum(owned: [(CardsHost.N, 3, 1), (CardsHost.N + 1, 1, 1)]);
        TurnTo(h, 3);
        Assert.Equal(["Stage10", "Stage11", "Stage12"], new[] { "stageText1", "stageText2", "stageText3" }.Select(n => h.TextOf(n)));
        Assert.True(h.Shown("stageText3"));
        Assert.False(h.Shown("specialText1") || h.Shown("specialText2") || h.Shown("specialText3"));
        Assert.True(h.Shown("RowLabel3"));

        h.Click("NextPage");
        Assert.Equal("5/6", h.TextOf("PageText"));
        Assert.False(h.Shown("stageText1") || h.Shown("stageText2") || h.Shown("stageText3"));
        // The special girls' columns carry their names, and no row is labelled for a level they have no cell of.
        Assert.Equal(["Aurora", "Celeste", "Luna"], new[] { "specialText1", "specialText2", "specialText3" }.Select(n => h.Shown(n) ? h.TextOf(n) : null));
        Assert.False(h.Shown("RowLabel3"));
        Assert.True(h.Shown("RowLabel2"));
        for (int cell = 9; cell < 12; cell++)
        {
            // Level 3 of a special girl has no cell, even when owned, and the level-2 card above it no link down.
            var frame = h.Find($"Cell{cell}").transform;
            Assert.All(Enumerable.Range(0, frame.childCount), c => Assert.False(frame.GetChild(c).gameObject.activeSelf));
            var above = h.Find($"Cell{cell - 3}").transform;
            // The link to the next level is a cell's last child, so it is found by childCount and
            // not by a fixed index.
            Assert.False(above.GetChild(above.childCount - 1).gameObject.activeSelf);
        }
        Assert.True(h.Shown("Card4")); // special girl 1, level 1
        Assert.True(h.Shown("Reward3")); // special girl 0, level 1

        // Back on page 0 the level cells are whole again, links included.
        h.Click("NextPage");
        // Two turns lead from page 4 over page 5 and round to page 0. Cell 6 is then level 2 of
        // girl 0, which has a level 3 below it to link to.
        h.Click("NextPage");
        var first = h.Find("Cell6").transform;
        Assert.True(first.GetChild(first.childCount - 1).gameObject.activeSelf);
        Assert.True(h.Shown("Reward9"));
    }

    [Theory]
    [InlineData("NextPage", 5, 0)]
    [InlineData("NextPage", 0, 1)]
    [InlineData("PrePage", 0, 5)]
    [InlineData("PrePage", 3, 2)]
    public void Page_buttons_wrap_around(string button, int from, int to)
    {
        var h = OpenAlbum();
        // Reaches the start page by forward turns alone, so a failure in the PrePage cases points
        // at the one click that follows.
        TurnTo(h, from);
        h.Click(button);
        Assert.Equal(to, h.Album.PageIndex);
        Assert.Equal($"{to + 1}/6", h.TextOf("PageText"));
    }

    [Fact]
    public void Turning_back_a_page_shows_that_pages_cards_again()
    {
        // Girl 0's first card is owned; the same cell on the next page is girl 3's, not owned.
        var h = OpenAlbum(owned: (0, 0, 1));
        Assert.True(h.Shown("Card0"));
        h.Click("NextPage");
        Assert.False(h.Shown("Card0"));
        Assert.True(h.Shown("Reward0"));
        h.Click("PrePage");
        Assert.Equal("1/6", h.TextOf("PageText"));
        Assert.True(h.Shown("Card0"));
        Assert.False(h.Shown("Reward0"));
        // And it opens as before.
        h.Click("Card0");
        Assert.True(h.Shown("ShowCurrentCard"));
    }

    [Fact]
    public void Reopening_starts_on_page_0()
    {
        var h = OpenAlbum();
        TurnTo(h, 2);
        h.Click("CloseCollection");
        h.Click("CollectionButton");
        Assert.Equal("1/6", h.TextOf("PageText"));
        Assert.Equal("Stage1", h.TextOf("stageText1"));
    }

    [Theory]
    [InlineData(4, 1)]                      // girl 1, level 1
    [InlineData(9, 3)]                      // girl 0, level 3
    public void A_watched_ad_grants_the_card_and_saves_both_lists(int cell, int level)
    {
        var h = OpenAlbum();
        int k = cell % 3;
        h.Click($"Reward{cell}");
        // The game stands still while the ad plays. Seconds(8) then covers the ad and its reward,
        // after which time must run again.
        Assert.Equal(0f, h.TimeScale);
        h.Seconds(8);
        Assert.Equal(1f, h.TimeScale);
        Assert.Equal(1, h.Amount(k)[level]);
        Assert.Equal(1, h.SavedAmount(k)[level]);
        // The grant touches only an ordinary girl, yet the special girls' list must be written
        // too.
        Assert.True(h.World.Save.HasKey("OpponentCardDB"));
        Assert.True(h.Shown($"Card{cell}"));
        Assert.False(h.Shown($"Reward{cell}"));
        Assert.Equal($"1/{CardCells}", h.TextOf("CardCount"));
        // The flag has to be down again once the reward is handed out, or the same ad could count
        // a second time.
        Assert.False(h.Ads.isWatched);
    }

    [Theory]
    [InlineData(3)] // the first special girl, level 1: just past the last ordinary girl
    [InlineData(5)] // special girl 2, level 1
    public void A_special_card_is_granted_into_the_special_list(int cell)
    {
        var h = OpenAlbum();
        TurnTo(h, 4);
        Assert.Equal(4 * 3, CardsHost.N); // page 4 starts with the special girls
        h.Click($"Reward{cell}");
        h.Seconds(8);
        // SavedAmount takes the combined number: cell 5 on page 4 is special girl 2, so k is 12 +
        // 2 = 14, and 5 / 3 gives level 1.
        Assert.Equal(1, h.SavedAmount(CardsHost.N + cell % 3)[1]);
        Assert.True(h.Shown($"Card{cell}"));
        Assert.Empty(h.World.Log.Errors);
    }

    [Theory]
    [InlineData("Reward4", "Level 1 card added")]  // girl 1, level 1
    [InlineData("Reward11", "Level 3 card added")] // girl 2, level 3
    public void A_watched_album_ad_says_which_card_it_added(string button, string toast)
    {
        var h = OpenAlbum();
        h.Click(button);
        // Polls for the toast instead of looking at a fixed moment, as it is shown for a limited
        // time: three seconds after it is found the text must be empty.
        Assert.True(h.Host.RunUntil(() => RewardToast.Of(h.Ads)!.Shown == toast, 600), $"no \"{toast}\"");
        h.Seconds(3);
        Assert.Equal("", RewardToast.Of(h.Ads)!.Shown);
    }

    [Theory]
    [InlineData(AdBehaviour.CloseEarly)]
    [InlineData(AdBehaviour.FailShow)]
    public void An_ad_without_reward_grants_nothing_and_time_runs_again(AdBehaviour behaviour)
    {
        var h = OpenAlbum(ads: behaviour);
        // The saved cards are compared as JSON text, so any change to the list is caught, not just
        // one to girl 1. With nothing saved both sides are null and still equal.
        var saved = h.World.Save.Raw("CardDB")?.ToJsonString();
        h.Click("Reward4");
        h.Seconds(8);
        Assert.Equal(1f, h.TimeScale);
        Assert.Equal(0, h.Amount(1)[1]);
        Assert.Equal(saved, h.World.Save.Raw("CardDB")?.ToJsonString());
        Assert.True(h.Shown("Reward4"));
    }

    [Fact]
    public void No_ad_loaded_shows_only_the_notice()
    {
        var h = OpenAlbum(ads: AdBehaviour.None);
        h.Click("Reward4");
        // With no ad to play the click must neither pause the game nor leave a card reward
        // pending; the notice then goes away by itself within two seconds.
        Assert.Equal(1f, h.TimeScale);
        Assert.False(h.Ads.IsRewardCard);
        Assert.True(h.Notice.gameObject.activeInHierarchy);
        h.Seconds(2);
        Assert.False(h.Notice.gameObject.activeInHierarchy);
        Assert.Equal(0, h.Amount(1)[1]);
    }

    [Fact]
    public void Closing_the_album_while_the_ad_plays_still_grants_the_card()
    {
        var h = OpenAlbum();
        h.Click("Reward4");
        // Switches the album object off in the middle of the ad, so the grant and the save can't
        // depend on the album being active.
        h.Album.gameObject.SetActive(false);
        h.Seconds(8);
        Assert.Equal(1, h.SavedAmount(1)[1]);
        Assert.False(h.Ads.isWatched);
        Assert.Equal(1f, h.TimeScale);
    }

    [Fact]
    public void A_column_label_opens_that_girls_stage_card_picker()
    {
        // Girl 4 sits on page 1 in column 1 (4 = 1 * 3 + 1), hence "stageText2" and the one-based
        // title "Stage5".
        var h = OpenAlbum(owned: [(4, 0, 1), (CardsHost.N + 1, 0, 1)]);
        h.Click("NextPage");
        h.Click("stageText2");
        Assert.True(h.Shown("ShowThree"));
        Assert.Equal("Stage5", h.TextOf("StageTitle"));

        // A special girl's name opens hers.
        h.Click("CloseShowThree");
        // The album is still on page 1, so three more turns reach page 4, the first one with
        // special girls.
        TurnTo(h, 3);
        h.Click("specialText2");
        Assert.True(h.Shown("ShowThree"));
        Assert.False(h.Shown("StageTitle"));
        Assert.Same(h.Cards.specialGirlTextures[1].levelCardTexs[0], h.Get<Image>("PickerSlot0").sprite?.texture);
    }
    /// <summary>What the UI would draw from under an album cell's slot right now.</summary>
    static List<Graphic> DrawnIn(CardsHost h, int cell)
    {
        var slot = h.Find($"Slot{cell}").transform;
        // Goes by the draw list and not by active flags: an object can be active and still draw
        // nothing. Graphics with an alpha of 0.002 or less count as not drawn.
        return h.World.UI.BuildDrawList().Where(d => d.visible && d.color.a > 0.002f && d.graphic.transform.IsChildOf(slot))
            .Select(d => d.graphic).ToList();
    }

    [Theory]
    // cell on the first page of special girls: the level-3 row is hidden, the rows above are cards to win
    [InlineData(9, false)]
    [InlineData(10, false)]
    [InlineData(11, false)]
    [InlineData(0, true)]
    [InlineData(8, true)]
    public void A_hidden_cell_draws_nothing_and_a_card_to_win_does(int cell, bool drawn)
    {
        var h = OpenAlbum();
        // N / 3 = 4 is the first page of special girls because N divides evenly by three; the step
        // after it lets a frame run before the draw list is read.
        TurnTo(h, CardsHost.N / 3);
        h.Host.Step();
        var graphics = DrawnIn(h, cell);
        if (drawn) Assert.NotEmpty(graphics);
        else Assert.True(graphics.Count == 0, $"cell {cell} draws {string.Join(", ", graphics.Select(g => g.gameObject.name))}");
    }
}

static class CardsHostTextExtensions
{
    /// <summary>The text of the n-th object of that name (cells repeat their child names).</summary>
    public static string TextOf(this CardsHost h, string name, int cell) =>
        h.Find($"Cell{cell}").transform.Find("Count/" + name)!.gameObject.GetComponent<Text>()!.text;

}
