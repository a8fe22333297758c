using System.Diagnostics;

namespace CardRunner.Platform.Ads;

/// <summary>
/// The network's own background thread, as a mobile ad SDK has: callbacks run there one at a time, in due order.
/// Latencies are measured on a clock: the wall clock, or a game's real-time clock (so a headless run, whose frames
/// go faster than the wall clock, still sees each load take its latency in game time).
/// </summary>
public sealed class AdThreadDispatcher : IAdDispatcher
{
    readonly object _lock = new();
    /// <summary>Posted work, soonest due first; work due at the same time in the order it was posted.</summary>
    readonly PriorityQueue<Action, (double due, long seq)> _items = new();
    readonly Stopwatch _wall = Stopwatch.StartNew();
    readonly Func<double> _clock;
    readonly bool _external;
    readonly BackgroundThread _thread;
    long _seq;

    /// <summary>On the wall clock.</summary>
    public AdThreadDispatcher() : this(null) { }

    /// <summary>On the given clock (seconds); whoever moves it calls <see cref="Wake"/>.</summary>
    public AdThreadDispatcher(Func<double>? clock)
    {
        _external = clock != null;
        _clock = clock ?? (() => _wall.Elapsed.TotalSeconds);
        _thread = new BackgroundThread("AdNetwork", _lock, Next);
    }

    /// <summary>An idle thread ends after this long (wall clock) and is started again by the next post.</summary>
    public double IdleSeconds { get; init; } = 5;

    public int? ThreadId { get { lock (_lock) return _thread.ThreadId; } }

    public void Post(double delaySeconds, Action work)
    {
        lock (_lock)
        {
            _items.Enqueue(work, (_clock() + Math.Max(0, delaySeconds), _seq++));
            if (!_thread.Running) _thread.EnsureRunning();
            else Monitor.PulseAll(_lock);
        }
    }

    /// <summary>The clock has moved: work that is now due runs.</summary>
    public void Wake()
    {
        lock (_lock) if (_items.Count > 0) Monitor.PulseAll(_lock);
    }

    /// <summary>Under the lock: the soonest work once it is due, else a sleep until it is (or until posted work).</summary>
    BackgroundThread.Turn Next()
    {
        double now = _clock();
        bool any = _items.TryPeek(out var next, out var key);
        if (any && key.due <= now)
        {
            _items.Dequeue();
            return BackgroundThread.Turn.Run(next!);
        }
        if (!any && _thread.SecondsSinceWork >= IdleSeconds) return BackgroundThread.Turn.End;
        // A game clock moves with its frames (and wakes us); look again now and then all the same.
        double wait = !any ? IdleSeconds : _external ? 0.05 : key.due - now;
        return BackgroundThread.Turn.Sleep(TimeSpan.FromSeconds(Math.Clamp(wait, 0.001, IdleSeconds)));
    }
}
