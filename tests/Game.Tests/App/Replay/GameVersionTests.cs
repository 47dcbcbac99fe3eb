using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Game.Tests.App;

/// <summary>
/// The replay version is built from the sources alone: the hash the build embeds is the hash of the
/// project's relative paths and file text, so a copy of the tree in another folder hashes the same and
/// any edit hashes differently.
/// </summary>
public class GameVersionTests
{
    private static string RepoRoot => Path.GetDirectoryName(Engine.Content.ContentPaths.FindContentDirectory())!;

    /// <summary>What the build hashes for a project: its .cs files outside bin and obj, its project file and the shared build settings.</summary>
    private static string HashOfProject(string projectDir, string projectFile)
    {
        var files = Directory.EnumerateFiles(projectDir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(projectDir, f).Replace('\\', '/').StartsWith("bin/") && !Path.GetRelativePath(projectDir, f).Replace('\\', '/').StartsWith("obj/"))
            .Append(Path.Combine(projectDir, projectFile))
            .Append(Path.Combine(projectDir, "../../Directory.Build.props"))
            .Append(Path.Combine(projectDir, "../../Directory.Packages.props"))
            .Select(f => (Name: Path.GetRelativePath(projectDir, f).Replace('\\', '/'), Path: f))
            .OrderBy(e => e.Name, StringComparer.Ordinal);
        using var all = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (name, path) in files)
        {
            all.AppendData(Encoding.UTF8.GetBytes(name + "\n"));
            all.AppendData(SHA256.HashData(Encoding.UTF8.GetBytes(File.ReadAllText(path).Replace("\r\n", "\n"))));
        }
        return Convert.ToHexString(all.GetHashAndReset())[..16].ToLowerInvariant();
    }

    /// <summary>A copy of the project's sources (and the shared settings) under another folder.</summary>
    private static string CopyProject(string project, string projectFile, string into)
    {
        var from = Path.Combine(RepoRoot, "src", project);
        var to = Path.Combine(into, "elsewhere", "src", project);
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, f);
            if (rel.StartsWith("bin") || rel.StartsWith("obj") || !(rel.EndsWith(".cs") || rel == projectFile)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(to, rel))!);
            File.Copy(f, Path.Combine(to, rel));
        }
        foreach (var shared in new[] { "Directory.Build.props", "Directory.Packages.props" })
            File.Copy(Path.Combine(RepoRoot, shared), Path.Combine(into, "elsewhere", shared));
        return to;
    }

    [Theory]
    [InlineData("Game", "Game.csproj", typeof(Game.App.Startup.Core))]
    [InlineData("Engine", "Engine.csproj", typeof(Engine.Loop.World))]
    public void TheEmbeddedHashDependsOnRelativePathsAndTextOnly(string project, string projectFile, Type inAssembly)
    {
        var embedded = GameVersion.SourceHash(inAssembly.Assembly);
        Assert.Equal(HashOfProject(Path.Combine(RepoRoot, "src", project), projectFile), embedded);

        var temp = Directory.CreateTempSubdirectory("source-hash-").FullName;
        try
        {
            var copy = CopyProject(project, projectFile, temp);
            Assert.Equal(embedded, HashOfProject(copy, projectFile));

            // Line ends of another checkout are the same text; one changed character is another build.
            var any = Directory.EnumerateFiles(copy, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal).First();
            File.WriteAllText(any, File.ReadAllText(any).Replace("\n", "\r\n"));
            Assert.Equal(embedded, HashOfProject(copy, projectFile));
            File.AppendAllText(any, " ");
            Assert.NotEqual(embedded, HashOfProject(copy, projectFile));
            File.WriteAllText(Path.Combine(copy, "Added.cs"), "");
            Assert.NotEqual(embedded, HashOfProject(copy, projectFile));
        }
        finally { Directory.Delete(temp, recursive: true); }
    }

    [Fact]
    public void TheVersionNamesBothSourceHashesAndNoModuleId()
    {
        var version = GameVersion.Of(Engine.Content.ContentPaths.FindContentDirectory());
        Assert.Contains($"game {GameVersion.SourceHash(typeof(Game.App.Startup.Core).Assembly)} ", version);
        Assert.Contains($"engine {GameVersion.SourceHash(typeof(Engine.Loop.World).Assembly)} ", version);
        Assert.DoesNotContain(typeof(GameVersion).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12], version);
        Assert.Contains(typeof(GameVersion).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>(), a => a.Key == GameVersion.SourceHashKey);
    }
}
