/*
 * Checks two ad dispatchers: ManualAdDispatcher, whose time moves when the test calls Advance, and
 * AdThreadDispatcher, which runs posted work on a thread of its own. Work on the manual clock runs
 * inside Advance, so its results can be asserted straight after the call. The threaded tests
 * instead wait on events with ten second limits, so work that doesn't run fails a test rather than
 * hanging it.
 */
using CardRunner.Platform.Ads;

namespace CardRunner.Platform.Tests.Ads;

public class AdDispatcherTests
{
    [Fact]
    public void The_test_clock_runs_work_in_due_order_and_posting_order_on_ties()
    {
        var d = new ManualAdDispatcher();
        var order = new List<string>();
        d.Post(0.5, () => order.Add("late"));
        d.Post(0.1, () => order.Add("a"));
        // The nested post has no delay and is made while Advance is running, so it must join that
        // same run, behind the work already due.
        d.Post(0.1, () => { order.Add("b"); d.Post(0, () => order.Add("posted by b")); });
        d.Advance(0.2);
        Assert.Equal(["a", "b", "posted by b"], order);
        Assert.Equal(1, d.Pending);
        // 0.2 + 0.3 lands on 0.5, the due time of "late", so work due exactly now has to count as
        // due.
        d.Advance(0.3);
        Assert.Equal("late", order[^1]);
        Assert.Equal(0, d.Pending);
    }

    [Fact]
    public void The_network_thread_runs_work_off_the_posting_thread_in_due_order()
    {
        var d = new AdThreadDispatcher();
        var order = new List<(string what, int thread)>();
        using var done = new ManualResetEventSlim();
        // Posting the later item first keeps posting order from passing as due order. It sets done
        // after its own Add, so when the wait ends both entries should be in the list.
        d.Post(0.05, () => { lock (order) order.Add(("second", Environment.CurrentManagedThreadId)); done.Set(); });
        d.Post(0, () => { lock (order) order.Add(("first", Environment.CurrentManagedThreadId)); });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        lock (order)
        {
            Assert.Equal(["first", "second"], order.Select(o => o.what));
            Assert.All(order, o => Assert.NotEqual(Environment.CurrentManagedThreadId, o.thread));
            Assert.Single(order.Select(o => o.thread).Distinct());
        }
    }

    [Fact]
    public void An_idle_network_thread_ends_and_starts_again_on_the_next_post()
    {
        var d = new AdThreadDispatcher { IdleSeconds = 0.05 };
        using var first = new ManualResetEventSlim();
        d.Post(0, first.Set);
        Assert.True(first.Wait(TimeSpan.FromSeconds(10)));
        // The result of SpinUntil is ignored; the assertion after it is what fails if the thread
        // outlives the wait.
        SpinWait.SpinUntil(() => d.ThreadId == null, TimeSpan.FromSeconds(10));
        Assert.Null(d.ThreadId);
        using var second = new ManualResetEventSlim();
        d.Post(0, second.Set);
        Assert.True(second.Wait(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void On_a_game_clock_latency_is_game_time_however_fast_the_frames_go()
    {
        double now = 0;
        var d = new AdThreadDispatcher(() => Volatile.Read(ref now));
        using var ran = new ManualResetEventSlim();
        d.Post(0.5, ran.Set);
        // Game time is still 0 here, so neither this wake nor the 200 ms of real time below may
        // release work due at 0.5.
        d.Wake();
        Assert.False(ran.Wait(TimeSpan.FromMilliseconds(200)));
        Volatile.Write(ref now, 0.6);
        d.Wake();
        Assert.True(ran.Wait(TimeSpan.FromSeconds(10)));
    }
}
