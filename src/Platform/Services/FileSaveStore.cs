namespace CardRunner.Platform;

/// <summary>
/// The save store as one JSON document on disk, and its writer. A write is atomic (temporary file, flushed to disk,
/// then swapped in) and keeps the previous good file as ".bak"; how the file is read at start, and what is done
/// with a damaged one, is <see cref="SaveFileReader"/>'s. Nothing throws out of the store, except that a save which
/// exists but cannot be read at all stops the start (it is never taken for a missing one). With
/// <see cref="JsonSaveStore.Deferred"/> set, changes are written once at the end of the frame; a failed write stays
/// pending and is tried again about a second later.
/// </summary>
public sealed class FileSaveStore : JsonSaveStore
{
    public const string FileName = "save.json";
    public const double RetrySeconds = 1.0;

    readonly object _writeLock = new(); // orders the tables taken with their writes
    readonly AtomicFile _writer;
    readonly Func<double> _clock;
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    string? _backupProblem;
    double _nextTry = double.NegativeInfinity;
    bool _failing;

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";

    /// <summary>Files a damaged save was moved to during loading.</summary>
    public IReadOnlyList<string> MovedAside { get; }

    /// <summary>How many times the whole file was written (the benchmark and the tests read it).</summary>
    public int WriteCount { get; private set; }

    /// <param name="writer">How the file is written (tests inject disk faults).</param>
    /// <param name="clock">Seconds of real time, for the retry spacing.</param>
    public FileSaveStore(string filePath, GameLog log, AtomicFile? writer = null, Func<double>? clock = null) : base(log)
    {
        FilePath = Path.GetFullPath(filePath);
        _writer = writer ?? AtomicFile.Default;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        _clock = clock ?? (() => watch.Elapsed.TotalSeconds);
        var reader = new SaveFileReader(FilePath, BackupPath, log);
        var read = reader.Read();
        MovedAside = reader.MovedAside;
        if (read.Values == null) return;
        // A value the writer cannot write is found now, before the game reads it, not at every write of the run.
        foreach (var p in Replace(read.Values)) Log.Error($"Save file {read.Source}: {p}");
        foreach (var line in read.Notes) Log.Error(line);
        if (read.Restored == null) return;
        Log.Info(read.Restored);
        // Put a good main file back in place; the backup stays as it is.
        lock (_writeLock) TakeIn(WriteOut(Snapshot(), backup: null), last: false);
    }

    /// <summary>The store in the data folder (see <see cref="DataFolder.Resolve"/>).</summary>
    public static FileSaveStore InDataFolder(string? dataDirOverride, GameLog log, AtomicFile? writer = null, Func<double>? clock = null) =>
        new(Path.Combine(DataFolder.Resolve(dataDirOverride), FileName), log, writer, clock);

    /// <summary>
    /// When set, the file is put together and written on a worker thread, so a save never holds up a frame; what is
    /// written is the store as it stood at the end of the frame (its lines are taken then, all together, under the
    /// store's lock, which the writer never holds). One write runs at a time and the next frame's changes wait for it.
    /// </summary>
    public bool Background
    {
        get => _background;
        set
        {
            _background = value;
            if (value) _worker.Start();
        }
    }

    bool _background;
    readonly WorkerThread _worker = new("SaveWriter");
    Task<WriteOutcome>? _inFlight;

    /// <summary>What a write did: the change count of the table it wrote, and what went wrong.</summary>
    readonly record struct WriteOutcome(long Version, Exception? Error, string? BackupProblem);

    protected override bool ReadyToWrite() => _inFlight == null && _clock() >= _nextTry;

    protected override void Persist()
    {
        // The table is taken and its write handed over under one lock: writes land in the order their tables were taken.
        lock (_writeLock)
        {
            var snapshot = Snapshot();
            if (Background) _inFlight = _worker.Run(() => WriteOut(snapshot, BackupPath));
            else TakeIn(WriteOut(snapshot, BackupPath), last: false);
        }
    }

    protected override bool PersistNow(bool last)
    {
        lock (_writeLock)
        {
            var snapshot = Snapshot();
            // Every write of a running game is made on the store's thread, the last one too: one writer, in order.
            var outcome = Background ? _worker.Run(() => WriteOut(snapshot, BackupPath)).GetAwaiter().GetResult() : WriteOut(snapshot, BackupPath);
            return TakeIn(outcome, last);
        }
    }

    // On the writer's thread, or the caller's: it reads the snapshot and writes the files, and touches nothing else.
    WriteOutcome WriteOut(SaveSnapshot snapshot, string? backup)
    {
        // Whatever goes wrong is a failed write, kept pending: nothing of it may end the game.
        try { return new(snapshot.Version, null, _writer.Write(FilePath, SaveLine.Document(snapshot.Lines), backup)); }
        catch (Exception e) { return new(snapshot.Version, e, null); }
    }

    protected override void Poll()
    {
        if (_inFlight is not { IsCompleted: true } done) return;
        _inFlight = null;
        TakeIn(done.IsCompletedSuccessfully ? done.Result : new WriteOutcome(0, done.Exception!.GetBaseException(), null), last: false);
    }

    protected override void WaitForWrites()
    {
        try { _inFlight?.Wait(); }
        catch (AggregateException) { }
        Poll();
    }

    public override bool Close()
    {
        WaitForWrites();
        // Read before the last write: a write that lands clears it.
        bool wasFailing = _failing;
        bool ok = base.Close();
        _worker.Stop();
        if (!ok) Log.Error($"Progress could not be written to {FilePath}: the changes since the last good write are lost; {_lastProblem}");
        else if (wasFailing && !_failing) Log.Info($"Save file {FilePath} written at close");
        return ok;
    }

    string _lastProblem = "";

    // On the thread that commits: the outcome's bookkeeping and its lines in the log.
    bool TakeIn(WriteOutcome outcome, bool last)
    {
        if (outcome.Error != null)
        {
            WriteFailed();
            Failed(outcome.Error, last);
            return false;
        }
        WriteLanded(outcome.Version);
        Written(outcome.BackupProblem, last);
        return true;
    }

    void Written(string? backupProblem, bool last)
    {
        WriteCount++;
        ReportBackup(backupProblem);
        if (_failing)
        {
            _failing = false;
            _reported.Clear();
            if (!last) Log.Info($"Save file {FilePath} written again");
        }
        _nextTry = double.NegativeInfinity;
    }

    void Failed(Exception e, bool last)
    {
        _failing = true;
        _lastProblem = e.Message;
        _nextTry = _clock() + RetrySeconds;
        // One line per kind of failure, not one per try.
        if (!last && _reported.Add(e.GetType().Name + ": " + e.Message))
            Log.Error($"Save file {FilePath} could not be written: {e.Message}; the change is kept and tried again");
    }

    void ReportBackup(string? problem)
    {
        if (problem == _backupProblem) return;
        _backupProblem = problem;
        if (problem != null) Log.Error($"Backup save {BackupPath} could not be kept: {problem}; the save itself was written");
    }
}
