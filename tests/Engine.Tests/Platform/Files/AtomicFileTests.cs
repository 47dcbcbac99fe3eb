using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>A link in a written file's place never makes the write land in another file of the folder.</summary>
public class AtomicFileTests
{
    [Theory]
    // link to, record's write (follows a link out of the folder), whether the write lands in the link's target
    [InlineData("neighbour", false, false)]
    [InlineData("neighbour", true, false)]
    [InlineData("sub/inside", true, false)]
    [InlineData("elsewhere", false, false)]
    [InlineData("elsewhere", true, true)]
    public void ALinkIsFollowedOnlyByTheRecordsWriteAndOnlyOutOfItsFolder(string target, bool recordsWrite, bool through)
    {
        if (OperatingSystem.IsWindows()) return;
        var root = Directory.CreateTempSubdirectory("atomic-").FullName;
        try
        {
            var folder = Path.Combine(root, "data");
            Directory.CreateDirectory(Path.Combine(folder, "sub"));
            var aim = target == "elsewhere" ? Path.Combine(root, "elsewhere") : Path.Combine(folder, target);
            File.WriteAllText(aim, "theirs");
            var path = Path.Combine(folder, "note");
            File.CreateSymbolicLink(path, aim);

            if (recordsWrite) AtomicFile.WriteAllText(path, "ours", byteOrderMark: false);
            else AtomicFile.WriteAllBytes(path, "ours"u8);

            Assert.Equal("ours", File.ReadAllText(path));
            Assert.Equal(through ? "ours" : "theirs", File.ReadAllText(aim));
            Assert.Equal(through, new FileInfo(path).LinkTarget != null);
            Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>A file written as it grows (a log, appended lines) replaces a link or a second name in its place.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AGrowingFileIsNeverWrittenThroughWhatIsInItsPlace(bool fresh, bool hardLink)
    {
        if (OperatingSystem.IsWindows()) return;
        var root = Directory.CreateTempSubdirectory("atomic-").FullName;
        try
        {
            var aim = Path.Combine(root, "record");
            File.WriteAllText(aim, "theirs");
            var path = Path.Combine(root, "log.txt");
            if (hardLink) Assert.Equal(0, link(aim, path));
            else File.CreateSymbolicLink(path, aim);

            using (var stream = fresh ? AtomicFile.CreateFresh(path) : AtomicFile.OpenAppend(path))
                stream.Write("ours"u8);

            Assert.Equal("theirs", File.ReadAllText(aim));
            Assert.Equal("ours", File.ReadAllText(path));
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Empty(Directory.GetFiles(root, "*.tmp"));
        }
        finally { Directory.Delete(root, true); }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int link(string existing, string created);
}
