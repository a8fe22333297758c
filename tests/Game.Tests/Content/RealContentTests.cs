/*
 * Checks the shipped assets against rules that the game's balance rests on, so an edit to the data
 * alone can make these tests fail. The content is loaded once into a static field and read by the
 * tests, which must not change it. Card tests compare trade values by level, map tests check
 * length, objects and reward gate position, and the merge test checks prices and item growth.
 * Whether a map can be won is decided by LaneRun, which plays it row by row without a world or
 * physics.
 */
using CardRunner.Game.Content;

namespace CardRunner.Game.Tests.Content;

/// <summary>The shipped data loads, and keeps the promises the stages and trades are designed around.</summary>
public sealed class RealContentTests
{
    /// <summary>
    /// Loaded when the class is first touched, so data that fails to load fails the whole class and
    /// not one test.
    /// </summary>
    static readonly GameContent Content = ContentLoader.Load(ContentPaths.RealAssets);

    [Fact]
    public void Cards_have_enough_girls_and_four_levels_each()
    {
        Assert.True(Content.Girls.Count >= 10);
        Assert.True(Content.SpecialGirls.Count >= 5);
        // Level 0 is the plain card and has no frame; levels 1 to 3 must each have one.
        Assert.Null(Content.FramePicture(0));
        Assert.All(new[] { 1, 2, 3 }, l => Assert.NotNull(Content.FramePicture(l)));
        foreach (var g in Content.Girls.Concat(Content.SpecialGirls))
        {
            Assert.Equal(4, g.CurrentCardPower.Count);
            Assert.All(g.CurrentCardAmount, a => Assert.Equal(0, a));
            // A level-3 card is worth several plain ones, so trading up is worth it.
            Assert.True(g.CurrentCardPower[3] >= 5 * g.CurrentCardPower[0], $"{g.Name}: {string.Join(",", g.CurrentCardPower)}");
        }
        Assert.Equal(Content.Girls.Count, Content.Girls.Select(g => g.Name).Distinct().Count());
    }

    [Fact]
    public void Special_girls_are_worth_more_than_ordinary_ones()
    {
        for (int level = 0; level < 4; level++)
        {
            // Averages are compared level by level, so a single ordinary girl may still beat a
            // single special one.
            double ordinary = Content.Girls.Average(g => g.CurrentCardPower[level]);
            double special = Content.SpecialGirls.Average(g => g.CurrentCardPower[level]);
            Assert.True(special > ordinary, $"level {level}: special {special} vs ordinary {ordinary}");
        }
    }

    [Fact]
    public void Maps_last_thirty_to_forty_five_seconds()
    {
        Assert.True(Content.Maps.Count >= 4);
        Assert.All(Content.Maps, m => Assert.InRange(m.Duration, 30f, 45f));
        Assert.Equal(Content.Maps.Count, Content.Maps.Select(m => m.Name).Distinct().Count());
    }

    [Fact]
    public void Every_map_is_dressed_with_every_kind_of_object()
    {
        foreach (var m in Content.Maps)
        {
            foreach (var kind in Enum.GetValues<TrackObjectKind>())
                Assert.True(m.OfKind(kind).Any(), $"{m.Name} has no {kind}");
            // The reward gate sits near the end, after the last choice that could matter less.
            var reward = m.OfKind(TrackObjectKind.RewardGate).First();
            // With a finish at 700, for example, the gate must stand between 400 and 650.
            Assert.InRange(reward.Distance, m.Finish.Distance - 300, m.Finish.Distance - 50);
        }
        var first = Content.Maps[0];
        Assert.Equal(TrackObjectKind.RewardGate, first.Named("GateRewardMoving2")?.Kind);
        Assert.Equal(TrackObjectKind.RewardGate, first.Named("GateRewardMovingParent")?.Kind);
    }

    /// <summary>
    /// One theory case per loaded map, so a map added to the data is tested without a change here.
    /// </summary>
    public static TheoryData<int> MapIndexes => new(Enumerable.Range(0, Content.Maps.Count));

    [Theory]
    [MemberData(nameof(MapIndexes))]
    public void Steering_well_reaches_level_2_and_steering_badly_does_not(int index)
    {
        var map = Content.Maps[index];
        // Best takes the highest scoring lane in each row. Every 20 points buy a level, so 45
        // points end as level 2 with 5 left, and later penalties can take levels back.
        Assert.Equal(2, LaneRun.Best(map).Level);
        Assert.Equal(0, LaneRun.Worst(map).Level);
        // Holding one lane, or not steering at all, is not enough.
        foreach (var lane in new[] { -16f, -9f, 0f, 9f, 16.5f })
            Assert.True(LaneRun.Fixed(map, lane).Level < 2, $"{map.Name}: holding {lane} reaches level 2");
    }

    [Fact]
    public void Merge_board_has_three_characters_with_growing_items()
    {
        var merge = Content.Merge;
        Assert.Equal(3, merge.Characters.Count);
        Assert.Equal(1, merge.ItemPrice);
        Assert.Contains(merge.Slots, s => s.IsLocked);
        foreach (var c in merge.Characters)
        {
            Assert.Equal(160f, c.MaxFavor);
            // One picture per grade: a new grade needs a new picture for each character.
            Assert.Equal(merge.GradeCount, c.CharImgList.Count);
            // Merging two items must pay: the merged item is worth more than the two it replaces.
            for (int i = 1; i < c.ItemSet.Count; i++)
                Assert.True(c.ItemSet[i].FavorValue > 2 * c.ItemSet[i - 1].FavorValue, $"{c.Name} level {i + 1}");
        }
    }

    [Fact]
    public void Default_load_finds_the_assets_folder()
    {
        var content = ContentLoader.LoadDefault();
        Assert.Equal(Content.Girls.Count, content.Girls.Count);
    }
}
