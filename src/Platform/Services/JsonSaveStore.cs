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
