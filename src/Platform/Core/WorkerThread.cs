namespace CardRunner.Platform;

/// <summary>
/// A thread of its own for background jobs, run one after another in the order they were given. The thread looks for
/// jobs every <see cref="PollMilliseconds"/> instead of being woken by whoever hands one over: a thread woken from the
/// frame's thread after sleeping a while is run by the system at once on the frame's own core, and the frame stood
/// still for it (0.3-0.4 ms measured for each save, the same with the thread pool). The thread is made on
/// <see cref="Start"/> or the first job, and ends on <see cref="Stop"/> once its jobs are done.
/// </summary>
public sealed class WorkerThread
{
    public const int PollMilliseconds = 4;

    readonly object _lock = new();
    readonly Queue<Action> _jobs = new();
    readonly string _name;
    Thread? _thread;
    bool _stopping;

    public WorkerThread(string name) => _name = name;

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
        if (_thread != null) return;
        _thread = new Thread(Loop) { IsBackground = true, Name = _name };
        _thread.Start();
    }

    void Loop()
    {
        while (true)
        {
            Action job;
            lock (_lock)
            {
                while (_jobs.Count == 0)
                {
                    if (_stopping)
                    {
                        _thread = null;
                        return;
                    }
                    Monitor.Wait(_lock, PollMilliseconds);
                }
                job = _jobs.Dequeue();
            }
            job();
        }
    }
}
