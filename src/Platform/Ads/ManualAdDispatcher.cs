namespace CardRunner.Platform.Ads;

/// <summary>A test clock for the ad network: callbacks wait until the clock is advanced past their due time.</summary>
public sealed class ManualAdDispatcher : IAdDispatcher
{
    readonly object _lock = new();
    readonly List<(double due, long seq, Action work)> _items = new();
    long _seq;

    /// <summary>When set, the network advances this clock by each frame's real duration.</summary>
    public bool FollowFrames { get; init; }

    public double Now { get { lock (_lock) return _now; } }
    double _now;

    public int Pending { get { lock (_lock) return _items.Count; } }

    public void Post(double delaySeconds, Action work)
    {
        lock (_lock) _items.Add((_now + Math.Max(0, delaySeconds), _seq++, work));
    }

    /// <summary>Moves the clock on and runs, in order, everything due by then (including work those callbacks post).</summary>
    public void Advance(double seconds)
    {
        double target;
        lock (_lock) target = _now + Math.Max(0, seconds);
        while (TakeNext(target, out var work)) work();
        lock (_lock) if (_now < target) _now = target;
    }

    /// <summary>Runs everything pending, moving the clock as far as needed.</summary>
    public void RunAll()
    {
        while (TakeNext(double.MaxValue, out var work)) work();
    }

    bool TakeNext(double until, out Action work)
    {
        lock (_lock)
        {
            work = null!;
            int best = -1;
            for (int i = 0; i < _items.Count; i++)
            {
                var it = _items[i];
                if (it.due > until + 1e-9) continue;
                if (best < 0 || it.due < _items[best].due || (it.due == _items[best].due && it.seq < _items[best].seq)) best = i;
            }
            if (best < 0) return false;
            var item = _items[best];
            _items.RemoveAt(best);
            if (item.due > _now) _now = item.due;
            work = item.work;
            return true;
        }
    }
}
