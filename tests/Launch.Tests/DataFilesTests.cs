using Game.App.Files;

namespace Launch.Tests;

/// <summary>The one list of the data folder's own entries is the list of what a run really leaves there.</summary>
public class DataFilesTests
{
    [Fact]
    public void EveryEntryAPlayedCampaignLeavesInTheDataFolderIsOnTheListTheOutputChecksUse()
    {
        var data = Directory.CreateTempSubdirectory("owned-").FullName;
        try
        {
            using var child = GameChild.Start("--headless", "--autoplay", "--levels", "2", "--seed", "5", "--data-dir", data);
            Assert.Equal(0, child.Exit(240));
            var entries = Directory.GetFileSystemEntries(data).Select(Path.GetFileName).ToList();
            // The run wrote the record, its progress, a replay and the log, at least.
            Assert.Contains(DataFiles.Profile, entries);
            Assert.Contains(DataFiles.CampaignProgress, entries);
            Assert.Contains(DataFiles.Replays, entries);
            foreach (var entry in entries)
            {
                var path = Path.Combine(data, entry!);
                Assert.True(DataFiles.OwnerOf(path, data) != null, $"'{entry}' is not on the list of the game's own files");
                Assert.NotNull(LaunchChecks.ReportProblem(path, data));
            }
        }
        finally { Directory.Delete(data, true); }
    }
}
