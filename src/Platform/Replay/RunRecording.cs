/*
 * Turns the JSON lines of a recording into an in-memory lookup by frame number, or refuses them
 * with a FormatException. Load takes the lines in order: the first non-empty one goes to
 * ReadHeader, the one holding "end" to ReadEnd, and the rest to ReadFrameNumber and then
 * ReadFrame. Those helpers throw messages without a place, and Load puts the path and line number
 * in front through At. Checks that span lines, such as frame order, quiet gaps and the final
 * count, stay in Load. The field names have to match what RunRecorder writes.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardRunner.Platform;

/// <summary>A recorded run read back: its header, what each frame took from outside, and how it ended.</summary>
public sealed class RunRecording
{
    /// <summary>What one recorded frame holds; frames with nothing recorded have no record.</summary>
    public sealed class Frame
    {
        /// <summary>
        /// Null when the line has no "dt". RunRecorder leaves it out when the duration equals that
        /// of the frame before, so a reader carries the last value forward.
        /// </summary>
        public double? Dt;
        public List<InputEvent> Input = new();
        /// <summary>
        /// Non-negative numbers in the order they were handed over; empty when the line has no
        /// "ad".
        /// </summary>
        public List<long> HandOvers = new();
        /// <summary>
        /// Each is 0 or 1, in the order the game asked.
        /// </summary>
        public List<int> Answers = new();
        /// <summary>The network's state from this frame's hand-over on, when it changed.</summary>
        public int? Network;
        /// <summary>
        /// Stays (0, 0) without a "log" field; ReadFrame refuses a count below 1, so a count of 0
        /// means that no log line was recorded.
        /// </summary>
        public (int count, ulong hash) Log;
    }

    /// <summary>
    /// Sparse: quiet frames have no key, and key 0 holds what was taken before the first frame.
    /// </summary>
    readonly Dictionary<int, Frame> _frames = new();

    public JsonObject Header { get; private init; } = new();
    /// <summary>The closing record: frames run, scene, save store, and how the run ended.</summary>
    public JsonObject End { get; private init; } = new();
    /// <summary>
    /// Comes from the "end" line, not from the number of records, so it also counts quiet frames,
    /// including those after the last recorded one.
    /// </summary>
    public int FrameCount { get; private init; }
    public string Path { get; private init; } = "";

    /// <summary>
    /// Null means either a quiet frame or a number outside the run; compare with FrameCount to tell
    /// them apart.
    /// </summary>
    public Frame? At(int frame) => _frames.TryGetValue(frame, out var f) ? f : null;

    /// <summary>
    /// A quiet stretch (no input, no change of frame time, nothing handed over or asked, no log line) longer than this
    /// is not a run the game records: ten minutes at 60 frames a second. It bounds how long a replay can be made to
    /// run by a file of a given size.
    /// </summary>
    public const int QuietFramesAllowed = 36_000;

    /// <summary>
    /// Reads a recording; throws <see cref="FormatException"/> naming the file, the line and what is wrong. A recording
    /// is a file strangers send: every field is checked here, before anything of it is used.
    /// </summary>
    public static RunRecording Load(string path)
    {
        string text;
        try { text = BoundedFile.ReadAllText(path, BoundedFile.RecordingLimit); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FormatException($"The recording {path} cannot be read: {e.Message}");
        }
        var lines = text.Split('\n');
        JsonObject? header = null, end = null;
        var frames = new Dictionary<int, Frame>();
        // -1 stands for no frame line yet, which lets a first line for frame 0 pass the order
        // check below.
        int lastFrame = -1, endLine = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            // The newline that closes the last line leaves an empty string after the split. Blank
            // lines are skipped but still counted, so the line numbers in messages match the file.
            if (line.Length == 0) continue;
            string where = $"The recording {path}, line {i + 1}";
            if (end != null) throw new FormatException($"{where}: the recording goes on after its \"end\" line (line {endLine})");
            try
            {
                JsonElement root;
                // JsonException is not a FormatException, so it is turned into one here for the
                // catch below to add the line. The clone lets the element be used apart from its
                // document.
                try { root = JsonDocument.Parse(line).RootElement.Clone(); }
                catch (JsonException e) { throw new FormatException($"is not JSON: {e.Message}"); }
                if (root.ValueKind != JsonValueKind.Object) throw new FormatException("is not a JSON object");
                if (BoundedFile.Flaw(root) is { } flaw) throw new FormatException(flaw);
                if (header == null)
                {
                    header = ReadHeader(root);
                    continue;
                }
                // Tested before the frame number, because ReadFrameNumber would refuse this line
                // for having no "f".
                if (root.TryGetProperty("end", out var endElement))
                {
                    end = ReadEnd(root, endElement);
                    endLine = i + 1;
                    continue;
                }
                int f = ReadFrameNumber(root);
                // Frame numbers must rise, except that frame 0 may fill several lines: 0, 0, 1
                // passes, while 5, 5 is refused.
                if (f <= lastFrame && !(f == 0 && lastFrame == 0)) throw new FormatException($"frame {f} comes after frame {lastFrame}");
                // Max makes the first gap count from 0 instead of -1: a first line for frame 36000
                // passes, and one for 36001 is refused.
                if (f - Math.Max(lastFrame, 0) > QuietFramesAllowed)
                    throw new FormatException($"frame {f} comes {f - Math.Max(lastFrame, 0)} frames after the one before, more than a recorded run stays quiet ({QuietFramesAllowed})");
                lastFrame = f;
                // Only a repeated frame 0 finds an earlier record here; ReadFrame then adds to it
                // instead of starting a new one.
                frames[f] = ReadFrame(root, frames.GetValueOrDefault(f));
            }
            catch (FormatException e) { throw new FormatException(At(where, e.Message)); }
            // Whatever else a hostile line makes the reader throw is still one line about that line.
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or OverflowException)
            {
                throw new FormatException($"{where}: {e.Message}");
            }
        }
        if (header == null) throw new FormatException($"The recording {path} is empty");
        if (end == null) throw new FormatException($"The recording {path} has no \"end\" line: it was cut short");
        // The cast relies on ReadEnd having checked that "frames" is there and is a whole number
        // of 0 or more.
        int count = (int)end["frames"]!;
        string atEnd = $"The recording {path}, line {endLine}";
        if (count < lastFrame) throw new FormatException($"{atEnd}: the run ended after {count} frames, but frame {lastFrame} is recorded");
        // The quiet tail has the same limit as a gap between lines: with frame 100 recorded last,
        // a count of up to 36100 is accepted.
        if (count - Math.Max(lastFrame, 0) > QuietFramesAllowed)
            throw new FormatException($"{atEnd}: the run claims {count} frames, {count - Math.Max(lastFrame, 0)} after the last recorded one, more than a recorded run stays quiet ({QuietFramesAllowed})");
        return new RunRecording(frames) { Header = header, End = end, FrameCount = count, Path = path };
    }

    // The parts of the header the reader itself needs; what the game makes of its options is checked by the app.
    static JsonObject ReadHeader(JsonElement root)
    {
        if (!root.TryGetProperty(RecordingFormat.Marker, out var marker))
            throw new FormatException($"is not the header of a Card Runner recording (no \"{RecordingFormat.Marker}\")");
        // Exactly the whole number: 1.0, 1e0 or 1.5 are not format 1.
        if (marker.ValueKind != JsonValueKind.Number || !marker.TryGetInt32(out int version) || version != RecordingFormat.Version || marker.GetRawText() != version.ToString(CultureInfo.InvariantCulture))
            throw new FormatException($"recording format {marker.GetRawText()} is not the one this game reads ({RecordingFormat.Version})");
        return JsonNode.Parse(root.GetRawText())!.AsObject();
    }

    // "The recording R, line 3 is not JSON", "..., line 3: frame 9 comes after frame 12".
    static string At(string where, string what) =>
        what.StartsWith("is ", StringComparison.Ordinal) || what.StartsWith("has ", StringComparison.Ordinal) || what.StartsWith("holds ", StringComparison.Ordinal)
            ? $"{where} {what}" : $"{where}: {what}";

    static readonly int[] ExitCodes = [0, 1, 2, 3, 4];

    /// <summary>
    /// Only "frames" is required; the other members are checked when present, and unknown ones are
    /// kept unchecked. Returns the inner object, without the "end" wrapper.
    /// </summary>
    static JsonObject ReadEnd(JsonElement root, JsonElement end)
    {
        if (end.ValueKind != JsonValueKind.Object) throw new FormatException($"\"end\" must be an object, not {end.GetRawText()}");
        foreach (var p in root.EnumerateObject())
            if (p.Name != "end") throw new FormatException($"the \"end\" line holds \"{p.Name}\" besides \"end\"");
        // The tests short-circuit, so n is set once this passes; it is the upper bound for the
        // invariant's frame below.
        if (!end.TryGetProperty("frames", out var frames) || frames.ValueKind != JsonValueKind.Number || !frames.TryGetInt32(out int n) || n < 0)
            throw new FormatException("its \"end\" line has no \"frames\" count (a whole number, 0 or more)");
        if (end.TryGetProperty("exit", out var exit) && (exit.ValueKind != JsonValueKind.Number || !exit.TryGetInt32(out int code) || Array.IndexOf(ExitCodes, code) < 0))
            throw new FormatException($"\"end.exit\" must be one of the game's exit codes ({string.Join(", ", ExitCodes)}), not {exit.GetRawText()}");
        if (end.TryGetProperty("scene", out var scene) && scene.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
            throw new FormatException($"\"end.scene\" must be a scene name, not {scene.GetRawText()}");
        if (end.TryGetProperty("save", out var save) && save.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null))
            throw new FormatException($"\"end.save\" must be the save store's record of keys, not {Kind(save)}");
        // Unlike "scene" and "save", a null is refused here: a run without a crash text leaves the
        // member out.
        if (end.TryGetProperty("crash", out var crash) && crash.ValueKind != JsonValueKind.String)
            throw new FormatException($"\"end.crash\" must be a text, not {crash.GetRawText()}");
        if (end.TryGetProperty("invariant", out var rule)
            && (rule.ValueKind != JsonValueKind.Object
                || !rule.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                || !rule.TryGetProperty("frame", out var at) || at.ValueKind != JsonValueKind.Number || !at.TryGetInt32(out int f) || f < 0 || f > n))
            throw new FormatException($"\"end.invariant\" must name a rule and a frame of the run, not {Kind(rule)}");
        return JsonNode.Parse(end.GetRawText())!.AsObject();
    }

    /// <summary>
    /// Also refuses unknown fields, so ReadFrame, which runs after it, can look up just the names
    /// it knows.
    /// </summary>
    static int ReadFrameNumber(JsonElement root)
    {
        if (!root.TryGetProperty("f", out var fe) || fe.ValueKind != JsonValueKind.Number || !fe.TryGetInt32(out int f) || f < 0)
            throw new FormatException("has no frame number \"f\"");
        foreach (var p in root.EnumerateObject())
            if (Array.IndexOf(FrameFields, p.Name) < 0) throw new FormatException($"a frame holds \"{p.Name}\", which the game does not record");
        return f;
    }

    /// <summary>
    /// The names RunRecorder.WriteEntry writes. A field added there must be added here and read in
    /// ReadFrame, or new recordings are refused.
    /// </summary>
    static readonly string[] FrameFields = ["f", "dt", "in", "ad", "net", "ask", "log"];

    /// <summary>
    /// Keeps a whole object or array out of an error message; a plain value is quoted as it stands
    /// in the file.
    /// </summary>
    static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "a record",
        JsonValueKind.Array => "a list",
        _ => e.GetRawText(),
    };

    RunRecording(Dictionary<int, Frame> frames) => _frames = frames;

    /// <summary>
    /// With an earlier record given, list items are appended, while "dt", "net" and "log" replace
    /// the earlier value if this line has them.
    /// </summary>
    static Frame ReadFrame(JsonElement e, Frame? into)
    {
        var f = into ?? new Frame();
        if (e.TryGetProperty("dt", out var dt))
        {
            // A number too large for a double, such as 1e999, can be read as infinity, hence the
            // finite check. Zero is allowed.
            if (dt.ValueKind != JsonValueKind.Number || !dt.TryGetDouble(out var d) || !double.IsFinite(d) || d < 0) throw new FormatException($"\"dt\" must be a duration in seconds, not {dt.GetRawText()}");
            f.Dt = d;
        }
        // EnumerateArray throws on anything but an array, so the kinds are checked first to give a
        // message that names the field.
        foreach (var list in new[] { "in", "ad", "ask" })
            if (e.TryGetProperty(list, out var l) && l.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{list}\" must be a list, not {l.GetRawText()}");
        if (e.TryGetProperty("in", out var input))
            foreach (var ev in input.EnumerateArray()) f.Input.Add(InputEvent.Parse(ev));
        if (e.TryGetProperty("ad", out var ad))
            foreach (var x in ad.EnumerateArray()) f.HandOvers.Add(x.ValueKind == JsonValueKind.Number && x.TryGetInt64(out var s) && s >= 0 ? s : throw new FormatException($"\"ad\" holds posting numbers, not {x.GetRawText()}"));
        if (e.TryGetProperty("net", out var net))
            f.Network = net.ValueKind == JsonValueKind.Number && net.TryGetInt32(out var nv) && Enum.IsDefined((ReachabilityStatus)nv) ? nv : throw new FormatException($"\"net\" holds a network state (0 to 2), not {net.GetRawText()}");
        if (e.TryGetProperty("ask", out var ask))
            foreach (var x in ask.EnumerateArray()) f.Answers.Add(x.ValueKind == JsonValueKind.Number && x.TryGetInt32(out var s) && s is 0 or 1 ? s : throw new FormatException($"\"ask\" holds answers 0 or 1, not {x.GetRawText()}"));
        if (e.TryGetProperty("log", out var log))
        {
            // The order matters: the kind comes before the length and the length before the
            // indexing, since each would throw on the wrong shape. For example, [3,
            // "00000000000000ff"] gives a count of 3 and a hash of 255.
            if (log.ValueKind != JsonValueKind.Array || log.GetArrayLength() != 2 || log[0].ValueKind != JsonValueKind.Number || !log[0].TryGetInt32(out var c) || c <= 0 || log[1].ValueKind != JsonValueKind.String ||
                !ulong.TryParse(log[1].GetString(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var h))
                throw new FormatException($"\"log\" must be [count, \"hash\"], not {log.GetRawText()}");
            f.Log = (c, h);
        }
        return f;
    }
}

/// <summary>Names shared by the writer and the reader of recordings.</summary>
public static class RecordingFormat
{
    public const string Marker = "card_runner_recording";
    /// <summary>
    /// ReadHeader accepts this exact number and no other, so raising it makes recordings with the
    /// earlier number unreadable.
    /// </summary>
    public const int Version = 1;
}
