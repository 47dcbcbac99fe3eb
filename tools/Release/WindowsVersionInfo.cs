using System.Text;

namespace Release;

/// <summary>
/// The version resource (RT_VERSION) of a Windows executable: what Explorer's Details tab and the task
/// manager show. The compiler names the original file after the managed assembly ("SwipeHero.dll"); the
/// executable is renamed in place, the string being the same length.
/// </summary>
public static class WindowsVersionInfo
{
    public const string FileDescription = "Swipe Hero";
    public const string ProductName = "Swipe Hero";
    private const int VersionType = 16;

    /// <summary>The string value of <paramref name="key"/> in the executable's own version resource, or null.</summary>
    public static string? Value(byte[] exe, string key)
    {
        if (VersionBlock(exe) is not var (start, length)) return null;
        var needle = Encoding.Unicode.GetBytes(key + "\0");
        var at = exe.AsSpan(start, length).IndexOf(needle);
        if (at < 0) return null;
        var value = start + at + needle.Length;
        while ((value - start) % 4 != 0) value++;
        var end = value;
        while (end + 1 < start + length && (exe[end] != 0 || exe[end + 1] != 0)) end += 2;
        return Encoding.Unicode.GetString(exe, value, end - value);
    }

    /// <summary>Replaces the value <paramref name="from"/> with <paramref name="to"/> (same length) in the version resource; how many were replaced.</summary>
    public static int Rename(byte[] exe, string from, string to)
    {
        if (from.Length != to.Length) throw new ArgumentException("a version string is renamed in place: the lengths must match");
        if (VersionBlock(exe) is not var (start, length)) return 0;
        var old = Encoding.Unicode.GetBytes(from + "\0");
        var replacement = Encoding.Unicode.GetBytes(to + "\0");
        var count = 0;
        var block = exe.AsSpan(start, length);
        for (var at = block.IndexOf(old); at >= 0; at = block.IndexOf(old))
        {
            replacement.CopyTo(block[at..]);
            count++;
        }
        return count;
    }

    /// <summary>Where the first RT_VERSION resource lies in the file, found through the PE resource directory.</summary>
    private static (int Start, int Length)? VersionBlock(byte[] exe)
    {
        if (exe.Length < 0x40 || exe[0] != 'M' || exe[1] != 'Z') return null;
        var pe = BitConverter.ToInt32(exe, 0x3C);
        if (pe < 0 || pe + 24 > exe.Length) return null;
        var sections = BitConverter.ToUInt16(exe, pe + 6);
        var optional = BitConverter.ToUInt16(exe, pe + 20);
        var table = pe + 24 + optional;
        int rsrcRva = 0, rsrcRaw = 0, rsrcSize = 0;
        for (var i = 0; i < sections && table + 40 * (i + 1) <= exe.Length; i++)
        {
            var s = table + 40 * i;
            if (Encoding.ASCII.GetString(exe, s, 8).TrimEnd('\0') != ".rsrc") continue;
            rsrcRva = BitConverter.ToInt32(exe, s + 12);
            rsrcSize = BitConverter.ToInt32(exe, s + 16);
            rsrcRaw = BitConverter.ToInt32(exe, s + 20);
        }
        if (rsrcSize <= 0 || rsrcRaw + rsrcSize > exe.Length) return null;
        // Type, then name, then language: take the first entry at each level below RT_VERSION.
        var dir = Entry(exe, rsrcRaw, rsrcRaw, VersionType);
        for (var level = 0; level < 2 && dir is { } d && d.IsDirectory; level++) dir = Entry(exe, rsrcRaw, d.Offset, null);
        if (dir is not { IsDirectory: false } leaf) return null;
        var rva = BitConverter.ToInt32(exe, leaf.Offset);
        var size = BitConverter.ToInt32(exe, leaf.Offset + 4);
        var start = rsrcRaw + (rva - rsrcRva);
        return start >= rsrcRaw && size > 0 && start + size <= rsrcRaw + rsrcSize ? (start, size) : null;
    }

    private readonly record struct DirEntry(bool IsDirectory, int Offset);

    private static DirEntry? Entry(byte[] exe, int rsrcRaw, int directory, int? id)
    {
        if (directory + 16 > exe.Length) return null;
        var named = BitConverter.ToUInt16(exe, directory + 12);
        var ids = BitConverter.ToUInt16(exe, directory + 14);
        for (var i = 0; i < named + ids; i++)
        {
            var e = directory + 16 + 8 * i;
            if (e + 8 > exe.Length) return null;
            var name = BitConverter.ToUInt32(exe, e);
            if (id != null && name != (uint)id) continue;
            var target = BitConverter.ToUInt32(exe, e + 4);
            return new DirEntry((target & 0x80000000) != 0, rsrcRaw + (int)(target & 0x7FFFFFFF));
        }
        return null;
    }
}
