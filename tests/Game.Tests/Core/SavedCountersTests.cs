/*
 * Starts a StageFixture on a store seeded with extreme or unplayable values, then checks the value
 * in the game, the value in the store and the errors logged. A value that cannot be used is
 * expected under the same key with ".damaged" added. The last test calls SavedCounter directly and
 * needs no scene.
 */
using System.Text.Json.Nodes;
using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Core;

/// <summary>Saved counters never wrap, and a saved value the game cannot play is kept aside before it is overwritten.</summary>
public class SavedCountersTests
{
    /// <summary>
    /// Takes the stage as a JSON node rather than an int, so a test can store a string, a fraction
    /// or null under StageNum.
    /// </summary>
    static void Seed(MemorySaveStore s, JsonNode? stage, int gems = 5)
    {
        s.Save<JsonNode?>("StageNum", stage);
        s.Save("CardDB", StageFixture.SceneCards(5, 4));
        s.Save("OpponentCardDB", Enumerable.Range(0, 3).Select(_ => new OpponentCardDB { currentCardPower = [1, 2, 3, 4], currentCardAmount = [0, 0, 0, 0] }).ToList());
        s.Save("gems", gems);
    }

    /// <summary>
    /// Landing exactly on a limit is no clamp: one below the maximum plus 1, or 3 - 3, logs
    /// nothing. One step further, or 3 - 5, holds the limit and logs an error.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue, true)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue, false)]
    [InlineData(3, -5, 0, true)]
    [InlineData(3, -3, 0, false)]
    public void Gems_stay_inside_their_range_and_a_clamp_is_said(int start, int change, int expected, bool clamped)
    {
        var f = new StageFixture(s => Seed(s, 0, start)).Load();
        f.Step();
        if (change > 0) f.Game.GainGems(change); else f.Game.SpendGems(-change);
        Assert.Equal(expected, f.Game.gems);
        Assert.Equal(expected, f.Store.Load<int>("gems"));
        Assert.Equal(clamped, f.World.Log.Errors.Any(e => e.Contains("gem count")));
    }

    [Fact]
    public void Gems_held_at_the_limit_are_said_once_not_at_every_gem()
    {
        var f = new StageFixture(s => Seed(s, 0, int.MaxValue)).Load();
        f.Step();
        for (int i = 0; i < 20; i++) f.Game.GainGems(1);
        Assert.Single(f.World.Log.Errors, e => e.Contains("gem count"));
    }

    [Fact]
    public void Negative_saved_gems_count_as_zero_with_an_error_and_the_value_kept()
    {
        var f = new StageFixture(s => Seed(s, 0, -40)).Load();
        f.Step();
        Assert.Equal(0, f.Game.gems);
        Assert.Contains(f.World.Log.Errors, e => e.Contains("\"gems\"") && e.Contains("-40"));
        // Gaining a gem overwrites the saved -40 with 1, so the old value can now be found only
        // under "gems.damaged".
        f.Game.GainGems(1);
        Assert.Equal(1, f.Store.Load<int>("gems"));
        Assert.Equal(-40, f.Store.Load<int>("gems.damaged"));
    }

    /// <summary>
    /// Each entry is JSON text: a string, a fraction, a boolean, null, a whole number too large for
    /// an int, and a negative one.
    /// </summary>
    public static TheoryData<string> UnplayableStages => new() { "\"7\"", "1.5", "true", "null", "1099511627776", "-3" };

    [Theory]
    [MemberData(nameof(UnplayableStages))]
    public void An_unplayable_saved_stage_is_kept_aside_before_the_next_stage_is_saved(string json)
    {
        var stored = JsonNode.Parse(json);
        var f = new StageFixture(s => Seed(s, stored)).Load();
        f.Step();
        Assert.Equal(0, f.Game.StageNum);
        Assert.Contains(f.World.Log.Errors, e => e.Contains("\"StageNum\"") && e.Contains("\"StageNum.damaged\""));

        f.Store.Save("StageNum", f.Game.StageNum + 1); // what the next Continue writes
        Assert.Equal(stored?.ToJsonString() ?? "null", f.Store.Raw("StageNum.damaged")?.ToJsonString() ?? "null");
        // A stored null and a missing key both read as "null" in the line above; only HasKey tells
        // them apart.
        Assert.True(f.Store.HasKey("StageNum.damaged"));
    }

    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, 1)]
    [InlineData(int.MaxValue - 1, int.MaxValue, 0)]
    [InlineData(0, 1, 0)]
    public void A_card_copy_count_never_wraps(int start, int expected, int errors)
    {
        var log = new GameLog();
        var amounts = new List<int> { 0, start, 0, 0 };
        SavedCounter.AddCopy(amounts, 1, log);
        Assert.Equal(expected, amounts[1]);
        Assert.Equal(errors, log.ErrorCount);
    }
}
