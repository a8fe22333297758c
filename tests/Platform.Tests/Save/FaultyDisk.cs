namespace CardRunner.Platform.Tests.Save;

/// <summary>An atomic writer whose disk can be made to fail at the flush or the rename, as a full or failing disk does.</summary>
public sealed class FaultyDisk : AtomicFile
{
    public string? FlushFails;
    public string? RenameFails;
    public int Writes;

    protected override void FlushToDisk(FileStream fs)
    {
        if (FlushFails != null) throw new IOException(FlushFails);
        base.FlushToDisk(fs);
    }

    protected override void Rename(string temp, string path)
    {
        if (RenameFails != null) throw new IOException(RenameFails);
        base.Rename(temp, path);
        Writes++;
    }
}
