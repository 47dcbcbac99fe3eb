using Engine.Platform;

namespace Game.Profile;

/// <summary>The file operations the save adapter needs; tests replace them to make the disk fail.</summary>
public class SaveFiles
{
    public virtual CappedFileRead Read(string path, int maxBytes) => CappedFile.Read(path, maxBytes);

    /// <summary>Renames a file, a link or a folder; renaming needs no read access to what is renamed.</summary>
    public virtual void Move(string from, string to)
    {
        // A link to a folder counts as a folder here; either way the entry itself is renamed, not its target.
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to);
    }

    public virtual void Write(string path, string text) => AtomicFile.WriteAllText(path, text, byteOrderMark: true);

    public virtual IEnumerable<string> Files(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, pattern) : [];

    public virtual void Delete(string path) => File.Delete(path);
}
