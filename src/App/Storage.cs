using CardRunner.Game;
using CardRunner.Platform;

namespace CardRunner.App;

/// <summary>The save store and log file of a run, in the data folder.</summary>
internal static class Storage
{
    /// <summary>A second game was started on a data folder a running game holds.</summary>
    public sealed class FolderInUseException(string message) : BadInputException(message);

    /// <summary>The data folder cannot hold a save (it cannot be written, or a link stands in the lock's place).</summary>
    public sealed class FolderNotUsableException(string message) : BadInputException(message);

    /// <summary>
    /// Takes the data folder for this run, then opens the log file and the save file; a data folder that cannot be
    /// made is a start error naming it. The lock comes first so a second game touches neither file.
    /// </summary>
    /// <param name="folder">The folder as <see cref="DataFolder.Choose"/> gave it; made here when missing.</param>
    public static FileSaveStore Open(string folder, GameLog log, List<IDisposable> disposables)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new GameStartException($"The data folder {folder} cannot be used: {e.Message}");
        }
        try
        {
            var held = DataFolderLock.TryAcquire(folder)
                ?? throw new FolderInUseException($"the game is already running with the data folder {folder}");
            disposables.Add(held);
        }
        catch (DataFolderLock.Failure e) when (e.Cause == DataFolderLock.Cause.NotWritable)
        {
            throw new FolderNotUsableException($"The data folder {folder} cannot be written ({e.Message}); the game keeps its save there: make it writable or give another with --data-dir");
        }
        catch (DataFolderLock.Failure e) when (e.Cause == DataFolderLock.Cause.SymbolicLink)
        {
            throw new FolderNotUsableException($"The data folder's lock {e.Message}");
        }
        catch (DataFolderLock.Failure e)
        {
            // Not another game: the disk or the file system. The run goes on, and says it is not guarded.
            log.Error($"The data folder {folder} could not be locked ({e.Message}); another game on it would not be noticed");
        }
        // Held now, so no other game is writing them: what a killed run left half-written goes.
        foreach (var name in new[] { GameSettings.FileName, ConsentForm.FileName })
        {
            try { AtomicFile.RemoveStaleTemps(Path.Combine(folder, name)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        var sink = FileLogSink.AttachTo(log, folder);
        if (sink != null) disposables.Add(sink);
        FileSaveStore store;
        try { store = new FileSaveStore(Path.Combine(folder, FileSaveStore.FileName), log) { Deferred = true, Background = true }; }
        catch (SaveStoreException e) { throw new GameStartException(e.Message); }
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
