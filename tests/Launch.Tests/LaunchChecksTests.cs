/*
 * Checks the verdicts LaunchChecks gives on the paths a player passes for the data folder and for
 * output files, before anything is written to them. The constructor makes a temporary root with a
 * plain file and, on Linux, a link to itself; the tests add the other files, links and devices
 * their rows name. Each row pairs a path with a part of the expected message, or null where the
 * path is allowed. Beyond the verdict, the tests check that the player's record, the plain file
 * and the content folder are left as they were.
 */
namespace Launch.Tests;

public class LaunchChecksTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each row, so every row has a root of its own and nothing one
    /// row makes can change the verdict of another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "launch-checks-" + Guid.NewGuid().ToString("N"));

    public LaunchChecksTests()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, "plain-file"), "x");
        // The link names itself as its target, so following it never reaches a file.
        if (OperatingSystem.IsLinux()) File.CreateSymbolicLink(Path.Combine(_root, "loop-a"), Path.Combine(_root, "loop-a"));
    }

    /// <summary>
    /// A recursive delete removes a link itself and does not enter its target, which matters
    /// because one test links to the real content folder from here.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, true);

    [Theory]
    [InlineData("new/nested", null)]
    [InlineData("plain-file", "is a file")]
    [InlineData("plain-file/sub", "cannot be created")]
    [InlineData("/proc/self", "cannot be written")] // exists, but even root cannot write there
    [InlineData("loop-a", "is a link that leads round in circles")]
    [InlineData("loop-a/sub", "is a link that leads round in circles")]
    public void TheDataFolderMustBeMadeAndWritable(string dir, string? problem)
    {
        // Rows that need /proc or the link to itself count as passed on other systems; the
        // remaining rows run everywhere.
        if ((dir.StartsWith('/') || dir.StartsWith("loop", StringComparison.Ordinal)) && !OperatingSystem.IsLinux()) return;
        var path = Path.IsPathRooted(dir) ? dir : Path.Combine(_root, dir);
        var found = LaunchChecks.DataFolderProblem(path);
        if (problem == null)
        {
            Assert.Null(found);
            // No problem means the check has made the folder, with its missing parents as in
            // new/nested, and has left nothing in it from trying whether it can be written.
            Assert.True(Directory.Exists(path));
            Assert.Empty(Directory.GetFileSystemEntries(path));
        }
        else
        {
            // The message starts with the option and the path as the player gave it, even where a
            // link leads elsewhere.
            Assert.StartsWith($"--data-dir '{path}'", found);
            Assert.Contains(problem, found);
        }
    }

    /// <summary>
    /// The data folder is not closed as a whole: data/campaign.md is allowed because it is none of
    /// the game's own entries. Names built from an entry count as that entry, so data/.User
    /// Info.42.tmp and User Info.unreadable-20260101-000000 are both refused as the saved profile.
    /// The .png and .wav endings are matched without regard to case, and a correct ending does not
    /// free a name: data/log.txt.wav is still refused as the log.
    /// </summary>
    [Theory]
    [InlineData("--screenshot", "shots/end.png", null)]
    [InlineData("--screenshot", "shot.PNG", null)]
    [InlineData("--screenshot", "shot.jpg", "must name a .png file")]
    [InlineData("--screenshot", "folder.png", "is a folder")]
    [InlineData("--screenshot", "plain-file/shot.png", "its folder cannot be created")]
    [InlineData("--screenshot", "/proc/self/shot.png", "is on the system's proc file system")]
    [InlineData("--audio-out", "sound/run.WAV", null)]
    [InlineData("--audio-out", "run.mp3", "must name a .wav file")]
    [InlineData("--audio-out", "data/log.txt.wav", "would write over the game's log")]
    [InlineData("--record", "replays-elsewhere/next.replay", null)]
    [InlineData("--record", "plain-file", null)] // an existing file of the player's choosing is theirs to replace
    [InlineData("--record", "folder.png", "is a folder")]
    [InlineData("--record", "plain-file/next.replay", "its folder cannot be created")]
    [InlineData("--record", "/dev/full", "is not a regular file")]
    [InlineData("--record", "fifo", "is not a regular file")]
    [InlineData("--report", "data/campaign.md", null)] // beside the game's files, not over them
    [InlineData("--report", "data", "would write over the game's data folder itself")]
    [InlineData("--report", "data/User Info", "would write over the game's saved profile")]
    [InlineData("--record", "data/User Info.unreadable-20260101-000000", "would write over the game's saved profile")]
    [InlineData("--report", "data/.User Info.42.tmp", "would write over the game's saved profile")]
    [InlineData("--screenshot", "data/preferences.json.png", "would write over the game's preferences")]
    [InlineData("--report", "data/log.txt", "would write over the game's log")]
    [InlineData("--report", "data/analytics.jsonl", "would write over the game's analytics")]
    [InlineData("--record", "data/replays/battle.replay", "would write over the game's replays folder")]
    [InlineData("--report", "data/SwipeHero.lock", "would write over the game's lock file")]
    [InlineData("--report", "data/Campaign Progress", "would write over the game's campaign progress")]
    [InlineData("--record", "data/leaderboard-queue/next.replay", "would write over the game's leaderboard queue")]
    [InlineData("--report", "data/crash-report.pending", "would write over the game's crash reports")]
    [InlineData("--report", "link-to-record", "would write over the game's saved profile")]
    [InlineData("--report", "link-to-data/User Info", "would write over the game's saved profile")]
    [InlineData("--record", "link-to-device", "is not a regular file")]
    [InlineData("--report", "loop", "leads round in circles")]
    [InlineData("--report", "/proc/self/report.md", "is on the system's proc file system")]
    [InlineData("--report", "/proc/self/mem", "is on the system's proc file system")]
    [InlineData("--record", "/sys/kernel/notes", "is on the system's sysfs file system")]
    [InlineData("--report", "data/Leaderboard Tokens", "would write over the game's leaderboard tokens")]
    [InlineData("--record", "data/Leaderboard Tokens.broken", "would write over the game's leaderboard tokens")]
    [InlineData("--report", "data/.Leaderboard Tokens.77.tmp", "would write over the game's leaderboard tokens")]
    [InlineData("--report", "data/content-checked.txt", "would write over the game's content check note")]
    [InlineData("--report", "data/campaign-2/User Info", "would write over the game's campaign worker folders")]
    [InlineData("--report", "data/Campaign Progress.unreadable-20260101-000000", "would write over the game's campaign progress")]
    public void OutputsNeverGoOverThePlayersFilesOrIntoDevices(string option, string file, string? problem)
    {
        // The rows rest on /proc, /sys, /dev/full and mkfifo, so the whole theory passes without
        // checking anything on other systems.
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(_root, "data");
        // Makes the data folder as well, since CreateDirectory creates missing parents; the record
        // below needs it.
        Directory.CreateDirectory(Path.Combine(data, "replays"));
        var record = Path.Combine(data, "User Info");
        File.WriteAllText(record, "{\"levels\":42}");
        // A folder whose name ends in .png gets past the check of the ending, so the row reaches
        // the check for folders.
        Directory.CreateDirectory(Path.Combine(_root, "folder.png"));
        File.CreateSymbolicLink(Path.Combine(_root, "link-to-record"), record);
        // Through this link data/User Info has a second path, which shows that the check compares
        // where a path leads and not how it is spelled.
        Directory.CreateSymbolicLink(Path.Combine(_root, "link-to-data"), data);
        File.CreateSymbolicLink(Path.Combine(_root, "link-to-device"), "/dev/full");
        File.CreateSymbolicLink(Path.Combine(_root, "loop"), Path.Combine(_root, "loop"));
        // Opening a pipe for writing blocks until something reads from it, so the check has to
        // recognise a pipe without opening it that way.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_root, "fifo"))) Assert.True(mkfifo.WaitForExit(5000));

        var path = Path.IsPathRooted(file) ? file : Path.Combine(_root, file);
        // The last arm serves --report, the one option in the rows without an arm of its own; a
        // row with a new option would land there unnoticed.
        var found = option switch
        {
            "--screenshot" => LaunchChecks.ScreenshotProblem(path, data),
            "--record" => LaunchChecks.RecordProblem(path, data),
            "--audio-out" => LaunchChecks.AudioOutProblem(path, data),
            _ => LaunchChecks.ReportProblem(path, data),
        };
        if (problem == null) Assert.Null(found);
        else
        {
            Assert.StartsWith($"{option} '{path}'", found);
            Assert.Contains(problem, found);
        }
        // Checking never changes what it looks at.
        Assert.Equal("{\"levels\":42}", File.ReadAllText(record));
        // Some rows name plain-file itself as the output or use it as a folder, so it must come
        // through the check unchanged too.
        Assert.Equal("x", File.ReadAllText(Path.Combine(_root, "plain-file")));
    }

    /// <summary>
    /// The rows reach the content folder both directly and through a link, and name both things
    /// that exist there and things that do not.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "templates/not-made")]
    [InlineData("--data-dir", "link-to-content/levels")]
    [InlineData("--record", "assets/GlobalWaveConfig.json")]
    [InlineData("--report", "link-to-content/settings.json")]
    [InlineData("--screenshot", "sprites/not-made.png")]
    public void TheContentFolderIsNeverAPlaceToWrite(string option, string inContent)
    {
        if (!OperatingSystem.IsLinux()) return;
        var content = Engine.Content.ContentPaths.FindContentDirectory();
        Directory.CreateSymbolicLink(Path.Combine(_root, "link-to-content"), content);
        // Rows through the link keep the link in their path, while the others are joined to the
        // real folder. A trailing separator is trimmed so that the path equals the one quoted in
        // the message.
        var path = inContent.StartsWith("link-to-content", StringComparison.Ordinal)
            ? Path.Combine(_root, inContent)
            : Path.TrimEndingDirectorySeparator(Path.Combine(content, inContent));
        // Remembers the bytes where the row names an existing file; for a folder or a missing path
        // this is null and the last comparison is skipped.
        var existed = File.Exists(path) ? File.ReadAllBytes(path) : null;
        var data = Path.Combine(_root, "data");
        var found = option switch
        {
            "--data-dir" => LaunchChecks.DataFolderProblem(path),
            "--record" => LaunchChecks.RecordProblem(path, data),
            "--screenshot" => LaunchChecks.ScreenshotProblem(path, data),
            _ => LaunchChecks.ReportProblem(path, data),
        };
        // The path is quoted as given, so for link-to-content/levels the message shows the link
        // although the verdict comes from the folder behind it.
        Assert.StartsWith($"{option} '{path}' is inside the game's content folder", found);
        // Nothing was made or changed there.
        if (inContent.Contains("not-made", StringComparison.Ordinal)) Assert.False(Path.Exists(path));
        if (existed != null) Assert.Equal(existed, File.ReadAllBytes(path));
    }
}
