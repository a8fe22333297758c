namespace CardRunner.Platform;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => (Level == LogLevel.Error ? "ERROR " : "INFO  ") + Text;
}

/// <summary>Where log lines go besides memory (console, file).</summary>
public interface ILogSink
{
    void Write(LogLine line);
}

/// <summary>The debug log. Lines are kept in memory (tests read them) and copied to the sinks. Thread-safe.</summary>
public sealed class GameLog
{
    readonly object _lock = new();
    readonly List<LogLine> _lines = new();
    readonly List<ILogSink> _sinks = new();

    /// <summary>How many lines are kept in memory; older ones are dropped.</summary>
    public int Capacity { get; set; } = 20000;
    public int ErrorCount { get; private set; }
    public int TotalCount { get; private set; }

    public void AddSink(ILogSink sink) { lock (_lock) _sinks.Add(sink); }

    int _hostDepth;
    int _gameLines;
    ulong _gameDigest = DigestSeed;
    const ulong DigestSeed = Fnv1a.Offset64;

    /// <summary>Lines written inside are the host machine's (drawing, sound, the window), not the game's: a replay on
    /// another host, or headless, need not write them.</summary>
    public HostScopeEnd HostScope()
    {
        Interlocked.Increment(ref _hostDepth);
        return new HostScopeEnd(this);
    }

    /// <summary>Ends a <see cref="HostScope"/>; a struct, so the scopes taken every frame allocate nothing. Use it in a using.</summary>
    public readonly struct HostScopeEnd(GameLog log) : IDisposable
    {
        public void Dispose() => Interlocked.Decrement(ref log._hostDepth);
    }

    /// <summary>The game's own lines written since the last call (host lines left out): how many, and an FNV-1a digest of
    /// their levels and texts. A recorder takes them once per frame.</summary>
    public (int count, ulong digest) TakeGameLines()
    {
        lock (_lock)
        {
            var r = (_gameLines, _gameLines == 0 ? 0UL : _gameDigest);
            _gameLines = 0;
            _gameDigest = DigestSeed;
            return r;
        }
    }

    public void Info(string text) => Write(new LogLine(LogLevel.Info, text));
    public void Error(string text) => Write(new LogLine(LogLevel.Error, text));
    // Interpolated lines take these: numbers and times in a log read the same on every machine.
    public void Info(ref InvariantText text) => Info(text.ToStringAndClear());
    public void Error(ref InvariantText text) => Error(text.ToStringAndClear());

    readonly HashSet<string> _saidOnce = new();

    /// <summary>Writes <paramref name="text"/> as an error the first time this log sees <paramref name="key"/>; later calls write nothing.</summary>
    public void ErrorOnce(string key, string text)
    {
        lock (_lock) if (!_saidOnce.Add(key)) return;
        Error(text);
    }

    public void Write(LogLine line)
    {
        ILogSink[] sinks;
        lock (_lock)
        {
            _lines.Add(line);
            if (_lines.Count > Capacity) _lines.RemoveRange(0, _lines.Count - Capacity);
            TotalCount++;
            if (line.Level == LogLevel.Error) ErrorCount++;
            if (Volatile.Read(ref _hostDepth) == 0)
            {
                _gameLines++;
                ulong h = Fnv1a.Add(Fnv1a.Add(_gameDigest, (byte)line.Level), line.Text);
                _gameDigest = Fnv1a.Add(h, 0xff);
            }
            sinks = _sinks.ToArray();
        }
        if (line.Level != LogLevel.Error)
        {
            lock (_behind)
            {
                if (_writeBehind)
                {
                    _behind.Enqueue((line, sinks));
                    if (Writer.Asleep && !_wokenByFrames) Monitor.Pulse(_behind);
                    return;
                }
            }
        }
        lock (_sinkLock)
        {
            WriteWaiting();
            WriteTo(sinks, line);
        }
    }

    static void WriteTo(ILogSink[] sinks, LogLine line)
    {
        foreach (var s in sinks)
        {
            try { s.Write(line); } catch { /* a broken sink must not break the game */ }
        }
    }

    // Lines waiting for the writer thread, with the sinks they go to. One line reaches the sinks at a time, in order.
    readonly Queue<(LogLine line, ILogSink[] sinks)> _behind = new();
    readonly object _sinkLock = new();
    bool _writeBehind;
    bool _wokenByFrames;
    BackgroundThread? _writer;
    Action? _writeWaiting;

    BackgroundThread Writer => _writer ??= new BackgroundThread("LogWriter", _behind, NextForWriter);

    /// <summary>
    /// While set, info lines reach the sinks (the console, the log file) on a thread of their own: the frame that logs a
    /// line is not held up by writing it (about 0.1 ms a line, the console and the file together). The thread sleeps
    /// until there is a line. A frame loop wakes it with <see cref="WakeWriter"/> once its frame's work is done: woken
    /// from the frame's thread mid-frame, it would be run at once on the frame's core. Without a frame loop, a line wakes
    /// it. An error is still written at once, after every line before it. Clearing it writes every line still waiting
    /// before it returns.
    /// </summary>
    public bool WriteBehind
    {
        get { lock (_behind) return _writeBehind; }
        set
        {
            lock (_behind)
            {
                _writeBehind = value;
                if (!value) _wokenByFrames = false;
                if (value) Writer.EnsureRunning();
                Monitor.PulseAll(_behind);
            }
            if (!value) Flush();
        }
    }

    /// <summary>
    /// A frame's work is done: the writer thread takes the lines waiting now, while the frame waits for its time. From
    /// the first call until <see cref="WriteBehind"/> is cleared, lines wait for this instead of waking the thread.
    /// </summary>
    public void WakeWriter()
    {
        lock (_behind)
        {
            _wokenByFrames = true;
            if (Writer.Asleep && _behind.Count > 0) Monitor.Pulse(_behind);
        }
    }

    /// <summary>Writes every line still waiting for the writer thread.</summary>
    public void Flush()
    {
        lock (_sinkLock) WriteWaiting();
    }

    void WriteWaiting()
    {
        while (true)
        {
            (LogLine line, ILogSink[] sinks) next;
            lock (_behind)
            {
                if (_behind.Count == 0) return;
                next = _behind.Dequeue();
            }
            WriteTo(next.sinks, next.line);
        }
    }

    /// <summary>Under <c>_behind</c>: the writer thread writes what waits, sleeps until a line, or ends once write-behind is off.</summary>
    BackgroundThread.Turn NextForWriter() =>
        _behind.Count > 0 ? BackgroundThread.Turn.Run(_writeWaiting ??= () => { lock (_sinkLock) WriteWaiting(); })
        : !_writeBehind ? BackgroundThread.Turn.End
        : BackgroundThread.Turn.Sleep();

    public List<LogLine> Lines { get { lock (_lock) return _lines.ToList(); } }
    public List<string> Texts { get { lock (_lock) return _lines.Select(l => l.Text).ToList(); } }
    public List<string> Errors { get { lock (_lock) return _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList(); } }
    public bool Contains(string text) { lock (_lock) return _lines.Any(l => l.Text == text); }
    public List<LogLine> Tail(int n) { lock (_lock) return _lines.Skip(Math.Max(0, _lines.Count - n)).ToList(); }
    public void Clear() { lock (_lock) _lines.Clear(); }
}
