/*
 * Checks gem saving, the scene changes that start from the game scene and the rule of one manager
 * per scene. Tests that change scene look at the world right after the call, since the old
 * managers must be gone by then and their static Instance fields must not point at them.
 */
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

public class GemsAndStagesTests
{
    [Fact]
    public void Gems_are_saved_on_every_change()
    {
        var f = new StageFixture(s => { s.Save("StageNum", 0); s.Save("CardDB", StageFixture.SceneCards(5, 4)); s.Save("OpponentCardDB", new List<OpponentCardDB>()); s.Save("gems", 5); }).Load();
        f.Step();
        f.Game.GainGems(1);
        // Starts from 5 saved gems: gaining 1 stores 6, spending 4 stores 2. The store is read
        // after each call, with no step between.
        Assert.Equal(6, f.Store.Load<int>("gems"));
        f.Game.SpendGems(4);
        Assert.Equal(2, f.Game.gems);
        Assert.Equal(2, f.Store.Load<int>("gems"));
    }

    [Fact]
    public void New_stage_logs_and_reloads_the_game_scene()
    {
        var f = new StageFixture().Load();
        f.Step();
        // Kept aside because f.Game gives the new scene's manager after the reload.
        var old = f.Game;
        old.gemCount = 33;
        old.StartNewStage();
        Assert.Contains("Stage : 0", f.World.Log.Texts);
        Assert.Equal("GameScene", f.World.Scenes.ActiveSceneName);
        Assert.True(old.IsDestroyed);
        f.Step();
        Assert.NotSame(old, f.Game);
        Assert.Equal(0, f.Game.gemCount);
    }

    [Theory]
    [InlineData("merge", "MergeScene")]
    [InlineData("trade", "TradeScene")]
    public void Hub_switches_load_their_scene(string which, string scene)
    {
        var f = new StageFixture().Load();
        f.Step();
        if (which == "merge") f.Game.GoToMerge(); else f.Hub.StartTrade();
        Assert.Equal(scene, f.World.Scenes.ActiveSceneName);
        Assert.Null(GameManager.Instance);
        Assert.Null(UIManager.Instance);
        Assert.Null(CardManager.Instance);
    }

    [Fact]
    public void Second_managers_destroy_themselves()
    {
        var f = new StageFixture().Load();
        f.Step();
        var first = (f.Game, f.Cards, f.Hub);
        var extra = new GameObject(f.World, "extra");
        extra.AddComponent<CardManager>();
        extra.AddComponent<UIManager>();
        f.Step();
        // The whole extra object goes, not just its two components, and the first managers stay
        // the instances.
        Assert.True(extra.IsDestroyed);
        Assert.Same(first.Item2, CardManager.Instance);
        Assert.Same(first.Item3, UIManager.Instance);
    }
}
