/*
 * Runs the real merge scene to check purchases, the separate boards of the characters, clearing,
 * and the lifetime of the item catalogue. Starting state is written to the save store through
 * MergeFixture's chained setters, and Open then loads the scene and runs its first frame, so
 * setters have to come before Open. Purchases and character changes go through named buttons,
 * while clearing calls SlotManager directly. Board reads the visible widgets and SavedBoard the
 * store, so a change that reaches one but not the other fails.
 */
using System.Globalization;
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Merge;

public class BoardTests
{
    /// <summary>
    /// Locked slots get no pair and stay at 0, so a "full" board still has empty slots that a
    /// purchase must refuse. Level 3 differs from the level 1 a purchase places, so an overwritten
    /// item would show up as a changed slot.
    /// </summary>
    static (int, int)[] FillUnlocked(int level = 3) =>
        Enumerable.Range(0, MergeFixture.SlotCount).Where(i => !MergeFixture.Content.Slots[i].IsLocked).Select(i => (i, level)).ToArray();

    // gems before, board full of unlocked items, gems after, item placed
    [Theory]
    [InlineData(5, false, 4, true)]
    [InlineData(1, false, 0, true)]    // exactly the price
    [InlineData(0, false, 0, false)]   // too poor
    [InlineData(5, true, 5, false)]    // no free unlocked slot, though locked ones are empty
    public void Buying_takes_the_price_only_when_an_item_is_placed(int gems, bool full, int after, bool placed)
    {
        var f = new MergeFixture().Gems(gems).Boards(full ? FillUnlocked() : []).Open();
        var before = f.Board();

        f.Click(MergeSceneRecipe.BuyButtonName);

        var board = f.Board();
        Assert.Equal(after, f.Fm.gems);
        Assert.Equal(after, f.Store.Load<int>("gems"));
        Assert.Equal(after.ToString(CultureInfo.InvariantCulture), f.Fm.gem_Tmp!.text);
        // Counts the slots that differ before and after: 1 for a purchase, 0 for a refusal. An
        // item lost or moved elsewhere would raise the count.
        Assert.Equal(placed ? 1 : 0, board.Zip(before).Count(p => p.First != p.Second));
        Assert.Equal(board, f.SavedBoard());
        Assert.All(MergeFixture.Content.Slots.Where(s => s.IsLocked), s => Assert.Equal(0, board[s.SlotID]));
        var price = f.Fm.buyBtn!.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        // The colour follows the gems left after the click: spending the last gem (1 to 0) turns
        // the price red at once, while 5 to 4 leaves it white.
        Assert.Equal(after >= 1 ? new Color(1, 1, 1, 1) : new Color(1, 0, 0, 1), price.color);
    }

    [Fact]
    public void The_bought_item_is_level_1_on_a_free_unlocked_slot_drawn_evenly()
    {
        // Slots 0, 1 and 3 hold high items; the draw picks among the free unlocked ones in board order.
        var f = new MergeFixture().Gems(3).Boards([(0, 5), (1, 7), (3, 2)]).Open();
        var free = Enumerable.Range(0, MergeFixture.SlotCount)
            .Where(i => !MergeFixture.Content.Slots[i].IsLocked && i is not (0 or 1 or 3)).ToList();
        // The scripted draw is an index into the free slots, not a slot number. With 0, 1 and 3
        // taken, index 4 falls on slot 7 or later, so mixing the two up would fail.
        f.Ints.Enqueue(4);

        f.Click(MergeSceneRecipe.BuyButtonName);

        var draw = Assert.Single(f.IntDraws);
        Assert.Equal((0, free.Count), (draw.min, draw.max));
        Assert.Equal(1, f.Board()[free[4]]);
        Assert.Same(TokenDataManager.Instance.GetTokenData(1)!.sprite, f.Slot(free[4]).token!.tokenImage!.sprite);
        Assert.Equal("1", f.Slot(free[4]).token!.levelText!.text);
    }

    [Fact]
    public void Each_character_shows_her_own_board_and_item_pictures_and_the_other_boards_stay_stored()
    {
        var f = new MergeFixture().Favour(160, 0).Boards([(0, 2), (5, 4)], [(1, 3)]).Open();
        var first = f.SavedBoard(0).ToList();

        f.Click(MergeSceneRecipe.NextButtonName);

        Assert.Equal(3, f.Board()[1]);
        Assert.Equal(0, f.Board()[0]);
        Assert.Equal(0, f.Board()[5]);
        // Levels count from 1 and ItemSet from 0, so level 3 has its picture at index 2, and level
        // 4 further down at index 3.
        var pictures = TokenDataManager.Instance.ItemSetList[1].ItemSet;
        Assert.Same(pictures[2].sprite, f.Slot(1).token!.tokenImage!.sprite);
        Assert.Equal(first, f.SavedBoard(0));

        f.Click(MergeSceneRecipe.PrevButtonName);
        Assert.Equal(2, f.Board()[0]);
        Assert.Equal(4, f.Board()[5]);
        Assert.Same(TokenDataManager.Instance.ItemSetList[0].ItemSet[3].sprite, f.Slot(5).token!.tokenImage!.sprite);
    }

    [Fact]
    public void Clearing_the_board_leaves_exactly_one_level_1_item()
    {
        var f = new MergeFixture().Boards([(0, 2), (4, 6), (9, 1), (19, 8)]).Open();
        SlotManager.Instance!.ClearSlots();
        var board = f.Board();
        Assert.Equal(1, board.Count(l => l != 0));
        Assert.Equal(1, board.Single(l => l != 0));
        Assert.Equal(board, f.SavedBoard());
    }

    [Fact]
    public void The_catalogue_outlives_the_scene_and_a_second_copy_goes()
    {
        var f = new MergeFixture().Open();
        var first = TokenDataManager.Instance;
        f.Click(MergeSceneRecipe.BackButtonName);
        Assert.Same(first, TokenDataManager.Instance);
        f.Open();
        Assert.Same(first, TokenDataManager.Instance);
        // Reopening the scene brings a second catalogue object; the count is taken after one more
        // frame, when just the first may remain.
        f.Host.Step();
        Assert.Single(f.World.FindObjectsOfType<TokenDataManager>());
    }
}
