using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CardRunner.Platform;

/// <summary>
/// Holds the data folder for one running game, so that a second game on the same folder cannot write the same
/// save. The lock is an exclusive lock (flock on Linux) of a file in the folder; the system drops it when the process
/// ends, even when it is killed, so a crash never leaves the folder locked. The file is never followed through a
/// symbolic link and never truncated; the holder's process id is written only into a file this game has just made.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "card-runner.lock";

    IDisposable? _file;

    public string FilePath { get; }

    DataFolderLock(string path, IDisposable file)
    {
        FilePath = path;
        _file = file;
    }

    /// <summary>Why the lock could not be taken, when it is not another game holding it.</summary>
    public sealed class Failure(string message, Cause cause) : IOException(message)
    {
        public Cause Cause { get; } = cause;
    }

    public enum Cause
    {
        /// <summary>The folder cannot be written at all (a read-only file system, no permission): the game cannot keep a save there.</summary>
        NotWritable,
        /// <summary>A symbolic link stands where the lock file belongs.</summary>
        SymbolicLink,
        /// <summary>The disk or the file system failed (an I/O error, no locks on this file system).</summary>
        Other,
    }

    /// <summary>Takes the folder's lock; null when another running game holds it; throws <see cref="Failure"/> for anything else.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        return OperatingSystem.IsLinux() ? Linux.TryAcquire(path) : Other.TryAcquire(path);
    }

    public void Dispose()
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
    }

    static class Linux
    {
        const int O_RDWR = 2, O_CREAT = 0x40, O_EXCL = 0x80, O_CLOEXEC = 0x80000;
        const int LOCK_EX = 2, LOCK_NB = 4;
        const int EPERM = 1, EACCES = 13, EEXIST = 17, EROFS = 30, ELOOP = 40, EWOULDBLOCK = 11;

        // The one open flag that differs between the processors: ARM has its own numbers.
        static int O_NOFOLLOW => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;

        [DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)]
        static extern int Open(byte[] path, int flags, int mode);

        [DllImport("libc.so.6", EntryPoint = "flock", SetLastError = true)]
        static extern int Flock(int fd, int operation);

        public static DataFolderLock? TryAcquire(string path)
        {
            var name = DiskSync.CString(path);
            int fd = Open(name, O_RDWR | O_CREAT | O_EXCL | O_NOFOLLOW | O_CLOEXEC, Convert.ToInt32("644", 8));
            bool made = fd >= 0;
            int errno = Marshal.GetLastPInvokeError();
            if (!made && errno == EEXIST)
            {
                fd = Open(name, O_RDWR | O_NOFOLLOW | O_CLOEXEC, 0);
                errno = Marshal.GetLastPInvokeError();
            }
            if (fd < 0)
            {
                throw errno switch
                {
                    ELOOP => new Failure($"{path} is a symbolic link; the game does not follow it (remove it and start again)", Cause.SymbolicLink),
                    EROFS or EACCES or EPERM => new Failure($"{path} cannot be written: {Marshal.GetPInvokeErrorMessage(errno)}", Cause.NotWritable),
                    _ => new Failure($"{path} cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}", Cause.Other),
                };
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            if (Flock(fd, LOCK_EX | LOCK_NB) != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                handle.Dispose();
                if (errno == EWOULDBLOCK) return null;
                throw new Failure($"{path} cannot be locked: {Marshal.GetPInvokeErrorMessage(errno)}", Cause.Other);
            }
            // The holder's process id, for whoever looks at the folder; only in a file made here and now, which
            // cannot be a link to anything else.
            if (made)
            {
                try { RandomAccess.Write(handle, System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"), 0); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return new DataFolderLock(path, handle);
        }
    }

    // Elsewhere the framework's exclusive open is the lock (on Windows a real share lock).
    static class Other
    {
        public static DataFolderLock? TryAcquire(string path)
        {
            if (new FileInfo(path).LinkTarget != null)
                throw new Failure($"{path} is a symbolic link; the game does not follow it (remove it and start again)", Cause.SymbolicLink);
            FileStream file;
            try { file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (UnauthorizedAccessException e) { throw new Failure($"{path} cannot be written: {e.Message}", Cause.NotWritable); }
            catch (IOException) when (File.Exists(path)) { return null; }
            catch (IOException e) { throw new Failure($"{path} cannot be opened: {e.Message}", Cause.Other); }
            if (file.Length == 0)
            {
                try { file.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n")); file.Flush(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return new DataFolderLock(path, file);
        }
    }
}
