/*
 * Counts the active objects among the runner's five fires after ActiveFire switches them on or
 * off, with a freshly loaded scene for each case so that no fire stays lit from an earlier one.
 */
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Run;

public class FireTests
{
    static int Lit(Player p) => Enumerable.Range(0, 5).Count(i => p.transform.GetChild(2).GetChild(i).gameObject.activeSelf);

    /// <summary>
    /// The number lit is 2 × level + 1, so level 1 gives 3 and level 2 gives 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    public void Fires_on_follow_the_level(int level, int lit)
    {
        var g = new GameSceneHost();
        g.Runner.ActiveFire(level, true);
        Assert.Equal(lit, Lit(g.Runner));
        Assert.Equal(lit, g.Runner.activeCount);
    }

    [Fact]
    public void Asking_for_more_than_five_fires_lights_all_five_and_returns()
    {
        var g = new GameSceneHost();
        // By the same rule level 3 would ask for seven, so the count has to stop at the five that
        // exist.
        g.Runner.ActiveFire(3, true);
        Assert.Equal(5, Lit(g.Runner));
        Assert.Equal(5, g.Runner.activeCount);
    }

    [Fact]
    public void Fires_off_never_put_out_the_fifth()
    {
        var g = new GameSceneHost();
        g.Runner.ActiveFire(2, true);
        // From five lit, only index 4 is left.
        g.Runner.ActiveFire(0, false);
        Assert.Equal(1, Lit(g.Runner));
        Assert.True(g.Runner.transform.GetChild(2).GetChild(4).gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 1)]
    public void Big_runner_lights_all_or_one(bool isOn, int lit)
    {
        var g = new GameSceneHost();
        g.Game.isBig = true;
        g.Runner.ActiveFire(0, true);
        g.Runner.ActiveFire(2, isOn);
        Assert.Equal(lit, Lit(g.Runner));
    }
}
