using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CardRunner.Platform;

/// <summary>
/// The analytics service of one running game: a stand-in that appends each event, with its time, as one JSON line
/// to a local file. Only the event's name and the time are written; nothing about the player or the machine.
/// Thread-safe: the dependency check may complete on a worker thread.
/// </summary>
public sealed class Analytics : WorldService<Analytics, AnalyticsOptions>, IWorldService<Analytics, AnalyticsOptions>
{
    public const string FileName = "analytics.jsonl";
    public const int MaxNameLength = 40;

    readonly object _lock = new();
    readonly List<string> _events = new();
    AnalyticsApp? _app;
    bool _writeFailed;

    static Analytics IWorldService<Analytics, AnalyticsOptions>.Create(World world, AnalyticsOptions options) => new(world, options);

    /// <summary>A default one: available, in memory, completes at once.</summary>
    static AnalyticsOptions IWorldService<Analytics, AnalyticsOptions>.Defaults(World world) => new AnalyticsOptions();

    Analytics(World world, AnalyticsOptions options)
    {
        World = world;
        Options = options;
    }

    public World World { get; }
    public AnalyticsOptions Options { get; }
    public int CheckCount { get { lock (_lock) return _checks; } }
    int _checks;

    /// <summary>The app object, once a check has reported the dependencies available.</summary>
    public AnalyticsApp? DefaultInstance { get { lock (_lock) return _app; } }

    /// <summary>Names of the events logged in this run, in order.</summary>
    public IReadOnlyList<string> Events { get { lock (_lock) return _events.ToList(); } }

    /// <summary>Checks (and on a phone would fix) what the service needs.</summary>
    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync()
    {
        lock (_lock) _checks++;
        if (!Options.Background) return Task.FromResult(Finish());
        if (Options.Worker is not { } worker) return Task.Run(Finish);
        var done = new TaskCompletionSource<AnalyticsDependencyStatus>(TaskCreationOptions.None);
        worker.Post(0, () =>
        {
            try { done.SetResult(Finish()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }

    AnalyticsDependencyStatus Finish()
    {
        var status = Options.Status;
        if (status == AnalyticsDependencyStatus.Available)
            lock (_lock) _app ??= new AnalyticsApp("[DEFAULT]");
        return status;
    }

    /// <summary>Records an event by name: letters, digits, spaces and underscores, starting with a letter, at most 40 characters.</summary>
    public void LogEvent(string name)
    {
        if (!IsValidName(name))
        {
            World.Log.Error($"Analytics event name \"{name}\" is not allowed (letters, digits, spaces and underscores, starting with a letter, at most {MaxNameLength} characters); the event is dropped");
            return;
        }
        if (DefaultInstance == null)
        {
            World.Log.Error($"Analytics is not available; the event \"{name}\" is dropped");
            return;
        }
        var line = Line(DateTime.UtcNow, name);
        lock (_lock)
        {
            _events.Add(name);
            if (Options.FilePath is not { } path) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                File.AppendAllText(path, line + "\n");
                _writeFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One line per run of failures, not one per event.
                if (!_writeFailed) World.Log.Error($"Analytics events could not be written to {path}: {e.Message}");
                _writeFailed = true;
            }
        }
    }

    /// <summary>
    /// An event's line: {"time":…,"event":…}. Written with the JSON writer, not the serializer: the serializer's first
    /// use builds its picture of a dictionary by reflection, 10 ms of the game's first frame, where the first event
    /// comes.
    /// </summary>
    internal static string Line(DateTime time, string name)
    {
        var buffer = new ArrayBufferWriter<byte>(96);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            writer.WriteString("event", name);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || !char.IsAsciiLetter(name[0])) return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == ' ')) return false;
        return true;
    }
}
