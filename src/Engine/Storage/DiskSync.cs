using System.Runtime.InteropServices;

namespace KartRace.Engine.Storage;

/// <summary>
/// The two file-system calls .NET lacks for a crash-safe save: flushing a folder, so a rename in it survives a
/// power cut, and a hard link, which backs up a file without copying it. Both are POSIX; elsewhere the flush is
/// left to the file system and the link reports that it could not be made.
/// </summary>
internal static class DiskSync
{
    private static readonly bool Posix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>Flushes a folder's entries (renames, new names) to disk; false when it could not.</summary>
    public static bool FlushFolder(string folder)
    {
        if (!Posix) return false;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            bool flushed = fsync(fd) == 0;
            bool closed = close(fd) == 0;
            return flushed && closed;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Gives <paramref name="existing"/> a second name; false when the file system cannot (the caller copies).</summary>
    public static bool TryHardLink(string existing, string newPath)
    {
        if (!Posix) return false;
        try
        {
            return link(existing, newPath) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe blocks in the engine for three plain calls.
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath);
#pragma warning restore SYSLIB1054
}
