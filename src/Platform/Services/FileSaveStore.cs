using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardRunner.Platform;

/// <summary>
/// The save store as one JSON document on disk. A write is atomic (temporary file, flushed to disk, then swapped
/// in) and keeps the previous good file as ".bak". A file that cannot be parsed is moved aside as
/// ".broken-&lt;time&gt;" with an error line, and the backup is used; nothing throws out of the store, except that a
/// save which exists but cannot be read at all stops the start (it is never taken for a missing one).
/// With <see cref="JsonSaveStore.Deferred"/> set, changes are written once at the end of the frame; a failed write
/// stays pending and is tried again about a second later.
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
    public IReadOnlyList<string> MovedAside => _movedAside;
    readonly List<string> _movedAside = new();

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
        LoadFromDisk();
    }

    /// <summary>The store in the data folder (see <see cref="DataFolder.Resolve"/>).</summary>
    public static FileSaveStore InDataFolder(string? dataDirOverride, GameLog log, AtomicFile? writer = null, Func<double>? clock = null) =>
        new(Path.Combine(DataFolder.Resolve(dataDirOverride), FileName), log, writer, clock);

    void LoadFromDisk()
    {
        try { Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save folder {Path.GetDirectoryName(FilePath)} could not be made: {e.Message}; progress will not be kept");
        }
        RecoverFinishedWrite();
        try { AtomicFile.RemoveStaleTemps(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }

        if (Directory.Exists(FilePath))
            throw new SaveStoreException($"A folder stands where the save file {FilePath} belongs; the game will not start until it is moved away");
        bool mainExists = File.Exists(FilePath), backupExists = File.Exists(BackupPath);
        if (!mainExists && !backupExists) return;

        if (mainExists)
        {
            if (TryParse(FilePath, out var doc, out var problem, out bool readable, out var unreadable))
            {
                Fill(doc, unreadable, FilePath);
                return;
            }
            // Playing on would write over a save that may be good: stop and say why.
            if (!readable)
                throw new SaveStoreException($"The save file {FilePath} exists but cannot be read ({problem}); the game will not start over it");
            var moved = MoveAside(FilePath);
            Log.Error(moved != null
                ? $"Save file {FilePath} is damaged ({problem}); it was moved to {moved}"
                : $"Save file {FilePath} is damaged ({problem}) and could not be moved aside");
        }

        if (!backupExists)
        {
            Log.Error($"No backup save {BackupPath} exists; starting with an empty save");
            return;
        }
        if (TryParse(BackupPath, out var bak, out var bakProblem, out bool bakReadable, out var bakUnreadable))
        {
            Fill(bak, bakUnreadable, BackupPath);
            Log.Info(mainExists
                ? $"Save restored from the backup {BackupPath}"
                : $"Save file {FilePath} is missing; restored from the backup {BackupPath}");
            // Put a good main file back in place; the backup stays as it is.
            lock (_writeLock) TakeIn(WriteOut(Snapshot(), backup: null), last: false);
            return;
        }
        if (!bakReadable)
            throw new SaveStoreException($"The backup save {BackupPath} exists but cannot be read ({bakProblem}); the game will not start over it");
        var bakMoved = MoveAside(BackupPath);
        Log.Error($"Backup save {BackupPath} is damaged too ({bakProblem}){(bakMoved != null ? $"; it was moved to {bakMoved}" : "")}; starting with an empty save");
    }

    // A run killed between moving the old file to the backup and renaming the new one in leaves the new file, whole
    // and flushed, under the temporary name: it is the newest save.
    void RecoverFinishedWrite()
    {
        if (File.Exists(FilePath) || Directory.Exists(FilePath)) return;
        try
        {
            var dir = Path.GetDirectoryName(FilePath)!;
            var newest = Directory.EnumerateFiles(dir, Path.GetFileName(FilePath) + ".tmp*")
                .OrderByDescending(File.GetLastWriteTimeUtc)
                .FirstOrDefault(t => TryParse(t, out _, out _, out _, out _));
            if (newest == null) return;
            File.Move(newest, FilePath);
            Log.Info($"Save file {FilePath} is missing; the finished write {newest} is put in its place");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void Fill(List<KeyValuePair<string, JsonNode?>> doc, List<string> unreadableKeys, string source)
    {
        foreach (var key in unreadableKeys)
            Log.Error($"Save file {source} holds a key that is not valid text; it is read as \"{key}\", as written in the file");
        var twice = new List<string>();
        var values = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        foreach (var (key, value) in doc)
        {
            if (values.TryGetValue(key, out var earlier) && !twice.Contains(key))
            {
                twice.Add(key);
                if (!JsonNode.DeepEquals(earlier, value)) values[key + DamagedSuffix] = earlier;
            }
            values[key] = value;
        }
        // A value the writer cannot write is found now, before the game reads it, not at every write of the run.
        foreach (var p in Replace(values)) Log.Error($"Save file {source}: {p}");
        foreach (var key in twice)
            Log.Error($"Save file {FilePath} holds the key \"{key}\" more than once; the last value is used" +
                (HasKey(key + DamagedSuffix) ? $" and the earlier one is kept under \"{key}{DamagedSuffix}\"" : ""));
    }

    static bool TryParse(string path, out List<KeyValuePair<string, JsonNode?>> doc, out string problem, out bool readable, out List<string> unreadable)
    {
        doc = null!; problem = ""; readable = true;
        unreadable = new List<string>();
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(path, BoundedFile.DataFileLimit); }
        // Far too large to be a save: moved aside like a damaged one, so it does not stop every start.
        catch (FileTooLargeException e)
        {
            problem = e.Message;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readable = false; problem = e.Message;
            return false;
        }
        ReadOnlyMemory<byte> text = bytes;
        // Editors on some systems start a UTF-8 file with a byte order mark; it is not part of the JSON.
        if (text.Span.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        if (text.IsEmpty) { problem = "the file is empty"; return false; }
        try
        {
            using var parsed = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false });
            var root = parsed.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = root.ValueKind switch { JsonValueKind.Null => "it holds null", JsonValueKind.Array => "it holds a list, not a record of keys", _ => "it holds a single value, not a record of keys" };
                return false;
            }
            // Read property by property: a key written twice is kept in order, not an exception later on.
            doc = new List<KeyValuePair<string, JsonNode?>>();
            foreach (var p in root.EnumerateObject())
                doc.Add(new(BoundedFile.NameOf(p, unreadable), BoundedFile.ToNode(p.Value, unreadable: unreadable)));
            return true;
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            problem = e.Message;
            return false;
        }
    }

    string? MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.broken-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.broken-{stamp}-{i}";
        try
        {
            File.Move(path, target);
            _movedAside.Add(target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move {path} aside: {e.Message}");
            return null;
        }
    }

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
