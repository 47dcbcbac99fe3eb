/*
 * Makes one save fail and checks that the old record survives and that saving works again once the
 * fault is gone. SmallDisk supplies a real fault; when Fill or MakeReadOnly returns false,
 * RefusingFiles is put in through SaveAdapter and throws instead. The steps depend on their order:
 * a good save, the fault, the refused save, the repair, a last save.
 */
using System.Text;

namespace Game.Tests.Reliability;

/// <summary>A save that the disk refuses keeps the record before it, logs one line, and the next save tries again.</summary>
public class DiskFailureTests
{
    private const string Routine = "Saving players progress!";

    /// <summary>Stands in for the real fault where the machine cannot mount a small disk.</summary>
    private sealed class RefusingFiles(Func<Exception> refusal) : SaveFiles
    {
        public bool Refuse = true;
        public override void Write(string path, string text)
        {
            if (Refuse) throw refusal();
            base.Write(path, text);
        }
    }

    [Theory]
    [InlineData("full disk")]
    [InlineData("read-only folder")]
    public void ARefusedSaveKeepsThePreviousRecordAndLogsOneLine(string fault)
    {
        // Declared before the world so that it is disposed after it, and the disk is unmounted
        // last.
        using var disk = SmallDisk.Create();
        using var w = new GameWorld(dataDir: disk.Path);
        var save = new PlayerSave(w.World.Content.LoadAsset<PlayerConfigs>("PlayerDefaultConfigs"));
        save.GetUser().NickName = "before";
        save.SaveUser();
        var previous = File.ReadAllBytes(w.RecordPath);

        RefusingFiles? seam = null;
        var real = fault == "full disk" ? disk.Fill() : disk.MakeReadOnly(true);
        if (!real)
        {
            seam = new RefusingFiles(() => fault == "full disk" ? new IOException("No space left on device") : new UnauthorizedAccessException("Read-only file system"));
            save.SaveAdapter = new SaveGameAdapter(w.DataDir, seam);
        }
        // Counted after the good save, so only lines of the refused save are examined below.
        var linesBefore = w.World.Log.Lines.Count;
        // A longer nickname needs more room than the old record had.
        save.GetUser().NickName = "after, with a name long enough to need a new block of its own " + new string('x', 5000);
        save.SaveUser();

        Assert.Equal(previous, File.ReadAllBytes(w.RecordPath));
        var failure = Assert.Single(w.World.Log.Lines.Skip(linesBefore), l => l != Routine);
        Assert.StartsWith("Saving the profile failed", failure);
        Assert.Contains(fault == "full disk" ? "No space left" : "Read-only file system", failure, StringComparison.OrdinalIgnoreCase);
        // A failed write must also clean up its temporary file.
        Assert.DoesNotContain(Directory.GetFiles(w.DataDir), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        // The repair has to match the fault in use: the seam if one was installed, otherwise the
        // disk itself.
        if (seam != null) seam.Refuse = false;
        else if (fault == "full disk") disk.Unfill();
        else Assert.True(disk.MakeReadOnly(false));
        save.SaveUser();
        Assert.Contains("\"NickName\":\"after, with", File.ReadAllText(w.RecordPath, Encoding.UTF8));
    }
}
