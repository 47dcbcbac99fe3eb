/*
 * Checks the lobby's hero shop: what its card shows for a hero, what a purchase changes, and which
 * hero goes to battle. A test usually starts a LobbyFixture from a saved profile in JSON, opens
 * the shop, shows a hero by catalogue index and taps buttons, then compares labels, the user's
 * data, the saved record and the battle record in UserSettings. Expected prices and health come
 * from the upgrade tables, read through a short-lived GameWorld that is disposed before the
 * fixture is made. Showing a hero and choosing one are separate states, and several tests check
 * that they stay apart.
 */
using Engine.UI;
using Game.Tests.Hero;

namespace Game.Tests.Lobby;

public class HeroShopTests
{
    private const string Shop = "HeroShop/Card/";

    /// <summary>The second hero's price, from its level table.</summary>
    internal static int RobotPrice()
    {
        // Row 0 of a table prices the purchase itself; row n prices the step from level n to n +
        // 1.
        using var w = new GameWorld();
        return w.World.Content.LoadAsset<HeroList>("HeroList").HeroesList[1].UpgradeTable.GetUpgrade(0).cost;
    }

    /// <summary>
    /// Extra heroes go in straight after the first entry, so a non-empty text must start with a
    /// comma. With the $$ prefix, single braces are JSON and double ones insert a value.
    /// </summary>
    private static string Profile(int trollLevel, int money, string more = "") =>
        $$"""{"LevelsComplited":2,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":{{trollLevel}},"IsBought":true}{{more}}],"DataVersion":1,"NickName":"P","Score":0,"Money":{{money}}}""";

    [Fact]
    public void AFreshProfilesFirstVisitAddsALevelZeroEntryPerHeroAndTintsTheChosenOne()
    {
        using var lobby = new LobbyFixture();
        var heroes = lobby.User.Heros!;

        // The starting hero at level 1, bought; every other hero of the catalogue at level 0, not bought.
        var first = lobby.Catalogue.HeroesList[0].Id;
        // Compared as sequences, so the entries must also be in catalogue order, with none missing
        // or added.
        Assert.Equal(lobby.Catalogue.HeroesList.Select(h => (h.Id, h.Id == first ? 1 : 0, h.Id == first)), heroes.Select(h => (h.Id, h.Level, h.IsBought)));
        var buttons = lobby.Shop.HeroButtons;
        Assert.Equal(lobby.Shop.enable, buttons[0].NormalColor);
        Assert.Equal(lobby.Shop.disable, buttons[1].NormalColor);
        Assert.Equal(lobby.Shop.disable, buttons[1].DisabledColor);
        // Without this the tint checks above would pass even if both colours were the same.
        Assert.NotEqual(lobby.Shop.enable, lobby.Shop.disable);
        Assert.Equal("Troll", UserSettings.Instance!.CurrentHero!.Name);
        Assert.Equal("Troll", lobby.Shop.CurrentModel!.Name);
    }

    [Theory]
    // the first hero's level (-1: its table's top), the money against the price on show, the hero on show, what the card says
    [InlineData(1, 0, 0, "LVL 1", "UPGRADE ", true)]
    [InlineData(2, -1, 0, "LVL 2", "UPGRADE ", false)]
    [InlineData(-1, 0, 0, "LVL {0}", "MAX", false)]
    [InlineData(1, -1, 1, "NOT BOUGHT", "BUY ", false)]
    [InlineData(1, 0, 1, "NOT BOUGHT", "BUY ", true)]
    public void TheShopShowsLevelPriceNextHealthAndWhetherTheButtonCanBeTapped(
        int trollLevel, int moneyOverPrice, int shown, string level, string button, bool interactable)
    {
        // Every figure from the upgrade tables: the price and health of the next level (the purchase for a hero not bought).
        var (table, shownTable) = TablesOf(shown);
        // Resolved before the fixture exists, because the level and the money both go into its
        // profile.
        if (trollLevel < 0) trollLevel = table.upgrades.Count - 1;
        level = string.Format(System.Globalization.CultureInfo.InvariantCulture, level, trollLevel);
        var owned = shown == 0;
        var top = owned && !shownTable.IsUpdate(trollLevel);
        var cost = top ? "" : shownTable.GetUpgrade(owned ? trollLevel : 0).cost.ToString();
        // The next health is told only when it differs from the health on show.
        var next = shownTable.GetUpgrade(owned ? trollLevel + 1 : 1).Hp;
        // At the top level the row asked for lies past the last one, so its health is not used.
        var nextHp = top || next == shownTable.GetUpgrade(owned ? trollLevel : 0).Hp ? "" : next.ToString();
        // An offset of 0 is exactly enough and -1 is one coin short. The floor keeps the profile's
        // money from going negative; at the top there is no price, so the offset alone counts.
        var money = Math.Max(0, (top ? 0 : shownTable.GetUpgrade(owned ? trollLevel : 0).cost) + moneyOverPrice);
        using var lobby = new LobbyFixture(Profile(trollLevel, money));
        lobby.OpenShop();
        lobby.ShowHero(shown);

        var hero = lobby.Catalogue.HeroesList[shown];
        Assert.Equal(hero.Name, lobby.Text(Shop + "Name"));
        Assert.Equal(level, lobby.Text(Shop + "Level"));
        // A hero not bought shows the health of row 0 here, while its damage further down is that
        // of row 1.
        Assert.Equal(hero.UpgradeTable.GetUpgrade(Math.Max(0, lobby.User.GetHeroById(hero.Id).Level)).Hp.ToString(), lobby.Text(Shop + "Stats/Health"));
        Assert.Equal(button, lobby.Text(Shop + "Upgrade/Label"));
        Assert.Equal(cost, lobby.Text(Shop + "Upgrade/Cost"));
        Assert.Equal(nextHp, lobby.Text(Shop + "Stats/NextHealth"));
        Assert.Equal(interactable, lobby.Find<UIButton>(Shop + "Upgrade").Interactable);
        // The second row shows the damage of the level on show (of the purchase for a hero not bought).
        var row = hero.UpgradeTable.GetUpgrade(Math.Max(1, lobby.User.GetHeroById(hero.Id).Level));
        Assert.StartsWith(row.Damage.ToString(System.Globalization.CultureInfo.InvariantCulture), lobby.Text(Shop + "Stats/AttackSpeed"));
        // An unowned hero on show leaves the choice and the battle record to the owned one.
        Assert.Equal(0, lobby.User.CurrentHeroId);
        Assert.Equal("Troll", UserSettings.Instance!.CurrentHero!.Name);
    }

    /// <summary>
    /// The first hero's table resolves a level of -1, the other gives the expected figures; for
    /// index 0 they are the same table.
    /// </summary>
    private static (HeroUpgrade First, HeroUpgrade Shown) TablesOf(int shown)
    {
        using var w = new GameWorld();
        var list = w.World.Content.LoadAsset<HeroList>("HeroList").HeroesList;
        return (list[0].UpgradeTable, list[shown].UpgradeTable);
    }

    /// <summary>
    /// Two levels of the first hero, to show that buying the second one doesn't depend on them.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void BuyingWithExactlyEnoughCoinsPaysRaisesChoosesAndSavesOnce(int trollLevel)
    {
        using var lobby = new LobbyFixture(Profile(trollLevel, RobotPrice()));
        var robot = lobby.Catalogue.HeroesList[1];
        lobby.OpenShop();
        lobby.ShowHero(1);
        // Counted after the hero is shown, so the difference checked below comes from the tap
        // alone.
        var saves = lobby.Saves;

        lobby.TapButton("Upgrade");

        Assert.Equal(0, lobby.User.Money);
        var entry = lobby.User.GetHeroById(1);
        Assert.Equal((1, true), (entry.Level, entry.IsBought));
        Assert.Equal(1, lobby.User.CurrentHeroId);
        // The purchase also writes the new level's health into the catalogue hero's profile, which
        // the battle later uses.
        Assert.Equal(robot.UpgradeTable.GetUpgrade(1).Hp, robot.Profile.MaxHP);
        Assert.Equal(saves + 1, lobby.Saves);
        Assert.Contains("""{"Id":1,"Level":1,"IsBought":true}""", lobby.Record);
        Assert.Contains("\"Money\":0", lobby.Record);
        Assert.Contains("\"CurrentHeroId\":1", lobby.Record);
        var record = UserSettings.Instance!.CurrentHero!;
        Assert.Equal(("XePH9", robot.UpgradeTable.GetUpgrade(1).Hp), (record.Name, record.HP));
        Assert.Equal("LVL 1", lobby.Text(Shop + "Level"));
        // The lobby's coin label follows the purchase at once.
        Assert.Equal("0", lobby.Text("LobbyCanvas/TopBar/CoinsPanel/Coins"));
    }

    [Fact]
    public void TheHeroBoughtInTheShopFightsTheNextBattleWithItsLevelsHealth()
    {
        using var lobby = new LobbyFixture(Profile(1, RobotPrice()));
        lobby.OpenShop();
        lobby.ShowHero(1);
        lobby.TapButton("Upgrade");
        lobby.TapButton("MainTab");

        lobby.TapButton("PlayButton");
        Assert.True(lobby.Host.RunUntil(() => lobby.Game.World.Scenes.ActiveScene.Name == "LevelVillage", 600));
        lobby.Host.Frame(3);

        var hero = Instances.FindWithTag("Player")!.GetComponent<HeroController>()!;
        var robot = lobby.Catalogue.HeroesList[1];
        // The very same object as in the catalogue, so the health written by the purchase reaches
        // the fighter.
        Assert.Same(robot.Profile, hero.Params!.Profile);
        Assert.Equal(robot.UpgradeTable.GetUpgrade(1).Hp, hero.Hp);
    }

    [Fact]
    public void PerksShowLocksForLevelsNotReachedAndOnlyUnlockedOnesGoToBattle()
    {
        // Filled by the callback during the fixture's construction, hence set by the time the
        // asserts use them.
        PerkHero first = null!, third = null!;
        using var lobby = new LobbyFixture(Profile(1, 0), catalogue: list =>
        {
            first = new PerkHero { Perk = new CountingPerk(5), LVLUnlock = 1, Image = "Star", Name = "Star strike", Description = "first" };
            third = new PerkHero { Perk = new CountingPerk(5), LVLUnlock = 3, Image = "Heart", Name = "Second wind", Description = "Heals the hero" };
            // Existing perks are cleared on both heroes, leaving two known ones on the first and
            // none on the second.
            list.HeroesList[0].HeroPerk.Clear();
            list.HeroesList[1].HeroPerk.Clear();
            list.HeroesList[0].HeroPerk.AddRange(new[] { first, third });
        });
        lobby.OpenShop();
        var slots = lobby.Shop.perks;

        Assert.Equal(("Star", false), (slots[0].image!.Picture, slots[0].imageUnlock!.ActiveSelf));
        // Hero level 1 reaches unlock level 1 but not 3, so the second slot keeps its picture and
        // adds a lock that names the level.
        Assert.Equal(("Heart", true, "LVL: 3"), (slots[1].image!.Picture, slots[1].imageUnlock!.ActiveSelf, slots[1].textUnlock!.Text));
        Assert.Equal((null, false, false), (slots[2].image!.Picture, slots[2].image!.Enabled, slots[2].imageUnlock!.ActiveSelf));
        Assert.Equal(new[] { first }, UserSettings.Instance!.CurrentHero!.HeroPerk);

        // Slot names count from 1: Slot2 is perks[1], the locked perk, whose tooltip opens all the
        // same.
        lobby.TapButton("Slot2");
        Assert.True(lobby.Find("HeroShop/Tooltip").ActiveSelf);
        Assert.Equal(("Second wind", "Heals the hero", "Heart"),
            (lobby.Text("HeroShop/Tooltip/Name"), lobby.Text("HeroShop/Tooltip/Description"), lobby.Find<UIImage>("HeroShop/Tooltip/Image").Picture));
        lobby.TapButton("Close");
        Assert.False(lobby.Find("HeroShop/Tooltip").ActiveSelf);

        // A hero without perks leaves no lock of the one shown before.
        lobby.ShowHero(1);
        Assert.All(slots, s => Assert.Equal((null, false, false), (s.image!.Picture, s.image!.Enabled, s.imageUnlock!.ActiveSelf)));
    }

    [Fact]
    public void LeavingTheShopTabWithAnUnownedHeroShownReturnsToTheChosenHeroAndSavesNothing()
    {
        using var lobby = new LobbyFixture(Profile(2, 0));
        lobby.OpenShop();
        lobby.ShowHero(1);
        Assert.Equal("XePH9", lobby.Shop.CurrentModel!.Name);
        var saves = lobby.Saves;

        lobby.TapButton("MainTab");

        Assert.Equal(0, lobby.Shop.SelectedHeroId);
        Assert.Equal("Troll", lobby.Text(Shop + "Name"));
        Assert.Equal("Troll", lobby.Shop.CurrentModel!.Name);
        // A single child means the model of the hero shown before was removed, not just joined by
        // the chosen one.
        Assert.Single(lobby.Find("Stage/HeroSpot").Children);
        Assert.Equal(lobby.Shop.enable, lobby.Shop.HeroButtons[0].NormalColor);
        Assert.Equal(0, lobby.User.CurrentHeroId);
        Assert.Equal(saves, lobby.Saves);
    }

    [Fact]
    public void ClosingTheLobbyWithAnUnownedHeroShownBuildsNothingDuringTheTeardown()
    {
        using var lobby = new LobbyFixture(Profile(1, 0));
        lobby.OpenShop();
        lobby.ShowHero(1);
        var changes = lobby.Game.World.Log.Count("ChangeHero");

        // Leaves the lobby without tapping another tab, so the shop is torn down with the unowned
        // hero still on show. Switching back to the chosen hero, as leaving the tab does, would
        // raise the log count.
        Core.SceneManager.LoadSceneAsync(SceneNames.LoadingScreen);
        Assert.True(lobby.Host.RunUntil(() => lobby.Game.World.Scenes.ActiveScene.Name == "LoadingScreen", 120));

        Assert.Equal(changes, lobby.Game.World.Log.Count("ChangeHero"));
        Assert.DoesNotContain(lobby.Game.World.Log.Lines, l => l.StartsWith("Exception"));
        Assert.Equal("Troll", UserSettings.Instance!.CurrentHero!.Name);
    }

    [Fact]
    public void AFreeHeroIsBoughtOnSightWithoutBecomingTheChosenOne()
    {
        // Row 0 is the purchase, so a cost of 0 there makes the hero free.
        using var lobby = new LobbyFixture(Profile(1, 50), catalogue: list => list.HeroesList[1].UpgradeTable.upgrades[0].cost = 0);
        lobby.OpenShop();

        lobby.ShowHero(1);

        var entry = lobby.User.GetHeroById(1);
        Assert.Equal((1, true), (entry.Level, entry.IsBought));
        Assert.Equal("LVL 1", lobby.Text(Shop + "Level"));
        // The battle record follows the free hero on show, while the saved choice and the money
        // stay as they were.
        Assert.Equal("XePH9", UserSettings.Instance!.CurrentHero!.Name);
        Assert.Equal(0, lobby.User.CurrentHeroId);
        Assert.Equal(50, lobby.User.Money);
        Assert.Contains("""{"Id":1,"Level":1,"IsBought":true}""", lobby.Record);
    }

    [Fact]
    public void AnotherHeroSavedBelowLevelZeroIsShownAndBoughtAsNotBought()
    {
        var price = RobotPrice();
        // The level decides, not the flag: at -2 the entry counts as not bought though IsBought is
        // true.
        using var lobby = new LobbyFixture(Profile(1, price, """,{"Id":1,"Level":-2,"IsBought":true}"""));
        lobby.OpenShop();
        lobby.ShowHero(1);
        Assert.Equal(("NOT BOUGHT", "BUY ", price.ToString(System.Globalization.CultureInfo.InvariantCulture)), (lobby.Text(Shop + "Level"), lobby.Text(Shop + "Upgrade/Label"), lobby.Text(Shop + "Upgrade/Cost")));

        lobby.TapButton("Upgrade");

        var entry = lobby.User.GetHeroById(1);
        // The purchase sets level 1 outright; adding one to -2 would give -1.
        Assert.Equal((1, true, 0), (entry.Level, entry.IsBought, lobby.User.Money));
    }

    /// <summary>
    /// In turn: no heroes at all, a chosen id outside the catalogue, and a chosen hero that isn't
    /// bought. The choice must fall back to hero 0 in all three.
    /// </summary>
    [Theory]
    [InlineData("""{"CurrentHeroId":0,"Heros":[],"Money":5}""")]
    [InlineData("""{"CurrentHeroId":7,"Heros":[{"Id":7,"Level":3,"IsBought":true}],"Money":5}""")]
    [InlineData("""{"CurrentHeroId":1,"Heros":[{"Id":0,"Level":9,"IsBought":true},{"Id":1,"Level":0,"IsBought":false}],"Money":5}""")]
    public void ARecordWhoseHeroCantBePlayedStillOpensTheShopAndReachesTheBattle(string record)
    {
        using var lobby = new LobbyFixture(record);

        var chosen = UserSettings.Instance!.CurrentHero!;
        Assert.Equal("Troll", chosen.Name);
        Assert.Equal(0, lobby.User.CurrentHeroId);
        // The first two records have no entry for hero 0, so one must be made, at a level that can
        // be played.
        Assert.True(lobby.User.GetHeroById(0).Level >= 1);
        lobby.TapButton("PlayButton");
        Assert.True(lobby.Host.RunUntil(() => lobby.Game.World.Scenes.ActiveScene.Name == "LevelVillage", 600));
        lobby.Host.Frame(3);
        Assert.NotNull(Instances.FindWithTag("Player"));
    }
}
