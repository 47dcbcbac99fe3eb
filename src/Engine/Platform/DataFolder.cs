/*
 * Settles on one folder path at construction, from the caller's override or else the platform
 * default, and builds file paths under it. Nothing is created on disk until Ensure is called.
 */
namespace Engine.Platform;

/// <summary>The per-user persistent data folder: XDG on Linux, the roaming folder elsewhere; overridable.</summary>
public sealed class DataFolder
{
    public const string GameFolderName = "SwipeHero";

    public DataFolder(string? overridePath) => Path = overridePath ?? DefaultPath();

    public string Path { get; }

    public string PathOf(string fileName) => Path + "/" + fileName;

    public void Ensure() => Directory.CreateDirectory(Path);

    public static string DefaultPath()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative value is ignored just like an unset one: with "data", the result is
            // .local/share/SwipeHero under the user's profile.
            if (string.IsNullOrEmpty(xdg) || !System.IO.Path.IsPathRooted(xdg))
                xdg = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return System.IO.Path.Combine(xdg, GameFolderName);
        }
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), GameFolderName);
    }
}
