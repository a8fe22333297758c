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
            sinks = _sinks.ToArray();
        }
        foreach (var s in sinks)
        {
            try { s.Write(line); } catch { /* a broken sink must not break the game */ }
        }
    }

    public List<LogLine> Lines { get { lock (_lock) return _lines.ToList(); } }
    public List<string> Texts { get { lock (_lock) return _lines.Select(l => l.Text).ToList(); } }
    public List<string> Errors { get { lock (_lock) return _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList(); } }
    public bool Contains(string text) { lock (_lock) return _lines.Any(l => l.Text == text); }
    public List<LogLine> Tail(int n) { lock (_lock) return _lines.Skip(Math.Max(0, _lines.Count - n)).ToList(); }
    public void Clear() { lock (_lock) _lines.Clear(); }
}
