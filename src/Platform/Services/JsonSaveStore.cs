using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace CardRunner.Platform;

/// <summary>
/// A save store holding each value as its line of JSON, so a memory store and a file store type-check alike. A value
/// is encoded when it is saved, on the thread that saves it, and its line is never changed afterwards, only replaced:
/// the store's lock guards the table of lines alone, so a write takes the table as it stands (a copy of references)
/// and puts the file together and writes it without the lock, and a read decodes its line without it.
/// </summary>
public abstract class JsonSaveStore : ISaveStore
{
    static readonly SaveTypeResolver Types = new();

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = Types,
    };

    /// <summary>
    /// Adds the shapes of a game's own saved records (a source-generated context). Numbers, bools, texts, their lists
    /// and raw JSON are known already. Call it before such a value is first saved or loaded.
    /// </summary>
    public static void AddTypes(IJsonTypeInfoResolver resolver) => Types.Add(resolver);

    /// <summary>The shape of <typeparamref name="T"/>; a type nobody added is a fault of the build, named here.</summary>
    public static JsonTypeInfo<T> TypeInfo<T>()
    {
        try { return (JsonTypeInfo<T>)JsonOptions.GetTypeInfo(typeof(T)); }
        catch (NotSupportedException e)
        {
            throw new InvalidOperationException($"The save store has no JSON shape for {TypeName(typeof(T))}: add it to a [JsonSerializable] context given to JsonSaveStore.AddTypes", e);
        }
    }

    readonly object _sync = new();
    readonly SortedDictionary<string, SaveLine> _lines = new(StringComparer.Ordinal);
    // Each change counts one up; a write carries the count of the table it took, so the store knows what landed.
    long _version, _taken, _written;
    protected readonly GameLog Log;

    protected JsonSaveStore(GameLog log) => Log = log;

    public bool HasKey(string key) { lock (_sync) return _lines.ContainsKey(key); }

    public IReadOnlyList<string> Keys { get { lock (_sync) return _lines.Keys.ToList(); } }

    public JsonNode? Raw(string key) => LineOf(key)?.ToNode();

    SaveLine? LineOf(string key) { lock (_sync) return _lines.TryGetValue(key, out var line) ? line : null; }

    public T Load<T>(string key)
    {
        if (!TryRead(key, out T value, out var found))
        {
            if (!found) Log.Error($"Save key \"{key}\" is missing");
            return DefaultOf<T>();
        }
        return value;
    }

    public T Load<T>(string key, T defaultValue)
    {
        return TryRead(key, out T value, out _) ? value : defaultValue;
    }

    bool TryRead<T>(string key, out T value, out bool found)
    {
        value = default!;
        // Outside the reading below: a shape nobody added is a fault of the build, not a damaged value to put aside.
        var info = TypeInfo<T>();
        var line = LineOf(key);
        found = line != null;
        if (line == null) return false;
        string problem;
        try
        {
            SaveValueCheck.Shape<T>(line.Value);
            var v = JsonSerializer.Deserialize(line.Value, info);
            if (v == null && default(T) == null && !line.IsNull) throw new JsonException("null value");
            value = v!;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException or ArgumentException)
        {
            problem = SaveValueCheck.Describe(line.Value);
        }
        var aside = KeepAside(key);
        Log.Error($"Save key \"{key}\" holds {problem}, not {TypeName(typeof(T))}; the default is used and the stored value is kept under \"{aside}\"");
        return false;
    }

    static string TypeName(Type t) => t.IsGenericType ? $"{t.Name.Split('`')[0]}<{string.Join(",", t.GetGenericArguments().Select(TypeName))}>" : t.Name;

    static T DefaultOf<T>()
    {
        var t = typeof(T);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return (T)TypeInfo<T>().CreateObject!()!;
        return default!;
    }

    public void Save<T>(string key, T value)
    {
        var line = SaveLine.Of(key, value);
        lock (_sync)
        {
            _lines[key] = line;
            _version++;
        }
        Changed();
    }

    public void DeleteKey(string key)
    {
        bool removed;
        lock (_sync)
        {
            removed = _lines.Remove(key);
            if (removed) _version++;
        }
        if (removed) Changed();
    }

    /// <summary>
    /// Puts <paramref name="values"/> (as read from a file) in place of the whole table, as what the disk holds. Returns
    /// one line per value that cannot be written (see <see cref="SaveLine.Table"/>); those leave the store pending.
    /// </summary>
    protected List<string> Replace(IEnumerable<KeyValuePair<string, JsonNode?>> values)
    {
        var problems = new List<string>();
        var lines = SaveLine.Table(values, problems);
        lock (_sync)
        {
            _lines.Clear();
            foreach (var (key, line) in lines) _lines[key] = line;
            _version++;
            if (problems.Count == 0) _taken = _written = _version;
        }
        return problems;
    }

    /// <summary>The table as it stands, for one write; from now the store counts its changes as on their way.</summary>
    protected SaveSnapshot Snapshot()
    {
        lock (_sync)
        {
            _taken = _version;
            return new SaveSnapshot([.. _lines.Values], _version);
        }
    }

    /// <summary>For a store with nothing to write: from now every change counts as on its way.</summary>
    protected long Taken()
    {
        lock (_sync) return _taken = _version;
    }

    /// <summary>The write of the table taken at <paramref name="version"/> is on disk.</summary>
    protected void WriteLanded(long version) { lock (_sync) _written = Math.Max(_written, version); }

    /// <summary>The last write failed: every change since the last that landed is pending again.</summary>
    protected void WriteFailed() { lock (_sync) _taken = _written; }

    /// <summary>When set, changes wait for <see cref="Commit"/> (the frame loop calls it once at the end of each frame).</summary>
    public bool Deferred { get; set; }

    /// <summary>Changes not yet handed to a write, or whose write failed.</summary>
    public bool Pending { get { lock (_sync) return _version != _taken; } }

    void Changed()
    {
        if (!Deferred) Commit();
    }

    /// <summary>Writes pending changes (at most one write); a failed write stays pending for a later call.</summary>
    public void Commit()
    {
        Poll();
        if (Pending && ReadyToWrite()) Persist();
    }

    /// <summary>Writes every pending change now, whatever the retry spacing, and waits for the outcome.</summary>
    public void Flush()
    {
        WaitForWrites();
        if (Pending) PersistNow(last: false);
    }

    /// <summary>The last write, at close: true when every change is on disk.</summary>
    public virtual bool Close()
    {
        WaitForWrites();
        return !Pending || PersistNow(last: true);
    }

    /// <summary>Waits for a write running in the background and takes in its outcome.</summary>
    protected virtual void WaitForWrites() => Poll();

    /// <summary>Takes in the outcome of a write that ran in the background.</summary>
    protected virtual void Poll() { }

    /// <summary>False while a write runs or a failed one waits before it is tried again.</summary>
    protected virtual bool ReadyToWrite() => true;

    /// <summary>Starts a write of the store as it stands (a <see cref="Snapshot"/>); a failure leaves it pending.</summary>
    protected abstract void Persist();

    /// <summary>One write of the store as it stands, done before returning; false when it failed (the change stays pending).</summary>
    protected abstract bool PersistNow(bool last);

    public const string DamagedSuffix = ".damaged";

    readonly Dictionary<string, string> _asideNames = new(StringComparer.Ordinal);

    /// <summary>
    /// Copies the value under <paramref name="key"/> to "&lt;key&gt;.damaged" (else ".damaged.2" and on, so an older copy
    /// is never overwritten) before a repair overwrites it; once per key and run. Returns the copy's key, or "" when
    /// the key is missing.
    /// </summary>
    public string KeepAside(string key)
    {
        string name;
        lock (_sync)
        {
            if (_asideNames.TryGetValue(key, out var known)) return known;
            if (!_lines.TryGetValue(key, out var line)) return "";
            name = key + DamagedSuffix;
            bool kept = false;
            for (int n = 2; _lines.TryGetValue(name, out var held); n++)
            {
                kept = held.SameValue(line); // the same copy was kept by an earlier run
                if (kept) break;
                name = $"{key}{DamagedSuffix}.{n}";
            }
            _asideNames[key] = name;
            // An earlier run's copy is already there: nothing changed, nothing to write.
            if (kept) return name;
            _lines[name] = line.Renamed(name);
            _version++;
        }
        Changed();
        return name;
    }

    /// <summary>The whole store as one JSON object.</summary>
    public JsonObject ToJson()
    {
        SaveLine[] lines;
        lock (_sync) lines = [.. _lines.Values];
        var o = new JsonObject();
        foreach (var line in lines) o[line.Key] = line.ToNode();
        return o;
    }
}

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

/// <summary>What a stored value's JSON is, for a typed read and for the line that says it is the wrong type.</summary>
internal static class SaveValueCheck
{
    // Json would happily read 1.5 as a float for an int list or "1" for a string; the store is stricter.
    public static void Shape<T>(ReadOnlySpan<byte> json)
    {
        var t = typeof(T);
        var reader = new Utf8JsonReader(json);
        reader.Read();
        var token = reader.TokenType;
        if (t == typeof(int) || t == typeof(long))
        {
            if (token != JsonTokenType.Number || !reader.TryGetInt64(out _) && !IsIntegral(ref reader)) throw new JsonException("not an integer");
        }
        else if (t == typeof(bool))
        {
            if (token is not (JsonTokenType.True or JsonTokenType.False)) throw new JsonException("not a bool");
        }
        else if (t == typeof(float) || t == typeof(double))
        {
            // The store writes NaN and the infinities as their names, and must read them back.
            if (token != JsonTokenType.Number && !(token == JsonTokenType.String && IsNamedNumber(ref reader))) throw new JsonException("not a number");
        }
        else if (t != typeof(string) && typeof(System.Collections.IEnumerable).IsAssignableFrom(t))
        {
            if (token != JsonTokenType.StartArray) throw new JsonException("not a list");
        }
    }

    static bool IsIntegral(ref Utf8JsonReader reader) => reader.TryGetDouble(out var d) && Math.Floor(d) == d && Math.Abs(d) < 9e15;

    static bool IsNamedNumber(ref Utf8JsonReader reader) =>
        reader.ValueTextEquals("NaN"u8) || reader.ValueTextEquals("Infinity"u8) || reader.ValueTextEquals("-Infinity"u8);

    public static string Describe(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        if (!reader.Read()) return "an unknown value";
        string text = System.Text.Encoding.UTF8.GetString(json);
        return reader.TokenType switch
        {
            JsonTokenType.Null => "null",
            JsonTokenType.StartArray => "a list",
            JsonTokenType.StartObject => "a record",
            JsonTokenType.Number => $"the number {text}",
            JsonTokenType.String => $"the text {text}",
            JsonTokenType.True or JsonTokenType.False => $"the bool {text}",
            _ => text,
        };
    }
}

/// <summary>JSON text for any value, the writer's limits aside: a lone surrogate becomes its \u escape, and no length is too long.</summary>
internal static class LooseJson
{
    public static string Of(JsonNode? node)
    {
        var sb = new System.Text.StringBuilder();
        Write(sb, node);
        return sb.ToString();
    }

    /// <summary>A text with each lone surrogate written out as "\uXXXX" (a name every writer takes).</summary>
    public static string Escaped(string text)
    {
        if (!HasLoneSurrogate(text)) return text;
        var sb = new System.Text.StringBuilder();
        Chars(sb, text, jsonEscapes: false);
        return sb.ToString();
    }

    static bool HasLoneSurrogate(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(s[i])) return true;
        }
        return false;
    }

    static void Write(System.Text.StringBuilder sb, JsonNode? node)
    {
        switch (node)
        {
            case null: sb.Append("null"); break;
            case JsonObject o:
                sb.Append('{');
                bool first = true;
                foreach (var (k, v) in o)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    Text(sb, k);
                    sb.Append(':');
                    Write(sb, v);
                }
                sb.Append('}');
                break;
            case JsonArray a:
                sb.Append('[');
                for (int i = 0; i < a.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    Write(sb, a[i]);
                }
                sb.Append(']');
                break;
            // As read from the file: its own text, escapes and all (a lone surrogate cannot be read out as a string).
            case JsonValue v when v.TryGetValue<JsonElement>(out var element): sb.Append(element.GetRawText()); break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String: Text(sb, v.GetValue<string>()); break;
            default: sb.Append(node.ToJsonString()); break;
        }
    }

    static void Text(System.Text.StringBuilder sb, string s)
    {
        sb.Append('"');
        Chars(sb, s, jsonEscapes: true);
        sb.Append('"');
    }

    static void Chars(System.Text.StringBuilder sb, string s, bool jsonEscapes)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { sb.Append(c).Append(s[++i]); continue; }
            if (char.IsSurrogate(c)) { sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); continue; }
            if (!jsonEscapes) { sb.Append(c); continue; }
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case < ' ': sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); break;
                default: sb.Append(c); break;
            }
        }
    }
}

/// <summary>A store that lives only in memory (tests, throwaway runs).</summary>
public sealed class MemorySaveStore : JsonSaveStore
{
    public MemorySaveStore(GameLog? log = null) : base(log ?? new GameLog()) { }

    /// <summary>A store that starts as a copy of <paramref name="values"/> (<see cref="JsonSaveStore.ToJson"/> of another).</summary>
    public MemorySaveStore(JsonObject values, GameLog? log = null) : this(log)
    {
        foreach (var p in Replace(values)) Log.Error($"Save: {p}");
    }

    protected override void Persist() => WriteLanded(Taken());

    protected override bool PersistNow(bool last)
    {
        Persist();
        return true;
    }
}
