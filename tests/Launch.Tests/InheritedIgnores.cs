namespace Launch.Tests;

/// <summary>The signals this process ignores, which a child it starts inherits (read from /proc/self/status).</summary>
public static class InheritedIgnores
{
    public static bool Has(int signal)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("SigIgn:", StringComparison.Ordinal)) continue;
            var mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
            return (mask & (1UL << (signal - 1))) != 0;
        }
        return false;
    }
}
