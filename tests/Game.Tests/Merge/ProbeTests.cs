/*
 * Opens a seeded merge board and reads cell 0 back.
 */
namespace CardRunner.Game.Tests.Merge;

public class ProbeTests
{
    [Fact]
    public void Probe()
    {
        var f = new MergeFixture().Gems(3).Boards([(0, 1), (3, 2)]).Open();
        Assert.Equal(1, f.Board()[0]);
    }
}
