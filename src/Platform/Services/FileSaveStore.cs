using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardRunner.Platform;

/// <summary>
/// The save store as one JSON document on disk. Every change is written atomically (temporary file, flushed to
/// disk, then swapped in) and the previous good file is kept as ".bak". A file that cannot be parsed is moved
/// aside as ".broken-&lt;time&gt;" with an error line, and the backup is used; nothing throws out of the store.
/// </summary>
public sealed class FileSaveStore : JsonSaveStore
{
    public const string FileName = "save.json";

    static readonly JsonSerializerOptions FileOptions = new(JsonOptions) { WriteIndented = true };

    readonly object _writeLock = new();
    string? _lastWriteProblem;

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    string TempPath => FilePath + ".tmp";

    /// <summary>Files a damaged save was moved to during loading.</summary>
    public IReadOnlyList<string> MovedAside => _movedAside;
    readonly List<string> _movedAside = new();

    public FileSaveStore(string filePath, GameLog log) : base(log)
    {
        FilePath = Path.GetFullPath(filePath);
        LoadFromDisk();
    }

    /// <summary>The store in the data folder (see <see cref="DataFolder.Resolve"/>).</summary>
    public static FileSaveStore InDataFolder(string? dataDirOverride, GameLog log) =>
        new(Path.Combine(DataFolder.Resolve(dataDirOverride), FileName), log);

    void LoadFromDisk()
    {
        try { Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save folder {Path.GetDirectoryName(FilePath)} could not be made: {e.Message}; progress will not be kept");
        }

        bool mainExists = File.Exists(FilePath), backupExists = File.Exists(BackupPath);
        if (!mainExists && !backupExists) return;

        if (mainExists)
        {
            if (TryParse(FilePath, out var doc, out var problem, out bool readable))
            {
                Fill(doc);
                return;
            }
            if (readable)
            {
                var moved = MoveAside(FilePath);
                Log.Error(moved != null
                    ? $"Save file {FilePath} is damaged ({problem}); it was moved to {moved}"
                    : $"Save file {FilePath} is damaged ({problem}) and could not be moved aside");
            }
            else Log.Error($"Save file {FilePath} could not be read ({problem})");
        }

        if (!backupExists)
        {
            Log.Error($"No backup save {BackupPath} exists; starting with an empty save");
            return;
        }
        if (TryParse(BackupPath, out var bak, out var bakProblem, out bool bakReadable))
        {
            Fill(bak);
            Log.Info(mainExists
                ? $"Save restored from the backup {BackupPath}"
                : $"Save file {FilePath} is missing; restored from the backup {BackupPath}");
            // Put a good main file back in place; the backup stays as it is.
            WriteDocument(keepBackup: false);
            return;
        }
        if (bakReadable)
        {
            var moved = MoveAside(BackupPath);
            Log.Error($"Backup save {BackupPath} is damaged too ({bakProblem}){(moved != null ? $"; it was moved to {moved}" : "")}; starting with an empty save");
        }
        else Log.Error($"Backup save {BackupPath} could not be read ({bakProblem}); starting with an empty save");
    }

    void Fill(JsonObject doc)
    {
        lock (Sync)
        {
            Values.Clear();
            foreach (var kv in doc) Values[kv.Key] = kv.Value?.DeepClone();
        }
    }

    static bool TryParse(string path, out JsonObject doc, out string problem, out bool readable)
    {
        doc = null!; problem = ""; readable = true;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readable = false; problem = e.Message;
            return false;
        }
        if (bytes.Length == 0) { problem = "the file is empty"; return false; }
        try
        {
            var node = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = false });
            if (node is not JsonObject o)
            {
                problem = node switch { null => "it holds null", JsonArray => "it holds a list, not a record of keys", _ => "it holds a single value, not a record of keys" };
                return false;
            }
            doc = o;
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

    protected override void Persist() => WriteDocument(keepBackup: true);

    void WriteDocument(bool keepBackup)
    {
        lock (_writeLock)
        {
            var bytes = Encoding.UTF8.GetBytes(ToJson().ToJsonString(FileOptions));
            try
            {
                using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                if (File.Exists(FilePath))
                {
                    if (keepBackup) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
                    else File.Move(TempPath, FilePath, overwrite: true);
                }
                else File.Move(TempPath, FilePath);
                if (_lastWriteProblem != null)
                {
                    _lastWriteProblem = null;
                    Log.Info($"Save file {FilePath} written again");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One line per kind of failure, not one per save.
                if (_lastWriteProblem != e.Message)
                {
                    _lastWriteProblem = e.Message;
                    Log.Error($"Save file {FilePath} could not be written: {e.Message}; the last written copy stays");
                }
                try { if (File.Exists(TempPath)) File.Delete(TempPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }
}
