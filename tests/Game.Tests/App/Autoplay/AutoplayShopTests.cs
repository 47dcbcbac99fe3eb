namespace Game.Tests.App;

/// <summary>The player bot's shopping: coins go to its strongest hero until that one is at its maximum, and it fights with the strongest.</summary>
public class AutoplayShopTests
{
    [Theory]
    // Troll's level, coins, then: Troll's level after, XePH9's level after, coins left at most
    [InlineData(2, 600, 4, 0, 160)]
    [InlineData(8, 500, 8, 1, 100)]
    public void TheBotRaisesItsStrongestHeroAndBuysAnotherOnlyOnceThatOneIsAtItsMaximum(int troll, int money, int trollAfter, int robotAfter, int leftAtMost)
    {
        using var w = new GameWorld(seed: 3, prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"),
            $$"""{"LevelsComplited":4,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":{{troll}},"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":{{money}}}"""));
        LaunchOptions.Autoplay = true;
        try
        {
            w.Boot();
            Assert.True(w.Host.RunUntil(() => w.World.Scenes.ActiveScene.Name != "Lobby", 60 * 120), "the bot never left the lobby");
            var user = Core.PlayerSave.GetUser();
            Assert.Equal((trollAfter, robotAfter), (user.GetHeroById(0).Level, user.GetHeroById(1).Level));
            Assert.InRange(user.Money, 0, leftAtMost);
            // It fights with the strongest.
            Assert.Equal(0, user.CurrentHeroId);
            Assert.Equal("Troll", UserSettings.Instance!.CurrentHero!.Name);
        }
        finally
        {
            LaunchOptions.Autoplay = false;
        }
    }
}
