/*
 * Checks that YoungGeneration collects once Budget bytes have been allocated since the last
 * collection, whoever made that one. Its three delegates read and change local variables, so the
 * test plays the runtime: each step adds bytes, may raise the collection count, then calls
 * AfterFrame once and sees whether a collection was made.
 */
using CardRunner.App;

namespace CardRunner.Game.Tests.Core;

public class YoungGenerationTests
{
    const long Budget = YoungGeneration.Budget;

    // Each step: bytes allocated since the step before, whether the runtime collected meanwhile, whether a collection is made.
    public static TheoryData<string, (long bytes, bool runtimeCollected, bool collects)[]> Runs => new()
    {
        { "under the budget nothing is collected", [(Budget / 2, false, false), (Budget / 4, false, false)] },
        { "the frame that passes the budget collects, once", [(Budget - 1, false, false), (1, false, true), (10, false, false)] },
        { "a big frame collects at once", [(Budget * 3, false, true), (0, false, false)] },
        { "the budget counts again from the runtime's own collection", [(Budget - 10, false, false), (20, true, false), (Budget - 30, false, false), (30, false, true)] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Collects_once_a_budget_is_allocated_since_the_last_collection(string what, (long bytes, bool runtimeCollected, bool collects)[] steps)
    {
        // Starts above zero, as does the collection count, so the totals at construction must
        // serve as the baseline.
        long allocated = 1000;
        int collections = 5, made = 0;
        // A collection made here raises the count as well, just as one of the runtime's own does.
        var young = new YoungGeneration(() => allocated, () => collections, () => { collections++; made++; });
        for (int i = 0; i < steps.Length; i++)
        {
            var (bytes, runtimeCollected, collects) = steps[i];
            allocated += bytes;
            if (runtimeCollected) collections++;
            int before = made;
            young.AfterFrame();
            // In the last run the first two steps add up to Budget + 10, yet nothing is made
            // because the runtime collected in between; the next two add up to Budget and do
            // collect.
            Assert.True(collects == (made == before + 1), $"{what}: step {i} {(collects ? "did not collect" : "collected")}");
            Assert.InRange(made - before, 0, 1);
        }
    }
}
