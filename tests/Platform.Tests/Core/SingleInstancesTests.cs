/*
 * Covers the per-world slots that hold one instance of a type, and the per-world state objects
 * kept by type. Managers are made in a fresh World and offered to its Singles through the
 * different claiming calls, and Get then shows who holds the slot. Where destruction is queued, a
 * frame has to run before its result can be checked.
 */
namespace CardRunner.Platform.Tests.Core;

/// <summary>The world's single instances: each policy, a destroyed holder, and worlds kept apart.</summary>
public class SingleInstancesTests
{
    sealed class Manager : Behaviour;

    /// <summary>
    /// Gives each manager an object of its own, so destroying one copy's object cannot take the
    /// other with it.
    /// </summary>
    static Manager Make(World w, string name) => new GameObject(w, name, null).AddComponent<Manager>();

    public static TheoryData<string> Policies => new() { "claim or destroy", "try claim", "replace" };

    [Theory]
    [MemberData(nameof(Policies))]
    public void A_second_copy_keeps_or_takes_the_slot_by_policy(string policy)
    {
        var w = new World();
        var first = Make(w, "First");
        var second = Make(w, "Second");
        bool firstHeld, secondHeld;
        switch (policy)
        {
            case "claim or destroy":
                firstHeld = w.Singles.ClaimOrDestroy(first);
                secondHeld = w.Singles.ClaimOrDestroy(second);
                break;
            case "try claim":
                firstHeld = w.Singles.TryClaim(first);
                secondHeld = w.Singles.TryClaim(second);
                break;
            default:
                w.Singles.Replace(first);
                w.Singles.Replace(second);
                // Replace is used without a result, so the flags are set by hand; the check on Get
                // shows that the second copy took over.
                firstHeld = secondHeld = true;
                break;
        }
        w.Frame(1.0 / 60);

        Assert.True(firstHeld);
        Assert.Equal(policy == "replace", secondHeld);
        Assert.Same(policy == "replace" ? second : first, w.Singles.Get<Manager>());
        // Only the destroying policy takes the second copy's object away, at the end of the frame.
        Assert.Equal(policy == "claim or destroy", second.gameObject.IsDestroyed);
        Assert.False(first.gameObject.IsDestroyed);
    }

    /// <summary>
    /// With false the slot still refers to the old manager when its object is destroyed, and it
    /// must read as empty all the same.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_holder_neither_answers_nor_blocks_the_next(bool released)
    {
        var w = new World();
        var old = Make(w, "Old");
        w.Singles.ClaimOrDestroy(old);
        if (released) w.Singles.Release(old);
        // Destroys at once, so the slot can be checked without running a frame.
        w.DestroyImmediate(old.gameObject);
        Assert.Null(w.Singles.Get<Manager>());

        var next = Make(w, "Next");
        Assert.True(w.Singles.ClaimOrDestroy(next));
        Assert.Same(next, w.Singles.Get<Manager>());
    }

    [Fact]
    public void Release_frees_the_slot_only_for_its_holder()
    {
        var w = new World();
        var held = Make(w, "Held");
        var other = Make(w, "Other");
        w.Singles.TryClaim(held);
        // Releasing something that is not the holder must change nothing, so a rejected copy can
        // call Release without emptying the slot of the real one.
        w.Singles.Release(other);
        Assert.Same(held, w.Singles.Get<Manager>());
        w.Singles.Release(held);
        Assert.Null(w.Singles.Get<Manager>());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Get_or_create_finds_one_in_the_world_before_making_one(bool present, bool inactive)
    {
        var w = new World();
        Manager? existing = null;
        if (present)
        {
            existing = Make(w, "Existing");
            if (inactive) existing.gameObject.SetActive(false);
        }
        int made = 0;
        // The factory runs only if the world has no Manager; includeInactive is what lets the
        // hidden one in the third case be found.
        var got = w.Singles.GetOrCreate(x => { made++; return Make(x, "Made"); }, includeInactive: true);
        Assert.Equal(present ? 0 : 1, made);
        if (present) Assert.Same(existing, got);
        // The slot is filled by now, so the same instance comes back without a new one being made,
        // even for the hidden manager and without the flag.
        Assert.Same(got, w.Singles.GetOrCreate(x => { made++; return Make(x, "Again"); }));
        Assert.Equal(present ? 0 : 1, made);
    }

    [Fact]
    public void Worlds_keep_their_instances_and_state_apart()
    {
        var a = new World();
        var b = new World();
        var inA = Make(a, "A");
        a.Singles.ClaimOrDestroy(inA);
        Assert.Null(b.Singles.Get<Manager>());
        Assert.True(b.Singles.ClaimOrDestroy(Make(b, "B")));
        Assert.Same(inA, a.Singles.Get<Manager>());

        var listA = a.State(static _ => new List<int> { 1 });
        // State is kept by type: the first call builds the list, and later factories for the same
        // type are ignored.
        Assert.Same(listA, a.State(static _ => new List<int> { 2 }));
        // TryGetState only looks and creates nothing, so the other world still has no list.
        Assert.False(b.TryGetState<List<int>>(out _));
        b.SetState(new List<int> { 3 });
        Assert.Equal([1], a.State(static _ => new List<int>()));
        Assert.Equal([3], b.State(static _ => new List<int>()));
    }
}
