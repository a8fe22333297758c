/*
 * Drives drags across the merge scene to check merging, moving, feeding the portrait and springing
 * back. MergeFixture stores a board, Open loads it, and DragSlot presses on a slot's centre, moves
 * in steps and releases on another slot or point. Results are compared on the widgets and in the
 * save store, since a drop that changes the board has to change both. One test holds the pointer
 * down by hand to look at the state in mid-drag, and one calls Merge directly without any drag.
 */
using System.Numerics;
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Merge;

public class DragMergeTests
{
    // Dragged item in slot 0 at this level, slot 1 holding that level (0 empty); slot 0 and 1 afterwards.
    [Theory]
    [InlineData(1, 1, 0, 2)]   // merge: the item under the finger rises, the dragged one's slot empties
    [InlineData(4, 4, 0, 5)]
    [InlineData(2, 3, 2, 3)]   // other level: springs back
    [InlineData(8, 8, 8, 8)]   // the highest level no longer merges
    [InlineData(3, 0, 0, 3)]   // empty slot: a move, level kept
    public void Dropping_on_a_slot_merges_moves_or_springs_back(int dragged, int under, int slot0, int slot1)
    {
        var f = new MergeFixture().Boards(under == 0 ? [(0, dragged)] : [(0, dragged), (1, under)]).Open();
        // Guards the 8, 8 row: with a longer item set that row would be an ordinary merge and no
        // longer test the upper limit.
        Assert.Equal(8, MergeFixture.TopLevel);

        f.DragSlot(0, 1);

        Assert.Equal([slot0, slot1], f.Board().Take(2));
        Assert.Equal(f.Board(), f.SavedBoard());
        var token0 = f.Slot(0).token!;
        // Levels pass between slots while the token widgets stay with theirs. Whatever the
        // outcome, slot 0's token must therefore be back at its own origin, ready for the next
        // item.
        Assert.Equal(Vector2.Zero, token0.gameObject.GetComponent<RectTransform>()!.anchoredPosition);
        if (slot1 != 0) Assert.Same(TokenDataManager.Instance.GetTokenData(slot1)!.sprite, f.Slot(1).token!.tokenImage!.sprite);
    }

    [Fact]
    public void Feeding_the_character_consumes_the_item_and_adds_its_favour()
    {
        var f = new MergeFixture().Favour(10).Boards([(2, 4), (3, 1)]).Open();
        // Taken after Open, so lines logged while the scene starts don't count.
        int mark = f.LogMark;
        int favour = TokenDataManager.Instance.GetTokenData(4)!.favorValue;

        f.DragSlot(2, f.PortraitCentre);

        Assert.Equal(0, f.Board()[2]);
        Assert.Equal(1, f.Board()[3]);
        Assert.Equal(10f + favour, f.Fm.favorabilityList[0]);
        // Contains on a list looks for a whole entry, so the portrait's name must be a log line by
        // itself.
        Assert.Contains(MergeSceneRecipe.PortraitName, f.LogSince(mark));
        Assert.Equal(10f + favour, f.Store.Load<List<float>>("favorabilityList")[0]);
        Assert.Equal(f.Fm.favorGradetList, f.Store.Load<List<int>>("favorGradetList"));
        Assert.Equal(f.Board(), f.SavedBoard());
        // The bar shows favour as a share of 160, so it must move together with the stored number.
        Assert.Equal((10f + favour) / 160f, f.Gauge.favorSlider!.value, 4);
    }

    public static TheoryData<string> NowhereTargets => new() { "nothing", MergeSceneRecipe.BuyButtonName, MergeSceneRecipe.BackButtonName };

    [Theory]
    [MemberData(nameof(NowhereTargets))]
    public void Dropping_elsewhere_returns_the_item_without_any_change(string where)
    {
        var f = new MergeFixture().Gems(4).Boards([(6, 3)]).Open();
        // The whole store is compared as text, so a change to any key shows, not just one to the
        // board.
        var saved = f.Store.ToJson().ToJsonString();
        var to = where == "nothing" ? new Vector2(30, 900) : f.Centre(f.World.Find(where)!);
        // Makes sure the bare point really has no UI under it; otherwise the "nothing" row would
        // test a drop on some widget. For the button rows the check is empty.
        Assert.Null(where == "nothing" ? f.World.UI.HitTest(to) : null);

        f.DragSlot(6, to);

        Assert.Equal(3, f.Board()[6]);
        // A release over the buy button must not count as a click, which would cost a gem. The
        // next check does the same for the back button, which would leave the scene.
        Assert.Equal(4, f.Fm.gems);
        Assert.Equal("MergeScene", f.World.Scenes.ActiveSceneName);
        Assert.Equal(saved, f.Store.ToJson().ToJsonString());
        var token = f.Slot(6).token!;
        Assert.Equal(Vector2.Zero, token.gameObject.GetComponent<RectTransform>()!.anchoredPosition);
        // The see-through, click-through state of the drag has to be undone after a failed drop
        // too, or the item could not be picked up again.
        Assert.Equal(1f, token.gameObject.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(token.gameObject.GetComponent<CanvasGroup>()!.blocksRaycasts);
    }

    [Fact]
    public void While_dragged_an_item_is_see_through_and_lets_the_pointer_reach_what_lies_under_it()
    {
        var f = new MergeFixture().Boards([(0, 2), (1, 2)]).Open();
        var token = f.Slot(0).token!;
        var group = token.gameObject.GetComponent<CanvasGroup>()!;
        var from = f.SlotCentre(0);
        var to = f.SlotCentre(1);

        f.Host.Press(from);
        // Moves by hand instead of through Drag, which would release at the end. The sixth step
        // has factor 6/6 = 1, so the pointer rests exactly on the target.
        for (int i = 1; i <= 6; i++) f.Host.MoveTo(Vector2.Lerp(from, to, i / 6f));

        Assert.Equal(0.6f, group.alpha);
        Assert.False(group.blocksRaycasts);
        Assert.Equal(to - from, token.gameObject.GetComponent<RectTransform>()!.anchoredPosition);
        // The dragged token now lies over slot 1 as well; the hit test reaches the token beneath
        // because the dragged group no longer blocks raycasts.
        Assert.Same(f.Slot(1).token!.gameObject, f.World.UI.HitTest(to));
        // Drawn above the later slots, at the finger, see-through.
        var ghost = f.World.Find("DragGhost")!.GetComponent<Image>()!;
        Assert.Equal(to.X, ghost.rectTransform.GetScreenRect().center.X, 1);
        Assert.Equal(to.Y, ghost.rectTransform.GetScreenRect().center.Y, 1);
        Assert.Equal(0.6f, ghost.color.a);
        Assert.Same(token.tokenImage!.sprite, ghost.sprite);
        // The ghost draws the picture during the drag, so the token's own image is switched off to
        // avoid showing it twice.
        Assert.False(token.tokenImage.enabled);

        f.Host.Release();
        Assert.Equal(3, f.Board()[1]);
        Assert.True(group.blocksRaycasts);
        Assert.Null(f.World.Find("DragGhost"));

        // The emptied slot's item shows its picture again when it is filled next.
        f.Fm.gems = 1;
        // No draw is scripted, so the fixture returns the low end, 0, which picks the first free
        // slot: the one just emptied.
        f.Click(MergeSceneRecipe.BuyButtonName);
        Assert.Equal(1, f.Board()[0]);
        Assert.True(token.tokenImage.enabled);
        Assert.True(token.levelText!.enabled);
    }

    [Fact]
    public void A_chain_of_merges_and_feeding_keeps_board_and_save_in_step()
    {
        var f = new MergeFixture().Gems(4).Open();
        // Unscripted draws return 0, the first free slot, so four purchases fill slots 0 to 3 in
        // order.
        for (int i = 0; i < 4; i++) f.Click(MergeSceneRecipe.BuyButtonName);
        Assert.Equal([0, 1, 2, 3], Enumerable.Range(0, 4).Where(i => f.Board()[i] == 1));

        f.DragSlot(0, 1);
        f.DragSlot(2, 3);
        // The first two merges left level 2 in slots 1 and 3; this one joins them to a single
        // level 3 in slot 3.
        f.DragSlot(1, 3);
        Assert.Equal(3, f.Board()[3]);
        Assert.Equal(1, f.Board().Count(l => l != 0));

        f.DragSlot(3, f.PortraitCentre);
        Assert.All(f.Board(), l => Assert.Equal(0, l));
        Assert.Equal(TokenDataManager.Instance.ItemSetList[0].ItemSet[2].favorValue, f.Fm.favorabilityList[0]);
        Assert.Equal(f.Board(), f.SavedBoard());
        Assert.Equal(0, f.Store.Load<int>("gems"));
    }

    [Fact]
    public void Merge_with_another_mergeable_only_logs()
    {
        var f = new MergeFixture().Boards([(0, 1), (1, 1)]).Open();
        int mark = f.LogMark;
        var a = f.Slot(0).token!.gameObject.GetComponent<MergableUI>()!;
        var b = f.Slot(1).token!.gameObject.GetComponent<MergableUI>()!;
        f.Slot(0).token!.gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(5, 5);
        // Two level 1 items would become a level 2 if dropped on one another. Calling Merge itself
        // must leave both levels alone, so the merging is done by the drop handling and not here.
        a.Merge((IMergable)b);
        Assert.Equal(["Merge successful."], f.LogSince(mark));
        Assert.Equal([1, 1], f.Board().Take(2));
    }
}
