/*
 * Tests release packages from both sides: that complete ones are built and that faulty ones are
 * reported. The first test builds two packages and reads the archives back. The next two assemble
 * small fake packages by hand, with just enough bytes in the binaries for the checker to read, and
 * look for particular messages in its list of problems. The last two cover Linux: the script that
 * installs the menu entry, run from a folder with an awkward name, and the glibc version the game
 * checks for. Tests that write files use a randomly named temporary folder and delete it
 * afterwards.
 */
using System.IO.Compression;
using Release;

namespace Release.Tests;

/// <summary>
/// The Windows and macOS packages, made by the release command's own code (without the ahead-of-time step,
/// which changes no file of the layout), read back: the checker finds every part where it must be.
/// </summary>
public class PackageTests
{
    [Fact]
    public void WindowsAndMacPackagesCarryEverythingAPlayerNeeds()
    {
        var repo = RepoPaths.Find()!;
        var output = Path.Combine(Path.GetTempPath(), "release-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            var problems = new List<string>();
            // The order counts: the archives come back in the same order, so made[0] is read as
            // the Windows package and made[1] as the macOS one.
            var targets = new[] { ReleaseTarget.Find("win-x64")!, ReleaseTarget.Find("osx-arm64")! };
            // The version is passed with a build suffix, while the archive and its top folder are
            // named with 1.0.0 alone.
            var made = ReleaseRun.Make(repo, "1.0.0+0000000", targets, output, readyToRun: false, TextWriter.Null, problems);
            Assert.Empty(problems);
            Assert.Equal(2, made.Count);

            using var windows = ZipFile.OpenRead(made[0]);
            Assert.Equal("SwipeHero-1.0.0-win-x64.zip", Path.GetFileName(made[0]));
            var exe = Bytes(windows.GetEntry("SwipeHero-1.0.0-win-x64/SwipeHero.exe")!);
            Assert.Equal("Swipe Hero", WindowsVersionInfo.Value(exe, "FileDescription"));
            Assert.Equal("Swipe Hero", WindowsVersionInfo.Value(exe, "ProductName"));
            Assert.Equal("SwipeHero.exe", WindowsVersionInfo.Value(exe, "OriginalFilename"));
            // Notes for designers lie beside the content in the repository and must not be shipped
            // to players.
            Assert.DoesNotContain(windows.Entries, e => e.FullName.Contains("/content/", StringComparison.Ordinal) && e.Name.StartsWith("README", StringComparison.Ordinal));
            // A missing entry gives null, and null > 0 is false, so this one check covers both a
            // missing licence and an empty one.
            foreach (var required in new[] { "System.IO.Hashing/LICENSE.txt", "cgltf/LICENSE.txt", "jar_xm/LICENSE.txt", "DejaVu-fonts/LICENSE.txt" })
                Assert.True(windows.GetEntry("SwipeHero-1.0.0-win-x64/licenses/" + required)?.Length > 0, required);

            using var mac = ZipFile.OpenRead(made[1]);
            var app = "SwipeHero-1.0.0-osx-arm64/Swipe Hero.app/Contents/";
            var macExe = mac.GetEntry(app + "MacOS/SwipeHero")!;
            // These bits are 755 in octal, rwxr-xr-x. Without the execute bits the unpacked
            // program could not be started on macOS.
            Assert.Equal(0b111_101_101, Archives.ModeOf(macExe));
            // Read from the shipped library itself and compared below with the version in
            // Info.plist, so a library that raises its minimum cannot leave the plist behind.
            var library = MachO.MinimumMacOS(Bytes(mac.GetEntry(app + "MacOS/libraylib.dylib")!));
            Assert.NotNull(library);
            using var plist = new StreamReader(mac.GetEntry(app + "Info.plist")!.Open());
            var text = plist.ReadToEnd();
            Assert.Contains("<key>CFBundleExecutable</key>\n  <string>SwipeHero</string>", text.Replace("\r\n", "\n"));
            Assert.Contains($"<key>LSMinimumSystemVersion</key>\n  <string>{library.Major}.{library.Minor}</string>", text.Replace("\r\n", "\n"));
            Assert.NotNull(mac.GetEntry(app + "Resources/content/settings.json"));
        }
        finally
        {
            // A folder that was never made raises DirectoryNotFoundException, which is an
            // IOException, so cleaning up does not hide the failure of a build that stopped early.
            try { Directory.Delete(output, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheCheckerNamesWhatAPackageLacks()
    {
        // Builds one package with many faults at once and expects each to be reported, so the
        // checker must not stop at the first.
        var target = ReleaseTarget.Find("win-x64")!;
        var folder = Path.Combine(Path.GetTempPath(), "release-tests-" + Guid.NewGuid().ToString("N"));
        var stage = Path.Combine(folder, "stage");
        var root = Path.Combine(stage, target.PackageName("1.0.0"));
        Directory.CreateDirectory(Path.Combine(root, "content", "scenes"));
        try
        {
            // A console program without the icon, no window library, notices that forget a package.
            var exe = new byte[0x200];
            exe[0] = (byte)'M'; exe[1] = (byte)'Z';
            // A Windows program keeps the offset of its PE header at 0x3C; here the header is put
            // at 0x80.
            BitConverter.GetBytes(0x80).CopyTo(exe, 0x3C);
            // The subsystem field lies 0x5C bytes into the PE header: 4 for the signature, 20 for
            // the file header and 68 into the optional header. The value 3 means a console
            // program, where a windowed one has 2. The remaining bytes stay zero, so there is no
            // icon and no version resource to find.
            BitConverter.GetBytes((ushort)3).CopyTo(exe, 0x80 + 0x5C);
            File.WriteAllBytes(Path.Combine(root, "SwipeHero.exe"), exe);
            File.WriteAllText(Path.Combine(root, "content", "settings.json"), "{}");
            File.WriteAllText(Path.Combine(root, "content", "scenes", "Start.json"), "{}");
            File.WriteAllText(Path.Combine(root, "LICENSE.txt"), "ours");
            File.WriteAllText(Path.Combine(root, "README.txt"), "play");
            // Raylib-cs is left out here but is on the list of packages given to the checker
            // below, which must notice the difference.
            File.WriteAllText(Path.Combine(root, Notices.FileName), "Jitter2 2.13.0\nSystem.IO.Hashing 10.0.5\ncgltf (in the window library)\n");
            // A package's third-party notices are not its licence; a bundled part's folder without its text neither.
            Directory.CreateDirectory(Path.Combine(root, Notices.Folder, "System.IO.Hashing"));
            File.WriteAllText(Path.Combine(root, Notices.Folder, "System.IO.Hashing", "THIRD-PARTY-NOTICES.TXT"), "others");
            Directory.CreateDirectory(Path.Combine(root, Notices.Folder, "cgltf"));
            // The file exists but is empty, and the checker must still count cgltf's licence as
            // missing.
            File.WriteAllText(Path.Combine(root, Notices.Folder, "cgltf", "LICENSE.txt"), "");
            File.WriteAllText(Path.Combine(root, "content", "scenes", "README.md"), "how scenes are written");
            var archive = Path.Combine(folder, "broken.zip");
            Archives.WriteZip(stage, archive, new HashSet<string>());
            // The real icon from the repository is what the executable's icon is compared with.
            var icon = File.ReadAllBytes(Path.Combine(RepoPaths.Find()!.Packaging, "SwipeHero.ico"));

            var problems = PackageLayout.Problems(archive, target, "1.0.0", icon, ["Jitter2", "Raylib-cs", "System.IO.Hashing"]);

            Assert.Contains(problems, p => p.StartsWith("executable's icon", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("windowed executable", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("window library missing", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("window icon missing", StringComparison.Ordinal));
            Assert.Contains("third-party notices do not name Raylib-cs", problems);
            Assert.Contains("no licence text for Jitter2", problems);
            Assert.Contains("no licence text for System.IO.Hashing", problems);
            Assert.Contains("no licence text for cgltf", problems);
            // The notices above name cgltf and no other bundled part, so every other name in the
            // list must be reported. A part added to the list later is covered without a change
            // here.
            foreach (var (name, _) in Notices.Bundled)
                if (name != "cgltf") Assert.Contains($"third-party notices do not name {name}", problems);
            Assert.Contains(problems, p => p.StartsWith("a designers' note ships in the content", StringComparison.Ordinal) && p.EndsWith("scenes/README.md", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("version resource: FileDescription", StringComparison.Ordinal));
            // Guards against false alarms: the package's own licence and its content are present,
            // so no problem may start with those words. The "no licence text" messages start
            // differently and do not count.
            Assert.DoesNotContain(problems, p => p.StartsWith("licence", StringComparison.Ordinal) || p.StartsWith("content", StringComparison.Ordinal));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// With 0 the library needs exactly the system that the plist promises, which is allowed; with
    /// 1 it needs the next major version, which must be refused.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void TheBundleMayNotPromiseAnOlderMacThanItsLibraryNeeds(int newerThanPlist, bool refused)
    {
        // Computed from the plist's own minimum, so raising that version needs no change here. If
        // it were 12.0, the two cases would give 12 and 13.
        var libraryNeeds = Version.Parse(InfoPlist.MinimumSystem).Major + newerThanPlist;
        var target = ReleaseTarget.Find("osx-arm64")!;
        var folder = Path.Combine(Path.GetTempPath(), "release-tests-" + Guid.NewGuid().ToString("N"));
        var macos = Path.Combine(folder, "stage", target.PackageName("1.0.0"), PackageBuilder.AppBundle, "Contents", "MacOS");
        Directory.CreateDirectory(macos);
        try
        {
            // A 64-bit Mach-O holding one build-version command: macOS, minimum libraryNeeds.0.0.
            var dylib = new byte[32 + 24];
            // The magic number of a 64-bit Mach-O file. The 1 at offset 16 is the number of load
            // commands.
            BitConverter.GetBytes(0xFEEDFACFu).CopyTo(dylib, 0);
            BitConverter.GetBytes(1u).CopyTo(dylib, 16);
            // At offset 32 the command begins: its type, 0x32 for a build version, then its size
            // of 24 bytes, then platform 1, which is macOS.
            BitConverter.GetBytes(0x32u).CopyTo(dylib, 32);
            BitConverter.GetBytes(24u).CopyTo(dylib, 36);
            BitConverter.GetBytes(1u).CopyTo(dylib, 40);
            // A Mach-O version keeps the major number in the upper 16 bits and the minor and patch
            // numbers in one byte each below. So 12 becomes 0x000C0000, read as 12.0.0.
            BitConverter.GetBytes((uint)libraryNeeds << 16).CopyTo(dylib, 44);
            File.WriteAllBytes(Path.Combine(macos, target.NativeLibrary), dylib);
            // Proves first that the handmade library can be read. Otherwise the case that expects
            // no complaint could pass just because no version was found.
            Assert.Equal(new Version(libraryNeeds, 0, 0), MachO.MinimumMacOS(dylib));
            var archive = Path.Combine(folder, "mac.zip");
            Archives.WriteZip(Path.Combine(folder, "stage"), archive, new HashSet<string>());

            var problems = PackageLayout.Problems(archive, target, "1.0.0", [], []);

            // The bundle holds nothing but the library, so other problems are to be expected; only
            // the presence or absence of this one message is tested.
            Assert.Equal(refused, problems.Exists(p => p.Contains($"older than {PackageBuilder.AppBundle}/Contents/MacOS/libraylib.dylib's minimum macOS {libraryNeeds}.0.0", StringComparison.Ordinal)));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void TheMenuEntryNamesTheWindowClassAndAnyFolder()
    {
        var repo = RepoPaths.Find()!;
        var entry = File.ReadAllText(Path.Combine(repo.Packaging, PackageBuilder.DesktopFile));
        Assert.True(PackageLayout.DesktopEntryOk(entry));
        // The same entry with its window class key renamed must be rejected, which shows that the
        // check really looks at that key.
        Assert.False(PackageLayout.DesktopEntryOk(entry.Replace("StartupWMClass=", "X-Class=", StringComparison.Ordinal)));

        // Characters that sed's replacement, the shell or the menu entry's own quoting would otherwise take.
        var folder = Path.Combine(Path.GetTempPath(), "release-tests-" + Guid.NewGuid().ToString("N"));
        // In this verbatim string a doubled quote stands for one quote, and the backslash, dollar
        // sign and backticks are ordinary characters of the folder's name.
        var game = Path.Combine(folder, @"Games & more|a\b $HOME %u ""q"" `x`");
        Directory.CreateDirectory(game);
        try
        {
            // The script is copied and run from the awkward folder because the paths it writes are
            // expected to point to where it lies.
            foreach (var file in new[] { PackageBuilder.DesktopFile, PackageBuilder.MenuScript })
                File.Copy(Path.Combine(repo.Packaging, file), Path.Combine(game, file));
            var run = new System.Diagnostics.ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
            run.ArgumentList.Add(Path.Combine(game, PackageBuilder.MenuScript));
            // Sends the script's output to the temporary folder, so the test does not touch the
            // menu of the person running it.
            run.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
            using (var process = System.Diagnostics.Process.Start(run)!)
            {
                var error = process.StandardError.ReadToEnd();
                process.WaitForExit();
                Assert.True(process.ExitCode == 0, error);
            }
            var lines = File.ReadAllLines(Path.Combine(folder, "data", "applications", PackageBuilder.DesktopFile));
            // Returns what follows "key=" on the first line that starts with it. The equals sign
            // is part of the search, so a longer key with the same beginning does not match. A
            // missing key fails the test with an exception.
            string Value(string key) => Array.Find(lines, l => l.StartsWith(key + "=", StringComparison.Ordinal))![(key.Length + 1)..];

            // Exactly one argument is expected: the spaces and quotes in the folder's name must
            // not split the path.
            Assert.Equal([Path.Combine(game, "SwipeHero")], ExecArguments(Value("Exec")));
            // Icon and Path are plain strings, not command lines, so only the string rule is
            // undone for them.
            Assert.Equal(Path.Combine(game, "SwipeHero.png"), Unescape(Value("Icon")));
            Assert.Equal(game, Unescape(Value("Path")));
            Assert.Equal(PackageBuilder.WindowClass, Value("StartupWMClass"));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>A menu entry's string value: \\ is a backslash (the other escapes do not occur here).</summary>
    private static string Unescape(string value) => value.Replace(@"\\", "\u0001", StringComparison.Ordinal).Replace('\u0001', '\\');

    /// <summary>Exec's arguments as a desktop reads them: the string rule, then the quoting rule, then %% as %.</summary>
    private static List<string> ExecArguments(string value)
    {
        // The string rule has to go first. A single backslash in a quoted path is written as four:
        // this step leaves two, and the loop below turns those into one.
        var text = Unescape(value);
        var args = new List<string>();
        var current = new System.Text.StringBuilder();
        var quoted = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // Tested before the quote, so an escaped quote inside quotes is added to the argument
            // instead of ending it. The ++i skips the escaped character, which would otherwise be
            // read again.
            if (quoted && c == '\\' && i + 1 < text.Length) current.Append(text[++i]);
            else if (c == '"') quoted = !quoted;
            else if (c == '%' && i + 1 < text.Length && text[i + 1] == '%') { current.Append('%'); i++; }
            else if (c == ' ' && !quoted) { if (current.Length > 0) args.Add(current.ToString()); current.Clear(); }
            else current.Append(c);
        }
        // The last argument has no space after it to end it, so it is added here. Empty arguments
        // are dropped, here as in the loop.
        if (current.Length > 0) args.Add(current.ToString());
        return args;
    }

    /// <summary>The glibc the game checks for before loading the window library is the newest one the shipped library asks for.</summary>
    [Fact]
    public void TheGlibcCheckedForIsTheOneTheWindowLibraryNeeds()
    {
        var repo = RepoPaths.Find()!;
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(repo.Root, "Directory.Packages.props"));
        // Takes the version from the central package list, so the test follows an upgrade. Single
        // throws if the package is missing or listed twice.
        var version = props.Descendants("PackageVersion").Single(e => (string?)e.Attribute("Include") == "Raylib-cs").Attribute("Version")!.Value;
        // The package cache names its folders in lower case, hence raylib-cs, which matters on a
        // case-sensitive file system.
        var library = Path.Combine(Notices.PackageRoot(repo.AssetsFile), "raylib-cs", version, "runtimes", "linux-x64", "native", "libraylib.so");
        // Symbol version names are stored as plain ASCII in the library. Other bytes decode to
        // question marks and do not disturb the search.
        var text = System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(library));

        // Parsed as versions so that they compare by number: 2.34 is newer than 2.9, though as
        // text it would sort before it. The newest one found decides which systems can load the
        // library.
        var needed = System.Text.RegularExpressions.Regex.Matches(text, @"GLIBC_(\d+\.\d+)").Select(m => Version.Parse(m.Groups[1].Value)).Max();

        // Equality is asked for in both directions: too low a value would let the game try a
        // library that cannot load, and too high a value would turn away systems that could run
        // it.
        Assert.Equal(needed, Launch.SystemRequirements.WindowGlibc);
    }

    /// <summary>
    /// Reads a whole entry into memory, because the readers of version resources and Mach-O headers
    /// used here take a byte array.
    /// </summary>
    private static byte[] Bytes(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
