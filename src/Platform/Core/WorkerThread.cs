namespace CardRunner.Platform;

/// <summary>
/// A thread of its own for background jobs, run one after another in the order they were given. The thread sleeps
/// until a job is handed over (it is woken by whoever hands one over), so an idle game costs no wake-ups. The thread
/// is made on <see cref="Start"/> or the first job, and ends on <see cref="Stop"/> once its jobs are done.
/// </summary>
public sealed class WorkerThread
{
    /// <summary>How many times the thread has woken up (for tests: an idle thread does not).</summary>
    internal int Wakeups => _thread.Wakeups;

    readonly object _lock = new();
    readonly Queue<Action> _jobs = new();
    readonly BackgroundThread _thread;
    bool _stopping;

    public WorkerThread(string name) => _thread = new BackgroundThread(name, _lock, Next);

    /// <summary>Makes the thread now, so the first job does not wait for it.</summary>
    public void Start()
    {
        lock (_lock) EnsureThread();
    }

    /// <summary>Runs <paramref name="job"/> on the thread; the task ends with its result, or with what it threw.</summary>
    public Task<T> Run<T>(Func<T> job)
    {
        // Its continuations must not run on this thread and hold up the jobs behind.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_lock)
        {
            _jobs.Enqueue(() =>
            {
                try { done.SetResult(job()); }
                catch (Exception e) { done.SetException(e); }
            });
            EnsureThread();
            Monitor.Pulse(_lock);
        }
        return done.Task;
    }

    /// <summary>Lets the thread end once the jobs given so far are done; a later job makes a new one.</summary>
    public void Stop()
    {
        lock (_lock)
        {
            _stopping = true;
            Monitor.Pulse(_lock);
        }
    }

    void EnsureThread()
    {
        _stopping = false;
        _thread.EnsureRunning();
    }

    BackgroundThread.Turn Next() =>
        _jobs.Count > 0 ? BackgroundThread.Turn.Run(_jobs.Dequeue())
        : _stopping ? BackgroundThread.Turn.End
        : BackgroundThread.Turn.Sleep();
}
