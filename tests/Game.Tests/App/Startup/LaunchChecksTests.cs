/*
 * Runs the start-up path checks for the data folder, the screenshot and the record file against
 * real files. Each check returns null for a usable path, or a message that starts with the option
 * and the path and then gives the reason. xUnit builds a new instance for each row, so every case
 * gets its own root folder holding one plain file, and Dispose removes it afterwards.
 */
namespace Game.Tests.App;

public class LaunchChecksTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "launch-checks-" + Guid.NewGuid().ToString("N"));

    public LaunchChecksTests()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, "plain-file"), "x");
    }

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// The third row fails because its parent is a file, so no folder can be made below it.
    /// </summary>
    [Theory]
    [InlineData("new/nested", null)]
    [InlineData("plain-file", "is a file")]
    [InlineData("plain-file/sub", "cannot be created")]
    [InlineData("/proc/self", "cannot be written")] // exists, but even root cannot write there
    public void TheDataFolderMustBeMadeAndWritable(string dir, string? problem)
    {
        // Elsewhere there is no /proc to refuse the write, so the row returns early and counts as
        // passed.
        if (dir.StartsWith('/') && !OperatingSystem.IsLinux()) return;
        var path = Path.IsPathRooted(dir) ? dir : Path.Combine(_root, dir);
        var found = LaunchChecks.DataFolderProblem(path);
        if (problem == null)
        {
            Assert.Null(found);
            Assert.True(Directory.Exists(path));
            // The check creates the folder but must leave nothing behind in it, including anything
            // written to try it out.
            Assert.Empty(Directory.GetFileSystemEntries(path));
        }
        else
        {
            Assert.StartsWith($"--data-dir '{path}'", found);
            Assert.Contains(problem, found);
        }
    }

    /// <summary>
    /// The shot.PNG row holds the extension test to ignoring case.
    /// </summary>
    [Theory]
    [InlineData("shots/end.png", null)]
    [InlineData("shot.PNG", null)]
    [InlineData("shot.jpg", "must name a .png file")]
    [InlineData("folder.png", "is a folder")]
    [InlineData("plain-file/shot.png", "its folder cannot be created")]
    [InlineData("/proc/self/shot.png", "cannot be written")]
    public void TheScreenshotMustBeAWritablePng(string file, string? problem)
    {
        if (file.StartsWith('/') && !OperatingSystem.IsLinux()) return;
        // The folder carries a .png name so that it gets past the extension rule and is refused
        // for being a folder.
        Directory.CreateDirectory(Path.Combine(_root, "folder.png"));
        var path = Path.IsPathRooted(file) ? file : Path.Combine(_root, file);
        var found = LaunchChecks.ScreenshotProblem(path);
        if (problem == null) Assert.Null(found);
        else
        {
            Assert.StartsWith($"--screenshot '{path}'", found);
            Assert.Contains(problem, found);
        }
    }

    [Theory]
    [InlineData("replays/next.replay", null)]
    [InlineData("folder.png", "is a folder")]
    [InlineData("plain-file/next.replay", "its folder cannot be created")]
    [InlineData("/proc/self/next.replay", "cannot be written")]
    public void TheRecordFileMustBeWritable(string file, string? problem)
    {
        if (file.StartsWith('/') && !OperatingSystem.IsLinux()) return;
        // Here the folder only has to exist; the name is reused from the screenshot test, and its
        // extension plays no part in the expected message.
        Directory.CreateDirectory(Path.Combine(_root, "folder.png"));
        var path = Path.IsPathRooted(file) ? file : Path.Combine(_root, file);
        var found = LaunchChecks.RecordProblem(path);
        if (problem == null) Assert.Null(found);
        else
        {
            Assert.StartsWith($"--record '{path}'", found);
            Assert.Contains(problem, found);
        }
    }
}
