using System.Text;

namespace Release;

/// <summary>
/// Lays out one platform's package from its published build and packs it: the executable and the window
/// library, the content, the icon in the platform's form, our licence and every third-party notice.
/// </summary>
public sealed class PackageBuilder(RepoPaths repo, string version)
{
    public const string AppBundle = "Swipe Hero.app";
    public const string DesktopFile = "swipe-hero.desktop";
    public const string MenuScript = "install-menu-entry.sh";
    public const string IconPng = "SwipeHero.png";
    public const string Licence = "LICENSE.txt";
    public const string PlayerReadme = "README.txt";
    /// <summary>The window's X11 class, which the menu entry names so the dock groups the window under it: the window library takes it from the window's title.</summary>
    public const string WindowClass = "Swipe Hero";

    /// <summary>Stages and packs <paramref name="target"/>; the archive's path, or the problems that stopped it.</summary>
    public string Build(ReleaseTarget target, string published, string workFolder, string outputFolder, List<string> problems)
    {
        var name = target.PackageName(ReleaseNumber);
        var stage = Path.Combine(workFolder, "stage", target.Rid);
        if (Directory.Exists(stage)) Directory.Delete(stage, recursive: true);
        var root = Path.Combine(stage, name);
        var executables = new HashSet<string>(StringComparer.Ordinal);

        // Where the program, its data and its papers go in this platform's package.
        string program, data, papers;
        if (target.Platform == TargetPlatform.MacOS)
        {
            var contents = Path.Combine(root, AppBundle, "Contents");
            program = Path.Combine(contents, "MacOS");
            data = Path.Combine(contents, "Resources");
            papers = root;
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist.Write(ReleaseNumber), new UTF8Encoding(false));
            File.Copy(Path.Combine(repo.Packaging, InfoPlist.IconFile), Path.Combine(data, InfoPlist.IconFile));
        }
        else
        {
            program = data = papers = root;
        }
        Directory.CreateDirectory(program);
        foreach (var file in new[] { target.Executable, target.NativeLibrary })
        {
            var from = Path.Combine(published, file);
            if (!File.Exists(from)) { problems.Add($"{target.Rid}: the build has no {file}"); continue; }
            File.Copy(from, Path.Combine(program, file));
        }
        if (target.Platform == TargetPlatform.Windows) NameTheExecutable(Path.Combine(program, target.Executable), target, problems);
        executables.Add(Rel(stage, Path.Combine(program, target.Executable)));
        executables.Add(Rel(stage, Path.Combine(program, target.NativeLibrary)));
        CopyTree(repo.Content, Path.Combine(data, "content"));

        if (target.Platform == TargetPlatform.Linux)
        {
            File.Copy(Path.Combine(repo.Packaging, IconPng), Path.Combine(root, IconPng));
            File.Copy(Path.Combine(repo.Packaging, DesktopFile), Path.Combine(root, DesktopFile));
            File.Copy(Path.Combine(repo.Packaging, MenuScript), Path.Combine(root, MenuScript));
            executables.Add(Rel(stage, Path.Combine(root, DesktopFile)));
            executables.Add(Rel(stage, Path.Combine(root, MenuScript)));
        }

        File.Copy(Path.Combine(repo.Packaging, Licence), Path.Combine(papers, Licence));
        File.WriteAllText(Path.Combine(papers, PlayerReadme), Readme(target), new UTF8Encoding(false));
        var deps = Path.Combine(repo.Root, "src", "Desktop", "bin", "Release", "net10.0", target.Rid, ReleaseTarget.ExecutableName + ".deps.json");
        if (!File.Exists(deps)) problems.Add($"{target.Rid}: {deps} is missing, so the shipped packages are unknown");
        else problems.AddRange(Notices.Write(papers, Notices.ShippedPackages(deps), Notices.PackageRoot(repo.AssetsFile), Path.Combine(repo.Packaging, Notices.Folder), Path.Combine(repo.Content, "fonts", "LICENSE-DejaVu.txt")));

        Directory.CreateDirectory(outputFolder);
        var archive = Path.Combine(outputFolder, name + target.ArchiveExtension);
        if (target.Platform == TargetPlatform.Linux) Archives.WriteTarGz(stage, archive, executables);
        else Archives.WriteZip(stage, archive, executables);
        return archive;
    }

    /// <summary>"1.2.3" of "1.2.3+abcdef0": what a bundle's version keys and file names carry.</summary>
    public string ReleaseNumber => version.Split('+')[0];

    private string Readme(ReleaseTarget target)
    {
        var text = File.ReadAllText(Path.Combine(repo.Packaging, "README-player.txt"));
        var section = target.Platform switch
        {
            TargetPlatform.Linux => "linux",
            TargetPlatform.Windows => "windows",
            _ => "macos",
        };
        // Keep the common text and this platform's own section.
        var kept = new StringBuilder();
        var keep = true;
        foreach (var line in text.Split('\n'))
        {
            if (line.StartsWith("[[", StringComparison.Ordinal) && line.TrimEnd().EndsWith("]]", StringComparison.Ordinal))
            {
                var tag = line.Trim()[2..^2];
                keep = tag == "all" || tag == section;
                continue;
            }
            if (keep) kept.Append(line).Append('\n');
        }
        return kept.ToString().Replace("{version}", version, StringComparison.Ordinal).TrimEnd() + "\n";
    }

    private static string Rel(string stage, string path) => Path.GetRelativePath(stage, path).Replace('\\', '/');

    /// <summary>The designers' notes on a folder's format: they stay in the repository, not in a player's content.</summary>
    public static bool IsDesignerNote(string fileName) => fileName.StartsWith("README", StringComparison.OrdinalIgnoreCase);

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            if (!IsDesignerNote(Path.GetFileName(file)))
                File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>The compiler names the version resource's original file after the managed assembly; the player runs the .exe.</summary>
    private static void NameTheExecutable(string exe, ReleaseTarget target, List<string> problems)
    {
        if (!File.Exists(exe)) return;
        var bytes = File.ReadAllBytes(exe);
        var assembly = Path.ChangeExtension(target.Executable, ".dll");
        if (WindowsVersionInfo.Rename(bytes, assembly, target.Executable) == 0)
            problems.Add($"{target.Rid}: the executable's version resource does not name {assembly}, so it cannot be renamed to {target.Executable}");
        File.WriteAllBytes(exe, bytes);
    }
}
