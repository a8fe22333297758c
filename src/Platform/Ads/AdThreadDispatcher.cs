using System.Diagnostics;

namespace CardRunner.Platform.Ads;

/// <summary>The network's own background thread, as a mobile ad SDK has: callbacks run there one at a time, in due order.</summary>
public sealed class AdThreadDispatcher : IAdDispatcher
{
    readonly object _lock = new();
    readonly List<(double due, long seq, Action work)> _items = new();
    readonly Stopwatch _clock = Stopwatch.StartNew();
    Thread? _thread;
    long _seq;

    /// <summary>An idle thread ends after this long and is started again by the next post.</summary>
    public double IdleSeconds { get; init; } = 5;

    public int? ThreadId { get { lock (_lock) return _thread?.ManagedThreadId; } }

    public void Post(double delaySeconds, Action work)
    {
        lock (_lock)
        {
            _items.Add((_clock.Elapsed.TotalSeconds + Math.Max(0, delaySeconds), _seq++, work));
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "AdNetwork" };
                _thread.Start();
            }
            else Monitor.PulseAll(_lock);
        }
    }

    void Run()
    {
        while (true)
        {
            Action work;
            lock (_lock)
            {
                double idleSince = _clock.Elapsed.TotalSeconds;
                while (true)
                {
                    double now = _clock.Elapsed.TotalSeconds;
                    int best = -1;
                    for (int i = 0; i < _items.Count; i++)
                        if (best < 0 || _items[i].due < _items[best].due || (_items[i].due == _items[best].due && _items[i].seq < _items[best].seq)) best = i;
                    if (best >= 0 && _items[best].due <= now)
                    {
                        work = _items[best].work;
                        _items.RemoveAt(best);
                        break;
                    }
                    if (best < 0 && now - idleSince >= IdleSeconds) { _thread = null; return; }
                    double wait = best >= 0 ? _items[best].due - now : IdleSeconds;
                    Monitor.Wait(_lock, TimeSpan.FromSeconds(Math.Clamp(wait, 0.001, IdleSeconds)));
                }
            }
            work();
        }
    }
}
