using System.Runtime.InteropServices;

namespace Tolvane.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to disk. A rename is a change of the folder, not of the file: until
/// the folder is flushed, a power cut can bring back the old name's content even though the new
/// file's bytes were flushed. Only Linux needs (and allows) this; elsewhere it does nothing.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    /// <summary>Flushes <paramref name="folder"/>; an error names what failed (the rename itself stands).</summary>
    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = open(folder, ReadOnly);
        if (fd < 0) throw new IOException($"folder {folder} could not be opened to flush it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            if (fsync(fd) != 0) throw new IOException($"folder {folder} could not be flushed (errno {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            close(fd);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
