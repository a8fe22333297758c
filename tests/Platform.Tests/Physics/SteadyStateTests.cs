/*
 * Checks that work repeated every frame allocates no managed memory once it has warmed up:
 * physics, particles, a frame under a full-screen ad, and reading the network state. Each test
 * first exercises the code, then compares GC.GetAllocatedBytesForCurrentThread before and after.
 * That counter covers the calling thread alone, so allocations on other threads do not show. Each
 * test also asserts that the work really went on, because an idle loop would pass the zero check
 * too.
 */
using System.Numerics;
using CardRunner.Platform;
using CardRunner.Platform.Ads;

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
        // The table's top lies at y = 0 (centre -0.25, half height 0.25), and the cards start
        // above it at 0.5 to 4.5.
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
            // Gates stand at z = 0, 2, ... 58. A pass moves the runner to 59.7 in steps of 0.3,
            // less than a gate's depth of 0.5, so it cannot jump over one.
            gate.transform.position = new Vector3(0, 0.5f, i * 2f);
            gate.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(4, 1, 0.5f) });
            gate.AddComponent<Counter>();
        }
        var runner = new GameObject(w, "Runner");
        runner.AddComponent(new SphereCollider { radius = 0.4f });
        // The first pass along the gates lets the pair sets grow to size; the second must allocate nothing.
        long Pass()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                runner.transform.position = new Vector3(0, 0.5f, i * 0.3f);
                w.Physics.Step(0.02f);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Pass();
        Assert.Equal(0, Pass());
        // Read after the measuring, since this query allocates itself.
        Assert.True(w.FindObjectsOfType<Counter>().Sum(c => c.enters) >= 30);
    }

    [Fact]
    public void Particle_simulation_allocates_nothing_once_running()
    {
        var w = new World();
        var ps = ParticlePresets.Confetti(new GameObject(w, "Confetti").AddComponent<ParticleSystem>());
        // The 310 steps make about 5.2 seconds; looping keeps particles coming until the last
        // assert.
        ps.loop = true;
        for (int i = 0; i < 10; i++) ps.Simulate(1 / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) ps.Simulate(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ps.particleCount > 0);
    }

    [Fact]
    public void A_frame_under_a_full_screen_ad_allocates_nothing_while_its_countdown_stands()
    {
        var host = new HeadlessHost();
        var ads = AdNetwork.Install(host.World, new AdNetworkOptions { Dispatcher = new ManualAdDispatcher { FollowFrames = true } });
        ads.Initialize(_ => { });
        RewardedAd? ad = null;
        RewardedAd.Load(ads, "unit", new AdRequest(), (a, _) => ad = a);
        // The ad arrives through the load callback, so frames must run before it can be shown.
        host.RunUntil(() => ad != null, 120);
        ad!.Show(_ => { });
        for (int i = 0; i < 10; i++) host.Step();
        // Within one second of the countdown: its number and caption stay, so nothing is made anew.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(ads.CurrentAd);
    }

    [Fact]
    public void Reading_the_network_state_allocates_nothing_on_the_frame_thread_when_it_asks_the_system_again()
    {
        var world = new World();
        int asked = 0;
        // The probe counts with Interlocked, and the test reads with Volatile, so the count holds
        // if the probe runs on another thread.
        var reach = Reachability.Install(world, new ReachabilityOptions
        {
            Probe = () => { Interlocked.Increment(ref asked); return ReachabilityStatus.ReachableViaLocalAreaNetwork; },
            RefreshSeconds = 0.05,
        });
        _ = reach.internetReachability;
        long spent = 0;
        for (int i = 0; i < 120; i++)
        {
            world.Frame(1 / 60.0);
            // Only the read is measured; what world.Frame allocates is left out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _ = reach.internetReachability;
            spent += GC.GetAllocatedBytesForCurrentThread() - before;
            Thread.Sleep(1);
        }
        Assert.Equal(0, spent);
        // 120 frames of 1/60 s are 2 s, or 40 refresh periods of 0.05 s, so ten asks leave a wide
        // margin.
        Assert.True(Volatile.Read(ref asked) >= 10, $"asked {asked} times");
    }
}
