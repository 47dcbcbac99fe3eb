namespace Game.App.Startup;

/// <summary>
/// Checks of the places the command line names, made before the game starts: a run that could not
/// keep its saves or write its picture should say so at once, not after playing.
/// </summary>
public static class LaunchChecks
{
    /// <summary>Null when the folder exists or can be made and a file can be written in it; otherwise why not.</summary>
    public static string? DataFolderProblem(string folder)
    {
        var full = Path.GetFullPath(folder);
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
    public static string? ScreenshotProblem(string file)
    {
        var full = Path.GetFullPath(file);
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot '{file}' must name a .png file";
        if (Directory.Exists(full)) return $"--screenshot '{file}' is a folder";
        var dir = Path.GetDirectoryName(full)!;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"--screenshot '{file}': its folder cannot be created: {e.Message}";
        }
        var problem = WriteProblem(dir);
        return problem == null ? null : $"--screenshot '{file}' cannot be written: {problem}";
    }

    /// <summary>Null when a recording can be written at that path (its folder is made if needed); otherwise why not.</summary>
    public static string? RecordProblem(string file)
    {
        var full = Path.GetFullPath(file);
        if (Directory.Exists(full)) return $"--record '{file}' is a folder";
        var dir = Path.GetDirectoryName(full)!;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"--record '{file}': its folder cannot be created: {e.Message}";
        }
        var problem = WriteProblem(dir);
        return problem == null ? null : $"--record '{file}' cannot be written: {problem}";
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
