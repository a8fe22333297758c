/*
 * Plays the trip from the run scene to the merge board and back on a headless host, with one
 * purchase in between, and checks that the gem count crosses both scene changes.
 */
using CardRunner.Game;
using CardRunner.Game.Tests.Run;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Merge;

public class MergeRoundTripTests
{
    [Fact]
    public void The_favour_button_opens_the_board_with_the_player_s_gems_and_the_back_button_returns_with_the_rest()
    {
        var world = new World();
        var store = (MemorySaveStore)world.Save;
        GameSceneHost.SeedStage(store, 5);
        store.Save("gems", 3);
        world.Scenes.Register("GameScene", GameSceneRecipe.Build(GameSceneHost.Content, null));
        // An empty builder is enough here, since the trip touches only the run and merge scenes.
        world.Scenes.Register("TradeScene", _ => { });
        world.Scenes.Register("MergeScene", MergeSceneRecipe.Build);
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene("GameScene");
        host.Step(2);

        host.Click("favorBtn");
        host.Step();
        Assert.Equal("MergeScene", world.Scenes.ActiveSceneName);
        Assert.Equal("3", world.Find(MergeSceneRecipe.GemTextName)!.GetComponent<Text>()!.text);

        host.Click(MergeSceneRecipe.BuyButtonName);
        host.Click(MergeSceneRecipe.BackButtonName);
        host.Step(2);

        Assert.Equal("GameScene", world.Scenes.ActiveSceneName);
        // One buy press costs one gem, so the 3 seeded gems leave 2, both in the live manager and
        // in the store.
        Assert.Equal(2, GameManager.Instance!.gems);
        Assert.Equal(2, store.Load<int>("gems"));
        Assert.Empty(world.Log.Errors);
    }
}
