namespace CardRunner.Platform.Tests.Services;

/// <summary>The network's state reaches a recorded game at a frame's hand-over, and each change is told once.</summary>
public class FrameSyncedReachabilityTests
{
    [Fact]
    public void A_changed_answer_from_the_worker_reaches_the_game_at_a_hand_over_and_is_told_once()
    {
        var world = new World();
        int system = (int)ReachabilityStatus.ReachableViaLocalAreaNetwork;
        var r = Reachability.Install(world, new ReachabilityOptions { Probe = () => (ReachabilityStatus)Volatile.Read(ref system), RefreshSeconds = 0.1, FrameSynced = true });
        var told = new List<(ReachabilityStatus, int)>();
        r.Changed += v => told.Add((v, world.Time.frameCount));

        Volatile.Write(ref system, (int)ReachabilityStatus.NotReachable);
        var seen = new List<ReachabilityStatus>();
        for (int i = 0; i < 600 && told.Count == 0; i++)
        {
            world.Frame(1 / 60.0);
            seen.Add(r.internetReachability);
            Thread.Sleep(1);
        }

        var (value, frame) = Assert.Single(told);
        Assert.Equal(ReachabilityStatus.NotReachable, value);
        // Read after the frame that handed it over, never before.
        Assert.All(seen.Take(frame - 1), s => Assert.Equal(ReachabilityStatus.ReachableViaLocalAreaNetwork, s));
        Assert.Equal(ReachabilityStatus.NotReachable, seen[frame - 1]);

        for (int i = 0; i < 30; i++) { world.Frame(1 / 60.0); _ = r.internetReachability; Thread.Sleep(1); }
        Assert.Single(told); // the same answer again is no change
    }
}
