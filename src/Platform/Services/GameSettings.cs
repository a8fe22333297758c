using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardRunner.Platform;

/// <summary>
/// The player's choices that are not progress: sound on or off and its volume, screen shake, full screen and the
/// window's place. They live in the "player" section of settings.json in the data folder, beside the sections other
/// parts of the game read; a write replaces only this section and goes through a temporary file.
/// A file that cannot be read stops the start with a message naming the file and the entry; it is never overwritten.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string Section = "player";
    public const float DefaultVolume = 1f;
    public const float DefaultMusicVolume = 0.6f;

    static readonly string[] Known = ["sound", "volume", "musicVolume", "screenShake", "reduceFlashing", "textSize", "fullscreen", "window", KeysSetting.Name];

    bool _sound = true;
    float _volume = DefaultVolume;
    float _musicVolume = DefaultMusicVolume;
    bool _screenShake = true;
    bool _reduceFlashing;
    bool _largeText;
    bool _fullscreen;
    // What the file gets: a --fullscreen or --window run shows its own mode without making it the saved one.
    bool _savedFullscreen;
    WindowPlacement? _window;
    GameLog? _log;

    /// <summary>The file written on <see cref="Save"/>; null keeps the settings in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>--mute: silent for this run, whatever the saved switch says.</summary>
    public bool mutedForRun { get; set; }

    /// <summary>Raised after any setting changes.</summary>
    public event Action? Changed;

    public GameSettings(string? filePath = null, GameLog? log = null)
    {
        FilePath = filePath;
        _log = log;
        keys.Changed += () =>
        {
            IsDirty = true;
            Changed?.Invoke();
        };
    }

    /// <summary>The player's controls; the world's <see cref="InputBindings"/> once installed.</summary>
    public InputBindings keys { get; } = new();

    public bool sound { get => _sound; set => Set(ref _sound, value); }
    /// <summary>The effects' volume, 0 to 1.</summary>
    public float volume { get => _volume; set => Set(ref _volume, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume); }
    /// <summary>The music's volume, 0 to 1.</summary>
    public float musicVolume { get => _musicVolume; set => Set(ref _musicVolume, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _musicVolume); }
    public bool screenShake { get => _screenShake; set => Set(ref _screenShake, value); }
    /// <summary>Flashes, pulses and bursts of particles made calm.</summary>
    public bool reduceFlashing { get => _reduceFlashing; set => Set(ref _reduceFlashing, value); }
    /// <summary>"Text size: large": the UI's small texts drawn larger (<see cref="TextSize"/>); kept as "textSize".</summary>
    public bool largeText { get => _largeText; set => Set(ref _largeText, value); }
    public bool fullscreen
    {
        get => _fullscreen;
        set { _savedFullscreen = value; Set(ref _fullscreen, value); }
    }

    /// <summary>Full screen or not for this run only (a command-line override); not written unless the player changes it.</summary>
    public void SetFullscreenForRun(bool on) => _fullscreen = on;
    public WindowPlacement? window { get => _window; set => Set(ref _window, value); }

    /// <summary>The volume sounds play at now: 0 when muted by the switch or for the run.</summary>
    public float effectiveVolume => mutedForRun || !_sound ? 0f : _volume;
    /// <summary>The volume the music plays at now: 0 when muted by the switch or for the run.</summary>
    public float effectiveMusicVolume => mutedForRun || !_sound ? 0f : _musicVolume;

    /// <summary>Settings changed since the last write.</summary>
    public bool IsDirty { get; private set; }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        IsDirty = true;
        Changed?.Invoke();
    }

    // ---------- per world ----------

    /// <summary>The settings a world runs with (in-memory defaults when none were installed).</summary>
    public static GameSettings For(World world) => world.State(static _ => new GameSettings());

    public static void Install(World world, GameSettings settings)
    {
        settings._log ??= world.Log;
        world.SetState(settings);
    }

    // ---------- file ----------

    /// <summary>Reads the "player" section of the file if it exists; a damaged file or a wrong value throws <see cref="SettingsFileException"/>.</summary>
    public static GameSettings Load(string filePath, GameLog? log = null)
    {
        var s = new GameSettings(filePath, log);
        if (!File.Exists(filePath)) return s;
        var root = ReadRoot(filePath, log);
        if (root[Section] is not { } node) return s;
        if (node is not JsonObject obj) throw Bad(filePath, $"\"{Section}\" must be an object, not {Kind(node)}");
        foreach (var (name, value) in obj)
        {
            switch (name)
            {
                case "sound": s._sound = Bool(filePath, name, value); break;
                case "screenShake": s._screenShake = Bool(filePath, name, value); break;
                case "reduceFlashing": s._reduceFlashing = Bool(filePath, name, value); break;
                case "textSize": s._largeText = Size(filePath, value); break;
                case "fullscreen": s._fullscreen = s._savedFullscreen = Bool(filePath, name, value); break;
                case "volume":
                case "musicVolume":
                    float v = Number(filePath, name, value);
                    if (v < 0f || v > 1f) throw Bad(filePath, $"\"{Section}.{name}\" must be from 0 to 1, not {v.ToString(CultureInfo.InvariantCulture)}");
                    if (name == "volume") s._volume = v;
                    else s._musicVolume = v;
                    break;
                case "window": s._window = Placement(filePath, value); break;
                case KeysSetting.Name: KeysSetting.Read(value, s.keys, what => Bad(filePath, what)); break;
                default: throw Bad(filePath, $"unknown setting \"{Section}.{name}\"; known: {string.Join(", ", Known)}");
            }
        }
        s.IsDirty = false;
        return s;
    }

    /// <summary>Writes the settings if they changed; false (with an error line) when the file could not be written.</summary>
    public bool SaveIfChanged() => !IsDirty || Save();

    /// <summary>Writes the "player" section, keeping every other section of the file as it is.</summary>
    public bool Save()
    {
        if (FilePath == null) { IsDirty = false; return true; }
        try
        {
            JsonObject root = File.Exists(FilePath) ? ReadRoot(FilePath) : new JsonObject();
            root[Section] = ToJson();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            AtomicFile.Default.Write(FilePath, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
            IsDirty = false;
            return true;
        }
        catch (SettingsFileException e)
        {
            // Someone broke the file while the game ran: leave it for them to mend, keep the choices in memory.
            _log?.Error($"Settings not saved: {e.Message}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Settings not saved to {FilePath}: {e.Message}");
            return false;
        }
    }

    JsonObject ToJson()
    {
        var o = new JsonObject
        {
            ["sound"] = _sound,
            ["volume"] = MathF.Round(_volume, 3),
            ["musicVolume"] = MathF.Round(_musicVolume, 3),
            ["screenShake"] = _screenShake,
            ["reduceFlashing"] = _reduceFlashing,
            ["textSize"] = _largeText ? TextSize.Large : TextSize.Normal,
            ["fullscreen"] = _savedFullscreen,
        };
        if (_window is { } w) o["window"] = new JsonObject { ["x"] = w.x, ["y"] = w.y, ["width"] = w.width, ["height"] = w.height };
        if (KeysSetting.ToJson(keys) is { } k) o[KeysSetting.Name] = k;
        return o;
    }

    // The whole file, read as the save is: bounded in size, and a key written twice keeps its last value with an
    // error line (on loading; a write keeps the file's other sections as read).
    static JsonObject ReadRoot(string path, GameLog? log = null)
    {
        string text;
        try { text = BoundedFile.ReadAllText(path, BoundedFile.DataFileLimit); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw Bad(path, $"cannot be read ({e.Message})"); }
        JsonNode? node;
        var repeated = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The whole file, every section: the ads and review readers take their sections from it later.
            if (BoundedFile.Flaw(doc.RootElement, repeats: false) is { } flaw) throw Bad(path, flaw);
            node = BoundedFile.ToNode(doc.RootElement, repeated);
        }
        catch (JsonException e) { throw Bad(path, $"not valid JSON ({e.Message})"); }
        catch (InvalidOperationException e) { throw Bad(path, $"not valid text ({e.Message})"); }
        foreach (var key in repeated) log?.Error($"Settings file {path} holds the key \"{key}\" more than once; the last value is used");
        return node as JsonObject ?? throw Bad(path, $"expected an object, not {Kind(node)}");
    }

    static bool Bool(string path, string name, JsonNode? v) =>
        v is JsonValue jv && jv.GetValueKind() is JsonValueKind.True or JsonValueKind.False
            ? jv.GetValue<bool>()
            : throw Bad(path, $"\"{Section}.{name}\" must be true or false, not {Kind(v)}");

    static bool Size(string path, JsonNode? v) =>
        v is JsonValue jv && jv.GetValueKind() == JsonValueKind.String && jv.GetValue<string>() is TextSize.Normal or TextSize.Large
            ? jv.GetValue<string>() == TextSize.Large
            : throw Bad(path, $"\"{Section}.textSize\" must be \"{TextSize.Normal}\" or \"{TextSize.Large}\", not {Kind(v)}");

    static float Number(string path, string name, JsonNode? v) =>
        v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number
            ? (float)jv.GetValue<double>()
            : throw Bad(path, $"\"{Section}.{name}\" must be a number, not {Kind(v)}");

    static WindowPlacement Placement(string path, JsonNode? v)
    {
        if (v is not JsonObject o) throw Bad(path, $"\"{Section}.window\" must be an object with x, y, width and height, not {Kind(v)}");
        int Part(string k, int min)
        {
            if (o[k] is not JsonValue jv || jv.GetValueKind() != JsonValueKind.Number || !jv.TryGetValue<int>(out var n))
                throw Bad(path, $"\"{Section}.window.{k}\" must be a whole number, not {Kind(o[k])}");
            if (n < min) throw Bad(path, $"\"{Section}.window.{k}\" must be at least {min}, not {n}");
            return n;
        }
        foreach (var (k, _) in o)
            if (k is not ("x" or "y" or "width" or "height")) throw Bad(path, $"unknown setting \"{Section}.window.{k}\"; known: x, y, width, height");
        return new WindowPlacement(Part("x", -100000), Part("y", -100000), Part("width", 64), Part("height", 64));
    }

    static string Kind(JsonNode? v) => v switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray => "a list",
        JsonValue jv => jv.GetValueKind() switch
        {
            JsonValueKind.String => $"the text \"{jv}\"",
            JsonValueKind.Number => $"the number {jv.ToJsonString()}",
            JsonValueKind.True or JsonValueKind.False => jv.ToJsonString(),
            _ => jv.ToJsonString(),
        },
        _ => "something else",
    };

    static SettingsFileException Bad(string path, string what) => new($"{path}: {what}");
}
