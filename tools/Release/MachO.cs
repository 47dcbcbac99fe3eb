namespace Release;

/// <summary>The lowest macOS a Mach-O binary declares it runs on (its build-version or version-min load command).</summary>
public static class MachO
{
    private const uint Magic64 = 0xFEEDFACF;
    private const uint FatMagic = 0xCAFEBABE;
    private const uint BuildVersion = 0x32;
    private const uint VersionMinMacOS = 0x24;
    private const uint PlatformMacOS = 1;

    /// <summary>The declared minimum, the highest of a universal binary's slices; null when the file declares none.</summary>
    public static Version? MinimumMacOS(byte[] file)
    {
        if (file.Length < 8) return null;
        if (BigEndian(file, 0) == FatMagic)
        {
            Version? highest = null;
            var slices = BigEndian(file, 4);
            for (var i = 0; i < slices && 8 + 20 * (i + 1) <= file.Length; i++)
            {
                var offset = (int)BigEndian(file, 8 + 20 * i + 8);
                if (Thin(file, offset) is { } v && (highest == null || v > highest)) highest = v;
            }
            return highest;
        }
        return Thin(file, 0);
    }

    private static Version? Thin(byte[] file, int start)
    {
        if (start < 0 || start + 32 > file.Length || BitConverter.ToUInt32(file, start) != Magic64) return null;
        var commands = BitConverter.ToUInt32(file, start + 16);
        var at = start + 32;
        for (var i = 0; i < commands && at + 16 <= file.Length; i++)
        {
            var cmd = BitConverter.ToUInt32(file, at);
            var size = BitConverter.ToUInt32(file, at + 4);
            if (cmd == BuildVersion && BitConverter.ToUInt32(file, at + 8) == PlatformMacOS) return Decode(BitConverter.ToUInt32(file, at + 12));
            if (cmd == VersionMinMacOS) return Decode(BitConverter.ToUInt32(file, at + 8));
            if (size < 8) return null;
            at += (int)size;
        }
        return null;
    }

    /// <summary>"15.0" as 15.0.0, so that it compares equal to the binary's 15.0.0.</summary>
    public static Version Full(Version v) => new(v.Major, v.Minor, Math.Max(v.Build, 0));

    /// <summary>X.Y.Z packed as xxxx.yy.zz in nibbles.</summary>
    private static Version Decode(uint packed) => new((int)(packed >> 16), (int)((packed >> 8) & 0xFF), (int)(packed & 0xFF));

    private static uint BigEndian(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
}
