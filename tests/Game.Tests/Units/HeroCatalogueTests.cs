/*
 * Checks how a saved user and the hero catalogue become the record a battle is played with, and
 * what the shop reads from an upgrade table. Tests on shipped data load HeroList in a GameWorld;
 * the others build a small table with Table and often wrap it in a hero with Hero. A hero must be
 * given its save through Init before its button text, cost text or Upgrade is used, because those
 * work from the saved level. Init, Upgrade and BuildCurrentHero also write the level's health into
 * the hero's Profile, so many tests check both the record and that profile.
 */
using Engine.Content;

namespace Game.Tests.Hero;

public class HeroCatalogueTests
{
    /// <summary>
    /// Does nothing when activated, so a perk entry can be filled without side effects; the tests
    /// compare the PerkHero entries around it.
    /// </summary>
    private sealed class NoPerk : AbstractPerk
    {
        public override void Activate() { }
        public override void Init() { }
    }

    /// <summary>
    /// A row's position is the level it describes: row 0 is the hero not yet bought, and a row's
    /// cost pays for the step to the next row. With (100, 120), (200, 150), going from level 0 to 1
    /// costs 100 and gives 150 health.
    /// </summary>
    private static HeroUpgrade Table(params (int cost, int hp)[] rows)
    {
        var table = new HeroUpgrade();
        foreach (var (cost, hp) in rows) table.upgrades.Add(new CostUpgrade { cost = cost, Hp = hp });
        return table;
    }

    /// <summary>
    /// Id 7 matches the HeroSave(7) the tests pass to Init. Perks are added in the order of
    /// unlockLevels, so an index into that list is also an index into HeroPerk.
    /// </summary>
    private static HeroSettings Hero(HeroUpgrade table, params int[] unlockLevels)
    {
        var hero = new HeroSettings
        {
            Name = "Test", Id = 7, Template = Template.FromCode("TestHero", _ => { }), UpgradeTable = table, Profile = new HeroProfile(),
        };
        foreach (var level in unlockLevels) hero.HeroPerk.Add(new PerkHero { Perk = new NoPerk(), LVLUnlock = level, Image = "perk" + level });
        return hero;
    }

    [Fact]
    public void TheShippedCatalogueGivesTheCurrentHeroTheHealthOfItsLevel()
    {
        using var w = new GameWorld();
        var list = w.World.Content.LoadAsset<HeroList>("HeroList");
        var user = new UserAdvanced("P", 0, 0, 0, 0);

        var troll = HeroCatalogue.BuildCurrentHero(list, user, 0)!;
        Assert.Equal("Troll", troll.Name);
        Assert.Equal("Troll", troll.Template.Name);
        Assert.Same(w.World.Content.LoadAsset<HeroProfile>("TrollProfile"), troll.Profile);
        Assert.Equal(4, troll.Profile.swapeSetting.Count);
        var levelOne = list.HeroesList[0].UpgradeTable.GetUpgrade(1).Hp;
        Assert.Equal(levelOne, troll.HP);
        Assert.Equal(levelOne, troll.Profile.MaxHP);

        // Two upgrades lift hero 0 from level 1 to 3; the record is then built again to pick up
        // row 3.
        user.UpgradeHero(0);
        user.UpgradeHero(0);
        var levelThree = HeroCatalogue.BuildCurrentHero(list, user, 0)!;
        Assert.Equal(list.HeroesList[0].UpgradeTable.GetUpgrade(3).Hp, levelThree.HP);
        Assert.Equal(levelThree.HP, levelThree.Profile.MaxHP);
        Assert.NotEqual(levelOne, levelThree.HP);

        var robot = list.HeroesList[1];
        Assert.Equal("XePH9", robot.Name);
        // One upgrade brings hero 1 to row 1, so it started at level 0. Its health is read from
        // the catalogue entry's own profile, which building the record has updated.
        user.UpgradeHero(1);
        user.CurrentHeroId = 1;
        Assert.Equal("XePH9", HeroCatalogue.BuildCurrentHero(list, user, 0)!.Template.Name);
        Assert.Equal(robot.UpgradeTable.GetUpgrade(1).Hp, robot.Profile.MaxHP);
    }

    /// <summary>
    /// The cases are an id missing from the catalogue, a hero with no save entry, one that is not
    /// bought, and the starting hero itself at a negative level. The last shows that hero 0 is
    /// repaired to level 1 too.
    /// </summary>
    [Theory]
    [InlineData(42, "[]")]
    [InlineData(1, "[]")]
    [InlineData(1, "[{\"Id\":1,\"Level\":0,\"IsBought\":false}]")]
    [InlineData(0, "[{\"Id\":0,\"Level\":-3,\"IsBought\":true}]")]
    public void ACurrentHeroThatCantBePlayedGivesWayToTheStartingHeroOwnedAtLevelOne(int currentId, string heros)
    {
        using var w = new GameWorld();
        var list = w.World.Content.LoadAsset<HeroList>("HeroList");
        var user = ProfileJson.Read($"{{\"CurrentHeroId\":{currentId},\"Heros\":{heros},\"Money\":5}}")!;

        var record = HeroCatalogue.BuildCurrentHero(list, user, 0)!;

        Assert.Equal("Troll", record.Name);
        Assert.Equal(0, user.CurrentHeroId);
        var troll = user.GetHeroById(0);
        Assert.Equal((1, true), (troll.Level, troll.IsBought));
        Assert.Equal(list.HeroesList[0].UpgradeTable.GetUpgrade(1).Hp, record.HP);
        // The log has to name the rejected id from the save, although user.CurrentHeroId is 0 by
        // now.
        Assert.Contains(w.World.Log.Lines, l => l.Contains($"Hero {currentId} can't be played"));
    }

    [Theory]
    [InlineData(1, new[] { 0, 3 })]
    [InlineData(2, new[] { 0, 1, 3 })]
    [InlineData(3, new[] { 0, 1, 2, 3 })]
    public void TheRecordHoldsThePerksUnlockedAtTheLevelInCatalogueOrder(int level, int[] expected)
    {
        using var w = new GameWorld();
        // Unlock levels 1, 2, 3, 1 make entries 0 and 3 open at level 1; level 2 adds entry 1
        // between them, so sorting by unlock level would fail.
        var hero = Hero(Table((0, 50), (10, 60), (20, 70), (30, 80)), 1, 2, 3, 1);
        var save = new HeroSave(7) { Level = level, IsBought = true };

        hero.Init(save);
        var record = HeroCatalogue.Record(hero, level);

        Assert.Equal(expected.Select(i => hero.HeroPerk[i]), record.HeroPerk);
        // The array starts at level 1, hence the minus one: level 2 reads 70, which is row 2 of
        // the table.
        Assert.Equal(new[] { 60, 70, 80 }[level - 1], record.HP);
        Assert.Equal(record.HP, hero.Profile.MaxHP);
    }

    /// <summary>
    /// IsUnlock answers true while the perk is still locked, the reverse of what its name suggests.
    /// Callers must read true as "not yet available".
    /// </summary>
    [Theory]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(1, 1, false)]
    public void APerkIsLockedWhileTheLevelIsBelowItsUnlockLevel(int unlock, int level, bool locked) =>
        Assert.Equal(locked, new PerkHero { LVLUnlock = unlock }.IsUnlock(level));

    [Fact]
    public void ANewPerkEntryUnlocksAtLevelOne() => Assert.False(new PerkHero().IsUnlock(1));

    /// <summary>
    /// The cost comes from the level's own row and the next health from the row after it: level 1
    /// shows 200 and 175. The last row has no successor, so both texts are blank.
    /// </summary>
    [Theory]
    [InlineData(0, "BUY ", "100", "150")]
    [InlineData(1, "UPGRADE ", "200", "175")]
    [InlineData(2, "MAX", "", "")]
    public void TheTableGivesTheShopsTextsPerLevel(int level, string button, string cost, string nextHp)
    {
        using var w = new GameWorld();
        var hero = Hero(Table((100, 120), (200, 150), (0, 175)));
        hero.Init(new HeroSave(7) { Level = level });

        Assert.Equal(button, hero.GetBtnText());
        Assert.Equal(cost, hero.GetCostText());
        Assert.Equal(nextHp, hero.UpgradeTable.GetNextUpgrade(level));
        // A level past the end gets the last row itself, not a copy.
        Assert.Same(hero.UpgradeTable.upgrades[2], hero.UpgradeTable.GetUpgrade(5));
    }

    /// <summary>
    /// int.MaxValue also guards the look at the next row: a plain level + 1 would wrap to a
    /// negative number, land on row 0 and show "120" instead of nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, 120)]
    [InlineData(int.MinValue, 120)]
    [InlineData(int.MaxValue, 175)]
    public void ASavedLevelOutsideTheTableReadsTheNearestRow(int level, int hp)
    {
        using var w = new GameWorld();
        var hero = Hero(Table((100, 120), (200, 150), (0, 175)));
        var save = new HeroSave(7) { Level = level };
        hero.Init(save);
        Assert.Equal(hp, hero.Profile.MaxHP);
        Assert.Equal(hp, HeroCatalogue.Record(hero, save.Level).HP);
        // Below the table the shop shows row 0, whose health the next row (row 0 again) keeps: no arrow.
        Assert.Equal("", hero.UpgradeTable.GetNextUpgrade(level));
    }

    [Fact]
    public void TheNextHealthIsOnlyToldWhenTheNextLevelChangesIt()
    {
        var table = Table((100, 120), (200, 120), (0, 175));
        Assert.Equal(("", "175", ""), (table.GetNextUpgrade(0), table.GetNextUpgrade(1), table.GetNextUpgrade(2)));
    }

    [Fact]
    public void AnEmptyTableAnswersWithoutThrowing()
    {
        var table = new HeroUpgrade();
        Assert.Equal((0, 0), (table.GetUpgrade(0).cost, table.GetUpgrade(3).Hp));
        Assert.False(table.IsUpdate(0));
        Assert.Equal("", table.GetNextUpgrade(0));
    }

    /// <summary>
    /// Buying needs a row to move to, so a single row shows the buy button without a cost.
    /// </summary>
    [Fact]
    public void AOneRowTableCanNeverBeBought()
    {
        using var w = new GameWorld();
        var hero = Hero(Table((100, 120)));
        hero.Init(new HeroSave(7));

        Assert.False(hero.UpgradeTable.IsUpdate(0));
        Assert.Equal("BUY ", hero.GetBtnText());
        Assert.Equal("", hero.GetCostText());
    }

    /// <summary>
    /// The cases are money that exactly covers the cost, money one short of it, and a hero already
    /// on the last row, where plenty of money changes nothing.
    /// </summary>
    [Theory]
    [InlineData(200, 1, 0, 2, 175)]
    [InlineData(199, 1, 199, 1, 150)]
    [InlineData(500, 2, 500, 2, 175)]
    public void UpgradingPaysTheRowsCostRaisesTheLevelAndTheStatAssetsHealth(int money, int level, int moneyAfter, int levelAfter, int maxHp)
    {
        using var w = new GameWorld();
        w.World.Scenes.Register("Lobby", world => new SceneObject(world, "UserInfo").AddComponent<UserInfo>());
        // Static state that outlives a test, so it is cleared before booting.
        AnalyticsClient.Current = null;
        w.Boot();
        Core.PlayerSave.GetUser().Money = money;
        var hero = Hero(Table((100, 120), (200, 150), (0, 175)));
        var save = new HeroSave(7) { Level = level, IsBought = true };
        hero.Init(save);
        // Counted beforehand because the log may already hold saves from booting; the check below
        // looks at the difference.
        var saves = w.World.Log.Count("Saving players progress!");
        // Stays -1 if the event is not raised and becomes -2 if it comes before the level has
        // changed, so a right total also proves the order.
        var shownMoney = -1;
        Core.PlayerSave.GetUser().OnMoneyChange += m => shownMoney = save.Level == levelAfter ? m : -2;

        hero.Upgrade();

        Assert.Equal(moneyAfter, UserInfo.Instance!.GetMoney());
        Assert.Equal(levelAfter, save.Level);
        Assert.Equal(maxHp, hero.Profile.MaxHP);
        // One save that holds the payment and the new level together; the coin label hears the new total.
        var paid = moneyAfter != money;
        Assert.Equal(saves + (paid ? 1 : 0), w.World.Log.Count("Saving players progress!"));
        Assert.Equal(paid ? moneyAfter : -1, shownMoney);
    }
}
