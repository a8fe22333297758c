/*
 * Checks which hub buttons the player sees, depending on the saved stage, the trade flag and
 * whether the free card pack was taken. UIManager applies the rules in the first frame after the
 * scene loads, so a test that needs another starting state sets it between Load and Step or in the
 * sceneLoaded event. Some rules only hide a button and otherwise leave the scene's state alone,
 * while the pack button is also switched on.
 */
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

public class HubButtonTests
{
    /// <summary>
    /// Kept differs from Shown in meaning only: the buttons start visible, so Check expects both to
    /// be active.
    /// </summary>
    const string Shown = "shown", Hidden = "hidden", Kept = "kept";

    // Album, special album, card pack, trade, favour; "kept" = the scene's state (all start shown here).
    [Theory]
    [InlineData(0, 0, Hidden, Hidden, Hidden, Hidden, Hidden)]
    [InlineData(1, 1, Kept, Kept, Hidden, Hidden, Hidden)]
    [InlineData(1, 0, Kept, Kept, Hidden, Kept, Hidden)]
    [InlineData(2, 1, Kept, Kept, Hidden, Kept, Hidden)]
    [InlineData(3, 0, Kept, Kept, Shown, Kept, Kept)]
    [InlineData(7, 1, Kept, Kept, Shown, Kept, Kept)]
    public void Buttons_unlock_stage_by_stage(int stage, int tradeUI, string album, string special, string pack, string trade, string favour)
    {
        // The trade flag matters at stage 1, where 1 hides the trade button and 0 leaves it; at
        // stage 2 it stays even with the flag at 1.
        var f = new StageFixture(s =>
        {
            s.Save("StageNum", stage);
            s.Save("CardDB", StageFixture.SceneCards(5, 4));
            s.Save("OpponentCardDB", new List<OpponentCardDB>());
            s.Save("IsTradeUI", tradeUI);
        }).Load();
        f.Step();

        Check(album, f.Hub.CollectionButton!);
        Check(special, f.Hub.EpicCollectionButton!);
        Check(pack, f.Hub.CardPackButton!);
        Check(trade, f.Hub.TradeButton!);
        Check(favour, f.Hub.favorBtn!);
        Assert.True(f.Hub.canvas!.activeSelf);
    }

    static void Check(string expected, GameObject button) =>
        Assert.True(expected == Hidden ? !button.activeSelf : button.activeSelf, $"{button.name} should be {expected}");

    [Fact]
    public void Stage_seven_leaves_a_hidden_button_hidden()
    {
        var f = new StageFixture(s =>
        {
            s.Save("StageNum", 7);
            s.Save("CardDB", StageFixture.SceneCards(5, 4));
            s.Save("OpponentCardDB", new List<OpponentCardDB>());
        });
        // Runs while the scene loads, before the first frame, so the rules meet a favour button
        // that is already hidden and must not switch it on.
        f.World.Scenes.sceneLoaded += (_, _) => UIManager.Instance!.favorBtn!.SetActive(false);
        f.Load().Step();
        Assert.False(f.Hub.favorBtn!.activeSelf);
    }

    [Theory]
    [InlineData(3, true, false)]
    [InlineData(3, false, true)]
    [InlineData(5, true, false)]
    [InlineData(5, false, true)]
    public void Taken_free_pack_hides_the_pack_button(int stage, bool opened, bool shown)
    {
        var f = new StageFixture(s =>
        {
            s.Save("StageNum", stage);
            s.Save("CardDB", StageFixture.SceneCards(5, 4));
            s.Save("OpponentCardDB", new List<OpponentCardDB>());
            s.Save("isCardPackOpened", opened);
        }).Load();
        // Hidden first, so that a visible button afterwards can only come from the rule itself.
        f.Hub.CardPackButton!.SetActive(false);
        f.Step();
        Assert.Equal(shown, f.Hub.CardPackButton!.activeSelf);
        Assert.Equal(opened, f.Game.isCardPackOpened);
    }

    [Fact]
    public void Hub_canvas_is_shown_at_the_end_of_the_first_frame()
    {
        var f = new StageFixture().Load();
        // The canvas stays off until the rules have run, so the player does not see buttons that
        // are about to vanish.
        Assert.False(f.Hub.canvas!.activeSelf);
        f.Step();
        Assert.True(f.Hub.canvas!.activeSelf);
    }

    [Fact]
    public void Button_rules_do_nothing_outside_the_game_scene()
    {
        // Builds a bare world with a UIManager but no GameManager, as in a scene other than the
        // game scene. The album button would be hidden at stage 0, so its staying visible shows
        // that the rules were skipped.
        var w = new World();
        w.Scenes.Register("TradeScene", world =>
        {
            var go = new GameObject(world, "UI");
            var album = new GameObject(world, "CollectionButton");
            go.AddComponent(new UIManager(), u => u.CollectionButton = album);
        });
        w.Scenes.LoadScene("TradeScene");
        w.Frame(0.02);
        Assert.True(UIManager.Instance!.CollectionButton!.activeSelf);
    }
}
