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

    /// <summary>
    /// The name of the kernel's pseudo file system that holds <paramref name="path"/> (or, when it is missing, its
    /// nearest folder): "proc", "sysfs"... Their "regular files" are views of the running system (/proc/self/mem),
    /// never a place to write a file. Null on an ordinary file system, and off Linux.
    /// </summary>
    public static string? PseudoFileSystem(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[256];
        for (var at = Path.GetFullPath(path); ; at = Path.GetDirectoryName(at)!)
        {
            if (statfs(at, buffer) == 0) return PseudoSystems.TryGetValue(BitConverter.ToInt64(buffer, 0), out var name) ? name : null;
            if (Path.GetDirectoryName(at) == null) return null;
        }
    }

    // The f_type numbers of linux/magic.h.
    private static readonly Dictionary<long, string> PseudoSystems = new()
    {
        [0x9fa0] = "proc", [0x62656572] = "sysfs", [0x64626720] = "debugfs", [0x73636673] = "securityfs",
        [0x74726163] = "tracefs", [0x27e0eb] = "cgroup", [0x63677270] = "cgroup2", [0x1cd1] = "devpts",
        [0xcafe4a11] = "bpf", [0x62656570] = "configfs", [0xde5e81e4] = "efivarfs", [0x6165676C] = "pstore",
    };

    [DllImport("libc", SetLastError = true)]
    private static extern int statfs([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);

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
