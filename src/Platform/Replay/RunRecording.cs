/*
 * Turns the JSON lines a RunRecorder wrote back into data that can be looked up by frame number.
 * Load takes the first non-empty line as the header, passes each frame line to ReadFrame, and
 * stops at the "end" line; only when header and end are both present does it build the object. The
 * recorder leaves out whatever did not change, so a missing value or a missing frame carries
 * meaning here. RecordingFormat holds the key and number that decide whether a file is accepted at
 * all.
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
        /// Seconds. Null means the line had no "dt", which the recorder omits when the duration
        /// equals that of the frame before, so the last value has to be carried forward; null does
        /// not mean zero.
        /// </summary>
        public double? Dt;
        public List<InputEvent> Input = new();
        public List<long> HandOvers = new();
        public List<int> Answers = new();
        /// <summary>The network's state from this frame's hand-over on, when it changed.</summary>
        public int? Network;
        /// <summary>
        /// Stays (0, 0) without a "log" entry, which the recorder writes only for frames that
        /// logged something.
        /// </summary>
        public (int count, ulong hash) Log;
    }

    readonly Dictionary<int, Frame> _frames = new();

    public JsonObject Header { get; private init; } = new();
    /// <summary>The closing record: frames run, scene, save store, and how the run ended.</summary>
    public JsonObject End { get; private init; } = new();
    /// <summary>
    /// Comes from the end line, not from counting records: quiet frames write no line, so a run of
    /// 500 frames may hold far fewer records.
    /// </summary>
    public int FrameCount { get; private init; }
    /// <summary>
    /// Inside this class the bare name Path means this string, so System.IO.Path has to be written
    /// in full.
    /// </summary>
    public string Path { get; private init; } = "";

    /// <summary>
    /// Null is a normal answer for a quiet frame, and also what a number past the end of the run
    /// gives.
    /// </summary>
    public Frame? At(int frame) => _frames.TryGetValue(frame, out var f) ? f : null;

    /// <summary>Reads a recording; throws <see cref="FormatException"/> naming the file, the line and what is wrong.</summary>
    public static RunRecording Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FormatException($"The recording {path} cannot be read: {e.Message}");
        }
        JsonObject? header = null, end = null;
        var frames = new Dictionary<int, Frame>();
        int lastFrame = -1;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            string where = $"The recording {path}, line {i + 1}";
            JsonElement root;
            // Clone detaches the element from its JsonDocument, so it does not depend on the
            // document's lifetime.
            try { root = JsonDocument.Parse(lines[i]).RootElement.Clone(); }
            catch (JsonException e) { throw new FormatException($"{where} is not JSON: {e.Message}"); }
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} is not a JSON object");
            if (header == null)
            {
                header = JsonNode.Parse(lines[i]) as JsonObject;
                if (header == null || !header.ContainsKey(RecordingFormat.Marker))
                    throw new FormatException($"{where} is not the header of a Card Runner recording (no \"{RecordingFormat.Marker}\")");
                // The kind is tested first because GetValue would throw its own exception on a
                // string or an object.
                if (header[RecordingFormat.Marker]?.GetValueKind() != JsonValueKind.Number || header[RecordingFormat.Marker]!.GetValue<int>() != RecordingFormat.Version)
                    throw new FormatException($"{where}: recording format {header[RecordingFormat.Marker]?.ToJsonString()} is not the one this game reads ({RecordingFormat.Version})");
                continue;
            }
            if (root.TryGetProperty("end", out var endElement))
            {
                end = JsonNode.Parse(endElement.GetRawText()) as JsonObject ?? throw new FormatException($"{where}: \"end\" must be an object");
                // Whatever follows the end line is not read.
                break;
            }
            if (!root.TryGetProperty("f", out var fe) || fe.ValueKind != JsonValueKind.Number || !fe.TryGetInt32(out int f) || f < 0)
                throw new FormatException($"{where} has no frame number \"f\"");
            // Frame numbers must rise, with gaps allowed; only 0 may repeat, since start-up
            // answers get a frame 0 line of their own. So 0, 0, 5 passes, while 5, 5 or 5, 3 is
            // refused.
            if (f <= lastFrame && !(f == 0 && lastFrame == 0)) throw new FormatException($"{where}: frame {f} comes after frame {lastFrame}");
            lastFrame = f;
            // A repeated frame 0 passes in the record already made, so the second line adds to it
            // instead of replacing it. The catches below put the file and line number in front of
            // the message.
            try { frames[f] = ReadFrame(root, frames.GetValueOrDefault(f)); }
            catch (FormatException e) { throw new FormatException($"{where}: {e.Message}"); }
            catch (InvalidOperationException e) { throw new FormatException($"{where}: {e.Message}"); }
        }
        if (header == null) throw new FormatException($"The recording {path} is empty");
        if (end == null) throw new FormatException($"The recording {path} has no \"end\" line: it was cut short");
        int count = end["frames"] is JsonValue v && v.TryGetValue(out int n) ? n : throw new FormatException($"The recording {path}: its \"end\" line has no \"frames\" count");
        return new RunRecording(frames) { Header = header, End = end, FrameCount = count, Path = path };
    }

    RunRecording(Dictionary<int, Frame> frames) => _frames = frames;

    /// <summary>
    /// With an existing record, the lists grow and the single values (duration, network, log) are
    /// overwritten by those the new line has.
    /// </summary>
    static Frame ReadFrame(JsonElement e, Frame? into)
    {
        var f = into ?? new Frame();
        if (e.TryGetProperty("dt", out var dt))
        {
            if (dt.ValueKind != JsonValueKind.Number || !dt.TryGetDouble(out var d) || !double.IsFinite(d) || d < 0) throw new FormatException($"\"dt\" must be a duration in seconds, not {dt.GetRawText()}");
            f.Dt = d;
        }
        // Checked up front because EnumerateArray on anything but an array throws an error that
        // would not name the key.
        foreach (var list in new[] { "in", "ad", "ask" })
            if (e.TryGetProperty(list, out var l) && l.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{list}\" must be a list, not {l.GetRawText()}");
        if (e.TryGetProperty("in", out var input))
            foreach (var ev in input.EnumerateArray()) f.Input.Add(InputEvent.Parse(ev));
        if (e.TryGetProperty("ad", out var ad))
            foreach (var x in ad.EnumerateArray()) f.HandOvers.Add(x.ValueKind == JsonValueKind.Number && x.TryGetInt64(out var s) ? s : throw new FormatException($"\"ad\" holds posting numbers, not {x.GetRawText()}"));
        // Negative states are refused: the recorder uses -1 for "unchanged" and then writes no
        // "net".
        if (e.TryGetProperty("net", out var net))
            f.Network = net.ValueKind == JsonValueKind.Number && net.TryGetInt32(out var nv) && nv >= 0 ? nv : throw new FormatException($"\"net\" holds a network state, not {net.GetRawText()}");
        if (e.TryGetProperty("ask", out var ask))
            foreach (var x in ask.EnumerateArray()) f.Answers.Add(x.ValueKind == JsonValueKind.Number && x.TryGetInt32(out var s) ? s : throw new FormatException($"\"ask\" holds whole numbers, not {x.GetRawText()}"));
        if (e.TryGetProperty("log", out var log))
        {
            // The hash is a string of hex digits without a prefix: [3, "00000000000000ff"] gives
            // (3, 255).
            if (log.ValueKind != JsonValueKind.Array || log.GetArrayLength() != 2 || log[0].ValueKind != JsonValueKind.Number || !log[0].TryGetInt32(out var c) || log[1].ValueKind != JsonValueKind.String ||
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
    /// Load accepts exactly this number, so raising it makes recordings with the earlier one
    /// unreadable.
    /// </summary>
    public const int Version = 1;
}
