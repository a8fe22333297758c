namespace CardRunner.Platform;

/// <summary>
/// Writes a whole file so that a reader sees either the old content or the new one, never half of it: the bytes
/// go to a temporary file beside the target, are flushed to the disk, the temporary file is renamed over the target,
/// and the folder is flushed so the rename itself survives a power cut. The previous target can be kept as a backup.
/// A failure of any step, the flushes included, throws (no temporary file is left) so the caller can keep its change
/// pending; a backup that cannot be kept does not stop the write.
/// </summary>
public class AtomicFile
{
    public static readonly AtomicFile Default = new();

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>; with <paramref name="backupPath"/>, the old file is
    /// moved there first. Returns why the backup could not be kept, or null. Safe to call from any thread.
    /// </summary>
    public string? Write(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        string? backupProblem = null;
        string temp = TempPathFor(path);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteBytes(fs, bytes);
                FlushToDisk(fs);
            }
            bool backedUp = backupPath != null && File.Exists(path) && KeepBackup(path, backupPath, out backupProblem);
            try { Rename(temp, path); }
            catch when (backedUp)
            {
                // Put the old file back where it was, so a failed write never leaves no save at all.
                try { File.Move(backupPath!, path, overwrite: false); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                throw;
            }
            FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return backupProblem;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The temporary file: "&lt;path&gt;.tmp", or a name of this process when something unwritable sits there.</summary>
    public static string TempPathFor(string path)
    {
        string temp = path + ".tmp";
        if (Directory.Exists(temp) || File.Exists(temp) && (File.GetAttributes(temp) & FileAttributes.ReadOnly) != 0)
            temp = $"{path}.tmp-{Environment.ProcessId}";
        return temp;
    }

    /// <summary>Removes temporary files a killed run left beside <paramref name="path"/> (only call while holding the folder).</summary>
    public static void RemoveStaleTemps(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(dir)) return;
        var name = Path.GetFileName(path);
        foreach (var f in Directory.EnumerateFiles(dir, name + ".tmp*")) TryDelete(f);
    }

    // The old file becomes the backup by a rename (no copy of a large file); a crash between this rename and the
    // next leaves only the backup, which the loader restores.
    bool KeepBackup(string path, string backupPath, out string? problem)
    {
        problem = null;
        try
        {
            if (Directory.Exists(backupPath)) throw new IOException($"{backupPath} is a folder");
            MoveToBackup(path, backupPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    protected virtual void WriteBytes(FileStream fs, ReadOnlySpan<byte> bytes) => fs.Write(bytes);

    /// <summary>fsync: a failure here means the bytes may never reach the disk, so the write fails.</summary>
    protected virtual void FlushToDisk(FileStream fs)
    {
        fs.Flush();
        DiskSync.File(fs.SafeFileHandle, fs.Name);
    }

    /// <summary>fsync of the folder after the rename: until it is done, a power cut may bring the old name back.</summary>
    protected virtual void FlushFolder(string folder) => DiskSync.Folder(folder);

    protected virtual void MoveToBackup(string path, string backupPath) => File.Move(path, backupPath, overwrite: true);

    protected virtual void Rename(string temp, string path) => File.Move(temp, path, overwrite: true);

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
