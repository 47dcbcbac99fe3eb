namespace Engine.Platform;

/// <summary>
/// The per-user persistent data folder, where each platform keeps an application's data: the XDG data home
/// on Linux, the roaming application data on Windows, Application Support on macOS; overridable.
/// </summary>
public sealed class DataFolder
{
    public const string GameFolderName = "SwipeHero";

    public DataFolder(string? overridePath) => Path = overridePath ?? DefaultPath();

    public string Path { get; }

    public string PathOf(string fileName) => Path + "/" + fileName;

    public void Ensure() => Directory.CreateDirectory(Path);

    /// <summary>Whether a path made relative to a folder (<see cref="System.IO.Path.GetRelativePath"/>) leads out of it.</summary>
    public static bool IsOutside(string relative) =>
        relative == ".." || relative.StartsWith(".." + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal) ||
        relative.StartsWith("../", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(relative);

    /// <exception cref="InvalidOperationException">There is no home folder to keep the data folder in (<see cref="TryDefaultPath"/> says why).</exception>
    public static string DefaultPath() => TryDefaultPath(out var problem) ?? throw new InvalidOperationException(problem);

    /// <summary>
    /// The platform's data folder, always an absolute path; null, with the reason, when the home folder it lives in is
    /// not an existing absolute folder (HOME pointing nowhere would otherwise make it relative to wherever the game started).
    /// </summary>
    public static string? TryDefaultPath(out string? problem)
    {
        problem = null;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var path = DefaultPathFor(CurrentPlatform(), Environment.GetEnvironmentVariable, home);
        if (System.IO.Path.IsPathRooted(path)) return path;
        var given = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        problem = string.IsNullOrEmpty(given)
            ? "there is no home folder to keep the data folder in"
            : $"the home folder '{given}' is not an existing absolute folder, so there is no data folder";
        return null;
    }

    /// <summary>Where the data folder lives on a platform, for a given environment and home folder.</summary>
    public static string DefaultPathFor(DataPlatform platform, Func<string, string?> environment, string home)
    {
        switch (platform)
        {
            case DataPlatform.Windows:
                var appData = environment("APPDATA");
                if (string.IsNullOrEmpty(appData) || !System.IO.Path.IsPathRooted(appData))
                    appData = System.IO.Path.Combine(home, "AppData", "Roaming");
                return System.IO.Path.Combine(appData, GameFolderName);
            case DataPlatform.MacOS:
                // .NET's ApplicationData is ~/.config on macOS; Finder users look in Application Support.
                return System.IO.Path.Combine(home, "Library", "Application Support", GameFolderName);
            default:
                var xdg = environment("XDG_DATA_HOME");
                if (string.IsNullOrEmpty(xdg) || !System.IO.Path.IsPathRooted(xdg))
                    xdg = System.IO.Path.Combine(home, ".local", "share");
                return System.IO.Path.Combine(xdg, GameFolderName);
        }
    }

    /// <summary>The rule, as the README and --help state it for this platform.</summary>
    public static string DefaultPathRule() => CurrentPlatform() switch
    {
        DataPlatform.Windows => @"%APPDATA%\" + GameFolderName,
        DataPlatform.MacOS => "~/Library/Application Support/" + GameFolderName,
        _ => "$XDG_DATA_HOME/" + GameFolderName + " (~/.local/share/" + GameFolderName + " when unset)",
    };

    public static DataPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? DataPlatform.Windows : OperatingSystem.IsMacOS() ? DataPlatform.MacOS : DataPlatform.Unix;
}
