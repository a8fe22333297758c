using System.Globalization;

namespace CardRunner.Platform;

/// <summary>Copies log lines to the console: info to standard output, errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    readonly object _lock = new();
    readonly TextWriter _out, _err;

    public ConsoleLogSink(TextWriter? output = null, TextWriter? errors = null)
    {
        _out = output ?? Console.Out;
        _err = errors ?? output ?? Console.Error;
    }

    /// <summary>While set, error lines are left off the console: the caller says them there in its own words, once.</summary>
    public bool ErrorsSaidElsewhere { get; set; }

    public void Write(LogLine line)
    {
        lock (_lock)
        {
            if (line.Level == LogLevel.Error && ErrorsSaidElsewhere) return;
            (line.Level == LogLevel.Error ? _err : _out).WriteLine(line.ToString());
        }
    }
}

/// <summary>
/// Writes log lines to a file, each flushed at once so a crash loses nothing. Safe to use from any thread.
/// The previous run's file is kept as "game.log.1".
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "game.log";

    readonly object _lock = new();
    StreamWriter? _writer;

    public string FilePath { get; }

    public FileLogSink(string filePath, bool keepPrevious = true)
    {
        FilePath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        if (keepPrevious && File.Exists(FilePath)) File.Move(FilePath, FilePath + ".1", overwrite: true);
        _writer = new StreamWriter(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    /// <summary>Opens "game.log" in <paramref name="folder"/> (the data folder as start-up chose it, made when missing) and adds
    /// it to <paramref name="log"/>; a failure is an error line, not an exception.</summary>
    public static FileLogSink? AttachTo(GameLog log, string folder)
    {
        try
        {
            var sink = new FileLogSink(Path.Combine(folder, FileName));
            log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Log file could not be opened in {folder}: {e.Message}");
            return null;
        }
    }

    public void Write(LogLine line)
    {
        lock (_lock)
        {
            try { _writer?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}")); }
            catch (IOException) { /* a full disk must not stop the game; the console still has the line */ }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            // A full disk makes the last flush fail; the lines are already on the console.
            try { _writer?.Dispose(); }
            catch (IOException) { }
            _writer = null;
        }
    }
}
