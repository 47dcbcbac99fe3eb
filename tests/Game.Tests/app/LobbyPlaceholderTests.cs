/*
 * Boots the game with a prepared profile and checks that the lobby's texts show its nickname,
 * coins and best score.
 */
using Engine.UI;

namespace Game.Tests.App;

public class LobbyPlaceholderTests
{
    [Fact]
    public void TheLobbyShowsTheProfilesNicknameCoinsAndBestScore()
    {
        // The save has to be on disk before Boot, which is why it is written in the prepareData
        // callback.
        using var w = new GameWorld(prepareData: d => File.WriteAllText(Path.Combine(d, "User Info"),
            """{"LevelsComplited":2,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":1,"IsBought":true}],"DataVersion":1,"NickName":"Игрок","Score":420,"Money":77}"""));
        w.Boot();
        w.Host.Frame(2);
        string Text(string name) => Instances.FindByName(name)!.GetComponent<UIText>()!.Text ?? "";
        Assert.Equal("Игрок", Text("NickName"));
        Assert.Equal("Coins: 77", Text("Coins"));
        Assert.Equal("Best: 420", Text("BestScore"));
        // No frame runs between this and the check, so the label must change with the call itself:
        // 77 + 3 = 80.
        Core.PlayerSave.GetUser().AddMoney(3);
        Assert.Equal("Coins: 80", Text("Coins"));
    }
}
