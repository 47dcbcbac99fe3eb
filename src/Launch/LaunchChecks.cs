using Engine.Content;
using Engine.Platform;
using Game.App.Files;

namespace Launch;

/// <summary>
/// Checks of the places the command line names, made before the game starts: a run that could not
/// keep its saves or write its output should say so at once, not after playing, and no output
/// option may ever write over the player's own files or into a device.
/// </summary>
public static class LaunchChecks
{
    /// <summary>Null when the folder exists or can be made and a file can be written in it; otherwise why not.</summary>
    public static string? DataFolderProblem(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (InContent(full)) return $"--data-dir '{folder}' is inside the game's content folder, which the game reads at every start; name another folder";
        if (RealPath(full) == null) return $"--data-dir '{folder}' is a link that leads round in circles";
        if (File.Exists(full)) return $"--data-dir '{folder}' is a file, not a folder";
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"--data-dir '{folder}' cannot be created: {e.Message}";
        }
        var problem = WriteProblem(full);
        return problem == null ? null : $"--data-dir '{folder}' cannot be written: {problem}";
    }

    /// <summary>Null when a PNG can be written at that path (its folder is made if needed); otherwise why not.</summary>
    public static string? ScreenshotProblem(string file, string dataFolder)
    {
        if (!string.Equals(Path.GetExtension(file), ".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot '{file}' must name a .png file";
        return OutputProblem("--screenshot", file, dataFolder);
    }

    /// <summary>Null when a WAV file can be written at that path (its folder is made if needed); otherwise why not.</summary>
    public static string? AudioOutProblem(string file, string dataFolder)
    {
        if (!string.Equals(Path.GetExtension(file), ".wav", StringComparison.OrdinalIgnoreCase))
            return $"--audio-out '{file}' must name a .wav file";
        return OutputProblem("--audio-out", file, dataFolder);
    }

    /// <summary>Null when a recording can be written at that path (its folder is made if needed); otherwise why not.</summary>
    public static string? RecordProblem(string file, string dataFolder) => OutputProblem("--record", file, dataFolder);

    /// <summary>Null when the campaign's report can be written at that path (its folder is made if needed); otherwise why not.</summary>
    public static string? ReportProblem(string file, string dataFolder) => OutputProblem("--report", file, dataFolder);

    /// <summary>
    /// Null when <paramref name="option"/> may write <paramref name="file"/>: not one of the data folder's own
    /// files (followed through links), not a folder, a device, a pipe or a socket, nor on a kernel file system such as
    /// /proc, and writable.
    /// </summary>
    public static string? OutputProblem(string option, string file, string dataFolder)
    {
        var target = RealPath(Path.GetFullPath(file));
        if (target == null) return $"{option} '{file}' is a link that leads round in circles";
        var own = DataFiles.OwnerOf(target, RealPath(Path.GetFullPath(dataFolder)) ?? Path.GetFullPath(dataFolder));
        if (own != null) return $"{option} '{file}' would write over the game's {own} in the data folder {dataFolder}; name another file";
        if (InContent(target)) return $"{option} '{file}' is inside the game's content folder; name another file";
        switch (FileKind.Of(target))
        {
            case PathKind.Folder:
                return $"{option} '{file}' is a folder";
            case PathKind.Special:
                return $"{option} '{file}' is not a regular file (a device, a pipe or a socket)";
            case var _ when FileKind.PseudoFileSystem(target) is { } system:
                return $"{option} '{file}' is on the system's {system} file system, not a place for a file";
            case PathKind.RegularFile:
                try
                {
                    // Opened for writing without truncating: a read-only file says so now, and keeps its bytes.
                    using (new FileStream(target, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
                    return null;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return $"{option} '{file}' cannot be written: {e.Message}";
                }
        }
        var dir = Path.GetDirectoryName(target)!;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"{option} '{file}': its folder cannot be created: {e.Message}";
        }
        var problem = WriteProblem(dir);
        return problem == null ? null : $"{option} '{file}' cannot be written: {problem}";
    }

    /// <summary>
    /// Whether <paramref name="full"/> is the content folder or inside it, links followed: a file written there
    /// would change or break what every later start reads.
    /// </summary>
    private static bool InContent(string full)
    {
        var target = RealPath(full) ?? full;
        var content = Path.TrimEndingDirectorySeparator(RealPath(Path.GetFullPath(ContentPaths.FindContentDirectory())) ?? ContentPaths.FindContentDirectory());
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return string.Equals(target, content, comparison) || target.StartsWith(content + Path.DirectorySeparatorChar, comparison);
    }

    /// <summary>The path with every link along it followed; null for a loop of links.</summary>
    private static string? RealPath(string full, int depth = 0)
    {
        if (depth > 40) return null;
        var root = Path.GetPathRoot(full)!;
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            if (FileKind.Of(next) == PathKind.Link && new FileInfo(next).LinkTarget is { } link)
            {
                var resolved = RealPath(Path.GetFullPath(link, current), depth + 1);
                if (resolved == null) return null;
                next = resolved;
            }
            current = next;
        }
        return current;
    }

    private static string? WriteProblem(string folder)
    {
        var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
