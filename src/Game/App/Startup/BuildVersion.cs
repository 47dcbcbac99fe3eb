using System.Reflection;

namespace Game.App.Startup;

/// <summary>
/// The version a player reads (--version, the lobby's corner, the log's first line, crash reports):
/// the release number from the build, plus the commit it was built from when the build knew one.
/// </summary>
public static class BuildVersion
{
    private const int CommitLength = 7;

    public static string Text { get; } = Shorten(
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(BuildVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0");

    /// <summary>"1.2.3+0123456789abcdef…" becomes "1.2.3+0123456"; a version without a commit stays as it is.</summary>
    public static string Shorten(string informational)
    {
        var plus = informational.IndexOf('+');
        if (plus < 0 || informational.Length - plus - 1 <= CommitLength) return informational;
        return informational[..(plus + 1 + CommitLength)];
    }
}
