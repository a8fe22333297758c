/*
 * Checks when trigger enter and exit messages are sent and which objects receive them. Most tests
 * take a gate and a runner from Setup, place the runner with StepAt, which also advances the world
 * by one frame, and compare the messages stored by the Recorder components. Because whole lists
 * are compared, a missing, repeated or misordered message fails the test. The remaining tests
 * build their own scenes for rotated gates, rigid body parents and many colliders.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Keeps the messages in the order they arrive, named after the other object, so one list shows
    /// count, order and partner.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<string> events = new();
        protected internal override void OnTriggerEnter(Collider other) => events.Add("enter " + other.gameObject.name);
        protected internal override void OnTriggerExit(Collider other) => events.Add("exit " + other.gameObject.name);
    }

    /// <summary>
    /// The gate fills z = 4.75 to 5.25 and either runner shape reaches 0.5 from its centre, so on
    /// the z axis they overlap when the runner is less than 0.75 from z = 5. The runner starts at
    /// the origin, outside the gate, and no frame has run yet, so callers can still change the
    /// scene before the first check.
    /// </summary>
    static (World w, GameObject gate, GameObject runner, Recorder gateRec, Recorder runnerRec) Setup(bool sphereRunner = true)
    {
        var w = new World();
        var gate = new GameObject(w, "Gate");
        gate.transform.position = new Vector3(0, 0, 5);
        gate.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(4, 2, 0.5f) });
        var gateRec = gate.AddComponent<Recorder>();
        var runner = new GameObject(w, "Runner") { tag = "Player" };
        if (sphereRunner) runner.AddComponent(new SphereCollider { radius = 0.5f });
        else runner.AddComponent(new BoxCollider { size = Vector3.One });
        var runnerRec = runner.AddComponent<Recorder>();
        return (w, gate, runner, gateRec, runnerRec);
    }

    static void StepAt(World w, GameObject go, float z)
    {
        // The runner is teleported, not swept: only the overlap at the new place counts. The tests
        // rely on one frame of 0.02 s being enough for a trigger check.
        go.transform.position = new Vector3(0, 0, z);
        w.Frame(0.02);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Entering_reports_once_per_entry_on_both_objects(bool sphereRunner)
    {
        var (w, _, runner, gateRec, runnerRec) = Setup(sphereRunner);
        // At 4.5 the runner reaches 5.0, past the gate's near face at 4.75, so it enters; 5 and
        // 5.2 are still inside and add nothing. It leaves at 8, and the repeated 8 must stay
        // silent. The second entry is at 5, and 10 ends it.
        foreach (var z in new[] { 0f, 4.5f, 5f, 5.2f, 8f, 8f, 5f, 5.1f, 10f })
            StepAt(w, runner, z);
        Assert.Equal(new[] { "enter Runner", "exit Runner", "enter Runner", "exit Runner" }, gateRec.events);
        Assert.Equal(new[] { "enter Gate", "exit Gate", "enter Gate", "exit Gate" }, runnerRec.events);
    }

    [Fact]
    public void Scaled_and_turned_trigger_uses_its_world_shape()
    {
        var w = new World();
        var gate = new GameObject(w, "Gate");
        gate.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(1, 1, 0.2f) });
        gate.transform.localScale = new Vector3(6, 1, 1);           // 6 wide, 0.2 deep
        gate.transform.localEulerAngles = new Vector3(0, 90, 0);   // now 6 deep along z, 0.2 wide along x
        var rec = gate.AddComponent<Recorder>();
        var probe = new GameObject(w, "Probe");
        probe.AddComponent(new SphereCollider { radius = 0.05f });
        // With scale and turn applied the gate reaches z = 3, so the probe at 2.5 is inside. At x
        // = 2.5 it is far outside the half width of 0.1. Without the turn the two results would
        // swap, and without the scale neither place would touch.
        probe.transform.position = new Vector3(0, 0, 2.5f);
        w.Frame(0.02);
        Assert.Equal(new[] { "enter Probe" }, rec.events);
        probe.transform.position = new Vector3(2.5f, 0, 0);
        w.Frame(0.02);
        Assert.Equal(new[] { "enter Probe", "exit Probe" }, rec.events);
    }

    /// <summary>
    /// The ways a collider can vanish while it is inside the trigger; every one must end the pair
    /// just as walking out does.
    /// </summary>
    public enum Removal { Hide, HideParent, DisableCollider, Destroy }

    [Theory]
    [InlineData(Removal.Hide)]
    [InlineData(Removal.HideParent)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.Destroy)]
    public void Collider_removed_inside_ends_the_pair_and_a_later_entry_counts_again(Removal how)
    {
        var (w, gate, runner, gateRec, _) = Setup();
        var holder = new GameObject(w, "Holder");
        // The extra parent lets HideParent deactivate the runner indirectly, leaving its own
        // active flag untouched. It sits at the origin, so it does not shift the runner.
        runner.transform.SetParent(holder.transform, false);
        StepAt(w, runner, 5f);
        Assert.Equal(new[] { "enter Runner" }, gateRec.events);

        switch (how)
        {
            case Removal.Hide: runner.SetActive(false); break;
            case Removal.HideParent: holder.SetActive(false); break;
            case Removal.DisableCollider: runner.GetComponent<SphereCollider>()!.enabled = false; break;
            case Removal.Destroy: Component.Destroy(runner); break;
        }
        w.Frame(0.02);
        // The second frame shows that the exit is sent once and not again while the collider stays
        // away.
        w.Frame(0.02);
        // The exit must still carry the runner's name after Destroy, since the recorder reads it
        // from the other collider's game object.
        Assert.Equal(new[] { "enter Runner", "exit Runner" }, gateRec.events);
        Assert.Equal(0, w.Log.ErrorCount);
        Assert.True(how == Removal.Destroy || gate.activeInHierarchy);

        // A destroyed runner cannot be brought back, so the re-entry half applies to the other
        // three cases only.
        if (how == Removal.Destroy) return;
        // Undoes all three changes, whichever was made. The runner has not moved, so a new enter
        // proves that the old pair was forgotten.
        runner.SetActive(true); holder.SetActive(true); runner.GetComponent<SphereCollider>()!.enabled = true;
        w.Frame(0.02);
        Assert.Equal(new[] { "enter Runner", "exit Runner", "enter Runner" }, gateRec.events);
    }

    [Fact]
    public void Hidden_trigger_reports_nothing()
    {
        var (w, gate, runner, gateRec, runnerRec) = Setup();
        // Hidden before the first frame, so no pair has begun and no exit is due either.
        gate.SetActive(false);
        StepAt(w, runner, 5f);
        Assert.Empty(gateRec.events);
        Assert.Empty(runnerRec.events);
    }

    [Fact]
    public void Two_solid_colliders_are_not_a_trigger_pair()
    {
        var (w, gate, runner, gateRec, _) = Setup();
        // The runner's sphere is not a trigger, so clearing the gate's flag leaves an overlapping
        // pair with no trigger in it.
        gate.GetComponent<BoxCollider>()!.isTrigger = false;
        StepAt(w, runner, 5f);
        Assert.Empty(gateRec.events);
    }

    /// <summary>
    /// Changes the scene from inside a callback, while the messages for the same pair are still
    /// being delivered.
    /// </summary>
    sealed class HideOnEnter : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => other.gameObject.SetActive(false);
    }

    [Fact]
    public void Trigger_handler_that_hides_the_other_object_does_not_crash_and_the_other_side_hears_nothing()
    {
        var (w, gate, runner, _, runnerRec) = Setup();
        // The gate's own recorder comes first; the hiding handler runs before the runner's side is told.
        gate.AddComponent<HideOnEnter>();
        StepAt(w, runner, 5f);
        // Runs a further check with the runner already inactive: the pair ends here, and the
        // runner must not hear an exit for an enter it was never told of.
        w.Frame(0.02);
        Assert.False(runner.activeSelf);
        Assert.Equal(0, w.Log.ErrorCount);
        Assert.Empty(runnerRec.events);
    }

    [Fact]
    public void Triggers_are_checked_in_the_fixed_step()
    {
        var (w, _, runner, gateRec, _) = Setup();
        // At time scale zero a frame advances no game time, so no fixed step runs and the overlap
        // goes unnoticed. Once time flows again, the next frame reports it although nothing has
        // moved.
        w.Time.timeScale = 0f;
        StepAt(w, runner, 5f);
        Assert.Empty(gateRec.events);
        w.Time.timeScale = 1f;
        w.Frame(0.02);
        Assert.Single(gateRec.events);
    }

    [Fact]
    public void Rigid_body_parent_hears_its_childs_trigger()
    {
        var w = new World();
        var gate = new GameObject(w, "Gate");
        gate.AddComponent(new BoxCollider { isTrigger = true });
        var root = new GameObject(w, "Card");
        // The collider sits on the child, but the message must reach the recorder on the object
        // that holds the rigid body. Being kinematic keeps the body where it is, overlapping the
        // gate at the origin.
        root.AddComponent(new Rigidbody { isKinematic = true });
        var rootRec = root.AddComponent<Recorder>();
        var child = new GameObject(w, "Body", root.transform);
        child.AddComponent(new SphereCollider { radius = 0.2f });
        w.Frame(0.02);
        Assert.Equal(new[] { "enter Gate" }, rootRec.events);
    }

    /// <summary>The pair search sorts the colliders along the track; whatever order they were made in, every overlap is found.</summary>
    [Theory]
    [InlineData("along the track")]
    [InlineData("backwards")]
    [InlineData("shuffled")]
    public void Every_overlap_is_found_whatever_order_the_colliders_were_made_in(string order)
    {
        const int gates = 40;
        var zs = Enumerable.Range(0, gates).Select(i => i * 3f).ToList();
        if (order == "backwards") zs.Reverse();
        // A fixed arithmetic key gives the same shuffle on every run, so a failure can be
        // repeated: z = 0, 3, 6, 9 get the keys 0, 28, 56, 23 and so are made in the order 0, 9,
        // 3, 6 relative to each other.
        if (order == "shuffled") zs = zs.OrderBy(z => (z * 7919) % 61).ToList();
        var w = new World();
        var recorders = new List<(float z, Recorder rec)>();
        foreach (var z in zs)
        {
            var gate = new GameObject(w, $"Gate{z}");
            gate.transform.position = new Vector3(0, 0, z);
            gate.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(4, 2, 0.5f) });
            recorders.Add((z, gate.AddComponent<Recorder>()));
        }
        // A probe in each gate, made after all the gates and in the other order.
        for (int i = zs.Count - 1; i >= 0; i--)
        {
            var probe = new GameObject(w, $"Probe{zs[i]}");
            probe.transform.position = new Vector3(0, 0, zs[i]);
            // Gates are 3 apart and 0.5 deep, so a probe of radius 0.2 at a gate's centre touches
            // that gate alone. Each recorder must therefore hold exactly one message, which
            // catches false pairs as well as missed ones.
            probe.AddComponent(new SphereCollider { radius = 0.2f });
        }
        w.Frame(0.02);
        foreach (var (z, rec) in recorders) Assert.Equal(new[] { $"enter Probe{z}" }, rec.events);
    }
}
