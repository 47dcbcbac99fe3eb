using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Platform;

/// <summary>
/// Reads a small file whole, never more than a cap, and never blocks on a pipe or a device:
/// anything that is not a regular file is reported as unreadable rather than read.
/// </summary>
public static class CappedFile
{
    public static CappedFileRead Read(string path, int maxBytes)
    {
        var stream = OpenRegular(path, out var problem);
        if (stream == null) return problem == null ? CappedFileRead.Missing : CappedFileRead.Unreadable(problem);
        using (stream)
        {
            try
            {
                // A regular file says its size: a huge one is refused before a byte of it is read.
                if (stream.Length > maxBytes) return CappedFileRead.Unreadable($"it is larger than {maxBytes} bytes");
                var bytes = ReadAtMost(stream, maxBytes, out var tooLarge);
                return tooLarge ? CappedFileRead.Unreadable($"it is larger than {maxBytes} bytes") : CappedFileRead.Of(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return CappedFileRead.Unreadable(e.Message);
            }
        }
    }

    /// <summary>
    /// Opens a regular file for reading without blocking; null with the reason when it is not one
    /// (a folder, a pipe, a device, a link to one) or cannot be opened, and null with no reason when it is missing.
    /// </summary>
    public static FileStream? OpenRegular(string path, out string? problem)
    {
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a file";
            return null;
        }
        var info = new FileInfo(path);
        if (!info.Exists) return null; // a dangling link still "exists" here, and fails to open below
        var link = info.LinkTarget;
        SafeFileHandle? handle = null;
        try
        {
            handle = OpenForRead(path);
            var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            // A pipe would block until someone writes to it; a device may never end.
            if (stream.CanSeek && IsRegular(handle)) return stream;
            stream.Dispose();
            problem = link == null ? "it is not a regular file (a pipe or a device)" : $"it is a link to '{LogText.Clip(link)}', which is not a regular file";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            handle?.Dispose();
            problem = link == null ? e.Message : $"it is a link to '{LogText.Clip(link)}': {e.Message}";
            return null;
        }
    }

    /// <summary>Reads to the end, but stops once more than <paramref name="maxBytes"/> came (a file growing while read).</summary>
    public static byte[] ReadAtMost(Stream stream, int maxBytes, out bool tooLarge)
    {
        tooLarge = false;
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes)
            {
                tooLarge = true;
                return [];
            }
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    // /dev/zero seeks and says it is empty; only the file's type tells it from a regular file. Where the type
    // cannot be asked, the caller's size cap still bounds what a device can pour in.
    private static bool IsRegular(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux()) return true;
        var buffer = new byte[256];
        if (statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType, buffer) != 0) return true;
        var mode = BitConverter.ToUInt16(buffer, 28);
        return (mode & FileTypeMask) == RegularFile;
    }

    /// <summary>Whether <paramref name="path"/> (through any links) is a regular file: not missing, a folder, a pipe or a device.</summary>
    public static bool IsRegularFile(string path)
    {
        if (!File.Exists(path)) return false;
        if (!OperatingSystem.IsLinux()) return (File.GetAttributes(path) & (FileAttributes.Device | FileAttributes.Directory)) == 0;
        var buffer = new byte[256];
        if (statx(AtCurrentDirectory, path, 0, StatxType, buffer) != 0) return false;
        return (BitConverter.ToUInt16(buffer, 28) & FileTypeMask) == RegularFile;
    }

    private const int AtCurrentDirectory = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int FileTypeMask = 0xF000, RegularFile = 0x8000;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    private static SafeFileHandle OpenForRead(string path)
    {
        if (OperatingSystem.IsWindows()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Non-blocking, so that opening a pipe with no writer returns at once instead of waiting.
        var flags = OperatingSystem.IsLinux() ? LinuxNonBlock | LinuxCloseOnExec : BsdNonBlock | BsdCloseOnExec;
        var fd = open(path, flags);
        if (fd < 0) throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private const int LinuxNonBlock = 0x800, LinuxCloseOnExec = 0x80000;
    private const int BsdNonBlock = 0x4, BsdCloseOnExec = 0x1000000;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
