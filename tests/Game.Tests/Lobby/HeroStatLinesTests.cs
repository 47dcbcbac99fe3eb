/*
 * Checks the shop card's stat lines against the heroes' upgrade tables, and that buying a level
 * changes both the lines and the battle stats in the hero's profile. Expected texts are computed
 * by Line and Reach from the loaded content, so new numbers in the tables need no change here.
 * Record supplies the saved troll level and money that each lobby starts with.
 */
using System.Globalization;

namespace Game.Tests.Lobby;

/// <summary>A hero level raises damage and reach besides health; the shop shows each as now » next and says how the hero fights.</summary>
public class HeroStatLinesTests
{
    private static string Record(int trollLevel, int money) =>
        $$"""{"LevelsComplited":3,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":{{trollLevel}},"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":{{money}}}""";

    /// <summary>The longest reach of the hero's swipes at a row of its table.</summary>
    private static float Reach(HeroSettings hero, CostUpgrade row) =>
        hero.Profile.swapeSetting.SelectMany(s => s.Settings).Max(p => p.AttackDistance) * row.Reach;

    /// <summary>
    /// Only the current value is expected when there is no next one or both print alike: with
    /// format "0", 10 and 12 give "10 » 12", but 10.2 and 10.4 give just "10".
    /// </summary>
    private static string Line(float now, float? next, string format)
    {
        var a = now.ToString(format, CultureInfo.InvariantCulture);
        var b = next?.ToString(format, CultureInfo.InvariantCulture);
        return b == null || a == b ? a : $"{a} » {b}";
    }

    [Theory]
    // the level (-1: the table's top)
    [InlineData(2)]
    [InlineData(-1)]
    public void TheCardShowsEveryStatTheNextLevelRaises(int level)
    {
        HeroSettings troll;
        // The table is read in a short-lived world of its own, because the lobby's record needs a
        // level taken from it.
        using (var w = new GameWorld()) troll = w.World.Content.LoadAsset<HeroList>("HeroList").HeroesList[0];
        var table = troll.UpgradeTable;
        // The top level is the last row's index: nine rows turn -1 into 8.
        if (level < 0) level = table.upgrades.Count - 1;
        var now = table.GetUpgrade(level);
        var next = table.IsUpdate(level) ? table.GetUpgrade(level + 1) : null;

        using var lobby = new LobbyFixture(Record(level, 0));
        lobby.OpenShop();
        // The objects named SpeedCaption and AttackSpeed carry the damage caption and numbers.
        Assert.Equal("DAMAGE", lobby.Text("HeroShop/Card/Stats/SpeedCaption"));
        Assert.Equal(Line(now.Damage, next?.Damage, "0"), lobby.Text("HeroShop/Card/Stats/AttackSpeed"));
        Assert.Equal(Line(Reach(troll, now), next == null ? null : Reach(troll, next), "0.0"), lobby.Text("HeroShop/Card/Stats/Range"));
        Assert.Equal(troll.Style, lobby.Text("HeroShop/Card/Style"));
    }

    [Fact]
    public void AnUpgradeRaisesTheBattleStatsAndTheLinesMoveOnAndTheOtherHeroSaysItPlaysOtherwise()
    {
        using var lobby = new LobbyFixture(Record(2, 500));
        lobby.OpenShop();
        var troll = lobby.Catalogue.HeroesList[0];
        var rows = troll.UpgradeTable;
        // The saved level's row must already be in the profile before the purchase, or the
        // comparison after it would prove no change.
        Assert.Equal((rows.GetUpgrade(2).Hp, rows.GetUpgrade(2).Damage, rows.GetUpgrade(2).Reach), (troll.Profile.MaxHP, troll.Profile.Damage, troll.Profile.Reach));
        // The record's 500 coins have to cover the step from level 2 to 3.
        lobby.TapButton("Upgrade");
        lobby.Host.Frame(2);
        Assert.Equal((rows.GetUpgrade(3).Hp, rows.GetUpgrade(3).Damage, rows.GetUpgrade(3).Reach), (troll.Profile.MaxHP, troll.Profile.Damage, troll.Profile.Reach));
        Assert.Equal(Line(rows.GetUpgrade(3).Damage, rows.GetUpgrade(4).Damage, "0"), lobby.Text("HeroShop/Card/Stats/AttackSpeed"));

        lobby.ShowHero(1);
        lobby.Host.Frame(2);
        var other = lobby.Catalogue.HeroesList[1];
        Assert.NotEqual(troll.Style, other.Style);
        Assert.Equal(other.Style, lobby.Text("HeroShop/Card/Style"));
        // Not bought: what buying it gives.
        Assert.Equal(Line(other.UpgradeTable.GetUpgrade(1).Damage, null, "0"), lobby.Text("HeroShop/Card/Stats/AttackSpeed"));
    }
}
