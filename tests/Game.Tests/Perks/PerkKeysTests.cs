/*
 * Sends number keys to a running battle HUD and reads the outcome from the perk buttons: a press
 * that goes through leaves its own button not ready, while a refused one leaves it ready.
 */
using Engine.Controls;
using Engine.UI;
using Game.Tests.Hud;

namespace Game.Tests.Perks;

public class PerkKeysTests
{
    private static BattleHudFixture Battle() => new(u => u.CurrentHero.Level = 3);

    private static ButtonPerk Slot(BattleHudFixture f, int i) => f.Find<ButtonPerk>($"SkillsPanel/Slot{i}/Perk");

    [Theory]
    [InlineData(Key.D1, 1)]
    [InlineData(Key.D2, 2)]
    [InlineData(Key.D3, 3)]
    public void TheNumberKeysPressTheirPerkButton(Key key, int slot)
    {
        using var f = Battle();
        Assert.All(new[] { 1, 2, 3 }, i => Assert.True(Slot(f, i).IsReady));

        f.Host.Key(key);

        // For slot 2 the expected states are ready, not ready, ready, so a key that also pressed a
        // neighbour would fail.
        for (var i = 1; i <= 3; i++) Assert.Equal(i != slot, Slot(f, i).IsReady);
    }

    [Fact]
    public void AKeyDoesNothingWhereATapCouldNotPress()
    {
        using var f = Battle();
        // The pause panel covers the buttons.
        f.Host.Key(Key.Escape);
        f.Host.Key(Key.D1);
        Assert.True(Slot(f, 1).IsReady);
        f.Host.TapButton("Continue");
        f.Host.Frame();

        // A dead hero's buttons are locked.
        f.KillHero();
        f.Host.Key(Key.D2);
        Assert.True(Slot(f, 2).IsReady);
    }
}
