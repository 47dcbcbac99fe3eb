using System.Runtime.InteropServices;

namespace Launch;

/// <summary>
/// What the window needs of the system before its library is loaded. On Linux the window library links against
/// the GNU C library of at least <see cref="WindowGlibc"/> (the highest symbol version it uses); on an older
/// system loading it fails deep inside the runtime, so the game asks first and says what is needed.
/// A headless run never loads it and needs only what the runtime does.
/// </summary>
public static class SystemRequirements
{
    public const int ExitCode = 1;

    /// <summary>The glibc the shipped libraylib.so needs (its newest symbol is hypot@GLIBC_2.35).</summary>
    public static readonly Version WindowGlibc = new(2, 35);

    /// <summary>Why the window cannot start on a system whose glibc says <paramref name="version"/>; null when it can, or when the system is not glibc.</summary>
    public static string? GlibcProblem(string? version)
    {
        if (version == null || !Version.TryParse(Numeric(version), out var found)) return null;
        if (found >= WindowGlibc) return null;
        return $"Swipe Hero's window needs the GNU C library (glibc) {WindowGlibc} or newer; this system has {found}. " +
               "Systems from 2022 on have it (Ubuntu 22.04, Debian 12, Fedora 36 and later). " +
               "On this system the game can only run without a window (--headless).";
    }

    /// <summary>What to say when the window library beside the executable cannot be loaded.</summary>
    public static string MissingWindowLibrary(string file, string folder, string reason) =>
        $"Swipe Hero cannot load its window library {file} from {folder}: {LogTextClip(reason)}. " +
        "Unpack the whole package again, keeping every file beside the game.";

    /// <summary>
    /// Why the ELF library at <paramref name="path"/> would not load, read from its headers without loading it:
    /// a cut file makes the system loader crash the process (SIGBUS) rather than fail. Null when it looks whole.
    /// </summary>
    public static string? ElfProblem(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var length = file.Length;
            var header = new byte[64];
            if (file.Read(header, 0, header.Length) < header.Length || header[0] != 0x7F || header[1] != 'E' || header[2] != 'L' || header[3] != 'F' || header[4] != 2)
                return "the file is not a 64-bit library";
            var phoff = BitConverter.ToInt64(header, 0x20);
            var phentsize = BitConverter.ToUInt16(header, 0x36);
            var phnum = BitConverter.ToUInt16(header, 0x38);
            if (phoff <= 0 || phentsize < 56 || phoff + (long)phentsize * phnum > length) return $"the file is cut short ({length} bytes)";
            var table = new byte[phentsize * phnum];
            file.Position = phoff;
            file.ReadExactly(table);
            for (var i = 0; i < phnum; i++)
            {
                var entry = i * phentsize;
                const uint load = 1;
                if (BitConverter.ToUInt32(table, entry) != load) continue;
                var end = BitConverter.ToInt64(table, entry + 8) + BitConverter.ToInt64(table, entry + 32);
                if (end > length) return $"the file is cut short ({length} of at least {end} bytes)";
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    /// <summary>This process's glibc version, or null where the C library is not glibc (or the system not Linux).</summary>
    public static string? RunningGlibc()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try { return Marshal.PtrToStringUTF8(gnu_get_libc_version()); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
    }

    private static string Numeric(string version)
    {
        var end = 0;
        while (end < version.Length && (char.IsAsciiDigit(version[end]) || version[end] == '.')) end++;
        return version[..end].Trim('.');
    }

    private static string LogTextClip(string reason)
    {
        var line = reason.Split('\n')[0].Trim().TrimEnd('.');
        return Engine.Platform.LogText.Clip(line, 300);
    }

    [DllImport("libc")]
    private static extern IntPtr gnu_get_libc_version();
}
