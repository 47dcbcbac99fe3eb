/*
 * Drives GameEntry.Run inside the test process against a temporary data folder and reads back the
 * files the run leaves. Crashes are forced either by a launch delegate that throws or by a
 * CrashInBattle hook in the world, which throws after a number of recorded battle frames. The last
 * test forces no crash and checks that links planted where the game writes are not written
 * through. Console.Error and Console.Out belong to the whole process, so each test puts back the
 * one it swapped, once right after the run and again in finally in case the run throws.
 */
using Game.App.Startup;

namespace Launch.Tests;

public class CrashTests
{
    [Fact]
    public void ACrashEndsWithAReportThatTheNextStartNamesOnce()
    {
        var data = Path.Combine(Path.GetTempPath(), "launch-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var stderr = Console.Error;
        try
        {
            var said = new StringWriter();
            Console.SetError(said);
            // Without --headless the run is handed to the delegate, so this throw stands for a
            // crash of the windowed game. Run must turn it into an exit code instead of letting it
            // escape.
            var code = GameEntry.Run(["--data-dir", data], _ => throw new InvalidOperationException("forced for the test"));
            Console.SetError(stderr);

            Assert.Equal(GameEntry.CrashExitCode, code);
            // Assert.Single also proves that one crash leaves exactly one report, and returns its
            // path for the checks below.
            var report = Assert.Single(Directory.GetFiles(data, CrashReport.FilePrefix + "*.txt"));
            Assert.Contains("forced for the test", File.ReadAllText(report));
            Assert.Contains($"A crash report is in {report}", said.ToString());

            // The delegate would return 1, so an exit code of 0 also shows that a headless run
            // does not go through it. The report's path is compared in its anonymised form because
            // that is how the log names it.
            Assert.Equal(0, GameEntry.Run(["--headless", "--quit-after", "0.5", "--data-dir", data], _ => 1));
            Assert.Contains($"The last run stopped unexpectedly; its report is {CrashReport.Anonymise(report)}", File.ReadAllText(Path.Combine(data, "log.txt")));

            // The second start after the crash must not mention it again. The whole log is
            // searched, so this also relies on each start beginning a new log.txt; otherwise the
            // previous run's line would still be found.
            Assert.Equal(0, GameEntry.Run(["--headless", "--quit-after", "0.5", "--data-dir", data], _ => 1));
            Assert.DoesNotContain("stopped unexpectedly", File.ReadAllText(Path.Combine(data, "log.txt")));
        }
        finally
        {
            Console.SetError(stderr);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A battle that crashes: the world is gone by the time the report is written, yet the report holds the log's
    /// last lines and names the replay the crashed battle was saved to; the same with a frame loop of another run's.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(45, true)]
    [InlineData(300, true)]
    [InlineData(45, false)]
    public void ABattlesCrashReportHoldsTheLogAndTheReplay(int battleFrames, bool headless)
    {
        var data = Path.Combine(Path.GetTempPath(), "launch-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var stderr = Console.Error;
        try
        {
            Console.SetError(TextWriter.Null);
            var code = GameEntry.Run(["--data-dir", data, "--scene", "LevelVillage", "--autoplay", "--quit-after", "60"],
                cli =>
                {
                    // The arguments hold no --headless, so Run calls this delegate in both cases
                    // and the parameter picks the loop. HeadlessRunner takes the hook directly,
                    // while OwnLoopHost applies it in BeforeStart.
                    Action<Engine.Loop.World> crash = world => world.AddFrameHook(new CrashInBattle(battleFrames));
                    return headless ? HeadlessRunner.Run(cli, crash) : StartupSession.Run(cli, options => new OwnLoopHost(options, crash));
                });
            Console.SetError(stderr);

            Assert.Equal(GameEntry.CrashExitCode, code);
            var text = File.ReadAllText(Assert.Single(Directory.GetFiles(data, CrashReport.FilePrefix + "*.txt")));
            Assert.Contains(CrashInBattle.Message, text);
            // Takes all that follows the heading to the end of the report, trimmed and without
            // blank lines, so NotEmpty means at least one real log line was kept.
            var lines = text[(text.IndexOf("last log lines:", StringComparison.Ordinal) + "last log lines:".Length)..]
                .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.NotEmpty(lines);
            Assert.Contains(lines, l => l.StartsWith("Replay: ", StringComparison.Ordinal) && l.Contains("(crash: ", StringComparison.Ordinal));
            // The case matters: "Replay: " above is a line copied from the log, while "replay: "
            // is the report's own entry, and the ordinal comparison keeps the two apart.
            var replayLine = text.Split('\n').First(l => l.StartsWith("replay: ", StringComparison.Ordinal)).Trim();
            // A home folder written as ~ is expanded again so the path can be opened. Trimming the
            // slash avoids a double one: with home /home/a/, ~/x becomes /home/a/x. A path outside
            // the home folder has no ~ and stays as it is.
            var replay = replayLine["replay: ".Length..].Replace("~", Environment.GetFolderPath(Environment.SpecialFolder.UserProfile).TrimEnd('/'), StringComparison.Ordinal);
            Assert.StartsWith(Path.Combine(data, Game.App.Replay.BattleRecorder.FolderName), replay);
            Assert.True(new FileInfo(replay).Length > 0, replay);
        }
        finally
        {
            Console.SetError(stderr);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>The files the game writes as it runs (the log, analytics, the replay) never write into a file a link in their place points at.</summary>
    [Fact]
    public void LinksInTheDataFolderNeverLeadTheGamesWritesIntoAnotherFile()
    {
        var root = Path.Combine(Path.GetTempPath(), "launch-links-" + Guid.NewGuid().ToString("N"));
        // The data folder sits one level below the root so that the record the links point at lies
        // outside it.
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        var record = Path.Combine(root, "the player's record");
        File.WriteAllText(record, "precious");
        foreach (var name in new[] { Engine.Platform.DebugLog.FileName, Game.App.Analytics.FileAnalyticsClient.FileName })
            File.CreateSymbolicLink(Path.Combine(data, name), record);
        var replay = Path.Combine(root, "battle.replay");
        // The link takes the replay's name with .tmp added, so a recording written through that
        // name would end up in the record.
        File.CreateSymbolicLink(replay + ".tmp", record);
        var stdout = Console.Out;
        try
        {
            Console.SetOut(TextWriter.Null);
            var code = GameEntry.Run(["--headless", "--scene", "LevelVillage", "--autoplay", "--quit-after", "5", "--record", replay, "--data-dir", data], _ => 1);
            Console.SetOut(stdout);

            Assert.Equal(0, code);
            Assert.Equal("precious", File.ReadAllText(record));
            Assert.Contains("Scene 'LevelVillage' loaded", File.ReadAllText(Path.Combine(data, Engine.Platform.DebugLog.FileName)));
            // LinkTarget is null for a regular file. Together with the line above, it shows the
            // log was really written, as a new file in the link's place.
            Assert.Null(new FileInfo(Path.Combine(data, Engine.Platform.DebugLog.FileName)).LinkTarget);
            Assert.True(new FileInfo(replay).Length > 0);
        }
        finally
        {
            Console.SetOut(stdout);
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>Throws once a battle has been recorded for the given number of frames.</summary>
    private sealed class CrashInBattle(int frames) : Engine.Loop.IFrameHook
    {
        public const string Message = "forced in battle for the test";
        private int _seen;

        public float BeforeFrame(float realDelta, Engine.Controls.InputState input)
        {
            // The counter comes after the recording check, so frames in the lobby or while loading
            // are not counted. With frames at 1 the first recorded frame throws; with 45, the 45th
            // does.
            if (Game.App.Replay.BattleRecorder.Instance?.IsRecording == true && ++_seen >= frames) throw new InvalidOperationException(Message);
            return realDelta;
        }
    }
}
