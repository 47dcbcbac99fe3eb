using System.Text;
using System.Text.Json;

namespace Release;

/// <summary>
/// The licence texts of everything a build ships: each package's own licence and notice files, or, for a
/// package that carries none, the text kept in packaging/licenses/&lt;package&gt;.txt. A package with neither
/// stops the release: nothing ships without its licence.
/// </summary>
public static class Notices
{
    public const string FileName = "THIRD-PARTY-NOTICES.txt";
    public const string Folder = "licenses";
    /// <summary>Where the texts of the parts no package lists are kept, under packaging/licenses.</summary>
    public const string BundledFolder = "bundled";
    private static readonly string[] LicenceFilePrefixes = ["LICENSE", "LICENCE", "THIRD-PARTY-NOTICES", "NOTICE"];

    /// <summary>
    /// What ships inside another file with no package of its own: the libraries built into the window library
    /// (raylib's bundled sources, the same on every platform) and the fonts in content/. Each needs its licence
    /// text in the package; the checker requires every one by name.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, string Inside)> Bundled =
    [
        ("cgltf", "the window library"),
        ("dr_wav-dr_mp3", "the window library"),
        ("glfw", "the window library"),
        ("jar_mod", "the window library"),
        ("jar_xm", "the window library"),
        ("m3d", "the window library"),
        ("miniaudio", "the window library"),
        ("msf_gif", "the window library"),
        ("par_shapes", "the window library"),
        ("qoa", "the window library"),
        ("qoi", "the window library"),
        ("sdefl-sinfl", "the window library"),
        ("stb", "the window library"),
        ("tinyobj_loader_c", "the window library"),
        ("vox_loader", "the window library"),
        (DejaVu, "content/fonts"),
    ];

    public const string DejaVu = "DejaVu-fonts";

    /// <summary>A licence file proper: a package's third-party notices alone do not give its own licence.</summary>
    public static bool IsOwnLicence(string name) =>
        name.StartsWith("LICENSE", StringComparison.OrdinalIgnoreCase) || name.StartsWith("LICENCE", StringComparison.OrdinalIgnoreCase);

    /// <summary>The packages in a build's dependency file (name and version), the runtime included.</summary>
    public static List<(string Id, string Version, string Folder)> ShippedPackages(string depsJson)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(depsJson));
        var list = new List<(string, string, string)>();
        foreach (var lib in doc.RootElement.GetProperty("libraries").EnumerateObject())
        {
            var type = lib.Value.GetProperty("type").GetString();
            // Other library types, such as a project, have no package folder to take a licence
            // from.
            if (type != "package" && type != "runtimepack") continue;
            var slash = lib.Name.IndexOf('/');
            // Names have the form "Some.Lib/1.2.3"; one without a slash would throw here.
            var id = lib.Name[..slash];
            var version = lib.Name[(slash + 1)..];
            // The prefix belongs to the dependency file only: "runtimepack.Some.Runtime" is looked
            // up and listed as "Some.Runtime".
            if (type == "runtimepack" && id.StartsWith("runtimepack.", StringComparison.Ordinal)) id = id["runtimepack.".Length..];
            // NuGet restores into lower-case id folders, so "Some.Lib" 1.2.3 becomes
            // some.lib/1.2.3; the exact case matters on a case-sensitive file system.
            list.Add((id, version, $"{id.ToLowerInvariant()}/{version}"));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list;
    }

    /// <summary>The folder NuGet restored the packages into, from the project's assets file.</summary>
    public static string PackageRoot(string assetsJson)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(assetsJson));
        // The path is the property's name, not its value. With several folders the first one is
        // used.
        foreach (var folder in doc.RootElement.GetProperty("packageFolders").EnumerateObject()) return folder.Name;
        throw new InvalidDataException($"{assetsJson}: no package folder");
    }

    /// <summary>Writes the notices file and the licence folder into <paramref name="into"/>; the problems, if any.</summary>
    public static List<string> Write(string into, IReadOnlyList<(string Id, string Version, string Folder)> packages, string packageRoot, string curatedFolder, string fontLicence)
    {
        var problems = new List<string>();
        var text = new StringBuilder();
        text.AppendLine("Swipe Hero ships with the following third-party components. Each is used under its own licence;");
        text.AppendLine($"the full texts are in the {Folder}/ folder beside this file.");
        text.AppendLine();
        foreach (var (id, version, folder) in packages)
        {
            var target = Path.Combine(into, Folder, id);
            var copied = new List<string>();
            var source = Path.Combine(packageRoot, folder);
            if (Directory.Exists(source))
                foreach (var file in Directory.GetFiles(source))
                {
                    var name = Path.GetFileName(file);
                    if (!IsLicenceFile(name)) continue;
                    Directory.CreateDirectory(target);
                    File.Copy(file, Path.Combine(target, name), overwrite: true);
                    copied.Add(name);
                }
            var curated = Path.Combine(curatedFolder, id + ".txt");
            if (File.Exists(curated))
            {
                Directory.CreateDirectory(target);
                File.Copy(curated, Path.Combine(target, "LICENSE.txt"), overwrite: true);
                if (!copied.Contains("LICENSE.txt")) copied.Add("LICENSE.txt");
            }
            if (!copied.Exists(IsOwnLicence))
            {
                problems.Add($"{id} {version}: no licence text in its package and none in packaging/licenses/{id}.txt");
                continue;
            }
            copied.Sort(StringComparer.Ordinal);
            text.AppendLine($"{id} {version}");
            foreach (var name in copied) text.AppendLine($"    {Folder}/{id}/{name}");
            text.AppendLine();
        }
        foreach (var (name, inside) in Bundled)
        {
            var source = name == DejaVu ? fontLicence : Path.Combine(curatedFolder, BundledFolder, name + ".txt");
            if (!File.Exists(source))
            {
                problems.Add($"{name} (in {inside}): no licence text at {source}");
                continue;
            }
            Directory.CreateDirectory(Path.Combine(into, Folder, name));
            File.Copy(source, Path.Combine(into, Folder, name, "LICENSE.txt"), overwrite: true);
            text.AppendLine($"{name} (in {inside})");
            text.AppendLine($"    {Folder}/{name}/LICENSE.txt");
            text.AppendLine();
        }
        File.WriteAllText(Path.Combine(into, FileName), text.ToString(), new UTF8Encoding(false));
        return problems;
    }

    private static bool IsLicenceFile(string name)
    {
        // A prefix match that ignores case, so "License.md" and "NOTICE.txt" both count.
        foreach (var prefix in LicenceFilePrefixes)
            if (name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
