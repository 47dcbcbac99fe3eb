/*
 * Tests release packages as real zip archives in a temporary folder. The first test lets
 * ReleaseRun.Make build two targets and opens the results to look for particular entries. The
 * second stages a deliberately incomplete package by hand, zips it with Archives.WriteZip and
 * checks what PackageLayout.Problems reports. Both need the repository on disk, which
 * RepoPaths.Find locates.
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
            var targets = new[] { ReleaseTarget.Find("win-x64")!, ReleaseTarget.Find("osx-arm64")! };
            // Problems are collected in the list, so it is checked before the archives are
            // indexed. The archives come back in the order of the targets, and their names drop
            // the build suffix: 1.0.0+0000000 becomes 1.0.0.
            var made = ReleaseRun.Make(repo, "1.0.0+0000000", targets, output, readyToRun: false, TextWriter.Null, problems);
            Assert.Empty(problems);
            Assert.Equal(2, made.Count);

            using var windows = ZipFile.OpenRead(made[0]);
            Assert.Equal("SwipeHero-1.0.0-win-x64.zip", Path.GetFileName(made[0]));
            Assert.NotNull(windows.GetEntry("SwipeHero-1.0.0-win-x64/SwipeHero.exe"));

            using var mac = ZipFile.OpenRead(made[1]);
            var app = "SwipeHero-1.0.0-osx-arm64/Swipe Hero.app/Contents/";
            var exe = mac.GetEntry(app + "MacOS/SwipeHero")!;
            // These bits are octal 755: the owner may read, write and execute, others may read and
            // execute. Without the execute bits macOS could not launch the program.
            Assert.Equal(0b111_101_101, Archives.ModeOf(exe));
            using var plist = new StreamReader(mac.GetEntry(app + "Info.plist")!.Open());
            var text = plist.ReadToEnd();
            // Line endings are normalised so the match does not depend on how the text was
            // written. The value must equal the file name under MacOS, since the system uses it to
            // find the program.
            Assert.Contains("<key>CFBundleExecutable</key>\n  <string>SwipeHero</string>", text.Replace("\r\n", "\n"));
            Assert.NotNull(mac.GetEntry(app + "Resources/content/settings.json"));
        }
        finally
        {
            // The archives opened inside the try are already disposed here, so they no longer hold
            // the files open.
            try { Directory.Delete(output, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheCheckerNamesWhatAPackageLacks()
    {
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
            // In a Windows executable the four bytes at 0x3C give the offset of the PE header,
            // here 0x80.
            BitConverter.GetBytes(0x80).CopyTo(exe, 0x3C);
            // The subsystem field lies 0x5C bytes past the PE header, so at 0xDC. The value 3
            // means console, where a windowed program has 2.
            BitConverter.GetBytes((ushort)3).CopyTo(exe, 0x80 + 0x5C);
            File.WriteAllBytes(Path.Combine(root, "SwipeHero.exe"), exe);
            File.WriteAllText(Path.Combine(root, "content", "settings.json"), "{}");
            File.WriteAllText(Path.Combine(root, "content", "scenes", "Start.json"), "{}");
            File.WriteAllText(Path.Combine(root, "LICENSE.txt"), "ours");
            File.WriteAllText(Path.Combine(root, "README.txt"), "play");
            // Jitter2 is named but has no licence text, and Raylib-cs is absent, so each package
            // sets off a different complaint.
            File.WriteAllText(Path.Combine(root, Notices.FileName), "Jitter2 2.13.0\n");
            // Kept beside the stage folder, so the archive is not among the files being zipped.
            var archive = Path.Combine(folder, "broken.zip");
            Archives.WriteZip(stage, archive, new HashSet<string>());
            var icon = File.ReadAllBytes(Path.Combine(RepoPaths.Find()!.Packaging, "SwipeHero.ico"));

            var problems = PackageLayout.Problems(archive, target, "1.0.0", icon, ["Jitter2", "Raylib-cs"]);

            Assert.Contains(problems, p => p.StartsWith("executable's icon", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("windowed executable", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("window library missing", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("window icon missing", StringComparison.Ordinal));
            Assert.Contains("third-party notices do not name Raylib-cs", problems);
            Assert.Contains("no licence text for Jitter2", problems);
            // The game's own licence and both content files were staged, so neither may be
            // reported. The Jitter2 complaint begins with "no licence" and so does not trip this
            // prefix check.
            Assert.DoesNotContain(problems, p => p.StartsWith("licence", StringComparison.Ordinal) || p.StartsWith("content", StringComparison.Ordinal));
        }
        finally { Directory.Delete(folder, true); }
    }
}
