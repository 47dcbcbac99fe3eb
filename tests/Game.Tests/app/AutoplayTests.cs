/*
 * Lets the autoplay bot play whole levels from a booted world and checks the outcome both in
 * memory and in the saved record. Each test sets the static LaunchOptions before Boot, then runs
 * the host until the profile shows the wanted progress or the limit is reached. The seeds are
 * fixed for each test.
 */
namespace Game.Tests.App;

public class AutoplayTests
{
    [Fact]
    public void TheBotWinsTheTutorialWithAFreshProfileBySwiping()
    {
        using var w = new GameWorld(seed: 3);
        LaunchOptions.StartScene = "LevelVillage";
        LaunchOptions.Autoplay = true;
        try
        {
            w.Boot("LevelVillage");
            var won = w.Host.RunUntil(() => Core.PlayerSave.GetUser().IsTutorComplited, 60 * 120);
            Assert.True(won);
            var bot = Instances.FindComponent<AutoplayBot>()!;
            Assert.True(bot.Swipes > 0);
            var hero = Instances.FindComponent<HeroController>()!;
            Assert.True(hero.GetLiveHero());
            var record = File.ReadAllText(w.RecordPath);
            Assert.Contains("\"LevelsComplited\":1", record);
            Assert.Contains("\"IsTutorComplited\":true", record);
        }
        finally
        {
            // LaunchOptions is static and outlives the world, so without this reset, even after a
            // failed assertion, the bot would stay switched on for later tests.
            LaunchOptions.Autoplay = false;
        }
    }

    [Fact]
    public void TheBotTapsDropsAndEndsTheFirstLevelsWithMoreCoinsThanItStartedWith()
    {
        using var w = new GameWorld(seed: 4);
        LaunchOptions.StartScene = "LevelVillage";
        LaunchOptions.Autoplay = true;
        try
        {
            w.Boot("LevelVillage");
            var user = Core.PlayerSave.GetUser();
            // Copies the number now, because user is the live profile and its Money changes while
            // the bot plays.
            var start = user.Money;
            Assert.True(w.Host.RunUntil(() => user.LevelsComplited >= 2, 60 * 300));
            var bot = Instances.FindComponent<AutoplayBot>()!;
            Assert.True(bot.DropTaps > 0);
            Assert.Contains(w.Host.LogLines, l => l.StartsWith("Bonus_", StringComparison.Ordinal));
            Assert.True(user.Money > start, $"{user.Money} coins after starting with {start}");
            // The record on disk must hold the same amount as the profile in memory, so the coins
            // were really saved.
            Assert.Contains($"\"Money\":{user.Money}", File.ReadAllText(w.RecordPath));
        }
        finally
        {
            LaunchOptions.Autoplay = false;
        }
    }
}
