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
        if (!SettingsFile.Exists(filePath, what => Bad(filePath, what))) return s;
        var file = ReadFile(filePath);
        // The whole file, every section: the ads and review readers take theirs from it later and say nothing more.
        file.ReportRepeats(log);
        if (!file.TryGetSection(Section, out var section)) return s;
        var e = SettingsFile.Entries(section, SettingsJson.Default.PlayerEntries, entry => Wrong(filePath, entry));
        s._sound = e.sound ?? s._sound;
        s._volume = Volume(filePath, nameof(e.volume), e.volume) ?? s._volume;
        s._musicVolume = Volume(filePath, nameof(e.musicVolume), e.musicVolume) ?? s._musicVolume;
        s._screenShake = e.screenShake ?? s._screenShake;
        s._reduceFlashing = e.reduceFlashing ?? s._reduceFlashing;
        if (e.textSize != null)
            s._largeText = e.textSize switch
            {
                TextSize.Large => true,
                TextSize.Normal => false,
                _ => throw Wrong(filePath, new SettingsEntry([nameof(e.textSize)], JsonValue.Create(e.textSize), typeof(string), [])),
            };
        if (e.fullscreen is { } full) s._fullscreen = s._savedFullscreen = full;
        if (e.window != null) s._window = Placement(filePath, e.window);
        if (e.keys != null) KeysSetting.Read(e.keys, s.keys, what => Bad(filePath, what));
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
            var root = File.Exists(FilePath) ? (JsonObject)ReadFile(FilePath).Root! : new JsonObject();
            root[Section] = JsonSerializer.SerializeToNode(Entries(), SettingsJson.Default.PlayerEntries);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            AtomicFile.Default.Write(FilePath, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(Indented)));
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

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    PlayerEntries Entries() => new(
        _sound,
        MathF.Round(_volume, 3),
        MathF.Round(_musicVolume, 3),
        _screenShake,
        _reduceFlashing,
        _largeText ? TextSize.Large : TextSize.Normal,
        _savedFullscreen,
        _window is { } w ? new WindowEntry(w.x, w.y, w.width, w.height) : null,
        KeysSetting.ToEntries(keys));

    // Read as the save is: bounded in size, and a key written twice keeps its last value.
    static SettingsFile ReadFile(string path)
    {
        var file = SettingsFile.Read(path, what => Bad(path, what));
        return file.Root is JsonObject ? file : throw Bad(path, $"expected an object, not {SettingsFile.Describe(file.Root)}");
    }

    static float? Volume(string path, string name, float? v) =>
        v is not { } x || x is >= 0f and <= 1f ? v
            : throw Bad(path, $"\"{Section}.{name}\" must be from 0 to 1, not {x.ToString(CultureInfo.InvariantCulture)}");

    static WindowPlacement Placement(string path, WindowEntry w)
    {
        int Part(int? v, string name, int min)
        {
            if (v is not { } n) throw Wrong(path, new SettingsEntry(["window", name], null, typeof(int), []));
            return n >= min ? n : throw Bad(path, $"\"{Section}.window.{name}\" must be at least {min}, not {n}");
        }
        return new WindowPlacement(Part(w.x, nameof(w.x), -100000), Part(w.y, nameof(w.y), -100000), Part(w.width, nameof(w.width), 64), Part(w.height, nameof(w.height), 64));
    }

    // What the player's section holds that its record does not take.
    static Exception Wrong(string path, SettingsEntry e)
    {
        if (e.Names is [KeysSetting.Name, ..]) return KeysSetting.Wrong(e, what => Bad(path, what));
        string at = e.Within(Section);
        if (e.Wanted == null) return Bad(path, $"unknown setting \"{at}\"; known: {string.Join(", ", e.Known)}");
        string wanted = e.Names switch
        {
            [] => "an object",
            ["textSize"] => $"\"{TextSize.Normal}\" or \"{TextSize.Large}\"",
            ["window"] => "an object with x, y, width and height",
            _ when e.Wanted == typeof(bool) => "true or false",
            _ when e.Wanted == typeof(int) => "a whole number",
            _ => "a number",
        };
        return Bad(path, $"\"{at}\" must be {wanted}, not {SettingsFile.Describe(e.Found)}");
    }

    static SettingsFileException Bad(string path, string what) => new($"{path}: {what}");
}
