/*
 * Checks the combo's rules on two levels. The coin table is asked directly through CoinsAt, and
 * then a ComboCounter is wired by hand to a label, a coin counter and a live hero. Blows raise the
 * count, milestones pay through MoneyUI into the profile, and a blow that really hurts the hero
 * sets the count back to zero.
 */
using Engine.UI;

namespace Game.Tests.Hud;

public class ComboTests
{
    /// <summary>
    /// A small table shared by both tests: 2 coins at 5 hits, 5 coins at 10, then the last reward
    /// again every 10 hits.
    /// </summary>
    private static ComboSettings Settings() => new()
    {
        ShowFrom = 2,
        Milestones = { new ComboSettings.Milestone { Hits = 5, Coins = 2 }, new ComboSettings.Milestone { Hits = 10, Coins = 5 } },
        RepeatEvery = 10,
    };

    /// <summary>
    /// 15 pays nothing because it is only half a repeat past 10; 20 and 30 are whole repeats and
    /// pay 5.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 2)]
    [InlineData(10, 5)]
    [InlineData(15, 0)]
    [InlineData(20, 5)]
    [InlineData(30, 5)]
    public void MilestonesGiveTheirCoinsAndTheLastOneRepeats(int hits, int coins) => Assert.Equal(coins, Settings().CoinsAt(hits));

    [Fact]
    public void BlowsInARowShowBesideTheScoreGiveBonusCoinsAndTheHeroHurtEndsThem()
    {
        using var w = new GameWorld();
        w.BootEmpty();
        var user = Core.PlayerSave.GetUser();
        var money = new SceneObject("Coins");
        money.AddComponent<UIText>();
        var moneyUi = money.AddComponent<MoneyUI>();
        var labelObject = new SceneObject("Combo");
        var label = labelObject.AddComponent<UIText>();
        var combo = new SceneObject("ComboCounter").AddComponent<ComboCounter>();
        combo.settings = Settings();
        combo.label = label;
        combo.money = moneyUi;
        var profile = w.World.Content.LoadAsset<HeroProfile>("TrollProfile");
        var heroObject = Instances.Create(w.World.Content.LoadTemplate("Troll"));
        heroObject.Tag = "Player";
        var hero = heroObject.GetComponent<HeroController>()!;
        hero.Enabled = true;
        hero.Init(profile, profile.MaxHP);
        w.Host.Frame(2);
        // The expected sums are relative to this, so they do not depend on the money a new profile
        // starts with.
        var start = user.Money;

        combo.Hit();
        // One hit is below ShowFrom, which is 2, so the label stays empty.
        Assert.Equal("", label.Text);
        for (var i = 0; i < 4; i++) combo.Hit();
        Assert.Equal("×5", label.Text);
        Assert.Equal(start + 2, user.Money);
        Assert.Equal(start + 2, moneyUi.coins);

        // Immortal, a blow costs nothing and the combo goes on.
        hero.ActivatedImmortality(5);
        hero.ApplyAttack(10, false, System.Numerics.Vector3.Zero);
        Assert.Equal(5, combo.Count);
        // Ends the immortality early, so that the same blow of 10 now hurts and breaks the combo.
        hero.ResetHeroModifiers();
        hero.ApplyAttack(10, false, System.Numerics.Vector3.Zero);
        Assert.Equal(0, combo.Count);
        Assert.Equal("", label.Text);
        Assert.Equal(5, combo.Best);

        // Counting again from nothing: the next bonus comes at five more.
        for (var i = 0; i < 5; i++) combo.Hit();
        Assert.Equal(start + 4, user.Money);
        // The bonus total runs across combos, 2 + 2 = 4, although the count itself began again.
        Assert.Equal(4, combo.BonusCoins);
    }
}
