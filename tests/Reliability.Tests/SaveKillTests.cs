using System.Text;
using Reliability;

namespace Reliability.Tests;

/// <summary>A child process saves the profile in a tight loop through the game's save code and is killed with SIGKILL.</summary>
public class SaveKillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "save-kill-" + Guid.NewGuid().ToString("N"));
    private static string Child => typeof(SaveLoop).Assembly.Location;

    public SaveKillTests() => Directory.CreateDirectory(_dir);

    [Fact]
    public void AfterEveryKillTheRecordIsTheLastOrTheSecondLastSavedProfile()
    {
        // A save flushes the file and then its folder (a few milliseconds each): the kills wait up to 150 ms so that saves add up.
        var trials = new KillRun(Child, seed: 11, maxDelayMs: 150).Run(_dir, kills: 30);
        Assert.All(trials, t => Assert.Null(t.Problem));
        // The kills must have landed while saves were under way, and each child went on from the last one's record.
        Assert.True(trials.Count(t => t.KilledInsideASave) >= 10, string.Join("\n", trials));
        // Each save now waits for the disk (the folder is flushed after the rename), so on a busy machine a
        // child may finish only a few before its kill; the run as a whole must still move the record on.
        Assert.True(trials[^1].Stored > trials.Count, string.Join("\n", trials));
        Assert.Equal(TortureProfile.RecordOf(trials[^1].Stored!.Value), File.ReadAllText(Path.Combine(_dir, "User Info"), Encoding.UTF8).TrimStart('\uFEFF'));
    }

    [Fact]
    public void ARecordTornBeforeTheChildStartsIsReported()
    {
        var whole = TortureProfile.RecordOf(40);
        File.WriteAllText(Path.Combine(_dir, "User Info"), "\uFEFF" + whole[..(whole.Length / 2)]);
        var trial = Assert.Single(new KillRun(Child, seed: 2).Run(_dir, kills: 1));
        Assert.NotNull(trial.Problem);
        Assert.Contains("cannot be read", trial.Problem);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
