/*
 * Checks that Warmup finds the collections over value types that the game uses, and that its steps
 * run without failing. The set is gathered once, in a static field, and read by the tests.
 */
using System.Numerics;
using CardRunner.App;
using CardRunner.Platform;

namespace CardRunner.Game.Tests.Window;

public class WarmupTests
{
    static readonly HashSet<Type> Found = Warmup.CollectionsUsed();

    public static TheoryData<Type, bool> Collections => new()
    {
        { typeof(List<Touch>), true },                      // a field
        { typeof(Dictionary<int, Vector2>), true },          // a field
        { typeof(List<(Behaviour s, Vector2 c)>), true },    // only ever a local
        { typeof(List<string>), false },                     // over classes: precompiled already
        { typeof(List<GameObject>), false },
    };

    [Theory]
    [MemberData(nameof(Collections))]
    public void The_collections_over_values_that_the_game_keeps_are_found(Type collection, bool found)
    {
        Assert.Equal(found, Found.Contains(collection));
    }

    [Fact]
    public void Each_collection_found_is_run_through_without_failing()
    {
        Assert.NotEmpty(Found);
        // Exercise returns false on failure; selecting the names makes a failed test say which
        // types they were.
        Assert.Empty(Found.Where(t => !Warmup.Exercise(t)).Select(t => t.ToString()));
    }

    [Fact]
    public void The_text_and_span_steps_run_through()
    {
        // Nothing is asserted: an exception is what would fail this test.
        Warmup.ExerciseTextAndSpans();
    }
}
