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
        if (Directory.Exists(path)) return CappedFileRead.Unreadable("it is a folder, not a file");
        var info = new FileInfo(path);
        if (!info.Exists) return CappedFileRead.Missing; // a dangling link still "exists" here, and fails to open below
        var link = info.LinkTarget;
        try
        {
            using var handle = OpenForRead(path);
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            // A pipe would block start-up until someone writes to it; a device may never end.
            if (!stream.CanSeek) return CappedFileRead.Unreadable("it is not a regular file (a pipe or a device)");
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + n > maxBytes) return CappedFileRead.Unreadable($"it is larger than {maxBytes} bytes");
                buffer.Write(chunk, 0, n);
            }
            return CappedFileRead.Of(buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CappedFileRead.Unreadable(link == null ? e.Message : $"it is a link to '{LogText.Clip(link)}': {e.Message}");
        }
    }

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
