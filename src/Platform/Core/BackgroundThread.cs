using System.Diagnostics;

namespace CardRunner.Platform;

/// <summary>
/// The loop of a background thread that sleeps on its owner's lock until there is work. Under the lock it asks its
/// owner for the next <see cref="Turn"/>: work to run outside the lock, a sleep until pulsed (or for a while), or
/// the end. The thread is made by <see cref="EnsureRunning"/> and, once ended, made again by the next call.
/// </summary>
public sealed class BackgroundThread
{
    /// <summary>What the owner wants next.</summary>
    public readonly struct Turn
    {
        readonly Action? _work;
        readonly TimeSpan _sleep;
        readonly bool _end;

        Turn(Action? work, TimeSpan sleep, bool end) => (_work, _sleep, _end) = (work, sleep, end);

        /// <summary>Runs <paramref name="work"/> outside the lock, then asks again.</summary>
        public static Turn Run(Action work) => new(work, default, false);

        /// <summary>Sleeps until the owner pulses its lock, or for at most <paramref name="upTo"/>.</summary>
        public static Turn Sleep(TimeSpan? upTo = null) => new(null, upTo ?? Timeout.InfiniteTimeSpan, false);

        /// <summary>Lets go of the lock and asks again, as after work: the idle time starts over.</summary>
        public static Turn Again { get; } = Run(static () => { });

        /// <summary>The thread ends; the next <see cref="EnsureRunning"/> makes a new one.</summary>
        public static Turn End { get; } = new(null, default, true);

        internal Action? Work => _work;
        internal TimeSpan SleepFor => _sleep;
        internal bool Ends => _end;
    }

    readonly object _lock;
    readonly string _name;
    readonly Func<Turn> _next;
    readonly Stopwatch _wall = Stopwatch.StartNew();
    Thread? _thread;
    double _idleSince;

    /// <param name="name">The thread's name, as debuggers and the Threads section show it.</param>
    /// <param name="gate">The owner's lock: <paramref name="next"/> runs holding it, and the thread sleeps on it.</param>
    /// <param name="next">Called under the lock: what the thread does next.</param>
    public BackgroundThread(string name, object gate, Func<Turn> next) => (_name, _lock, _next) = (name, gate, next);

    /// <summary>How many times the thread has woken from a sleep (for tests: an idle thread does not).</summary>
    internal int Wakeups { get; private set; }

    /// <summary>Under the lock: the thread is sleeping, and a pulse would wake it.</summary>
    public bool Asleep { get; private set; }

    /// <summary>Under the lock: the thread is there (made and not ended).</summary>
    public bool Running => _thread != null;

    /// <summary>Under the lock.</summary>
    public int? ThreadId => _thread?.ManagedThreadId;

    /// <summary>Under the lock: how long since the thread last came back to it from outside (work, or its start).</summary>
    public double SecondsSinceWork => _wall.Elapsed.TotalSeconds - _idleSince;

    /// <summary>Under the lock: makes the thread unless it is there.</summary>
    public void EnsureRunning()
    {
        if (_thread != null) return;
        _thread = new Thread(Loop) { IsBackground = true, Name = _name };
        _thread.Start();
    }

    void Loop()
    {
        while (true)
        {
            Action work;
            lock (_lock)
            {
                _idleSince = _wall.Elapsed.TotalSeconds;
                while (true)
                {
                    var step = _next();
                    if (step.Work != null)
                    {
                        work = step.Work;
                        break;
                    }
                    if (step.Ends)
                    {
                        _thread = null;
                        return;
                    }
                    Asleep = true;
                    Monitor.Wait(_lock, step.SleepFor);
                    Asleep = false;
                    Wakeups++;
                }
            }
            work();
        }
    }
}
