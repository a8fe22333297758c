/*
 * Checks how gemCount, the points gathered in a stage, turns into the level of the carried card.
 * The rule runs in the fixed step: 20 points buy one level, up to level 2, and a negative count
 * gives one level back for 20 points. Each test sets the points, steps the world and reads the
 * card, its picture and its frame.
 */
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

public class EvolutionTests
{
    static StageFixture Stage()
    {
        var f = new StageFixture().Load();
        f.Step();
        return f;
    }

    /// <summary>
    /// Looks the card up on each call, so the value read is the one after the latest step.
    /// </summary>
    static CardDB Carried(StageFixture f) => f.Cards.cardDBs[f.Game.imageNum];

    // Each row: level and points before, then (level, points) after each of two fixed steps.
    [Theory]
    [InlineData(0, 45, 1, 25, 2, 5)]
    [InlineData(2, 25, 2, 25, 2, 25)]
    [InlineData(1, -5, 0, 15, 0, 15)]
    [InlineData(0, -5, 0, -5, 0, -5)]
    [InlineData(0, 20, 1, 0, 1, 0)]
    [InlineData(2, -45, 1, -25, 0, -5)]
    [InlineData(3, 40, 3, 40, 3, 40)]
    public void Points_turn_into_one_level_per_fixed_step(int level, int points, int level1, int points1, int level2, int points2)
    {
        // At most one level per step: 45 points become level 1 with 25, then level 2 with 5. At
        // level 2, -45 becomes level 1 with -25, then level 0 with -5, where the debt stays.
        var f = Stage();
        Carried(f).currentCardLevel = level;
        f.Game.gemCount = points;

        f.Step();
        Assert.Equal((level1, points1), (Carried(f).currentCardLevel, f.Game.gemCount));
        f.Step();
        Assert.Equal((level2, points2), (Carried(f).currentCardLevel, f.Game.gemCount));
    }

    [Fact]
    public void Level_change_refreshes_the_card_and_is_not_saved()
    {
        var f = Stage();
        f.Game.gemCount = 40;
        f.Step();
        Assert.Equal("girl0_lv1", f.Display.picture!.name);
        Assert.True(f.Display.frameShown);
        Assert.Equal("frame1", f.Display.frame!.name);
        f.Step();
        Assert.Equal("girl0_lv2", f.Display.picture!.name);
        Assert.Equal("frame2", f.Display.frame!.name);

        f.Game.gemCount = -1;
        f.Step();
        // The first drop left 20 - 1 = 19 points, so the count has to go below zero again for the
        // second.
        f.Game.gemCount = -1;
        f.Step();
        Assert.Equal("girl0_lv0", f.Display.picture!.name);
        Assert.False(f.Display.frameShown);
        Assert.Equal(0, f.Store.Load<List<CardDB>>("CardDB")[0].currentCardLevel);
    }

    [Fact]
    public void Final_picture_stops_the_rule()
    {
        var f = Stage();
        f.Game.isActualImage = true;
        f.Game.gemCount = 60;
        f.Step(3);
        Assert.Equal(0, Carried(f).currentCardLevel);
        Assert.Equal(60, f.Game.gemCount);
    }

    [Fact]
    public void No_fixed_step_while_time_stands_still()
    {
        var f = Stage();
        f.World.Time.timeScale = 0;
        f.Game.gemCount = 20;
        f.Step(5);
        Assert.Equal(0, Carried(f).currentCardLevel);
    }
}
