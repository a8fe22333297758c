/*
 * Sets gemCount on a running game scene, lets some frames pass and reads the bar back from its
 * texts, fill image and LevelBar component. The frames are needed because the bar is checked only
 * through what the scene has updated by then.
 */
using CardRunner.Game.Tests.Run;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

/// <summary>The run's level bar shows the card's level and the points toward the next, and flashes when the level changes.</summary>
public class LevelBarTests
{
    /// <summary>
    /// A level takes 20 points: 25 is level 1 with 5 left over, and 5 / 20 fills 0.25. At 47 the
    /// bar is at level 2 and shows Max, and -5 shows as 0.
    /// </summary>
    [Theory]
    // points gathered, level then, points shown, fill
    [InlineData(0, 0, "0/20", 0f)]
    [InlineData(12, 0, "12/20", 0.6f)]
    [InlineData(25, 1, "5/20", 0.25f)]
    [InlineData(47, 2, "Max", 1f)]
    [InlineData(-5, 0, "0/20", 0f)]
    public void The_bar_shows_the_level_and_the_points_toward_the_next(int points, int level, string shown, float fill)
    {
        var h = new GameSceneHost();
        h.Host.Step(3);
        h.Game.gemCount = points;
        h.Host.RunSeconds(0.2);
        Assert.Equal($"Lv {level}", Text(h, "LevelBarLevel"));
        Assert.Equal(shown, Text(h, "LevelBarPoints"));
        Assert.Equal(fill, h.World.Find("LevelBarFill")!.GetComponent<Image>()!.fillAmount, 3);
    }

    [Fact]
    public void A_level_change_flashes_the_bar_and_a_steady_level_does_not()
    {
        var h = new GameSceneHost();
        h.Host.Step(3);
        var bar = h.World.Find("LevelBar")!.GetComponent<LevelBar>()!;
        h.Game.gemCount = 15;
        h.Host.RunSeconds(0.1);
        Assert.Equal(0f, bar.Flash);
        // Crosses the step at 20, which 15 did not.
        h.Game.gemCount = 21;
        h.Host.RunSeconds(0.1);
        Assert.Equal(1, bar.Level);
        Assert.True(bar.Flash > 0f);
        h.Host.RunSeconds(1.0);
        Assert.Equal(0f, bar.Flash);
    }

    static string Text(GameSceneHost h, string name) => h.World.Find(name)!.GetComponent<Text>()!.text;
}
