using Engine.Content.Media;
using Engine.Platform;

namespace Engine.Content;

/// <summary>
/// The files of content/ as files: each is read capped and never waited on (a pipe or a device in content/ is an
/// error naming it, not a hang), and the fonts, pictures and sounds among them are checked whole, whatever their
/// number or folder, so a cut one stops the start with its name instead of crashing the window.
/// </summary>
public static class ContentFiles
{
    /// <summary>Far above any content file (a font is under 1 MB); a bigger one is refused unread.</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>The file's bytes; a <see cref="ContentException"/> naming it (by <paramref name="label"/>) when it cannot be read.</summary>
    public static byte[] Read(string path, string label)
    {
        var read = CappedFile.Read(path, MaxFileBytes);
        return read.Status switch
        {
            CappedFileRead.Outcome.Read => read.Bytes!,
            CappedFileRead.Outcome.Missing => throw new ContentException(label, null, null, "no such file"),
            _ => throw new ContentException(label, null, null, $"can't be read: {read.Problem}"),
        };
    }

    /// <summary>Every file below the library's folder, in name order.</summary>
    public static IEnumerable<string> All(string directory) =>
        Directory.Exists(directory)
            ? Directory.EnumerateFiles(directory, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }).Order(StringComparer.Ordinal)
            : [];

    /// <exception cref="ContentException">The first file that cannot be read or is not whole, by name.</exception>
    public static void CheckAll(ContentLibrary library)
    {
        foreach (var path in All(library.Directory))
        {
            var label = library.Relative(path);
            var bytes = Read(path, label);
            var extension = Path.GetExtension(path).ToLowerInvariant();
            var problem = extension switch
            {
                ".ttf" or ".otf" => FontCheck.Problem(bytes),
                ".png" => PngCheck.Problem(bytes),
                _ when SoundCheck.Extensions.Contains(extension) => SoundCheck.Problem(bytes, extension),
                _ => null,
            };
            if (problem != null) throw new ContentException(label, null, null, problem);
        }
    }

    /// <summary>The path of the file a <see cref="ContentFileAttribute"/> field names; null when the name cannot be one.</summary>
    public static string? PathOf(ContentLibrary library, ContentFileAttribute file, string name) =>
        name.Length == 0 || name.IndexOfAny(['/', '\\', '\0']) >= 0 || name is "." or ".."
            ? null
            : Path.Combine(library.Directory, file.Folder, name + file.Extension);
}
