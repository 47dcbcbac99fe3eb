/*
 * Checks that a data folder serves one running game at a time, both through DataFolderLock
 * directly and through games started as child processes. A refused game must end with
 * InUseExitCode and name the folder in its output. The lock has to become free when its holder
 * releases it and also when the holder is killed. Playing a replay is the exception: it runs
 * although the folder is held.
 */
namespace Launch.Tests;

public class OneGamePerFolderTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "one-game-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Fact]
    public void ALockIsHeldUntilReleasedAndThenFree()
    {
        // The folder does not exist yet, so taking the lock has to cope with that.
        using (var first = DataFolderLock.TryTake(_data, out var problem))
        {
            Assert.NotNull(first);
            Assert.Null(problem);
            // The second attempt comes from the same process, so the lock must hold within a
            // process and not only between two.
            Assert.Null(DataFolderLock.TryTake(_data, out problem));
            Assert.Equal($"another copy of the game is using {_data}", problem);
        }
        using var again = DataFolderLock.TryTake(_data, out var none);
        Assert.NotNull(again);
        Assert.Null(none);
    }

    [Fact]
    public void ASecondCopyIsRefusedAndAKilledHolderLeavesNoStuckLock()
    {
        var log = Path.Combine(_data, "log.txt");
        using (var first = GameChild.Start("--headless", "--autoplay", "--quit-after", "86400", "--data-dir", _data, "--seed", "1"))
        {
            // Waits for the log line rather than a fixed time; starting the second copy earlier
            // would make it a race which of the two gets the folder.
            Assert.True(first.WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("Bootstrap ready"), 30), first.Output);

            using var second = GameChild.Start("--headless", "--quit-after", "1", "--data-dir", _data);
            Assert.Equal(DataFolderLock.InUseExitCode, second.Exit(30));
            Assert.Contains($"another copy of the game is using {_data}", second.Output);
            // The refused copy never opened the folder's files: the first one's log goes on alone.
            Assert.Contains("Bootstrap ready", File.ReadAllText(log));

            // A kill leaves the first game no chance to release anything itself, so the lock must
            // not depend on its clean-up code.
            first.Process.Kill();
            // Waits for the process to be gone before the lock is tried again. The exit code of a
            // killed process is of no interest, only that there is one.
            Assert.NotNull(first.Exit(10));
        }
        using var after = DataFolderLock.TryTake(_data, out var problem);
        Assert.NotNull(after);
        Assert.Null(problem);
    }

    [Fact]
    public void ARunOfSeveralCampaignsIsRefusedOnAFolderInUse()
    {
        // Here the test process itself is the holder.
        using var held = DataFolderLock.TryTake(_data, out _);
        Assert.NotNull(held);
        using var run = GameChild.Start("--headless", "--autoplay", "--levels", "1", "--parallel", "2", "--data-dir", _data, "--seed", "1");
        Assert.Equal(DataFolderLock.InUseExitCode, run.Exit(60));
        Assert.Contains($"another copy of the game is using {_data}", run.Output);
        // The refusal must come before the work is handed out: a worker's folder would show that
        // it came too late.
        Assert.False(Directory.Exists(Path.Combine(_data, "campaign-1")), "no worker started: " + run.Output);
    }

    [Fact]
    public void AReplayUsesItsOwnFolderAndIsNotLockedOut()
    {
        // Lies beside _data, not in it, so Dispose does not reach it and the finally block removes
        // it.
        var other = _data + "-recording";
        var file = Path.Combine(other, "battle.replay");
        try
        {
            // The recording must have ended with code 0 before the replay starts, since its file
            // is the replay's input.
            using (var recording = GameChild.Start("--headless", "--scene", "LevelVillage", "--quit-after", "3", "--record", file, "--data-dir", other, "--seed", "4"))
                Assert.Equal(0, recording.Exit(60));
            // Held until the end of the block, so the replay runs wholly while its --data-dir is
            // locked.
            using var held = DataFolderLock.TryTake(_data, out _);
            Assert.NotNull(held);
            using var replay = GameChild.Start("--replay", file, "--headless", "--data-dir", _data);
            Assert.Equal(0, replay.Exit(60));
            Assert.Contains("replay matched", replay.Output);
            Assert.DoesNotContain("another copy", replay.Output);
        }
        finally
        {
            try { Directory.Delete(other, true); } catch (IOException) { }
        }
    }
}
