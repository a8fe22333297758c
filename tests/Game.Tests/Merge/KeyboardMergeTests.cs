using System.Numerics;
using CardRunner.Game.Tests.Core;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Merge;

/// <summary>The merge board played with only a keyboard or only a pad: items are carried through the drag events.</summary>
public class KeyboardMergeTests
{
    static GameObject TokenOf(MergeFixture f, int slot) => f.Slot(slot).token!.gameObject;

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void Buy_merge_move_feed_and_open_a_grade_with_keys_alone(Device device)
    {
        var f = new MergeFixture().Gems(4).Open();
        if (device == Device.Gamepad) f.Host.ConnectGamepad(true);
        var p = new KeyPlayer(f.Host, device);

        // Buy four level-1 items; each lands in the first free slot.
        for (int i = 0; i < 4; i++) p.Press(MergeSceneRecipe.BuyButtonName);
        Assert.Equal([1, 1, 1, 1, 0], f.Board().Take(5));
        Assert.Equal(0, f.Fm.gems);

        // Pick up slot 0: it goes see-through, the focus starts on its own cell.
        p.Press(TokenOf(f, 0));
        Assert.Same(TokenOf(f, 0).GetComponent<KeyDragSource>(), f.World.UI.carried);
        Assert.Same(f.Slot(0).gameObject, f.World.UI.focused?.gameObject);
        Assert.Equal(0.6f, TokenOf(f, 0).GetComponent<CanvasGroup>()!.alpha);
        // Carried over slot 1, the item follows the focus like a finger; put down, the two merge.
        p.Walk(TokenOf(f, 1));
        var ghost = f.World.Find("DragGhost")!.GetComponent<Image>()!;
        Assert.Equal(f.SlotCentre(1).X, ghost.rectTransform.GetScreenRect().center.X, 1);
        p.Submit();
        Assert.Null(f.World.UI.carried);
        Assert.Equal([0, 2, 1, 1, 0], f.Board().Take(5));
        Assert.Same(TokenOf(f, 1), f.World.UI.focused?.gameObject);

        f.Host.Step();
        p.Press(TokenOf(f, 2));
        p.Walk(TokenOf(f, 3));
        p.Submit();
        Assert.Equal([0, 2, 0, 2, 0], f.Board().Take(5));

        // A move to an empty cell keeps the level; the focus follows the item there.
        p.Press(TokenOf(f, 3));
        p.Walk(f.Slot(4).gameObject);
        p.Submit();
        Assert.Equal([0, 2, 0, 0, 2], f.Board().Take(5));
        Assert.Same(TokenOf(f, 4), f.World.UI.focused?.gameObject);

        // Esc or B puts a carried item back, whatever the focus is on.
        var saved = f.Store.ToJson().ToJsonString();
        p.Press(TokenOf(f, 4));
        p.Walk(TokenOf(f, 1));
        p.Back();
        Assert.Null(f.World.UI.carried);
        Assert.Equal([0, 2, 0, 0, 2], f.Board().Take(5));
        Assert.Equal(Vector2.Zero, TokenOf(f, 4).GetComponent<RectTransform>()!.anchoredPosition);
        Assert.Equal(1f, TokenOf(f, 4).GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(saved, f.Store.ToJson().ToJsonString());
        Assert.Equal("MergeScene", f.World.Scenes.ActiveSceneName);

        p.Press(TokenOf(f, 4));
        p.Walk(TokenOf(f, 1));
        p.Submit();
        Assert.Equal(3, f.Board()[1]);

        // Fed to the character: the item goes, her favour rises; the board and the save agree.
        int favour = TokenDataManager.Instance.GetTokenData(3)!.favorValue;
        p.Press(TokenOf(f, 1));
        p.Walk(f.Fm.cur_characterImg!.gameObject);
        p.Submit();
        Assert.All(f.Board(), l => Assert.Equal(0, l));
        Assert.Equal(favour, f.Fm.favorabilityList[0]);
        Assert.Equal(f.Board(), f.SavedBoard());
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void A_grade_reached_and_the_character_arrows_take_the_focus_and_a_press(Device device)
    {
        // Favour past grade 3 and the first character complete: the arrows and grades 1 to 3 can be pressed.
        var f = new MergeFixture().Favour(160, 60).Grades(4, 2).Open();
        if (device == Device.Gamepad) f.Host.ConnectGamepad(true);
        var p = new KeyPlayer(f.Host, device);
        var names = f.World.UI.FocusCandidates().Select(c => c.name).ToList();
        Assert.Contains(MergeSceneRecipe.NextButtonName, names);
        Assert.Contains(MergeSceneRecipe.PrevButtonName, names);
        for (int g = 0; g < 5; g++) Assert.Contains($"GradeBtn{g}Button", names);

        p.Press(MergeSceneRecipe.NextButtonName);
        Assert.Equal(1, f.Fm.currentCharNo);
        p.Press("GradeBtn2Button");
        Assert.NotNull(f.World.Find(MergeSceneRecipe.IllustPanelName));
        p.Back();
        Assert.Null(f.World.Find(MergeSceneRecipe.IllustPanelName));
        // Grade 4 lies beyond her favour: it cannot be pressed, so it takes no focus.
        Assert.DoesNotContain("GradeBtn3Button", f.World.UI.FocusCandidates().Select(c => c.name));
    }

    [Fact]
    public void A_carry_is_put_back_when_the_mouse_takes_over_or_the_pause_panel_opens()
    {
        var f = new MergeFixture().Boards([(0, 2), (1, 1)]).Open();
        var p = new KeyPlayer(f.Host, Device.Keyboard);
        p.Press(TokenOf(f, 0));
        p.Walk(TokenOf(f, 1));
        f.Host.Tap(new Vector2(30, 900));
        Assert.Null(f.World.UI.carried);
        Assert.Equal([2, 1], f.Board().Take(2));
        Assert.Equal(Vector2.Zero, TokenOf(f, 0).GetComponent<RectTransform>()!.anchoredPosition);
        Assert.True(TokenOf(f, 0).GetComponent<CanvasGroup>()!.blocksRaycasts);

        f.Host.ConnectGamepad(true);
        p.Press(TokenOf(f, 0));
        f.Host.PressPad(GamepadButton.Start);
        Assert.Null(f.World.UI.carried);
        Assert.Equal([2, 1], f.Board().Take(2));
    }
}
