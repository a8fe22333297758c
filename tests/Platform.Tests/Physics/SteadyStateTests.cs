/*
 * Checks that physics steps and particle updates stop allocating managed memory after a warm-up.
 * Both tests run the workload once unmeasured, so that buffers can grow, then run it again between
 * two readings of the thread's allocation counter and demand a difference of exactly zero. Both
 * end by checking that real work took place, since an idle simulation would also allocate nothing.
 */
using System.Numerics;
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Physics;

public class SteadyStateTests
{
    sealed class Counter : Behaviour
    {
        public int enters;
        protected internal override void OnTriggerEnter(Collider other) => enters++;
    }

    [Fact]
    public void Physics_step_allocates_nothing_once_running()
    {
        var w = new World();
        var table = new GameObject(w, "Table");
        // The table's top face lies at y = 0 (-0.25 + 0.5 / 2), so the cards, started at heights
        // 0.5 to 4.5, have something to land on.
        table.transform.position = new Vector3(0, -0.25f, 0);
        table.AddComponent(new BoxCollider { size = new Vector3(20, 0.5f, 20) });
        for (int i = 0; i < 5; i++)
        {
            var card = new GameObject(w, "Card" + i);
            card.transform.position = new Vector3(i - 2, 0.5f + i, 0);
            card.AddComponent(new BoxCollider { size = new Vector3(0.6f, 0.01f, 0.9f) });
            card.AddComponent<Rigidbody>().AddForce(new Vector3(0.5f, 0, 0), ForceMode.VelocityChange);
        }
        for (int i = 0; i < 30; i++)
        {
            var gate = new GameObject(w, "Gate" + i);
            gate.transform.position = new Vector3(0, 0.5f, i * 2f);
            gate.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(4, 1, 0.5f) });
            gate.AddComponent<Counter>();
        }
        var runner = new GameObject(w, "Runner");
        runner.AddComponent(new SphereCollider { radius = 0.4f });
        // The first pass along the gates lets the pair sets grow to size; the second must allocate nothing.
        long Pass()
        {
            // The counter covers this thread only, so tests running in parallel on other threads
            // cannot disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                // Steps of 0.3 take the runner from z = 0 to 59.7, past all thirty gates (z = 0 to
                // 58).
                runner.transform.position = new Vector3(0, 0.5f, i * 0.3f);
                w.Physics.Step(0.02f);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Pass();
        Assert.Equal(0, Pass());
        // Counted only after the measurement, because the search and the sum may allocate
        // themselves.
        Assert.True(w.FindObjectsOfType<Counter>().Sum(c => c.enters) >= 30);
    }

    [Fact]
    public void Particle_simulation_allocates_nothing_once_running()
    {
        var w = new World();
        var ps = ParticlePresets.Confetti(new GameObject(w, "Confetti").AddComponent<ParticleSystem>());
        // Looping should keep particles alive through 310 updates, a little over five simulated
        // seconds, for the count check at the end.
        ps.loop = true;
        for (int i = 0; i < 10; i++) ps.Simulate(1 / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) ps.Simulate(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ps.particleCount > 0);
    }
}
