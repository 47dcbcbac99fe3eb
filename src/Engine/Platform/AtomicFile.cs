using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Platform;

/// <summary>
/// Replaces a file so that a crash or a power cut leaves either the old or the new content, never a torn
/// one: the new content is flushed, renamed over the old, and the folder is flushed so the rename itself
/// reaches the disk. A path that is a symbolic link is written through it: its target is replaced and
/// the link stays.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, bool byteOrderMark)
    {
        var target = FinalTarget(Path.GetFullPath(path));
        var dir = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(target) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                if (byteOrderMark) stream.Write(Encoding.UTF8.Preamble);
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
        FlushFolder(dir);
    }

    /// <summary>
    /// Where a chain of links ends, when it ends at a regular file; otherwise the path itself, so a link to a
    /// device, a pipe or nothing is replaced by a plain file and never writes into what it points at.
    /// </summary>
    public static string FinalTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return path;
        var final = info.ResolveLinkTarget(returnFinalTarget: true);
        return final != null && CappedFile.IsRegularFile(final.FullName) ? Path.GetFullPath(final.FullName) : path;
    }

    /// <summary>Makes a rename in <paramref name="dir"/> durable. Windows flushes the rename with the file; elsewhere the folder is synced.</summary>
    public static void FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        var fd = open(dir, OperatingSystem.IsLinux() ? LinuxReadOnlyDirectory : 0);
        if (fd < 0) throw new IOException($"the folder '{dir}' cannot be opened to flush it: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        try
        {
            // Some file systems cannot sync a folder (EINVAL): the rename is as durable there as it gets.
            if (fsync(fd) != 0 && Marshal.GetLastPInvokeError() is var err && err != EInval)
                throw new IOException($"the folder '{dir}' could not be flushed: {Marshal.GetPInvokeErrorMessage(err)}");
        }
        finally { close(fd); }
    }

    private const int LinuxReadOnlyDirectory = 0x10000 | 0x80000; // O_DIRECTORY | O_CLOEXEC
    private const int EInval = 22;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
