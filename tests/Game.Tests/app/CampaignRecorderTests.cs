/*
 * Runs a bot campaign of two levels with a CampaignRecorder attached, then checks its per-level
 * results, its totals and its Markdown table. The recorder is made before Boot, and the run ends
 * when the world is asked to quit.
 */
namespace Game.Tests.App;

public class CampaignRecorderTests
{
    [Fact]
    public void TheBotsCampaignRecordsEachLevelAndQuitsAfterTheLastOne()
    {
        using var w = new GameWorld(seed: 3);
        LaunchOptions.StartScene = "LevelVillage";
        LaunchOptions.Autoplay = true;
        var campaign = new CampaignRecorder(w.World, levels: 2);
        w.Boot("LevelVillage");
        Assert.True(w.Host.RunUntil(() => w.World.QuitRequested, 60 * 300));

        Assert.Equal(2, campaign.Done.Count);
        var first = campaign.Done[0];
        Assert.Equal(1, first.Number);
        Assert.True(first.Won);
        Assert.Equal("Tutorial", first.Wave);
        Assert.True(first.Score > 0);
        // Game time is what the level lasted on the clock, not the whole run.
        Assert.InRange(first.GameSeconds, 5, w.World.Clock.Time);
        Assert.True(campaign.Done[1].GameSeconds > 0);
        Assert.True(campaign.TotalGameSeconds <= w.World.Clock.Time);
        // The second level may be lost, so the profile is compared with the number of wins and not
        // with 2.
        Assert.Equal(campaign.Done.Count(l => l.Won), Core.PlayerSave.GetUser().LevelsComplited);

        var table = campaign.ToMarkdown().Split('\n');
        // Indexes 0 and 1 are the table's heading lines, so the first level stands at index 2.
        Assert.StartsWith("| 1 | 0 | Tutorial | LevelVillage | 0 lv 1 | win | ", table[2]);
        Assert.StartsWith("| 2 | 1 | ", table[3]);
        Assert.Contains(table, l => l.StartsWith("2 levels, ", StringComparison.Ordinal));
    }
}
