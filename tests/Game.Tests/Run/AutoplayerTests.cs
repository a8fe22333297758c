/*
 * Puts the Autoplayer on a fixture track with a few objects and judges its steering by what the
 * runner has collected once it is past them. WithAutoplayer loads the track, adds the player, sets
 * the starting side and only then starts the run. The last test follows it over the finish and
 * through the result screen to the next scene.
 */
using CardRunner.Game.Content;
using CardRunner.Platform;
using static CardRunner.Game.Tests.Run.TrackFixture;

namespace CardRunner.Game.Tests.Run;

public class AutoplayerTests
{
    static TrackFixture WithAutoplayer(float startSide, params TrackObjectContent[] objects)
    {
        var f = new TrackFixture(Map(0, objects)).Load();
        new GameObject(f.World, "Autoplayer").AddComponent<Autoplayer>();
        f.Runner.follower.motion.offset = new System.Numerics.Vector2(startSide, 0);
        // The fixture has no tap-to-start area; the run starts as a tap there would start it.
        f.Runner.StartTouch();
        return f;
    }

    [Theory]
    [InlineData(9f)]
    [InlineData(-9f)]
    public void Steers_into_the_bonus_gate_and_around_the_penalty_gate(float start)
    {
        // The bonus gate is on the side opposite the start and the penalty gate straight ahead.
        // From 9 the bonus is at -9, so the runner must cross the track to end with 10.
        var f = WithAutoplayer(start,
            Obj(TrackObjectKind.BonusGate, 150, -start, 10),
            Obj(TrackObjectKind.PenaltyGate, 150, start, 10));
        Assert.True(f.RunUntil(() => f.Runner.follower.distance > 170f, 6));
        Assert.Equal(10, f.Game.gemCount);
    }

    [Fact]
    public void Steers_around_a_trap_in_its_lane()
    {
        var f = WithAutoplayer(0f, Obj(TrackObjectKind.Trap, 150, 0, name: "Trap1", width: 12));
        Assert.True(f.RunUntil(() => f.Runner.follower.distance > 170f, 6));
        Assert.Equal(0, f.Game.gemCount);
    }

    [Fact]
    public void Picks_up_a_line_of_gems()
    {
        // Five gems at 150, 156, 162, 168 and 174, all at side 9, while the runner starts at -12.
        // One may be missed.
        var f = WithAutoplayer(-12f, Enumerable.Range(0, 5).Select(i => Obj(TrackObjectKind.Gem, 150 + 6 * i, 9)).ToArray());
        Assert.True(f.RunUntil(() => f.Runner.follower.distance > 190f, 6));
        Assert.True(f.Game.gems >= 4, $"took {f.Game.gems} of 5 gems");
    }

    [Fact]
    public void Presses_continue_on_the_result_screen()
    {
        var f = WithAutoplayer(0f);
        // Skips most of the track, leaving 60 units to its end, so the 20 seconds cover the
        // finish, the result screen and any ad.
        f.Runner.follower.SetDistance(Length - 60f);
        Assert.True(f.RunUntil(() => f.World.Scenes.ActiveSceneName == "TradeScene", 20));
        Assert.Equal(1, f.Count("trade"));
        Assert.Equal(1, f.Store.Load<int>("StageNum"));
    }
}
