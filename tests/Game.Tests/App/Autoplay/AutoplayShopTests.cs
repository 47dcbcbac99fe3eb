using Game.Lobby;

namespace Game.Tests.App;

/// <summary>The player bot's shopping in the lobby's shop: it buys what <see cref="ShopPlan"/> chooses and fights with the strongest.</summary>
public class AutoplayShopTests
{
    public enum Case { OwnLevels, TrollAtItsTop, SecondHeroTheBetterBuy }

    [Theory]
    [InlineData(Case.OwnLevels)]
    [InlineData(Case.TrollAtItsTop)]
    [InlineData(Case.SecondHeroTheBetterBuy)]
    public void TheBotBuysTheBetterBuyInTheShopAndFightsWithTheStrongest(Case @case)
    {
        using var w = new GameWorld(seed: 3);
        var heroes = w.World.Content.LoadAsset<HeroList>("HeroList").HeroesList;
        var (troll, robot) = (heroes[0].UpgradeTable, heroes[1].UpgradeTable);
        var price = robot.GetUpgrade(0).cost;
        // The second hero is the better buy from the lowest Troll level where its price buys it rather than the Troll's next level.
        var switchAt = Enumerable.Range(1, troll.MaxLevel).FirstOrDefault(l => ShopPlan.Make(heroes, [l, 0], price).Buys.SequenceEqual([1]));
        Assert.True(switchAt > 0, "at no Troll level is the second hero worth its price to the bot");
        var (level, money, trollAfter, robotAfter, fighter) = @case switch
        {
            Case.OwnLevels => (2, troll.GetUpgrade(2).cost + troll.GetUpgrade(3).cost, 4, 0, 0),
            Case.TrollAtItsTop => (troll.MaxLevel, price, troll.MaxLevel, 1, 0),
            _ => (switchAt, price, switchAt, 1, 1),
        };
        File.WriteAllText(w.RecordPath,
            $$"""{"LevelsComplited":4,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":{{level}},"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":{{money}}}""");
        LaunchOptions.Autoplay = true;
        try
        {
            w.Boot();
            Assert.True(w.Host.RunUntil(() => w.World.Scenes.ActiveScene.Name != "Lobby", 60 * 120), "the bot never left the lobby");
            var user = Core.PlayerSave.GetUser();
            Assert.Equal((trollAfter, robotAfter), (user.GetHeroById(0).Level, user.GetHeroById(1).Level));
            // The purse held exactly what the plan spends.
            Assert.Equal(0, user.Money);
            Assert.Equal(heroes[fighter].Id, user.CurrentHeroId);
            Assert.Equal(heroes[fighter].Name, UserSettings.Instance!.CurrentHero!.Name);
        }
        finally
        {
            LaunchOptions.Autoplay = false;
        }
    }
}
