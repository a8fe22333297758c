using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.App;

/// <summary>The save store and log file of a run, in the data folder.</summary>
internal static class Storage
{
    /// <summary>Opens the save file and the log file; a data folder that cannot be made is a start error naming it.</summary>
    public static ISaveStore Open(string? dataDir, GameLog log, List<IDisposable> disposables) => Open(dataDir, log, disposables, out _);

    public static ISaveStore Open(string? dataDir, GameLog log, List<IDisposable> disposables, out string folder)
    {
        try { folder = DataFolder.Resolve(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new GameStartException($"The data folder {DataFolder.Choose(dataDir)} cannot be used: {e.Message}");
        }
        var sink = FileLogSink.AttachTo(log, folder);
        if (sink != null) disposables.Add(sink);
        var store = new FileSaveStore(Path.Combine(folder, FileSaveStore.FileName), log);
        log.Info($"Data folder: {folder}");
        return store;
    }

    /// <summary>The player's settings from the data folder; a damaged file stops the start with its message and is left as it is.</summary>
    public static GameSettings LoadSettings(string folder, GameLog log)
    {
        try { return GameSettings.Load(Path.Combine(folder, GameSettings.FileName), log); }
        catch (SettingsFileException e) { throw new GameStartException(e.Message); }
    }
}
