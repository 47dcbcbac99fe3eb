using System.Runtime.InteropServices;

namespace LeaderboardServer;

/// <summary>The process's open-file limit, which every connection counts against.</summary>
public static partial class OpenFileLimit
{
    private const int NoFileResource = 7; // RLIMIT_NOFILE on Linux

    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int GetResourceLimit(int resource, out ResourceLimit limit);

    /// <summary>The soft limit, or null where it cannot be read.</summary>
    public static long? Current()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return GetResourceLimit(NoFileResource, out var limit) == 0 ? (long)Math.Min(limit.Current, long.MaxValue) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Connections the server takes at most: three quarters of the limit, the rest kept for the store, logs and replays.</summary>
    public static int ConnectionBudget(long? limit) =>
        limit is { } l ? (int)Math.Clamp(l * 3 / 4 - 64, 16, 1_000_000) : 10_000;
}
