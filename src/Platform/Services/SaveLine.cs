using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardRunner.Platform;

/// <summary>The store's table at one moment, for a write: its lines in key order and the change count they include.</summary>
public sealed record SaveSnapshot(SaveLine[] Lines, long Version);

/// <summary>
/// One key's line of the save file ("  \"key\": value", the value compact), made once, when the value is saved or
/// read from a file, and never changed: any thread may read it.
/// </summary>
public sealed class SaveLine
{
    readonly byte[] _bytes;
    readonly int _valueStart;

    public string Key { get; }

    SaveLine(string key, byte[] bytes, int valueStart) => (Key, _bytes, _valueStart) = (key, bytes, valueStart);

    /// <summary>The value's JSON, as it stands in the file.</summary>
    public ReadOnlySpan<byte> Value => _bytes.AsSpan(_valueStart);

    public bool IsNull => Value.SequenceEqual("null"u8);

    /// <summary>The value as a node of its own (nothing else reads it).</summary>
    public JsonNode? ToNode() => JsonNode.Parse(Value);

    /// <summary>The same value under another key.</summary>
    public SaveLine Renamed(string key)
    {
        var json = Begin(key, out var buffer, out int start);
        json.WriteRawValue(Value, skipInputValidation: true);
        return End(key, json, buffer, start);
    }

    public bool SameValue(SaveLine other) => Value.SequenceEqual(other.Value) || JsonNode.DeepEquals(ToNode(), other.ToNode());

    // One buffer and one writer per thread for every line: a key's value is encoded each time it changes, many times a run.
    [ThreadStatic] static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] static Utf8JsonWriter? t_json;
    static readonly JsonWriterOptions Options = new() { Encoder = JsonSaveStore.JsonOptions.Encoder, Indented = false, MaxDepth = JsonSaveStore.JsonOptions.MaxDepth };

    /// <summary>A key's line as the serializer writes it: the key as a JSON string, then the value, compact.</summary>
    public static SaveLine Of<T>(string key, T value)
    {
        // Counts and switches are saved at every gem and gate: they skip the serializer's general path, and come out
        // as the same JSON.
        if (typeof(T) == typeof(int)) return Number(key, (int)(object)value!);
        if (typeof(T) == typeof(long)) return Number(key, (long)(object)value!);
        if (typeof(T) == typeof(bool))
        {
            var b = Begin(key, out var bb, out int bs);
            b.WriteBooleanValue((bool)(object)value!);
            return End(key, b, bb, bs);
        }
        var info = JsonSaveStore.TypeInfo<T>();
        var json = Begin(key, out var buffer, out int start);
        JsonSerializer.Serialize(json, value, info);
        return End(key, json, buffer, start);
    }

    static SaveLine Number(string key, long n)
    {
        var json = Begin(key, out var buffer, out int start);
        json.WriteNumberValue(n);
        return End(key, json, buffer, start);
    }

    /// <summary>The line of a value read from a file; null when the writer refuses it (<paramref name="why"/> says why).</summary>
    public static SaveLine? OfNode(string key, JsonNode? node, out string why)
    {
        why = "";
        try
        {
            var json = Begin(key, out var buffer, out int start);
            if (node == null) json.WriteNullValue();
            else node.WriteTo(json, JsonSaveStore.JsonOptions);
            return End(key, json, buffer, start);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or InsufficientExecutionStackException or OutOfMemoryException)
        {
            why = e.Message;
            return null;
        }
    }

    static Utf8JsonWriter Begin(string key, out ArrayBufferWriter<byte> buffer, out int start)
    {
        buffer = t_buffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var json = t_json ??= new Utf8JsonWriter(buffer, Options);
        buffer.Write("  "u8);
        json.Reset(buffer);
        json.WriteStringValue(key);
        json.Flush();
        buffer.Write(": "u8);
        start = buffer.WrittenCount;
        json.Reset(buffer);
        return json;
    }

    static SaveLine End(string key, Utf8JsonWriter json, ArrayBufferWriter<byte> buffer, int start)
    {
        json.Flush();
        return new SaveLine(key, buffer.WrittenSpan.ToArray(), start);
    }

    /// <summary>The save file of <paramref name="lines"/> (in key order): one key per line. Safe on any thread.</summary>
    public static byte[] Document(SaveLine[] lines)
    {
        if (lines.Length == 0) return "{\n}\n"u8.ToArray();
        int size = 2 + 3 + 2 * (lines.Length - 1);
        foreach (var line in lines) size += line._bytes.Length;
        var doc = new byte[size];
        var at = doc.AsSpan();
        Put(ref at, "{\n"u8);
        for (int i = 0; i < lines.Length; i++)
        {
            if (i > 0) Put(ref at, ",\n"u8);
            Put(ref at, lines[i]._bytes);
        }
        Put(ref at, "\n}\n"u8);
        return doc;
    }

    static void Put(ref Span<byte> at, ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(at);
        at = at[bytes.Length..];
    }

    /// <summary>
    /// The lines of values read from a file. A value the writer cannot write (a lone surrogate in a text, a text too
    /// long for it) does not stop the rest: it is moved to "&lt;key&gt;.damaged" as its JSON text (every character
    /// kept, a lone surrogate as its \u escape), which any writer can write, and <paramref name="problems"/> gets one
    /// line for it.
    /// </summary>
    public static SortedDictionary<string, SaveLine> Table(IEnumerable<KeyValuePair<string, JsonNode?>> values, List<string> problems)
    {
        var nodes = new SortedDictionary<string, JsonNode?>(StringComparer.Ordinal);
        foreach (var (key, node) in values) nodes[key] = node;
        var lines = new SortedDictionary<string, SaveLine>(StringComparer.Ordinal);
        foreach (var (key, node) in nodes.ToArray())
        {
            if (OfNode(key, node, out var why) is { } line)
            {
                lines[key] = line;
                continue;
            }
            nodes.Remove(key);
            string text = LooseJson.Of(node);
            var copy = JsonValue.Create(text);
            string name = LooseJson.Escaped(key) + JsonSaveStore.DamagedSuffix;
            bool known = false;
            for (int n = 2; nodes.TryGetValue(name, out var held); n++)
            {
                known = JsonNode.DeepEquals(held, copy);
                if (known) break;
                name = $"{LooseJson.Escaped(key)}{JsonSaveStore.DamagedSuffix}.{n}";
            }
            // A copy kept by an earlier run is written from its own entry.
            bool kept = known;
            if (!known && OfNode(name, copy, out _) is { } copyLine)
            {
                nodes[name] = copy;
                lines[name] = copyLine;
                kept = true;
            }
            problems.Add(kept
                ? $"the key \"{LooseJson.Escaped(key)}\" holds a value that cannot be written ({why}); it is kept as its JSON text under \"{name}\" and the rest is written"
                : $"the key \"{LooseJson.Escaped(key)}\" holds a value that cannot be written ({why}), too large to keep even as text ({text.Length} characters); it is left out and the rest is written");
        }
        return lines;
    }
}
