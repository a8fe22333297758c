/*
 * Plays the real game scene from the hub into the run and checks what the player sees at each
 * point: caption, hub, card on the runner's back and movement along the track. Each test builds
 * its own GameSceneHost, with a seeded save where the stage matters, then sends taps or clicks and
 * steps frames before it looks. A tap sets isStartTouched and hides the hub, and the follower's
 * distance grows only after that.
 */
using System.Numerics;
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Run;

public class GameSceneTests
{
    [Fact]
    public void Opens_on_the_hub_of_stage_one_waiting_for_a_tap()
    {
        var g = new GameSceneHost();
        Assert.Empty(g.World.Log.Errors);
        Assert.Equal("Stage 1", g.Host.FindActive("StageText")!.GetComponent<Text>()!.text);
        Assert.NotNull(g.Host.FindActive("HubCanvas"));
        Assert.NotNull(g.Host.FindActive("TapHint"));
        Assert.NotNull(g.Follower.spline);
        Assert.False(g.Runner.IsStart);
        // Thirty idle frames must leave the distance at exactly zero, which shows that the
        // follower waits for the tap.
        g.Host.Step(30);
        Assert.Equal(0f, g.Follower.distance);
    }

    [Fact]
    public void First_tap_starts_the_run_and_puts_the_hub_away()
    {
        var g = new GameSceneHost().TapToStart();
        Assert.True(g.Runner.isStartTouched);
        Assert.True(g.Runner.IsStart);
        Assert.Null(g.Host.FindActive("HubCanvas"));
        g.Host.RunSeconds(1);
        Assert.InRange(g.Follower.distance, 40f, 56f);
        // The runner stands on the track, facing along it.
        var s = g.Follower.spline!.EvaluateDistance(g.Follower.distance);
        // The tap adds no side offset, so the runner must sit on the centre line itself; steering
        // would move it off this point.
        Assert.True(Vector3.Distance(s.position, g.Runner.transform.position) < 0.01f);
    }

    [Fact]
    public void A_tap_while_a_rewarded_action_holds_the_game_does_not_start_the_run()
    {
        var g = new GameSceneHost();
        g.Host.Step(2);
        // A time scale of zero is how the hold shows here, and a tap made during it is dropped. It
        // is not kept for later, so a second tap is needed once time runs again.
        g.World.Time.timeScale = 0f;
        g.TapToStart();
        Assert.False(g.Runner.isStartTouched);
        Assert.NotNull(g.Host.FindActive("HubCanvas"));

        g.World.Time.timeScale = 1f;
        g.TapToStart();
        Assert.True(g.Runner.isStartTouched);
    }

    [Theory]
    [InlineData(9, "Stage 10")]
    [InlineData(0, "Stage 1")]
    public void Caption_counts_stages_from_one(int stage, string caption)
    {
        var g = new GameSceneHost(s => GameSceneHost.SeedStage(s, stage));
        Assert.Equal(caption, g.Host.FindActive("StageText")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Carried_card_is_shown_on_the_runners_back()
    {
        var g = new GameSceneHost(s => GameSceneHost.SeedStage(s, 6));
        var display = g.Runner.transform.GetChild(1).GetChild(4).GetComponent<CardDisplay>()!;
        // The stage number wraps round the list of girls: with a list of five, stage 6 would give
        // index 1. Only the part of the path after the last "assets/" is compared, with slashes
        // made uniform, so the check does not depend on the folder or the platform.
        Assert.Equal(GameSceneHost.Content.Girls[6 % GameSceneHost.Content.Girls.Count].Pictures[0], display.cardImage!.sprite!.texture.Path?.Replace('\\', '/').Split("assets/")[^1]);
        Assert.False(display.frameImage!.enabled);
    }

    [Fact]
    public void Trade_button_loads_the_trade_scene_even_while_it_is_empty()
    {
        var g = new GameSceneHost(s => GameSceneHost.SeedStage(s, 2));
        g.Host.Click("TradeButton");
        // The scene name is read one frame after the click, which gives the load a frame to
        // happen.
        g.Host.Step();
        Assert.Equal("TradeScene", g.World.Scenes.ActiveSceneName);
        Assert.Empty(g.World.Log.Errors);
    }

    [Fact]
    public void Autoplayer_starts_the_run_and_steers_through_the_steering_step()
    {
        var g = new GameSceneHost(options: new GameOptions { Autoplay = true });
        Assert.True(g.Host.RunUntil(() => g.Runner.isStartTouched, 120));
        Assert.Null(g.Host.FindActive("HubCanvas"));
        var seen = new List<float>();
        for (int i = 0; i < 600; i++) { g.Host.Step(); seen.Add(g.Follower.motion.offset.X); }
        // The two ranges together show that the autoplayer went at least 5 units to each side and
        // never crossed a bound.
        Assert.InRange(seen.Min(), Player.leftBound, -5f);
        Assert.InRange(seen.Max(), 5f, Player.rightBound);
        Assert.Equal(-g.Follower.motion.offset.X, g.Follower.motion.rotationOffset.Z, 4);
    }
}
