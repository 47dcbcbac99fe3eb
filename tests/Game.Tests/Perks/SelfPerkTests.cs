/*
 * Checks perks that act on their own side: a longer weapon, healing and an aura. Each test builds
 * an arena whose pool holds one copy of each effect, places a hero and runs a frame, because
 * HeroAt returns a hero that has not run yet. The perk or aura is then activated directly, and the
 * result is read from the hero and from the effect copy in the world.
 */
using System.Numerics;
using Game.Tests.Hero;
using static Game.Tests.Perks.PerkScene;

namespace Game.Tests.Perks;

public class SelfPerkTests
{
    private const string WeaponFx = "WeaponFx";
    private const string HealFx = "HealFx";

    private static Game.Tests.Enemies.EnemyArena Arena() => PerkScene.Arena(_ =>
    [
        (PoolTag.WeaponeLenght, Counted(WeaponFx), 1),
        (PoolTag.HeroHealth, Counted(HealFx), 1),
    ]);

    [Fact]
    public void TheLongerWeaponMultipliesTheReachForItsTimeWithAnUnturnedEffectRidingOnTheWeapon()
    {
        using var a = Arena();
        var hero = HeroAt(new Vector3(1, 0, 2));
        var weapon = new SceneObject("Club") { Tag = "WeaponRoot" };
        weapon.SetParent(hero.Object, keepWorldPose: false);
        // The offset and the tilt give the later checks something to catch: an effect placed at
        // the hero's origin would miss the position, and one that took over the weapon's rotation
        // would not be unturned.
        weapon.Transform.LocalPosition = new Vector3(0.5f, 1.2f, 0);
        weapon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        var raised = 0;
        hero.OnDistanceActivated += () => raised++;
        a.Host.Frame();
        var perk = new DistanceWeaponeActive { distanceBonus = 1.5f, timeActivated = 2f };
        perk.Init();

        perk.Activate();

        Assert.Equal(1.5f, hero.Params!.GetDistance());
        Assert.Equal(1, raised);
        Assert.Contains("Club", a.Host.LogLines);
        var fx = Copy(a.World, WeaponFx);
        Assert.Same(weapon, fx.Parent);
        Assert.Equal(weapon.Transform.Position, fx.Transform.Position);
        // Equal unit quaternions have a dot product of 1; the weapon's tilt of one radian alone
        // would give cos 0.5, about 0.88.
        Assert.True(Quaternion.Dot(Quaternion.Identity, fx.Transform.Rotation) > 0.99999f);
        weapon.Transform.LocalPosition += new Vector3(0, 0.5f, 0);
        Assert.Equal(weapon.Transform.Position, fx.Transform.Position);
        // The perk lasts 2 seconds, so the bonus must still hold at 1.9 and be gone at 2.1.
        a.Host.RunGameSeconds(1.9f);
        Assert.Equal(1.5f, hero.Params.GetDistance());
        a.Host.RunGameSeconds(0.2f);
        Assert.Equal(1f, hero.Params.GetDistance());
    }

    [Theory]
    [InlineData(90f, 30f, 100f)]
    [InlineData(40f, 30f, 70f)]
    public void HealingAddsItsAmountUpToTheMaximumWithTheEffectAtTheHero(float health, float heal, float expected)
    {
        using var a = Arena();
        var hero = HeroAt(new Vector3(-1, 0, 3), maxHp: 100);
        a.Host.Frame();
        // Damage sets the starting health. For 90 the hit is 10, and healing 30 would reach 120
        // but stops at 100; for 40 the hit is 60 and healing ends at 70.
        hero.ApplyAttack(100f - health, false, Vector3.Zero);
        var perk = new HealthActive { health = heal };
        perk.Init();

        perk.Activate();

        Assert.Equal(expected, hero.Hp);
        Assert.Equal(hero.Transform.Position, Copy(a.World, HealFx).Transform.Position);
    }

    private sealed class GlowAura : AuraUnit
    {
        public GlowAura(Engine.Content.Template? aura) => heroAura = aura;
        public SceneObject? Copy => go;
    }

    [Fact]
    public void AnAuraAppearsTwoUnitsAboveItsUnitAndNoneWithoutATemplate()
    {
        using var a = Arena();
        var hero = HeroAt(new Vector3(2, 0, -1));
        a.Host.Frame();
        var aura = new GlowAura(Engine.Content.Template.FromCode("Glow", root => root.AddComponent<Engine.Effects.ParticleEffect>()));

        aura.ActivatedAura(hero);
        new GlowAura(null).ActivatedAura(hero);

        Assert.Equal(new Vector3(2, 2, -1), aura.Copy!.Transform.Position);
        Assert.Single(a.World.Objects, o => o.Name == "Glow" && !o.IsDestroyed);
    }
}
