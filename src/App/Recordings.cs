using System.Text.Json.Nodes;
using CardRunner.Platform;

namespace CardRunner.App;

/// <summary>What a recording says about its run (seed, options, content, starting files), and the checks a replay makes against it.</summary>
public static class Recordings
{
    /// <summary>Files of the data folder the game reads at start; a replay starts from the same ones.</summary>
    public static readonly string[] StartFiles = ["save.json", "save.json.bak", "consent.json", "settings.json"];

    /// <summary>Options that change what the game does; a replay takes them from the recording and refuses others.</summary>
    static readonly string[] GameOptionNames = ["seed", "ads", "offline", "mute", "autoplay", "monkey"];

    public static JsonObject Header(AppOptions o, int seed, string content, string dataFolder) => new()
    {
        [RecordingFormat.Marker] = RecordingFormat.Version,
        ["content"] = content,
        ["seed"] = seed,
        ["options"] = new JsonObject
        {
            ["ads"] = o.Ads,
            ["offline"] = o.Offline,
            ["mute"] = o.Mute,
            ["autoplay"] = o.Autoplay,
            ["monkey"] = o.Monkey,
        },
        ["headless"] = o.Headless,
        ["files"] = StartFilesOf(dataFolder),
    };

    static JsonObject StartFilesOf(string folder)
    {
        var files = new JsonObject();
        foreach (var name in StartFiles)
        {
            var path = Path.Combine(folder, name);
            // Bounded: a save far too large for one is moved aside by the store, and must not be read whole here first.
            try { if (File.Exists(path)) files[name] = BoundedFile.ReadAllText(path, BoundedFile.DataFileLimit); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* what cannot be read is not replayed */ }
        }
        return files;
    }

    /// <summary>A digest of the authored data (assets/data), so a replay can tell it runs on the same content.</summary>
    public static string ContentVersion()
    {
        string root;
        try { root = AssetPaths.Combine("data"); }
        catch (DirectoryNotFoundException) { return "none"; }
        if (!Directory.Exists(root)) return "none";
        // FNV-1a: enough to tell content apart, and it needs no crypto library loaded before the first frame.
        ulong hash = Fnv1a.Offset64;
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            hash = Fnv1a.Add(hash, System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(root, file).Replace('\\', '/') + "\n"));
            hash = Fnv1a.Add(hash, File.ReadAllBytes(file));
        }
        return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    static readonly string[] HeaderKeys = [RecordingFormat.Marker, "content", "seed", "options", "headless", "files"];
    static readonly string[] SwitchNames = ["offline", "mute", "autoplay", "monkey"];

    /// <summary>What is wrong with the header's fields (their kinds and values), in one line; null when nothing is.</summary>
    public static string? HeaderProblem(RunRecording r)
    {
        string bad = $"The recording {r.Path} has in its header";
        var h = r.Header;
        foreach (var (key, _) in h)
            if (Array.IndexOf(HeaderKeys, key) < 0) return $"{bad} \"{key}\", which the game does not record";
        if (h["seed"] is not JsonValue seed || seed.GetValueKind() != System.Text.Json.JsonValueKind.Number || !seed.TryGetValue(out int _))
            return $"The recording {r.Path} has no whole-number \"seed\" in its header";
        if (h["content"] is not JsonValue c || c.GetValueKind() != System.Text.Json.JsonValueKind.String)
            return $"The recording {r.Path} has no \"content\" version in its header";
        if (h["options"] is not JsonObject options)
            return $"The recording {r.Path} has no \"options\" in its header";
        foreach (var (key, value) in options)
        {
            if (key == "ads")
            {
                if (value is not JsonValue v || v.GetValueKind() != System.Text.Json.JsonValueKind.String || !CommandLine.AdModes.Contains(v.GetValue<string>()))
                    return $"{bad} \"options.ads\" {value?.ToJsonString() ?? "null"}, not one of {string.Join(", ", CommandLine.AdModes)}";
            }
            else if (Array.IndexOf(SwitchNames, key) >= 0)
            {
                if (!IsBool(value)) return $"{bad} \"options.{key}\" {value?.ToJsonString() ?? "null"}, not true or false";
            }
            else return $"{bad} the option \"{key}\", which the game does not record";
        }
        if (h.ContainsKey("headless") && !IsBool(h["headless"])) return $"{bad} \"headless\" {h["headless"]?.ToJsonString() ?? "null"}, not true or false";
        if (h.ContainsKey("files"))
        {
            if (h["files"] is not JsonObject files) return $"{bad} \"files\" that is not a record of the data folder's files";
            foreach (var (name, text) in files)
            {
                if (Array.IndexOf(StartFiles, name) < 0) return $"{bad} the file \"{name}\", which is not one of the data folder's start files ({string.Join(", ", StartFiles)})";
                if (text is not JsonValue t || t.GetValueKind() != System.Text.Json.JsonValueKind.String) return $"{bad} the file \"{name}\" as something other than its text";
            }
        }
        return null;
    }

    static bool IsBool(JsonNode? n) => n is JsonValue v && v.GetValueKind() is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False;

    /// <summary>Why this replay cannot follow the recording, in one line; null when it can.</summary>
    public static string? Mismatch(RunRecording r, AppOptions asked, string content)
    {
        if (HeaderProblem(r) is { } problem) return problem;
        var recordedContent = r.Header["content"]?.ToString();
        if (recordedContent != content)
            return $"The recording {r.Path} was made with other content (version {recordedContent}) than this game's ({content}); it cannot be replayed";
        var recorded = Recorded(r);
        foreach (var name in GameOptionNames)
        {
            if (!asked.Given.Contains(name)) continue;
            var mine = Value(asked, name);
            if (recorded[name] != mine)
                return $"The recording {r.Path} was made with {Describe(name, recorded[name])}, not {Describe(name, mine)}; a replay runs with the recording's options";
        }
        return null;
    }

    /// <summary>The options the recording was made with, as the command line would give them.</summary>
    static Dictionary<string, string> Recorded(RunRecording r)
    {
        var o = r.Header["options"] as JsonObject ?? new JsonObject();
        string B(string key) => o[key] is JsonValue v && v.TryGetValue(out bool b) && b ? "true" : "false";
        return new Dictionary<string, string>
        {
            ["seed"] = r.Header["seed"]?.ToJsonString() ?? "",
            ["ads"] = o["ads"]?.ToString() ?? "fill",
            ["offline"] = B("offline"),
            ["mute"] = B("mute"),
            ["autoplay"] = B("autoplay"),
            ["monkey"] = B("monkey"),
        };
    }

    static string Value(AppOptions o, string name) => name switch
    {
        "seed" => o.Seed?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "",
        "ads" => o.Ads,
        "offline" => o.Offline ? "true" : "false",
        "mute" => o.Mute ? "true" : "false",
        "autoplay" => o.Autoplay ? "true" : "false",
        "monkey" => o.Monkey ? "true" : "false",
        _ => "",
    };

    static string Describe(string name, string value) => value switch
    {
        "true" => "--" + name,
        "false" => "no --" + name,
        _ => $"--{name} {value}",
    };

    /// <summary>The replay's options: the recording's game options, the command line's own choices of how to watch it.</summary>
    public static AppOptions Apply(RunRecording r, AppOptions asked, string dataDir)
    {
        var rec = Recorded(r);
        return asked with
        {
            Seed = int.Parse(rec["seed"], System.Globalization.CultureInfo.InvariantCulture),
            Ads = rec["ads"],
            Offline = rec["offline"] == "true",
            Mute = asked.Mute || rec["mute"] == "true",
            Autoplay = rec["autoplay"] == "true",
            Monkey = rec["monkey"] == "true",
            DataDir = dataDir,
        };
    }

    public static bool RecordedHeadless(RunRecording r) => r.Header["headless"] is JsonValue v && v.TryGetValue(out bool b) && b;

    /// <summary>Lays the recording's starting files into a data folder for its replay.</summary>
    public static void LayStartFiles(RunRecording r, string folder)
    {
        Directory.CreateDirectory(folder);
        if (r.Header["files"] is not JsonObject files) return;
        foreach (var name in StartFiles)
            if (files[name] is JsonValue v && v.TryGetValue(out string? text)) File.WriteAllText(Path.Combine(folder, name), text);
    }

    /// <summary>
    /// Streams the run's recording to the data folder as the run goes. A file found there is the recording of a run that
    /// stopped without ending (killed, or the machine went down): it is kept under a name of its own first.
    /// </summary>
    public static void Stream(RunRecorder recorder, string folder, GameLog log)
    {
        var path = Path.Combine(folder, RunRecorder.StreamFileName);
        // Not the game's own lines: a replay of this run does not write them.
        using var scope = log.HostScope();
        try
        {
            if (File.Exists(path))
            {
                var stamp = File.GetLastWriteTime(path).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
                var kept = Path.Combine(folder, $"unfinished-{stamp}.replay.jsonl");
                for (int n = 2; File.Exists(kept); n++) kept = Path.Combine(folder, $"unfinished-{stamp}-{n}.replay.jsonl");
                File.Move(path, kept);
                log.Info($"The recording of an earlier run that stopped without ending is kept: {kept}");
            }
            recorder.StreamTo(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"The run's recording cannot be written to {path} as it goes ({e.Message}); it is kept in memory");
        }
    }
}

/// <summary>
/// The scratch data folders replays run in, in the system's temporary folder. Each is named after the process that made
/// it, so one left behind by a replay that was killed outright (kill -9) is removed at the next replay's start.
/// </summary>
public static class ReplayScratch
{
    public const string Prefix = "card-runner-replay-";

    public static string NewFolder() =>
        Path.Combine(Path.GetTempPath(), $"{Prefix}{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..12]}");

    public static void Remove(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Removes the scratch folders of replays whose process has ended.</summary>
    public static void RemoveStale()
    {
        IEnumerable<string> folders;
        try { folders = Directory.EnumerateDirectories(Path.GetTempPath(), Prefix + "*").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var folder in folders)
        {
            var rest = Path.GetFileName(folder)[Prefix.Length..];
            int dash = rest.IndexOf('-', StringComparison.Ordinal);
            if (dash <= 0 || !int.TryParse(rest[..dash], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) continue;
            if (pid == Environment.ProcessId || IsRunning(pid)) continue;
            try { if (new DirectoryInfo(folder).LinkTarget != null) continue; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            Remove(folder);
        }
    }

    static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
