/*
 * Tests FrameSyncDispatcher, which holds posted work until HandOver and then runs it on another
 * thread. A test sets the clock, calls HandOver and checks what ran, in what order and on which
 * thread. Work is known by numbers that count up from 0 in posting order; LastHandOver reports
 * them, and NextHandOver can dictate them in place of the clock. The last test wires the
 * dispatcher into a World and an AdNetwork to check its place within a frame.
 */
using CardRunner.Platform.Ads;

namespace CardRunner.Platform.Tests.Ads;

/// <summary>Background work that runs on its own thread but reaches the game only at frame boundaries, on the game's clock.</summary>
public class FrameSyncDispatcherTests
{
    /// <summary>
    /// The dispatcher reads this through the lambda in Make, so assigning it moves the clock at
    /// once. xUnit builds a new instance for each test case, so it starts at 0.
    /// </summary>
    double _now;
    FrameSyncDispatcher Make() => new(() => _now);

    [Fact]
    public void Work_runs_off_the_main_thread_only_when_handed_over_and_in_due_order()
    {
        var d = Make();
        var ran = new List<(string what, int thread)>();
        // The list needs no lock, because HandOver returns after the work has finished and the
        // test reads the list outside that call.
        d.Post(0.5, () => ran.Add(("late", Environment.CurrentManagedThreadId)));
        d.Post(0.1, () => ran.Add(("a", Environment.CurrentManagedThreadId)));
        d.Post(0.1, () => { ran.Add(("b", Environment.CurrentManagedThreadId)); d.Post(0, () => ran.Add(("posted by b", Environment.CurrentManagedThreadId))); });

        _now = 0.2;
        Assert.Empty(ran); // due, but nothing runs before the hand-over
        d.HandOver();

        Assert.Equal(["a", "b", "posted by b"], ran.Select(r => r.what));
        Assert.All(ran, r => Assert.NotEqual(Environment.CurrentManagedThreadId, r.thread));
        // "late" was posted first and is number 0, so a, b and the work posted by b are 1, 2 and
        // 3. The last one was posted during the hand-over and still belongs to it.
        Assert.Equal([1L, 2L, 3L], d.LastHandOver);
        Assert.Equal(1, d.Pending);

        _now = 0.49;
        d.HandOver();
        // A hand-over with nothing due leaves an empty list, not the numbers of the one before.
        Assert.Empty(d.LastHandOver);
        _now = 0.5;
        d.HandOver();
        Assert.Equal("late", ran[^1].what);
        Assert.Equal([0L], d.LastHandOver);
    }

    [Fact]
    public void A_scripted_hand_over_runs_exactly_the_listed_work_whatever_the_clock_says()
    {
        var d = Make();
        var ran = new List<string>();
        d.Post(0, () => ran.Add("zero"));
        d.Post(9, () => ran.Add("one"));
        d.Post(0, () => ran.Add("two"));

        // Number 1 isn't due until 9 and the clock stands at 0, yet the script runs it, and ahead
        // of number 0. Neither due time nor posting order counts here.
        d.NextHandOver = [1L, 0L];
        d.HandOver();
        Assert.Equal(["one", "zero"], ran);

        // An empty script is still a script: it means run nothing, and doesn't fall back to the
        // clock.
        d.NextHandOver = [];
        d.HandOver();
        Assert.Equal(2, ran.Count); // "two" is due by the clock, but the script said nothing this frame
        Assert.Null(d.Divergence);
    }

    [Fact]
    public void A_script_naming_work_that_was_never_posted_is_reported()
    {
        var d = Make();
        d.Post(0, () => { });
        // Only number 0 exists, so 7 can't be met. The mismatch is reported through Divergence,
        // and HandOver returns normally.
        d.NextHandOver = [0L, 7L];
        d.HandOver();
        Assert.Contains("background work 7", d.Divergence);
    }

    [Fact]
    public void Work_that_throws_fails_the_hand_over_instead_of_stopping_the_thread()
    {
        var d = Make();
        var ran = new List<string>();
        d.Post(0, () => throw new FormatException("bad answer"));
        d.Post(0, () => ran.Add("after"));

        // The failure on the worker thread surfaces on the thread that called HandOver, wrapped
        // with the original message. The work queued behind it still runs in the same hand-over.
        var e = Assert.Throws<InvalidOperationException>(d.HandOver);
        Assert.Contains("bad answer", e.Message);
        Assert.Equal(["after"], ran);

        d.Post(0, () => ran.Add("next frame"));
        d.HandOver();
        Assert.Equal("next frame", ran[^1]);
    }

    [Theory]
    [InlineData("due at once", 0, 5, true)]
    [InlineData("due within a frame", 0.01, 5, true)]
    [InlineData("due at once, handed over after the thread gave up waiting", 0, 150, true)]
    [InlineData("due in seconds", 5, 5, false)]
    public void Work_due_soon_gets_the_thread_up_ahead_yet_runs_only_when_handed_over(string when, double delay, int awayMs, bool threadAhead)
    {
        var d = Make();
        var ran = new List<int>();
        d.Post(delay, () => ran.Add(Environment.CurrentManagedThreadId));
        // Checked straight after Post: a delay of 0 or 0.01 has already started the thread, while
        // 5 seconds has not. The text in when names the failing row.
        Assert.True(threadAhead == (d.ThreadId != null), when);

        // The 150 ms row outlasts the time the thread waits for a hand-over, so HandOver must also
        // work once that thread has given up.
        Thread.Sleep(awayMs);
        Assert.Empty(ran);
        _now = delay;
        d.HandOver();

        Assert.Single(ran);
        Assert.NotEqual(Environment.CurrentManagedThreadId, ran[0]);
        Assert.Equal(0, d.Pending);
    }

    [Fact]
    public void The_network_hands_its_results_over_before_the_main_thread_queue_of_the_frame()
    {
        var world = new World();
        var d = new FrameSyncDispatcher(() => world.Time.unscaledTime);
        var network = AdNetwork.Install(world, new AdNetworkOptions { Dispatcher = d, InitSeconds = 0.05 });
        int initialisedAt = -1;
        // The callback runs during the hand-over and just queues work. If the frame emptied its
        // main thread queue before handing over, that work would slip to frame 4.
        network.Initialize(_ => world.MainThread.Enqueue(() => initialisedAt = world.Time.frameCount));

        for (int i = 0; i < 10; i++) world.Frame(1.0 / 60.0);

        // Due at 0.05 s: frame 3 reaches 0.05 s of real time, and the queued work runs in that same frame.
        Assert.Equal(3, initialisedAt);
        Assert.True(network.IsInitialized);
    }
}
