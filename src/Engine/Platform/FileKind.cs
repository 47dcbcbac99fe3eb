using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>What a path is, without following a final link and without opening it (opening a pipe can block).</summary>
public enum PathKind
{
    Missing,
    RegularFile,
    Folder,
    Link,
    /// <summary>A device, a pipe or a socket: never a place to write a file into.</summary>
    Special,
}

public static class FileKind
{
    public static PathKind Of(string path)
    {
        if (OperatingSystem.IsLinux()) return OfLinux(path);
        // Elsewhere: what the runtime tells, which cannot tell a device from a file.
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return PathKind.Link;
        if (System.IO.Directory.Exists(path)) return PathKind.Folder;
        return info.Exists ? PathKind.RegularFile : PathKind.Missing;
    }

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28; // stx_mode: the same on every architecture
    private const ushort TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000, SymbolicLink = 0xA000;

    private static PathKind OfLinux(string path)
    {
        var buffer = new byte[256];
        if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // ENOENT, ENOTDIR: nothing there; anything else (no permission) we cannot see into.
            return errno is 2 or 20 ? PathKind.Missing : PathKind.Special;
        }
        return (BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask) switch
        {
            Regular => PathKind.RegularFile,
            Directory => PathKind.Folder,
            SymbolicLink => PathKind.Link,
            _ => PathKind.Special,
        };
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
