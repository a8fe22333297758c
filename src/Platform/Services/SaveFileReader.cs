using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardRunner.Platform;

/// <summary>
/// Reads the save file at start. A run killed between the two renames of a write left its finished file under the
/// temporary name: it is put in place. A file that cannot be parsed is moved aside as ".broken-&lt;time&gt;" with an
/// error line, and the backup is used; a file that exists but cannot be read at all stops the start.
/// </summary>
internal sealed class SaveFileReader(string filePath, string backupPath, GameLog log)
{
    string FilePath => filePath;
    string BackupPath => backupPath;
    GameLog Log => log;

    /// <summary>Files a damaged save was moved to.</summary>
    public List<string> MovedAside { get; } = new();

    /// <summary>
    /// What a start begins with: the values (null: an empty save), the file they came from, lines to log once they
    /// are in the store, and when they came from the backup, the line that says so (the main file is then written anew).
    /// </summary>
    public readonly record struct ReadResult(Dictionary<string, JsonNode?>? Values, string Source, List<string> Notes, string? Restored);

    /// <summary>The values to start with (null: start empty), and what to say once they are in place.</summary>
    public ReadResult Read()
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
        if (!mainExists && !backupExists) return new(null, FilePath, [], null);

        if (mainExists)
        {
            if (TryParse(FilePath, out var doc, out var problem, out bool readable, out var unreadable))
            {
                return Fill(doc, unreadable, FilePath, restored: null);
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
            return new(null, FilePath, [], null);
        }
        if (TryParse(BackupPath, out var bak, out var bakProblem, out bool bakReadable, out var bakUnreadable))
        {
            return Fill(bak, bakUnreadable, BackupPath, mainExists
                ? $"Save restored from the backup {BackupPath}"
                : $"Save file {FilePath} is missing; restored from the backup {BackupPath}");
        }
        if (!bakReadable)
            throw new SaveStoreException($"The backup save {BackupPath} exists but cannot be read ({bakProblem}); the game will not start over it");
        var bakMoved = MoveAside(BackupPath);
        Log.Error($"Backup save {BackupPath} is damaged too ({bakProblem}){(bakMoved != null ? $"; it was moved to {bakMoved}" : "")}; starting with an empty save");
        return new(null, FilePath, [], null);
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

    ReadResult Fill(List<KeyValuePair<string, JsonNode?>> doc, List<string> unreadableKeys, string source, string? restored)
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
                if (!JsonNode.DeepEquals(earlier, value)) values[key + JsonSaveStore.DamagedSuffix] = earlier;
            }
            values[key] = value;
        }
        var notes = twice.Select(key => $"Save file {FilePath} holds the key \"{key}\" more than once; the last value is used" +
            (values.ContainsKey(key + JsonSaveStore.DamagedSuffix) ? $" and the earlier one is kept under \"{key}{JsonSaveStore.DamagedSuffix}\"" : "")).ToList();
        return new(values, source, notes, restored);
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
            MovedAside.Add(target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move {path} aside: {e.Message}");
            return null;
        }
    }

}
