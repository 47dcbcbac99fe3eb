/*
 * Locates the repository by its solution file and derives the paths the release tools need from
 * that root. The derived paths are only composed, not checked for existence.
 */
namespace Release;

/// <summary>The repository the release is made from, found from the working folder or the tool's own.</summary>
public sealed record RepoPaths(string Root)
{
    public const string SolutionFile = "SwipeHero.slnx";

    public string DesktopProject => Path.Combine(Root, "src", "Desktop", "Desktop.csproj");
    public string Content => Path.Combine(Root, "content");
    public string Packaging => Path.Combine(Root, "packaging");
    public string AssetsFile => Path.Combine(Root, "src", "Desktop", "obj", "project.assets.json");

    public static RepoPaths? Find()
    {
        // The working folder and its parents are tried first, so the repository the user stands in
        // wins over the one the tool was built in.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, SolutionFile))) return new RepoPaths(dir.FullName);
        return null;
    }
}
