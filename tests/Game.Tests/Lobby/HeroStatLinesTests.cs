/*
 * Follows the damage, reach and style lines of the shop card from the upgrade table to the screen,
 * and checks that an upgrade changes the battle profile together with the card. The numbers are
 * those of the shipped catalogue, so rebalancing a hero means changing them here.
 */
namespace Game.Tests.Lobby;

/// <summary>A hero level raises damage and reach besides health; the shop shows each as now » next and says how the hero fights.</summary>
public class HeroStatLinesTests
{
    private static string Record(int trollLevel, int money) =>
        $$"""{"LevelsComplited":3,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":{{trollLevel}},"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":{{money}}}""";

    /// <summary>
    /// Level 8 is the last row, so its lines carry one value and no arrow.
    /// </summary>
    [Theory]
    // level, damage line, reach line
    [InlineData(2, "66 » 72", "3.1 » 3.2")]
    [InlineData(8, "125", "3.6")]
    public void TheCardShowsEveryStatTheNextLevelRaises(int level, string damage, string reach)
    {
        using var lobby = new LobbyFixture(Record(level, 0));
        lobby.OpenShop();
        Assert.Equal("DAMAGE", lobby.Text("HeroShop/Card/Stats/SpeedCaption"));
        Assert.Equal(damage, lobby.Text("HeroShop/Card/Stats/AttackSpeed"));
        Assert.Equal(reach, lobby.Text("HeroShop/Card/Stats/Range"));
        Assert.StartsWith("Strong and slow", lobby.Text("HeroShop/Card/Style"));
    }

    [Fact]
    public void AnUpgradeRaisesTheBattleStatsAndTheLinesMoveOnAndTheOtherHeroSaysItPlaysOtherwise()
    {
        using var lobby = new LobbyFixture(Record(2, 500));
        lobby.OpenShop();
        var troll = lobby.Catalogue.HeroesList[0];
        // The card prints reach as 3.1 at this level while the profile holds 1.03, so the two
        // figures are not in the same unit.
        Assert.Equal((145f, 66f, 1.03f), (troll.Profile.MaxHP, troll.Profile.Damage, troll.Profile.Reach));
        lobby.TapButton("Upgrade");
        lobby.Host.Frame(2);
        Assert.Equal((152f, 72f, 1.06f), (troll.Profile.MaxHP, troll.Profile.Damage, troll.Profile.Reach));
        // The old next value, 72, has become the current one.
        Assert.Equal("72 » 79", lobby.Text("HeroShop/Card/Stats/AttackSpeed"));

        lobby.ShowHero(1);
        lobby.Host.Frame(2);
        Assert.StartsWith("Quick and wide", lobby.Text("HeroShop/Card/Style"));
        // Not bought: what buying it gives.
        Assert.Equal("30", lobby.Text("HeroShop/Card/Stats/AttackSpeed"));
    }
}
