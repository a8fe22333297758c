/*
 * Covers what the game does with the save when the game scene starts. Each test fills a memory
 * store before Load, runs one step so that the managers start, then compares three things: the
 * values in play, the values still in the store and the logged errors. A first start writes
 * default keys, while a later start reads them and picks the girl from the stage number. Card
 * lists that are short, damaged or from a game with fewer girls or levels are adapted in memory,
 * and the tests state for each case whether the store may change.
 */
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

public class GameManagerStartTests
{
    /// <summary>
    /// Saves the keys of a player who has already started once. Fewer girls or levels than the
    /// defaults imitate a smaller save; the three special girls each own one level 1 copy.
    /// </summary>
    static void SeedProgress(MemorySaveStore s, int stage, int girls = 5, int levels = 4)
    {
        s.Save("StageNum", stage);
        s.Save("CardDB", StageFixture.SceneCards(girls, levels));
        s.Save("OpponentCardDB", Enumerable.Range(0, 3).Select(_ => new OpponentCardDB
        { currentCardPower = [1, 2, 3, 4], currentCardAmount = [0, 1, 0, 0] }).ToList());
    }

    [Fact]
    public void Fresh_install_writes_the_first_start_keys_and_nothing_else()
    {
        var f = new StageFixture().Load();
        f.Step();

        // Ordinal order puts capitals before small letters, so "gems" comes after "StageNum". A
        // new key written at the first start has to be added here.
        Assert.Equal(
            new[] { "CardDB", "IsTradeUI", "OpponentCardDB", "StageNum", "gems", "isReviewShowed" },
            f.Store.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray());
        Assert.Equal(0, f.Store.Load<int>("StageNum"));
        Assert.Equal(0, f.Store.Load<int>("IsTradeUI"));
        Assert.Equal(0, f.Store.Load<int>("gems"));
        Assert.False(f.Store.Load<bool>("isReviewShowed"));
        var cards = f.Store.Load<List<CardDB>>("CardDB");
        Assert.Equal(5, cards.Count);
        Assert.Equal(f.Cards.cardDBs[3].currentCardPower, cards[3].currentCardPower);
        Assert.Equal(3, f.Store.Load<List<OpponentCardDB>>("OpponentCardDB").Count);
        Assert.Equal(0, f.Game.StageNum);
        Assert.Equal(0, f.Game.imageNum);
        Assert.Equal(0, f.World.Log.ErrorCount);
    }

    [Fact]
    public void Existing_keys_are_read_and_not_rewritten()
    {
        var f = new StageFixture(s =>
        {
            SeedProgress(s, 4);
            s.Save("IsTradeUI", 1);
            s.Save("gems", 37);
            s.Save("isReviewShowed", true);
        }).Load();
        f.Step();

        Assert.Equal(4, f.Game.StageNum);
        Assert.Equal(1, f.Game.isTradeUI);
        Assert.Equal(37, f.Game.gems);
        Assert.True(f.Game.isReviewShowed);
        // The single copy comes from SeedProgress, which shows that the special girls were read
        // from the save.
        Assert.Equal(1, f.Cards.opponentCardDBs[0].currentCardAmount[1]);
        Assert.False(f.Store.HasKey("TmpStageNum"));
        Assert.Equal(0, f.World.Log.ErrorCount);
    }

    [Fact]
    public void Picked_stage_is_played_without_changing_the_saved_stage()
    {
        var f = new StageFixture(s => { SeedProgress(s, 7); s.Save("TmpStageNum", 2); }).Load();
        f.Step();

        Assert.Equal(2, f.Game.StageNum);
        Assert.Equal(2, f.Game.TmpStageNum);
        Assert.Equal(2, f.Game.imageNum);
        // Replaying stage 2 must not cost the player the progress up to stage 7.
        Assert.Equal(7, f.Store.Load<int>("StageNum"));
    }

    [Fact]
    public void Picked_stage_is_ignored_on_the_first_start()
    {
        // Only the picked stage is saved, so the start still counts as the first and the pick is
        // dropped.
        var f = new StageFixture(s => s.Save("TmpStageNum", 2)).Load();
        f.Step();
        Assert.Equal(0, f.Game.StageNum);
        Assert.Equal(0, f.Game.TmpStageNum);
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(4, 4)]
    [InlineData(5, 0)]
    [InlineData(12, 2)]
    public void Stages_cycle_through_the_girls(int stage, int girl)
    {
        // The girl is the stage number modulo the five girls: 7 and 12 give girl 2, and 5 starts
        // again at girl 0.
        var f = new StageFixture(s => SeedProgress(s, stage)).Load();
        f.Step();
        Assert.Equal(girl, f.Game.imageNum);
        Assert.Equal($"girl{girl}_lv0", f.Display.picture!.name);
        Assert.False(f.Display.frameShown);
    }

    [Fact]
    public void Old_three_level_save_grows_to_four_and_is_saved()
    {
        var f = new StageFixture(s => SeedProgress(s, 1, levels: 3)).Load();
        f.Step();

        foreach (var db in f.Cards.cardDBs)
        {
            Assert.Equal(4, db.currentCardPower.Count);
            // The grown fourth level gets trade value 10 and no copies, and the grown list is
            // written back at once.
            Assert.Equal(10, db.currentCardPower[3]);
            Assert.Equal([0, 0, 0, 0], db.currentCardAmount);
        }
        var saved = f.Store.Load<List<CardDB>>("CardDB");
        Assert.All(saved, db => Assert.Equal(4, db.currentCardPower.Count));
        Assert.Equal(0, f.World.Log.ErrorCount);
    }

    [Fact]
    public void Save_whose_first_record_has_four_levels_is_left_alone()
    {
        var f = new StageFixture(s =>
        {
            SeedProgress(s, 1);
            var cards = StageFixture.SceneCards(5, 4);
            // The first record alone decides whether the list is grown. It has four levels here,
            // so the three-level record at index 2 stays short both in play and in the store.
            cards[2] = StageFixture.SceneCards(5, 3)[2];
            s.Save("CardDB", cards);
        }).Load();
        f.Step();

        Assert.Equal(3, f.Cards.cardDBs[2].currentCardPower.Count);
        Assert.Equal(3, f.Store.Load<List<CardDB>>("CardDB")[2].currentCardPower.Count);
    }

    [Fact]
    public void Three_level_record_beside_four_level_ones_never_plays_above_its_last_level()
    {
        var f = new StageFixture(s =>
        {
            SeedProgress(s, 2);
            var cards = StageFixture.SceneCards(5, 4);
            cards[2] = StageFixture.SceneCards(5, 3)[2];
            // Level 3 does not exist in a record with three levels, whose last index is 2. The
            // level is lowered to 2 with a message and the copies stay as they were.
            cards[2].currentCardLevel = 3;
            cards[2].currentCardAmount = [1, 2, 3];
            s.Save("CardDB", cards);
        }).Load();
        f.Step();

        Assert.Equal(2, f.Cards.cardDBs[2].currentCardLevel);
        Assert.Equal([1, 2, 3], f.Cards.cardDBs[2].currentCardAmount);
        Assert.Contains(f.World.Log.Errors, e => e.Contains("\"CardDB\": entry 2 is at level 3"));
    }

    [Fact]
    public void Growth_only_fills_lists_that_have_three_entries()
    {
        var f = new StageFixture(s =>
        {
            SeedProgress(s, 1, levels: 3);
            var cards = StageFixture.SceneCards(5, 3);
            // This record has three trade values but already four copy counts. Growing must append
            // to the first list only, since a fifth count would put the two out of step.
            cards[1].currentCardAmount = [1, 2, 3, 4];
            s.Save("CardDB", cards);
        }).Load();
        f.Step();

        Assert.Equal([1, 2, 3, 4], f.Cards.cardDBs[1].currentCardAmount);
        Assert.Equal(4, f.Cards.cardDBs[1].currentCardPower.Count);
    }

    [Fact]
    public void Damaged_card_list_is_reported_and_the_scene_cards_are_played()
    {
        // A number where a list is expected stands for an unreadable save. The stage number is
        // read on its own, so stage 2 still plays with the scene's cards.
        var f = new StageFixture(s => { SeedProgress(s, 2); s.Save("CardDB", 12); }).Load();
        f.Step();

        Assert.Contains(f.World.Log.Errors, e => e.Contains("\"CardDB\""));
        Assert.Equal(5, f.Cards.cardDBs.Count);
        Assert.Equal(2, f.Game.imageNum);
        // Nothing is written over the damaged value until a real save of the cards.
        Assert.Equal(12, f.Store.Load<int>("CardDB"));
    }

    [Fact]
    public void Damaged_card_list_is_not_overwritten_by_growing_the_scene_cards()
    {
        // The scene's own cards have three levels here, so they are grown as well. That growth
        // would normally be saved, but after a failed read it must stay in memory, or it would
        // replace the damaged value.
        var f = new StageFixture(s => { SeedProgress(s, 2); s.Save("CardDB", "lost"); }) { SceneLevels = 3 }.Load();
        f.Step();

        Assert.Contains(f.World.Log.Errors, e => e.Contains("\"CardDB\""));
        Assert.All(f.Cards.cardDBs, db => Assert.Equal(4, db.currentCardPower.Count));
        Assert.Equal("lost", f.Store.Load<string>("CardDB"));
    }

    [Fact]
    public void Broken_card_record_is_mended_keeping_its_copies_with_a_message()
    {
        // Breaks two records in different ways and leaves girl 0 valid, to show that mending one
        // record does not touch its neighbours.
        var f = new StageFixture(s =>
        {
            SeedProgress(s, 1);
            var cards = StageFixture.SceneCards(5, 4);
            cards[1].currentCardLevel = 9;
            cards[3].currentCardAmount = [1];
            cards[0].currentCardAmount = [0, 2, 0, 0];
            s.Save("CardDB", cards);
        }).Load();
        f.Step();

        Assert.Contains(f.World.Log.Errors, e => e.Contains("girl 1 is at level 9"));
        // The message must also name the "CardDB.damaged" key, so that the log leads to it.
        Assert.Contains(f.World.Log.Errors, e => e.Contains("girl 3 has 4 trade values and 1 copy counts") && e.Contains("\"CardDB.damaged\""));
        // A level far out of range falls back to 0, while the single copy count is kept and padded
        // with zeros to the four trade values.
        Assert.Equal(0, f.Cards.cardDBs[1].currentCardLevel);
        Assert.Equal([1, 0, 0, 0], f.Cards.cardDBs[3].currentCardAmount);
        Assert.Equal(2, f.Cards.cardDBs[0].currentCardAmount[1]);
    }

    [Theory]
    [InlineData(new[] { 2, 0, 1 }, new[] { 2, 0, 1, 0 })]
    [InlineData(new[] { 2, 0, 1, 5, 7 }, new[] { 2, 0, 1, 5 })]
    public void A_special_girl_record_of_another_length_keeps_its_copies_in_the_game_scene(int[] amount, int[] expected)
    {
        // SeedProgress has to run first, because the special girls are loaded back from the store,
        // changed and saved again.
        var f = new StageFixture(s =>
        {
            SeedProgress(s, 2);
            var specials = s.Load<List<OpponentCardDB>>("OpponentCardDB");
            specials[1].currentCardAmount = amount.ToList();
            s.Save("OpponentCardDB", specials);
        }).Load();
        f.Step();
        // The trade values set the length: three counts gain a zero, and of five counts the last
        // is dropped.
        Assert.Equal(expected, f.Cards.opponentCardDBs[1].currentCardAmount);
        Assert.Equal([1, 2, 3, 4], f.Cards.opponentCardDBs[1].currentCardPower);
        Assert.Contains(f.World.Log.Errors, e => e.Contains("special girl 1") && e.Contains("\"OpponentCardDB.damaged\""));
    }

    [Fact]
    public void Save_with_fewer_girls_than_the_game_gets_the_new_girls_with_the_scene_values_and_no_copies()
    {
        var f = new StageFixture(s => SeedProgress(s, 6, girls: 3)).Load();
        f.Step();
        Assert.Equal(5, f.Cards.cardDBs.Count);
        // Stage 6 gives girl 1 with five girls but would give girl 0 with the three saved ones, so
        // the new girls must be added before the girl is picked.
        Assert.Equal(1, f.Game.imageNum);
        var scene = StageFixture.SceneCards(5, 4);
        Assert.Equal(scene[4].currentCardPower, f.Cards.cardDBs[4].currentCardPower);
        Assert.Equal([0, 0, 0, 0], f.Cards.cardDBs[4].currentCardAmount);
        Assert.Empty(f.World.Log.Errors);
    }

    [Fact]
    public void Negative_saved_stage_plays_stage_zero_and_says_so()
    {
        var f = new StageFixture(s => SeedProgress(s, -3)).Load();
        f.Step();
        Assert.Equal(0, f.Game.StageNum);
        Assert.Contains(f.World.Log.Errors, e => e.Contains("\"StageNum\"") && e.Contains("-3"));
        // The bad number is replaced only in play; the store keeps -3.
        Assert.Equal(-3, f.Store.Load<int>("StageNum"));
    }
}
