/*
 * Runs whole games under the autoplay bot, from a single battle scene to runs through lobby, shop
 * and several levels, and judges them by the save record, the log and the bot's counters. Each
 * test builds a GameWorld, sets the static LaunchOptions before the first scene boots, and lets
 * RunUntil advance the game until a condition holds or its limit is used up. Autoplay is static
 * and would outlive the world, so each test clears it in a finally block.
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
            // Read from disk and not from the user object, so the win must have been saved as well
            // as counted. The tutorial counts as the first completed level.
            var record = File.ReadAllText(w.RecordPath);
            Assert.Contains("\"LevelsComplited\":1", record);
            Assert.Contains("\"IsTutorComplited\":true", record);
        }
        finally
        {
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
            // This one object is polled for the rest of the test, so the game has to update it in
            // place and not swap it for another.
            var user = Core.PlayerSave.GetUser();
            var start = user.Money;
            Assert.True(w.Host.RunUntil(() => user.LevelsComplited >= 2, 60 * 300));
            var bot = Instances.FindComponent<AutoplayBot>()!;
            Assert.True(bot.DropTaps > 0);
            Assert.Contains(w.Host.LogLines, l => l.StartsWith("Bonus_", StringComparison.Ordinal));
            Assert.True(user.Money > start, $"{user.Money} coins after starting with {start}");
            // The coins on disk must equal those in memory, so money gained up to the second win
            // has to be saved by then.
            Assert.Contains($"\"Money\":{user.Money}", File.ReadAllText(w.RecordPath));
        }
        finally
        {
            LaunchOptions.Autoplay = false;
        }
    }

    [Fact]
    public void TheBotGoesFromTheStartThroughTheLobbyShopAndThreeWonLevelsBackToTheLobbyAndTheNextRunGoesOn()
    {
        // Both worlds below share this folder, which is how the second run finds the first one's
        // save. The random name keeps test runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "autoplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new GameWorld(seed: 5, dataDir: dir))
            {
                LaunchOptions.Autoplay = true;
                w.Boot();
                // Both halves are needed: the lobby is already active once near the start of the
                // run, and the log line alone does not show that the lobby has loaded.
                var back = w.Host.RunUntil(() => w.World.Log.Count("Autoplay: to the lobby after 3 won levels") == 1
                    && w.World.Scenes.ActiveScene.Name == "Lobby", 60 * 600);
                Assert.True(back, "the bot did not come back to the lobby after three won levels");

                var loads = w.World.Log.Lines.Where(l => l.StartsWith("Scene '")).ToList();
                // The name is the text between the first pair of quotes in each log line.
                // LevelVillage appears once for three won levels, so the bot goes from one level
                // to the next without another scene load.
                Assert.Equal(new[] { "Start", "Lobby", "LoadingScreen", "LevelVillage", "Lobby" },
                    loads.Select(l => l.Split('\'')[1]));
                // The bot bought the troll's first upgrade with the starting coins, through the shop's button.
                Assert.Equal(1, w.World.Log.Count("Autoplay: buying in the shop, 200 coins before"));
                var user = Core.PlayerSave.GetUser();
                Assert.Equal((3, true, 2), (user.LevelsComplited, user.IsTutorComplited, user.GetHeroById(0).Level));
                Assert.True(Instances.FindComponent<AutoplayBot>()!.Swipes > 0);
                w.Host.Quit();
            }

            // No seed is passed, and the first world has quit and been disposed, so the progress
            // checked here can only come from the shared folder.
            using (var again = new GameWorld(dataDir: dir))
            {
                again.Boot();
                again.Host.Frame(2);
                var user = Core.PlayerSave.GetUser();
                Assert.Equal((3, true, 2), (user.LevelsComplited, user.IsTutorComplited, user.GetHeroById(0).Level));
                var next = Instances.FindByName("NextLevel")!.GetComponent<Engine.UI.UIText>()!;
                // The label shows the completed count itself: three wins, the tutorial among them,
                // give 3.
                Assert.Equal("Next level: 3", next.Text);
            }
        }
        finally
        {
            LaunchOptions.Autoplay = false;
            // A folder that cannot be removed must not fail the test or hide its real result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void AfterLosingALevelTwiceTheBotGoesToTheLobbySpendsItsCoinsAndTriesAgain()
    {
        // The save starts with no money, so the first visit to the lobby cannot lead to a
        // purchase, and the shop line looked for at the end is the only one.
        using var w = new GameWorld(seed: 2, prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"),
            """{"LevelsComplited":0,"CurrentHeroId":0,"IsTutorComplited":false,"Heros":[{"Id":0,"Level":1,"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":0}"""));
        // A hero that falls to the first blow, so that the level is lost.
        foreach (var row in w.World.Content.LoadAsset<HeroList>("HeroList").HeroesList[0].UpgradeTable.upgrades) (row.Hp, row.Damage) = (1, 0);
        // Nor can it fell anyone: with a few quick swipes the first blow might otherwise never come.
        w.World.Content.LoadAsset<HeroProfile>("TrollProfile").Damage = 0;
        // No bonuses either: an immortality drop would carry even that hero through the tutorial.
        w.World.Content.LoadAsset<AutoplaySettings>("AutoplaySettings").TapDrops = false;
        LaunchOptions.Autoplay = true;
        try
        {
            w.Boot();
            // Reads the log afresh at each call, so the conditions below see new scene loads while
            // the game runs.
            string[] Loads() => w.World.Log.Lines.Where(l => l.StartsWith("Scene '")).Select(l => l.Split('\'')[1]).ToArray();
            // Four loads are Start, Lobby, LoadingScreen and LevelVillage, which puts the bot at
            // its first battle. The coins must be added now, before the defeats send it back to
            // the shop.
            Assert.True(w.Host.RunUntil(() => Loads().Length == 4, 60 * 300), string.Join(", ", Loads()));
            // The coins a player would have picked up in the lost battles.
            Core.PlayerSave.GetUser().AddMoney(80);

            // Three more loads: the level again after the first defeat, the lobby after the
            // second, and the loading screen on the way to another try.
            Assert.True(w.Host.RunUntil(() => Loads().Length == 7, 60 * 300), string.Join(", ", Loads()));

            Assert.Equal(new[] { "Start", "Lobby", "LoadingScreen", "LevelVillage", "LevelVillage", "Lobby", "LoadingScreen" }, Loads());
            Assert.Equal(1, w.World.Log.Count("Autoplay: to the lobby after 2 defeats"));
            // A swipe that starts on a coin picks it up, so the purse may hold a little more than the 80 given.
            const string buying = "Autoplay: buying in the shop, ";
            // Cuts off the prefix and takes the first word of the rest, so "80 coins before" gives
            // 80.
            var before = int.Parse(Assert.Single(w.World.Log.Lines, l => l.StartsWith(buying))[buying.Length..].Split(' ')[0]);
            Assert.InRange(before, 80, 159);
            var user = Core.PlayerSave.GetUser();
            // Exactly one upgrade at 80 coins is expected. With 95 before, 15 must be left and the
            // hero must be at level 2.
            Assert.Equal((before - 80, 2), (user.Money, user.GetHeroById(0).Level));
        }
        finally
        {
            LaunchOptions.Autoplay = false;
        }
    }
}
