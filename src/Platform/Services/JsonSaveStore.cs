using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace CardRunner.Platform;

/// <summary>A save store holding each value as JSON, so a memory store and a file store type-check alike.</summary>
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

    protected readonly object Sync = new();
    protected readonly SortedDictionary<string, JsonNode?> Values = new(StringComparer.Ordinal);
    protected readonly GameLog Log;

    protected JsonSaveStore(GameLog log) => Log = log;

    public bool HasKey(string key) { lock (Sync) return Values.ContainsKey(key); }

    public IReadOnlyList<string> Keys { get { lock (Sync) return Values.Keys.ToList(); } }

    public JsonNode? Raw(string key) { lock (Sync) return Values.TryGetValue(key, out var v) ? v?.DeepClone() : null; }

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
        JsonNode? node;
        string? problem = null;
        // Read under the lock: a write on a worker thread may be encoding the same value, and a value is not safe to
        // read from two threads at once.
        lock (Sync)
        {
            found = Values.TryGetValue(key, out node);
            if (!found) return false;
            try
            {
                CheckShape<T>(node);
                var v = node.Deserialize(info);
                if (v == null && default(T) == null && node != null) throw new JsonException("null value");
                value = v!;
                return true;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException or ArgumentException)
            {
                problem = Describe(node);
            }
        }
        var aside = KeepAside(key);
        Log.Error($"Save key \"{key}\" holds {problem}, not {TypeName(typeof(T))}; the default is used and the stored value is kept under \"{aside}\"");
        return false;
    }

    // Json would happily read 1.5 as a float for an int list or "1" for a string; the store is stricter.
    static void CheckShape<T>(JsonNode? node)
    {
        var t = typeof(T);
        if (t == typeof(int) || t == typeof(long))
        {
            if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue<long>(out _) && !v.TryGetValue<int>(out _) && !IsIntegral(v))
                throw new JsonException("not an integer");
        }
        else if (t == typeof(bool))
        {
            if (node is not JsonValue v || v.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False)) throw new JsonException("not a bool");
        }
        else if (t == typeof(float) || t == typeof(double))
        {
            if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) throw new JsonException("not a number");
        }
        else if (t != typeof(string) && typeof(System.Collections.IEnumerable).IsAssignableFrom(t))
        {
            if (node is not JsonArray) throw new JsonException("not a list");
        }
    }

    static bool IsIntegral(JsonValue v) => v.TryGetValue<double>(out var d) && Math.Floor(d) == d && Math.Abs(d) < 9e15;

    static string Describe(JsonNode? node) => node switch
    {
        null => "null",
        JsonArray => "a list",
        JsonObject => "a record",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.Number => $"the number {v.ToJsonString()}",
            JsonValueKind.String => $"the text {v.ToJsonString()}",
            JsonValueKind.True or JsonValueKind.False => $"the bool {v.ToJsonString()}",
            _ => v.ToJsonString(),
        },
        _ => "an unknown value",
    };

    static string TypeName(Type t) => t.IsGenericType ? $"{t.Name.Split('`')[0]}<{string.Join(",", t.GetGenericArguments().Select(TypeName))}>" : t.Name;

    static T DefaultOf<T>()
    {
        var t = typeof(T);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return (T)TypeInfo<T>().CreateObject!()!;
        return default!;
    }

    public void Save<T>(string key, T value)
    {
        var node = ToNode(value);
        lock (Sync)
        {
            Values[key] = node;
            _encoded.Remove(key);
        }
        Changed();
    }

    // Counts and switches are saved at every gem and gate: they skip the serializer, whose general path costs a
    // frame's worth of budget there, and come out as the same JSON.
    static JsonNode? ToNode<T>(T value)
    {
        if (typeof(T) == typeof(int)) return JsonValue.Create((int)(object)value!);
        if (typeof(T) == typeof(long)) return JsonValue.Create((long)(object)value!);
        if (typeof(T) == typeof(bool)) return JsonValue.Create((bool)(object)value!);
        return JsonSerializer.SerializeToNode(value, TypeInfo<T>());
    }

    public void DeleteKey(string key)
    {
        bool removed;
        lock (Sync)
        {
            removed = Values.Remove(key);
            _encoded.Remove(key);
        }
        if (removed) Changed();
    }

    // Each key's line (key and JSON value) is kept between writes, so a write re-encodes only the keys that
    // changed (a large list saved once costs nothing at every gem). A line is the line of the value it was made
    // from: a value is replaced when it is saved, never changed in place.
    readonly Dictionary<string, (JsonNode? value, byte[] line)> _encoded = new(StringComparer.Ordinal);

    /// <summary>Forgets every encoded value (after <see cref="Values"/> was replaced as a whole).</summary>
    protected void ValuesReplaced() { lock (Sync) _encoded.Clear(); }

    /// <summary>Every key and value as they stand now, to be encoded later by <see cref="EncodeDocument(KeyValuePair{string, JsonNode}[])"/>.</summary>
    protected KeyValuePair<string, JsonNode?>[] Snapshot() { lock (Sync) return Values.ToArray(); }

    /// <summary>The whole store as a JSON document: one key per line, each value compact.</summary>
    protected byte[] EncodeDocument(List<string>? problems = null) => EncodeDocument(Snapshot(), problems);

    /// <summary>
    /// A document of the store as it stood at a <see cref="Snapshot"/>; safe on any thread. A value the writer cannot
    /// write (a lone surrogate in a text, a text too long for it) does not stop the rest: it is moved to
    /// "&lt;key&gt;.damaged" as its JSON text and <paramref name="problems"/> gets one line for it.
    /// </summary>
    protected byte[] EncodeDocument(KeyValuePair<string, JsonNode?>[] entries, List<string>? problems = null)
    {
        lock (Sync)
        {
            var buffer = new MemoryStream(4096);
            Put(buffer, "{\n"u8);
            bool first = true;
            foreach (var (key, node) in entries)
            {
                var line = LineOf(key, node) ?? SetAsideUnwritable(key, node, problems, entries);
                if (line == null) continue;
                if (!first) Put(buffer, ",\n"u8);
                first = false;
                Put(buffer, line);
            }
            Put(buffer, first ? "}\n"u8 : "\n}\n"u8);
            return buffer.ToArray();
        }
    }

    /// <summary>Encodes every value now (keeping the lines for the first write) and moves aside those that cannot be written.</summary>
    protected List<string> CheckWritable()
    {
        var problems = new List<string>();
        lock (Sync) EncodeDocument(Values.ToArray(), problems);
        return problems;
    }

    // The key's line, from the kept lines or encoded now; null when the writer refuses the value.
    byte[]? LineOf(string key, JsonNode? node)
    {
        if (_encoded.TryGetValue(key, out var entry) && ReferenceEquals(entry.value, node)) return entry.line;
        byte[] line;
        try { line = EncodeLine(key, node); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or InsufficientExecutionStackException or OutOfMemoryException)
        {
            _lastEncodeError = e.Message;
            return null;
        }
        _encoded[key] = (node, line);
        return line;
    }

    string _lastEncodeError = "";
    readonly HashSet<string> _unwritableSaid = new(StringComparer.Ordinal);

    // The value goes to "<key>.damaged" as its JSON text (every character kept, a lone surrogate as its \u escape),
    // which any writer can write; the key itself is dropped unless the game has saved a new value since the snapshot.
    byte[]? SetAsideUnwritable(string key, JsonNode? node, List<string>? problems, KeyValuePair<string, JsonNode?>[] entries)
    {
        string why = _lastEncodeError;
        if (Values.TryGetValue(key, out var now) && ReferenceEquals(now, node)) Values.Remove(key);
        _encoded.Remove(key);
        string text = LooseJson.Of(node);
        var copy = JsonValue.Create(text);
        string name = LooseJson.Escaped(key) + DamagedSuffix;
        bool known = false;
        for (int n = 2; Values.TryGetValue(name, out var held); n++)
        {
            known = JsonNode.DeepEquals(held, copy);
            if (known) break;
            name = $"{LooseJson.Escaped(key)}{DamagedSuffix}.{n}";
        }
        byte[]? line = null;
        // Already in this document (kept by an earlier write or run): it is written from its own entry.
        bool inDocument = known && Array.Exists(entries, e => e.Key == name);
        if (!known) Values[name] = copy;
        if (!inDocument) line = LineOf(name, known ? Values[name] : copy);
        if (line == null && !inDocument) Values.Remove(name);
        if (_unwritableSaid.Add(key))
            problems?.Add(line != null || inDocument
                ? $"the key \"{LooseJson.Escaped(key)}\" holds a value that cannot be written ({why}); it is kept as its JSON text under \"{name}\" and the rest is written"
                : $"the key \"{LooseJson.Escaped(key)}\" holds a value that cannot be written ({why}), too large to keep even as text ({text.Length} characters); it is left out and the rest is written");
        return line;
    }

    static void Put(MemoryStream buffer, ReadOnlySpan<byte> bytes) => buffer.Write(bytes);

    // One buffer for every line: a key's value is re-encoded each time it changes, many times a run.
    readonly ArrayBufferWriter<byte> _lineBytes = new(256);
    static readonly JsonWriterOptions LineOptions = new() { Encoder = JsonOptions.Encoder, Indented = false, MaxDepth = JsonOptions.MaxDepth };

    /// <summary>A key's line as the serializer writes it: the key as a JSON string, then the value, compact.</summary>
    byte[] EncodeLine(string key, JsonNode? node)
    {
        _lineBytes.ResetWrittenCount();
        _lineBytes.Write("  "u8);
        using (var keyWriter = new Utf8JsonWriter(_lineBytes, LineOptions)) keyWriter.WriteStringValue(key);
        _lineBytes.Write(": "u8);
        using (var valueWriter = new Utf8JsonWriter(_lineBytes, LineOptions))
        {
            if (node == null) valueWriter.WriteNullValue();
            else node.WriteTo(valueWriter, JsonOptions);
        }
        return _lineBytes.WrittenSpan.ToArray();
    }

    /// <summary>When set, changes wait for <see cref="Commit"/> (the frame loop calls it once at the end of each frame).</summary>
    public bool Deferred { get; set; }

    /// <summary>Changes not yet written out.</summary>
    public bool Pending { get { lock (Sync) return _dirty; } }

    bool _dirty;

    void Changed()
    {
        lock (Sync) _dirty = true;
        if (!Deferred) Commit();
    }

    /// <summary>Writes pending changes (at most one write); a failed write stays pending for a later call.</summary>
    public void Commit()
    {
        Poll();
        lock (Sync)
        {
            if (!_dirty) return;
            if (!ReadyToWrite()) return;
            _dirty = false;
        }
        if (!Persist()) lock (Sync) _dirty = true;
    }

    /// <summary>Writes every pending change now, whatever the retry spacing, and waits for the outcome.</summary>
    public void Flush()
    {
        WaitForWrites();
        lock (Sync)
        {
            if (!_dirty) return;
            _dirty = false;
        }
        if (!PersistNow()) lock (Sync) _dirty = true;
    }

    /// <summary>Waits for a write running in the background and takes in its outcome.</summary>
    protected virtual void WaitForWrites() => Poll();

    /// <summary>One write of the whole store, done before returning; false when it failed (the change stays pending).</summary>
    protected virtual bool PersistNow() => Persist();

    /// <summary>The last write, at close: true when every change is on disk.</summary>
    public virtual bool Close()
    {
        lock (Sync)
        {
            if (!_dirty) return true;
            _dirty = false;
        }
        if (Persist(last: true)) return true;
        lock (Sync) _dirty = true;
        return false;
    }

    /// <summary>Takes in the outcome of a write that ran in the background (a failure makes the change pending again).</summary>
    protected virtual void Poll() { }

    /// <summary>Marks the store as holding changes not yet written.</summary>
    protected void MarkPending() { lock (Sync) _dirty = true; }

    /// <summary>False while a failed write waits before it is tried again.</summary>
    protected virtual bool ReadyToWrite() => true;

    /// <summary>Writes the whole store out; false when it could not be written (the change stays pending).</summary>
    protected abstract bool Persist(bool last = false);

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
        lock (Sync)
        {
            if (_asideNames.TryGetValue(key, out var known)) return known;
            if (!Values.TryGetValue(key, out var node)) return "";
            name = key + DamagedSuffix;
            bool kept = false;
            for (int n = 2; Values.TryGetValue(name, out var held); n++)
            {
                kept = JsonNode.DeepEquals(held, node); // the same copy was kept by an earlier run
                if (kept) break;
                name = $"{key}{DamagedSuffix}.{n}";
            }
            _asideNames[key] = name;
            // An earlier run's copy is already there: nothing changed, nothing to write.
            if (kept) return name;
            Values[name] = node?.DeepClone();
            _encoded.Remove(name);
        }
        Changed();
        return name;
    }

    /// <summary>The whole store as one JSON object.</summary>
    public JsonObject ToJson()
    {
        lock (Sync)
        {
            var o = new JsonObject();
            foreach (var kv in Values) o[kv.Key] = kv.Value?.DeepClone();
            return o;
        }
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
        foreach (var (key, value) in values) Values[key] = value?.DeepClone();
    }
    protected override bool Persist(bool last = false) => true;
}
