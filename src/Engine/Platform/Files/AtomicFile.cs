using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Platform;

/// <summary>
/// Replaces a file so that a crash or a power cut leaves either the old or the new content, never a torn
/// one: the new content is flushed, renamed over the old, and the folder is flushed so the rename itself
/// reaches the disk. <see cref="WriteAllBytes"/> never writes through a link: a link in the file's place is
/// replaced by the file. <see cref="WriteAllText"/> (the record's) writes through a link that leads to a regular
/// file out of the folder (a record kept elsewhere); a link to anything else is replaced, so a link never
/// makes one file of the folder write over another.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, bool byteOrderMark)
    {
        var bytes = new UTF8Encoding(false).GetBytes(text);
        Replace(FinalTarget(Path.GetFullPath(path)), byteOrderMark ? [.. Encoding.UTF8.Preamble, .. bytes] : bytes);
    }

    /// <summary>Replaces the file at <paramref name="path"/>, or the link there, with these bytes; never writes into what a link points at.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => Replace(Path.GetFullPath(path), bytes);

    private static void Replace(string target, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(target) + "." + Environment.ProcessId + ".tmp");
        try
        {
            // CreateNew: a link or a pipe left in the temporary's place is never opened.
            if (FileKind.Of(temp) != PathKind.Missing) File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        FlushFolder(dir);
    }

    /// <summary>
    /// A new, empty file at <paramref name="path"/>, open for writing as it grows (a log): made under a temporary name
    /// and renamed into place, so whatever was there (a link, a second name of another file, a pipe) is replaced and
    /// never written into.
    /// </summary>
    public static FileStream CreateFresh(string path)
    {
        var target = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(target) + "." + Environment.ProcessId + ".tmp");
        if (FileKind.Of(temp) != PathKind.Missing) File.Delete(temp);
        // Delete sharing: Windows renames an open file only when its handle allows it.
        var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.Read | FileShare.Delete);
        try { File.Move(temp, target, overwrite: true); }
        catch
        {
            stream.Dispose();
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        return stream;
    }

    /// <summary>
    /// The file at <paramref name="path"/> open to add to its end; a link, a pipe or a device in its place is removed
    /// first (the entry itself, never what it points at), so the lines land in a plain file of the folder.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        var kind = FileKind.Of(path);
        if (kind is PathKind.Link or PathKind.Special) File.Delete(path);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    /// <summary>Whether <paramref name="fileName"/> is a temporary this class left behind for a file whose name ends in <paramref name="finalSuffix"/>.</summary>
    public static bool IsTemporary(string fileName, string finalSuffix) =>
        fileName.StartsWith('.') && fileName.EndsWith(".tmp", StringComparison.Ordinal) && fileName.Contains(finalSuffix + ".", StringComparison.Ordinal);

    /// <summary>
    /// Where a chain of links ends, when it ends at a regular file out of the link's own folder; otherwise the path
    /// itself, so a link to a device, a pipe, nothing or a neighbour is replaced by a plain file and never written into.
    /// </summary>
    public static string FinalTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return path;
        var final = info.ResolveLinkTarget(returnFinalTarget: true);
        if (final == null || !CappedFile.IsRegularFile(final.FullName)) return path;
        var target = Path.GetFullPath(final.FullName);
        var folder = Path.GetDirectoryName(path)!;
        var relative = Path.GetRelativePath(folder, target);
        return DataFolder.IsOutside(relative) ? target : path;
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
