using System.Diagnostics;

namespace CardRunner.Platform.Ads;

/// <summary>
/// The network's background thread, with results handed over at frame boundaries: work runs on its own thread, as a
/// real SDK's callbacks do, but only during <see cref="HandOver"/>, which the main thread calls at a fixed point of
/// each frame and which waits until the due work is done. Due is measured on a clock: the game's real time
/// (headless runs: the same inputs give the same run on any machine) or the wall clock (window runs keep real latency).
/// Each hand-over notes which work ran, by its posting number, so a replay can run exactly that work at the same frames.
/// Waking a sleeping thread and being woken back costs the main thread far more than the work itself, so when work
/// falls due within a few frames the thread is woken ahead and spins for its round, and the main thread spins for the
/// round's end: what runs, and when, is the same either way.
/// </summary>
public sealed class FrameSyncDispatcher : IAdDispatcher
{
    readonly object _lock = new();
    readonly List<(double due, long seq, Action work)> _items = new();
    readonly Func<double> _clock;
    readonly Stopwatch _wall = Stopwatch.StartNew();
    readonly List<long> _ran = new();
    readonly BackgroundThread _thread;
    readonly Action _spinForRound, _runTaken;
    Action? _taken;
    long _seq;
    volatile bool _round, _warm;
    double _target;
    double _lastHandOver = double.NaN;
    double _interval = 1.0 / 60; // between hand-overs, on the clock: a frame until measured

    // How many frames ahead due work gets the thread up, and how long each side spins before it sleeps.
    const double Horizon = 3;
    static readonly long MainSpinTicks = Stopwatch.Frequency / 500;
    static readonly long ThreadSpinTicks = Stopwatch.Frequency / 16;
    IReadOnlyList<long>? _script;
    string? _divergence;
    Exception? _failure;

    /// <summary>On the wall clock.</summary>
    public FrameSyncDispatcher() : this(null) { }

    /// <summary>On the given clock (seconds), read on the main thread at each hand-over and at each post.</summary>
    public FrameSyncDispatcher(Func<double>? clock)
    {
        _clock = clock ?? (() => _wall.Elapsed.TotalSeconds);
        _thread = new BackgroundThread("AdNetwork", _lock, Next);
        _spinForRound = SpinForRound;
        _runTaken = RunTaken;
    }

    /// <summary>An idle thread ends after this long (wall clock) and is started again by the next hand-over.</summary>
    public double IdleSeconds { get; init; } = 5;

    public int? ThreadId { get { lock (_lock) return _thread.ThreadId; } }

    /// <summary>Posting numbers of the work run by the last hand-over, in order.</summary>
    public IReadOnlyList<long> LastHandOver { get { lock (_lock) return _ran.Count == 0 ? Array.Empty<long>() : _ran.ToArray(); } }

    /// <summary>Work posted and not run yet.</summary>
    public int Pending { get { lock (_lock) return _items.Count; } }

    /// <summary>Set by a replay: the posting numbers the next hand-over runs, instead of what the clock says is due.</summary>
    public IReadOnlyList<long>? NextHandOver { set { lock (_lock) _script = value ?? Array.Empty<long>(); } }

    /// <summary>Why a scripted hand-over could not be followed (the run left its recording), once it happened.</summary>
    public string? Divergence { get { lock (_lock) return _divergence; } }

    public void Post(double delaySeconds, Action work)
    {
        // Posts come from the main thread between hand-overs, or from this thread during one: never both at once.
        bool inRound = _round;
        double now = inRound ? _target : _clock();
        double due = now + Math.Max(0, delaySeconds);
        lock (_lock)
        {
            _items.Add((due, _seq++, work));
            if (!inRound && due <= Soon(now)) WakeAhead();
        }
    }

    /// <summary>Runs, on the dispatcher's thread, the work due now (or scripted for this frame) and waits for it.</summary>
    public void HandOver()
    {
        double now;
        lock (_lock)
        {
            _ran.Clear();
            now = _clock();
            if (!double.IsNaN(_lastHandOver)) _interval = Math.Clamp(now - _lastHandOver, 0, 0.25);
            _lastHandOver = now;
            _target = _script != null ? double.MaxValue : now;
            bool anything = _script != null ? _script.Count > 0 : AnyDue(_target);
            if (!anything)
            {
                _script = null;
                if (AnyDue(Soon(now))) WakeAhead();
                return;
            }
            StartThread();
            _round = true;
            Monitor.PulseAll(_lock);
        }
        // A round is usually over well inside a millisecond: spinning saves the wake-up a wait would cost.
        long start = Stopwatch.GetTimestamp();
        var spin = new SpinWait();
        while (_round && Stopwatch.GetTimestamp() - start < MainSpinTicks) spin.SpinOnce(sleep1Threshold: -1);
        lock (_lock)
        {
            while (_round) Monitor.Wait(_lock);
            _script = null;
            if (AnyDue(Soon(now))) WakeAhead();
            if (_failure is { } failure)
            {
                _failure = null;
                // Not lost on the background thread: the frame that handed the work over fails with it.
                throw new InvalidOperationException($"Background work failed: {failure.Message}", failure);
            }
        }
    }

    /// <summary>Work due by then gets the thread up ahead.</summary>
    double Soon(double now) => now + Horizon * _interval;

    bool AnyDue(double by)
    {
        foreach (var item in _items)
            if (item.due <= by) return true;
        return false;
    }

    /// <summary>Under the lock: gets the thread up and spinning for a round that is about to come.</summary>
    void WakeAhead()
    {
        _warm = true;
        StartThread();
        Monitor.PulseAll(_lock);
    }

    /// <summary>Under the lock.</summary>
    void StartThread() => _thread.EnsureRunning();

    /// <summary>Under the lock: spin ahead of a round, the round's next work, or a sleep until either.</summary>
    BackgroundThread.Turn Next()
    {
        if (_warm && !_round) return BackgroundThread.Turn.Run(_spinForRound);
        if (!_round)
        {
            if (_thread.SecondsSinceWork >= IdleSeconds) return BackgroundThread.Turn.End;
            return BackgroundThread.Turn.Sleep(TimeSpan.FromSeconds(IdleSeconds));
        }
        _warm = false;
        _taken = TakeNext();
        if (_taken == null)
        {
            _round = false;
            Monitor.PulseAll(_lock);
            return BackgroundThread.Turn.Again;
        }
        return BackgroundThread.Turn.Run(_runTaken);
    }

    void RunTaken()
    {
        var work = _taken!;
        _taken = null;
        try { work(); }
        catch (Exception e) { lock (_lock) _failure ??= e; }
    }

    /// <summary>Spins until a round starts or a few frames went by without one; then the thread sleeps again.</summary>
    void SpinForRound()
    {
        long start = Stopwatch.GetTimestamp();
        var spin = new SpinWait();
        while (!_round && Stopwatch.GetTimestamp() - start < ThreadSpinTicks) spin.SpinOnce(sleep1Threshold: -1);
        if (!_round) _warm = false;
    }

    /// <summary>The next work of this round (under the lock), or null when the round is over.</summary>
    Action? TakeNext()
    {
        int pick = -1;
        if (_script != null)
        {
            if (_ran.Count >= _script.Count) return null;
            long want = _script[_ran.Count];
            pick = _items.FindIndex(i => i.seq == want);
            if (pick < 0)
            {
                _divergence ??= $"background work {want} was to be handed over but was never posted";
                return null;
            }
        }
        else
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var it = _items[i];
                if (it.due > _target) continue;
                if (pick < 0 || it.due < _items[pick].due || (it.due == _items[pick].due && it.seq < _items[pick].seq)) pick = i;
            }
            if (pick < 0) return null;
        }
        var item = _items[pick];
        _items.RemoveAt(pick);
        _ran.Add(item.seq);
        return item.work;
    }
}
