/*
 * Follows a crash report from the failing run to the next start, and checks what happens when the
 * files it uses are not as expected. CrashReport.Arm ties reporting to a world, and Write then
 * saves a report named after the given time and leaves a note of it in PendingFile. A later start
 * takes that note through AnnouncePending or TakePending, which use it up. Several GameWorlds
 * opened one after another on the same data directory play the part of successive runs. The
 * remaining tests cover the text helpers for home paths and version strings.
 */
using Engine.UI;

namespace Game.Tests.App.Startup;

public class CrashReportTests
{
    [Fact]
    public void ACrashLeavesAReportThatTheNextStartNamesOnce()
    {
        var data = Path.Combine(Path.GetTempPath(), "crash-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the using block because the path is needed after the crashed world
            // is gone.
            string report;
            using (var crashed = new GameWorld(dataDir: data))
            {
                crashed.Boot();
                CrashReport.Arm(crashed.World);
                crashed.World.Log.Write("a line just before the crash");
                Exception thrown;
                // An exception gets its stack trace only when thrown. One that was merely
                // constructed would leave the report without this method's name, which is checked
                // below.
                try { throw new InvalidOperationException("forced for the test"); }
                catch (InvalidOperationException e) { thrown = e; }
                // A fixed UTC time makes the file name predictable: 07:30:00 ends up as 073000.
                report = CrashReport.Write(thrown, new DateTime(2026, 12, 25, 7, 30, 0, DateTimeKind.Utc))!;
            }
            Assert.Equal(Path.Combine(data, "crash-20261225-073000.txt"), report);
            var text = File.ReadAllText(report);
            Assert.Contains($"version: {BuildVersion.Text}", text);
            Assert.Contains("platform: ", text);
            Assert.Contains("InvalidOperationException: forced for the test", text);
            Assert.Contains(nameof(ACrashLeavesAReportThatTheNextStartNamesOnce), text);
            Assert.Contains("a line just before the crash", text);
            Assert.Contains("replay: none was being recorded", text);

            using (var next = new GameWorld(dataDir: data))
            {
                // Announced before Boot, so that the lobby that Boot opens can show the notice.
                Assert.Equal(report, CrashReport.AnnouncePending(next.World));
                Assert.True(next.World.Log.Contains("The last run stopped unexpectedly; its report is"));
                next.Boot();
                var notice = FindText(next, "CrashNotice/Text");
                Assert.True(notice.Object.Parent!.ActiveInHierarchy);
                Assert.Contains("crash-20261225-073000.txt", notice.Text);
            }
            using (var later = new GameWorld(dataDir: data))
            {
                // The second run used up the note, so the third has nothing to announce and its
                // notice stays hidden.
                Assert.Null(CrashReport.AnnouncePending(later.World));
                later.Boot();
                Assert.False(FindText(later, "CrashNotice/Text").Object.Parent!.ActiveInHierarchy);
            }
        }
        finally
        {
            // An exception thrown from finally would replace the failed assertion that led here,
            // so a directory that can't be deleted is left behind.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The notes are a path that leads out of the data directory, a file that exists but is no
    /// crash report, and nothing at all.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("log.txt")]
    [InlineData("")]
    public void ANoteThatIsNotOneOfOurReportsNamesNothing(string note)
    {
        var data = Path.Combine(Path.GetTempPath(), "crash-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // The file really exists, so the note log.txt has to be rejected for its name and not
            // because nothing is there.
            File.WriteAllText(Path.Combine(data, "log.txt"), "x");
            File.WriteAllText(Path.Combine(data, CrashReport.PendingFile), note);
            Assert.Null(CrashReport.TakePending(data));
            // A rejected note is removed as well, so it doesn't come back at each start.
            Assert.False(File.Exists(Path.Combine(data, CrashReport.PendingFile)));
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// The link stands once in the place of the note and once in the place of the report, whose
    /// name follows from the time passed to Write.
    /// </summary>
    [Theory]
    [InlineData(CrashReport.PendingFile)]
    [InlineData("crash-20261225-073000.txt")]
    public void ALinkInACrashFilesPlaceNeverWritesIntoTheRecord(string linkName)
    {
        var data = Path.Combine(Path.GetTempPath(), "crash-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            string report;
            string record;
            using (var crashed = new GameWorld(dataDir: data))
            {
                crashed.Boot();
                record = Path.Combine(data, Game.Profile.SaveHashes.UserInfo);
                // Written after Boot, so the known content is what stands there when the crash
                // comes.
                File.WriteAllText(record, "{\"the player's\": \"record\"}");
                var before = File.ReadAllBytes(record);
                // The target is relative and resolves against the link's own directory, so it
                // leads to the record beside it.
                File.CreateSymbolicLink(Path.Combine(data, linkName), Game.Profile.SaveHashes.UserInfo);
                CrashReport.Arm(crashed.World);
                report = CrashReport.Write(new InvalidOperationException("forced for the test"), new DateTime(2026, 12, 25, 7, 30, 0, DateTimeKind.Utc))!;
                Assert.Equal(before, File.ReadAllBytes(record));
            }
            Assert.NotEqual(Path.Combine(data, linkName), report);
            Assert.Contains("forced for the test", File.ReadAllText(report));
            // The note must still lead to the report, even where the link had taken the note's
            // place.
            Assert.Equal(report, CrashReport.TakePending(data));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheHomeFolderIsWrittenAsATilde()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Assert.Equal("at ~/game/x.cs", CrashReport.Anonymise($"at {home}/game/x.cs"));
    }

    /// <summary>
    /// The part after the plus sign is cut to seven characters; a shorter form or a version without
    /// a commit passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+508e734c6393c4774cf5b18cee03ee17c5d5622d", "1.0.0+508e734")]
    [InlineData("1.0.0+508e734", "1.0.0+508e734")]
    [InlineData("1.0.0", "1.0.0")]
    public void TheVersionCarriesTheShortCommit(string informational, string shown) =>
        Assert.Equal(shown, BuildVersion.Shorten(informational));

    /// <summary>
    /// Works only once the lobby is the active scene. It finds hidden texts too, which the last run
    /// above needs to check that its notice is inactive.
    /// </summary>
    private static UIText FindText(GameWorld game, string path)
    {
        foreach (var root in game.World.Scenes.ActiveScene.Roots)
            if (root.Name == "LobbyCorner" && root.FindChild(path) is { } found)
                return found.GetComponent<UIText>()!;
        throw new InvalidOperationException($"no {path} in the lobby");
    }
}
