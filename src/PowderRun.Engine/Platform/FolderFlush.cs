using System.Runtime.InteropServices;

namespace PowderRun.Engine.Platform;

/// <summary>Flushes a folder's entries to disk (fsync of the folder), so that a rename in it survives a power cut.</summary>
public static class FolderFlush
{
    /// <summary>Flushes <paramref name="folder"/>; does nothing where folders cannot be flushed (Windows).</summary>
    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows())
            return;
        int fd = open(folder, 0);
        if (fd < 0)
            throw new IOException($"cannot open the folder '{folder}' to flush it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            if (fsync(fd) != 0)
                throw new IOException($"cannot flush the folder '{folder}' (errno {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            _ = close(fd);
        }
    }

#pragma warning disable SYSLIB1054, CA2101 // plain libc calls
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
#pragma warning restore SYSLIB1054, CA2101
}
