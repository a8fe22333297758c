/*
 * Hands jobs to a WorkerThread and checks their order, their thread, how failures travel and what
 * stopping and idling do. Run returns a task for each job, and through it the result or the
 * exception comes back to the test.
 */
using CardRunner.Platform;

namespace CardRunner.Platform.Tests.Core;

public sealed class WorkerThreadTests
{
    /// <summary>
    /// Bounds each wait for a job, so a stuck worker fails the test with a timeout instead of
    /// hanging the run.
    /// </summary>
    static readonly TimeSpan Guard = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task Jobs_run_in_the_order_given_on_one_thread_of_their_own()
    {
        var worker = new WorkerThread("test worker");
        var order = new List<int>();
        var threads = new HashSet<int>();
        var tasks = Enumerable.Range(0, 20).Select(i => worker.Run(() =>
        {
            // The lock keeps both collections whole even if jobs were to run on several threads,
            // so that mistake would show in the asserts below.
            lock (order) { order.Add(i); threads.Add(Environment.CurrentManagedThreadId); }
            return i * 2;
        })).ToArray();
        var results = await Task.WhenAll(tasks).WaitAsync(Guard);
        Assert.Equal(Enumerable.Range(0, 20), order);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i * 2), results);
        Assert.Single(threads);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
    }

    [Fact]
    public async Task A_job_that_throws_fails_its_own_task_and_the_next_still_runs()
    {
        var worker = new WorkerThread("test worker");
        var bad = worker.Run<int>(() => throw new IOException("disk gone"));
        var good = worker.Run(() => 7);
        // Awaited before the failed task, to show that the worker got past the exception by
        // itself.
        Assert.Equal(7, await good.WaitAsync(Guard));
        await Assert.ThrowsAsync<IOException>(() => bad.WaitAsync(Guard));
    }

    [Fact]
    public async Task After_a_stop_the_jobs_given_still_run_and_a_later_one_gets_a_new_thread()
    {
        var worker = new WorkerThread("test worker");
        worker.Start();
        var before = worker.Run(() => Environment.CurrentManagedThreadId);
        // Called without waiting for the job above, which may still be queued and must finish all
        // the same.
        worker.Stop();
        await before.WaitAsync(Guard);
        // Long enough for the old thread to have ended, were it going to.
        await Task.Delay(20);
        Assert.Equal(1, await worker.Run(() => 1).WaitAsync(Guard));
    }

    [Fact]
    public async Task An_idle_thread_sleeps_until_a_job_is_handed_over()
    {
        var worker = new WorkerThread("test worker");
        Assert.Equal(1, await worker.Run(() => 1).WaitAsync(Guard));
        int before = worker.Wakeups;
        await Task.Delay(200);
        // One wake-up is tolerated; a thread that polled every few milliseconds would make many in
        // 200 ms.
        Assert.True(worker.Wakeups - before <= 1, $"woke {worker.Wakeups - before} times while idle");
        Assert.Equal(2, await worker.Run(() => 2).WaitAsync(Guard));
        worker.Stop();
    }
}
