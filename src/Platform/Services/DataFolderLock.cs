namespace CardRunner.Platform;

/// <summary>
/// Holds the data folder for one running game, so that a second game on the same folder cannot write the same
/// save. The lock is an exclusive open of a file in the folder; the system drops it when the process ends, even
/// when it is killed, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "card-runner.lock";

    FileStream? _file;

    public string FilePath { get; }

    DataFolderLock(string path, FileStream file)
    {
        FilePath = path;
        _file = file;
    }

    /// <summary>Takes the folder's lock; null when another running game holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        FileStream file;
        try { file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException) when (File.Exists(path)) { return null; }
        try
        {
            // The holder's process id, for whoever looks at the folder.
            file.SetLength(0);
            var text = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
            file.Write(text);
            file.Flush();
        }
        catch (IOException) { }
        return new DataFolderLock(path, file);
    }

    public void Dispose()
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
    }
}
