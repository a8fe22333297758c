using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CardRunner.Platform;

/// <summary>
/// Flushes a file, or a folder's list of names, to the disk and says when the system could not. The framework's
/// <c>FileStream.Flush(flushToDisk: true)</c> drops the error of <c>fsync</c> on Linux, so a write that never reached
/// the disk looked done; here the system is asked directly (fsync on Linux, F_FULLFSYNC on macOS, FlushFileBuffers on
/// Windows) and a failure is an <see cref="IOException"/> naming the file and the system's reason.
/// </summary>
public static class DiskSync
{
    /// <summary>Flushes an open file's bytes to the disk; throws when the system reports they may not be there.</summary>
    public static void File(SafeFileHandle handle, string path)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            var raw = handle.DangerousGetHandle();
            if (OperatingSystem.IsWindows())
            {
                if (!Windows.FlushFileBuffers(raw)) throw Failure("flushed to the disk", path, Marshal.GetLastPInvokeError());
                return;
            }
            int fd = (int)raw;
            if (OperatingSystem.IsMacOS())
            {
                // fsync on macOS leaves the bytes in the drive's cache; F_FULLFSYNC asks for them on the medium.
                if (Mac.Fcntl(fd, Mac.F_FULLFSYNC, 0) == 0) return;
                if (Mac.Fsync(fd) != 0) throw Failure("flushed to the disk", path, Marshal.GetLastPInvokeError());
                return;
            }
            if (Linux.Fsync(fd) != 0) throw Failure("flushed to the disk", path, Marshal.GetLastPInvokeError());
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>
    /// Flushes a folder's entries, so that a rename into it survives a power cut (Linux and macOS; on Windows the
    /// rename is journaled with the file). A file system that cannot flush a folder at all (EINVAL) is not an error.
    /// </summary>
    public static void Folder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        bool mac = OperatingSystem.IsMacOS();
        var name = CString(folder);
        int fd = mac ? Mac.Open(name, Mac.O_RDONLY) : Linux.Open(name, Linux.O_RDONLY | Linux.O_DIRECTORY | Linux.O_CLOEXEC);
        if (fd < 0) throw Failure("opened to flush it", folder, Marshal.GetLastPInvokeError());
        try
        {
            int r = mac ? Mac.Fsync(fd) : Linux.Fsync(fd);
            int errno = Marshal.GetLastPInvokeError();
            if (r != 0 && errno != Einval) throw Failure("flushed to the disk", folder, errno);
        }
        finally
        {
            if (mac) Mac.Close(fd); else Linux.Close(fd);
        }
    }

    const int Einval = 22;

    /// <summary>A path as the C library takes it: UTF-8, ending in a zero byte.</summary>
    internal static byte[] CString(string path)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    static IOException Failure(string what, string path, int error) =>
        new($"{path} could not be {what}: {Marshal.GetPInvokeErrorMessage(error)}", error);

    static class Linux
    {
        public const int O_RDONLY = 0, O_CLOEXEC = 0x80000;

        // ARM numbers this flag differently.
        public static int O_DIRECTORY => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x4000 : 0x10000;

        [DllImport("libc.so.6", EntryPoint = "fsync", SetLastError = true)]
        public static extern int Fsync(int fd);

        [DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)]
        public static extern int Open(byte[] path, int flags);

        [DllImport("libc.so.6", EntryPoint = "close")]
        public static extern int Close(int fd);
    }

    static class Mac
    {
        public const int O_RDONLY = 0, F_FULLFSYNC = 51;

        [DllImport("/usr/lib/libSystem.dylib", EntryPoint = "fsync", SetLastError = true)]
        public static extern int Fsync(int fd);

        [DllImport("/usr/lib/libSystem.dylib", EntryPoint = "fcntl", SetLastError = true)]
        public static extern int Fcntl(int fd, int cmd, int arg);

        [DllImport("/usr/lib/libSystem.dylib", EntryPoint = "open", SetLastError = true)]
        public static extern int Open(byte[] path, int flags);

        [DllImport("/usr/lib/libSystem.dylib", EntryPoint = "close")]
        public static extern int Close(int fd);
    }

    static class Windows
    {
        [DllImport("kernel32.dll", SetLastError = true)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool FlushFileBuffers(IntPtr handle);
    }
}
