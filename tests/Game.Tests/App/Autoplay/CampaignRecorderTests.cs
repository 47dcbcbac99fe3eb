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
        var startMoney = Core.PlayerSave.GetUser().Money;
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
        Assert.Equal(campaign.Done.Count(l => l.Won), Core.PlayerSave.GetUser().LevelsComplited);

        var table = campaign.ToMarkdown().Split('\n');
        // Every coin of the run is some level's, those tapped on a level's end panel too.
        Assert.Equal(Core.PlayerSave.GetUser().Money - startMoney, campaign.Done.Sum(l => l.Coins));
        Assert.StartsWith("| 1 | 0 | Tutorial | LevelVillage | 0 lv 1 | win | ", table[2]);
        Assert.StartsWith("| 2 | 1 | ", table[3]);
        Assert.Contains(table, l => l.StartsWith("2 levels, ", StringComparison.Ordinal));
    }

    private static List<CampaignLevel> PlayFromTheStart(int seed, int levels)
    {
        using var w = new GameWorld(seed);
        LaunchOptions.Autoplay = true;
        try
        {
            var campaign = new CampaignRecorder(w.World, levels);
            w.World.Scenes.LoadNow("Start");
            Assert.True(w.Host.RunUntil(() => w.World.QuitRequested, 60 * 400), "the run did not end");
            // Wall time is the machine's; everything else must come out of the seed.
            return campaign.Done.Select(l => l with { WallSeconds = 0 }).ToList();
        }
        finally
        {
            LaunchOptions.Autoplay = false;
        }
    }

    [Fact]
    public void ACampaignFromTheStartGoesThroughTheShopAndIsTheSameTwiceWithTheSameSeed()
    {
        var first = PlayFromTheStart(seed: 5, levels: 3);
        var again = PlayFromTheStart(seed: 5, levels: 3);

        // Compares the lists record by record and by value, so a single differing score or game
        // time fails the test.
        Assert.Equal(first, again);
        Assert.Equal([0, 1, 2], first.Select(l => l.Level));
        Assert.All(first, l => Assert.True(l.Won && l.Score > 0 && l.GameSeconds > 0));
        // The bot spent its starting coins in the lobby before the tutorial.
        Assert.True(first[0].ShopLevels >= 2, $"shop levels {first[0].ShopLevels}");
        Assert.Equal("LevelVillage", first[0].Scene);
    }
}
