/*
 * Reads a finished archive entirely into memory as a map from entry path to permission bits and
 * bytes, then runs every check against that map. The checks share one list of problems, and an
 * empty list at the end means that all of them passed. A check can add its own detail to the list
 * and then fail, so a single fault may give a detailed line followed by a general one. The
 * expected names and values come from the classes that build the package, so a change there moves
 * what is expected here as well.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;

namespace Release;

/// <summary>
/// Reads a finished package back and says what is missing or wrong in it: the executable (of the right kind
/// and mode), the window library, the content, the icon in the platform's form, the licence and notices.
/// </summary>
public static class PackageLayout
{
    /// <summary>
    /// Mode holds the permission bits alone, and only the macOS and Linux executables are tested on
    /// it.
    /// </summary>
    private sealed record Item(int Mode, byte[] Bytes);

    /// <summary>
    /// The release number must be the one the package was built with, because it forms the top
    /// folder's name: with another number every required path is reported missing. An archive that
    /// cannot be opened throws instead of adding a problem.
    /// </summary>
    public static List<string> Problems(string archive, ReleaseTarget target, string releaseNumber, byte[] windowsIcon, IEnumerable<string> shippedPackages)
    {
        var problems = new List<string>();
        var items = Read(archive, target);
        var root = target.PackageName(releaseNumber) + "/";
        // A missing entry gives one line and its test is not run. Without a test, presence is
        // enough. Paths match by exact case.
        void Need(string path, string what, Func<Item, bool>? ok = null)
        {
            if (!items.TryGetValue(root + path, out var item)) problems.Add($"{what} missing: {root}{path}");
            else if (ok != null && !ok(item)) problems.Add($"{what} is not right: {root}{path}");
        }

        string program, data, papers;
        if (target.Platform == TargetPlatform.MacOS)
        {
            var contents = PackageBuilder.AppBundle + "/Contents/";
            program = contents + "MacOS/";
            data = contents + "Resources/";
            papers = "";
            Need(contents + "Info.plist", "Info.plist", item => PlistProblems(item.Bytes, releaseNumber, problems));
            Need(data + InfoPlist.IconFile, "icon", item => Starts(item.Bytes, "icns"u8));
            // The bundle may not promise an older system than any binary in it accepts.
            foreach (var binary in new[] { contents + "MacOS/" + target.Executable, contents + "MacOS/" + target.NativeLibrary })
                if (items.TryGetValue(root + binary, out var machO) && MachO.MinimumMacOS(machO.Bytes) is { } needs && needs > MachO.Full(Version.Parse(InfoPlist.MinimumSystem)))
                    problems.Add($"Info.plist's LSMinimumSystemVersion {InfoPlist.MinimumSystem} is older than {binary}'s minimum macOS {needs}");
        }
        else
        {
            // Outside macOS the program, its data and its papers all lie directly in the top
            // folder, so the prefixes are empty.
            program = data = papers = "";
        }

        var executable = program + target.Executable;
        switch (target.Platform)
        {
            case TargetPlatform.Windows:
                // The executable is looked up once for each property so that every failure gets
                // its own name; when the file is absent, that makes four "missing" lines.
                Need(executable, "executable", item => Starts(item.Bytes, "MZ"u8));
                Need(executable, "executable's icon", item => CarriesIcon(item.Bytes, windowsIcon));
                Need(executable, "windowed executable (no console)", item => PeSubsystem(item.Bytes) == 2);
                Need(program + target.NativeLibrary, "window library", item => Starts(item.Bytes, "MZ"u8));
                Need(executable, "executable's version resource", item => VersionResourceOk(item.Bytes, target, problems));
                break;
            case TargetPlatform.MacOS:
                // These bytes are the 64-bit Mach-O magic 0xFEEDFACF in little-endian order, so a
                // universal binary, which starts with CA FE BA BE, does not pass. The mode must be
                // exactly 755 in octal: a lost execute bit would leave a program that cannot be
                // started.
                Need(executable, "executable", item => Starts(item.Bytes, [0xCF, 0xFA, 0xED, 0xFE]) && item.Mode == 0b111_101_101);
                Need(program + target.NativeLibrary, "window library", item => Starts(item.Bytes, [0xCF, 0xFA, 0xED, 0xFE]));
                break;
            default:
                Need(executable, "executable", item => Starts(item.Bytes, [0x7F, (byte)'E', (byte)'L', (byte)'F']) && item.Mode == 0b111_101_101);
                Need(program + target.NativeLibrary, "window library", item => Starts(item.Bytes, [0x7F, (byte)'E', (byte)'L', (byte)'F']));
                Need(PackageBuilder.IconPng, "icon", item => Starts(item.Bytes, [0x89, (byte)'P', (byte)'N', (byte)'G']));
                Need(PackageBuilder.DesktopFile, "desktop entry", item => DesktopEntryOk(System.Text.Encoding.UTF8.GetString(item.Bytes)));
                break;
        }
        Need(data + "content/settings.json", "content");
        Need(data + "content/scenes/Start.json", "content");
        Need(data + "content/sprites/GameIcon.png", "window icon");
        Need(papers + PackageBuilder.Licence, "licence");
        Need(papers + PackageBuilder.PlayerReadme, "player's readme");
        Need(papers + Notices.FileName, "third-party notices", item =>
        {
            var text = System.Text.Encoding.UTF8.GetString(item.Bytes);
            var all = true;
            foreach (var id in shippedPackages)
            {
                // The notices list a package as its id, a space and its version. The space in the
                // search keeps "Foo" from being found in "Foo.Bar 1.0".
                if (!text.Contains(id + " ", StringComparison.Ordinal)) { problems.Add($"third-party notices do not name {id}"); all = false; }
                else if (!HasLicence(items, root + papers + Notices.Folder + "/" + id + "/")) { problems.Add($"no licence text for {id}"); all = false; }
            }
            foreach (var (name, inside) in Notices.Bundled)
            {
                // This must stay the same phrase that Notices.Write puts in the text, such as "stb
                // (in the window library)".
                if (!text.Contains($"{name} (in {inside})", StringComparison.Ordinal)) { problems.Add($"third-party notices do not name {name}"); all = false; }
                else if (!HasLicence(items, root + papers + Notices.Folder + "/" + name + "/")) { problems.Add($"no licence text for {name}"); all = false; }
            }
            return all;
        });
        foreach (var path in items.Keys)
            if (path.StartsWith(root + data + "content/", StringComparison.Ordinal) && PackageBuilder.IsDesignerNote(path[(path.LastIndexOf('/') + 1)..]))
                problems.Add($"a designers' note ships in the content: {path}");
        return problems;
    }

    /// <summary>
    /// Keys are the entry names as the archive stores them, with forward slashes expected. If a
    /// name occurs twice, the last entry wins.
    /// </summary>
    private static Dictionary<string, Item> Read(string archive, ReleaseTarget target)
    {
        var items = new Dictionary<string, Item>(StringComparer.Ordinal);
        if (target.Platform == TargetPlatform.Linux)
        {
            using var file = File.OpenRead(archive);
            using var gzip = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gzip);
            while (tar.GetNextEntry() is { } entry)
            {
                // Folders and links are skipped, and so is an entry with no data, which then
                // counts as missing.
                if (entry.EntryType != TarEntryType.RegularFile || entry.DataStream == null) continue;
                using var bytes = new MemoryStream();
                entry.DataStream.CopyTo(bytes);
                // 0x1FF keeps the nine read, write and execute bits and drops setuid, setgid and
                // sticky, so the mode can be compared exactly.
                items[entry.Name] = new Item((int)entry.Mode & 0x1FF, bytes.ToArray());
            }
        }
        else
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var entry in zip.Entries)
            {
                // A zip marks a folder by a trailing slash.
                if (entry.FullName.EndsWith('/')) continue;
                using var stream = entry.Open();
                using var bytes = new MemoryStream();
                stream.CopyTo(bytes);
                items[entry.FullName] = new Item(Archives.ModeOf(entry), bytes.ToArray());
            }
        }
        return items;
    }

    /// <summary>A non-empty licence file proper (not only third-party notices) directly in <paramref name="folder"/>.</summary>
    private static bool HasLicence(Dictionary<string, Item> items, string folder)
    {
        // No further slash may follow the folder prefix, so a licence in a subfolder does not
        // count.
        foreach (var (key, item) in items)
            if (key.StartsWith(folder, StringComparison.Ordinal) && key.IndexOf('/', folder.Length) < 0 &&
                Notices.IsOwnLicence(key[folder.Length..]) && item.Bytes.Length > 0) return true;
        return false;
    }

    private static bool VersionResourceOk(byte[] exe, ReleaseTarget target, List<string> problems)
    {
        var ok = true;
        // All four strings are compared even after one fails, so one run reports every wrong
        // value.
        foreach (var (key, want) in new[]
                 {
                     ("FileDescription", WindowsVersionInfo.FileDescription), ("ProductName", WindowsVersionInfo.ProductName),
                     ("OriginalFilename", target.Executable), ("InternalName", target.Executable),
                 })
            if (WindowsVersionInfo.Value(exe, key) is var found && found != want)
            {
                problems.Add($"version resource: {key} should be '{want}', is '{found}'");
                ok = false;
            }
        return ok;
    }

    private static bool Starts(byte[] bytes, ReadOnlySpan<byte> magic) => bytes.AsSpan().StartsWith(magic);

    /// <summary>The PE optional header's subsystem: 2 is a windowed program, 3 a console one.</summary>
    public static int PeSubsystem(byte[] exe)
    {
        // The four bytes at 0x3C give the position of the PE header; -1 means the file is too
        // short to hold that field or the subsystem.
        if (exe.Length < 0x40) return -1;
        var pe = BitConverter.ToInt32(exe, 0x3C);
        if (pe < 0 || pe + 0x5E > exe.Length) return -1;
        // 0x5C is 4 bytes of signature, 20 of file header and 68 into the optional header.
        return BitConverter.ToUInt16(exe, pe + 0x5C);
    }

    /// <summary>Every picture of the icon file is among the executable's resources.</summary>
    public static bool CarriesIcon(byte[] exe, byte[] ico)
    {
        // An icon file has a 6-byte header with the picture count at byte 4, then 16-byte entries
        // holding size at 8 and offset at 12. For the second picture these are read at 30 and 34.
        // Pictures are matched byte for byte, so one that was re-encoded on embedding is not
        // found.
        if (ico.Length < 6) return false;
        var count = BitConverter.ToUInt16(ico, 4);
        for (var i = 0; i < count; i++)
        {
            var size = BitConverter.ToInt32(ico, 6 + 16 * i + 8);
            var offset = BitConverter.ToInt32(ico, 6 + 16 * i + 12);
            if (exe.AsSpan().IndexOf(ico.AsSpan(offset, size)) < 0) return false;
        }
        return count > 0;
    }

    /// <summary>
    /// The leading line break ties each key to the start of a line. The one after the window class
    /// makes that value exact, so a file with CRLF line ends fails.
    /// </summary>
    public static bool DesktopEntryOk(string text) =>
        text.StartsWith("[Desktop Entry]", StringComparison.Ordinal) && text.Contains("\nType=Application", StringComparison.Ordinal) &&
        text.Contains("\nExec=", StringComparison.Ordinal) && text.Contains("\nIcon=", StringComparison.Ordinal) && text.Contains("\nName=Swipe Hero", StringComparison.Ordinal) &&
        text.Contains($"\nStartupWMClass={PackageBuilder.WindowClass}\n", StringComparison.Ordinal);

    /// <summary>
    /// Returns true when the plist is right, as Need expects of a test, and adds a line for each
    /// wrong key.
    /// </summary>
    private static bool PlistProblems(byte[] bytes, string version, List<string> problems)
    {
        XDocument doc;
        try { doc = XDocument.Parse(System.Text.Encoding.UTF8.GetString(bytes)); }
        catch (System.Xml.XmlException e) { problems.Add($"Info.plist does not read: {e.Message}"); return false; }
        // Without a dict the map stays empty, and each expected key is reported with an empty
        // found value.
        var dict = doc.Root?.Element("dict");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (dict != null)
        {
            string? key = null;
            foreach (var el in dict.Elements())
            {
                // A plist dict alternates keys and values, so a key is held until the next
                // element. A value that is not a string is stored by its tag: <true/> becomes
                // "true".
                if (el.Name == "key") key = el.Value;
                else if (key != null) { values[key] = el.Name == "string" ? el.Value : el.Name.LocalName; key = null; }
            }
        }
        var ok = true;
        foreach (var (key, value) in InfoPlist.Keys(version))
            if (!values.TryGetValue(key, out var found) || found != value) { problems.Add($"Info.plist: {key} should be '{value}', is '{found}'"); ok = false; }
        return ok;
    }
}
