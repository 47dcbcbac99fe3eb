/*
 * Turns a staged folder into a .tar.gz or a .zip. Entries lists the files, and both writers walk
 * that list, writing a folder's entry the first time a path goes through it and then the file with
 * its mode. The executables set is matched by exact archive path, relative to the staged folder
 * and with '/', so callers must build its names in that form. PackageLayout reads zip modes back
 * through ModeOf.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Release;

/// <summary>
/// Packs a staged folder into a .tar.gz or a .zip, in a fixed order, with Unix modes set explicitly so the
/// executables stay executable wherever the archive is made and unpacked.
/// </summary>
public static class Archives
{
    /// <summary>
    /// Octal 755. Directories get it too, since a folder without the execute bit cannot be entered.
    /// </summary>
    private const UnixFileMode Executable = (UnixFileMode)0b111_101_101;
    private const UnixFileMode Plain = (UnixFileMode)0b110_100_100;
    /// <summary>
    /// File type bits of a Unix mode, joined to the permission bits in a zip: a plain file becomes
    /// 0x8000 | 0x1A4 = 0x81A4.
    /// </summary>
    private const int RegularFile = 0x8000;
    private const int DirectoryFlag = 0x4000;

    /// <summary>Every entry under <paramref name="staged"/>, as archive paths with '/', sorted.</summary>
    public static List<string> Entries(string staged)
    {
        var list = new List<string>();
        // Only files are listed, so an empty folder does not reach the archive.
        foreach (var file in Directory.GetFiles(staged, "*", SearchOption.AllDirectories))
            list.Add(Path.GetRelativePath(staged, file).Replace('\\', '/'));
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    public static void WriteTarGz(string staged, string archive, ISet<string> executables)
    {
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: false);
        var directories = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var entry in Entries(staged))
        {
            // For "a/b/c.txt" the slashes give "a" and then "a/b"; the set lets each through once,
            // so a parent comes before its content.
            for (var slash = entry.IndexOf('/'); slash > 0; slash = entry.IndexOf('/', slash + 1))
                if (directories.Add(entry[..slash]))
                    tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, entry[..slash] + "/") { Mode = Executable });
            using var data = File.OpenRead(Path.Combine(staged, entry));
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, entry)
            {
                Mode = executables.Contains(entry) ? Executable : Plain,
                DataStream = data,
                ModificationTime = File.GetLastWriteTimeUtc(Path.Combine(staged, entry)),
            });
        }
    }

    public static void WriteZip(string staged, string archive, ISet<string> executables)
    {
        // Create mode refuses an existing file, so an archive from an earlier run has to go first.
        if (File.Exists(archive)) File.Delete(archive);
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        var directories = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var entry in Entries(staged))
        {
            for (var slash = entry.IndexOf('/'); slash > 0; slash = entry.IndexOf('/', slash + 1))
                if (directories.Add(entry[..slash]))
                    zip.CreateEntry(entry[..slash] + "/").ExternalAttributes = (DirectoryFlag | (int)Executable) << 16;
            var item = zip.CreateEntryFromFile(Path.Combine(staged, entry), entry, CompressionLevel.SmallestSize);
            // The Unix mode lives in the upper 16 bits of the attributes, hence the shift that
            // ModeOf undoes.
            item.ExternalAttributes = (RegularFile | (int)(executables.Contains(entry) ? Executable : Plain)) << 16;
        }
    }

    /// <summary>The Unix mode an archive gives an entry (the permission bits only).</summary>
    public static int ModeOf(ZipArchiveEntry entry) => (entry.ExternalAttributes >> 16) & 0x1FF;
}
