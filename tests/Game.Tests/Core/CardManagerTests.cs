/*
 * Checks which picture CardManager picks for a girl, using a small stage of two ordinary and two
 * special girls. Each test takes the manager after one step, changes its card records in memory
 * and compares sprite names, which carry the girl's index and the level.
 */
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

public class CardManagerTests
{
    static CardManager Manager()
    {
        var f = new StageFixture { Girls = 2, Specials = 2 }.Load();
        f.Step();
        return f.Cards;
    }

    [Theory]
    [InlineData(new[] { 0, 0, 0, 0 }, 0)]
    [InlineData(new[] { 3, 0, 0, 0 }, 0)]
    [InlineData(new[] { 0, 0, 0, 5 }, 0)]
    [InlineData(new[] { 0, 1, 0, 0 }, 1)]
    [InlineData(new[] { 0, 1, 1, 1 }, 2)]
    [InlineData(new[] { 0, 0, 2, 0 }, 2)]
    public void Owned_picture_is_the_highest_of_levels_two_and_one(int[] amounts, int level)
    {
        // Only copies of levels 1 and 2 count here: five level 3 copies alone still give the level
        // 0 picture, and {0, 1, 1, 1} gives level 2.
        var m = Manager();
        m.cardDBs[1].currentCardAmount = amounts.ToList();
        m.opponentCardDBs[0].currentCardAmount = amounts.ToList();
        Assert.Equal($"girl1_lv{level}", m.SearchSprite(1).name);
        // Combined index N with dbCount N is special girl 0.
        Assert.Equal($"special0_lv{level}", m.SearchSprite(2, 2).name);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void Result_picture_is_level_two_unless_the_card_is_final(int cardLevel, int picture)
    {
        var m = Manager();
        m.cardDBs[0].currentCardLevel = cardLevel;
        Assert.Equal($"girl0_lv{picture}", m.SearchSprite_Result(0).name);
    }

    [Fact]
    public void Collection_lookups_take_the_level_asked_for()
    {
        var m = Manager();
        Assert.Equal("girl1_lv3", m.CollectionSearchSprite(1, 3).name);
        Assert.Equal("special0_lv1", m.OpponentCollectionSearchSprite(2, 2, 1).name);
        // Combined index 3 minus the 2 ordinary girls is special girl 1.
        Assert.Equal("special1_lv0", m.OpponentCollectionSearchSprite(3, 2, 0).name);
    }
}
