namespace Engine.Content;

public static class ContentPaths
{
    /// <summary>The content folder: in the app bundle's resources, next to the program, or in the first parent folder that has one.</summary>
    public static string FindContentDirectory()
    {
        // A macOS app bundle keeps it in Contents/Resources, beside the program's Contents/MacOS.
        var bundled = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "Resources", "content"));
        if (File.Exists(Path.Combine(bundled, "settings.json"))) return bundled;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "settings.json"))) return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
