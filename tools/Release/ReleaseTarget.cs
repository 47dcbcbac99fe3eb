namespace Release;

/// <summary>One platform the game ships for: how it is compiled and what its package holds.</summary>
public sealed record ReleaseTarget(string Rid, TargetPlatform Platform, bool ReadyToRun)
{
    /// <summary>Every release: the window library ships native code for exactly these.</summary>
    public static readonly IReadOnlyList<ReleaseTarget> All =
    [
        new("linux-x64", TargetPlatform.Linux, true),
        new("win-x64", TargetPlatform.Windows, true),
        new("osx-x64", TargetPlatform.MacOS, true),
        new("osx-arm64", TargetPlatform.MacOS, true),
    ];

    public const string ExecutableName = "SwipeHero";

    public string Executable => Platform == TargetPlatform.Windows ? ExecutableName + ".exe" : ExecutableName;

    public string NativeLibrary => Platform switch
    {
        TargetPlatform.Windows => "raylib.dll",
        TargetPlatform.MacOS => "libraylib.dylib",
        _ => "libraylib.so",
    };

    public string ArchiveExtension => Platform == TargetPlatform.Linux ? ".tar.gz" : ".zip";

    /// <summary>The package's file name and, for Linux and Windows, the folder it unpacks into.</summary>
    public string PackageName(string version) => $"SwipeHero-{version}-{Rid}";

    public static ReleaseTarget? Find(string rid)
    {
        foreach (var t in All)
            if (t.Rid == rid) return t;
        return null;
    }
}
