using Game.Lobby;
using Game.Units;

namespace Game.Tests.App;

/// <summary>The bot's shopping choice on two made-up heroes: a slow one it owns and a quick one to buy.</summary>
public class ShopPlanTests
{
    // Worth is health × damage × (swipe damage per second) × reach; one swipe of 1 s keeps the sums plain.
    private static HeroSettings Hero(params (int Cost, int Hp, int Damage)[] rows) => new()
    {
        UpgradeTable = new HeroUpgrade { upgrades = rows.Select(r => new CostUpgrade { cost = r.Cost, Hp = r.Hp, Damage = r.Damage, Reach = 1 }).ToList() },
        Profile = new HeroProfile { swapeSetting = [new SwipeAttackSettings { CoolDown = 1, Settings = [new() { Damage = 1 }] }] },
    };

    // The owned hero: levels 1–3 worth 100, 200, 330; each level costs 100.
    private static readonly HeroSettings Slow = Hero((0, 100, 1), (100, 100, 1), (100, 200, 1), (0, 330, 1));
    // The other: bought for 150 at worth 320, then 500 more for 400.
    private static readonly HeroSettings Quick = Hero((150, 320, 1), (500, 320, 1), (0, 400, 1));

    [Theory]
    // the owned hero's level, coins, then: the heroes raised in order (S slow, Q quick), the hero it fights with
    [InlineData(1, 99, "", 'S')]      // nothing affordable: the coins are kept
    [InlineData(1, 100, "S", 'S')]    // only its own next level is affordable
    [InlineData(1, 150, "Q", 'Q')]    // 220 more worth for 150 beats 100 for 100
    [InlineData(2, 150, "S", 'S')]    // 130 for 100 beats 120 for 150
    [InlineData(1, 250, "Q", 'Q')]    // then the slow one's level is weaker than the fighter: the rest is kept
    [InlineData(3, 100, "", 'S')]     // at its top and the other unaffordable: kept
    [InlineData(3, 649, "Q", 'S')]    // at its top, the coins go to the other, and the stronger still fights
    public void CoinsGoToTheBetterBuyAndTheStrongerHeroFights(int slowLevel, int coins, string raised, char fights)
    {
        var heroes = new[] { Slow, Quick };
        var (buys, fighter) = ShopPlan.Make(heroes, [slowLevel, 0], coins);
        Assert.Equal(raised, string.Concat(buys.Select(b => b == 0 ? 'S' : 'Q')));
        Assert.Equal(fights == 'S' ? 0 : 1, fighter);
        // Never more than the purse.
        var levels = new[] { slowLevel, 0 };
        var spent = 0;
        foreach (var b in buys) spent += heroes[b].UpgradeTable.GetUpgrade(levels[b]++).cost;
        Assert.InRange(spent, 0, coins);
    }

    [Fact]
    public void AQuickerHeroWithRoadsToTheSideIsWorthMorePerBlow()
    {
        var plain = Hero((0, 100, 10), (0, 100, 10));
        var wide = Hero((0, 100, 10), (0, 100, 10));
        wide.Profile.swapeSetting[0].CoolDown = 0.5f;
        wide.Profile.swapeSetting[0].Settings.Add(new SwipeAttackSettings.PathSetting { Damage = 0.5f });
        Assert.Equal(ShopPlan.Worth(plain, 1) * 3, ShopPlan.Worth(wide, 1), 6);
    }
}
