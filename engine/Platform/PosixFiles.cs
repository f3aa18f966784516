using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Morvane.Engine.Platform;

/// <summary>
/// The two file-system questions .NET does not answer on Linux and macOS: is this path a regular file (opening a
/// named pipe for reading would wait for a writer for ever), and flushing a folder so that a rename inside it
/// survives a power cut. Elsewhere both are no-ops that answer "fine".
/// </summary>
internal static class PosixFiles
{
    private static bool IsPosix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    private static int O_NONBLOCK => OperatingSystem.IsLinux() ? 0x800 : 0x4;
    private static int O_CLOEXEC => OperatingSystem.IsLinux() ? 0x80000 : 0x1000000;
    private const int O_RDONLY = 0;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    /// <summary>
    /// False for a pipe, socket or other file that cannot be read like a file without waiting on someone else.
    /// The file is opened without blocking to ask; a file that cannot be opened at all answers true (the real read
    /// will report why).
    /// </summary>
    public static bool IsPlainFile(string path)
    {
        if (!IsPosix) return true;
        int fd;
        try { fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
        if (fd < 0) return true;
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            using var stream = new FileStream(handle, FileAccess.Read, 1);
            return stream.CanSeek;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Forces a folder's entries (a rename just made in it) to disk; false when the system refused.</summary>
    public static bool FlushDirectory(string directory)
    {
        if (!IsPosix) return true;
        try
        {
            int fd = Open(directory, O_RDONLY | O_CLOEXEC);
            if (fd < 0) return false;
            bool ok = Fsync(fd) == 0;
            Close(fd);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
