using System.Diagnostics;
using Game.App.Startup;
using Game.Campaign;
using Game.Net;
using Game.Tests.Net;

namespace Game.Tests.Reliability;

/// <summary>
/// A file of the data folder the game reads that is no file of ours (a pipe, a link to a device, a folder, a giant):
/// the game starts and plays, reads it capped and without waiting, says so once, and never copies it.
/// </summary>
public class HostileDataFileTests
{
    public static TheoryData<string, string, string> Cases()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var (file, line) in new[]
                 {
                     (CampaignProgress.FileName, "'Campaign Progress' can't be read"), (LeaderboardTokens.FileName, "the tokens file can't be read"),
                     (QueuedProfile, "a waiting score can't be read"), (QueuedReplay, "a waiting score can't be read"),
                 })
            foreach (var kind in new[] { "fifo", "link to /dev/zero", "folder", "100 MB" })
                // A folder among the queued scores is no score: it is never listed, so never read.
                if (!(file == QueuedProfile && kind == "folder")) data.Add(file, kind, line);
        return data;
    }

    private static readonly string QueuedProfile = Path.Combine(ScoreSubmitter.QueueFolder, "000000001.json");
    private static readonly string QueuedReplay = Path.Combine(ScoreSubmitter.QueueFolder, "000000001.replay");

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task TheGameStartsAndPlaysAndTheFileIsNeitherWaitedOnNorCopied(string file, string kind, string line)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var server = new FakeLeaderboard((_, r) => FakeLeaderboard.Write(r, "[]"));
        var data = Directory.CreateTempSubdirectory("hostile-data-").FullName;
        var path = Path.Combine(data, file);
        Directory.CreateDirectory(Path.Combine(data, ScoreSubmitter.QueueFolder));
        // A queued recording needs its profile beside it to be read at all.
        if (file == QueuedReplay) File.WriteAllText(Path.ChangeExtension(path, ".json"), """{"NickName":"Me","Score":5}""");
        Make(path, kind);
        try
        {
            var allocated = GC.GetTotalAllocatedBytes();
            var run = Task.Run(() =>
            {
                using var w = new GameWorld(1, data);
                LaunchOptions.LeaderboardUrl = server.Url;
                w.Boot();
                var progress = CampaignProgress.Current;
                var tokens = LeaderboardTokens.Of(w.World);
                Assert.Null(tokens.Get("Me"));
                for (var i = 0; i < 300 && ScoreSubmitter.Instance!.Waiting > 0; i++)
                {
                    w.Host.Frame();
                    Thread.Sleep(2);
                }
                for (var i = 0; i < 60; i++) w.Host.Frame();
                Assert.Null(w.World.FatalError);
                Assert.Equal(0, ScoreSubmitter.Instance!.Waiting);
                // Both still save: the stars and the token land in plain files of their own.
                Assert.True(progress.RecordStars(1, 2));
                tokens.Set("Me", "fresh");
                Assert.Equal(2, CampaignProgress.Load(Path.Combine(data, CampaignProgress.FileName)).StarsOf(1));
                Assert.Equal("fresh", new LeaderboardTokens(w.World.DataFolder).Get("me"));
                return w.World.Log.Lines.ToList();
            });
            Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, $"{file} as a {kind} held the game up");
            var lines = await run;
            Assert.True(GC.GetTotalAllocatedBytes() - allocated < 600L << 20, $"{file} as a {kind} took {(GC.GetTotalAllocatedBytes() - allocated) >> 20} MB");
            // Said once, naming what it is.
            Assert.Single(lines, l => l.Contains(line, StringComparison.Ordinal));
            // Nothing was copied out of it: no file in the folder grew past what a game writes.
            foreach (var f in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
                if (FileKindOf(f) == Engine.Platform.PathKind.RegularFile && !Path.GetFileName(f).StartsWith(Path.GetFileName(path), StringComparison.Ordinal))
                    Assert.True(new FileInfo(f).Length < 1 << 20, $"{f} is {new FileInfo(f).Length} bytes");
            // Moved aside whole, as it was: a link is still the link, a pipe still the pipe.
            if (Path.GetDirectoryName(file) == "")
                Assert.Equal(kind == "link to /dev/zero" ? Engine.Platform.PathKind.Link : kind == "folder" ? Engine.Platform.PathKind.Folder : kind == "fifo" ? Engine.Platform.PathKind.Special : Engine.Platform.PathKind.RegularFile,
                    FileKindOf(Assert.Single(Directory.GetFileSystemEntries(data, file + ".unreadable-*"))));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    private static Engine.Platform.PathKind FileKindOf(string path) => Engine.Platform.FileKind.Of(path);

    internal static void Make(string path, string kind)
    {
        switch (kind)
        {
            case "fifo":
                using (var p = Process.Start("mkfifo", $"\"{path}\"")) Assert.True(p.WaitForExit(5000));
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "100 MB":
                using (var s = File.Create(path)) s.SetLength(100L << 20);
                break;
        }
    }
}
